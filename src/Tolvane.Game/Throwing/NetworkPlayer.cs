using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Game.Throwing;

public enum NetworkState
{
    MakeDart = 0,
    DartThrown = 1,
    DartHit = 2,
}

/// <summary>
/// The remote opponent: throws the darts of its recorded turn again, with the same start, target
/// and speed, so they fly the same paths and the match scores them here from where they land.
/// </summary>
public sealed class NetworkPlayer : Player
{
    /// <summary>Seconds between two replayed throws.</summary>
    public float ThrowCooldownTime;

    /// <summary>The opponent's darts to replay, in throw order.</summary>
    public List<GameTurn> Turn = [];

    private float _cooldown;
    private NetworkState _state = NetworkState.MakeDart;
    private bool _shortTurnLogged;

    public NetworkState State => _state;

    public override void TurnUpdate()
    {
        base.TurnUpdate();
        switch (_state)
        {
            case NetworkState.DartHit:
                _state = NetworkState.MakeDart;
                break;
            case NetworkState.MakeDart:
                _cooldown += Time.DeltaTime;
                if (_cooldown < ThrowCooldownTime)
                    return;
                _cooldown = 0;
                var dart = MakeDart();
                var (start, target, speed) = RecordedThrow(dartsThrown);
                dart.ThrowDart(start, target, speed);
                _state = NetworkState.DartThrown;
                dartsThrown++;
                break;
        }
    }

    public override void DartHit()
    {
        _state = NetworkState.DartHit;
        base.DartHit();
    }

    /// <summary>
    /// The recorded throw; a record with fewer darts than the rules ask for (a damaged or foreign
    /// record) gets misses for the rest, so the match moves on instead of waiting forever.
    /// </summary>
    private (Vector3 Start, Vector3 Target, float Speed) RecordedThrow(int index)
    {
        if (index < Turn.Count)
        {
            var g = Turn[index];
            return (new Vector3(g.startX, g.startY, g.startZ), new Vector3(g.endX, g.endY, g.endZ), g.speed);
        }
        if (!_shortTurnLogged)
            Debug.LogWarning($"NetworkPlayer: the recorded turn has {Turn.Count} darts; the rest are thrown wide of the board");
        _shortTurnLogged = true;
        return (new Vector3(0, 0, -BoardDistance), new Vector3(BoardDistance, 0, Dart.BoardFaceZ), 0.5f);
    }
}
