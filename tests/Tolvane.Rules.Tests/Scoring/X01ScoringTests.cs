/*
 * Plays X01 turns through MatchFixture.Turn and checks the remaining score, the recorded presenter
 * calls and the statistics counters of the thrower's profile. Theories cover single turns and the
 * differences between participant types; the facts fix the exact order of calls and the counters
 * that build up over a match. Turn does not change the current participant, so consecutive turns
 * in one test belong to the same player. That player's score, dart count and recorded calls carry
 * over from one turn to the next.
 */
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;
using static Tolvane.Rules.Profiles.PlayerProfile.PlayerTypes;

namespace Tolvane.Rules.Tests.Scoring;

public class X01ScoringTests
{
    /// <summary>
    /// The set counters rise with the third dart, even if it busts: 60 with S20 S20 T19 adds one
    /// set of 97 points while the score returns to 60. A win on the first dart adds no set.
    /// CheckoutHit can rise on a single that reaches 0, but HighestCheckout needs the win.
    /// </summary>
    public static TheoryData<string, int, string, int, string, string, string> Turns() => new()
    {
        // case, start, darts, score after, flow, score sound, counters raised
        { "180 from 501", 501, "T20 T20 T20", 321, "ShowRoundScore(180)", "180", "Num180s=1 DartSetsThrown=1 DartSetsScoreTotal=180" },
        { "140", 501, "T20 T20 S20", 361, "ShowRoundScore(140)", "140", "Num140s=1 DartSetsThrown=1 DartSetsScoreTotal=140" },
        { "177 is a 140", 501, "T20 T20 T19", 324, "ShowRoundScore(177)", "177", "Num140s=1 DartSetsThrown=1 DartSetsScoreTotal=177" },
        { "100", 501, "S20 T20 S20", 401, "ShowRoundScore(100)", "100", "Num100s=1 DartSetsThrown=1 DartSetsScoreTotal=100" },
        { "99 counts no ton", 501, "T19 T10 S12", 402, "ShowRoundScore(99)", "99", "DartSetsThrown=1 DartSetsScoreTotal=99" },
        { "three misses", 501, "Miss Miss Miss", 501, "ShowRoundScore(0)", "noscore", "DartSetsThrown=1" },
        { "double 20 wins at once from 40", 40, "D20 S1 S1", 0, "ShowWinner()", null!, "CheckoutAvailable=1 CheckoutHit=1 HighestCheckout=40" },
        { "two singles reach 0: bust, but a checkout hit", 40, "S20 S20 S1", 40, "ShowBust()", "noscore", "CheckoutAvailable=1 CheckoutHit=1" },
        { "treble 11 from 32 busts", 32, "T11 S1 S1", 32, "ShowBust()", "noscore", "CheckoutAvailable=1" },
        { "leaving 1 busts", 32, "S15 S16 S1", 32, "ShowBust()", "noscore", "CheckoutAvailable=1" },
        { "missed chance on the last dart", 100, "S20 S20 S20", 40, "ShowRoundScore(60)", "60", "DartSetsThrown=1 DartSetsScoreTotal=60 CheckoutAvailable=1" },
        { "bust on the last dart counts the set", 60, "S20 S20 T19", 60, "ShowBust()", "noscore", "DartSetsThrown=1 DartSetsScoreTotal=97 CheckoutAvailable=1" },
        { "the outer bull reaches 0 but cannot finish", 25, "OB S1 S1", 25, "ShowBust()", "noscore", "CheckoutAvailable=1 CheckoutHit=1" },
        { "the bull finishes", 50, "Bull S1 S1", 0, "ShowWinner()", null!, "CheckoutAvailable=1 CheckoutHit=1 HighestCheckout=50" },
        { "170 on the last dart", 170, "T20 T20 Bull", 0, "ShowWinner()", null!,
            "Num140s=1 DartSetsThrown=1 DartSetsScoreTotal=170 CheckoutAvailable=1 CheckoutHit=1 Checkouts100Plus=1 HighestCheckout=170" },
        { "180 reaching 0 on a treble: counted before the bust", 180, "T20 T20 T20", 180, "ShowBust()", "noscore", "Num180s=1 DartSetsThrown=1 DartSetsScoreTotal=180" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Whole_turns_of_a_local_player(string name, int start, string darts, int after, string flow, string? sound, string counters)
    {
        // The start value stays 501 while the row sets what remains. A one-dart win from 40
        // therefore still expects no perfect game.
        var match = new MatchFixture(new X01Variant(501));
        match.Current.X01Score = start;
        // Darts listed after a bust or a win are not thrown, so the S1 fillers have no effect.
        match.Turn(darts);

        // The case name is passed as the message, so a failure tells which row broke.
        Assert.True(after == match.Current.X01Score, name);
        Assert.Equal([flow], match.Presenter.Flow);
        // Winning rows expect null, because a win sets no score sound.
        Assert.Equal(sound, match.Presenter.LastScoreSound);
        Assert.Equal(counters, MatchFixture.Counters(match.Current.Profile));
        // The score is the last thing sent, after the flow call, for normal turns, busts and wins
        // alike.
        Assert.Equal($"SetScore(0, {after})", match.Presenter.Calls[^1]);
    }

    /// <summary>
    /// For 180 points the user and the computer opponent gain Num180s, a second person gains just
    /// the set counters, and a remote player gains none. The 180 effect appears for all four.
    /// </summary>
    public static TheoryData<string, PlayerProfile.PlayerTypes, int, string, string, bool> WhoCounts() => new()
    {
        // participant type, its index (the device's user is 0), darts, counters, 180 effect
        { "user", PlayerHuman, 0, "T20 T20 T20", "Num180s=1 DartSetsThrown=1 DartSetsScoreTotal=180", true },
        { "computer opponent", PlayerAi, 1, "T20 T20 T20", "Num180s=1 DartSetsThrown=1 DartSetsScoreTotal=180", true },
        { "second person on this device", PlayerHuman, 1, "T20 T20 T20", "DartSetsThrown=1 DartSetsScoreTotal=180", true },
        { "remote player", PlayerNetwork, 1, "T20 T20 T20", "", true },
        { "second person's 140", PlayerHuman, 1, "T20 T20 S20", "DartSetsThrown=1 DartSetsScoreTotal=140", false },
    };

    [Theory]
    [MemberData(nameof(WhoCounts))]
    public void Turn_counters_depend_on_who_throws(string name, PlayerProfile.PlayerTypes type, int index, string darts, string counters, bool effect)
    {
        // The type goes to the second participant; the "user" row throws as index 0, which is
        // PlayerHuman by default.
        var match = new MatchFixture(new X01Variant(501), PlayerHuman, type);
        match.Rules.CurrentPlayerIndex = index;
        match.Turn(darts);

        Assert.True(counters == MatchFixture.Counters(match.Current.Profile), name);
        Assert.Equal(effect, match.Presenter.Calls.Contains($"Particles180({index})"));
        // The score drops whoever throws: 501 becomes 321 after 180 and 361 after 140.
        Assert.Equal(501 - (darts == "T20 T20 T20" ? 180 : 140), match.Current.X01Score);
    }

    [Fact]
    public void A_remote_player_raises_no_checkout_counters_but_wins_with_the_win_counters()
    {
        var match = new MatchFixture(new X01Variant(501), PlayerHuman, PlayerNetwork);
        match.Rules.CurrentPlayerIndex = 1;
        match.Current.X01Score = 40;
        // S20 S20 reaches 0 on a single and busts, which puts the score back to 40 for the next
        // turn.
        match.Turn("S20 S20");
        Assert.Equal(["ShowBust()"], match.Presenter.Flow);
        Assert.Equal("", MatchFixture.Counters(match.Current.Profile));
        Assert.DoesNotContain("PlaySound(miss)", match.Presenter.Calls);

        match.Turn("S20 D10");
        // Calls were not cleared in between, so the flow holds the ends of both turns.
        Assert.Equal(["ShowBust()", "ShowWinner()"], match.Presenter.Flow);
        // Of the counters, the win raises HighestCheckout alone; CheckoutAvailable and CheckoutHit
        // stay at 0 for a remote player.
        Assert.Equal("HighestCheckout=40", MatchFixture.Counters(match.Current.Profile));
    }

    [Fact]
    public void Calls_of_a_180_turn_in_order()
    {
        var match = new MatchFixture(new X01Variant(501));
        match.Turn("T20 T20 T20");
        // The score is booked at the turn's end: SetScore repeats 501 after the first two darts
        // and shows 321 after the third. The outshot is refreshed after darts one and two, not
        // after the last.
        Assert.Equal(
        [
            "SetDartScore(0, 60)", "UpdateNormalUI(0, 0, 60)", "SetOutshotText()", "ClearHighlight()", "SetScore(0, 501)",
            "SetDartScore(1, 60)", "UpdateNormalUI(0, 1, 60)", "SetOutshotText()", "ClearHighlight()", "SetScore(0, 501)",
            "SetDartScore(2, 60)", "Particles180(0)", "UpdateNormalUI(0, 2, 60)", "SetScoreSound(180)", "ShowRoundScore(180)", "SetScore(0, 321)",
        ], match.Presenter.Calls);
    }

    [Fact]
    public void Calls_of_a_bust_and_of_a_win_in_order()
    {
        var match = new MatchFixture(new X01Variant(501));
        match.Rules.ShowGuides = true;
        match.Current.X01Score = 40;
        match.Turn("S20 S20");
        // S20 leaves 20, so D10 is suggested while the displayed score stays at 40. The second S20
        // skips UpdateNormalUI and goes straight to the bust calls.
        Assert.Equal(
        [
            "SetDartScore(0, 20)", "UpdateNormalUI(0, 0, 20)", "HighlightComponent(ComponentDoubleRing, 10)", "SetOutshotText(Outshot D10)", "SetScore(0, 40)",
            "SetDartScore(1, 20)", "EndCheckoutBanner()", "SetScoreSound(noscore)", "ShowBust()", "SetScore(0, 40)",
        ], match.Presenter.Calls);

        // The bust restored 40, so the next turn starts from the same score, and clearing the list
        // lets its calls be compared alone.
        match.Presenter.Calls.Clear();
        match.Turn("S20 D10");
        Assert.Equal(
        [
            "SetDartScore(0, 20)", "UpdateNormalUI(0, 0, 20)", "HighlightComponent(ComponentDoubleRing, 10)", "SetOutshotText(Outshot D10)", "SetScore(0, 40)",
            "SetDartScore(1, 20)", "HideCheckoutOverlay()", "EndCheckoutBanner()", "ShowWinner()", "SetScore(0, 0)",
        ], match.Presenter.Calls);
    }

    [Fact]
    public void A_missed_chance_on_the_last_dart_plays_miss_before_the_score()
    {
        var match = new MatchFixture(new X01Variant(501));
        match.Current.X01Score = 100;
        match.Turn("S20 S20 S20");
        // Three S20 take 100 to 40. The last six calls belong to the third dart, and the miss
        // sound comes before the display update.
        Assert.Equal(
        [
            "SetDartScore(2, 20)", "PlaySound(miss)", "UpdateNormalUI(0, 2, 20)", "SetScoreSound(60)", "ShowRoundScore(60)", "SetScore(0, 40)",
        ], match.Presenter.Calls[^6..]);
        // Looks at the whole turn, so a miss sound on one of the first two darts would fail here.
        Assert.Single(match.Presenter.Calls, "PlaySound(miss)");
    }

    /// <summary>
    /// The bar separates turns. 501 needs nine darts (180 + 180 + 141) and 301 needs six (180 +
    /// 121). The third row takes eleven darts at 501 and the fourth nine at 301, so neither counts.
    /// </summary>
    [Theory]
    [InlineData(501, "T20 T20 T20|T20 T20 T20|T20 T19 D12", "Num501PerfectGames=1")]
    [InlineData(301, "T20 T20 T20|T20 T11 D14", "Num301PerfectGames=1")]
    [InlineData(501, "T20 T20 T20|T20 T20 T20|T20 T20 S1|T20 D18", "")]
    [InlineData(301, "T20 T20 T20|T20 T20 T20|T20 T19 D12", "")]
    public void Perfect_games_need_the_fewest_darts_of_the_start_value(int startValue, string turns, string perfect)
    {
        var match = new MatchFixture(new X01Variant(startValue));
        // The start is the sum of the row's darts, so the last dart lands on 0 even where the
        // total differs from the start value: the third row adds up to 577.
        match.Current.X01Score = turns.Split('|').Sum(t => t.Split(' ').Sum(d => MatchFixture.Score(d)));
        foreach (var turn in turns.Split('|'))
            match.Turn(turn);

        Assert.Equal("ShowWinner()", match.Presenter.Flow.Last());
        var profile = match.Current.Profile;
        // Adding both counters also catches a game booked under the wrong start value.
        Assert.Equal(perfect == "" ? 0 : 1, profile.Num501PerfectGames + profile.Num301PerfectGames);
        if (perfect != "") Assert.Contains(perfect, MatchFixture.Counters(profile));
    }

    [Fact]
    public void A_nine_darter_raises_every_counter_of_its_turns()
    {
        var match = new MatchFixture(new X01Variant(501));
        foreach (var turn in new[] { "T20 T20 T20", "T20 T20 T20", "T20 T19 D12" })
            match.Turn(turn);
        // The last turn scores 60 + 57 + 24 = 141, which counts as a 140, as a checkout of 100 or
        // more and as the highest checkout.
        Assert.Equal("Num180s=2 Num140s=1 DartSetsThrown=3 DartSetsScoreTotal=501 CheckoutAvailable=1 CheckoutHit=1 " +
            "Checkouts100Plus=1 HighestCheckout=141 Num501PerfectGames=1", MatchFixture.Counters(match.Current.Profile));
        Assert.Equal(9, match.Current.MatchDartsThrown);
    }

    [Fact]
    public void The_highest_checkout_only_rises()
    {
        var match = new MatchFixture(new X01Variant(501));
        // A checkout of 40 must leave the stored 100 alone, and it is too low for
        // Checkouts100Plus.
        match.Current.Profile.HighestCheckout = 100;
        match.Current.X01Score = 40;
        match.Turn("D20");
        Assert.Equal(100, match.Current.Profile.HighestCheckout);
        Assert.Equal(0, match.Current.Profile.Checkouts100Plus);
    }
}
