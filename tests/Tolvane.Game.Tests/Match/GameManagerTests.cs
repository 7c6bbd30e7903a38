/*
 * Tests what the match code can answer without a running match, and the settings object that lasts
 * between scenes. The first class calls the board and checkout functions on a GameManager built
 * with new, outside any engine, so they depend on initial values only. The second makes
 * CurrentGameSettings inside a headless engine and checks that it stays single, survives a scene
 * load and keeps the right values when cleared.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Rules.Board;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Tests.Match;

public class GameManagerOutsideAMatchTests
{
    /// <summary>
    /// Height of the board's centre in the coordinates GameManager expects; the test adds it to y,
    /// so the table can use offsets from the bull.
    /// </summary>
    private const float Centre = 17.30133f;

    /// <summary>
    /// The number follows from direction even where it doesn't score: the exact centre gives 6,
    /// like the point to its right, and the miss at 1.85 above still gives 20. Around the Clock
    /// ignores doubles and triples, so a triple 20 is worth 20 instead of 60, while the bulls keep
    /// 50 and 25.
    /// </summary>
    public static TheoryData<float, float, BoardComponent, int, int, int> Landings => new()
    {
        // x, y from the board's centre: component, number, score, score in Around the Clock.
        { 0, 0, BoardComponent.ComponentDoubleBull, 6, 50, 50 },
        { 0, 1.1f, BoardComponent.ComponentTripleRing, 20, 60, 20 },
        { 0, 1.0f, BoardComponent.ComponentWedge, 20, 20, 20 },
        { 0, 1.75f, BoardComponent.ComponentDoubleRing, 20, 40, 20 },
        { 0, 1.85f, BoardComponent.ComponentMiss, 20, 0, 0 },
        { 1.3f, 0, BoardComponent.ComponentWedge, 6, 6, 6 },
        { 0, -0.2f, BoardComponent.ComponentBull, 3, 25, 25 },
    };

    /// <summary>A controller made outside any scene answers with the board's initial values.</summary>
    [Theory]
    [MemberData(nameof(Landings))]
    public void TheBoardFunctionsWorkWithTheInitialRadii(float x, float y, BoardComponent component, int number, int score, int clockScore)
    {
        var game = new GameManager();
        var pos = new Vector2(x, y + Centre);
        Assert.Equal((component, number, score, clockScore),
            (game.GetDartComponent(pos), game.GetDartRing(pos), game.GetScore(pos), game.GetScoreForClock(pos)));
    }

    /// <summary>
    /// 170 is 60 + 60 + 50, while 169 can't be finished with three darts and gives an empty text,
    /// not an error.
    /// </summary>
    [Theory]
    [InlineData(170, 3, "Outshot T20, T20, Bull")]
    [InlineData(50, 1, "Outshot Bull")]
    [InlineData(169, 3, "")]
    public void TheCheckoutChartIsThereWithoutAMatch(int score, int darts, string text) =>
        Assert.Equal(text, new GameManager().GetOutshot(score, darts).AsString());
}

public class CurrentGameSettingsTests
{
    [Fact]
    public void ThereIsOneSettingsObjectAndItOutlivesSceneLoads()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Empty", _ => { });
        using (host.Engine.Enter())
        {
            var first = CurrentGameSettings.GetOrCreate();
            var second = new GameObject("GameSettings").AddComponent<CurrentGameSettings>();
            // The duplicate is gone after a step of the engine; the first object stays the
            // instance.
            host.Engine.Step(1 / 60.0);
            Assert.True(second.gameObject.IsDestroyed);
            Assert.Same(first, CurrentGameSettings.Instance);
            // A marker value: finding 5 after the load proves that the same object was carried
            // over, since the new scene creates nothing.
            first.Legs = 5;
        }
        host.LoadScene("Empty");
        host.RunFrames(1);
        using (host.Engine.Enter())
            Assert.Equal(5, CurrentGameSettings.Instance!.Legs);
    }

    [Fact]
    public void ClearingTheSettingsKeepsTheVariantGamesWonPageAndLeaderboard()
    {
        var host = new HeadlessHost();
        using (host.Engine.Enter())
        {
            var settings = CurrentGameSettings.GetOrCreate();
            var variant = new CricketVariant();
            (settings.Variant, settings.GamesWon, settings.GoToPage, settings.CurrentLeaderboard) = (variant, 3, "Home", "weekly");
            (settings.Legs, settings.Sets, settings.Player, settings.PlayerOneScore, settings.GameId, settings.YouWon) = (3, 3, 1, 501, "g1", true);
            settings.OpponentProfile.Name = "The Boss";
            settings.ClearSettings();
            Assert.Equal((variant, 3, "Home", "weekly"), ((CricketVariant)settings.Variant, settings.GamesWon, settings.GoToPage, settings.CurrentLeaderboard));
            Assert.Equal((0, 0, 0, 0, "", false), (settings.Legs, settings.Sets, settings.Player, settings.PlayerOneScore, settings.GameId, settings.YouWon));
            // The profile object itself must still be there after clearing, only emptied; reading
            // Name would throw otherwise.
            Assert.Null(settings.OpponentProfile.Name);
            Assert.Null(settings.Turn);
        }
    }
}
