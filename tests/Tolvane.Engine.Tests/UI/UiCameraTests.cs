/*
 * Checks how a UI camera fits its 540 x 960 reference into windows of other shapes, and how hit
 * testing follows what is drawn. Each test builds a UiFixture, places objects through its In
 * helper, runs frames so that cameras and anchors take up the new state, and then compares
 * positions and HitTest results. Hits are asked for in window pixels, which ScreenOf derives from
 * world positions.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UiCameraTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, so the whole reference stays
    /// visible and the other axis shows more. For 960 x 540 that is min(1.78, 0.5625) = 0.5625,
    /// which leaves 960 / 0.5625 = 1706.67 points across.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window, pixels per point, visible width and height in points
        { 540, 960, 1, 540, 960 },
        { 1080, 1920, 2, 540, 960 },
        { 960, 540, 0.5625f, 1706.67f, 960 },
        { 540, 1200, 1, 540, 1200 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reference_screen_fits_any_window_and_items_are_hit_where_they_are_drawn(int width, int height, float scale, float visibleWidth, float visibleHeight)
    {
        var ui = UiFixture.Orthographic();
        var button = ui.Item("Button", new Vector3(200, -400, 0), new Vector2(80, 60));
        var (camera, corner) = ui.In(() =>
        {
            var c = ui.Camera.GetComponent<UiCamera>()!;
            var pin = new GameObject("Pause") { Layer = UiFixture.Layer }.AddComponent<UiAnchor>();
            pin.Camera = c;
            pin.Anchor = new Vector2(1, 1);
            pin.Offset = new Vector2(-40, -40);
            return (c, pin);
        });
        ui.Input.Resize(width, height);
        ui.Host.RunFrames(2);

        Assert.Equal(scale, camera.PixelsPerUnit, 3);
        var e = camera.Extents;
        Assert.Equal(visibleWidth, e.Width, 1);
        Assert.Equal(visibleHeight, e.Height, 1);
        // The pinned item stays 40 points from the top-right corner.
        Near(new Vector2(e.XMax - 40, e.YMax - 40), new Vector2(corner.transform.Position.X, corner.transform.Position.Y));

        // Window y runs upwards like world y, so an item at y -400 lies below the middle. At 1080
        // x 1920 and scale 2 the centre is (540 + 400, 960 - 800) = (940, 160).
        var centre = new Vector2(width / 2f + 200 * scale, height / 2f - 400 * scale);
        Near(centre, ui.ScreenOf(button));
        // The button is 80 points wide, so its edge is 40 from the centre: 39 must hit and 42 must
        // miss.
        Assert.Same(button, ui.In(() => ui.Ui.HitTest(centre + new Vector2(39 * scale, 0)).Item));
        Assert.Null(ui.In(() => ui.Ui.HitTest(centre + new Vector2(42 * scale, 0)).Item));
    }

    [Fact]
    public void A_clipped_layer_is_hit_only_inside_its_rectangle_and_above_the_ui_under_it()
    {
        var ui = UiFixture.Orthographic();
        const int clipped = 20;
        var (area, inside, outside) = ui.In(() =>
        {
            var list = new GameObject("List");
            list.transform.Position = new Vector3(0, -200, 0);
            var clip = new GameObject("List Camera").AddComponent<ClipView>();
            clip.Source = ui.Camera.GetComponent<UiCamera>();
            clip.Area = list.transform;
            clip.Size = new Vector2(300, 100);
            clip.Layer = clipped;
            Clickable Row(string name, float y)
            {
                var go = new GameObject(name) { Layer = clipped };
                go.transform.SetParent(list.transform, false);
                go.transform.LocalPosition = new Vector3(0, y, 0);
                var c = go.AddComponent<Clickable>();
                c.Size = new Vector2(280, 40);
                return c;
            }
            // The rectangle reaches 50 points above and below the list. The first row covers 0 to
            // 40 and lies within it; the second covers -100 to -60 and lies wholly beneath it.
            return (clip, Row("Inside", 20), Row("Outside", -80));
        });
        // Spans y -400 to 0 and so lies under both rows: a wrong layer order or a missing clip
        // shows up as the wrong item.
        var behind = ui.Item("Behind", new Vector3(0, -200, 5), new Vector2(500, 400));
        ui.Host.RunFrames(1);

        var viewport = area.Camera.PixelRect;
        // The list's centre falls on pixel (270, 480 - 200) = (270, 280); taking off half of 300 x
        // 100 gives the corner (120, 230).
        Near(new Vector2(120, 230), new Vector2(viewport.X, viewport.Y));
        Near(new Vector2(300, 100), new Vector2(viewport.Width, viewport.Height));
        Assert.Same(inside, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(inside)).Item));
        // A row scrolled below the rectangle is neither drawn nor hit there; the UI behind it is.
        Assert.Same(behind, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(outside)).Item));

        // Moved off the window, the clip camera stops drawing.
        ui.In(() => area.Area!.Position = new Vector3(0, -2000, 0));
        ui.Host.RunFrames(1);
        Assert.False(area.Camera.Enabled);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
