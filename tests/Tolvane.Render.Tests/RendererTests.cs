using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Render.Tests.Harness;
using Rl = Raylib_cs;

namespace Tolvane.Render.Tests;

/// <summary>The renderer's contract, checked on the pixels of a small window hosted in the test process.</summary>
[Collection(nameof(InProcessWindow))]
public class RendererTests(DisplayFixture fixture)
{
    private static readonly Color Backdrop = new(1, 0, 0);

    private static Camera MainCamera(int mask = 1)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.Position = new Vector3(0, 0, -5);
        camera.BackgroundColor = Backdrop;
        camera.CullingMask = mask;
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        return camera;
    }

    /// <summary>An orthographic camera drawn after the main one, clearing only depth, that sees one layer.</summary>
    private static Camera OverlayCamera(int layer)
    {
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.transform.Position = new Vector3(0, 0, -5);
        overlay.Orthographic = true;
        overlay.OrthographicSize = 1;
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.CullingMask = 1 << layer;
        return overlay;
    }

    private static MeshRenderer Quad(string name, Vector3 position, Color colour, float size = 1, int layer = 0, BlendMode blend = BlendMode.Opaque)
    {
        var item = new GameObject(name) { Layer = layer };
        item.transform.Position = position;
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Quad(size, size);
        renderer.Material = new Material(name) { Color = colour, Lit = false, Blend = blend };
        return renderer;
    }

    private static Rl.Color Bytes(Color c) => new((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255), 255);

    [RenderTheory]
    [InlineData(0f, true)]    // faces the camera (-z): drawn
    [InlineData(180f, false)] // turned away: its back face is culled
    public void Front_faces_are_drawn_and_back_faces_culled(float yaw, bool visible)
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            Quad("Quad", Vector3.Zero, Color.Green).transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        });
        var image = run.Frames(3);
        image.AssertColor(160, 120, Bytes(visible ? Color.Green : Backdrop), tolerance: 2);
    }

    [RenderFact]
    public void Cameras_draw_in_depth_order_with_their_viewport_clear_flags_and_culling_mask()
    {
        const int overlayLayer = 8;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera().transform.Position = new Vector3(0, 0, -5);
            Quad("World", Vector3.Zero, Color.Green, size: 0.5f);
            OverlayCamera(overlayLayer).Rect = new Rect(0.5f, 0, 0.5f, 1); // the right half
            Quad("Overlay Quad", Vector3.Zero, Color.Blue, size: 0.5f, layer: overlayLayer);
        });
        var image = run.Frames(3);
        image.AssertColor(160, 120, Bytes(Color.Green), tolerance: 2);       // world quad, centre of the window
        image.AssertColor(20, 120, Bytes(Backdrop), tolerance: 2);           // main camera's clear
        image.AssertColor(240, 120, Bytes(Color.Blue), tolerance: 2);        // overlay quad, centre of the right half
        image.AssertColor(300, 20, Bytes(Backdrop), tolerance: 2);           // overlay kept the colour below it
    }

    [RenderTheory]
    [InlineData(1)]  // drawn straight
    [InlineData(6)]  // the main camera laid in from its kept image
    [InlineData(40)] // and from its settled copy
    public void A_camera_that_clears_nothing_tests_against_the_depth_the_cameras_before_it_left(int frames)
    {
        const int laterLayer = 8;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            Quad("Near", Vector3.Zero, Color.Green, size: 0.5f);
            var later = OverlayCamera(laterLayer);
            later.ClearFlags = CameraClearFlags.Nothing;
            // Behind the main camera's quad where they overlap, in front of its clear elsewhere.
            Quad("Far", new Vector3(0.25f, 0, 1), Color.Blue, size: 0.5f, layer: laterLayer);
        });
        var image = run.Frames(frames);
        image.AssertColor(160, 120, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(215, 120, Bytes(Color.Blue), tolerance: 2);
    }

    [RenderTheory]
    [InlineData(1)] // the first frames: the overlay is drawn straight
    [InlineData(5)] // then into its image, laid in
    [InlineData(8)] // later frames lay the kept image in without drawing
    [InlineData(40)] // one laid in for half a second goes in from its settled copy
    public void An_unchanged_overlay_laid_in_from_its_image_blends_as_if_drawn(int frames)
    {
        const int overlayLayer = 8;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            Quad("World", Vector3.Zero, Color.Green, size: 0.5f);
            OverlayCamera(overlayLayer);
            // Half-white glass over the middle, its right half under another glass, and a blue glow on the left.
            Quad("Glass", Vector3.Zero, new Color(1, 1, 1, 0.5f), size: 1f, layer: overlayLayer, blend: BlendMode.AlphaBlend);
            Quad("Second Glass", new Vector3(0.5f, 0, -1), new Color(0, 0, 0, 0.5f), size: 0.5f, layer: overlayLayer, blend: BlendMode.AlphaBlend);
            Quad("Glow", new Vector3(-0.75f, 0.75f, 0), new Color(0, 0, 1, 0.5f), size: 0.4f, layer: overlayLayer, blend: BlendMode.Additive);
        });
        var image = run.Frames(frames);
        image.AssertColor(160, 120, new Rl.Color(128, 255, 128, 255), tolerance: 3); // green under half white
        image.AssertColor(205, 120, new Rl.Color(128, 64, 64, 255), tolerance: 3);   // red under half white, then half black
        image.AssertColor(70, 30, new Rl.Color(255, 0, 128, 255), tolerance: 3);    // red plus half blue
        image.AssertColor(300, 230, Bytes(Backdrop), tolerance: 2);                  // nothing of the overlay there
        if (frames > 5)
            Assert.Equal(1, run.Renderer.DrawCalls); // the whole frame's image, laid in
    }

    [RenderFact]
    public void The_first_images_kept_take_textures_made_with_the_first_frame()
    {
        const int overlayLayer = 8;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            Quad("World", Vector3.Zero, Color.Green, size: 0.5f).gameObject.IsStatic = true;
            OverlayCamera(overlayLayer);
            Quad("Glass", Vector3.Zero, new Color(1, 1, 1, 0.5f), layer: overlayLayer, blend: BlendMode.AlphaBlend);
        });
        run.Frames(1);
        var made = run.Renderer.ImageTexturesMade;
        Assert.True(made > 0);
        // The camera's image, the overlay's and the whole frame's, settled into colour copies.
        run.Frames(SettleFrames);
        Assert.Equal(1, run.Renderer.DrawCalls);
        Assert.Equal(made, run.Renderer.ImageTexturesMade);
    }

    private const int SettleFrames = 45;

    [RenderFact]
    public void A_frame_kept_whole_shows_the_next_change_of_any_of_its_cameras()
    {
        Camera side = null!;
        MeshRenderer world = null!;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            world = Quad("World", Vector3.Zero, Color.Green, size: 0.5f);
            // A camera with nothing to draw over the left quarter: only its clear shows.
            side = new GameObject("Side").AddComponent<Camera>();
            side.Depth = 1;
            side.CullingMask = 1 << 9;
            side.BackgroundColor = Color.Blue;
            side.Rect = new Rect(0, 0, 0.25f, 1);
        });
        run.Frames(6);
        Assert.Equal(1, run.Renderer.DrawCalls);

        side.BackgroundColor = Color.White;
        var image = run.Frames(1);
        image.AssertColor(40, 120, Bytes(Color.White), tolerance: 2);
        image.AssertColor(160, 120, Bytes(Color.Green), tolerance: 2);
        run.Frames(40); // long enough for the frame's image to settle
        Assert.Equal(1, run.Renderer.DrawCalls);

        world.Color = Color.Black;
        image = run.Frames(1);
        image.AssertColor(160, 120, Bytes(Color.Black), tolerance: 2);
        image.AssertColor(40, 120, Bytes(Color.White), tolerance: 2);
        image = run.Frames(4);
        image.AssertColor(160, 120, Bytes(Color.Black), tolerance: 2);
        image.AssertColor(300, 120, Bytes(Backdrop), tolerance: 2);
    }

    [RenderFact]
    public void Transparent_surfaces_blend_over_opaque_ones_drawn_behind_them()
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            Quad("Glass", new Vector3(0, 0, -1), new Color(0, 0, 1, 0.5f), blend: BlendMode.AlphaBlend); // nearer, registered first
            Quad("Wall", Vector3.Zero, Color.White);
        });
        var image = run.Frames(3);
        image.AssertColor(160, 120, new Rl.Color(128, 128, 255, 255), tolerance: 3);
    }

    [RenderFact]
    public void Textures_and_vertex_colours_keep_their_orientation_and_colours()
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            // Texture rows run from the top: red and green on top, blue and white below.
            var texture = new Texture(2, 2, "Quarters") { Smooth = false };
            texture.SetPixel(0, 0, Color.Red);
            texture.SetPixel(1, 0, Color.Green);
            texture.SetPixel(0, 1, Color.Blue);
            texture.SetPixel(1, 1, Color.White);
            texture.Apply();
            var pictured = Quad("Picture", new Vector3(-0.5f, 0, 0), Color.White, size: 0.8f);
            pictured.Material!.Texture = texture;
            // Vertex colours multiply the material's: (0.5, 1, 1) times yellow is (0.5, 1, 0).
            var tinted = Quad("Tinted", new Vector3(0.5f, 0, 0), new Color(1, 1, 0), size: 0.8f);
            tinted.Mesh!.Colors = Enumerable.Repeat(new Color(0.5f, 1, 1), tinted.Mesh.VertexCount).ToArray();
        });
        var image = run.Frames(3);
        // 120 pixels per unit: the picture spans x 52..148 and y 72..168 of the 320 x 240 window.
        image.AssertColor(70, 90, Bytes(Color.Red), tolerance: 2);
        image.AssertColor(130, 90, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(70, 150, Bytes(Color.Blue), tolerance: 2);
        image.AssertColor(130, 150, Bytes(Color.White), tolerance: 2);
        image.AssertColor(220, 120, new Rl.Color(128, 255, 0, 255), tolerance: 2);
    }

    private sealed class CollectingLog : ILogSink
    {
        public List<string> Errors { get; } = [];

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level >= LogLevel.Error)
                lock (Errors)
                    Errors.Add(message);
        }
    }

    [RenderTheory]
    [InlineData(false)]
    [InlineData(true)] // merged with the static geometry
    public void A_mesh_with_an_index_past_its_vertices_is_logged_and_skipped_while_the_rest_draws(bool isStatic)
    {
        var log = new CollectingLog();
        using var run = new WindowRun(fixture.Display, _ =>
        {
            MainCamera();
            var broken = Quad("Broken", new Vector3(-0.5f, 0, 0), Color.Blue, size: 0.6f);
            broken.Mesh!.Indices = [0, 1, 7];
            broken.gameObject.IsStatic = isStatic;
            Quad("Sound", new Vector3(0.5f, 0, 0), Color.Green, size: 0.6f).gameObject.IsStatic = isStatic;
        });
        run.Host.Engine.Log = log;
        var image = run.Frames(3);
        image.AssertColor(220, 120, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(100, 120, Bytes(Backdrop), tolerance: 2);
        Assert.Contains(log.Errors, e => e.Contains("index 7 beyond its 4 vertices"));
    }

    [RenderFact]
    public void A_projection_override_is_used_as_given()
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            var camera = MainCamera();
            var shift = Matrix4x4.Identity;
            shift.M41 = 0.5f; // a quarter of the viewport to the right
            camera.ProjectionMatrix = camera.CalculateProjection() * shift;
            Quad("Quad", Vector3.Zero, Color.Green, size: 0.4f);
        });
        var image = run.Frames(3);
        image.AssertColor(240, 120, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(160, 120, Bytes(Backdrop), tolerance: 2);
    }

    [RenderFact]
    public void Static_meshes_merge_into_one_draw_and_merge_again_only_when_one_moves()
    {
        var crowd = new List<GameObject>();
        using var run = new WindowRun(fixture.Display, _ =>
        {
            var camera = MainCamera();
            camera.OrthographicSize = 12;
            var mesh = MeshBuilder.Box(new Vector3(0.5f));
            var material = new Material("Crowd") { Color = Color.Green, Lit = false };
            for (var i = 0; i < 300; i++)
            {
                var item = new GameObject($"Crowd {i}") { IsStatic = true };
                item.transform.Position = new Vector3(i % 20 - 10, i / 20 - 8, 0);
                var renderer = item.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                crowd.Add(item);
            }
        });
        // Straight, then through the camera's image, then through the whole frame's: one draw.
        run.Frames(4);
        Assert.Equal(1, run.Renderer.DrawCalls);
        var merges = run.Renderer.BatchMerges;
        run.Frames(5);
        Assert.Equal(merges, run.Renderer.BatchMerges);

        crowd[0].transform.Position = new Vector3(0, 9, 0);
        var image = run.Frames(1);
        Assert.Equal(merges + 1, run.Renderer.BatchMerges);
        // The moved box shows at its new place: 9 of 12 units above the centre.
        image.AssertColor(160, 120 - 9 * 120 / 12, Bytes(Color.Green), tolerance: 2);
        // Once nothing changes any more, the frame's image is laid in: one draw again.
        run.Frames(4);
        Assert.Equal(merges + 1, run.Renderer.BatchMerges);
        Assert.Equal(1, run.Renderer.DrawCalls);
    }

    [RenderFact]
    public void Lit_and_unlit_static_meshes_merge_into_one_draw_and_only_the_lit_take_the_light()
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            Tolvane.Engine.Engine.Require().RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            // Straight into the screen, full on the quads: lit white is ambient plus half, 0.7.
            new GameObject("Light").AddComponent<Light>().Intensity = 0.5f;
            MainCamera();
            var lit = Quad("Lit", new Vector3(-0.5f, 0, 0), Color.White, size: 0.8f);
            lit.Material = new Material("Lit") { Color = Color.White, Lit = true };
            lit.gameObject.IsStatic = true;
            Quad("Unlit", new Vector3(0.5f, 0, 0), Color.White, size: 0.8f).gameObject.IsStatic = true;
        });
        var image = run.Frames(1);
        Assert.Equal(1, run.Renderer.DrawCalls);
        image.AssertColor(100, 120, new Rl.Color(178, 178, 178, 255), tolerance: 3);
        image.AssertColor(220, 120, Bytes(Color.White), tolerance: 2);
    }

    [RenderTheory]
    [InlineData(0f, 1f, 1)] // sees the group here only
    [InlineData(10f, 1f, 1)] // the group aside only
    [InlineData(5f, 8f, 2)] // both
    public void A_static_group_wholly_out_of_sight_is_not_drawn(float cameraX, float size, int draws)
    {
        using var run = new WindowRun(fixture.Display, _ =>
        {
            var camera = MainCamera();
            camera.transform.Position = new Vector3(cameraX, 0, -5);
            camera.OrthographicSize = size;
            Quad("Here", Vector3.Zero, Color.Green).gameObject.IsStatic = true;
            var aside = Quad("Aside", new Vector3(10, 0, 0), Color.Blue);
            aside.gameObject.IsStatic = true;
            aside.BatchGroup = 1;
        });
        // The first frame draws the statics straight, one draw per group in sight.
        var image = run.Frames(1);
        Assert.Equal(draws, run.Renderer.DrawCalls);
        var pixelsPerUnit = 120 / size;
        foreach (var (x, colour) in (ReadOnlySpan<(float, Color)>)[(0, Color.Green), (10, Color.Blue)])
        {
            var pixel = 160 + (x - cameraX) * pixelsPerUnit;
            if (pixel is > 0 and < 320)
                image.AssertColor((int)pixel, 120, Bytes(colour), tolerance: 2);
        }
    }

    [RenderTheory]
    [InlineData(1)] // the first frame after the move draws the statics straight into the frame
    [InlineData(4)] // later frames copy them from the camera's cache again
    [InlineData(40)] // and from its settled copy, depth and all
    public void Cached_statics_hide_what_stands_behind_them_and_follow_the_camera(int framesAfterMove)
    {
        Camera camera = null!;
        using var run = new WindowRun(fixture.Display, _ =>
        {
            camera = MainCamera();
            Quad("Wall", Vector3.Zero, Color.Green).gameObject.IsStatic = true;
            Quad("Behind", new Vector3(0, 0, 1), Color.Blue, size: 1.6f);
            Quad("Before", new Vector3(0, 0, -1), Color.White, size: 0.4f);
        });
        // 120 pixels per unit: the wall spans x 100..220, the quad behind it 64..256, the one before it 136..184.
        var image = run.Frames(6);
        image.AssertColor(160, 120, Bytes(Color.White), tolerance: 2);
        image.AssertColor(110, 120, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(80, 120, Bytes(Color.Blue), tolerance: 2);
        image.AssertColor(20, 120, Bytes(Backdrop), tolerance: 2);

        camera.transform.Position += new Vector3(0.5f, 0, 0); // everything 60 pixels to the left
        image = run.Frames(framesAfterMove);
        image.AssertColor(100, 120, Bytes(Color.White), tolerance: 2);
        image.AssertColor(50, 120, Bytes(Color.Green), tolerance: 2);
        image.AssertColor(170, 120, Bytes(Color.Blue), tolerance: 2);
        image.AssertColor(220, 120, Bytes(Backdrop), tolerance: 2);
    }
}
