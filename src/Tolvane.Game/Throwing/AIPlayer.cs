using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Rules.Board;
using Tolvane.Rules.Randomness;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Throwing;

public enum AiState
{
    MakeDart = 0,
    DartThrown = 1,
    DartHit = 2,
}

/// <summary>
/// The computer participant: waits its cool-down, picks a target from the variant and the state of
/// the match, spreads it uniformly within a square whose side depends on its level, and throws
/// straight at the spread point.
/// </summary>
public sealed class AIPlayer : Player
{
    public float SimpleAimCircle;
    public float EasyAimCircle;
    public float NoviceAimCircle;
    public float MedAimCircle;
    public float AdvancedAimCircle;
    public float HardAimCircle;
    public float AiCooldownTime;

    private static readonly List<int> Positions = [.. DartBoard.SegmentSequence];

    private float _cooldown;
    private AiState _state = AiState.MakeDart;

    public override void TurnUpdate()
    {
        base.TurnUpdate();
        switch (_state)
        {
            case AiState.DartHit:
                _state = AiState.MakeDart;
                break;
            case AiState.MakeDart:
                _cooldown += Time.DeltaTime;
                if (_cooldown < AiCooldownTime)
                    return;
                _cooldown = 0;
                var dart = MakeDart();
                var aim = GetAimAi();
                float speed = EngineRandom.Value;
                dart.ThrowDart(new Vector3(aim.X, aim.Y, -BoardDistance), new Vector3(aim.X, aim.Y, 0), speed);
                _state = AiState.DartThrown;
                dartsThrown++;
                break;
        }
    }

    public override void DartHit()
    {
        _state = AiState.DartHit;
        base.DartHit();
    }

    /// <summary>The scatter size of a level; an unknown level scatters over a square of side 1.</summary>
    public float AimCircle(int level) => level switch
    {
        0 => SimpleAimCircle,
        1 => EasyAimCircle,
        2 => NoviceAimCircle,
        3 => MedAimCircle,
        4 => AdvancedAimCircle,
        5 => HardAimCircle,
        _ => 1.0f,
    };

    /// <summary>The point to throw at: the chosen target, spread within the level's square.</summary>
    public Vector2 GetAimAi()
    {
        var game = GameManager.Instance ?? throw new InvalidOperationException("The computer player needs a running match.");
        var (ring, number) = ChooseTarget(game);
        var target = TargetPoint(game.Board, ring, number);
        float c = AimCircle(Profile.AiDifficulty);
        float u1 = EngineRandom.Value;
        float u2 = EngineRandom.Value;
        return new Vector2(
            target.X + (u1 - 0.5f) * c,
            target.Y + (u2 - 0.5f) * c + game.Board.BoardOffset - FingerOffset);
    }

    private (BoardComponent Ring, int Number) ChooseTarget(GameManager game)
    {
        switch (game.Variant.GetVariantType())
        {
            case VariantSettings.Variant.VariantCricket:
                return CricketTarget(game.GetCricketScoreboard());
            case VariantSettings.Variant.VariantClock:
                return ClockScore switch
                {
                    21 => (BoardComponent.ComponentBull, 20),
                    22 => (BoardComponent.ComponentDoubleBull, 20),
                    var c => (BoardComponent.ComponentWedge, c),
                };
            case VariantSettings.Variant.VariantX01:
                var outshot = game.GetOutshotForCurrentPlayer();
                if (!outshot.IsValid())
                    return (BoardComponent.ComponentTripleRing, GetX01AimNumber());
                var first = outshot.Darts()[0];
                return first.BoardComponent is BoardComponent.ComponentDoubleBull or BoardComponent.ComponentBull
                    ? (first.BoardComponent, 20)
                    : (first.BoardComponent, first.Number);
            default:
                return (BoardComponent.ComponentTripleRing, 20);
        }
    }

    /// <summary>
    /// The first cricket number, in board order, that is open on both sides, or that scores or
    /// catches up: open for me but closed by the other side while I am not behind, closed by me but
    /// open for the other side while I am behind.
    /// </summary>
    public static (BoardComponent Ring, int Number) CricketTarget(CricketScoreboard board)
    {
        foreach (var (number, mine) in board.PlayerScoreboard)
        {
            int theirs = board.OpponentScoreboard.GetValueOrDefault(number);
            bool choose = (mine, theirs) switch
            {
                ( < 3, < 3) => true,
                ( < 3, 3) => board.PlayerScore >= board.OppenentScore,
                (3, < 3) => board.PlayerScore < board.OppenentScore,
                _ => false,
            };
            if (choose)
                return number == 25 ? (BoardComponent.ComponentDoubleBull, 20) : (BoardComponent.ComponentTripleRing, number);
        }
        return (BoardComponent.ComponentTripleRing, 20);
    }

    /// <summary>The middle of a ring on segment <paramref name="number"/>, relative to the board's centre.</summary>
    public static Vector2 TargetPoint(DartBoard board, BoardComponent ring, int number)
    {
        float r = ring switch
        {
            BoardComponent.ComponentBull => (board.BoardBullInner + board.BoardBullOuter) / 2,
            BoardComponent.ComponentTripleRing => (board.BoardTripleInner + board.BoardTripleOuter) / 2,
            BoardComponent.ComponentDoubleRing => (board.BoardDoubleInner + board.BoardDoubleOuter) / 2,
            BoardComponent.ComponentWedge => (board.BoardTripleOuter + board.BoardDoubleInner) / 2,
            _ => 0,
        };
        int k = Positions.IndexOf(number);
        float theta = k * 2 * MathF.PI / 20 - MathF.PI / 2;
        return new Vector2(r * MathF.Cos(theta), -r * MathF.Sin(theta));
    }

    /// <summary>Treble 20, unless a dart of this turn is in treble 20 and a seeded draw turns away to 19 or 18.</summary>
    public int GetX01AimNumber()
    {
        foreach (var dart in Darts())
        {
            var random = new CustomRandom(DateTime.Now.Ticks);
            if (dart.GetDartState() == DartStates.Hit && dart.BoardComponent == BoardComponent.ComponentTripleRing
                && dart.Number == 20 && random.random_number(0, 1) > 0.699999988079071)
                return random.random_number(0, 1) > 0.5 ? 19 : 18;
        }
        return 20;
    }
}
