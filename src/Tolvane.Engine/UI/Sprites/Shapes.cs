using System.Numerics;

namespace Tolvane.Engine.UI.Sprites;

/// <summary>
/// A shape for <see cref="SpriteCanvas"/>, given by its signed distance (negative inside) in
/// canvas points, y down. Distances make edges anti-aliased at any resolution.
/// </summary>
public interface IShape
{
    float Distance(Vector2 p);

    /// <summary>A box (x0, y0, x1, y1) that holds every point of the shape.</summary>
    Vector4 Extent { get; }
}

public readonly record struct Circle(Vector2 Centre, float Radius) : IShape
{
    public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;

    public Vector4 Extent => new(Centre.X - Radius, Centre.Y - Radius, Centre.X + Radius, Centre.Y + Radius);
}

/// <summary>An ellipse; the distance is approximate away from the edge, exact enough for edges.</summary>
public readonly record struct Ellipse(Vector2 Centre, Vector2 Radii) : IShape
{
    public float Distance(Vector2 p)
    {
        var q = (p - Centre) / Radii;
        float k = q.Length();
        if (k < 1e-6f)
            return -MathF.Min(Radii.X, Radii.Y);
        // First-order correction: divide by the gradient's length so the edge width is even.
        var grad = q / (Radii * k);
        return (k - 1) / MathF.Max(grad.Length(), 1e-6f);
    }

    public Vector4 Extent => new(Centre.X - Radii.X, Centre.Y - Radii.Y, Centre.X + Radii.X, Centre.Y + Radii.Y);
}

/// <summary>A rectangle from (X, Y) of Width × Height with corners rounded by Radius.</summary>
public readonly record struct RoundedBox(float X, float Y, float Width, float Height, float Radius) : IShape
{
    public float Distance(Vector2 p)
    {
        float r = MathF.Min(Radius, MathF.Min(Width, Height) * 0.5f);
        var half = new Vector2(Width, Height) * 0.5f;
        var q = Vector2.Abs(p - new Vector2(X, Y) - half) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    public Vector4 Extent => new(X, Y, X + Width, Y + Height);
}

/// <summary>A line from A to B with round ends, Width thick.</summary>
public readonly record struct Segment(Vector2 A, Vector2 B, float Width) : IShape
{
    public float Distance(Vector2 p)
    {
        var ab = B - A;
        float t = Math.Clamp(Vector2.Dot(p - A, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
        return Vector2.Distance(p, A + ab * t) - Width * 0.5f;
    }

    public Vector4 Extent
    {
        get
        {
            float h = Width * 0.5f;
            return new(MathF.Min(A.X, B.X) - h, MathF.Min(A.Y, B.Y) - h, MathF.Max(A.X, B.X) + h, MathF.Max(A.Y, B.Y) + h);
        }
    }
}

/// <summary>A closed polygon (any winding, may be concave).</summary>
public sealed class Polygon(params Vector2[] points) : IShape
{
    private readonly Vector2[] _points = points.Length >= 3 ? points : throw new ArgumentException("A polygon needs three points.", nameof(points));

    public float Distance(Vector2 p)
    {
        var v = _points;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public Vector4 Extent
    {
        get
        {
            var min = _points[0];
            var max = _points[0];
            foreach (var p in _points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return new(min.X, min.Y, max.X, max.Y);
        }
    }
}

/// <summary>The edge of a shape as a band Width wide, centred on the edge.</summary>
public readonly record struct Outline<T>(T Shape, float Width) : IShape where T : IShape
{
    public float Distance(Vector2 p) => MathF.Abs(Shape.Distance(p)) - Width * 0.5f;

    public Vector4 Extent => Shape.Extent + new Vector4(-Width, -Width, Width, Width);
}

/// <summary>The part of A outside B (a hole cut by B).</summary>
public readonly record struct Cut<TA, TB>(TA A, TB B) : IShape where TA : IShape where TB : IShape
{
    public float Distance(Vector2 p) => MathF.Max(A.Distance(p), -B.Distance(p));

    public Vector4 Extent => A.Extent;
}

/// <summary>The part of A inside B.</summary>
public readonly record struct Clip<TA, TB>(TA A, TB B) : IShape where TA : IShape where TB : IShape
{
    public float Distance(Vector2 p) => MathF.Max(A.Distance(p), B.Distance(p));

    public Vector4 Extent => A.Extent;
}

/// <summary>A circular arc band: the part of a ring between two angles (degrees, 0 = right, clockwise as y is down).</summary>
public readonly record struct Arc(Vector2 Centre, float Radius, float Width, float FromDegrees, float ToDegrees) : IShape
{
    public float Distance(Vector2 p)
    {
        float from = FromDegrees * MathF.PI / 180, to = ToDegrees * MathF.PI / 180;
        var d = p - Centre;
        float a = MathF.Atan2(d.Y, d.X);
        // Inside the angular range: distance to the ring; outside: to the nearer round end.
        float span = to - from;
        float rel = (a - from) % (2 * MathF.PI);
        if (rel < 0)
            rel += 2 * MathF.PI;
        if (rel <= span)
            return MathF.Abs(d.Length() - Radius) - Width * 0.5f;
        var endA = Centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * Radius;
        var endB = Centre + new Vector2(MathF.Cos(to), MathF.Sin(to)) * Radius;
        return MathF.Min(Vector2.Distance(p, endA), Vector2.Distance(p, endB)) - Width * 0.5f;
    }

    public Vector4 Extent => new(Centre.X - Radius - Width, Centre.Y - Radius - Width, Centre.X + Radius + Width, Centre.Y + Radius + Width);
}
