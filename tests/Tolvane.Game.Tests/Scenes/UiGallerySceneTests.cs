/*
 * Drives the UI gallery scene in a headless host and checks what taps, keys and drags do to it.
 * Each test builds its own Gallery, which loads the scene, then sends input through Host.Input and
 * reads the answer from the scene's own components, often the text of the Status object. Input
 * shows no result until frames run, so a press, move, release or key must be followed by RunFrames
 * before an assertion.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Scenes;

namespace Tolvane.Game.Tests.Scenes;

/// <summary>The gallery scene run headless with scripted input, read through its own objects.</summary>
public class UiGallerySceneTests
{
    private sealed class Gallery
    {
        public HeadlessHost Host { get; } = new();

        public Gallery()
        {
            // The window takes the size of the UI reference, so one UI unit is one pixel. At
            // relies on this; with another size its points would miss their targets.
            Host.Input.Resize(540, 960);
            Host.RunFrames(1);
            UiGalleryScene.Register(Host.Engine.Scenes);
            Host.LoadScene(UiGalleryScene.Name);
            Host.RunFrames(2);
        }

        /// <summary>
        /// A wrong object name throws here, while a missing component comes back as null and fails
        /// only where the caller first uses it.
        /// </summary>
        public T Get<T>(string name) where T : class => Find(name)!.GetComponent<T>()!;

        public GameObject? Find(string name)
        {
            // GameObject.Find is static and is told of no engine, so the lookup has to run while
            // this host's engine is entered.
            using (Host.Engine.Enter())
                return GameObject.Find(name);
        }

        // UI points of the 540 x 960 reference are window pixels, origin in the middle.
        public static Vector2 At(float x, float y) => new(270 + x, 480 + y);

        /// <summary>
        /// Takes window pixels, so UI points go through At first: At(-168, 300) gives (102, 780).
        /// The frame between press and release lets the scene see the pointer down before it sees
        /// it up.
        /// </summary>
        public void Tap(Vector2 p)
        {
            Host.Input.Press(p);
            Host.RunFrames(1);
            Host.Input.Release();
            Host.RunFrames(1);
        }

        public string Status => Get<UiText>("Status").Text;
    }

    [Fact]
    public void Buttons_switches_and_dialogs_answer_taps_and_Escape_closes_a_dialog()
    {
        var g = new Gallery();
        g.Tap(Gallery.At(-168, 300));
        Assert.Equal("PLAY clicked", g.Status);
        // A tap at this point must change nothing, so the status still shows the text of the tap
        // before it.
        g.Tap(Gallery.At(168, 230));
        Assert.Equal("PLAY clicked", g.Status);

        var sound = g.Get<ToggleButton>("Sound");
        Assert.False(sound.IsOn);
        g.Tap(Gallery.At(210, 64));
        Assert.True(sound.IsOn);
        Assert.Equal("Sound effects on", g.Status);

        g.Tap(Gallery.At(168, 300));
        Assert.Equal("QUIT dialog open", g.Status);
        // The dialog shields the buttons behind it.
        g.Tap(Gallery.At(-168, 300));
        Assert.Equal("QUIT dialog open", g.Status);
        g.Host.Input.TapKey(KeyCode.Escape);
        g.Host.RunFrames(2);
        Assert.Equal("Dialog closed with Escape", g.Status);
        // The status text alone would not prove that the dialog is gone, so its object is looked
        // up as well.
        Assert.Null(g.Find("QUIT dialog"));
    }

    [Fact]
    public void Tab_moves_the_focus_between_the_fields_and_enter_submits()
    {
        var g = new Gallery();
        var name = g.Get<TextInput>("Name");
        var password = g.Get<TextInput>("Password");
        g.Tap(Gallery.At(0, -50));
        Assert.True(name.IsFocused);
        // Typed text goes to the field that has the focus, so the tap on Name must come first.
        g.Host.Input.Type("Corran");
        g.Host.RunFrames(1);
        g.Host.Input.TapKey(KeyCode.Tab);
        g.Host.RunFrames(1);
        Assert.True(password.IsFocused);
        // The newline acts as Enter: it submits the field and does not become part of the text,
        // hence "darts" and a count of 5.
        g.Host.Input.Type("darts\n");
        g.Host.RunFrames(1);
        Assert.Equal(("Corran", "darts"), (name.Text, password.Text));
        Assert.Equal("Password of 5 characters", g.Status);
        Assert.Equal("Keyboard: hidden", g.Get<UiText>("Keyboard").Text);
    }

    [Fact]
    public void Pulling_the_list_down_past_the_threshold_refreshes_it_and_pushing_it_up_scrolls_it()
    {
        var g = new Gallery();
        var list = g.Get<ScrollArea>("List");
        var start = Gallery.At(0, -384);

        // Pointer down the screen: the content follows it down, past the top.
        g.Host.Input.Press(start);
        g.Host.RunFrames(1);
        // Ten steps of 20 pixels take the pointer from y 96 to y -104, so the drag ends beyond the
        // window's edge and must still count.
        for (int i = 1; i <= 10; i++)
        {
            g.Host.Input.Move(start - new Vector2(0, i * 20));
            g.Host.RunFrames(1);
        }
        // Offset is negative while the content is pulled past its top, so passing the threshold
        // means falling below its negated value.
        Assert.True(list.Offset < -list.RefreshThreshold, $"offset {list.Offset}");
        Assert.True(g.Find("Pull to refresh") is not null);
        g.Host.Input.Release();
        g.Host.RunFrames(1);
        Assert.Equal("List refreshed (1)", g.Status);
        // Two seconds let the list spring back. It must rest at exactly 0, which is also where the
        // next drag starts.
        g.Host.RunFor(2);
        Assert.Equal(0, list.Offset);

        // Pointer up the screen: the list scrolls on towards its end.
        g.Host.Input.Press(start);
        g.Host.RunFrames(1);
        g.Host.Input.Move(start + new Vector2(0, 80));
        g.Host.RunFrames(1);
        g.Host.Input.Move(start + new Vector2(0, 90));
        g.Host.RunFrames(1);
        // The pointer has moved 90 pixels in all; asking for more than 50 leaves room for travel
        // that does not turn into scrolling.
        Assert.True(list.Offset > 50, $"offset {list.Offset}");
        g.Host.Input.Release();
        g.Host.RunFrames(1);
    }

    [Fact]
    public void The_menu_panel_in_3D_is_hit_through_its_perspective_camera_and_shields_what_is_behind_it()
    {
        var g = new Gallery();
        // The x is a left edge of -246, an inset of 28 and two sixths of the remaining 436 (492
        // less 56), which comes to about -72.67, or window pixel 197.33.
        var settings = Gallery.At(-246 + 28 + 2 * (492 - 56) / 6f, 160);
        g.Tap(settings);
        Assert.Equal("Menu panel shown", g.Status);
        g.Host.RunFor(0.5);

        // Where the perspective camera shows the panel's switch and close button.
        Vector2 OnScreen(string name)
        {
            using (g.Host.Engine.Enter())
            {
                var camera = GameObject.Find("Menu Panel Camera")!.GetComponent<Camera>()!;
                var p = camera.WorldToScreenPoint(GameObject.Find(name)!.transform.Position);
                return new Vector2(p.X, p.Y);
            }
        }
        var music = g.Get<ToggleButton>("Panel music");
        // The position is projected at the moment of the call, so this must come after the half
        // second that follows opening the panel.
        var knob = OnScreen("Panel music");
        g.Tap(knob);
        Assert.False(music.IsOn);
        Assert.Equal("Panel music off", g.Status);

        // The panel covers the middle of the screen: the gallery's fields under it get no press.
        var name = g.Get<TextInput>("Name");
        g.Tap(OnScreen("Menu Panel"));
        Assert.False(name.IsFocused);

        g.Tap(OnScreen("Close"));
        Assert.Equal("Menu panel hidden", g.Status);
        // With the panel hidden the field takes the focus, so the refusal above came from the
        // panel and not from the field.
        g.Tap(Gallery.At(0, -50));
        Assert.True(name.IsFocused);
    }
}
