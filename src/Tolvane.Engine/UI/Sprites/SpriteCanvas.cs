using System.Numerics;

namespace Tolvane.Engine.UI.Sprites;

/// <summary>How a shape is coloured: one colour, a gradient from top to bottom, or from a centre outwards.</summary>
public readonly record struct Paint(Color From, Color To, Vector2 Start, Vector2 End, PaintKind Kind)
{
    public static Paint Solid(Color colour) => new(colour, colour, default, default, PaintKind.Solid);

    /// <summary><paramref name="top"/> at y = <paramref name="y0"/>, <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        new(top, bottom, new Vector2(0, y0), new Vector2(0, y1), PaintKind.Linear);

    public static Paint Linear(Color from, Color to, Vector2 start, Vector2 end) => new(from, to, start, end, PaintKind.Linear);

    /// <summary><paramref name="inner"/> at <paramref name="centre"/>, <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Color inner, Color outer, Vector2 centre, float radius) =>
        new(inner, outer, centre, centre + new Vector2(radius, 0), PaintKind.Radial);

    public static implicit operator Paint(Color colour) => Solid(colour);

    internal Vector4 At(Vector2 p)
    {
        switch (Kind)
        {
            case PaintKind.Linear:
                var axis = End - Start;
                float t = Vector2.Dot(p - Start, axis) / MathF.Max(axis.LengthSquared(), 1e-9f);
                return Color.Lerp(From, To, t).ToVector4();
            case PaintKind.Radial:
                float r = Vector2.Distance(p, Start) / MathF.Max(Vector2.Distance(End, Start), 1e-6f);
                return Color.Lerp(From, To, r).ToVector4();
            default:
                return From.ToVector4();
        }
    }
}

public enum PaintKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>
/// A picture drawn in code: shapes filled with anti-aliased edges onto an RGBA buffer. Drawing is
/// in points (y down, origin top left); the canvas holds <see cref="Scale"/> pixels per point, so the
/// same drawing code makes the "1x", "2x" and "4x" sprites.
/// </summary>
public sealed class SpriteCanvas
{
    // Straight (not premultiplied) colour, 0..1 per channel.
    private readonly Vector4[] _pixels;

    public SpriteCanvas(int widthPixels, int heightPixels, float scale)
    {
        if (widthPixels <= 0 || heightPixels <= 0)
            throw new ArgumentOutOfRangeException(nameof(widthPixels), "A canvas needs at least one pixel.");
        Width = widthPixels;
        Height = heightPixels;
        Scale = scale;
        _pixels = new Vector4[widthPixels * heightPixels];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per point.</summary>
    public float Scale { get; }

    /// <summary>Width in points.</summary>
    public float PointWidth => Width / Scale;

    public float PointHeight => Height / Scale;

    public Color this[int x, int y] => Color.FromVector4(_pixels[y * Width + x]);

    /// <summary>
    /// Paints the shape over what is there, with <paramref name="opacity"/> on top of the paint's own
    /// alpha. <paramref name="blur"/> (points) softens the edge, for shadows and glows.
    /// </summary>
    public void Fill<T>(T shape, Paint paint, float opacity = 1f, float blur = 0f) where T : IShape
    {
        var e = shape.Extent;
        float edge = MathF.Max(blur * Scale, 1f);
        int margin = (int)MathF.Ceiling(edge) + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(e.X * Scale) - margin);
        int y0 = Math.Max(0, (int)MathF.Floor(e.Y * Scale) - margin);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(e.Z * Scale) + margin);
        int y1 = Math.Min(Height, (int)MathF.Ceiling(e.W * Scale) + margin);
        float inv = 1f / Scale;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                float coverage = Math.Clamp(0.5f - shape.Distance(p) * Scale / edge, 0f, 1f);
                if (coverage <= 0)
                    continue;
                var c = paint.At(p);
                Blend(ref _pixels[y * Width + x], c, c.W * coverage * opacity);
            }
        }
    }

    /// <summary>Paints the whole canvas.</summary>
    public void Clear(Color colour) => Array.Fill(_pixels, colour.ToVector4());

    private static void Blend(ref Vector4 dst, Vector4 src, float alpha)
    {
        if (alpha <= 0)
            return;
        float outA = alpha + dst.W * (1 - alpha);
        if (outA <= 1e-6f)
            return;
        var rgb = (new Vector3(src.X, src.Y, src.Z) * alpha + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - alpha)) / outA;
        dst = new Vector4(rgb, outA);
    }

    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the colour of their neighbours, so a
    /// filtered texture does not fringe the sprite's edge with black.
    /// </summary>
    public void BleedEdges(int passes = 2)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            var source = (Vector4[])_pixels.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (source[i].W > 0)
                        continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= Width || (uint)ny >= Height)
                                continue;
                            var s = source[ny * Width + nx];
                            if (s.W <= 0 && !(s.X > 0 || s.Y > 0 || s.Z > 0))
                                continue;
                            sum += new Vector3(s.X, s.Y, s.Z);
                            n++;
                        }
                    }
                    if (n > 0)
                        _pixels[i] = new Vector4(sum / n, 0);
                }
            }
        }
    }

    /// <summary>Copies the canvas as 8-bit RGBA into <paramref name="target"/> (row length <paramref name="targetWidth"/>) at (x, y), rows top first.</summary>
    public void CopyTo(byte[] target, int targetWidth, int x, int y)
    {
        for (int row = 0; row < Height; row++)
        {
            int dst = ((y + row) * targetWidth + x) * 4;
            for (int col = 0; col < Width; col++)
            {
                var p = _pixels[row * Width + col];
                target[dst++] = ToByte(p.X);
                target[dst++] = ToByte(p.Y);
                target[dst++] = ToByte(p.Z);
                target[dst++] = ToByte(p.W);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
