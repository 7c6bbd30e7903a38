/*
 * Builds a still scene that draws three catalogue lists as centred grids, one below the other.
 * Build registers the dart models with the engine's resources, sets up a light and an orthographic
 * camera, then calls Section once per list. Each call takes the y where it starts and returns the
 * y below its last row, so a longer list pushes down what follows. The grids neither scroll nor
 * shrink, so the cell sizes decide whether the rows fit within ViewHalfHeight.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content.Darts;
using Tolvane.Rules.Catalogue;

namespace Tolvane.Game.Scenes;

/// <summary>
/// "DartSheet": every barrel, flight and shaft of the catalogue on one screen, in catalogue
/// order, to look them over together. Barrels and shafts lie point to the right; flights stand
/// face on, back edge up.
/// </summary>
public static class DartSheetScene
{
    public const string Name = "DartSheet";

    private const float ViewHalfHeight = 4.8f;
    private static readonly Color Background = Color.FromBytes(78, 84, 96);
    private static readonly Color Heading = Color.FromBytes(236, 226, 200);

    // Cells: columns, cell width and height, per section.
    private const int BarrelColumns = 4;
    /// <summary>
    /// Four cells of 1.3 make a grid 5.2 wide; the flights take 12 x 0.44 = 5.28 and the shafts 8 x
    /// 0.65 = 5.2, so the sections line up. Change a column count and its cell width together.
    /// </summary>
    private static readonly Vector2 BarrelCell = new(1.3f, 0.36f);
    private const float BarrelScale = 1.4f;
    private const int FlightColumns = 12;
    private static readonly Vector2 FlightCell = new(0.44f, 0.46f);
    private const int ShaftColumns = 8;
    private static readonly Vector2 ShaftCell = new(0.65f, 0.22f);
    private const float ShaftScale = 1.3f;
    private const float HeadingHeight = 0.36f;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var engine = Tolvane.Engine.Engine.Require();
        // Section instantiates models by folder and name, so they have to be registered before its
        // first call.
        DartModels.Register(engine.Resources);
        engine.RenderSettings.AmbientColor = new Color(0.55f, 0.55f, 0.58f);
        var light = new GameObject("Light").AddComponent<Light>();
        light.transform.LocalEulerAngles = new Vector3(35, 20, 0);
        light.Intensity = 0.7f;

        var camera = new GameObject("Sheet Camera").AddComponent<Camera>();
        camera.transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfHeight;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 30;
        camera.BackgroundColor = Background;

        float y = ViewHalfHeight - 0.15f;
        y = Section("BARRELS", DartCatalogue.AvailableDartList(), DartModels.BarrelFolder, BarrelColumns, BarrelCell, BarrelScale, new Vector3(0, 0, 90), y);
        y = Section("FLIGHTS", DartCatalogue.AvailableFlightList(), DartModels.FlightFolder, FlightColumns, FlightCell, 1, new Vector3(-90, 0, 0), y);
        Section("SHAFTS", DartCatalogue.AvailableShaftList(), DartModels.ShaftFolder, ShaftColumns, ShaftCell, ShaftScale, new Vector3(0, -90, 0), y);
    }

    /// <summary>Lays the models out in rows below a heading; returns the y where the next section starts.</summary>
    private static float Section(string title, IReadOnlyList<string> names, string folder, int columns, Vector2 cell, float scale, Vector3 turn, float top)
    {
        var heading = new GameObject(title).AddComponent<TextMesh>();
        heading.transform.Position = new Vector3(0, top - HeadingHeight / 2, 0);
        heading.Text = title;
        heading.FontName = "DejaVuSansCondensed-Bold";
        heading.Size = 0.22f;
        heading.Anchor = TextAnchor.MiddleCenter;
        heading.Color = Heading;
        top -= HeadingHeight;

        var section = new GameObject(title + " Models");
        // The grid is centred on x = 0: barrels start at -4 x 1.3 / 2 = -2.6, and the first cell's
        // middle is at -2.6 + 0.65 = -1.95.
        float left = -columns * cell.X / 2;
        for (int i = 0; i < names.Count; i++)
        {
            int row = i / columns, column = i % columns;
            var centre = new Vector3(left + (column + 0.5f) * cell.X, top - (row + 0.5f) * cell.Y, 0);
            var model = Resources.Instantiate(folder + names[i], section.transform);
            model.transform.LocalRotation = Euler.ToQuaternion(turn);
            model.transform.LocalScale = new Vector3(scale);
            // Centring comes last because the drawn bounds depend on the rotation and scale set
            // above.
            CentreOn(model, centre);
        }
        // Rounds up, so a part-filled row counts: 9 barrels in 4 columns give (9 + 3) / 4 = 3
        // rows, and an empty list gives 0.
        int rows = (names.Count + columns - 1) / columns;
        return top - rows * cell.Y;
    }

    /// <summary>Moves the model so the middle of what it draws is at <paramref name="centre"/>.</summary>
    private static void CentreOn(GameObject model, Vector3 centre)
    {
        // Merges the boxes of the renderers into one. Aggregate has no seed here, so a model
        // without a MeshRenderer throws.
        var bounds = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds)
            .Aggregate((a, b) => new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
        model.transform.Position += centre - (bounds.Min + bounds.Max) / 2;
    }
}
