using Tolvane.Game.Match;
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
        match.RunUntil(() => match.Game.State == GameState.ShowEndUI, 600, "the end of the match");

        var game = match.Game;
        var winner = game.GetCurrentPlayer();
        var loser = game.Players[1 - game.CurrentPlayerIndex];
        Assert.All(game.Players, p => Assert.IsType<AIPlayer>(p));
        Assert.Equal(0, winner.X01Score);
        Assert.InRange(winner.Profile.HighestCheckout, 2, 170);
        Assert.Equal(1, winner.Profile.CheckoutHit);
        Assert.InRange(loser.X01Score, 2, 501);
        Assert.Equal(0, loser.Profile.CheckoutHit);
        Assert.Equal((1, 0), (winner.SetsWon, loser.SetsWon));
        Assert.Equal("WINS THE MATCH", game.WinText2!.GetText());
        Assert.True(game.gameOverUI!.ActiveSelf);
        Assert.Equal(winner.Profile.Name!.ToUpperInvariant() + " WINS!", game.gameOverUI.GetComponent<MatchEndPanel>()!.Winner);
        Assert.Empty(match.Log.Errors);
    }
}
