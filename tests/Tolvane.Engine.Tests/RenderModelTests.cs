/*
 * Tests what renderers draw and how they notice changes: procedural meshes, fonts, text layout,
 * textures, version numbers and particles. The mesh tables refer to shapes by name and Make builds
 * them, so a new row needs a matching case there. Tests that need components create them inside
 * HeadlessHost.In, then change them, read them or run frames from outside. The version tests
 * compare RenderVersion before and after a setter runs, which shows whether the setter counted as
 * a change.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class RenderModelTests
{
    /// <summary>
    /// Faces do not share vertices, since each needs its own normals: a box has 6 faces of 4
    /// vertices and 2 triangles, which gives 24 and 12. A strip of n segments has n + 1 columns, so
    /// the ring's 16 segments give 2 * 17 vertices and 16 * 2 triangles. The 6-point outline of the
    /// extrusion gives 4 triangles on each cap and 2 on each of its 6 sides.
    /// </summary>
    public static TheoryData<string, int, int> Meshes => new()
    {
        // name, vertices, triangles
        { "quad", 4, 2 },
        { "box", 24, 12 },
        { "box against a wall", 12, 6 },
        { "disc", 2 * 49, 48 },          // the inner ring collapses to the centre: one triangle per segment
        { "ring", 2 * 17, 32 },
        { "cylinder", 25 * 2 + 2 * 26, 24 * 2 + 24 * 2 },
        { "cylinder on the floor", 25 * 2 + 26, 24 * 2 + 24 },
        { "lathe", 25 * 4, 24 * 2 + 24 * 2 }, // a tip at each end: the rows next to them are single triangles
        { "extrusion", 6 * 2 + 6 * 4, 4 * 2 + 6 * 2 },
    };

    /// <summary>
    /// Builds a new mesh on each call. The sizes and segment counts here are tied to the expected
    /// numbers in Meshes and in Bounds_enclose_the_shape, so they must change together. A name
    /// without a case throws, which makes a mistyped row fail.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "quad" => MeshBuilder.Quad(2, 1),
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "box against a wall" => MeshBuilder.Box(new Vector3(1, 2, 3), faces: BoxFaces.Front | BoxFaces.Left | BoxFaces.Top),
        "disc" => MeshBuilder.Disc(1, 48),
        "ring" => MeshBuilder.RingSector(0.5f, 1, 0, 90, 16),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2, 24),
        "cylinder on the floor" => MeshBuilder.Cylinder(0.5f, 2, 24, CylinderCaps.Top),
        "lathe" => MeshBuilder.Lathe([new(0, 0), new(0.3f, 0.2f), new(0.3f, 1), new(0, 1.2f)], 24),
        // An L shape, given clockwise: has a reflex corner for the ear clipper.
        "extrusion" => MeshBuilder.Extrude([new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)], 0.1f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Procedural_meshes_have_the_expected_counts_and_consistent_faces(string name, int vertices, int triangles)
    {
        var mesh = Make(name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        // One index addresses Vertices, Normals and Uvs alike, so the three arrays must be equally
        // long.
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // Indices come in groups of three, one group for each triangle.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            // The cross product points to the side from which the winding counts as the front. A
            // triangle with no area gives a zero vector, so it fails the strict comparison below
            // too.
            var face = Vector3.Cross(b - a, c - a);
            // On a curved surface the three corners have different normals; their sum gives the
            // general direction of the surface, which is enough to tell front from back.
            var normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} winds against its normals");
        }
    }

    [Fact]
    public void Flat_shapes_face_the_viewer_and_solids_point_outwards()
    {
        // Facing the viewer means pointing along -Z, the same direction as BoxFaces.Front.
        Assert.All(MeshBuilder.Quad(1, 1).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var box = MeshBuilder.Box(Vector3.One);
        // The box is centred on the origin, so the vector from the origin to a corner points
        // outwards and must agree with that corner's normal.
        for (int i = 0; i < box.VertexCount; i++)
            Assert.True(Vector3.Dot(box.Vertices[i], box.Normals[i]) > 0);
        var cylinder = MeshBuilder.Cylinder(1, 2, 12, CylinderCaps.None);
        // Without Y, a position is the vector from the axis to the wall, of length 1 here, so a
        // dot product near 1 means the normal points straight out. The caps are left out because
        // their normals run along Y and would give 0.
        for (int i = 0; i < cylinder.VertexCount; i++)
            Assert.True(Vector3.Dot(cylinder.Vertices[i] with { Y = 0 }, cylinder.Normals[i]) > 0.99f);
        var standing = MeshBuilder.Cylinder(1, 2, 12, CylinderCaps.Top);
        Assert.Contains(Vector3.UnitY, standing.Normals);
        // Only the top cap was asked for, so a normal pointing down would mean that the bottom had
        // been built as well.
        Assert.DoesNotContain(-Vector3.UnitY, standing.Normals);
    }

    [Theory]
    [InlineData(BoxFaces.Front, 0, 0, -1)]
    [InlineData(BoxFaces.Back, 0, 0, 1)]
    [InlineData(BoxFaces.Left, -1, 0, 0)]
    [InlineData(BoxFaces.Right, 1, 0, 0)]
    [InlineData(BoxFaces.Top, 0, 1, 0)]
    [InlineData(BoxFaces.Bottom, 0, -1, 0)]
    public void A_box_face_asked_for_alone_is_the_side_it_names(BoxFaces face, float x, float y, float z)
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 4, 6), faces: face);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(x, y, z), n));
        // Divides the distance along the normal by half the box size on that axis, so that 1 means
        // the vertex lies on the outer side. For Back, a vertex at z = 3 gives 3 / 3. The absolute
        // values keep the divisor positive: for Left, x = -1 gives a dot product of 1, divided by
        // 1.
        Assert.All(mesh.Vertices, v => Assert.Equal(1, Vector3.Dot(v, new Vector3(x, y, z)) / Vector3.Dot(new Vector3(1, 2, 3), new Vector3(MathF.Abs(x), MathF.Abs(y), MathF.Abs(z))), 4));
    }

    /// <summary>
    /// The box and the cylinder are centred on the origin, while the extrusion starts at z = 0 and
    /// runs to its depth. The ring spans only 0 to 90 degrees, so its ends lie on the axes and its
    /// minimum is 0 in spite of the inner radius of 0.5.
    /// </summary>
    [Theory]
    [InlineData("box", -0.5f, -1, -1.5f, 0.5f, 1, 1.5f)]
    [InlineData("ring", 0, 0, 0, 1, 1, 0)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("extrusion", 0, 0, 0, 2, 2, 0.1f)]
    public void Bounds_enclose_the_shape(string name, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(name).Bounds;
        // Points on a circle come from rounded arithmetic, so the corners are compared by distance
        // and not for equality.
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), b.Min) < 1e-4f, $"min {b.Min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), b.Max) < 1e-4f, $"max {b.Max}");
    }

    [Fact]
    public void Font_metrics_come_from_the_shipped_fonts()
    {
        var regular = Font.Get("DejaVuSans");
        var bold = Font.Get("DejaVuSansCondensed-Bold");
        Assert.InRange(regular.LineHeight, 1.0f, 1.4f);
        Assert.True(regular.Advance('W') > regular.Advance('i'));
        Assert.Equal(regular.Advance('1'), regular.Advance('8')); // tabular digits
        Assert.NotEqual(regular.Advance('m'), bold.Advance('m'));
        Assert.True(regular.HasGlyph('é'));
        // An unknown name throws; it does not fall back to another font.
        Assert.Throws<FileNotFoundException>(() => Font.Get("NoSuchFont"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(4000)]
    public void A_damaged_font_file_is_a_clear_error(int keptBytes)
    {
        var real = File.ReadAllBytes(Font.Get().Path);
        // Keeps only the start of a working font. With 12 bytes the file header fits but no table
        // entry follows it; with 4000 the start is intact and later data is gone. The font must be
        // at least 4000 bytes long, or AsSpan itself throws.
        var damaged = real.AsSpan(0, keptBytes).ToArray();
        Assert.Throws<InvalidDataException>(() => Font.Read("damaged", "damaged.ttf", damaged));
        Assert.Throws<InvalidDataException>(() => Font.Read("text", "text.ttf", "not a font at all, just text"u8.ToArray()));
    }

    [Fact]
    public void Text_wraps_at_spaces_breaks_at_newlines_and_aligns()
    {
        var host = new HeadlessHost();
        var text = host.In(() =>
        {
            var t = new GameObject("Label").AddComponent<TextMesh>();
            t.Size = 1;
            t.Text = "one two three\nfour";
            return t;
        });
        // No wrap width has been set yet, so only the newline splits the text.
        Assert.Equal(["one two three", "four"], text.Lines.Select(l => l.Text));

        var font = text.Font;
        // The extra 0.01 keeps rounding from pushing "one two" over the limit. "three" no longer
        // fits beside it and wraps, and the space at the break is dropped.
        text.WrapWidth = font.MeasureWidth("one two") + 0.01f;
        Assert.Equal(["one two", "three", "four"], text.Lines.Select(l => l.Text));
        Assert.All(text.Lines, l => Assert.True(l.Width <= text.WrapWidth));

        text.Alignment = TextAlignment.Center;
        text.Anchor = TextAnchor.MiddleCenter;
        var lines = text.Lines;
        // A centred line starts half its width to the left of the anchor, so lines of different
        // widths have different origins: a width of 3 would start at -1.5.
        Assert.Equal(-lines[0].Width / 2, lines[0].Origin.X, 4);
        Assert.Equal(-lines[1].Width / 2, lines[1].Origin.X, 4);
        // Y points up, so an earlier line has the larger Y.
        Assert.True(lines[0].Origin.Y > lines[1].Origin.Y);
    }

    [Fact]
    public void Pictures_decode_and_bad_data_is_a_clear_error()
    {
        // A 1x1 red PNG.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        var texture = Texture.Decode(png, "red");
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.Equal(255, texture.Pixels[0]);
        // Bytes that are not a picture, such as a web page sent in its place, throw and give no
        // texture.
        Assert.Throws<InvalidDataException>(() => Texture.Decode("<html>not found</html>"u8, "page"));
    }

    [Fact]
    public void Render_version_changes_with_pose_and_content_and_stays_put_otherwise()
    {
        var host = new HeadlessHost();
        // Created before the disc that the renderer starts with; swapping it in later must still
        // give a version not seen before.
        var olderMesh = MeshBuilder.Quad(1, 1);
        var (room, renderer) = host.In(() =>
        {
            var parent = new GameObject("Room").transform;
            var r = new GameObject("Board") { IsStatic = true }.AddComponent<MeshRenderer>();
            r.transform.SetParent(parent);
            r.Mesh = MeshBuilder.Disc(1);
            r.Material = new Material();
            return (parent, r);
        });
        long v0 = renderer.RenderVersion;
        host.RunFrames(3);
        // Running frames alone must not move the version, or an unchanged scene would look changed
        // on each frame.
        Assert.Equal(v0, renderer.RenderVersion);
        Assert.True(renderer.IsStatic);

        // The order matters: the last entry edits the texture that the entry before it assigns,
        // and would meet null without it.
        var changes = new Action[]
        {
            () => room.Rotate(Vector3.One),                  // an ancestor moved
            () => renderer.transform.LocalPosition = Vector3.One,
            () => renderer.Material!.Color = Color.Red,        // shared material edited
            () => renderer.Mesh!.MarkChanged(),                // mesh edited in place
            () => renderer.Color = Color.Gray,                 // tint
            () => renderer.Mesh = olderMesh,                   // swapped for a mesh made earlier
            () => renderer.Material!.Texture = Texture.Solid(1, 1, Color.White),
            () => renderer.Material!.Texture!.Apply(),         // texture pixels edited
        };
        // Add returns false for a number already in the set, so each change must differ from all
        // the versions before it and not just from the last one.
        var seen = new HashSet<long> { renderer.RenderVersion };
        foreach (var change in changes)
        {
            change();
            Assert.True(seen.Add(renderer.RenderVersion), "a change gave back an earlier version");
        }

        // Moving changes where, not what: the data version stays.
        long data = renderer.DataVersion;
        renderer.transform.Translate(Vector3.UnitX);
        Assert.Equal(data, renderer.DataVersion);
        // RenderVersion is the sum of the data version and the transform's version, so a move
        // raises the sum and leaves the data part as it was.
        Assert.Equal(renderer.RenderVersion - renderer.transform.Version, renderer.DataVersion);
    }

    [Fact]
    public void Setting_what_a_renderer_already_has_leaves_its_version_alone()
    {
        // The match sets a sprite's colour on every frame of a pause; that must not redraw its camera.
        var host = new HeadlessHost();
        var (mesh, text, sprite, line) = host.In(() =>
        {
            var m = new GameObject("Vignette").AddComponent<MeshRenderer>();
            m.Mesh = MeshBuilder.Quad(1, 1);
            m.Material = new Material();
            var t = new GameObject("Title").AddComponent<TextMesh>();
            t.Text = "Game On";
            var s = new GameObject("Badge").AddComponent<SpriteRenderer>();
            s.Sprite = new Sprite(Texture.Solid(2, 2, Color.White), new Rect(0, 0, 2, 2), Vector2.One);
            var l = new GameObject("Line").AddComponent<LineRenderer>();
            l.Positions = [Vector3.Zero, Vector3.One];
            return (m, t, s, l);
        });
        // Each action writes back a value equal to the one held. The sprite's "with { }" makes a
        // copy with equal contents, so its setter has to compare contents; comparing references
        // would report a change.
        var sameValues = new (Renderer Renderer, Action Set)[]
        {
            (mesh, () => mesh.Mesh = mesh.Mesh),
            (mesh, () => mesh.Material = mesh.Material),
            (mesh, () => mesh.Color = mesh.Color),
            (mesh, () => mesh.SortingOrder = mesh.SortingOrder),
            (text, () => text.Text = "Game On"),
            (text, () => text.Size = text.Size),
            (text, () => text.Alignment = text.Alignment),
            (text, () => text.ShadowColor = text.ShadowColor),
            (sprite, () => sprite.Sprite = sprite.Sprite! with { }),
            (sprite, () => sprite.FlipX = sprite.FlipX),
            (line, () => line.Width = line.Width),
        };
        foreach (var (renderer, set) in sameValues)
        {
            long before = renderer.RenderVersion;
            set();
            Assert.Equal(before, renderer.RenderVersion);
        }

        // A line's points may be refilled in the same array: handing it back is always a change.
        long lineBefore = line.RenderVersion;
        line.Positions[1] = Vector3.UnitX;
        line.Positions = line.Positions;
        Assert.NotEqual(lineBefore, line.RenderVersion);
        long textBefore = text.RenderVersion;
        // A real change must still move the version; otherwise a version that never moved would
        // pass the checks above.
        text.Size *= 2;
        Assert.NotEqual(textBefore, text.RenderVersion);
    }

    [Fact]
    public void Particles_are_simulated_headless()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var particles = host.In(() =>
        {
            var p = new GameObject("Sparks").AddComponent<ParticleSystem>();
            p.EmissionRate = 10;
            p.StartLifetime = 0.35f;
            p.StartSpeed = 2;
            // With no spread, particles travel straight along Z, which lets the position be
            // checked from age alone.
            p.ConeAngle = 0;
            return p;
        });
        host.RunFrames(10);
        // One per frame, each living 0.35 s: the last three or four frames' worth are alive.
        Assert.InRange(particles.ParticleCount, 3, 4);
        // Distance is speed times age: at age 0.2 a particle is at z = 0.4.
        foreach (var p in particles.Particles)
            Assert.Equal(p.Age * 2, p.Position.Z, 3);
        particles.Stop();
        // Five frames are 0.5 s, longer than the lifetime of 0.35 s, so even a particle emitted
        // just before Stop has expired.
        host.RunFrames(5);
        Assert.False(particles.IsAlive);
    }
}
