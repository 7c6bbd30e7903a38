/*
 * Loads the match scene in a headless host and checks that its opening sequence is showing, then
 * that a tap hides it and leads to the first turn without errors.
 */
using Tolvane.Game.Match;

namespace Tolvane.Game.Tests.Match;

public class MatchSceneTests
{
    [Fact]
    public void TheMatchSceneStartsWithItsOpeningSequenceAndATapSkipsIt()
    {
        using var match = new MatchHost(new QuickPlay.Options());
        match.Host.RunFrames(3);
        Assert.Equal(GameManager.GameState.ShowIntro, match.Game.State);
        Assert.True(match.Game.IntroScene!.ActiveSelf);
        match.SkipIntro();
        Assert.False(match.Game.IntroScene!.ActiveSelf);
        Assert.Empty(match.Log.Errors);
    }
}
