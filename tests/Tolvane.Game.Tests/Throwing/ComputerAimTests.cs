/*
 * Checks where the computer player aims, from choosing a target to the dart in the board.
 * CricketTarget picks ring and number from the marks and points, TargetPoint turns them into a
 * point relative to the board's centre, and GetAimAi adds the board's height and takes off the
 * thrower's finger offset. The first tests call the static steps directly. The later ones run a
 * real match with the scatter set to zero, so that aim and landing can be compared with exact
 * points.
 */
using System.Numerics;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using Tolvane.Game.Tests.Match;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Tests.Throwing;

public class ComputerAimTests
{
    /// <summary>
    /// Marks are added in this order, which is also the order of preference the cases expect: 20
    /// first, the bull last.
    /// </summary>
    private static readonly int[] CricketNumbers = [20, 19, 18, 17, 16, 15, 25];

    /// <summary>A scoreboard where every number has <paramref name="others"/> marks on both sides, except 20 as given.</summary>
    private static CricketScoreboard Board(int mine20, int theirs20, int myPoints, int theirPoints, int others = 0)
    {
        OrderedDictionary<int, int> Marks(int twenty)
        {
            var marks = new OrderedDictionary<int, int>();
            foreach (int n in CricketNumbers)
                marks.Add(n, n == 20 ? twenty : others);
            return marks;
        }
        return new CricketScoreboard
        {
            PlayerScoreboard = Marks(mine20),
            PlayerScore = myPoints,
            OpponentScoreboard = Marks(theirs20),
            OppenentScore = theirPoints,
        };
    }

    /// <summary>
    /// Starts with three marks everywhere on both sides, then takes the computer's bull down to 1.
    /// The opponent has closed it and the points are level, so this is the "theirs only, not
    /// behind" position with just the bull left to close.
    /// </summary>
    private static CricketScoreboard BullOpen()
    {
        var board = Board(3, 3, 0, 0, others: 3);
        board.PlayerScoreboard[25] = 1;
        return board;
    }

    /// <summary>
    /// Three marks close a number. With 20 closed by the computer alone, 10 points against 40 keeps
    /// it on 20 to score, while 40 against 40 sends it on to 19. With 20 closed by the opponent
    /// alone it is the reverse: level means close it, behind means move on. When nothing is left
    /// open, the treble 20 is the fallback.
    /// </summary>
    public static TheoryData<string, CricketScoreboard, BoardComponent, int> CricketCases => new()
    {
        { "everything closed by both", Board(3, 3, 40, 10, others: 3), BoardComponent.ComponentTripleRing, 20 },
        { "20 open on both sides", Board(1, 2, 0, 0), BoardComponent.ComponentTripleRing, 20 },
        { "20 mine only, behind: score on it", Board(3, 0, 10, 40), BoardComponent.ComponentTripleRing, 20 },
        { "20 mine only, level: move on", Board(3, 0, 40, 40), BoardComponent.ComponentTripleRing, 19 },
        { "20 theirs only, not behind: close it", Board(1, 3, 40, 40), BoardComponent.ComponentTripleRing, 20 },
        { "20 theirs only, behind: move on", Board(1, 3, 0, 40), BoardComponent.ComponentTripleRing, 19 },
        { "only the bull left open", BullOpen(), BoardComponent.ComponentDoubleBull, 20 },
    };

    [Theory]
    [MemberData(nameof(CricketCases))]
    public void InCricketTheComputerAimsAtTheFirstNumberThatCloses(string position, CricketScoreboard board, BoardComponent ring, int number) =>
        Assert.True(AIPlayer.CricketTarget(board) == (ring, number), position);

    /// <summary>
    /// Points are relative to the board's centre with 20 straight up, 6 to the right, 3 down and 11
    /// to the left. The outer bull is a ring too, so its target lies above the centre, in the
    /// direction of the number given. Only the double bull sits on the centre itself.
    /// </summary>
    public static TheoryData<BoardComponent, int, Vector2> Targets => new()
    {
        // The match scene's regulation board: the treble's middle is 1.02 from the centre, the outer bull's 0.11125.
        { BoardComponent.ComponentTripleRing, 20, new Vector2(0, 1.02f) },
        { BoardComponent.ComponentTripleRing, 6, new Vector2(1.02f, 0) },
        { BoardComponent.ComponentTripleRing, 3, new Vector2(0, -1.02f) },
        { BoardComponent.ComponentBull, 20, new Vector2(0, 0.11125f) },
        { BoardComponent.ComponentDoubleBull, 20, Vector2.Zero },
        { BoardComponent.ComponentDoubleRing, 11, new Vector2(-1.65f, 0) },
        { BoardComponent.ComponentWedge, 11, new Vector2(-1.335f, 0) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TargetsSitInTheMiddleOfTheirRingOnTheirSegment(BoardComponent ring, int number, Vector2 expected)
    {
        var board = PubScene.CreateBoard();
        var point = AIPlayer.TargetPoint(board, ring, number);
        Assert.True(Vector2.Distance(expected, point) < 1e-4f, $"{point}");
        // And the board scores the target as what was aimed at.
        var onBoard = new Vector2(point.X, point.Y + board.BoardOffset);
        // The exact centre lies in no particular segment, so for the double bull the number is not
        // read from the board but taken as 20.
        Assert.Equal((ring, number), (board.GetDartComponent(onBoard), ring == BoardComponent.ComponentDoubleBull ? 20 : board.GetDartRing(onBoard)));
    }

    /// <summary>A computer match whose first thrower throws without scatter.</summary>
    private static (MatchHost Match, AIPlayer Thrower) SteadyComputer(string variant)
    {
        var match = new MatchHost(new QuickPlay.Options { Match = variant, Opponent = "wizard", Exhibition = true });
        match.SkipIntro();
        var thrower = (AIPlayer)match.Game.GetCurrentPlayer();
        // With a zero circle GetAimAi returns the same point each time. The tests below depend on
        // that to compare single throws.
        thrower.NoviceAimCircle = 0;
        return (match, thrower);
    }

    /// <summary>
    /// Round the clock, 21 stands for the outer bull and 22 for the double bull, both paired with
    /// number 20. From 50 in 501 the single 10 is expected, which leaves 40, the double 20.
    /// </summary>
    public static TheoryData<string, int, BoardComponent, int> ThrownAt => new()
    {
        { "clock", 7, BoardComponent.ComponentWedge, 7 },
        { "clock", 21, BoardComponent.ComponentBull, 20 },
        { "clock", 22, BoardComponent.ComponentDoubleBull, 20 },
        // No finish from 501: treble 20. A finish from 32: its double 16.
        { "501", 501, BoardComponent.ComponentTripleRing, 20 },
        { "501", 32, BoardComponent.ComponentDoubleRing, 16 },
        { "501", 50, BoardComponent.ComponentWedge, 10 },
    };

    [Theory]
    [MemberData(nameof(ThrownAt))]
    public void WithoutScatterTheComputerThrowsAtItsTargetLessItsOffset(string variant, int score, BoardComponent ring, int number)
    {
        var (match, thrower) = SteadyComputer(variant);
        using var _ = match;
        // The score is set and the aim taken within one call, so no frame can run between them and
        // change the turn.
        var (aim, board) = match.In(() =>
        {
            if (variant == "clock")
                thrower.ClockScore = score;
            else
                thrower.X01Score = score;
            return (thrower.GetAimAi(), match.Game.Board);
        });
        // TargetPoint is relative to the centre, so the board's height is added. The finger offset
        // is subtracted because the aim is where the finger would be, not where the dart goes.
        var expected = AIPlayer.TargetPoint(board, ring, number) + new Vector2(0, board.BoardOffset - thrower.FingerOffset);
        Assert.True(Vector2.Distance(expected, aim) < 1e-4f, $"{aim} against {expected}");
    }

    [Fact]
    public void AComputerDartLandsWhereItWasAimed()
    {
        // The offset takes out the rise of a dart that stops just in front of the face.
        var (match, thrower) = SteadyComputer("501");
        using var _ = match;
        match.RunUntil(() => thrower.LastDart()?.GetDartState() == DartStates.Hit, 5, "the first landing");
        var dart = thrower.LastDart()!;
        Assert.Equal((BoardComponent.ComponentTripleRing, 20, 60), (dart.BoardComponent, dart.Number, dart.Score));
        // The hinge marks where the dart sits in the board, so it is compared with the aimed point
        // in scene coordinates, with the board's height added. The 0.005 tolerance is wider than
        // for the pure calculations because the dart stops at a whole physics step.
        var hinge = dart.Hinge.Position;
        var aimed = AIPlayer.TargetPoint(match.Game.Board, BoardComponent.ComponentTripleRing, 20) + new Vector2(0, match.Game.Board.BoardOffset);
        Assert.True(Vector2.Distance(aimed, new Vector2(hinge.X, hinge.Y)) < 0.005f, $"landed at {hinge}");
    }

    /// <summary>
    /// Level 6 is the first above the range. The hard circle is set to 0.3 to show that the result
    /// is the fixed 1.0 and not the hardest level's own circle.
    /// </summary>
    [Fact]
    public void ALevelOutsideZeroToFiveScattersOverASquareOfSideOne() =>
        Assert.Equal(1.0f, new AIPlayer { HardAimCircle = 0.3f }.AimCircle(6));
}
