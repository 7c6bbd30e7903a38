using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Catalogue;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Content.Darts;

/// <summary>
/// The dart's three models, registered as resources under "Darts/Darts/", "Darts/Flights/" and
/// "Darts/Shafts/" for every catalogue name. The three share one origin, the dart's point: the
/// barrel is made along +y, shaft and flight along +z, so a holder turns the barrel by (90, 0, 0)
/// and the thrown dart turns shaft and flight by (270, 0, 0). Each flight's root is its loose
/// part: a kinematic body the thrown dart lets settle for a moment after landing.
/// </summary>
public static class DartModels
{
    public const string BarrelFolder = DartCatalogue.DartFolder;
    public const string FlightFolder = DartCatalogue.FlightFolder;
    public const string ShaftFolder = DartCatalogue.ShaftFolder;

    /// <summary>Lengths along the dart from its point, in world units (10 cm each).</summary>
    public const float TipLength = 0.32f;
    public const float BarrelLength = 0.5f;
    public const float BarrelRadius = 0.055f;
    public const float ShaftLength = 0.42f;
    public const float FlightLength = 0.42f;
    public const float TallFlightLength = 0.5f;
    public const float FlightSpan = 0.17f;
    public const float TallFlightSpan = 0.14f;

    /// <summary>Where the shaft starts, and how far the flight's root sits in the shaft's slot.</summary>
    public const float ShaftStart = TipLength + BarrelLength;
    public const float FlightStart = ShaftStart + ShaftLength - 0.12f;

    public static string BarrelPath(string? name) => BarrelFolder + DartCatalogue.DartNameOrDefault(name);

    public static string FlightPath(string? name) => FlightFolder + DartCatalogue.FlightNameOrDefault(name);

    public static string ShaftPath(string? name) => ShaftFolder + DartCatalogue.ShaftNameOrDefault(name);

    /// <summary>
    /// Registers a model for every catalogue name (once per engine). Meshes and textures are made
    /// on first use and shared by every instance in this registry.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        if (resources.Exists(BarrelFolder + DartCatalogue.AvailableDartList()[0]))
            return;
        var library = new DartModelLibrary();
        foreach (var name in DartCatalogue.AvailableDartList())
            resources.RegisterFactory(BarrelFolder + name, parent => library.Barrel(name, parent));
        foreach (var name in DartCatalogue.AvailableFlightList())
            resources.RegisterFactory(FlightFolder + name, parent => library.Flight(name, parent));
        foreach (var name in DartCatalogue.AvailableShaftList())
            resources.RegisterFactory(ShaftFolder + name, parent => library.Shaft(name, parent));
    }

    /// <summary>
    /// Makes a profile's models while a match loads: their meshes and pictures are made once and
    /// kept, so the first dart thrown with them does not build them in the frame it appears (30 ms
    /// and more).
    /// </summary>
    public static void Prepare(PlayerProfile profile)
    {
        foreach (var path in (ReadOnlySpan<string>)[BarrelPath(profile.DartName), FlightPath(profile.FlightName), ShaftPath(profile.ShaftName)])
            EngineObject.DestroyImmediate(Resources.Instantiate(path));
    }

    /// <summary>
    /// Shows a profile's dart under <paramref name="parent"/>, lying along the holder's +z: its
    /// children are replaced by the three models, each keeping its own local scale, and everything
    /// goes on <paramref name="layer"/> (0 leaves the layers as they are).
    /// </summary>
    public static void SetDartForProfile(Transform parent, PlayerProfile profile, int layer)
    {
        foreach (var child in parent.Children.ToArray())
        {
            // Gone from the holder now, destroyed at the end of the frame.
            child.SetParent(null, false);
            EngineObject.Destroy(child.gameObject);
        }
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
}
