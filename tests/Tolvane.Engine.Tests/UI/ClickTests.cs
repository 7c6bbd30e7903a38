/*
 * Tests how presses, moves and releases of the pointer turn into clicks on UI items. Each test
 * sets up its own orthographic fixture, places items, and drives the pointer through the fixture's
 * helpers. CountClicks returns a function that reads the current count, so a test can ask before
 * and after each step. IsPressed and PressChanged show the state between press and release.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class ClickTests
{
    [Fact]
    public void A_press_and_release_on_the_same_item_is_one_click_in_the_release_frame()
    {
        var ui = UiFixture.Orthographic();
        var button = ui.Item("Button", Vector3.Zero, new Vector2(200, 80));
        var clicks = UiFixture.CountClicks(button);

        ui.Press(ui.ScreenOf(button));
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks());
        ui.Release();
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
        // Later frames without input must not repeat the click.
        ui.Host.RunFrames(3);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// The two distances lie on either side of the drag threshold; the text is shown when a case
    /// fails.
    /// </summary>
    public static TheoryData<string, float, int> Moves => new()
    {
        // how far the pointer moves (pixels) while held, and the clicks that follow
        { "a jitter within the threshold", 5, 1 },
        { "a drag beyond the threshold", 30, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moving_past_the_drag_threshold_turns_the_press_into_a_drag(string what, float distance, int expected)
    {
        var ui = UiFixture.Orthographic();
        // The item is large so that the move stays over it, which leaves the distance, and not
        // leaving the item, to cancel the click.
        var button = ui.Item("Button", Vector3.Zero, new Vector2(300, 300));
        var clicks = UiFixture.CountClicks(button);
        var start = ui.ScreenOf(button);
        ui.Press(start);
        ui.MoveTo(start + new Vector2(0, distance), frames: 3);
        // Even back over the start, a press that became a drag stays one.
        ui.MoveTo(start, frames: 2);
        ui.Release();
        Assert.True(expected == clicks(), what);
        Assert.False(ui.Ui.IsDragging);
    }

    [Fact]
    public void Releasing_over_another_item_or_nothing_clicks_nothing()
    {
        var ui = UiFixture.Orthographic();
        var a = ui.Item("A", new Vector3(-150, 0, 0), new Vector2(100, 100));
        var b = ui.Item("B", new Vector3(150, 0, 0), new Vector2(100, 100));
        var aClicks = UiFixture.CountClicks(a);
        var bClicks = UiFixture.CountClicks(b);

        // Pressed on A, released on B: a drag in pixels, but also the wrong item.
        ui.Press(ui.ScreenOf(a));
        ui.Input.Move(ui.ScreenOf(b));
        ui.Release();
        // Pressed on nothing, released on B.
        ui.Press(new Vector2(270, 900));
        ui.Input.Move(ui.ScreenOf(b));
        ui.Release();
        Assert.Equal((0, 0), (aClicks(), bClicks()));
    }

    [Fact]
    public void Sliding_off_unpresses_and_sliding_back_within_the_threshold_presses_again()
    {
        var ui = UiFixture.Orthographic();
        // A small item: its edge is nearer than the drag threshold.
        var button = ui.Item("Button", Vector3.Zero, new Vector2(6, 6));
        var clicks = UiFixture.CountClicks(button);
        var centre = ui.ScreenOf(button);
        var seen = new List<bool>();
        // Added before the press, so the list also catches the first change to pressed.
        button.PressChanged.AddListener(seen.Add);

        ui.Press(centre);
        ui.MoveTo(centre + new Vector2(6, 0));
        Assert.False(button.IsPressed);
        ui.MoveTo(centre);
        Assert.True(button.IsPressed);
        ui.Release();
        Assert.Equal(1, clicks());
        // In order: press, slide off, slide back, release. The click still counts because the
        // pointer never went past the drag threshold.
        Assert.Equal([true, false, true, false], seen);
    }

    [Fact]
    public void A_non_interactable_item_blocks_what_is_behind_it_but_never_clicks()
    {
        var ui = UiFixture.Orthographic();
        var button = ui.Item("Button", new Vector3(0, 0, 10), new Vector2(100, 100));
        // The shield at z 0 lies in front of the button at z 10 and covers it, so the tap meets
        // the shield first.
        var shield = ui.Item("Shield", Vector3.Zero, new Vector2(540, 960));
        shield.Interactable = false;
        var buttonClicks = UiFixture.CountClicks(button);
        var shieldClicks = UiFixture.CountClicks(shield);
        ui.Tap(ui.ScreenOf(button));
        Assert.Equal((0, 0), (buttonClicks(), shieldClicks()));
        Assert.False(shield.IsPressed);
    }

    [Fact]
    public void An_item_hidden_while_pressed_gives_no_click_and_a_throwing_listener_does_not_stop_the_others()
    {
        var ui = UiFixture.Orthographic();
        var button = ui.Item("Button", Vector3.Zero, new Vector2(100, 100));
        var clicks = UiFixture.CountClicks(button);
        ui.Press(ui.ScreenOf(button));
        // Deactivating the object must clear the press at once, before the pointer is released.
        ui.In(() => button.gameObject.SetActive(false));
        Assert.False(button.IsPressed);
        // Shown again before the release, so the pointer is over an active item; no click follows
        // because the press was forgotten when the item was hidden.
        ui.In(() => button.gameObject.SetActive(true));
        ui.Release();
        Assert.Equal(0, clicks());

        int after = 0;
        // The failing listener sits between the counter and the next one. Both must still reach 1,
        // and the exception must end up in the error log.
        button.Clicked.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.Clicked.AddListener(() => after++);
        ui.Tap(ui.ScreenOf(button));
        Assert.Equal((1, 1), (clicks(), after));
        Assert.Contains(ui.Log.Errors, e => e.Contains("listener failed"));
    }

    [Fact]
    public void A_removed_listener_is_not_called()
    {
        var ui = UiFixture.Orthographic();
        var button = ui.Item("Button", Vector3.Zero, new Vector2(100, 100));
        int calls = 0;
        // A named local function, because removal needs an equal delegate: both uses of Listener
        // compare equal, while two separately written lambdas would not.
        void Listener() => calls++;
        button.Clicked.AddListener(Listener);
        ui.Tap(ui.ScreenOf(button));
        button.Clicked.RemoveListener(Listener);
        ui.Tap(ui.ScreenOf(button));
        Assert.Equal(1, calls);
    }
}
