using System.Numerics;

namespace Tolvane.Rules.Board;

/// <summary>
/// One circle of the board's bounds drawing: the points a line draws, in the circle's own space.
/// The game's drawing component owns one and hands <see cref="Points"/> to its line.
/// </summary>
public sealed class Circle
{
    /// <summary>Number of straight pieces.</summary>
    public int Segments = 64;
    public float Radius = 1f;
    public float LineWidth = 0.01f;

    /// <summary>
    /// <see cref="Segments"/> + 1 points, the first at 20 degrees and each next one 360 / Segments
    /// degrees further, at (Radius × sin a, Radius × cos a, 0). The last point closes the circle.
    /// </summary>
    public Vector3[] Points()
    {
        int count = Math.Max(0, Segments) + 1;
        var points = new Vector3[count];
        float step = Segments > 0 ? 360f / Segments : 0f;
        float angle = 20f;
        for (int i = 0; i < count; i++)
        {
            float a = angle * (MathF.PI / 180f);
            points[i] = new Vector3(Radius * MathF.Sin(a), Radius * MathF.Cos(a), 0f);
            angle += step;
        }
        return points;
    }
}
