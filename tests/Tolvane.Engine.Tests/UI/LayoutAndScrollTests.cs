/*
 * Checks how a vertical layout places its items and how a scroll area answers to dragging. The
 * layout test adds, removes and reorders items, comparing positions and bounds with sums worked
 * out by hand. The scroll tests share MakeScroller, which builds a list with its content and
 * pull-to-refresh object, and Drag, which presses at the centre of the window, moves over some
 * frames and may release. After a release they run the host for a while, so that coasting and
 * springing back can finish before the resting offset is read.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class LayoutAndScrollTests
{
    [Fact]
    public void Layout_stacks_fixed_size_items_and_its_bounds_follow_adds_removes_and_moves()
    {
        var ui = UiFixture.Orthographic();
        var (layout, a, b, c) = ui.In(() =>
        {
            var l = new GameObject("Layout").AddComponent<VerticalLayout>();
            l.Spacing = 10;
            l.Padding = 5;
            l.Width = 300;
            return (l, new GameObject("A").transform, new GameObject("B").transform, new GameObject("C").transform);
        });
        // With no items the height is 0, so the padding counts only once there is something to
        // pad. The two vectors are the lowest and highest corners.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(300, 0, 0)), layout.Bounds);

        ui.In(() =>
        {
            layout.Add(a, 100);
            layout.Add(b, 50);
            layout.Add(c, 20);
        });
        Assert.Equal(5 + 100 + 10 + 50 + 10 + 20 + 5, layout.Height);
        // The layout hangs down from its origin: the top stays at y = 0 and the bottom moves to
        // minus the height.
        Assert.Equal(new Bounds(new Vector3(0, -200, 0), new Vector3(300, 0, 0)), layout.Bounds);
        // Positions are item centres. A is at -(5 + 50) = -55, B at -(5 + 100 + 10 + 25) = -140
        // and C at -(5 + 100 + 10 + 50 + 10 + 10) = -185.
        Assert.Equal([-55f, -140f, -185f], new[] { a, b, c }.Select(t => t.LocalPosition.Y));
        Assert.Same(layout.transform, b.Parent);

        ui.In(() => layout.Remove(b));
        Assert.Equal(5 + 100 + 10 + 20 + 5, layout.Height);
        // C moves up by B's 50 points and one spacing of 10, from -185 to -125.
        Assert.Equal(-125f, c.LocalPosition.Y);

        ui.In(() => layout.Move(c, 0));
        Assert.Equal([c, a], layout.Items);
        // C is now first, at -(5 + 10) = -15, and A follows at -(5 + 20 + 10 + 50) = -85. The
        // sizes given to Add travel with the items.
        Assert.Equal(-15f, c.LocalPosition.Y);
        Assert.Equal(-85f, a.LocalPosition.Y);

        // Adding an item that is already there moves it rather than listing it twice.
        ui.In(() => layout.Add(c, 20));
        Assert.Equal([a, c], layout.Items);
        // B was removed earlier, so removing it again returns false and leaves the list as it is.
        Assert.False(ui.In(() => layout.Remove(b)));
        ui.In(() => layout.Remove(a));
        ui.In(() => layout.Remove(c));
        Assert.Equal(0, layout.Height);
    }

    /// <summary>
    /// Refreshes is a function rather than a number because the count goes on changing after the
    /// record is made.
    /// </summary>
    private sealed record Scroller(UiFixture Ui, ScrollArea Area, Transform Content, GameObject Pull, Func<int> Refreshes);

    // A 400-point window on 1000 points of rows, centred on the screen.
    private static Scroller MakeScroller(float contentLength = 1000)
    {
        var ui = UiFixture.Orthographic();
        var parts = ui.In(() =>
        {
            var go = new GameObject("List") { Layer = UiFixture.Layer };
            var content = new GameObject("Content") { Layer = UiFixture.Layer };
            content.transform.SetParent(go.transform, false);
            var pull = new GameObject("Pull to refresh");
            pull.transform.SetParent(go.transform, false);
            var area = go.AddComponent<ScrollArea>();
            area.Width = 300;
            area.VisibleLength = 400;
            area.ContentLength = contentLength;
            area.Content = content.transform;
            area.PullToRefresh = pull;
            return (area, content.transform, pull);
        });
        int refreshes = 0;
        // The listener and the function returned below capture the same local, so a test reads the
        // current count whenever it calls Refreshes.
        parts.area.RefreshRequested.AddListener(() => refreshes++);
        ui.Host.RunFrames(1);
        return new Scroller(ui, parts.area, parts.Item2, parts.pull, () => refreshes);
    }

    // Screen y grows upwards like the UI's, one pixel per point in a 540 x 960 window.
    private static void Drag(Scroller s, float dy, int frames = 6, bool release = true)
    {
        var start = new Vector2(270, 480);
        s.Ui.Press(start);
        s.Ui.MoveTo(start + new Vector2(0, dy), frames);
        // With release false the pointer stays down, which lets a test read the offset under the
        // finger before coasting or springing back begins. The caller then releases by itself.
        if (release)
            s.Ui.Release();
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_value_goes_from_zero_at_the_top_to_one_at_the_end()
    {
        var s = MakeScroller();
        Assert.Equal(0, s.Area.Value);
        // The content's y is half the window length plus the offset: 200 at the top, and 500 after
        // a drag of 300.
        Assert.Equal(200, s.Content.LocalPosition.Y);

        Drag(s, 300, release: false);
        Assert.Equal(300, s.Area.Offset, 1);
        // The offset can run from 0 to 1000 - 400 = 600, so 300 is half way.
        Assert.Equal(0.5f, s.Area.Value, 2);
        Assert.Equal(500, s.Content.LocalPosition.Y, 1);
        s.Ui.Release();
    }

    [Fact]
    public void Released_while_moving_the_content_coasts_on_and_comes_to_rest()
    {
        // The longer content gives a range of 2600 points, so the flick begins far from the end
        // and the offset can keep growing after the release.
        var s = MakeScroller(3000);
        // 200 points in 4 frames: a quick flick.
        Drag(s, 200, frames: 4);
        float atRelease = s.Area.Offset;
        Assert.True(s.Area.Velocity > 1000, $"{s.Area.Velocity}");
        s.Ui.Host.RunFor(0.5);
        float later = s.Area.Offset;
        Assert.True(later > atRelease + 100, $"{atRelease} -> {later}");
        s.Ui.Host.RunFor(4);
        // Velocity must reach exactly zero, not merely become small, or the offset would keep
        // creeping and the equality below would fail.
        Assert.Equal(0, s.Area.Velocity);
        float rest = s.Area.Offset;
        s.Ui.Host.RunFor(0.5);
        Assert.Equal(rest, s.Area.Offset);
    }

    public static TheoryData<string, float, float> PastTheEnds => new()
    {
        // drag (points, up is positive), the offset it rests at
        { "past the bottom", 2000, 600 },
        { "past the top", -250, 0 },
        { "a hard flick past the bottom", 900, 600 },
    };

    [Theory]
    [MemberData(nameof(PastTheEnds))]
    public void Dragged_or_flung_past_an_end_the_content_springs_back_and_rests_at_it(string what, float dy, float rest)
    {
        var s = MakeScroller();
        // The hard flick covers 900 points in 2 frames, 450 per frame, while the others spread
        // their drag over 8.
        Drag(s, dy, frames: dy == 900 ? 2 : 8);
        // Value stays within 0 to 1 even while the offset may still be outside its range.
        Assert.InRange(s.Area.Value, 0, 1);
        s.Ui.Host.RunFor(3);
        Assert.True(Math.Abs(s.Area.Offset - rest) < 0.01f, $"{what}: rests at {s.Area.Offset}");
        Assert.Equal(rest / 600, s.Area.Value, 3);
    }

    [Fact]
    public void Overscroll_meets_resistance_and_stops_at_its_limit()
    {
        var s = MakeScroller();
        Drag(s, 5000, frames: 20, release: false);
        // The lower bound shows that the content does go past its end at 600. The upper one shows
        // that a 5000-point drag gains at most 200 points beyond it.
        Assert.InRange(s.Area.Offset, 600.1f, 600 + 200);
        s.Ui.Release();

        // A short list still leaves room to pull past the refresh threshold.
        var t = MakeScroller();
        t.Ui.In(() => t.Area.VisibleLength = 100);
        Drag(t, -600, frames: 20, release: false);
        // Offsets above the top are negative, hence the sign change. The pull must be able to
        // reach the threshold even in a 100-point window, yet stay within 1.6 times it.
        Assert.InRange(-t.Area.Offset, t.Area.RefreshThreshold, t.Area.RefreshThreshold * 1.6f);
        t.Ui.Release();
    }

    [Fact]
    public void Pulling_past_the_threshold_shows_the_refresh_object_and_releasing_there_asks_for_a_refresh()
    {
        var s = MakeScroller();
        Assert.False(s.Pull.ActiveSelf);

        // A short pull: nothing.
        Drag(s, -60);
        s.Ui.Host.RunFor(2);
        Assert.Equal(0, s.Refreshes());

        Drag(s, -400, frames: 10, release: false);
        // Resistance makes the offset smaller than the drag, so the finger travels 400 points to
        // make sure the threshold is passed.
        Assert.True(s.Area.Offset <= -s.Area.RefreshThreshold, $"{s.Area.Offset}");
        Assert.True(s.Pull.ActiveSelf);
        // Passing the threshold only shows the object. The request is raised by the release, once,
        // and the spring back to 0 must not raise another.
        Assert.Equal(0, s.Refreshes());
        s.Ui.Release();
        Assert.Equal(1, s.Refreshes());
        s.Ui.Host.RunFor(2);
        Assert.False(s.Pull.ActiveSelf);
        Assert.Equal(0, s.Area.Offset);
        Assert.Equal(1, s.Refreshes());
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        var s = MakeScroller();
        // The row is a child of the content, so it moves with the drag and may still be under the
        // pointer at release. Scrolling must cancel the click even so.
        var row = s.Ui.Item("Row", new Vector3(0, -100, -1), new Vector2(280, 80), parent: s.Content);
        var clicks = UiFixture.CountClicks(row);
        var start = s.Ui.ScreenOf(row);
        s.Ui.Press(start);
        s.Ui.MoveTo(start + new Vector2(0, 120), 4);
        s.Ui.Release();
        Assert.Equal(0, clicks());
        Assert.True(s.Area.Offset > 100);

        s.Ui.Host.RunFor(3);
        // The speed left from the drag carries the content to the end of its 600-point range.
        Assert.Equal(600, s.Area.Offset);
        // Back at the top and at rest, a tap on the row is a click.
        s.Ui.In(() => s.Area.Value = 0);
        // The row has moved with the content, so its screen point is worked out again instead of
        // reusing start.
        s.Ui.Tap(s.Ui.ScreenOf(row));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Content_shorter_than_the_window_stays_at_the_top_and_its_value_is_zero()
    {
        // Content of 150 in a window of 400 leaves no range to scroll, and Value must be 0 there
        // instead of the result of dividing by zero.
        var s = MakeScroller(contentLength: 150);
        Drag(s, 300);
        s.Ui.Host.RunFor(2);
        Assert.Equal(0, s.Area.Offset);
        Assert.Equal(0, s.Area.Value);

        // A list that shrinks under a view scrolled to its end moves up to the new end.
        var t = MakeScroller();
        t.Ui.In(() => t.Area.Value = 1);
        t.Ui.In(() => t.Area.ContentLength = 500);
        // The range shrinks from 600 to 500 - 400 = 100, so the old offset of 600 is pulled back
        // to 100 and Value stays 1.
        Assert.Equal(100, t.Area.Offset);
        Assert.Equal(1, t.Area.Value);
    }
}
