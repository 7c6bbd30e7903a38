/*
 * Tests cricket scoring: marks, points, winning, profile counters and the scoreboard. Match sets
 * up a game in which the first player throws against an AI, and CloseAllBut or direct writes to
 * CricketNumbersClosed prepare the boards before Turn throws the darts. A number is closed at
 * three marks, and marks beyond that score only while the other side has not closed it. A player
 * wins with all numbers closed and at least as many points as the other side.
 */
using Tolvane.Rules.Board;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;
using static Tolvane.Rules.Profiles.PlayerProfile.PlayerTypes;

namespace Tolvane.Rules.Tests.Scoring;

public class CricketScoringTests
{
    private static MatchFixture Match(PlayerProfile.PlayerTypes first = PlayerHuman) =>
        new(new CricketVariant(), first, PlayerAi);

    /// <summary>
    /// Gives the listed numbers 0 marks and the others 3. It overwrites the whole board, so a test
    /// that needs a partly marked number must set it after this call.
    /// </summary>
    private static void CloseAllBut(MatchParticipant p, params int[] open)
    {
        foreach (int number in MatchRules.CricketNumbers)
            p.CricketNumbersClosed[number] = open.Contains(number) ? 0 : 3;
    }

    /// <summary>
    /// Marks stop at 3 and the surplus scores the number's value. With 2 marks, T20 uses one to
    /// close and scores 2 * 20 = 40, for 3 marks in the round. If the other side has closed 20, the
    /// surplus is lost and only the closing mark counts, so the round has 1 mark and no points. The
    /// bull gives two marks of 25.
    /// </summary>
    public static TheoryData<string, int, int, int, string, int, int, int> Darts() => new()
    {
        // case, number, my marks before, their marks before, dart, my marks after, points, marks of the round
        { "treble closes and scores the surplus", 20, 2, 0, "T20", 3, 40, 3 },
        { "surplus lost when they closed it", 20, 2, 3, "T20", 3, 0, 1 },
        { "surplus scores while they have two", 20, 2, 2, "T20", 3, 40, 3 },
        { "closed number scores the full dart", 20, 3, 0, "T20", 3, 60, 3 },
        { "closed by both: nothing", 20, 3, 3, "T20", 3, 0, 0 },
        { "single opens", 19, 0, 0, "S19", 1, 0, 1 },
        { "double on one closes exactly", 18, 1, 0, "D18", 3, 0, 2 },
        { "treble on an empty number closes exactly", 15, 0, 0, "T15", 3, 0, 3 },
        { "double on two closes with one over", 16, 2, 0, "D16", 3, 16, 2 },
        { "bull gives two marks", 25, 0, 0, "Bull", 2, 0, 2 },
        { "bull on two closes and scores 25", 25, 2, 0, "Bull", 3, 25, 2 },
        { "bull on two, theirs closed", 25, 2, 3, "Bull", 3, 0, 1 },
        { "outer bull gives one mark", 25, 1, 0, "OB", 2, 0, 1 },
        { "bull on a closed bull scores 50", 25, 3, 1, "Bull", 3, 50, 2 },
    };

    [Theory]
    [MemberData(nameof(Darts))]
    public void Marks_points_and_surplus(string name, int number, int mine, int theirs, string dart, int marksAfter, int points, int round)
    {
        var match = Match();
        match.Players[0].CricketNumbersClosed[number] = mine;
        match.Players[1].CricketNumbersClosed[number] = theirs;
        match.Turn(dart);

        var p = match.Players[0];
        Assert.True(marksAfter == p.CricketNumbersClosed[number], name);
        Assert.Equal(points, p.CricketScore);
        Assert.Equal(round, p.MarksThisRound);
        Assert.Equal(round, p.Profile.CricketMarksHit);
        Assert.Equal(1, p.Profile.CricketDartsThrown);
        Assert.Equal(theirs, match.Players[1].CricketNumbersClosed[number]);
        // The mark is shown first, then the dart's own score, then the points. The points may be 0
        // although the dart has a score, as when both sides have closed the number.
        Assert.Equal(
            [$"SetCricketMark(0, {number}, {marksAfter})", $"SetDartScore(0, {MatchFixture.Score(dart)})", $"SetCricketScore(0, {points})"],
            match.Presenter.Calls);
    }

    [Theory]
    [InlineData("S14", BoardComponent.ComponentWedge)]
    [InlineData("T1", BoardComponent.ComponentTripleRing)]
    [InlineData("Miss", BoardComponent.ComponentMiss)]
    public void Darts_off_the_cricket_numbers_count_only_as_thrown(string dart, BoardComponent component)
    {
        var match = Match();
        // With no number passed, the whole board is closed. The other side's 10 points keep the
        // player behind, so there is no win to call the presenter.
        CloseAllBut(match.Players[0]);
        match.Players[1].CricketScore = 10;
        match.Turn(dart);
        Assert.Empty(match.Presenter.Calls);
        // A dart off the cricket numbers raises only the thrown counter, but it is still recorded
        // among the darts of the turn.
        Assert.Equal("CricketDartsThrown=1", MatchFixture.Counters(match.Players[0].Profile));
        Assert.Equal(component, match.Current.TurnDarts[0].BoardComponent);
    }

    [Fact]
    public void Bull_darts_are_recorded_as_25()
    {
        var match = Match();
        match.Turn("Bull OB S20");
        // Both bulls share the number 25, so only the score, 50 or 25, tells the two darts apart.
        Assert.Equal([25, 25, 20], match.Current.TurnDarts.Select(d => d.Number));
        Assert.Equal([50, 25, 20], match.Current.TurnDarts.Select(d => d.Score));
    }

    [Fact]
    public void Closing_the_last_number_level_on_points_wins()
    {
        var match = Match();
        CloseAllBut(match.Players[0], 20);
        // Set after CloseAllBut, which leaves 20 at 0 marks. One S20 now closes the board at 30
        // points each, and being level is enough, so the turn stops after one dart without showing
        // a round score.
        match.Players[0].CricketNumbersClosed[20] = 2;
        match.Players[0].CricketScore = 30;
        match.Players[1].CricketScore = 30;
        match.Players[1].CricketNumbersClosed[20] = 3;
        Assert.Equal(1, match.Turn("S20 S20 S20"));
        Assert.Equal(["ShowWinner()"], match.Presenter.Flow);
    }

    [Fact]
    public void Closed_out_but_behind_wins_only_when_points_catch_up()
    {
        var match = Match();
        CloseAllBut(match.Players[0]);
        match.Players[1].CricketScore = 50;
        // The other side has closed 20 as well, so the S20 in the first turn scores nothing and
        // the player stays behind at 0 to 50.
        match.Players[1].CricketNumbersClosed[20] = 3;

        Assert.Equal(3, match.Turn("S5 Miss S20"));
        Assert.Equal(["ShowRoundScore(0)"], match.Presenter.Flow);

        match.Presenter.Calls.Clear();
        // S19 brings 19 points, still behind 50. T19 adds 57 for 76, which wins on the second
        // dart, so the third is not thrown.
        Assert.Equal(2, match.Turn("S19 T19 S19"));
        Assert.Equal(76, match.Players[0].CricketScore);
        Assert.Equal(["ShowWinner()"], match.Presenter.Flow);
    }

    [Fact]
    public void Winning_on_the_last_dart_shows_the_round_then_the_winner()
    {
        var match = Match();
        CloseAllBut(match.Players[0], 20);
        // Three singles close 20 exactly on the last dart, which scores no points. The round is
        // complete, so its score is shown before the winner.
        match.Turn("S20 S20 S20");
        Assert.Equal(["ShowRoundScore(0)", "ShowWinner()"], match.Presenter.Flow);
    }

    [Theory]
    [InlineData(PlayerHuman)]
    [InlineData(PlayerAi)]
    [InlineData(PlayerNetwork)]
    public void A_winning_turn_counts_its_marks_once_for_every_kind_of_player(PlayerProfile.PlayerTypes type)
    {
        var match = Match(type);
        CloseAllBut(match.Players[0], 20, 19, 18);
        // T20 and T19 give three marks each and S18 the last one on 18, seven in all, so the turn
        // counts once as five or more. A win on the third dart must not count these marks twice.
        match.Players[0].CricketNumbersClosed[18] = 2;
        match.Turn("T20 T19 S18");
        Assert.Equal(["ShowRoundScore(0)", "ShowWinner()"], match.Presenter.Flow);
        Assert.Equal(1, match.Players[0].Profile.Cricket5MarksPlus);
        Assert.Equal(0, match.Players[0].Profile.Cricket9Marks);
    }

    /// <summary>
    /// Nine marks count only under Cricket9Marks, five to eight under Cricket5MarksPlus, and four
    /// under neither. For a network player who does not win in the turn, the marks are added but
    /// neither turn counter moves.
    /// </summary>
    [Theory]
    [InlineData(PlayerHuman, "T20 T20 T20", "CricketDartsThrown=3 CricketMarksHit=9 Cricket9Marks=1")]
    [InlineData(PlayerAi, "T20 T19 S18", "CricketDartsThrown=3 CricketMarksHit=7 Cricket5MarksPlus=1")]
    [InlineData(PlayerHuman, "T20 S19 Miss", "CricketDartsThrown=3 CricketMarksHit=4")]
    [InlineData(PlayerNetwork, "T20 T20 T20", "CricketDartsThrown=3 CricketMarksHit=9")]
    public void Turn_marks_counters(PlayerProfile.PlayerTypes type, string darts, string counters)
    {
        var match = Match(type);
        match.Turn(darts);
        Assert.Equal(counters, MatchFixture.Counters(match.Players[0].Profile));
        Assert.Equal(["ShowRoundScore(" + match.Players[0].CricketScore + ")"], match.Presenter.Flow);
    }

    [Fact]
    public void An_eight_dart_game_is_perfect()
    {
        var match = Match();
        match.Turn("T20 T19 T18");
        match.Turn("T17 T16 T15");
        // Two turns of nine marks close 20 down to 15, then Bull and OB bring two and one on the
        // bull. That is 21 marks, three for each of seven numbers, in eight darts. The last turn
        // has only three marks, so it adds no turn counter.
        Assert.Equal(2, match.Turn("Bull OB"));
        Assert.Equal("ShowWinner()", match.Presenter.Flow.Last());
        Assert.Equal("NumCricketPerfectGames=1 CricketDartsThrown=8 CricketMarksHit=21 Cricket9Marks=2",
            MatchFixture.Counters(match.Players[0].Profile));
    }

    [Fact]
    public void Scoreboard_is_seen_from_the_current_side_with_the_participants_own_boards()
    {
        var match = Match();
        match.Players[0].CricketScore = 12;
        match.Players[1].CricketScore = 34;
        match.Rules.CurrentPlayerIndex = 1;
        var board = match.Rules.GetCricketScoreboard();
        // The scoreboard hands out the participants' own mark tables, not copies, so a change made
        // through it also changes the match. The sides swap with CurrentPlayerIndex.
        Assert.Same(match.Players[1].CricketNumbersClosed, board.PlayerScoreboard);
        Assert.Same(match.Players[0].CricketNumbersClosed, board.OpponentScoreboard);
        Assert.Equal(34, board.PlayerScore);
        Assert.Equal(12, board.OppenentScore);
        Assert.Same(match.Players[1], match.Rules.GetCurrentPlayer());
    }

    [Fact]
    public void Empty_scoreboard_lists_the_numbers_in_board_order()
    {
        var p = new MatchParticipant(new PlayerProfile());
        // 7 is not a cricket number, so emptying must remove it as well as set the valid ones to
        // 0. The keys are compared in order, with the bull last.
        p.CricketNumbersClosed[7] = 2;
        p.CricketNumbersClosed[20] = 3;
        MatchRules.EmptyCricketScoreboard(p);
        Assert.Equal([20, 19, 18, 17, 16, 15, 25], p.CricketNumbersClosed.Keys);
        Assert.All(p.CricketNumbersClosed.Values, marks => Assert.Equal(0, marks));
    }
}
