/*
 * Checks how cameras turn world points into screen points and back, cast rays, and choose what to
 * draw and in which order. The conversion tests compare return values, mostly on the camera from
 * Build. The drawing tests set a RecordingBackend as the engine's render backend, run a frame and
 * compare the names it noted for each camera. Objects are made inside host.In, and Seen stays
 * empty until a frame has run.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// The window size is set and a frame run first, so that the engine has taken in 540 by 960
    /// before a conversion needs it. The camera is turned on all three axes, so a conversion that
    /// ignored its rotation would fail the centre test.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Build(bool orthographic, Rect? viewport = null)
    {
        var host = new HeadlessHost();
        host.Input.Resize(540, 960);
        host.RunFrames(1);
        var camera = host.In(() =>
        {
            var go = new GameObject("Camera") { Tag = "MainCamera" };
            go.transform.Position = new Vector3(0.5f, 1.2f, -3f);
            go.transform.EulerAngles = new Vector3(10, -5, 2);
            var c = go.AddComponent<Camera>();
            c.Orthographic = orthographic;
            c.Rect = viewport ?? Rect.Unit;
            return c;
        });
        return (host, camera);
    }

    /// <summary>
    /// The camera stands at z = -3 and looks roughly along +z, so these points, with z from 0 to
    /// 10, lie in front of it.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, 0 },
        { false, 0.3f, 1.7f, 2.5f },
        { false, -1, 0.4f, 10 },
        { true, 0, 0, 0 },
        { true, 1.1f, -0.6f, 4 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_returns_the_same_point(bool orthographic, float x, float y, float z)
    {
        // With a viewport smaller than the window, the conversions must apply its offset and size
        // in both directions.
        var (_, camera) = Build(orthographic, new Rect(0.1f, 0.2f, 0.5f, 0.6f));
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);
        // Screen Z carries the depth; without it a pixel would stand for a whole line of world
        // points.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
        Assert.Equal(viewport.Z, screen.Z, 4);
    }

    [Fact]
    public void The_centre_of_the_view_is_the_middle_of_the_viewport_and_depth_is_forward_distance()
    {
        var (host, camera) = Build(false);
        var ahead = camera.transform.Position + camera.transform.Forward * 7;
        var v = camera.WorldToViewportPoint(ahead);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
        Assert.Equal(7, v.Z, 3);
        var screen = camera.WorldToScreenPoint(ahead);
        // The viewport fills the 540 by 960 window, so its middle is 270, 480.
        Assert.Equal(270, screen.X, 2);
        Assert.Equal(480, screen.Y, 2);
        Assert.Same(camera, host.In(() => Camera.Main));
    }

    [Fact]
    public void Screen_point_ray_passes_through_the_world_point_shown_there()
    {
        var (_, camera) = Build(false);
        var target = new Vector3(0.8f, 0.3f, 4f);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // The dot product gives the distance along the ray to the point nearest the target. That
        // holds only for a direction of length 1, which the last line checks.
        var closest = ray.GetPoint(Vector3.Dot(toTarget, ray.Direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.Equal(1, ray.Direction.Length(), 4);
    }

    [Fact]
    public void A_projection_override_is_used_by_conversions_until_reset()
    {
        var (_, camera) = Build(false);
        var point = new Vector3(0.4f, 0.9f, 3f);
        var normal = camera.WorldToScreenPoint(point);

        // Shift the picture right by a quarter of the viewport (an off-centre projection).
        var shifted = camera.CalculateProjection() * Matrix4x4.CreateTranslation(0.5f, 0, 0) ;
        // Multiplied on the right, the translation acts after the projection and adds 0.5 * w to
        // clip x. After the divide that is 0.5 of a range 2 wide, a quarter of the width: 540 *
        // 0.25 = 135 pixels.
        camera.ProjectionMatrix = shifted;
        Assert.True(camera.HasProjectionOverride);
        Assert.Equal(shifted, camera.ProjectionMatrix);
        var moved = camera.WorldToScreenPoint(point);
        Assert.Equal(normal.X + 540 * 0.25f, moved.X, 1);
        // The way back must use the override as well, or the point would come back shifted.
        Assert.True(Vector3.Distance(point, camera.ScreenToWorldPoint(moved)) < 1e-3f);

        camera.ResetProjectionMatrix();
        Assert.False(camera.HasProjectionOverride);
        Assert.Equal(normal, camera.WorldToScreenPoint(point));
    }

    /// <summary>
    /// Half the button's size is 1 by 0.5, so 0.95 and 0.45 lie just inside its edges and 1.05 and
    /// 0.55 just outside.
    /// </summary>
    [Theory]
    // offset from the button's centre in its own plane (x along its width of 2, y along its height of 1)
    [InlineData(0f, 0f, true)]
    [InlineData(0.95f, 0.45f, true)]
    [InlineData(1.05f, 0f, false)]
    [InlineData(0f, -0.55f, false)]
    public void A_ray_through_the_screen_hits_a_turned_button_exactly_on_its_rectangle(float dx, float dy, bool hits)
    {
        var host = new HeadlessHost();
        host.RunFrames(1);
        var (camera, button) = host.In(() =>
        {
            var c = new GameObject("UICamera").AddComponent<Camera>();
            c.transform.Position = new Vector3(0, 0, -10);
            var b = new GameObject("Button").AddComponent<SpriteRenderer>();
            b.Sprite = new Sprite(Texture.Solid(4, 2, Color.White), new Rect(0, 0, 4, 2), new Vector2(2, 1));
            b.transform.Position = new Vector3(1, 2, 0);
            b.transform.EulerAngles = new Vector3(0, 30, 0);
            return (c, b);
        });
        // TransformPoint carries the offset through the 30 degree turn, so the target stays in the
        // button's plane and the ray through its pixel must cross the plane right there.
        var target = button.transform.TransformPoint(new Vector3(dx, dy, 0));
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(hits, button.Raycast(ray, out float distance));
        if (hits)
            Assert.Equal(Vector3.Distance(ray.Origin, target), distance, 2);
    }

    [Fact]
    public void Cameras_see_only_their_layers_and_draw_in_depth_order()
    {
        // The name must be defined before GetMask and LayerName use it below.
        LayerMask.Define(8, "Board");
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Engine.RenderBackend = backend;
        host.In(() =>
        {
            var ui = new GameObject("UICamera").AddComponent<Camera>();
            // This camera is created first but drawn second, because the higher Depth decides and
            // not the order of creation.
            ui.Depth = 5;
            ui.CullingMask = LayerMask.GetMask("UI");
            var main = new GameObject("MainCamera").AddComponent<Camera>();
            main.CullingMask = LayerMask.GetMask("Default", "Board");
            new GameObject("Board") { LayerName = "Board" }.AddComponent<MeshRenderer>().transform.Position = new Vector3(0, 0, 5);
            new GameObject("Button") { LayerName = "UI" }.AddComponent<SpriteRenderer>().transform.Position = new Vector3(0, 0, 5);
        });
        host.RunFrames(1);
        Assert.Equal(["MainCamera: Board", "UICamera: Button"], backend.Seen);

        // What a camera sees follows an object moved to another layer, a new renderer and a new mask.
        host.In(() => GameObject.Find("Button")!.LayerName = "Board");
        // Seen grows from frame to frame, so it is emptied before each new check.
        backend.Seen.Clear();
        host.RunFrames(1);
        // A camera with nothing to draw still gets its DrawCamera call, hence the entry without
        // names.
        Assert.Equal(["MainCamera: Board,Button", "UICamera: "], backend.Seen);
        host.In(() => new GameObject("Label") { LayerName = "UI" }.AddComponent<SpriteRenderer>().transform.Position = new Vector3(0, 0, 5));
        backend.Seen.Clear();
        host.RunFrames(1);
        Assert.Equal(["MainCamera: Board,Button", "UICamera: Label"], backend.Seen);
        host.In(() => GameObject.Find("UICamera")!.GetComponent<Camera>()!.CullingMask = LayerMask.GetMask("UI", "Board"));
        backend.Seen.Clear();
        host.RunFrames(1);
        Assert.Equal(["MainCamera: Board,Button", "UICamera: Board,Button,Label"], backend.Seen);
    }

    /// <summary>
    /// The first case leaves out the items whose sorting order is not 0. In the second, backdrop
    /// glass (-1) comes first although it is transparent, and overlay (1) last although it is
    /// opaque and the farthest, since sorting order outranks the other rules. Within order 0 the
    /// opaque items keep their order of creation and the glass goes by depth: 30, 15, 5.
    /// </summary>
    [Theory]
    [InlineData(false, "opaque far,opaque near,glass far,glass mid,glass near")]
    [InlineData(true, "backdrop glass,opaque far,opaque near,glass far,glass mid,glass near,overlay")]
    public void Renderers_draw_by_sorting_order_then_opaque_in_order_then_transparent_far_to_near(bool otherSortingOrders, string expected)
    {
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Engine.RenderBackend = backend;
        host.In(() =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            var items = new (string Name, float Depth, bool Transparent, int SortingOrder)[]
            {
                ("overlay", 40, false, 1),
                ("opaque far", 30, false, 0),
                ("glass near", 5, true, 0),
                ("opaque near", 5, false, 0),
                ("backdrop glass", 2, true, -1),
                ("glass far", 30, true, 0),
                ("glass mid", 15, true, 0),
            };
            foreach (var (name, depth, transparent, sortingOrder) in items)
            {
                if (sortingOrder != 0 && !otherSortingOrders)
                    continue;
                var renderer = new GameObject(name).AddComponent<MeshRenderer>();
                renderer.Mesh = MeshBuilder.Box(Vector3.One);
                renderer.transform.Position = new Vector3(0, 0, depth);
                renderer.SortingOrder = sortingOrder;
                // The alpha of 0.5 is what puts an item among the transparent ones.
                renderer.Color = new Color(1, 1, 1, transparent ? 0.5f : 1);
            }
        });
        host.RunFrames(1);
        Assert.Equal(["Camera: " + expected], backend.Seen);
    }

    /// <summary>
    /// Both projections must give the same list. A moving item is dropped when its whole box is
    /// outside: "near" spans z -0.3 to 0.7, short of the near plane at 1, and goes, while "across
    /// the far plane" spans 38 to 42 around the plane at 40 and stays. Static items are drawn even
    /// when they lie outside.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_items_wholly_outside_the_view_are_not_drawn(bool orthographic)
    {
        var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Engine.RenderBackend = backend;
        host.In(() =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 5;
            camera.FieldOfView = 60;
            camera.NearClipPlane = 1;
            camera.FarClipPlane = 40;
            // At depth 20 a 60 degree view is about 11.5 units high; the orthographic one is 5.
            var items = new (string Name, Vector3 At, Vector3 Size, bool IsStatic)[]
            {
                ("behind", new(0, 0, -5), Vector3.One, false),
                ("near", new(0, 0, 0.2f), Vector3.One, false),
                ("inside", new(0, 0, 20), Vector3.One, false),
                ("far", new(0, 0, 45), Vector3.One, false),
                ("static far", new(0, 0, 45), Vector3.One, true),
                ("across the far plane", new(0, 0, 40), new(1, 1, 4), false),
                ("far left", new(-200, 0, 20), Vector3.One, false),
                ("far above", new(0, 200, 20), Vector3.One, false),
                ("static far right", new(200, 0, 20), Vector3.One, true),
                ("across the top edge", new(0, 5, 20), new(1, 2, 1), false),
                ("wide across the view", new(0, 30, 20), new(1, 61, 1), false),
            };
            // At depth 20 the top edge lies 20 * tan 30 = 11.5 above the axis in perspective and 5
            // above it in the orthographic view. "across the top edge" covers y 4 to 6 and so
            // straddles the second; "wide across the view" covers -0.5 to 60.5, with its centre
            // outside both.
            foreach (var (name, at, size, isStatic) in items)
            {
                var item = new GameObject(name) { IsStatic = isStatic };
                item.transform.Position = at;
                item.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(size);
            }
        });
        host.RunFrames(1);
        Assert.Equal(["Camera: inside,static far,across the far plane,static far right,across the top edge,wide across the view"], backend.Seen);
    }

    /// <summary>
    /// Notes one entry per camera, such as "MainCamera: Board,Button", in the order in which the
    /// engine calls DrawCamera.
    /// </summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public List<string> Seen { get; } = [];

        public void BeginFrame(RenderFrame frame) { }

        public void DrawCamera(CameraView view)
        {
            var names = Enumerable.Range(0, view.Count).Select(i => view[i].Name);
            Seen.Add($"{view.Camera.Name}: {string.Join(",", names)}");
        }

        public void EndFrame() { }
    }
}
