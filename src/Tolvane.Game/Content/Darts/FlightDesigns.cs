/*
 * Turns a flight's name into an outline shape and a delegate that paints its picture.
 * DartModelLibrary.Flight calls FlightDesigns.For, keeps one material per name and one mesh per
 * shape, and has the painter run when the material is first made. Painter tries the name as a
 * flag, then as a fixed name, then by its second word, and throws when none fits. Painters fill
 * the ground first and add figures on top, in coordinates for a 64 by 64 square with y growing
 * downwards, while Outline works in world units with y growing from the shaft.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;
using static Tolvane.Game.Content.Darts.DartArt;

namespace Tolvane.Game.Content.Darts;

internal enum FlightShape
{
    /// <summary>The broad kite of a standard flight.</summary>
    Standard,

    /// <summary>Longer and narrower.</summary>
    Tall,
}

/// <summary>One flight: its outline and the picture printed on both of its faces.</summary>
internal sealed record FlightDesign(FlightShape Shape, Action<SpriteCanvas> Paint);

/// <summary>
/// What every flight name looks like: the shape from its first word ("standard", "tall"), the
/// pattern from the next (stripes, burst, high, target, flags...) and the colour from its suffix.
/// A picture covers one face of the flight, both wings: x across, y from the back edge (top)
/// to the shaft (bottom).
/// </summary>
internal static class FlightDesigns
{
    /// <summary>
    /// The painters' fixed numbers belong to a square of this size: 32 is its middle, and Checks
    /// divides a written 64.
    /// </summary>
    public const int TextureSize = 64;

    public static FlightDesign For(string name)
    {
        var shape = name.StartsWith("tall_", StringComparison.Ordinal) ? FlightShape.Tall : FlightShape.Standard;
        return new(shape, Painter(name));
    }

    private static Action<SpriteCanvas> Painter(string name)
    {
        // Flags come first because the later steps do not know them: "standard_usa_1" would reach
        // the last switch as "usa" and throw.
        if (FlagDesigns.For(name) is { } flag)
            return flag;
        // Read by the stripe, burst and high patterns at the end; the fixed names and "uk" bring
        // their own colours.
        var colour = SuffixColour(name, White);
        // Whole names go before patterns: the middle word of "standard_target_red" is no pattern
        // below, so the name would throw there.
        switch (name)
        {
            case "standard_default": return c => { c.Clear(White); c.Chevrons(Teal, 2); c.Border(2, DarkSteel); };
            case "standard_target_red": return c => c.Target(Red, White);
            case "standard_target_black": return c => c.Target(Black, White);
            case "standard_black": return c => { c.Clear(Black); c.Chevrons(Color.FromBytes(56, 58, 64), 2); c.Border(3, Tungsten); };
            case "standard_ai_1": return c => { c.Clear(Orange); c.Dots(Black); };
            case "standard_ai_2": return c => { c.Clear(Teal); c.Zigzag(White); };
            case "standard_ai_3": return c => { c.Clear(Purple); c.Star(32, 30, 20, Yellow); c.Star(14, 52, 7, White); c.Star(50, 52, 7, White); };
            case "dpa": return c => { c.Clear(Navy); c.Letters("DPA", White); c.Border(3, Red); };
            case "ada": return c => { c.Clear(Red); c.Letters("ADA", White); c.Border(3, Black); };
            case "tv": return c => { c.Clear(Black); c.Letters("TV", Teal); c.Border(3, Gold); };
            case "g_1": return c => c.Checks(Black, White, 8);
            case "g_2": return c => { c.Clear(Navy); c.Diamonds(Yellow); };
            // Each frame is inset 7 more on every side, so its size falls by 14: from 52 at (6, 6)
            // to 10 at (27, 27).
            case "g_3": return c => { c.Clear(Red); for (int i = 0; i < 4; i++) c.Fill(new Outline<RoundedBox>(new RoundedBox(6 + i * 7, 6 + i * 7, 52 - i * 14, 52 - i * 14, 0), 3), i % 2 == 0 ? White : Black); };
            case "g_4": return c => { c.Clear(LightBlue); c.Waves(Blue); };
            case "irish_1": return c => c.VBands(Green, White, Orange);
            case "irish_3": return c => { c.Clear(Green); c.Shamrock(32, 34, 11, White); };
            case "irish_4": return c => { c.Clear(White); c.Shamrock(32, 34, 11, Green); c.Border(3, Green); };
            case "irish_5": return c => c.Checks(Green, White, 6);
            case "irish_6": return c => { c.Clear(Orange); c.Shamrock(32, 34, 11, Green); };
            case "gold_flight": return c => { c.Fill(new RoundedBox(0, 0, 64, 64, 0), Paint.Linear(Gold, DarkGold, new Vector2(0, 0), new Vector2(64, 64))); c.Chevrons(Color.Lerp(Gold, White, 0.5f), 1); c.Border(2, DarkGold); };
        }
        string[] words = name.Split('_');
        // A pattern needs a word on each side: "standard_burst_red" gives "burst", while a name of
        // two words gives "" and ends in the exception.
        string pattern = words.Length > 2 ? words[1] : "";
        return pattern switch
        {
            "3stripe" => c => { c.Clear(White); for (int i = 0; i < 3; i++) c.Rect(-1, 10 + i * 16, 66, 8, colour); },
            "stripe" => c => { c.Clear(colour); c.Rect(26, -1, 12, 66, White); },
            "burst" => c => c.Burst(colour),
            "high" => c => { c.Clear(colour); c.Chevrons(Black, 3); },
            "uk" => c => c.UnionFlag(name.EndsWith("red", StringComparison.Ordinal) ? White : Blue, White, Red),
            _ => throw new ArgumentException($"No flight design for \"{name}\".", nameof(name)),
        };
    }

    /// <summary>The wing-pair outline, across x (−<paramref name="span"/>..+span) and along y (0 at the shaft).</summary>
    public static Vector2[] Outline(FlightShape shape, float span, float length)
    {
        (float X, float Y)[] half = shape == FlightShape.Tall
            ? [(0.08f, 0), (0.45f, 0.1f), (0.85f, 0.3f), (1, 0.55f), (1, 0.92f), (0.9f, 1)]
            : [(0.08f, 0), (0.4f, 0.1f), (0.82f, 0.38f), (1, 0.66f), (0.98f, 0.9f), (0.86f, 1)];
        // Six points up the right side, then the same six mirrored and in reverse, go once round,
        // counter-clockwise with y up. None lies on the axis, so none is doubled, and the foot at
        // the shaft is 0.16 × span wide.
        var points = new List<Vector2>();
        foreach (var (x, y) in half)
            points.Add(new Vector2(x * span, y * length));
        for (int i = half.Length - 1; i >= 0; i--)
            points.Add(new Vector2(-half[i].X * span, half[i].Y * length));
        return [.. points];
    }

    /// <summary>
    /// Each chevron peaks at x = 32, towards the back edge, and its arms end 18 lower. Three of
    /// them peak at 16, 32 and 48, and the last one's arms run to 66, past the bottom edge.
    /// </summary>
    private static void Chevrons(this SpriteCanvas c, Color colour, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float y = 16 + i * 16;
            c.Line(4, y + 18, 32, y, 7, colour);
            c.Line(32, y, 60, y + 18, 7, colour);
        }
    }

    private static void Target(this SpriteCanvas c, Color ring, Color between)
    {
        c.Clear(between);
        // The radii are 6, 15, 24 and 33. The last is more than the 32 from the middle to a side,
        // so that circle leaves the picture there and shows towards the corners.
        for (int i = 0; i < 4; i++)
            c.Ring(32, 32, 6 + i * 9, 4.5f, ring);
        c.Disc(32, 32, 4, ring);
    }

    private static void Burst(this SpriteCanvas c, Color colour)
    {
        c.Clear(Color.Lerp(colour, White, 0.55f));
        // The rays meet below the bottom edge at 64, so they already have some width where they
        // enter the picture.
        var root = new Vector2(32, 70);
        for (int i = 0; i < 9; i++)
        {
            // With y down these angles point upwards: rays start at 189 degrees and every 18 after
            // that, each 9 wide, so rays and gaps match. The length of 110 passes the far corners,
            // about 77 away.
            float a0 = MathF.PI * (1.05f + i * 0.1f), a1 = a0 + MathF.PI * 0.05f;
            c.Poly(colour, root, root + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 110, root + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 110);
        }
        c.Disc(32, 64, 12, White);
    }

    private static void Dots(this SpriteCanvas c, Color colour)
    {
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                c.Disc(8 + x * 16 + (y % 2) * 8, 8 + y * 16, 4.5f, colour);
    }

    private static void Zigzag(this SpriteCanvas c, Color colour)
    {
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
            {
                float y = 14 + row * 18, x = i * 16;
                // A stroke up and a stroke down fill 16 units and end where the next pair starts,
                // so four pairs make an unbroken line from 0 to 64.
                c.Line(x, y + 6, x + 8, y - 6, 4, colour);
                c.Line(x + 8, y - 6, x + 16, y + 6, 4, colour);
            }
    }

    private static void Checks(this SpriteCanvas c, Color a, Color b, int count)
    {
        c.Clear(b);
        float s = 64f / count;
        for (int y = 0; y < count; y++)
            for (int x = 0; x < count; x++)
                if ((x + y) % 2 == 0)
                    c.Rect(x * s, y * s, s, s, a);
    }

    private static void Diamonds(this SpriteCanvas c, Color colour)
    {
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                float cx = 8 + x * 16, cy = 8 + y * 16;
                c.Poly(colour, new(cx, cy - 7), new(cx + 6, cy), new(cx, cy + 7), new(cx - 6, cy));
            }
    }

    private static void Waves(this SpriteCanvas c, Color colour)
    {
        // Centres rise by 4 while radii grow by 14, so the crests lie 18 apart, at y = 50, 32, 14
        // and −4; the last arc shows towards the sides.
        for (int row = 0; row < 4; row++)
            c.Fill(new Arc(new Vector2(32, 70 - row * 4), 20 + row * 14, 4, 200, 340), colour);
    }

    /// <summary>Three leaves and a stem.</summary>
    public static void Shamrock(this SpriteCanvas c, float cx, float cy, float r, Color colour)
    {
        c.Line(cx, cy, cx + r * 0.4f, cy + r * 1.9f, r * 0.35f, colour);
        c.Disc(cx, cy - r * 0.8f, r * 0.72f, colour);
        c.Disc(cx - r * 0.8f, cy + r * 0.2f, r * 0.72f, colour);
        c.Disc(cx + r * 0.8f, cy + r * 0.2f, r * 0.72f, colour);
        // The leaves stop at least 0.08 × r short of the centre, so this disc joins them.
        c.Disc(cx, cy, r * 0.5f, colour);
    }

    /// <summary>The union flag in the given field, saltire and cross colours.</summary>
    public static void UnionFlag(this SpriteCanvas c, Color field, Color white, Color red)
    {
        // Each red goes on after its white, and the cross after the saltire it covers. The cross
        // is measured from the canvas, 19.2 and 10.88 wide on 64, so it also fits the 32 by 32
        // corner FlagDesigns draws.
        c.Clear(field);
        c.Saltire(12, white);
        c.Saltire(4, red);
        c.Cross(c.Width / 2f, c.Height / 2f, c.Width * 0.3f, white);
        c.Cross(c.Width / 2f, c.Height / 2f, c.Width * 0.17f, red);
    }

    /// <summary>Block capitals drawn with strokes, centred.</summary>
    private static void Letters(this SpriteCanvas c, string text, Color colour)
    {
        const float w = 14, h = 24, gap = 5, stroke = 4;
        // Centres the row: "DPA" is 3 × 14 + 2 × 5 = 52 wide and starts at x = 6, "TV" is 33 wide
        // and starts at 15.5.
        float x0 = (c.Width - text.Length * w - (text.Length - 1) * gap) / 2, top = (c.Height - h) / 2;
        foreach (char ch in text)
        {
            float l = x0, r = x0 + w, m = x0 + w / 2, b = top + h;
            switch (ch)
            {
                case 'D':
                    c.Line(l, top, l, b, stroke, colour);
                    c.Line(l, top, m, top, stroke, colour);
                    c.Line(l, b, m, b, stroke, colour);
                    // The radius is half the height, so the half circle ends on the top and bottom
                    // strokes at m; the P does the same with a quarter of it.
                    c.Fill(new Arc(new Vector2(m, top + h / 2), h / 2, stroke, -90, 90), colour);
                    break;
                case 'P':
                    c.Line(l, top, l, b, stroke, colour);
                    c.Line(l, top, m, top, stroke, colour);
                    c.Line(l, top + h / 2, m, top + h / 2, stroke, colour);
                    c.Fill(new Arc(new Vector2(m, top + h / 4), h / 4, stroke, -90, 90), colour);
                    break;
                case 'A':
                    c.Line(l, b, m, top, stroke, colour);
                    c.Line(m, top, r, b, stroke, colour);
                    c.Line(l + w * 0.25f, top + h * 0.62f, r - w * 0.25f, top + h * 0.62f, stroke, colour);
                    break;
                case 'T':
                    c.Line(l, top, r, top, stroke, colour);
                    c.Line(m, top, m, b, stroke, colour);
                    break;
                case 'V':
                    c.Line(l, top, m, b, stroke, colour);
                    c.Line(m, b, r, top, stroke, colour);
                    break;
            }
            // A character without a case draws nothing but still takes its 19 units, so a new text
            // may need new strokes above.
            x0 += w + gap;
        }
    }
}
