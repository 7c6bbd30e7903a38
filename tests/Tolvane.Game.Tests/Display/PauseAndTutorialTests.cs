/*
 * Exercises the pause menu, its question and rules boxes and the panels shown once to new players,
 * mostly by tapping items where the display's camera shows them. Preferences hold the state
 * between steps: a switch is 1 or 0, and a first-time key is 1 until its panel has been shown.
 * Boxes run an appearing clip and a closing clip, so the tests let 30 frames pass after opening
 * one before they tap it, and again before they expect it gone. Pausing and tutorials are also
 * followed through the game's State, which returns to UpdatePlayer when play goes on.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Dialogs;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Pause;
using static Tolvane.Game.Match.GameManager;

namespace Tolvane.Game.Tests.Display;

/// <summary>The pause menu, its dialogs and the one-time panels, used through taps and keys on the real scene.</summary>
public class PauseAndTutorialTests
{
    /// <summary>
    /// The order matters: the last check of the new player's test compares the values in this
    /// order.
    /// </summary>
    private static readonly string[] FirstRun = ["FirstTime", "ShowGuidesFirstTime", "X01FirstTime", "ClockFirstTime", "CricketFirstTime"];

    /// <summary>
    /// Gives a match paused in participant 0's turn, with all four switches stored as on so that
    /// the first tap on any of them turns it off. The turn must start before the tap, because the
    /// button is used during a turn. The caller disposes the host.
    /// </summary>
    private static DisplayHost Paused()
    {
        var host = new DisplayHost(prefs: p =>
        {
            foreach (var key in new[] { "Music", "SFX", "VO", "ShowGuides" })
                p.SetInt(key, 1);
        });
        host.StartTurnOf(0);
        host.Tap(host.Display.pauseButton!);
        return host;
    }

    [Fact]
    public void The_pause_button_pauses_under_the_menu_and_done_resumes()
    {
        using var host = Paused();
        var menu = host.Display.pauseUI!;
        Assert.Equal(GameState.GamePaused, host.Game.State);
        Assert.True(menu.IsShown);
        host.Tap(menu.DoneButton!);
        Assert.False(menu.IsShown);
        Assert.Equal(GameState.UpdatePlayer, host.Game.State);
        Assert.Empty(host.Match.Log.Errors);
    }

    [Fact]
    public void Tapping_pause_and_done_in_a_persons_turn_throws_no_dart()
    {
        using var host = Paused();
        var player = host.Game.Players[0];
        Assert.Empty(player.Darts());
        host.Tap(host.Display.pauseUI!.DoneButton!);
        // The menu taps use the same input as a throw. The extra frames give a dart wrongly
        // started by the closing tap time to appear.
        host.Frames(30);
        Assert.Equal(GameState.UpdatePlayer, host.Game.State);
        Assert.Empty(player.Darts());
        Assert.Equal(0, player.DartsThrown());
    }

    [Fact]
    public void The_back_key_opens_the_menu_and_closes_it_again_but_not_in_the_same_frame()
    {
        using var host = new DisplayHost();
        host.StartTurnOf(0);
        var menu = host.Display.pauseUI!;
        // Two frames run after the key press. If opening and closing both answered the same press,
        // the menu would be closed again by the time it is checked.
        host.Match.Input.TapKey(KeyCode.Escape);
        host.Frames(2);
        Assert.True(menu.IsShown);
        Assert.Equal(GameState.GamePaused, host.Game.State);
        host.Match.Input.TapKey(KeyCode.Escape);
        host.Frames(2);
        Assert.False(menu.IsShown);
        Assert.Equal(GameState.UpdatePlayer, host.Game.State);

        // Between turns the pause button is hidden, and the back key leaves the match alone.
        host.In(() => host.Display.ToggleHidePauseButton());
        host.Match.Input.TapKey(KeyCode.Escape);
        host.Frames(2);
        Assert.False(menu.IsShown);
        Assert.Equal(GameState.UpdatePlayer, host.Game.State);
    }

    [Fact]
    public void The_switches_show_the_stored_settings_and_write_them_back()
    {
        using var host = Paused();
        var menu = host.Display.pauseUI!;
        var switches = new (ToggleButton Toggle, string Key)[] { (menu.MusicToggle!, "Music"), (menu.SFXToggle!, "SFX"), (menu.VOToggle!, "VO"), (menu.GuidesToggle!, "ShowGuides") };
        // Each switch is tapped twice, so the stored value goes 1, 0, 1 and every switch is left
        // as it was found.
        foreach (var (toggle, key) in switches)
        {
            Assert.True(toggle.IsOn, key);
            host.Tap(toggle.Clickable);
            Assert.Equal(0, host.Match.Preferences.GetInt(key));
            host.Tap(toggle.Clickable);
            Assert.Equal(1, host.Match.Preferences.GetInt(key));
        }
    }

    [Fact]
    public void Dialogs_turn_the_menu_music_down_while_open_and_the_sound_switches_set_their_categories()
    {
        AudioManager? audio = null;
        using var host = new DisplayHost(prefs: p => p.SetInt("SFX", 1), services: engine =>
        {
            audio = engine.Services.Register(new AudioManager(new SilentAudioBackend(() => engine.Time.UnscaledTime), new Logger(null, null), () => engine.Time.UnscaledTime));
            // The clip is a minute of silence at 44100 samples a second, long enough for the music
            // to keep playing through the whole test.
            audio.RegisterMusic(UiSounds.MenuMusic, AudioClip.FromPcm(new float[44100 * 60], 44100));
        });
        host.StartTurnOf(0);
        host.In(() => audio!.PlayMusic(UiSounds.MenuMusic));
        host.Frames();
        host.Tap(host.Display.pauseButton!);
        var menu = host.Display.pauseUI!;
        host.Tap(menu.QuitButton!);
        // The open question lowers the music from 0.6 to 0.18, which is 30 percent of it. Closing
        // the question must bring back 0.6.
        Assert.Equal(0.18f, audio!.GetCategoryVolume(AudioCategory.Music), 3);
        host.Frames(30);
        host.Tap(menu.OpenQuestion!.RightButton!);
        Assert.Equal(0.6f, audio.GetCategoryVolume(AudioCategory.Music), 3);
        host.Frames(30);

        // SFX was stored as 1, so the first tap mutes the category and the second restores full
        // volume.
        host.Tap(menu.SFXToggle!.Clickable);
        Assert.Equal(0f, audio.GetCategoryVolume(AudioCategory.Sfx));
        host.Tap(menu.SFXToggle.Clickable);
        Assert.Equal(1f, audio.GetCategoryVolume(AudioCategory.Sfx));
    }

    [Fact]
    public void Guides_switched_off_in_the_menu_clear_the_board_highlight_on_resuming()
    {
        using var host = Paused();
        var menu = host.Display.pauseUI!;
        // The highlight is lit while the match is paused, so the check after Done shows that
        // resuming clears it once the guides are off.
        host.In(() => host.Game.Segments!.HighlightComponent(Tolvane.Rules.Board.BoardComponent.ComponentDoubleRing, 20));
        host.Tap(menu.GuidesToggle!.Clickable);
        host.Tap(menu.DoneButton!);
        Assert.Null(host.Game.Segments!.activeObj);
    }

    [Fact]
    public void Quitting_asks_first_no_keeps_the_match_and_yes_goes_home()
    {
        using var host = Paused();
        var menu = host.Display.pauseUI!;
        bool menuAsked = false;
        menu.MenuRequested += () => menuAsked = true;

        host.Tap(menu.QuitButton!);
        // The left button is YES and the right one is NO, and the taps below depend on that.
        var question = menu.OpenQuestion!;
        Assert.Equal(PauseMenuManager.QuitQuestion, question.MessageBoxContent!.Text);
        Assert.Equal("Are you use you want to quit?", question.MessageBoxContent.Text);
        Assert.Equal(("YES", "NO"), (question.LeftMessageButton!.Text, question.RightMessageButton!.Text));
        host.Frames(30);
        host.Tap(question.RightButton!);
        host.Frames(30);
        // The answered question must be destroyed and OpenQuestion emptied, because the next tap
        // on Quit opens a new box, which is then read through the same property.
        Assert.True(question.IsDestroyed);
        Assert.Null(menu.OpenQuestion);
        Assert.True(menu.IsShown);

        host.Tap(menu.QuitButton!);
        host.Frames(30);
        host.Tap(menu.OpenQuestion!.LeftButton!);
        // YES both raises the event and writes the page to open into the settings, so both are
        // checked.
        Assert.True(menuAsked);
        Assert.Equal("Home", host.Match.Settings.GoToPage);
    }

    [Fact]
    public void The_rules_button_opens_the_rules_of_the_match_and_ok_closes_them_with_their_clip()
    {
        using var host = Paused();
        var menu = host.Display.pauseUI!;
        host.Tap(menu.HelpButton!);
        var help = menu.OpenHelp!;
        // The default match is 501, so the text must equal what that variant gives. The title
        // holds one child per heading, and only the one named by TitleShown may be active.
        Assert.Equal(new Tolvane.Rules.Variants.X01Variant(501).GetRulesForVariant(), help.MessageBoxContent!.Text);
        Assert.Equal("OK", help.MessageButton);
        Assert.Equal("x01", help.TitleShown);
        Assert.True(help.Title!.transform.Find("x01")!.gameObject.ActiveSelf);
        Assert.False(help.Title.transform.Find("how")!.gameObject.ActiveSelf);
        Assert.False(help.HowToThrow!.ActiveSelf);
        Assert.Equal(GameUILayer(host), help.MessageBoxContent.gameObject.Layer);
        host.Frames(30);
        // The end of the appearing clip sets killThis. From then on the next destroyBox call
        // removes the box.
        Assert.True(help.killThis);

        host.Tap(help.OKButton!);
        // OK only starts the closing clip. The box still exists until that clip has ended, and
        // OpenHelp is emptied with it.
        Assert.True(help.IsClosing);
        Assert.False(help.IsDestroyed);
        host.Frames(30);
        Assert.True(help.IsDestroyed);
        Assert.Null(menu.OpenHelp);
    }

    private static int GameUILayer(DisplayHost host) => host.In(() => LayerMask.NameToLayer(MatchNames.GameUILayer));

    [Fact]
    public void A_box_replaced_after_it_appeared_goes_at_once_and_one_still_appearing_waits_to_be_closed()
    {
        using var host = new DisplayHost();
        var template = host.Display.pauseUI!.YesNoTemplate!;
        var (first, second) = host.In(() =>
        {
            // destroyBox works in two steps: the first call sets killThis, and the next one
            // destroys the box. The appearing clip makes one such call at its end, so a box closed
            // by hand too early is removed by its own clip.
            var parent = host.Display.pauseUI!.DialogParent;
            var a = EngineObject.Instantiate(template, parent);
            var b = EngineObject.Instantiate(template, parent);
            return (a.GetComponent<YesNoMessageBox>()!, b.GetComponent<YesNoMessageBox>()!);
        });
        host.In(() => second.destroyBox());
        host.Frames(30);
        // The second was armed by hand before its clip ran; its clip's own call then removed it.
        Assert.True(second.IsDestroyed);
        // This box had only its clip's call during the 30 frames, so it is armed but still there,
        // and one call by hand is enough.
        Assert.True(first.killThis);
        host.In(() => first.destroyBox());
        host.Frames();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_new_players_first_501_shows_the_throwing_tutorial_then_the_rules_then_the_guides_at_a_checkout()
    {
        using var host = new DisplayHost(prefs: p =>
        {
            // Every first-time key starts at 1, so the order in which the panels come is decided
            // by the game and not by the stored values.
            foreach (var key in FirstRun)
                p.SetInt(key, 1);
            p.SetInt("ShowGuides", 1);
        });
        host.StartTurnOf(0);
        var game = host.Game;
        var prefs = host.Match.Preferences;

        // The throwing tutorial first; a tap anywhere closes it with its clip.
        Assert.Equal(GameState.Tutorial, game.State);
        Assert.True(game.HelpTurorial!.ActiveSelf);
        Assert.False(game.GuidesTutorial!.ActiveSelf);
        host.Frames(30);
        host.Tap(game.HelpTurorial.GetComponent<TutorialClicker>()!.Tap!);
        // The panel is hidden only when its closing clip ends, so the test waits for that instead
        // of checking right after the tap.
        host.Match.RunUntil(() => !game.HelpTurorial.ActiveSelf, 2, "the tutorial to close");
        Assert.Equal(0, prefs.GetInt("FirstTime"));

        // At 501 there is no checkout, so the rules of X01 come next, once.
        host.Frames(2);
        Assert.Equal(GameState.Tutorial, game.State);
        // The rules box opened at a turn start is looked up under the UI root.
        var help = host.In(() => GameObject.Find("UI")!.GetComponentInChildren<HelpBox>()!);
        Assert.Equal("x01", help.TitleShown);
        Assert.Equal(0, prefs.GetInt("X01FirstTime"));
        // The guides choice keeps its key at 1 because it has not been shown: it waits for a turn
        // that has a checkout.
        Assert.Equal(1, prefs.GetInt("ShowGuidesFirstTime"));
        host.Frames(30);
        host.Tap(help.OKButton!);
        // Play goes on as soon as OK is tapped, while the box is still running its closing clip.
        Assert.Equal(GameState.UpdatePlayer, game.State);
        host.Frames(30);
        Assert.True(help.IsDestroyed);

        // A later turn start with a checkout: the guides choice; off turns the guides off.
        host.In(() =>
        {
            // 100 has a checkout. The keys of the tutorial and the X01 rules are already 0, so the
            // guides panel is the one left to show.
            game.Settings!.PlayerOneScore = 100;
            game.RestartGame(0);
        });
        host.Frames(2);
        Assert.True(game.GuidesTutorial.ActiveSelf);
        host.Frames(30);
        host.Tap(game.GuidesTutorial.GetComponent<GuidesBox>()!.OffButton!);
        host.Match.RunUntil(() => !game.GuidesTutorial.ActiveSelf, 2, "the guides panel to close");
        // Off writes two keys: the guides setting itself and the mark that the choice has been
        // made.
        Assert.Equal(0, prefs.GetInt("ShowGuides"));
        Assert.Equal(0, prefs.GetInt("ShowGuidesFirstTime"));
        host.Frames(2);
        Assert.Equal(GameState.UpdatePlayer, game.State);
        // The clock and cricket keys stay at 1, since their rules appear only in their own games.
        Assert.Equal([0, 0, 0, 1, 1], FirstRun.Select(k => prefs.GetInt(k)));
        Assert.Empty(host.Match.Log.Errors);
    }

    [Fact]
    public void The_rules_box_also_comes_at_a_computers_turn_start()
    {
        // Only the cricket key is set to 1, so the rules box is the panel expected here.
        // Participant 1 is the computer, and its turn must be held in the Tutorial state just like
        // a person's.
        using var host = new DisplayHost(new QuickPlay.Options { Match = "cricket" }, prefs: p => p.SetInt("CricketFirstTime", 1));
        host.StartTurnOf(1);
        Assert.Equal(GameState.Tutorial, host.Game.State);
        var help = host.In(() => GameObject.Find("UI")!.GetComponentInChildren<HelpBox>()!);
        Assert.Equal("cricket", help.TitleShown);
        Assert.Equal(0, host.Match.Preferences.GetInt("CricketFirstTime"));
    }
}
