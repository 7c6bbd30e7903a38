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
    internal const int BarrelRows = 24;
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
        var skin = Skin("Barrel_" + name, () => BarrelTexture(name, design));
        Part(root, "Barrel", Shared("Barrel_" + design.Shape, () => BarrelMesh(design.Shape)), skin);
        return root;
    }

    public GameObject Shaft(string name, Transform? parent)
    {
        var design = ShaftDesigns.For(name);
        var root = Root("Shaft_" + name, parent);
        var skin = Skin("Shaft_" + name, () => DartArt.Draw("Shaft_" + name, ShaftDesigns.TextureWidth, ShaftDesigns.TextureHeight, design.Paint));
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
        var skin = Skin("Flight_" + name, () => DartArt.Draw("Flight_" + name, FlightDesigns.TextureSize, FlightDesigns.TextureSize, design.Paint));
        Part(root, "Wings", Shared("Flight_" + design.Shape, () => FlightMesh(design.Shape)), skin);
        return root;
    }

    private Mesh Shared(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
            _meshes[key] = mesh = make();
        return mesh;
    }

    private Material Skin(string key, Func<Texture> draw)
    {
        if (!_materials.TryGetValue(key, out var material))
            _materials[key] = material = new Material(key) { Texture = draw(), Color = Color.White };
        return material;
    }

    /// <summary>The barrel's picture above, the steel of the point below it (<see cref="PointShare"/> of the height).</summary>
    private static Texture BarrelTexture(string name, BarrelDesign design)
    {
        const int w = BarrelDesigns.TextureWidth, h = BarrelDesigns.TextureHeight, point = h / 4;
        var texture = new Texture(w, h + point, "Barrel_" + name);
        var barrel = new SpriteCanvas(w, h, 1f);
        design.Paint(barrel);
        barrel.CopyTo(texture.Pixels, w, 0, 0);
        var steel = new SpriteCanvas(w, point, 1f);
        steel.Clear(DartArt.Steel);
        steel.CopyTo(texture.Pixels, w, 0, h);
        texture.Apply();
        return texture;
    }

    /// <summary>The part of the barrel's picture (from the bottom) that is the point's steel: a quarter of the barrel's height added below it.</summary>
    private const float PointShare = 0.25f / 1.25f;

    /// <summary>
    /// The point and the barrel turned as one (one draw per barrel): the point's taper, then the
    /// barrel's outline. The picture runs along the length: the barrel's part from its back end
    /// (top) to its front, the point's steel below.
    /// </summary>
    private static Mesh BarrelMesh(BarrelShape shape)
    {
        var profile = new List<Vector2> { new(0, 0), new(0.007f, 0.03f), new(0.011f, 0.2f), new(0.014f, TipLength - 0.01f), new(0.024f, TipLength) };
        for (int i = 0; i < BarrelRows; i++)
        {
            float t = i / (float)(BarrelRows - 1);
            profile.Add(new Vector2(BarrelDesigns.Radius(shape, t, BarrelRadius), TipLength + t * BarrelLength));
        }
        profile.Add(new Vector2(0, TipLength + BarrelLength));
        var mesh = MeshBuilder.Lathe(WithoutStraightRuns(profile), BarrelSegments, "Barrel" + shape);
        mesh.Uvs = mesh.Vertices.Zip(mesh.Uvs, (v, uv) => uv with
        {
            Y = v.Y >= TipLength
                ? (1 - (v.Y - TipLength) / BarrelLength) * (1 - PointShare)
                : 1 - PointShare / 2,
        }).ToArray();
        return mesh;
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
        return MeshBuilder.Lathe(WithoutStraightRuns(profile), ShaftSegments, "Shaft" + shape);
    }

    // Well under a pixel on a dart that fills the screen's width.
    private const float ProfileTolerance = 0.0004f;

    /// <summary>
    /// The outline without the points that the line from the last one kept to the next passes
    /// within <see cref="ProfileTolerance"/> of, together with those left out before them: a
    /// straight run of a barrel or a shaft turns as one band of triangles instead of a band per
    /// row, which the software renderer would still transform and set up on every frame.
    /// </summary>
    private static List<Vector2> WithoutStraightRuns(List<Vector2> profile)
    {
        var kept = new List<Vector2> { profile[0] };
        int lastKept = 0;
        for (int i = 1; i < profile.Count - 1; i++)
        {
            Vector2 from = profile[lastKept], along = Vector2.Normalize(profile[i + 1] - from);
            bool straight = true;
            for (int j = lastKept + 1; j <= i && straight; j++)
            {
                var offset = profile[j] - from;
                straight = MathF.Abs(offset.X * along.Y - offset.Y * along.X) <= ProfileTolerance;
            }
            if (!straight)
            {
                kept.Add(profile[i]);
                lastKept = i;
            }
        }
        kept.Add(profile[^1]);
        return kept;
    }

    /// <summary>
    /// Two folded faces crossing on the dart's axis make the four wings: one mesh, so a flight is
    /// one draw. Each face is the wing-pair outline, centred on its thickness so both sides show
    /// the print, stood along +z from <see cref="FlightStart"/>.
    /// </summary>
    private static Mesh FlightMesh(FlightShape shape)
    {
        var outline = shape == FlightShape.Tall
            ? FlightDesigns.Outline(shape, TallFlightSpan, TallFlightLength)
            : FlightDesigns.Outline(shape, FlightSpan, FlightLength);
        var face = MeshBuilder.Extrude(outline, FlightThickness, "FlightFace");
        var along = Euler.ToQuaternion(new Vector3(90, 0, 0));
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2) * along;
            int first = vertices.Count;
            vertices.AddRange(face.Vertices.Select(v => Vector3.Transform(v with { Z = v.Z - FlightThickness / 2 }, turn) + new Vector3(0, 0, FlightStart)));
            normals.AddRange(face.Normals.Select(n => Vector3.Transform(n, turn)));
            uvs.AddRange(face.Uvs);
            indices.AddRange(face.Indices.Select(index => index + first));
        }
        return new Mesh("Flight" + shape) { Vertices = [.. vertices], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. indices] };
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
