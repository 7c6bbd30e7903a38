/*
 * Drives toggles and text fields through simulated taps, typed characters and keys. MakeToggle and
 * MakeInput build a control on a clickable item, together with the child objects that show its
 * state. Type and Key queue input and then run one frame, so a test can check the result straight
 * after the call. A text field takes input only while focused, so most of its tests tap it first.
 * Clipboard access goes through an engine service, which one test replaces with a failing one.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class ToggleAndInputTests
{
    private static (UiFixture Ui, ToggleButton Toggle, GameObject On, GameObject Off) MakeToggle()
    {
        var ui = UiFixture.Orthographic();
        var item = ui.Item("Switch", Vector3.Zero, new Vector2(80, 40));
        var (on, off) = ui.In(() =>
        {
            var onGo = new GameObject("On");
            var offGo = new GameObject("Off");
            onGo.transform.SetParent(item.transform, false);
            offGo.transform.SetParent(item.transform, false);
            return (onGo, offGo);
        });
        var toggle = ui.In(() =>
        {
            var t = item.gameObject.AddComponent<ToggleButton>();
            t.OnVisual = on;
            t.OffVisual = off;
            // Comes after both visuals are assigned, so that the starting state is shown on them:
            // the on object hidden and the off object active.
            t.SetWithoutNotify(false);
            return t;
        });
        return (ui, toggle, on, off);
    }

    [Fact]
    public void Each_click_flips_the_toggle_raises_its_change_and_shows_the_state()
    {
        var (ui, toggle, on, off) = MakeToggle();
        var changes = new List<bool>();
        toggle.Changed.AddListener(changes.Add);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));

        ui.Tap(ui.ScreenOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        ui.Tap(ui.ScreenOf(toggle));
        Assert.False(toggle.IsOn);
        // Two taps give one event each, carrying the new state: true, then false.
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Setting_the_state_raises_a_change_only_when_it_differs_and_never_without_notify()
    {
        var (ui, toggle, on, _) = MakeToggle();
        var changes = new List<bool>();
        toggle.Changed.AddListener(changes.Add);
        ui.In(() =>
        {
            // Starting from false, this line changes nothing. The silent set then turns the toggle
            // on, which makes the next assignment equal to the state and so silent too. Only the
            // last line raises an event, giving the single false.
            toggle.IsOn = false;
            toggle.SetWithoutNotify(true);
            toggle.IsOn = true;
            toggle.IsOn = false;
        });
        Assert.Equal([false], changes);
        Assert.False(on.ActiveSelf);
    }

    /// <summary>
    /// A maxLength of 0 sets no limit: the editing test uses it and reaches 15 characters.
    /// </summary>
    private static (UiFixture Ui, TextInput Input, UiText Label, UiText Placeholder, GameObject Caret) MakeInput(int maxLength = 0, bool password = false)
    {
        var ui = UiFixture.Orthographic();
        var item = ui.Item("Name field", Vector3.Zero, new Vector2(400, 60));
        var parts = ui.In(() =>
        {
            UiText Text(string name)
            {
                var go = new GameObject(name) { Layer = UiFixture.Layer };
                go.transform.SetParent(item.transform, false);
                // The text starts at -190, half of the input's 380-point width, which leaves a
                // 10-point margin inside the 400-point item. The caret check in the maximum length
                // test relies on this value.
                go.transform.LocalPosition = new Vector3(-190, 0, -1);
                var t = go.AddComponent<UiText>();
                t.Size = 24;
                t.Anchor = TextAnchor.MiddleLeft;
                return t;
            }
            var label = Text("Label");
            var placeholder = Text("Placeholder");
            placeholder.Text = "Your name";
            var caret = new GameObject("Caret") { Layer = UiFixture.Layer };
            caret.transform.SetParent(item.transform, false);
            var input = item.gameObject.AddComponent<TextInput>();
            input.Label = label;
            input.Placeholder = placeholder;
            input.Caret = caret;
            input.Width = 380;
            input.MaxLength = maxLength;
            input.Password = password;
            return (input, label, placeholder, caret);
        });
        // An in-memory clipboard keeps the tests off the system one and lets them set what a paste
        // will return.
        ui.Engine.Services.Register<IClipboard>(new MemoryClipboard());
        return (ui, parts.input, parts.label, parts.placeholder, parts.caret);
    }

    private static void Type(UiFixture ui, string text)
    {
        // The characters are only queued here and reach the field when the frame runs, so text
        // passed in one call arrives in the same frame.
        ui.Input.Type(text);
        ui.Host.RunFrames(1);
    }

    private static void Key(UiFixture ui, KeyCode key)
    {
        ui.Input.TapKey(key);
        ui.Host.RunFrames(1);
    }

    [Fact]
    public void A_click_focuses_the_field_and_shows_the_keyboard_until_a_press_elsewhere()
    {
        var (ui, input, _, _, caret) = MakeInput();
        // Typed before any tap, so this text must be dropped and not kept for the field that gains
        // focus later.
        Type(ui, "ignored");
        Assert.Equal("", input.Text);
        Assert.False(ui.Ui.KeyboardVisible);

        ui.Tap(ui.ScreenOf(input));
        Assert.True(input.IsFocused);
        Assert.True(ui.Ui.KeyboardVisible);
        Assert.True(caret.ActiveSelf);

        // The field is 60 points high around the window's centre at y = 480, so a press at y = 100
        // is well outside it.
        ui.Tap(new Vector2(270, 100));
        Assert.False(input.IsFocused);
        Assert.False(ui.Ui.KeyboardVisible);
        Assert.False(caret.ActiveSelf);
    }

    [Fact]
    public void Typing_backspace_caret_keys_and_paste_edit_the_text_at_the_caret()
    {
        var (ui, input, label, placeholder, _) = MakeInput();
        var changes = new List<string>();
        input.Changed.AddListener(changes.Add);
        ui.Tap(ui.ScreenOf(input));
        Assert.True(placeholder.gameObject.ActiveSelf);

        Type(ui, "Dovy");
        Assert.False(placeholder.gameObject.ActiveSelf);
        // Puts the caret between v and y, so the e typed next turns Dovy into Dovey.
        Key(ui, KeyCode.Left);
        Type(ui, "e");
        Assert.Equal("Dovey", input.Text);
        Key(ui, KeyCode.Home);
        Key(ui, KeyCode.Delete);
        Type(ui, "d");
        Key(ui, KeyCode.End);
        // Before this the text is dovey. The x is added, the first backspace removes it and the
        // second removes the y, leaving dove. Backspace arrives as a character, in order with the
        // typed ones.
        Type(ui, "x\b\b");
        Assert.Equal("dove", input.Text);

        // The field has a single line, so the line break in the pasted text must become a space.
        ui.Engine.Services.Get<IClipboard>().SetText(" of\nthe pub");
        // Control is held across the frame that Key runs, otherwise V would not be seen as a
        // paste.
        ui.Input.KeyDown(KeyCode.LeftControl);
        Key(ui, KeyCode.V);
        ui.Input.KeyUp(KeyCode.LeftControl);
        Assert.Equal("dove of the pub", input.Text);
        Assert.Equal("dove of the pub", label.Text);
        Assert.Equal(input.Text.Length, input.CaretIndex);
        Assert.Equal("dove of the pub", changes[^1]);

        // Delete held at the start repeats after a short delay.
        Key(ui, KeyCode.Home);
        ui.Input.KeyDown(KeyCode.Delete);
        ui.Host.RunFor(0.7);
        ui.Input.KeyUp(KeyCode.Delete);
        ui.Host.RunFrames(1);
        // The text starts at 15 characters, so fewer than 12 means that more than three were
        // deleted and the key did repeat. It must not have emptied the field in 0.7 seconds, and
        // the end of the text must be untouched.
        Assert.True(input.Text.Length is > 0 and < 12, input.Text);
        Assert.EndsWith("pub", input.Text);
    }

    [Fact]
    public void Text_stops_at_the_maximum_length_and_a_caret_past_a_long_text_scrolls_its_start_away()
    {
        var (ui, input, label, _, caret) = MakeInput(maxLength: 60);
        ui.Tap(ui.ScreenOf(input));
        Type(ui, new string('W', 80));
        Assert.Equal(60, input.Text.Length);
        // The label shows the end of the text, no wider than the field.
        Assert.True(label.BlockSize.X <= 380 + 0.01f, $"{label.BlockSize.X}");
        // The field keeps its 60 characters while the label holds only the part that fits, so
        // label.Text can't be used to read the value.
        Assert.True(label.Text.Length < 60);
        float caretX = caret.transform.LocalPosition.X;
        // The label begins at -190, so the caret belongs at that point plus the width of the
        // visible text.
        Assert.InRange(caretX, -190 + label.BlockSize.X - 0.1f, -190 + label.BlockSize.X + 0.1f);
    }

    [Fact]
    public void Password_mode_masks_every_character_but_keeps_the_text()
    {
        var (ui, input, label, _, _) = MakeInput(password: true);
        ui.Tap(ui.ScreenOf(input));
        Type(ui, "s3cret😀");
        Assert.Equal("s3cret😀", input.Text);
        // There are seven dots for six letters and one emoji. The emoji takes two chars in a C#
        // string, so masking by string length would give eight.
        Assert.Equal("•••••••", label.Text);
        ui.In(() => input.Password = false);
        Assert.Equal("s3cret😀", label.Text);
    }

    [Fact]
    public void Enter_submits_and_lets_go_of_the_focus()
    {
        var (ui, input, _, _, _) = MakeInput();
        string? submitted = null;
        input.Submitted.AddListener(t => submitted = t);
        ui.Tap(ui.ScreenOf(input));
        // Enter comes as a character, after the text typed in the same frame.
        Type(ui, "Brisa\n");
        // The line break ends the entry and is not part of the submitted text.
        Assert.Equal("Brisa", submitted);
        Assert.False(ui.Ui.KeyboardVisible);
    }

    [Fact]
    public void An_unreadable_clipboard_is_logged_and_the_text_is_kept()
    {
        var (ui, input, _, _, _) = MakeInput();
        // Takes the place of the clipboard that MakeInput registered, so the paste below runs into
        // an exception.
        ui.Engine.Services.Register<IClipboard>(new BrokenClipboard());
        ui.Tap(ui.ScreenOf(input));
        Type(ui, "Elmet");
        ui.Input.KeyDown(KeyCode.LeftControl);
        Key(ui, KeyCode.V);
        // The IOException from GetText must not escape from the frame or alter the text. It shows
        // up only as a log entry.
        Assert.Equal("Elmet", input.Text);
        Assert.Contains(ui.Log.Entries, e => e.Message.Contains("clipboard"));
    }

    private sealed class BrokenClipboard : IClipboard
    {
        public string? GetText() => throw new IOException("no clipboard owner");

        public void SetText(string text) => throw new IOException("no clipboard owner");
    }
}
