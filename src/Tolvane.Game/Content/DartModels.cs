using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Catalogue;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Content;

/// <summary>
/// The dart's three models, registered as resources under "Darts/Darts/", "Darts/Flights/" and
/// "Darts/Shafts/" for every catalogue name. For now every name builds the default shape, tinted by
/// the colour words in its name ("Sleek_red", "standard_3stripe_blue"). The barrel is made along
/// +y from its tip at the origin; shaft and flight along +z (the dart turns them upright).
/// </summary>
public static class DartModels
{
    public const string BarrelFolder = DartCatalogue.DartFolder;
    public const string FlightFolder = DartCatalogue.FlightFolder;
    public const string ShaftFolder = DartCatalogue.ShaftFolder;

    /// <summary>Where the barrel ends and the shaft begins, and the shaft's and flight's extent, along the dart.</summary>
    public const float TipLength = 0.32f;
    public const float BarrelLength = 0.5f;
    public const float ShaftLength = 0.42f;
    public const float FlightLength = 0.42f;
    public const float FlightSpan = 0.17f;

    public static string BarrelPath(string? name) => BarrelFolder + DartCatalogue.DartNameOrDefault(name);

    public static string FlightPath(string? name) => FlightFolder + DartCatalogue.FlightNameOrDefault(name);

    public static string ShaftPath(string? name) => ShaftFolder + DartCatalogue.ShaftNameOrDefault(name);

    /// <summary>Registers a model for every catalogue name (once per engine).</summary>
    public static void Register(ResourceRegistry resources)
    {
        if (resources.Exists(BarrelFolder + DartCatalogue.AvailableDartList()[0]))
            return;
        foreach (var name in DartCatalogue.AvailableDartList())
            resources.RegisterFactory(BarrelFolder + name, parent => Barrel(name, parent));
        foreach (var name in DartCatalogue.AvailableFlightList())
            resources.RegisterFactory(FlightFolder + name, parent => Flight(name, parent));
        foreach (var name in DartCatalogue.AvailableShaftList())
            resources.RegisterFactory(ShaftFolder + name, parent => Shaft(name, parent));
    }

    /// <summary>Shows a profile's dart under <paramref name="parent"/>, lying along +z (the message box's holder).</summary>
    public static void SetDartForProfile(Transform parent, PlayerProfile profile, int layer)
    {
        foreach (var child in parent.Children.ToArray())
            EngineObject.Destroy(child.gameObject);
        Place(Resources.Instantiate(BarrelPath(profile.DartName)), parent, new Vector3(90, 0, 0));
        Place(Resources.Instantiate(FlightPath(profile.FlightName)), parent, Vector3.Zero);
        Place(Resources.Instantiate(ShaftPath(profile.ShaftName)), parent, Vector3.Zero);
        if (layer != 0)
            parent.gameObject.SetLayerRecursively(layer);
    }

    private static void Place(GameObject model, Transform parent, Vector3 localEuler)
    {
        var scale = model.transform.LocalScale;
        model.transform.SetParent(parent, false);
        model.transform.LocalPosition = Vector3.Zero;
        model.transform.LocalRotation = Euler.ToQuaternion(localEuler);
        model.transform.LocalScale = scale;
    }

    private static readonly Material Steel = new("DartSteel") { Color = Color.FromBytes(200, 204, 212) };

    private static GameObject Barrel(string name, Transform? parent)
    {
        var root = new GameObject("Barrel_" + name);
        root.transform.SetParent(parent, false);
        var tip = Part(root, "Point", MeshBuilder.Lathe([new(0, 0), new(0.012f, 0.04f), new(0.016f, TipLength)], 12, "DartPoint"), Steel);
        tip.transform.LocalPosition = Vector3.Zero;
        var colour = Tint(name, Color.FromBytes(150, 154, 162));
        float b0 = TipLength, b1 = TipLength + BarrelLength;
        var profile = new List<Vector2> { new(0, b0), new(0.03f, b0), new(0.05f, b0 + 0.05f) };
        // Grip rings along the barrel.
        for (int i = 0; i < 6; i++)
        {
            float y = b0 + 0.08f + i * 0.055f;
            profile.Add(new Vector2(0.058f, y));
            profile.Add(new Vector2(0.05f, y + 0.02f));
            profile.Add(new Vector2(0.058f, y + 0.04f));
        }
        profile.Add(new Vector2(0.045f, b1 - 0.04f));
        profile.Add(new Vector2(0.028f, b1));
        profile.Add(new Vector2(0, b1));
        Part(root, "Barrel", MeshBuilder.Lathe(profile, 20, "DartBarrel"), new Material("Barrel") { Color = colour });
        return root;
    }

    private static GameObject Shaft(string name, Transform? parent)
    {
        var root = new GameObject("Shaft_" + name);
        root.transform.SetParent(parent, false);
        float z0 = TipLength + BarrelLength;
        var mesh = MeshBuilder.Cylinder(0.022f, ShaftLength, 12, true, "DartShaft");
        var part = Part(root, "Shaft", mesh, new Material("Shaft") { Color = Tint(name, Color.FromBytes(44, 44, 48)) });
        // Along +z: turned from the cylinder's own y axis.
        part.transform.LocalRotation = Euler.ToQuaternion(new Vector3(90, 0, 0));
        part.transform.LocalPosition = new Vector3(0, 0, z0 + ShaftLength / 2);
        return root;
    }

    private static GameObject Flight(string name, Transform? parent)
    {
        var root = new GameObject("Flight_" + name);
        root.transform.SetParent(parent, false);
        float z1 = TipLength + BarrelLength + ShaftLength + 0.06f;
        var colour = Tint(name, Color.FromBytes(230, 230, 236));
        var material = new Material("Flight") { Color = colour, DoubleSided = true };
        // Four vanes round the long axis, each a kite shape widening towards the back.
        Vector2[] outline = [new(0, 0), new(FlightSpan * 0.55f, FlightLength * 0.35f), new(FlightSpan, FlightLength), new(0, FlightLength)];
        var vane = MeshBuilder.Extrude(outline, 0.004f, "FlightVane");
        for (int i = 0; i < 4; i++)
        {
            var part = Part(root, "Vane" + i, vane, material);
            // The vane's outline lies in x (out from the axis) and y (along the dart); y becomes +z.
            part.transform.LocalRotation = Euler.ToQuaternion(new Vector3(90, 0, 0)) is var along
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2) * along
                : along;
            part.transform.LocalPosition = new Vector3(0, 0, z1 - FlightLength);
        }
        return root;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name);
        part.transform.SetParent(root.transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    private static readonly (string Word, Color Colour)[] ColourWords =
    [
        ("red", Color.FromBytes(206, 40, 44)),
        ("blue", Color.FromBytes(40, 96, 210)),
        ("green", Color.FromBytes(36, 160, 80)),
        ("yellow", Color.FromBytes(236, 200, 40)),
        ("pink", Color.FromBytes(236, 96, 170)),
        ("purple", Color.FromBytes(136, 64, 196)),
        ("orange", Color.FromBytes(240, 130, 30)),
        ("black", Color.FromBytes(30, 30, 32)),
        ("white", Color.FromBytes(240, 240, 240)),
        ("gold", Color.FromBytes(212, 168, 60)),
        ("silver", Color.FromBytes(190, 194, 200)),
        ("brit", Color.FromBytes(30, 60, 160)),
        ("irish", Color.FromBytes(36, 160, 80)),
    ];

    /// <summary>The first colour word in the name, else <paramref name="fallback"/>.</summary>
    public static Color Tint(string name, Color fallback)
    {
        var lower = name.ToLowerInvariant();
        foreach (var (word, colour) in ColourWords)
        {
            if (lower.Contains(word, StringComparison.Ordinal))
                return colour;
        }
        return fallback;
    }
}
