using System.Numerics;

namespace Tolvane.Engine;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane through <paramref name="point"/> with <paramref name="normal"/>; null if parallel or behind.</summary>
    public float? IntersectPlane(Vector3 point, Vector3 normal)
    {
        float denom = Vector3.Dot(normal, Direction);
        if (MathF.Abs(denom) < 1e-8f)
            return null;
        float t = Vector3.Dot(point - Origin, normal) / denom;
        return t >= 0 ? t : null;
    }
}

/// <summary>An axis-aligned rectangle; for viewports, (0,0) is the bottom-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Unit = new(0, 0, 1, 1);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The smallest bounds holding both.</summary>
    public Bounds Union(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// True when the box lies wholly outside a view: in front of its near plane, beyond its far
    /// plane or past one of its sides, all told in clip space.
    /// </summary>
    public bool IsOutside(Matrix4x4 viewProjection)
    {
        // Bit k set: every corner so far lies outside plane k (x < -w, x > w, y < -w, y > w, z < -w, z > w).
        int outside = 0b111111;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            outside &= (clip.X < -clip.W ? 1 : 0) | (clip.X > clip.W ? 2 : 0) | (clip.Y < -clip.W ? 4 : 0) | (clip.Y > clip.W ? 8 : 0)
                | (clip.Z < -clip.W ? 16 : 0) | (clip.Z > clip.W ? 32 : 0);
        }
        return outside != 0;
    }

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new(min, max);
    }
}

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y (the world is left-handed: x right,
/// y up, z away from the viewer; a positive turn about y swings +z towards +x).
/// </summary>
public static class Euler
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    /// <remarks>
    /// Quaternion.CreateFromYawPitchRoll's own product, written out: the runtime's vector form of
    /// it stalls the calling thread for milliseconds when a caller of it is recompiled optimised,
    /// which a frame of play then shows as a hitch.
    /// </remarks>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var (sinYaw, cosYaw) = MathF.SinCos(degrees.Y * ToRadians / 2);
        var (sinPitch, cosPitch) = MathF.SinCos(degrees.X * ToRadians / 2);
        var (sinRoll, cosRoll) = MathF.SinCos(degrees.Z * ToRadians / 2);
        return new Quaternion(
            cosYaw * sinPitch * cosRoll + sinYaw * cosPitch * sinRoll,
            sinYaw * cosPitch * cosRoll - cosYaw * sinPitch * sinRoll,
            cosYaw * cosPitch * sinRoll - sinYaw * sinPitch * cosRoll,
            cosYaw * cosPitch * cosRoll + sinYaw * sinPitch * sinRoll);
    }

    /// <summary>Angles in [0, 360) that give back <paramref name="q"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        float x = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float y, z;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis, so z takes none of it.
            y = MathF.Atan2(-right.Z, right.X);
            z = 0;
        }
        return new(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0)
            d += 360f;
        return d >= 359.9995f ? 0 : d;
    }
}
