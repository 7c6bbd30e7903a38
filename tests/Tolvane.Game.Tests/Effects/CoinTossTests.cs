/*
 * Tosses a coin in a headless engine, once for each side, and follows it frame by frame through
 * its rise, its fall and the way it finally lies.
 */
using Tolvane.Engine;
using Tolvane.Game.Match.Effects;

namespace Tolvane.Game.Tests.Effects;

public class CoinTossTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void TheCoinRisesToItsHeightFallsBackAndLiesHeadsOrTails(bool heads, float faceUp)
    {
        var host = new HeadlessHost();
        CoinToss coin;
        using (host.Engine.Enter())
        {
            coin = new GameObject("Coin").AddComponent<CoinToss>();
            coin.maxHeight = 10;
            coin.moveSpeed = 20;
            coin.isHeads = heads;
        }
        float highest = 0;
        Assert.True(host.RunUntil(() =>
        {
            // The peak is gathered as a running maximum, because the coin is back at 0 by the time
            // hasFlipped ends the run.
            highest = MathF.Max(highest, coin.transform.LocalPosition.Y);
            return coin.hasFlipped;
        }, 120), "the coin never came down");
        Assert.Equal(9, highest, 3);      // up to maxHeight - 1, no further
        Assert.Equal(0, coin.transform.LocalPosition.Y);
        Assert.False(coin.flip);
        host.RunFrames(1);
        // Lying flat, heads or tails up.
        Assert.Equal(faceUp, coin.transform.Up.Y, 3);
    }
}
