/*
 * Plays matches through GameManager's states, from the opening sequence to the end panel, and
 * checks scores, wins and texts on the way. Some tests let two computers play and wait with
 * RunUntil for a state such as ShowWinner or ShowEndUI; others put the match into a state and send
 * it a single request. Match time is simulated, so the limits in seconds are game time, turned
 * into a number of frames. SkipIntro comes first wherever a turn is needed, because during the
 * opening any state request just starts the match.
 */
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Throwing;
using static Tolvane.Game.Match.GameManager;

namespace Tolvane.Game.Tests.Match;

public class MatchFlowTests
{
    [Fact]
    public void TwoComputerPlayersPlayAWhole501LegToTheEnd()
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "boss", Exhibition = true });
        match.SkipIntro();
        // At 60 frames a second the limit of 600 s allows about 36000 frames; running out of them
        // fails the test with the state reached.
        match.RunUntil(() => match.Game.State == GameState.ShowEndUI, 600, "the end of the match");

        var game = match.Game;
        var winner = game.GetCurrentPlayer();
        // There are two players, so 1 - index is the other one: 0 gives 1 and 1 gives 0.
        var loser = game.Players[1 - game.CurrentPlayerIndex];
        Assert.All(game.Players, p => Assert.IsType<AIPlayer>(p));
        Assert.Equal(0, winner.X01Score);
        // A leg ends on a double, so the smallest checkout is double 1, worth 2, and the largest
        // with three darts is 170.
        Assert.InRange(winner.Profile.HighestCheckout, 2, 170);
        Assert.Equal(1, winner.Profile.CheckoutHit);
        // The loser can't be left on 1, as no double finishes it, hence the lower bound of 2.
        Assert.InRange(loser.X01Score, 2, 501);
        Assert.Equal(0, loser.Profile.CheckoutHit);
        Assert.Equal((1, 0), (winner.SetsWon, loser.SetsWon));
        Assert.Equal("WINS THE MATCH", game.WinText2!.GetText());
        Assert.True(game.gameOverUI!.ActiveSelf);
        var end = game.gameOverUI.GetComponent<MatchEndPanel>()!;
        Assert.Equal(winner.Profile.Name!.ToUpperInvariant() + " WINS!", end.Winner);
        Assert.False(end.WinBanner!.ActiveSelf, "the winner banner and the end panel overlap");
        Assert.Empty(match.Log.Errors);
    }
}

public class EveryVariantTests
{
    [Theory]
    [InlineData("301")]
    [InlineData("cricket")]
    [InlineData("clock")]
    public void TwoComputerPlayersFinishAMatchOfEveryVariant(string variant)
    {
        using var match = new MatchHost(new QuickPlay.Options { Match = variant, Opponent = "pressure", Exhibition = true });
        match.SkipIntro();
        match.RunUntil(() => match.Game.State == GameState.ShowEndUI, 1800, $"the end of a {variant} match");
        var winner = match.Game.GetCurrentPlayer();
        switch (variant)
        {
            case "301":
                Assert.Equal(0, winner.X01Score);
                break;
            case "cricket":
                Assert.True(winner.AllCricketNumbersClosed());
                // Closing all the numbers isn't enough to win: the winner's points must also be at
                // least level with the other player's.
                Assert.True(winner.CricketScore >= match.Game.Players[1 - match.Game.CurrentPlayerIndex].CricketScore);
                break;
            case "clock":
                Assert.Equal(22, winner.ClockScore);
                break;
        }
        Assert.Empty(match.Log.Errors);
    }
}

public class StateRequestTests
{
    /// <summary>Brings a fresh match to <paramref name="state"/> the way the match gets there.</summary>
    private static MatchHost At(GameState state)
    {
        var match = new MatchHost(new QuickPlay.Options { Opponent = "player" });
        match.Host.RunFrames(2);
        // A fresh match is already in its opening, and SkipIntro would take it out of that state.
        if (state == GameState.ShowIntro)
            return match;
        match.SkipIntro();
        // UpdatePlayer needs no branch, since SkipIntro has just waited for it.
        match.In(() =>
        {
            if (state == GameState.ShowWinner)
                match.Game.ShowWinner();
            else if (state == GameState.GamePaused)
                match.Game.PauseState(true);
            else if (state == GameState.ShowScore)
                match.Game.ShowRoundScore(60);
        });
        // Checked here so that a failed setup isn't mistaken for a wrong answer to the request
        // under test.
        Assert.Equal(state, match.Game.State);
        return match;
    }

    /// <summary>
    /// Each row is the state the match is in, the state asked for and the state it must end up in.
    /// ShowScore asked for during ShowWinner, for instance, gives EndShowWinner.
    /// </summary>
    public static TheoryData<GameState, GameState, GameState> Requests => new()
    {
        // Whatever is asked during the opening sequence, the match starts.
        { GameState.ShowIntro, GameState.ShowBust, GameState.GameStart },
        { GameState.ShowIntro, GameState.UpdatePlayer, GameState.GameStart },
        // A late animation event cannot end a turn being played.
        { GameState.UpdatePlayer, GameState.EndShowScore, GameState.UpdatePlayer },
        { GameState.UpdatePlayer, GameState.SwipeScreen, GameState.UpdatePlayer },
        // A shown win always ends in EndShowWinner.
        { GameState.ShowWinner, GameState.ShowScore, GameState.EndShowWinner },
        // Any other state takes the request.
        { GameState.ShowScore, GameState.SwipeScreen, GameState.SwipeScreen },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void AStateRequestDependsOnTheStateItArrivesIn(GameState from, GameState request, GameState expected)
    {
        using var match = At(from);
        match.In(() => match.Game.SetGameState(request));
        // No frame runs between the request and this check, so the answer must be in place when
        // SetGameState returns.
        Assert.Equal(expected, match.Game.State);
    }

    [Fact]
    public void ARequestWhilePausedWaitsForTheResume()
    {
        using var match = At(GameState.GamePaused);
        match.In(() => match.Game.SetGameState(GameState.ShowScore));
        Assert.Equal(GameState.GamePaused, match.Game.State);
        match.In(() => match.Game.SetGameState(GameState.EndShowScore));
        // Only the latest request is kept: EndShowScore replaces ShowScore in PrePauseState, and
        // the resume goes there.
        Assert.Equal((GameState.GamePaused, GameState.EndShowScore), (match.Game.State, match.Game.PrePauseState));
        match.In(() => match.Game.TogglePause());
        Assert.Equal(GameState.EndShowScore, match.Game.State);
    }

    [Fact]
    public void PausingFreezesTheBetweenTurnsSequenceAndResumingRestoresIt()
    {
        using var match = At(GameState.ShowScore);
        match.RunUntil(() => match.Game.TurnScene!.ActiveSelf, 3, "the between-turns sequence");
        var sequence = match.Game.TurnScene!.GetComponent<Tolvane.Engine.Animation>()!;
        // Single also demands that exactly one clip is playing; none or two would throw.
        var playing = sequence.States.Single(s => s.IsPlaying);
        // Speed can be -1 for a clip played backwards, so resuming has to bring back this value
        // and not simply 1.
        float speed = playing.Speed;
        match.In(() => match.Game.TogglePause());
        match.Host.RunFrames(20);
        // Read after the pause has lasted 20 frames and compared 20 frames later, so both readings
        // fall within the pause.
        float frozenAt = playing.Time;
        match.Host.RunFrames(20);
        Assert.Equal((0f, frozenAt), (playing.Speed, playing.Time));
        match.In(() => match.Game.TogglePause());
        Assert.Equal((GameState.ShowScore, speed), (match.Game.State, playing.Speed));
    }
}

public class LegsAndSetsTests
{
    /// <summary>
    /// Each row is legs, sets, the text for the first win and the text for what follows. Best of 3
    /// legs needs two, so the first win is just a leg; with 1 leg and 3 sets the same win is a
    /// whole set.
    /// </summary>
    public static TheoryData<int, int, string, string> FirstWins => new()
    {
        { 3, 1, "WINS THE 1ST LEG", "2ND LEG" },
        { 1, 3, "WINS THE 1ST SET", "2ND SET" },
        { 1, 1, "WINS THE MATCH", "" },
        // Settings cleared to 0 and 0: the first leg won wins the match.
        { 0, 0, "WINS THE MATCH", "" },
    };

    [Theory]
    [MemberData(nameof(FirstWins))]
    public void TheFirstWinIsALegASetOrTheMatchAndTheOtherThrowerStartsTheNextLeg(int legs, int sets, string won, string next)
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "boss", Exhibition = true, Legs = legs, Sets = sets });
        match.SkipIntro();
        match.RunUntil(() => match.Game.State == GameState.ShowWinner, 600, "the first win");
        var game = match.Game;
        Assert.Equal(won, game.WinText2!.GetText());
        Assert.Equal(next, game.WinText3!.GetText());
        Assert.Equal(game.GetCurrentPlayer().Profile.Name, game.WinText1!.GetText());
        Assert.Equal(won == "WINS THE MATCH", game.MatchWon);
        // The finished leg's checkout suggestion goes with it.
        Assert.Equal("", match.In(() => Tolvane.Engine.GameObject.Find(GameUIManager.ObjectName)!.GetComponent<GameUIManager>()!).outshotText);
        match.RunUntil(() => game.WinScene!.ActiveSelf, 3, "the winner sequence");
        // A won match has its own clip; a leg and a set share the other.
        Assert.True(game.WinScene!.GetComponent<Tolvane.Engine.Animation>()!.IsPlaying(game.MatchWon ? MatchWinClip : SetLegWinClip));
        if (won == "WINS THE MATCH")
        {
            match.RunUntil(() => game.State == GameState.ShowEndUI, 20, "the end of the match");
            return;
        }

        // PlayerToStart keeps its value over the change of leg while the turn goes to the other
        // index: if 0 is read here, player 1 opens the next leg.
        int starter = game.PlayerToStart;
        match.RunUntil(() => game.State == GameState.UpdatePlayer, 20, "the next leg");
        Assert.Equal(1 - starter, game.CurrentPlayerIndex);
        Assert.Equal(starter, game.PlayerToStart);
        Assert.All(game.Players, p => Assert.Equal(501, p.X01Score));
        // Either computer may have won, so the wins are summed over both players. With 3 legs the
        // total is one leg and no set; with 1 leg the win counts as a set and no leg remains.
        int totalLegs = game.Players.Sum(p => p.LegsWon), totalSets = game.Players.Sum(p => p.SetsWon);
        Assert.Equal(legs > 1 ? (1, 0) : (0, 1), (totalLegs, totalSets));
        Assert.Empty(match.Log.Errors);
    }

    [Fact]
    public void ABestOfThreeLegsEndsWhenOnePlayerHasWonTwo()
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "boss", Exhibition = true, Legs = 3 });
        match.SkipIntro();
        match.RunUntil(() => match.Game.State == GameState.ShowEndUI, 1800, "the end of the match");
        var game = match.Game;
        Assert.Equal("WINS THE MATCH", game.WinText2!.GetText());
        Assert.Equal(1, game.GetCurrentPlayer().SetsWon);
        Assert.Equal(0, game.Players[1 - game.CurrentPlayerIndex].SetsWon);
        var settings = game.Settings!;
        // settings.Player is the user's index, even though a computer plays for the user here;
        // YouWon must agree with who threw the last dart.
        Assert.Equal(game.CurrentPlayerIndex == settings.Player, settings.YouWon);
        // The win is counted on the user's profile, or on the opponent's as a win against the user.
        var user = game.Players[settings.Player].Profile;
        var opponent = game.Players[1 - settings.Player].Profile;
        Assert.Same(opponent, settings.OpponentProfile);
        // One match adds exactly one win, to one side. If the user won, the user's profile and
        // settings.GamesWon go to 1; if not, the opponent's two counters do.
        Assert.Equal(settings.YouWon ? (1, 1, 0, 0) : (0, 0, 1, 1),
            (user.TotalGamesWon, settings.GamesWon, opponent.TotalGamesWon, opponent.GamesWonWithOpponent));
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    public void OrdinalsEndInStNdRdOrTh(int n, string text) => Assert.Equal(text, GameManager.Ordinal(n));
}

public class MatchEndTests
{
    private static MatchHost FinishedMatch()
    {
        var match = new MatchHost(new QuickPlay.Options { Opponent = "boss", Exhibition = true });
        match.SkipIntro();
        match.RunUntil(() => match.Game.State == GameState.ShowEndUI, 600, "the end of the match");
        match.Host.RunFrames(2);
        return match;
    }

    /// <summary>A click on a button of the end panel, at its place on the window (the display camera's 100 pixels a unit).</summary>
    private static void Click(MatchHost match, string button)
    {
        // The panel's own camera turns the button's position into window coordinates, so the click
        // goes through the normal input path instead of calling a handler.
        var (camera, at) = match.In(() =>
        {
            var panel = match.Game.gameOverUI!;
            var cam = panel.GetComponentInParent<Tolvane.Engine.Camera>()!;
            return (cam, cam.WorldToScreenPoint(panel.transform.Find(button)!.Position));
        });
        Assert.NotNull(camera);
        match.Input.Press(new System.Numerics.Vector2(at.X, at.Y));
        // A frame has to run between press and release, so that the engine sees the button down
        // before it comes up.
        match.Host.RunFrames(1);
        match.Input.Release();
        match.Host.RunFrames(2);
    }

    [Fact]
    public void PlayAgainStartsTheSameMatchAfresh()
    {
        using var match = FinishedMatch();
        // match.Game looks up the current instance on each read, so the old one must be held to
        // show that a new match replaced it.
        var before = match.Game;
        Click(match, "Play Again");
        Assert.NotSame(before, match.Game);
        Assert.Equal(GameState.ShowIntro, match.Game.State);
        Assert.All(match.Game.Players, p => Assert.Equal(501, p.X01Score));
        Assert.Empty(match.Log.Errors);
    }

    [Fact]
    public void QuitEndsTheRun()
    {
        using var match = FinishedMatch();
        Click(match, "Quit");
        // The frames run after the click may already have carried out the request, so either flag
        // counts.
        Assert.True(match.Host.Engine.QuitRequested || match.Host.Engine.HasQuit);
    }
}
