namespace Tolvane.Game.Throwing;

/// <summary>One received dart of a remote opponent's turn: the three arguments of <see cref="Dart.ThrowDart"/>.</summary>
public sealed class GameTurn
{
    public float startX { get; set; }
    public float startY { get; set; }
    public float startZ { get; set; }
    public float endX { get; set; }
    public float endY { get; set; }
    public float endZ { get; set; }
    public float speed { get; set; }
}
