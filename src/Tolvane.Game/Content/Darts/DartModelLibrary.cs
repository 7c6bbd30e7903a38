using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;
using static Tolvane.Game.Content.Darts.DartModels;

namespace Tolvane.Game.Content.Darts;

/// <summary>
/// Builds the dart models of one resource registry. A mesh per shape and a textured material
/// per name are made once and shared by every instance, so a board full of darts costs a few
/// hundred triangles each and no extra textures.
/// </summary>
internal sealed class DartModelLibrary
{
    private const int BarrelRows = 24;
    private const int BarrelSegments = 14;
    private const int ShaftRows = 10;
    private const int ShaftSegments = 10;
    private const float FlightThickness = 0.003f;

    private readonly Dictionary<string, Mesh> _meshes = [];
    private readonly Dictionary<string, Material> _materials = [];

    public GameObject Barrel(string name, Transform? parent)
    {
        var design = BarrelDesigns.For(name);
        var root = Root("Barrel_" + name, parent);
        Part(root, "Point", Shared("Point", PointMesh), Skin("Point", 1, 1, c => c.Clear(DartArt.Steel)));
        var skin = Skin("Barrel_" + name, BarrelDesigns.TextureWidth, BarrelDesigns.TextureHeight, design.Paint);
        Part(root, "Barrel", Shared("Barrel_" + design.Shape, () => BarrelMesh(design.Shape)), skin);
        return root;
    }

    public GameObject Shaft(string name, Transform? parent)
    {
        var design = ShaftDesigns.For(name);
        var root = Root("Shaft_" + name, parent);
        var skin = Skin("Shaft_" + name, ShaftDesigns.TextureWidth, ShaftDesigns.TextureHeight, design.Paint);
        var part = Part(root, "Shaft", Shared("Shaft_" + design.Shape, () => ShaftMesh(design.Shape)), skin);
        // Turned from the lathe's y axis onto the dart's +z.
        part.transform.LocalRotation = Euler.ToQuaternion(new Vector3(90, 0, 0));
        part.transform.LocalPosition = new Vector3(0, 0, ShaftStart);
        return root;
    }

    public GameObject Flight(string name, Transform? parent)
    {
        var design = FlightDesigns.For(name);
        var root = Root("Flight_" + name, parent);
        var loose = root.AddComponent<Rigidbody>();
        loose.IsKinematic = true;
        loose.UseGravity = false;
        var mesh = Shared("Flight_" + design.Shape, () => FlightMesh(design.Shape));
        var skin = Skin("Flight_" + name, FlightDesigns.TextureSize, FlightDesigns.TextureSize, design.Paint);
        // Two folded faces crossing on the dart's axis make the four wings.
        var along = Euler.ToQuaternion(new Vector3(90, 0, 0));
        for (int i = 0; i < 2; i++)
        {
            var face = Part(root, "Face" + i, mesh, skin);
            face.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2) * along;
            face.transform.LocalPosition = new Vector3(0, 0, FlightStart);
        }
        return root;
    }

    private Mesh Shared(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
            _meshes[key] = mesh = make();
        return mesh;
    }

    private Material Skin(string key, int width, int height, Action<SpriteCanvas> paint)
    {
        if (!_materials.TryGetValue(key, out var material))
            _materials[key] = material = new Material(key) { Texture = DartArt.Draw(key, width, height, paint), Color = Color.White };
        return material;
    }

    private static Mesh PointMesh() =>
        MeshBuilder.Lathe([new(0, 0), new(0.007f, 0.03f), new(0.011f, 0.2f), new(0.014f, TipLength - 0.01f), new(0.024f, TipLength), new(0, TipLength)], 8, "DartPoint");

    private static Mesh BarrelMesh(BarrelShape shape)
    {
        var profile = new List<Vector2> { new(0, TipLength) };
        for (int i = 0; i < BarrelRows; i++)
        {
            float t = i / (float)(BarrelRows - 1);
            profile.Add(new Vector2(BarrelDesigns.Radius(shape, t, BarrelRadius), TipLength + t * BarrelLength));
        }
        profile.Add(new Vector2(0, TipLength + BarrelLength));
        return MeshBuilder.Lathe(profile, BarrelSegments, "Barrel" + shape);
    }

    private static Mesh ShaftMesh(ShaftShape shape)
    {
        float r = shape == ShaftShape.Skinny ? 0.016f : 0.023f;
        var profile = new List<Vector2> { new(0, 0) };
        for (int i = 0; i < ShaftRows; i++)
        {
            float t = i / (float)(ShaftRows - 1);
            // A thread collar at the front; a split top flares to hold the flight.
            float radius = t < 0.08f ? r * 0.8f : shape == ShaftShape.Split && t > 0.65f ? r * (1 + (t - 0.65f) * 1.2f) : r;
            profile.Add(new Vector2(radius, t * ShaftLength));
        }
        profile.Add(new Vector2(0, ShaftLength));
        return MeshBuilder.Lathe(profile, ShaftSegments, "Shaft" + shape);
    }

    private static Mesh FlightMesh(FlightShape shape)
    {
        var outline = shape == FlightShape.Tall
            ? FlightDesigns.Outline(shape, TallFlightSpan, TallFlightLength)
            : FlightDesigns.Outline(shape, FlightSpan, FlightLength);
        // Centred on its thickness, so both faces show the print.
        var mesh = MeshBuilder.Extrude(outline, FlightThickness, "Flight" + shape);
        mesh.Vertices = mesh.Vertices.Select(v => v with { Z = v.Z - FlightThickness / 2 }).ToArray();
        return mesh;
    }

    private static GameObject Root(string name, Transform? parent)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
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
}
