using System.Numerics;

namespace Tolvane.Rules.Board;

/// <summary>
/// The board settings of a match and the hit evaluation on them. A new board carries the initial
/// values, so it answers at any time, also outside a match scene. All arithmetic is single precision
/// and every comparison strict, so a point on a limit always goes the same way.
/// </summary>
public sealed class DartBoard
{
    /// <summary>The numbers clockwise, starting with the segment that points straight up.</summary>
    public static readonly IReadOnlyList<int> SegmentSequence =
        [20, 1, 18, 4, 13, 6, 10, 15, 2, 17, 3, 19, 7, 16, 8, 11, 14, 9, 12, 5];

    // 29π/20 and 2π, rounded to single precision.
    private const float AngleShift = 4.5553093f;
    private const float FullTurn = 6.2831855f;

    public float BoardBullInner = 0.0825f;
    public float BoardBullOuter = 0.173f;
    public float BoardTripleInner = 0.966f;
    public float BoardTripleOuter = 1.07f;
    public float BoardDoubleInner = 1.607f;
    public float BoardDoubleOuter = 1.707f;
    /// <summary>Outer edge of the board; drawn only, it plays no part in scoring.</summary>
    public float BoardBoardOuter = 2.25f;
    /// <summary>Added to every ring radius when a component is decided: the wire is not centred.</summary>
    public float BoardWireWidth = 0.1f;
    /// <summary>World height of the board's centre.</summary>
    public float BoardOffset = 17.30133f;

    public BoardComponent GetDartComponent(Vector2 pos)
    {
        float r = DistanceFromCentre(pos);
        float w = BoardWireWidth;
        if (r < BoardBullInner + w) return BoardComponent.ComponentDoubleBull;
        if (r < BoardBullOuter + w) return BoardComponent.ComponentBull;
        if (r > BoardDoubleOuter + w) return BoardComponent.ComponentMiss;
        if (r > BoardTripleInner + w && r < BoardTripleOuter + w) return BoardComponent.ComponentTripleRing;
        if (r > BoardDoubleInner + w) return BoardComponent.ComponentDoubleRing;
        return BoardComponent.ComponentWedge;
    }

    /// <summary>
    /// The segment number 1 to 20 of the sector holding the point (not a ring, despite the name).
    /// Defined everywhere: the centre gives 6, and a point on a dividing line belongs to the segment
    /// clockwise of it.
    /// </summary>
    public int GetDartRing(Vector2 pos)
    {
        float dx = pos.X;
        float dy = pos.Y - BoardOffset;
        float theta = MathF.Atan2(dy, dx) + AngleShift;
        while (theta > FullTurn)
            theta -= FullTurn;
        int k = (int)(20f + theta / -FullTurn * 20f);
        return SegmentSequence[k % 20];
    }

    public int GetScore(Vector2 pos)
    {
        return GetDartComponent(pos) switch
        {
            BoardComponent.ComponentDoubleBull => 50,
            BoardComponent.ComponentBull => 25,
            BoardComponent.ComponentTripleRing => 3 * GetDartRing(pos),
            BoardComponent.ComponentDoubleRing => 2 * GetDartRing(pos),
            BoardComponent.ComponentWedge => GetDartRing(pos),
            _ => 0,
        };
    }

    /// <summary>Around the Clock counts the number only: trebles and doubles carry no multiplier.</summary>
    public int GetScoreForClock(Vector2 pos)
    {
        return GetDartComponent(pos) switch
        {
            BoardComponent.ComponentDoubleBull => 50,
            BoardComponent.ComponentBull => 25,
            BoardComponent.ComponentMiss => 0,
            _ => GetDartRing(pos),
        };
    }

    /// <summary>
    /// The turn about the board's axis, in degrees, that brings a highlight drawn for the top
    /// segment onto <paramref name="number"/>: −18 degrees for each position after 20.
    /// A number that is not on the board gives 0 (the top segment).
    /// </summary>
    public static float SegmentAngle(int number)
    {
        int k = Math.Max(0, IndexOf(number));
        return -(k * FullTurn / 20f) * (180f / MathF.PI);
    }

    /// <summary>
    /// The nominal radii shown by the bounds drawing, in the order of the match controller's
    /// circle fields: bull, outer bull, treble inner and outer, double inner and outer, board edge.
    /// The wire allowance is not included.
    /// </summary>
    public float[] BoundRadii() =>
    [
        BoardBullInner, BoardBullOuter, BoardTripleInner, BoardTripleOuter,
        BoardDoubleInner, BoardDoubleOuter, BoardBoardOuter,
    ];

    private float DistanceFromCentre(Vector2 pos)
    {
        float dx = pos.X;
        float dy = pos.Y - BoardOffset;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static int IndexOf(int number)
    {
        for (int k = 0; k < SegmentSequence.Count; k++)
        {
            if (SegmentSequence[k] == number) return k;
        }
        return -1;
    }
}
