/*
 * Pins which finishing route the rules suggest for the current participant and what the presenter
 * receives with it. The tests set a remaining score on a MatchFixture, call
 * GetOutshotForCurrentPlayer directly and read the result back from the recorded calls. Whole
 * turns are not played here, so the score stays at the value the test assigned.
 */
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;
using static Tolvane.Rules.Profiles.PlayerProfile.PlayerTypes;

namespace Tolvane.Rules.Tests.Scoring;

public class OutshotTests
{
    [Theory]
    [InlineData(122, "", "Outshot T18, S18, Bull")]
    [InlineData(122, "T18", "Outshot S18, Bull")]
    [InlineData(122, "S18", "Outshot T18, Bull")]
    [InlineData(122, "T18 S18", "Outshot Bull")]
    [InlineData(122, "T18 S10", "")]
    [InlineData(50, "D5", "Outshot D20")]
    [InlineData(100, "T20", "Outshot D20")]
    [InlineData(60, "S20", "Outshot D20")]
    [InlineData(40, "S1", "Outshot S7, D16")]
    [InlineData(171, "", "")]
    [InlineData(501, "T20 T20", "")]
    public void The_first_suggestion_stays_while_it_is_followed_by_score(int start, string darts, string expected)
    {
        // The variant's 501 is overwritten by the row's start. From 122, T18 leaves 68, which S18
        // and Bull finish; T18 and S10 leave 58 for one dart, so the text is empty.
        var match = new MatchFixture(new X01Variant(501));
        match.Current.X01Score = start;
        foreach (var dart in darts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int index = match.Current.ThrowDart();
            // Storing the dart's score without DartHitForCurrentPlayer means the rules must
            // subtract the turn's darts themselves.
            match.Current.TurnDarts[index].Score = MatchFixture.Score(dart);
        }
        Assert.Equal(expected, match.Rules.GetOutshotForCurrentPlayer().AsString());
        Assert.Contains($"SetOutshotText({expected})", match.Presenter.Calls);
        Assert.Equal(start, match.Current.X01Score);
    }

    [Theory]
    [InlineData(false, 0, PlayerAi, false)]
    [InlineData(true, 0, PlayerAi, true)]
    [InlineData(true, 1, PlayerAi, false)]
    [InlineData(true, 1, PlayerHuman, true)]
    [InlineData(true, 1, PlayerNetwork, false)]
    public void Guides_show_for_the_user_and_for_a_person_on_this_device(bool guides, int current, Tolvane.Rules.Profiles.PlayerProfile.PlayerTypes opponent, bool shown)
    {
        var match = new MatchFixture(new X01Variant(501));
        match.Rules.ShowGuides = guides;
        // The fixture's second participant stays PlayerAi in each row, so the PlayerHuman row
        // shows that OpponentType decides, not the profile.
        match.Rules.OpponentType = opponent;
        match.Rules.CurrentPlayerIndex = current;
        match.Current.X01Score = 170;
        match.Rules.GetOutshotForCurrentPlayer();
        Assert.Equal(
            [shown ? "HighlightComponent(ComponentTripleRing, 20)" : "ClearHighlight()", "SetOutshotText(Outshot T20, T20, Bull)"],
            match.Presenter.Calls);
    }

    [Fact]
    public void No_checkout_empties_the_line_and_clears_the_highlight()
    {
        // No double finishes a score of 1, so even with guides on the highlight is cleared, here
        // after the text.
        var match = new MatchFixture(new X01Variant(501)) { Rules = { ShowGuides = true } };
        match.Current.X01Score = 1;
        Assert.False(match.Rules.GetOutshotForCurrentPlayer().IsValid());
        Assert.Equal(["SetOutshotText()", "ClearHighlight()"], match.Presenter.Calls);
    }
}
