/*
 * Tests the scoring of the clock and practice variants by playing whole or partial turns through
 * MatchFixture. A test sets the starting score on the current participant, throws darts written as
 * codes, then reads the score, the profile counters and the recorded presenter calls. Calls holds
 * the detailed sequence, while Flow keeps the round and winner steps. Clock targets run from 1 to
 * 20, then 21 for the outer bull and 22 for the bull.
 */
using Tolvane.Rules.Board;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Rules.Tests.Scoring;

public class ClockAndPracticeScoringTests
{
    /// <summary>
    /// A hit moves the target on by one whatever the ring, so T7 at 7 leads to 8, not 10. The two
    /// bulls are separate targets: the inner one at 21 and the outer one at 22 leave the target
    /// unchanged.
    /// </summary>
    public static TheoryData<string, int, string, int, int> ClockDarts() => new()
    {
        // case, target, dart, target after, darts on target
        { "single", 7, "S7", 8, 1 },
        { "double counts as the number", 7, "D7", 8, 1 },
        { "treble counts as the number", 7, "T7", 8, 1 },
        { "another number", 7, "S8", 7, 0 },
        { "miss", 7, "Miss", 7, 0 },
        { "a bull is no number", 20, "Bull", 20, 0 },
        { "20 leads to the outer bull", 20, "T20", 21, 1 },
        { "at 21 the bull does not count", 21, "Bull", 21, 0 },
        { "at 21 the outer bull counts", 21, "OB", 22, 1 },
        { "at 21 a 20 does not count", 21, "S20", 21, 0 },
        { "at 22 the outer bull does not count", 22, "OB", 22, 0 },
    };

    [Theory]
    [MemberData(nameof(ClockDarts))]
    public void Clock_targets(string name, int target, string dart, int after, int onTarget)
    {
        var match = new MatchFixture(new ClockVariant());
        match.Current.ClockScore = target;
        match.Turn(dart);

        Assert.True(after == match.Current.ClockScore, name);
        var profile = match.Current.Profile;
        Assert.Equal(1, profile.ClockDartsThrown);
        Assert.Equal(onTarget, profile.ClockDartsOnTarget);
        // The target is sent to the panel after a miss too. A turn of one dart does not complete
        // the round, so the flow stays empty.
        Assert.Equal($"SetScoreForClock(0, {after})", match.Presenter.Calls[^1]);
        Assert.Empty(match.Presenter.Flow);
        // The recorded dart keeps the score the board gives for the clock variant.
        Assert.Equal(new DartBoard().GetScoreForClock(MatchFixture.Position(dart)), match.Current.TurnDarts[0].Score);
    }

    [Fact]
    public void The_bull_at_22_wins_and_the_panel_keeps_22()
    {
        var match = new MatchFixture(new ClockVariant());
        match.Current.ClockScore = 22;
        // Turn returns the number of darts played. OB misses target 22, Bull wins as the second
        // dart, and S1 is not thrown.
        Assert.Equal(2, match.Turn("OB Bull S1"));
        Assert.Equal(["SetDartScore(1, 50)", "ShowWinner()", "SetScoreForClock(0, 22)"], match.Presenter.Calls[^3..]);
        // There is no target after 22, so the score stays there after the win. Only one of the two
        // darts was on target.
        Assert.Equal(22, match.Current.ClockScore);
        Assert.Equal(1, match.Current.Profile.ClockDartsOnTarget);
        Assert.Equal(0, match.Current.Profile.NumClockPerfectGames);
    }

    [Fact]
    public void Calls_of_a_clock_turn_with_guides()
    {
        var match = new MatchFixture(new ClockVariant()) { Rules = { ShowGuides = true } };
        match.Current.ClockScore = 20;
        match.Turn("S20 OB S5");
        // The guide is shown for the new target after the first two darts, and not after the
        // third, which ends the turn. The round score is the target reached, 22, not the points
        // thrown.
        Assert.Equal(
        [
            "SetDartScore(0, 20)", "HighlightComponent(ComponentBull, 20)", "SetScoreForClock(0, 21)",
            "SetDartScore(1, 25)", "HighlightComponent(ComponentDoubleBull, 20)", "SetScoreForClock(0, 22)",
            "SetDartScore(2, 5)", "ShowRoundScore(22)", "SetScoreForClock(0, 22)",
        ], match.Presenter.Calls);
    }

    [Fact]
    public void Twenty_two_darts_on_target_are_a_perfect_game()
    {
        var match = new MatchFixture(new ClockVariant());
        // One dart for each of 22 targets, thrown in threes: seven full turns and a last turn with
        // only the bull. Any dart off target would raise the count above 22 and the game would not
        // be perfect.
        var darts = Enumerable.Range(1, 20).Select(n => "S" + n).Append("OB").Append("Bull").ToList();
        for (int i = 0; i < darts.Count; i += 3)
            match.Turn(string.Join(' ', darts.Skip(i).Take(3)));
        Assert.Equal("ShowWinner()", match.Presenter.Flow.Last());
        Assert.Equal("NumClockPerfectGames=1 ClockDartsThrown=22 ClockDartsOnTarget=22", MatchFixture.Counters(match.Current.Profile));
    }

    /// <summary>
    /// Targets 1 to 20 light up the full number. The bull targets need only the component, and the
    /// number reported with them is 20.
    /// </summary>
    [Theory]
    [InlineData(1, BoardComponent.ComponentFull, 1)]
    [InlineData(20, BoardComponent.ComponentFull, 20)]
    [InlineData(21, BoardComponent.ComponentBull, 20)]
    [InlineData(22, BoardComponent.ComponentDoubleBull, 20)]
    public void Clock_guide_highlights_the_target(int target, BoardComponent component, int number)
    {
        Assert.Equal((component, number), MatchRules.ClockGuide(target));
    }

    /// <summary>
    /// Only the bull targets have a text of their own; null means the target has none.
    /// </summary>
    [Theory]
    [InlineData(21, "Outer\nBull")]
    [InlineData(22, "Bull")]
    [InlineData(7, null)]
    public void Clock_target_texts(int target, string? text)
    {
        Assert.Equal(text, MatchRules.ClockTargetText(target));
    }

    /// <summary>
    /// The totals are plain dart values, for example Bull 50 + OB 25 + D1 2 = 77. A total of 0
    /// selects "noscore" instead of the number.
    /// </summary>
    [Theory]
    [InlineData("T20 S5 Miss", 65, "65")]
    [InlineData("Miss Miss Miss", 0, "noscore")]
    [InlineData("Bull OB D1", 77, "77")]
    public void Practice_adds_every_turn_and_never_ends(string darts, int total, string sound)
    {
        var match = new MatchFixture(new PracticeVariant());
        // Starting from 100 separates the running score from the turn: the score grows to 100 +
        // total, while ShowRoundScore gets only the total.
        match.Current.PracticeScore = 100;
        match.Turn(darts);
        Assert.Equal(100 + total, match.Current.PracticeScore);
        Assert.Equal(sound, match.Presenter.LastScoreSound);
        Assert.Equal([$"ShowRoundScore({total})"], match.Presenter.Flow);
        Assert.Equal(3, match.Presenter.Calls.Count(c => c.StartsWith("UpdateNormalUI(0, ", StringComparison.Ordinal)));
        Assert.Equal(3, match.Current.MatchDartsThrown);
        // The darts count for the match but not for the profile, so no profile counter changes in
        // practice.
        Assert.Equal("", MatchFixture.Counters(match.Current.Profile));
    }
}
