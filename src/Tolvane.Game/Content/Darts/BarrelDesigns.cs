using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;
using static Tolvane.Game.Content.Darts.DartArt;

namespace Tolvane.Game.Content.Darts;

/// <summary>The outline a barrel is turned from.</summary>
internal enum BarrelShape
{
    /// <summary>Fat in the middle, tapering to both ends.</summary>
    Marrow,

    /// <summary>Slim and nearly straight.</summary>
    Sleek,

    /// <summary>Straight with chamfered ends.</summary>
    Straight,

    /// <summary>Heavy at the front, narrowing towards the shaft.</summary>
    Tear,
}

/// <summary>One barrel: its outline and the picture wrapped round it.</summary>
internal sealed record BarrelDesign(BarrelShape Shape, Action<SpriteCanvas> Paint);

/// <summary>
/// What every barrel name looks like. The family is in the name (marrow, sleek, stripe, tear,
/// spiral, celtic, gold) and the colour in its suffix. Pictures wrap round the barrel: x goes
/// round it, y runs from the back end (top) to the front (bottom).
/// </summary>
internal static class BarrelDesigns
{
    public const int TextureWidth = 32;
    public const int TextureHeight = 64;

    public static BarrelDesign For(string name)
    {
        var colour = SuffixColour(name, Tungsten);
        switch (name)
        {
            case "u_marrow":
                return new(BarrelShape.Marrow, c => { c.Clear(Tungsten); c.Rings(0.2f, 0.85f, 7, DarkSteel); });
            case "Darkstripe":
                return new(BarrelShape.Straight, c => { c.Clear(Steel); c.Rings(0.15f, 0.9f, 3, DarkSteel, 0.6f); });
            case "Hatch":
                return new(BarrelShape.Straight, c => { c.Clear(Tungsten); c.Hatch(0.2f, 0.85f, DarkSteel); });
            case "Redstripe":
                return new(BarrelShape.Straight, c => { c.Clear(Steel); c.Rings(0.15f, 0.9f, 6, DarkSteel); c.Band(0.45f, 0.6f, Red); });
            case "Redstripesplit":
                return new(BarrelShape.Straight, c => { c.Clear(Steel); c.Rings(0.15f, 0.9f, 6, DarkSteel); c.Band(0.3f, 0.4f, Red); c.Band(0.62f, 0.72f, Red); });
            case "TolvaneDart":
                return new(BarrelShape.Straight, c => { c.Clear(Black); c.Rings(0.2f, 0.8f, 4, Teal, 0.5f); c.Band(0.86f, 0.9f, Gold); c.Band(0.08f, 0.12f, Gold); });
            case "dart_gold_barrel":
                return new(BarrelShape.Straight, c => { c.Clear(Gold); c.Rings(0.15f, 0.9f, 8, DarkGold); });
            case "PYstripefull":
                return new(BarrelShape.Straight, c => c.Alternate(Purple, Yellow, 8));
            case "Dart_Tear_irish_1":
                return new(BarrelShape.Tear, c => { c.Clear(Steel); c.Band(0.1f, 0.35f, Green); c.Band(0.35f, 0.6f, White); c.Band(0.6f, 0.85f, Orange); });
            case "Dart_Tear_stripe_black2":
                return new(BarrelShape.Tear, c => { c.Clear(Black); c.Rings(0.15f, 0.85f, 5, Steel); });
        }
        if (name.StartsWith("s_marrow_", StringComparison.Ordinal))
            return new(BarrelShape.Marrow, c => { c.Clear(colour); c.Rings(0.2f, 0.85f, 7, Steel); });
        if (name.StartsWith("Sleek", StringComparison.Ordinal))
        {
            var coat = name == "Sleek" ? Steel : colour;
            return new(BarrelShape.Sleek, c => { c.Clear(coat); c.Shine(); c.Band(0, 0.18f, Steel); c.Band(0.18f, 0.21f, DarkSteel); });
        }
        if (name.StartsWith("Irish_celtic_", StringComparison.Ordinal))
        {
            var knot = name[^1] switch { '1' => White, '2' => Gold, _ => Orange };
            return new(BarrelShape.Straight, c => { c.Clear(Green); c.Knot(0.12f, 0.88f, knot); });
        }
        if (name.StartsWith("Dart_Tear_stripe_", StringComparison.Ordinal))
            return new(BarrelShape.Tear, c => { c.Clear(Steel); c.Rings(0.15f, 0.85f, 5, colour, 0.55f); });
        if (name.EndsWith("stripefull", StringComparison.Ordinal))
        {
            var stripe = ColourWord(name[..^"stripefull".Length]) ?? Red;
            return new(BarrelShape.Straight, c => c.Alternate(stripe, Steel, 8));
        }
        if (name.StartsWith("s_spiral_", StringComparison.Ordinal))
            return new(BarrelShape.Straight, c => { c.Clear(Steel); c.Spiral(colour); });
        throw new ArgumentException($"No barrel design for \"{name}\".", nameof(name));
    }

    /// <summary>The barrel's radius at <paramref name="t"/> (0 at the front, 1 at the back), for a barrel at most <paramref name="r"/> thick.</summary>
    public static float Radius(BarrelShape shape, float t, float r)
    {
        float ends = MathF.Min(1, MathF.Min(t, 1 - t) / 0.08f); // the chamfer of a machined end
        float chamfer = 0.7f + 0.3f * MathF.Sqrt(ends);
        return shape switch
        {
            BarrelShape.Marrow => r * (0.55f + 0.45f * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * t)), 0.7f)),
            BarrelShape.Sleek => r * 0.68f * chamfer,
            BarrelShape.Tear => r * (t < 0.3f ? 0.6f + 0.4f * MathF.Sin(MathF.PI / 2 * t / 0.3f) : 1 - 0.45f * (t - 0.3f) / 0.7f),
            _ => r * 0.86f * chamfer,
        };
    }

    private static float Y(SpriteCanvas c, float t) => (1 - t) * c.Height;

    /// <summary>A band from <paramref name="t0"/> to <paramref name="t1"/> along the barrel (front 0, back 1).</summary>
    private static void Band(this SpriteCanvas c, float t0, float t1, Color colour) => c.Rect(-1, Y(c, t1), c.Width + 2, Y(c, t0) - Y(c, t1), colour);

    /// <summary>Evenly spaced grip rings; <paramref name="fill"/> is the part of each pitch that is ring.</summary>
    private static void Rings(this SpriteCanvas c, float t0, float t1, int count, Color colour, float fill = 0.35f)
    {
        float pitch = (t1 - t0) / count;
        for (int i = 0; i < count; i++)
        {
            float a = t0 + i * pitch + pitch * (1 - fill) / 2;
            c.Band(a, a + pitch * fill, colour);
        }
    }

    private static void Alternate(this SpriteCanvas c, Color a, Color b, int count)
    {
        c.Clear(Steel);
        float pitch = 0.8f / count;
        for (int i = 0; i < count; i++)
            c.Band(0.1f + i * pitch, 0.1f + (i + 1) * pitch, i % 2 == 0 ? a : b);
    }

    /// <summary>A knurled grip: lines crossing both ways.</summary>
    private static void Hatch(this SpriteCanvas c, float t0, float t1, Color colour)
    {
        float top = Y(c, t1), bottom = Y(c, t0);
        for (float x = -bottom; x < c.Width + bottom; x += 6)
        {
            c.Line(x, top, x + (bottom - top), bottom, 1.3f, colour);
            c.Line(x + (bottom - top), top, x, bottom, 1.3f, colour);
        }
        c.Band(t0 - 0.02f, t0, colour);
        c.Band(t1, t1 + 0.02f, colour);
    }

    /// <summary>Stripes that climb round the barrel as they go: wrapped, they make a spiral.</summary>
    private static void Spiral(this SpriteCanvas c, Color colour)
    {
        for (float x = -2 * c.Width; x < 2 * c.Width; x += c.Width / 2f)
            c.Line(x, Y(c, 0.9f), x + c.Width, Y(c, 0.1f), 5, colour);
        c.Band(0, 0.1f, Steel);
        c.Band(0.9f, 1, Steel);
    }

    /// <summary>An interlaced knot: two waves crossing along the barrel, between two rims.</summary>
    private static void Knot(this SpriteCanvas c, float t0, float t1, Color colour)
    {
        float top = Y(c, t1), bottom = Y(c, t0), w = c.Width;
        for (int strand = 0; strand < 2; strand++)
        {
            var last = Vector2.Zero;
            for (int i = 0; i <= 32; i++)
            {
                float y = top + (bottom - top) * i / 32f;
                float x = w / 2 + MathF.Sin((y - top) / (bottom - top) * MathF.PI * 6 + strand * MathF.PI) * w * 0.35f;
                var p = new Vector2(x, y);
                if (i > 0)
                    c.Fill(new Segment(last, p, 3f), colour);
                last = p;
            }
        }
        c.Band(t0 - 0.04f, t0, colour);
        c.Band(t1, t1 + 0.04f, colour);
    }

    /// <summary>A light streak round the front of a polished coat.</summary>
    private static void Shine(this SpriteCanvas c) => c.Rect(c.Width * 0.1f, -1, c.Width * 0.12f, c.Height + 2, Color.Lerp(White, Steel, 0.3f).WithAlpha(0.35f));
}
