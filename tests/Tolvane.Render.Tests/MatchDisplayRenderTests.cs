using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Scenes;
using Tolvane.Render.Tests.Harness;
using Rl = Raylib_cs;

namespace Tolvane.Render.Tests;

/// <summary>
/// The in-match display in the real window at 540 x 960 (one UI point per pixel, the UI's origin
/// at the window's centre), put into a match's states through the calls the match makes. With
/// TOLVANE_SCREENSHOTS set to a folder, each capture is also kept there.
/// </summary>
[Collection(nameof(InProcessWindow))]
public class MatchDisplayRenderTests(DisplayFixture fixture)
{
    private static (int X, int Y) At(float x, float y) => ((int)MathF.Round(270 + x), (int)MathF.Round(480 - y));

    private static bool IsBrass(Rl.Color c) => c.R > 170 && c.G > 120 && c.B < 110 && c.R > c.B + 80;

    private static bool IsCream(Rl.Color c) => c.R > 200 && c.G > 190 && c.B > 150;

    private static bool IsWood(Rl.Color c) => c.R is > 25 and < 110 && c.R > c.B + 8 && c.G < 90;

    private static bool IsGreen(Rl.Color c) => c.G > c.R + 40 && c.G > c.B + 25;

    private static bool IsRed(Rl.Color c) => c.R > c.G + 80 && c.R > c.B + 80;

    private sealed class Match : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-display-").FullName;

        public Match(VirtualDisplay display, string variant)
        {
            Run = new WindowRun(display, scene =>
            {
                var engine = Tolvane.Engine.Engine.Require();
                var prefs = engine.Services.Register(new PreferenceStore(_folder, new Logger(null, null)));
                prefs.SetInt("ShowGuides", 1);
                engine.Services.Register(new Random(3));
                QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), new QuickPlay.Options { Match = variant, Opponent = "wizard", Legs = 3, Sets = 3 });
                PubScene.Build(scene);
            }, 540, 960);
            Run.Frames(2);
            // Straight past the opening sequence to the first turn, the person here to throw.
            In(() =>
            {
                Game.SetGameState(GameManager.GameState.GameStart);
                Game.RestartGame(0);
            });
            Run.Frames(2);
        }

        public WindowRun Run { get; }

        public GameManager Game => In(() => GameManager.Instance!);

        public GameUIManager Display => In(() => GameObject.Find(GameUIManager.ObjectName)!.GetComponent<GameUIManager>()!);

        public T In<T>(Func<T> read)
        {
            using (Run.Host.Engine.Enter())
                return read();
        }

        public void In(Action act)
        {
            using (Run.Host.Engine.Enter())
                act();
        }

        /// <summary>Frames for about <paramref name="seconds"/> of the window's own time, then a capture kept as <paramref name="name"/>.</summary>
        public RenderedImage Capture(string name, double seconds = 0.1)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
                Run.Host.RunFrames(1);
            var shot = Run.Frames(2);
            if (Environment.GetEnvironmentVariable("TOLVANE_SCREENSHOTS") is { Length: > 0 } folder)
                File.Copy(shot.Path, Path.Combine(folder, name + ".png"), overwrite: true);
            return shot;
        }

        public void Dispose()
        {
            Run.Dispose();
            Directory.Delete(_folder, true);
        }
    }

    private static string Describe(RenderedImage image, (int X, int Y) p) => $"{RenderedImage.Describe(image[p.X, p.Y])} at {p}";

    private static int Count(RenderedImage shot, Func<Rl.Color, bool> test, (float X, float Y) from, (float X, float Y) to)
    {
        var (x0, y0) = At(from.X, from.Y);
        var (x1, y1) = At(to.X, to.Y);
        return shot.Count(test, Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
    }

    [RenderFact]
    public void A_501_mid_match_shows_both_panels_the_throwers_brass_edge_scores_darts_and_the_checkout()
    {
        using var match = new Match(fixture.Display, "501");
        match.In(() =>
        {
            var game = match.Game;
            game.Players[0].X01Score = 100;
            game.SetScore(0, 100);
            game.SetScore(1, 263);
            game.UpdateNormalUI(0, 0, 60);
            game.SetOutshotText("Outshot T20, D20");
            game.HighlightComponent(Tolvane.Rules.Board.BoardComponent.ComponentTripleRing, 20);
            var display = match.Display;
            display.SetSetsAndLegsForPlayer(1, 2, 0);
            display.SetSetsAndLegsForPlayer(0, 1, 1);
        });
        var shot = match.Capture("x01-mid-match", 0.4);

        // The thrower's (left) panel has its brass edge; the waiting one's edge is plain wood.
        Assert.True(IsBrass(shot[At(-133, 400 + 77).X, At(-133, 400 + 77).Y]) || IsBrass(shot[At(-133 - 130, 400).X, At(-133 - 130, 400).Y]),
            Describe(shot, At(-133, 477)));
        Assert.Equal(0, Count(shot, IsBrass, (5 + 2, 330), (266, 322)));
        // Cream score digits in both panels, the dimmed one's fewer and greyer.
        int left = Count(shot, IsCream, (-220, 405), (-46, 375));
        int right = Count(shot, IsCream, (46, 405), (220, 375));
        Assert.True(left > 150, $"{left} cream pixels in the thrower's score");
        Assert.True(right < left / 3, $"{right} cream pixels in the waiting score against {left}");
        // The outshot line in brass under the board, and the pause button's wood in the corner.
        Assert.True(Count(shot, IsBrass, (-130, -410), (130, -455)) > 200, "the outshot line");
        Assert.True(IsWood(shot[At(-226 + 20, -434).X, At(-226 + 20, -434).Y]), Describe(shot, At(-206, -434)));
    }

    [RenderFact]
    public void The_cricket_scoreboard_shows_marks_in_rows_under_the_board()
    {
        using var match = new Match(fixture.Display, "cricket");
        match.In(() =>
        {
            var game = match.Game;
            game.SetCricketMark(0, 20, 3);
            game.SetCricketMark(0, 19, 1);
            game.SetCricketMark(1, 20, 2);
            game.SetCricketMark(1, 25, 1);
            game.SetCricketScore(0, 40);
        });
        var shot = match.Capture("cricket-scoreboard", 0.8);

        // The board's rows: brass numbers down the middle, cream marks in the columns.
        Assert.True(Count(shot, IsBrass, (-20, -250), (20, -440)) > 300, "the row numbers");
        Assert.True(Count(shot, IsCream, (-150, -252), (-86, -280)) > 40, "participant 0's circle on 20");
        Assert.True(Count(shot, IsCream, (86, -252), (150, -280)) > 30, "participant 1's cross on 20");
        Assert.Equal(0, Count(shot, IsCream, (-150, -392), (-86, -420)));
        Assert.True(Count(shot, IsWood, (-180, -230), (180, -460)) > 20000, "the scoreboard's wood");
    }

    [RenderFact]
    public void The_pause_menu_covers_the_match_with_its_switches_and_buttons()
    {
        using var match = new Match(fixture.Display, "501");
        match.In(() => match.Display.PauseGame());
        var shot = match.Capture("pause-menu", 0.6);

        Assert.Equal(GameManager.GameState.GamePaused, match.Game.State);
        // The title in cream, the guides switch on (a green track; the sounds were never switched on), QUIT red and DONE green.
        Assert.True(Count(shot, IsCream, (-90, 270), (90, 220)) > 500, "the title");
        Assert.True(IsGreen(shot[At(128, -54).X, At(128, -54).Y]), Describe(shot, At(128, -54)));
        Assert.False(IsGreen(shot[At(175, 150).X, At(175, 150).Y]), Describe(shot, At(175, 150)));
        Assert.True(IsRed(shot[At(97 - 40, -140).X, At(97 - 40, -140).Y]), Describe(shot, At(57, -140)));
        Assert.True(IsGreen(shot[At(-120, -226).X, At(-120, -226).Y]), Describe(shot, At(-120, -226)));
    }

    [RenderFact]
    public void The_message_box_between_turns_shows_the_score_large_with_the_throwers_picture()
    {
        using var match = new Match(fixture.Display, "501");
        match.In(() =>
        {
            match.Game.ShowRoundScore(140);
            match.Game.ShowMessage();
        });
        var shot = match.Capture("message-box", 0.3);

        // Big cream digits in the middle of the box, the default picture on participant 0's side.
        Assert.True(Count(shot, IsCream, (-70, 125), (70, 15)) > 1500, "the score");
        Assert.True(Count(shot, IsBrass, (-225, 0), (-215, 150)) > 100, "the box's brass edge");
        Assert.True(Count(shot, c => !IsWood(c) && c.R + c.G + c.B > 200, (-190, 70), (-114, -10)) > 500, "the picture in slot 1");
    }
}
