/*
 * Checks which UI item and camera a hit test reports for a point on the screen. Make builds a
 * fixture with either an orthographic or a perspective UI camera, and Unit gives a length that
 * suits that camera's scale, so one theory body can run against both. The tests place items
 * through the fixture, turn an item or world position into a screen point with ScreenOf, and pass
 * that point to HitTest. The last two tests use the orthographic camera alone, with sizes and
 * screen positions written out as numbers.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class HitTestingTests
{
    /// <summary>
    /// True picks the orthographic camera and false the perspective one. Both Make and Unit must be
    /// given the same value, or the lengths will not fit the scene.
    /// </summary>
    public static TheoryData<bool> Cameras => new() { true, false };

    private static UiFixture Make(bool orthographic) => orthographic ? UiFixture.Orthographic() : UiFixture.Perspective();

    // The UI camera's units are points; the perspective scene's are metres on a panel at the origin.
    private static float Unit(bool orthographic) => orthographic ? 100 : 0.5f;

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_pointer_hits_the_item_under_it_and_misses_beside_it(bool orthographic)
    {
        var ui = Make(orthographic);
        float u = Unit(orthographic);
        // With the orthographic unit of 100 the item is 100 by 50, centred at x = 100. It sits off
        // the origin, so a hit test that ignored the item's position would fail.
        var item = ui.Item("Button", new Vector3(u, 0, 0), new Vector2(u, u / 2));

        Assert.Same(item, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item)).Item));
        // Half the size is 0.5u by 0.25u, so (0.49u, 0.24u) is just inside the corner. The two
        // misses below go just past one edge at a time: 0.52u sideways, then 0.27u upwards.
        Assert.Same(item, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item, new Vector2(u * 0.49f, u * 0.24f))).Item));
        Assert.Null(ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item, new Vector2(u * 0.52f, 0))).Item));
        Assert.Null(ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item, new Vector2(0, u * 0.27f))).Item));
        Assert.Same(ui.Camera, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item)).Camera));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_tilted_item_is_hit_where_the_camera_sees_it(bool orthographic)
    {
        var ui = Make(orthographic);
        float u = Unit(orthographic);
        // Turned 60 degrees about y: seen from the front it is half as wide.
        var item = ui.Item("Tilted", Vector3.Zero, new Vector2(2 * u, u), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3));
        // The offset runs along the tilted item, whose half width is u. At u = 100, 90 points
        // along it appears only 45 points from the centre, since cos 60° is 0.5.
        Assert.Same(item, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(item, new Vector2(0.9f * u, 0))).Item));
        // This is a world position, not an offset on the item. At u = 100 it lies 60 points out,
        // past the 50 where the orthographic camera sees the tilted edge, though an untilted item
        // would reach 100.
        var beyond = ui.ScreenOf(new Vector3(0.6f * u, 0, 0));
        Assert.Null(ui.In(() => ui.Ui.HitTest(beyond).Item));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_nearer_item_is_on_top_and_a_higher_order_beats_nearness(bool orthographic)
    {
        var ui = Make(orthographic);
        float u = Unit(orthographic);
        var back = ui.Item("Back", new Vector3(0, 0, 0), new Vector2(u, u));
        // The smaller z is nearer to the camera. The two items share x, y and size, so only depth
        // can decide the first hit.
        var front = ui.Item("Front", new Vector3(0, 0, -0.1f * u), new Vector2(u, u));
        var point = ui.ScreenOf(back);
        Assert.Same(front, ui.In(() => ui.Ui.HitTest(point).Item));

        // Order is compared before distance, so raising it on the farther item is enough to
        // reverse the result at the same point.
        back.Order = 1;
        Assert.Same(back, ui.In(() => ui.Ui.HitTest(point).Item));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_child_in_the_same_plane_as_its_parent_is_on_top(bool orthographic)
    {
        var ui = Make(orthographic);
        float u = Unit(orthographic);
        var panel = ui.Item("Panel", Vector3.Zero, new Vector2(3 * u, 3 * u));
        // The button covers x from 0 to u and shares the panel's plane, so distance cannot
        // separate them and the hierarchy must. The point (-u, u) used last is on the panel but
        // clear of the button.
        var button = ui.Item("Button", new Vector3(u / 2, 0, 0), new Vector2(u, u / 2), parent: panel.transform);
        Assert.Same(button, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(button)).Item));
        Assert.Same(panel, ui.In(() => ui.Ui.HitTest(ui.ScreenOf(panel, new Vector2(-u, u))).Item));
    }

    [Fact]
    public void Inactive_disabled_and_unseen_items_are_not_hit_and_what_is_behind_them_is()
    {
        var ui = UiFixture.Orthographic();
        var behind = ui.Item("Behind", new Vector3(0, 0, 10), new Vector2(200, 200));
        var cover = ui.Item("Cover", Vector3.Zero, new Vector2(200, 200));
        // Both items are centred on the same x and y, so this one point serves for each step
        // below. Each way of hiding the cover is undone before the next is tried, otherwise a
        // later step would pass because of an earlier one.
        var point = ui.ScreenOf(behind);
        Assert.Same(cover, ui.In(() => ui.Ui.HitTest(point).Item));

        ui.In(() => cover.gameObject.SetActive(false));
        Assert.Same(behind, ui.In(() => ui.Ui.HitTest(point).Item));

        ui.In(() => cover.gameObject.SetActive(true));
        cover.Enabled = false;
        Assert.Same(behind, ui.In(() => ui.Ui.HitTest(point).Item));

        cover.Enabled = true;
        // The cover stays active and enabled here. Moving it to layer 0 alone takes it out of what
        // the UI camera can hit.
        ui.In(() => cover.gameObject.Layer = 0);
        Assert.Same(behind, ui.In(() => ui.Ui.HitTest(point).Item));

        // An inactive parent hides its children from the pointer too.
        var parent = ui.Item("Parent", new Vector3(0, 300, 0), new Vector2(10, 10));
        var child = ui.Item("Child", Vector3.Zero, new Vector2(100, 100), parent: parent.transform);
        // Taken while the child is still active. The point is around y = 300, well above the other
        // two items, which end at y = 100, so a null result can't be confused with a hit on them.
        var childPoint = ui.ScreenOf(child);
        ui.In(() => parent.gameObject.SetActive(false));
        Assert.Null(ui.In(() => ui.Ui.HitTest(childPoint).Item));
    }

    [Fact]
    public void The_camera_drawn_last_wins_and_a_camera_only_hits_inside_its_viewport()
    {
        var ui = UiFixture.Orthographic();
        // Centred in the 540 by 960 window, this item spans screen y from 180 to 780, so both
        // points tested below fall on it. Only the overlay camera can change the answer.
        var under = ui.Item("Under", Vector3.Zero, new Vector2(200, 600));
        var overlay = ui.In(() =>
        {
            // Standing at x = 5000 with its own layer, the overlay camera looks at a different
            // part of the world from the main UI camera. Its depth of 20 puts it last in drawing
            // order.
            var cam = UiCamera.Create("Overlay Camera", 6, depth: 20, position: new Vector3(5000, 0, -500));
            // The overlay camera covers the top half of the window only.
            cam.Camera.Rect = new Rect(0, 0.5f, 1, 0.5f);
            return cam;
        });
        var top = ui.In(() =>
        {
            var go = new GameObject("Top") { Layer = 6 };
            go.transform.Position = new Vector3(5000, 0, 0);
            var c = go.AddComponent<Clickable>();
            // Far larger than the overlay's view, so a hit test that ignored the viewport would
            // find it at the lower point too.
            c.Size = new Vector2(4000, 4000);
            return c;
        });
        ui.Host.RunFrames(1);

        // Height 700 is in the top half, which starts at 480, so the overlay wins there. Height
        // 300 is below it and falls through to the item under the main camera.
        var aboveHit = ui.In(() => ui.Ui.HitTest(new Vector2(270, 700)));
        Assert.Same(top, aboveHit.Item);
        Assert.Same(overlay.Camera, aboveHit.Camera);
        Assert.Same(under, ui.In(() => ui.Ui.HitTest(new Vector2(270, 300)).Item));
    }
}
