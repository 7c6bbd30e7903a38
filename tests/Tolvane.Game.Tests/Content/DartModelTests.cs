/*
 * Checks the dart models: that each catalogue name builds, that unknown names fall back to a
 * default, that pictures and outlines come out right, and that a profile's parts are put together
 * under a holder. DartModels turns a name into a resource path, and ModelEngine registers the
 * models in a headless engine and instantiates them from such paths. Code that touches the scene
 * has to run inside the engine's scope, which ModelEngine's In and Build open and close.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content.Darts;
using Tolvane.Rules.Catalogue;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Tests.Content;

public class DartModelTests
{
    /// <summary>Keeps the thrown darts and the message box within the software renderer's frame budget.</summary>
    private const int MaxTrianglesPerModel = 900;

    /// <summary>
    /// Pairs each name with the folder of its own catalogue, because the folder decides below which
    /// bounds apply. The rows come from the catalogues, so a name added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string, string> EveryCatalogueName()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in DartCatalogue.AvailableDartList())
            data.Add(DartModels.BarrelFolder, name);
        foreach (var name in DartCatalogue.AvailableFlightList())
            data.Add(DartModels.FlightFolder, name);
        foreach (var name in DartCatalogue.AvailableShaftList())
            data.Add(DartModels.ShaftFolder, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCatalogueName))]
    public void EveryCatalogueNameBuildsATexturedModelInItsPlaceOnTheDart(string folder, string name)
    {
        var models = new ModelEngine();
        // Builds from folder and name directly. The path helpers would replace an unknown name by
        // the default and hide a missing model.
        var model = models.Build(folder + name);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.NotNull(r.Material!.Texture));
        // The budget holds for the sum over the model's renderers, and the lower limit of 1
        // rejects a model whose meshes are empty.
        Assert.InRange(renderers.Sum(r => r.Mesh!.TriangleCount), 1, MaxTrianglesPerModel);

        // One origin for all three: the barrel runs up +y from the point, shaft and flight along +z behind it.
        var bounds = ModelEngine.WorldBounds(model);
        if (folder == DartModels.BarrelFolder)
        {
            // The point must sit at the origin and the barrel must end where the shaft starts;
            // otherwise the parts would gap or overlap once they share a holder.
            Assert.InRange(bounds.Min.Y, -0.001f, 0.001f);
            Assert.InRange(bounds.Max.Y, DartModels.ShaftStart - 0.01f, DartModels.ShaftStart + 0.01f);
        }
        else
        {
            // One set of ranges serves shafts and flights. The near end may lie anywhere from the
            // shaft's start to the flight's start, and the far end anywhere from the shaft's end
            // to the end of a tall flight.
            Assert.InRange(bounds.Min.Z, DartModels.ShaftStart - 0.01f, DartModels.FlightStart);
            Assert.InRange(bounds.Max.Z, DartModels.ShaftStart + DartModels.ShaftLength - 0.01f, DartModels.FlightStart + DartModels.TallFlightLength + 0.01f);
            Assert.InRange(MathF.Max(bounds.Max.Y, bounds.Max.X), 0.01f, DartModels.FlightSpan + 0.01f);
        }
    }

    [Theory]
    [InlineData(null, "u_marrow", "standard_default", "shaft_medium")]
    [InlineData("", "u_marrow", "standard_default", "shaft_medium")]
    [InlineData("no_such_model", "u_marrow", "standard_default", "shaft_medium")]
    [InlineData("sleek_red", "u_marrow", "standard_default", "shaft_medium")] // names are case-sensitive
    [InlineData("Sleek_red", "Sleek_red", "standard_default", "shaft_medium")]
    [InlineData("count_fra", "u_marrow", "count_fra", "shaft_medium")]
    [InlineData("shaft_split", "u_marrow", "standard_default", "shaft_split")]
    public void AnUnknownOrEmptyNameGivesItsCataloguesDefault(string? name, string barrel, string flight, string shaft)
    {
        // The same name goes to all three lookups, and each knows only its own catalogue. With
        // count_fra the flight is found, while barrel and shaft fall back to u_marrow and
        // shaft_medium.
        Assert.Equal(DartModels.BarrelFolder + barrel, DartModels.BarrelPath(name));
        Assert.Equal(DartModels.FlightFolder + flight, DartModels.FlightPath(name));
        Assert.Equal(DartModels.ShaftFolder + shaft, DartModels.ShaftPath(name));
    }

    [Fact]
    public void InstancesShareMeshesAndMaterialsAndEveryNameHasAPictureOfItsOwn()
    {
        var models = new ModelEngine();
        var a = models.Build(DartModels.BarrelPath("Sleek_red")).GetComponentsInChildren<MeshRenderer>();
        var b = models.Build(DartModels.BarrelPath("Sleek_red")).GetComponentsInChildren<MeshRenderer>();
        var blue = models.Build(DartModels.BarrelPath("Sleek_blue")).GetComponentsInChildren<MeshRenderer>();
        // Two instances of one name must share both meshes and materials, so a change made to
        // either through one instance shows on the others. Red and blue differ in material only
        // and still share their meshes.
        Assert.Equal(a.Select(r => r.Mesh), b.Select(r => r.Mesh));
        Assert.Equal(a.Select(r => r.Material), b.Select(r => r.Material));
        Assert.Equal(a.Select(r => r.Mesh), blue.Select(r => r.Mesh));
        Assert.NotSame(a[0].Material, blue[0].Material);

        // A copied design would give two names the same look.
        foreach (var (folder, names) in new[]
        {
            (DartModels.BarrelFolder, DartCatalogue.AvailableDartList()),
            (DartModels.FlightFolder, DartCatalogue.AvailableFlightList()),
            (DartModels.ShaftFolder, DartCatalogue.AvailableShaftList()),
        })
        {
            var looks = names.Select(n => models.Look(folder + n)).ToList();
            // IndexOf finds the first name with the same look, so a name is a twin when that is
            // not its own position. For looks A, B, A the third name is reported and the first is
            // not.
            var twins = names.Where((n, i) => looks.IndexOf(looks[i]) != i).ToList();
            Assert.True(twins.Count == 0, $"{folder}: {string.Join(", ", twins)} look like an earlier name");
        }
    }

    /// <summary>Points of a flight's picture (x across, y down from the back edge) and the colour that must be there.</summary>
    [Theory]
    [InlineData("count_fra", 5, 32, 0, 56, 147)]
    [InlineData("count_fra", 58, 32, 206, 17, 38)]
    [InlineData("count_ger", 32, 5, 20, 20, 20)]
    [InlineData("count_ger", 32, 58, 252, 209, 22)]
    [InlineData("standard_japan", 32, 32, 206, 17, 38)]
    [InlineData("standard_japan", 4, 4, 244, 244, 240)]
    [InlineData("count_swiss", 32, 32, 244, 244, 240)]
    [InlineData("count_swiss", 4, 4, 206, 17, 38)]
    [InlineData("count_eng", 32, 4, 206, 17, 38)]
    [InlineData("count_eng", 8, 8, 244, 244, 240)]
    [InlineData("count_ire", 5, 32, 0, 140, 69)]
    [InlineData("count_ire", 58, 32, 255, 130, 0)]
    [InlineData("count_scot", 32, 32, 244, 244, 240)]
    [InlineData("count_scot", 32, 8, 0, 94, 184)]
    [InlineData("standard_3stripe_red", 32, 14, 206, 32, 42)]
    [InlineData("tall_high_orange", 4, 4, 244, 130, 26)]
    public void FlightsArePrintedWithWhatTheirNamesSay(string flight, int x, int y, int r, int g, int b)
    {
        // FlightPath turns an unknown name into standard_default, so a misspelt name in the rows
        // above would be judged by that flight's picture.
        var models = new ModelEngine();
        var texture = models.Build(DartModels.FlightPath(flight)).GetComponentInChildren<MeshRenderer>()!.Material!.Texture!;
        var c = texture.GetPixel(x, y);
        var expected = Color.FromBytes((byte)r, (byte)g, (byte)b);
        // The three channel differences are added up, so a slight change of shade passes but
        // another colour does not. Alpha is not compared.
        Assert.True(MathF.Abs(c.R - expected.R) + MathF.Abs(c.G - expected.G) + MathF.Abs(c.B - expected.B) < 0.1f,
            $"{flight} at ({x}, {y}) is {c}, not {expected}");
    }

    [Fact]
    public void PreparingAProfilesDartLeavesNothingInTheScene()
    {
        var models = new ModelEngine();
        models.In(() =>
        {
            var before = SceneManager.ActiveScene.RootObjects.Count;
            // The unknown shaft name takes the preparation through the fallback as well.
            DartModels.Prepare(new PlayerProfile { DartName = "Sleek_red", FlightName = "count_fra", ShaftName = "no_such_shaft" });
            Assert.Equal(before, SceneManager.ActiveScene.RootObjects.Count);
        });
    }

    [Fact]
    public void SetDartForProfileReplacesTheHoldersChildrenAndPutsEverythingOnTheLayer()
    {
        var models = new ModelEngine();
        models.In(() =>
        {
            var holder = new GameObject("PlayerDart");
            // Stands for the dart of an earlier call; it must be gone from the holder as soon as
            // the call returns, since no frame runs in between.
            new GameObject("Old model", holder.transform);
            // A second instance of the same flight, outside the holder, exists while the dart is
            // put together. It is destroyed by hand at the end.
            var scaled = Resources.Instantiate(DartModels.FlightPath("count_fra"));
            var profile = new PlayerProfile { DartName = "Sleek_red", FlightName = "count_fra", ShaftName = "no_such_shaft" };

            DartModels.SetDartForProfile(holder.transform, profile, 24);

            var children = holder.transform.Children.Select(c => c.gameObject).ToList();
            // The order of the children is part of the check: barrel, flight, shaft. The unknown
            // shaft name has become shaft_medium.
            Assert.Equal(["Barrel_Sleek_red", "Flight_count_fra", "Shaft_shaft_medium"], children.Select(c => c.Name));
            // The barrel is modelled along +y and the other two parts along +z. A quarter turn
            // about x takes +y to +z, which brings all three into line, so only the barrel is
            // turned.
            AssertEuler(new Vector3(90, 0, 0), children[0].transform.LocalRotation);
            AssertEuler(Vector3.Zero, children[1].transform.LocalRotation);
            AssertEuler(Vector3.Zero, children[2].transform.LocalRotation);
            Assert.All(children, c => Assert.Equal(Vector3.Zero, c.transform.LocalPosition));
            Assert.All(holder.GetComponentsInChildren<Transform>(), t => Assert.Equal(24, t.gameObject.Layer));

            // Built again on layer 0: the models come as built, the holder keeps its layer.
            holder.Layer = 3;
            // An empty profile leads to the three default models. Layer 0 is the case in which the
            // holder is left alone: it stays on 3, where a call with 24 moved it along with the
            // models.
            DartModels.SetDartForProfile(holder.transform, new PlayerProfile(), 0);
            Assert.Equal(3, holder.Layer);
            Assert.Equal(["Barrel_u_marrow", "Flight_standard_default", "Shaft_shaft_medium"], holder.transform.Children.Select(c => c.gameObject.Name));
            Assert.All(holder.transform.Children, c => Assert.Equal(0, c.gameObject.Layer));
            EngineObject.Destroy(scaled);
        });
    }

    [Fact]
    public void SetDartForProfileKeepsEachModelsOwnScale()
    {
        var models = new ModelEngine();
        models.In(() =>
        {
            // A model authored at another scale keeps it in the holder.
            models.Engine.Resources.RegisterFactory(DartModels.FlightFolder + "standard_default", parent =>
            {
                var big = new GameObject("Flight_big");
                big.transform.LocalScale = new Vector3(2);
                return big;
            });
            var holder = new GameObject("Holder");
            holder.transform.LocalScale = new Vector3(0.5f);
            DartModels.SetDartForProfile(holder.transform, new PlayerProfile(), 0);
            // The local scale must stay 2 under a holder scaled by 0.5. Parenting that kept the
            // world scale would give 2 / 0.5 = 4 instead.
            Assert.Equal(new Vector3(2), holder.transform.Find("Flight_big")!.LocalScale);
        });
    }

    private static void AssertEuler(Vector3 expected, Quaternion actual)
    {
        var q = Euler.ToQuaternion(expected);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product. The limit 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, actual)) > 0.9999f, $"rotation {Euler.FromQuaternion(actual)}, not {expected}");
    }
    /// <summary>
    /// Barrels turn without the rows of their straight runs: the outline stays within a hair of
    /// the one all rows give at every height, and a straight barrel needs fewer triangles than a marrow.
    /// </summary>
    [Fact]
    public void BarrelsKeepTheirOutlineWithFewerRowsWhereItRunsStraight()
    {
        var models = new ModelEngine();
        var triangles = new Dictionary<BarrelShape, int>();
        foreach (var name in DartCatalogue.AvailableDartList())
        {
            // Names can share a shape, and the outline depends on the shape alone, so the first
            // name of each shape stands for the rest.
            var shape = BarrelDesigns.For(name).Shape;
            if (triangles.ContainsKey(shape))
                continue;
            var mesh = models.Build(DartModels.BarrelFolder + name).GetComponentsInChildren<MeshRenderer>().Single().Mesh!;
            triangles[shape] = mesh.TriangleCount;
            // Each row of the turned outline: its height and radius.
            var rows = mesh.Vertices.GroupBy(v => MathF.Round(v.Y, 5)).Select(g => (Y: g.Key, R: g.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z))))
                .Where(row => row.Y >= DartModels.TipLength && row.Y <= DartModels.TipLength + DartModels.BarrelLength).OrderBy(row => row.Y).ToList();
            // Starts and stops short of the barrel's ends so that a row lies on either side of
            // each height; at the very bottom there would be no row before the one found. Vertices
            // count as one row when their heights agree to five decimals, and the largest distance
            // from the axis is the row's radius.
            for (float t = 0.02f; t < 0.98f; t += 0.01f)
            {
                float y = DartModels.TipLength + t * DartModels.BarrelLength;
                int above = rows.FindIndex(row => row.Y >= y);
                var (lo, hi) = (rows[above - 1], rows[above]);
                // The surface between two rows is straight, so the radius at y is interpolated
                // linearly between them.
                float turned = lo.R + (hi.R - lo.R) * (y - lo.Y) / (hi.Y - lo.Y);
                // The designed outline, as its rows give it.
                float step = 1f / (DartModelLibrary.BarrelRows - 1), row0 = MathF.Floor(t / step) * step;
                // The design is read at the full rows on either side of t and interpolated the
                // same way. With 5 rows the step would be 0.25: t = 0.6 lies between the rows at
                // 0.5 and 0.75, and the radius is taken 0.1 / 0.25 = 40% of the way up.
                float r0 = BarrelDesigns.Radius(shape, row0, DartModels.BarrelRadius), r1 = BarrelDesigns.Radius(shape, row0 + step, DartModels.BarrelRadius);
                float designed = r0 + (r1 - r0) * (t - row0) / step;
                Assert.True(MathF.Abs(turned - designed) < 0.0005f, $"{name} ({shape}) at {t:F2}: {turned}, not {designed}");
            }
        }
        // Both shapes must occur in the catalogue, or the lookup throws. The counts show that rows
        // were really left out, which the outline check alone would not reveal.
        Assert.True(triangles[BarrelShape.Straight] < triangles[BarrelShape.Marrow], string.Join(", ", triangles));
    }
}

/// <summary>A headless engine with the dart models registered.</summary>
internal sealed class ModelEngine
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Registers the models before a test can ask for a path, since Build and the DartModels calls
    /// look them up in this engine's resources.
    /// </summary>
    public ModelEngine() => DartModels.Register(_host.Engine.Resources);

    /// <summary>
    /// Written in full because, inside the Tolvane namespaces, plain Engine means the namespace
    /// Tolvane.Engine.
    /// </summary>
    public Tolvane.Engine.Engine Engine => _host.Engine;

    public void In(Action act)
    {
        // The scope is left even when an assertion inside the action throws.
        using (_host.Engine.Enter())
            act();
    }

    public GameObject Build(string path)
    {
        // The scope closes before the caller gets the object, so callers outside In only read from
        // it. Each call adds a new instance to this engine's scene.
        using (_host.Engine.Enter())
            return Resources.Instantiate(path);
    }

    /// <summary>What a model looks like: its meshes and the pixels of its pictures.</summary>
    public string Look(string path)
    {
        var parts = Build(path).GetComponentsInChildren<MeshRenderer>();
        // Hashing the pixels keeps the text short while a single changed byte still gives another
        // look. Meshes are compared by name only, so differently shaped meshes need different
        // names to count as different.
        return string.Join("|", parts.Select(p => p.Mesh!.Name + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Material!.Texture!.Pixels))));
    }

    /// <summary>
    /// Merges the renderers' boxes by taking the smallest and largest corner on each axis.
    /// Aggregate has no start value here and throws for a model without renderers, so check for
    /// those first.
    /// </summary>
    public static Bounds WorldBounds(GameObject model) => model.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds)
        .Aggregate((a, b) => new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
}
