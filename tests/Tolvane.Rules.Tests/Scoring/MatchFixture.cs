using System.Numerics;
using Tolvane.Rules.Board;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Rules.Tests.Scoring;

/// <summary>
/// A two-participant match without a scene. Darts are written as the board names them ("T20", "D16",
/// "S5", "Bull", "OB" for the outer bull, "Miss") and land in the middle of that area.
/// </summary>
public sealed class MatchFixture
{
    public RecordingPresenter Presenter { get; } = new();
    public MatchParticipant[] Players { get; }
    public MatchRules Rules { get; }

    public MatchFixture(VariantSettings variant,
        PlayerProfile.PlayerTypes first = PlayerProfile.PlayerTypes.PlayerHuman,
        PlayerProfile.PlayerTypes second = PlayerProfile.PlayerTypes.PlayerAi)
    {
        Players =
        [
            new MatchParticipant(new PlayerProfile { PlayerType = first }),
            new MatchParticipant(new PlayerProfile { PlayerType = second }),
        ];
        Rules = new MatchRules(Presenter, variant, Players);
        foreach (var p in Players)
        {
            p.X01Score = variant is X01Variant x01 ? x01.StartValue : 0;
            p.ClockScore = 1;
            MatchRules.EmptyCricketScoreboard(p);
        }
    }

    public MatchParticipant Current => Players[Rules.CurrentPlayerIndex];

    /// <summary>The points of a dart written as in <see cref="Turn"/>.</summary>
    public static int Score(string dart) => new DartBoard().GetScore(Position(dart));

    public static Vector2 Position(string dart)
    {
        var board = new DartBoard();
        (double r, int number) = dart switch
        {
            "Bull" => (0.05, 20),
            "OB" => (0.22, 20),
            "Miss" => (2.0, 20),
            _ => (dart[0] switch { 'T' => 1.12, 'D' => 1.757, 'S' => 1.4, _ => throw new ArgumentException(dart) },
                int.Parse(dart.AsSpan(1))),
        };
        int k = DartBoard.SegmentSequence.ToList().IndexOf(number);
        double a = 18.0 * k * Math.PI / 180.0;
        return new Vector2((float)(r * Math.Sin(a)), (float)(board.BoardOffset + r * Math.Cos(a)));
    }

    /// <summary>
    /// One turn of the current participant, as the match plays it: the marks of the round start at
    /// 0, darts are thrown until the turn ends (three darts, a bust or a win), and the darts stay on
    /// the board until the next turn. Returns the darts that were thrown.
    /// </summary>
    public int Turn(string darts)
    {
        var p = Current;
        p.CleanUpDarts();
        p.MarksThisRound = 0;
        int thrown = 0;
        foreach (var dart in darts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int flowBefore = Presenter.Flow.Count();
            int index = p.ThrowDart();
            Rules.DartHitForCurrentPlayer(index, Position(dart));
            thrown++;
            if (Presenter.Flow.Count() > flowBefore) break;
        }
        return thrown;
    }

    public void NextPlayer() => Rules.CurrentPlayerIndex = 1 - Rules.CurrentPlayerIndex;

    private static readonly string[] CounterNames =
    [
        nameof(PlayerProfile.Num180s), nameof(PlayerProfile.Num140s), nameof(PlayerProfile.Num100s),
        nameof(PlayerProfile.DartSetsThrown), nameof(PlayerProfile.DartSetsScoreTotal),
        nameof(PlayerProfile.CheckoutAvailable), nameof(PlayerProfile.CheckoutHit),
        nameof(PlayerProfile.TotalGamesWon), nameof(PlayerProfile.Checkouts100Plus),
        nameof(PlayerProfile.HighestCheckout), nameof(PlayerProfile.Num301PerfectGames),
        nameof(PlayerProfile.Num501PerfectGames), nameof(PlayerProfile.NumCricketPerfectGames),
        nameof(PlayerProfile.CricketDartsThrown), nameof(PlayerProfile.CricketMarksHit),
        nameof(PlayerProfile.Cricket9Marks), nameof(PlayerProfile.Cricket5MarksPlus),
        nameof(PlayerProfile.NumClockPerfectGames), nameof(PlayerProfile.ClockDartsThrown),
        nameof(PlayerProfile.ClockDartsOnTarget),
    ];

    /// <summary>The twenty statistics counters that are not 0, as "Name=value", in upload order.</summary>
    public static string Counters(PlayerProfile profile) => string.Join(" ", CounterNames
        .Select(name => (name, value: (int)typeof(PlayerProfile).GetProperty(name)!.GetValue(profile)!))
        .Where(c => c.value != 0)
        .Select(c => $"{c.name}={c.value}"));
}
