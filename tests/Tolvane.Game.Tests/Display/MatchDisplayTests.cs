/*
 * Drives the in-match display by calling the game or the display directly and then reads its texts
 * and active flags. Most tests build a DisplayHost, whose options choose the match: 501 by
 * default, cricket or practice by name. Participants count from 0 in the calls, while the panels
 * are player1 and player2, so participant 1 is seen on player2. Tests that need a running turn
 * call StartTurnOf first, and Land then stands in for a real throw.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;

namespace Tolvane.Game.Tests.Display;

/// <summary>What the in-match display shows after the calls of a real match scene.</summary>
public class MatchDisplayTests
{
    private const float Centre = 17.30133f;

    // Landing points on the match's board (world units, the board's centre at (0, Centre)).
    private static readonly Vector2 T20 = new(0, Centre + 1.02f);
    private static readonly Vector2 S20 = new(0, Centre + 1.3f);
    /// <summary>
    /// Straight above the centre, 1.02 lies in the treble ring of 20, 1.3 in the single outside it
    /// and 2.2 beyond the scoring area, so the three points score 60, 20 and 0.
    /// </summary>
    private static readonly Vector2 Miss = new(0, Centre + 2.2f);

    /// <summary>A dart of the current participant's turn lands at <paramref name="pos"/>.</summary>
    private static void Land(DisplayHost host, int dartNum, Vector2 pos) => host.In(() =>
    {
        // The new dart joins the turn's list before the hit is reported, so the list already holds
        // it when the game handles the hit. No dart flies: the position is handed over as it is.
        // dartNum counts from 0 within the turn.
        var player = host.Game.GetCurrentPlayer();
        player.Darts().Add(EngineObject.Instantiate(player.DartTemplate!).GetComponent<Tolvane.Game.Throwing.Dart>()!);
        host.Game.DartHitForCurrentPlayer(dartNum, pos);
    });

    /// <summary>
    /// A missing object counts as not shown. Only the object's own flag is read, so an inactive
    /// parent makes no difference here.
    /// </summary>
    private static bool Shown(GameObject? go) => go is { ActiveSelf: true };

    /// <summary>
    /// The cases sit on both sides of the limit: nine letters stay whole, while ten become eight
    /// letters and three dots, which is eleven characters. The empty name passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHI", "ABCDEFGHI")]
    [InlineData("ABCDEFGHIJ", "ABCDEFGH...")]
    [InlineData("Al", "Al")]
    [InlineData("", "")]
    public void Names_longer_than_nine_keep_eight_letters_and_three_dots_on_the_panel_and_the_scoreboard(string name, string shown)
    {
        using var host = new DisplayHost();
        var display = host.Display;
        host.In(() => display.SetPlayerNames(name, "Bea"));
        Assert.Equal(shown, display.player1.NameText!.Text);
        Assert.Equal(shown, display.player1.CricketName!.Text);
        Assert.Equal("Bea", display.player2.NameText!.Text);
    }

    [Fact]
    public void A_turn_of_501_fills_the_dart_texts_takes_the_pips_away_and_leaves_the_score()
    {
        using var host = new DisplayHost();
        host.StartTurnOf(0);
        var display = host.Display;
        var p = display.player1;
        Assert.Equal("501", p.ScoreText!.Text);
        // Pips stand for darts still to throw, so only the thrower has them. The name overlay
        // works the other way round and covers the one who waits.
        Assert.All(p.DartPips, pip => Assert.True(Shown(pip)));
        Assert.All(display.player2.DartPips, pip => Assert.False(Shown(pip)));
        Assert.True(Shown(p.TurnArrow));
        Assert.True(Shown(display.player2.NameOverlay));
        Assert.False(Shown(p.NameOverlay));

        Land(host, 0, T20);
        Assert.Equal(["60", "", ""], p.Darts.Select(d => d!.Text));
        // The pips go in dart order, the first dart taking the first pip.
        Assert.Equal([false, true, true], p.DartPips.Select(Shown));
        Land(host, 1, S20);
        Assert.Equal([false, false, true], p.DartPips.Select(Shown));
        Land(host, 2, Miss);
        // A miss uses up its pip like any other dart and writes "0", which sets it apart from the
        // empty text of a dart not yet thrown.
        Assert.Equal(["60", "20", "0"], p.Darts.Select(d => d!.Text));
        Assert.All(p.DartPips, pip => Assert.False(Shown(pip)));
        // 501 - 60 - 20 - 0 = 421.
        Assert.Equal("421", p.ScoreText.Text);
        Assert.Empty(host.Match.Log.Errors);
    }

    [Fact]
    public void The_outshot_line_shows_the_checkout_of_the_thrower_and_empties_without_one()
    {
        using var host = new DisplayHost();
        host.Match.SkipIntro();
        host.In(() =>
        {
            // The score has to be set before RestartGame, which starts the leg from the settings.
            // 100 can be finished with T20 (60) and D20 (40).
            host.Game.Settings!.PlayerOneScore = 100;
            host.Game.RestartGame(0);
        });
        host.Frames();
        Assert.Equal("Outshot T20, D20", host.Display.MessagesTextItem!.Text);
        // Participant 1 still starts from 501, far above the highest three-dart finish of 170, so
        // the line must empty instead of keeping the other's checkout.
        host.In(() => host.Game.RestartGame(1));
        host.Frames();
        Assert.Equal("", host.Display.MessagesTextItem!.Text);
    }

    [Fact]
    public void Clock_targets_past_twenty_show_as_text_instead_of_the_number()
    {
        using var host = new DisplayHost();
        var p = host.Display.player1;
        // The number and the words are separate text objects, and showing one must hide the other.
        // Going to 21 and back to 7 checks the swap in both directions.
        host.In(() => host.Game.SetScoreForClock(0, 21));
        Assert.Equal("Outer\nBull", p.ScoreStringText!.Text);
        Assert.True(Shown(p.ScoreStringText.gameObject));
        Assert.False(Shown(p.ScoreText!.gameObject));
        host.In(() => host.Game.SetScoreForClock(0, 7));
        Assert.Equal("7", p.ScoreText.Text);
        Assert.True(Shown(p.ScoreText.gameObject));
        Assert.False(Shown(p.ScoreStringText.gameObject));
    }

    /// <summary>
    /// Only one to three marks have a sign. Zero and a count past three both give an empty text
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, "/")]
    [InlineData(2, "X")]
    [InlineData(3, "O")]
    [InlineData(0, "")]
    [InlineData(4, "")]
    public void Cricket_marks_show_as_slash_cross_and_circle(int marks, string shown)
    {
        using var host = new DisplayHost(new QuickPlay.Options { Match = "cricket" });
        var display = host.Display;
        host.In(() => display.SetCricketMark(1, 18, marks));
        // Participant 1 writes to the second box of the row, and the first box must stay
        // untouched.
        Assert.Equal(shown, display.Item_18!.Player2ScoreBox!.Text);
        Assert.Equal("", display.Item_18.Player1ScoreBox!.Text);
    }

    [Fact]
    public void A_changed_mark_flashes_its_box_once_and_the_bull_row_takes_25_and_50()
    {
        using var host = new DisplayHost(new QuickPlay.Options { Match = "cricket" });
        var display = host.Display;
        var row = display.Item_20!;
        var flash = host.In(() => row.GetComponent<Animation>()!);
        host.In(() => display.SetCricketMark(0, 20, 3));
        // The clip's suffix is the participant's index, so each side of the row can flash on its
        // own.
        Assert.True(flash.IsPlaying(CricketScoreItem.FlashClipPrefix + "0"));
        host.Frames(60);
        Assert.False(flash.IsPlaying(CricketScoreItem.FlashClipPrefix + "0"));
        // The same mark again is no change, so the clip must not start a second time. The 60
        // frames above let the first flash finish, otherwise this check could not tell the two
        // apart.
        host.In(() => display.SetCricketMark(0, 20, 3));
        Assert.False(flash.IsPlaying(CricketScoreItem.FlashClipPrefix + "0"));
        Assert.Equal("O", row.Player1ScoreBox!.Text);

        host.In(() => display.SetCricketMark(1, 25, 1));
        Assert.Equal("/", display.Item_Bull!.Player2ScoreBox!.Text);
        // 25 and 50 share the bull row, and the call sets the count instead of adding to it: 1 and
        // then 2 gives "X", where a sum of 3 would give "O".
        host.In(() => display.SetCricketMark(1, 50, 2));
        Assert.Equal("X", display.Item_Bull.Player2ScoreBox.Text);

        // Numbers off the scoreboard change nothing.
        var before = display.CricketRows.SelectMany(r => new[] { r.Player1ScoreBox!.Text, r.Player2ScoreBox!.Text }).ToArray();
        host.In(() => display.SetCricketMark(0, 14, 3));
        host.In(() => display.SetCricketMark(0, 0, 3));
        Assert.Equal(before, display.CricketRows.SelectMany(r => new[] { r.Player1ScoreBox!.Text, r.Player2ScoreBox!.Text }));

        // A new leg empties the board without flashing.
        host.In(() => display.ResetUI());
        Assert.Equal("", row.Player1ScoreBox.Text);
        Assert.False(flash.IsPlaying(CricketScoreItem.FlashClipPrefix + "0"));
    }

    [Fact]
    public void Cricket_shows_the_scoreboard_and_points_and_hides_the_score_panels_of_the_other_games()
    {
        using var cricket = new DisplayHost(new QuickPlay.Options { Match = "cricket" });
        // The display keeps one list of objects per layout. Both lists are checked in both
        // matches, since showing one without hiding the other would lay the panels over each
        // other.
        Assert.All(cricket.Display.CricketGame, go => Assert.True(Shown(go)));
        Assert.All(cricket.Display.NormalGames, go => Assert.False(Shown(go)));
        cricket.In(() => cricket.Display.SetCricketScore(1, 45));
        Assert.Equal("45", cricket.Display.player2.CricketScore!.Text);

        using var x01 = new DisplayHost();
        Assert.All(x01.Display.CricketGame, go => Assert.False(Shown(go)));
        Assert.All(x01.Display.NormalGames, go => Assert.True(Shown(go)));
    }

    [Fact]
    public void Only_participants_zero_and_one_change_the_panels()
    {
        using var host = new DisplayHost();
        host.StartTurnOf(1);
        var display = host.Display;
        host.In(() =>
        {
            // Participants 2 and -1 have no panel, and dart index 3 is past the last of the three
            // darts (0 to 2). The calls must be ignored without an exception, leaving participant
            // 1 active, both scores at 501 and all pips in place.
            display.SetActivePlayer(2);
            display.SetActivePlayer(-1);
            display.SetScore(2, 99);
            display.UpdateNormalUI(2, 0, 60);
            display.UpdateNormalUI(1, 3, 60);
        });
        Assert.True(Shown(display.player2.TurnArrow));
        Assert.True(Shown(display.player2.Highlight));
        Assert.False(Shown(display.player1.TurnArrow));
        Assert.False(Shown(display.player1.Highlight));
        Assert.Equal(["501", "501"], new[] { display.player1.ScoreText!.Text, display.player2.ScoreText!.Text });
        Assert.All(display.player2.DartPips, pip => Assert.True(Shown(pip)));
    }

    [Fact]
    public void Sets_legs_and_practice_panels()
    {
        using var host = new DisplayHost(new QuickPlay.Options { Match = "practice" });
        var display = host.Display;
        // Practice has a single thrower, so the second panel loses its name and score.
        Assert.False(Shown(display.player2.NameContainer));
        Assert.False(Shown(display.player2.ScoreContainer));
        // The arguments are sets, legs and then the participant.
        host.In(() => display.SetSetsAndLegsForPlayer(2, 1, 0));
        Assert.Equal(("Sets 2", "Legs 1"), (display.player1.SetsText!.Text, display.player1.LegsText!.Text));
    }

    [Fact]
    public void The_message_box_shows_a_number_or_a_second_line_and_the_throwers_picture_in_their_slot()
    {
        using var host = new DisplayHost();
        var message = host.Game.InGameMessageBox!;
        // The overload decides the slot: a number goes to the score text, a string to the second
        // line, and each call hides the slot that the other one uses.
        host.In(() => message.SetText("Bea scored", 140));
        Assert.Equal(("Bea scored", "140"), (message.MainTextMesh!.Text, message.ScoreTextMesh!.Text));
        Assert.True(Shown(message.ScoreTextMesh.gameObject));
        Assert.False(Shown(message.SecondLineTextMesh!.gameObject));

        host.In(() => message.SetText("Bea reached", "Outer Bull"));
        Assert.Equal("Outer Bull", message.SecondLineTextMesh.Text);
        Assert.True(Shown(message.SecondLineTextMesh.gameObject));
        Assert.False(Shown(message.ScoreTextMesh.gameObject));

        // A plain name is taken as a sprite and set at once, so nothing is left loading. The
        // participant picks the image, and the other image is hidden.
        host.In(() => message.SetProfilePicture(1, "brisa"));
        Assert.True(Shown(message.ProfileImage_2!.gameObject));
        Assert.False(Shown(message.ProfileImage_1!.gameObject));
        Assert.Equal("brisa", message.ProfileImage_2.Sprite.SpriteName);
        Assert.Null(message.ProfileImage_2.Loading);

        // An empty picture name falls back to the default sprite, so a profile without a picture
        // still fills its slot.
        host.In(() => message.SetProfilePicture(0, ""));
        Assert.True(Shown(message.ProfileImage_1.gameObject));
        Assert.False(Shown(message.ProfileImage_2.gameObject));
        Assert.Equal("ui_img_default", message.ProfileImage_1.Sprite.SpriteName);

        // An address: the default picture until the picture arrives (here no loader: it never does).
        host.In(() => message.SetProfilePicture(0, "https://pictures.invalid/bea.png"));
        Assert.Equal("ui_img_default", message.ProfileImage_1.Sprite.SpriteName);
        Assert.Equal("https://pictures.invalid/bea.png", message.ProfileImage_1.Address);
    }

    [Fact]
    public void The_between_turns_box_names_the_thrower_and_their_score()
    {
        using var host = new DisplayHost();
        host.StartTurnOf(0);
        var name = host.Game.Players[0].Profile.Name;
        // Only the score is passed in. The box takes the name and the picture side from the
        // participant whose turn it is, here participant 0.
        host.In(() => host.Game.ShowRoundScore(140));
        var message = host.Game.InGameMessageBox!;
        Assert.Equal((name + " scored", "140"), (message.MainTextMesh!.Text, message.ScoreTextMesh!.Text));
        Assert.True(Shown(message.ProfileImage_1!.gameObject));
    }
}
