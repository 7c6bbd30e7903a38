/*
 * Pairs a flight name with a delegate that paints its flag; nothing is drawn until that delegate
 * runs on a canvas. FlightDesigns.Painter asks For first and goes on to its own patterns when it
 * gets null. A flag lays its ground first, by Clear, bands or a helper that fills the canvas, and
 * then its emblems, so the order of calls decides what covers what. Coordinates are written for 64
 * by 64 with y growing downwards, and emblems follow the bands by hand: the 2:3 bands of
 * "count_por" meet at 64 × 2 / 5 = 25.6, where its ring is centred.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;
using static Tolvane.Game.Content.Darts.DartArt;

namespace Tolvane.Game.Content.Darts;

/// <summary>
/// The national flags printed on the "count_..." flights (and "standard_japan", "standard_usa_...",
/// "standard_brit", the union flag in a frame), drawn square on the flight's face in the flag's own colours.
/// </summary>
internal static class FlagDesigns
{
    /// <summary>
    /// Several of these shades serve more than one flag, so a change shows on each of them; a flag
    /// that needs its own tone makes it inline, as "count_neth" does.
    /// </summary>
    private static readonly Color FlagRed = Color.FromBytes(206, 17, 38);
    private static readonly Color FlagBlue = Color.FromBytes(0, 56, 147);
    private static readonly Color FlagGreen = Color.FromBytes(0, 140, 69);
    private static readonly Color FlagYellow = Color.FromBytes(252, 209, 22);
    private static readonly Color SkyBlue = Color.FromBytes(116, 172, 223);
    private static readonly Color FlagOrange = Color.FromBytes(255, 130, 0);
    private static readonly Color FlagBlack = Color.FromBytes(20, 20, 20);
    /// <summary>
    /// "count_aus" clears with the same colour it hands to the flag in its corner, so the corner
    /// runs into the field without an edge.
    /// </summary>
    private static readonly Color Union = Color.FromBytes(1, 33, 105);

    /// <summary>The flag for a flight name, or null when the name is no flag.</summary>
    public static Action<SpriteCanvas>? For(string name) => name switch
    {
        "count_alg" => c => { c.VBands(FlagGreen, White); c.Crescent(32, 32, 15, FlagRed, White); c.Star(38, 32, 6, FlagRed); },
        "count_arg" => c => { c.HBands(SkyBlue, White, SkyBlue); c.Sun(32, 32, 7, FlagYellow); },
        "count_aus" => c => { c.Clear(Union); c.Canton(32, 32, s => s.UnionFlag(Union, White, FlagRed)); c.Star(16, 48, 7, White, 7); c.Star(48, 14, 4, White, 7); c.Star(40, 32, 4, White, 7); c.Star(56, 28, 4, White, 7); c.Star(48, 54, 4, White, 7); },
        "count_bel" => c => c.VBands(FlagBlack, FlagYellow, FlagRed),
        "count_bos" => c => { c.Clear(FlagBlue); c.Poly(FlagYellow, new(14, 0), new(54, 0), new(54, 40)); for (int i = 0; i < 7; i++) c.Star(6 + i * 7, 2 + i * 7, 3.2f, White); },
        "count_braz" => c => { c.Clear(FlagGreen); c.Poly(FlagYellow, new(32, 5), new(60, 32), new(32, 59), new(4, 32)); c.Disc(32, 32, 13, FlagBlue); c.Fill(new Arc(new Vector2(36, 44), 16, 2.5f, 205, 300), White); },
        "count_cam" => c => { c.VBands(FlagGreen, FlagRed, FlagYellow); c.Star(32, 32, 8, FlagYellow); },
        "count_can" => c => { c.VBands((FlagRed, 1), (White, 2), (FlagRed, 1)); c.MapleLeaf(32, 33, 13, FlagRed); },
        "count_chilie" => c => { c.HBands(White, FlagRed); c.Rect(0, 0, 24, 32, FlagBlue); c.Star(12, 16, 7, White); },
        "count_col" => c => c.HBands((FlagYellow, 2), (FlagBlue, 1), (FlagRed, 1)),
        "count_cote" => c => c.VBands(FlagOrange, White, FlagGreen),
        "count_cro" => c => { c.HBands(FlagRed, White, FlagBlue); c.Chequy(22, 20, 20, 24); },
        "count_eng" => c => { c.Clear(White); c.Cross(32, 32, 12, FlagRed); },
        "count_equ" => c => { c.HBands((FlagYellow, 2), (FlagBlue, 1), (FlagRed, 1)); c.Disc(32, 30, 7, Color.FromBytes(120, 90, 40)); c.Disc(32, 28, 4, SkyBlue); },
        "count_fra" => c => c.VBands(FlagBlue, White, FlagRed),
        "count_gah" => c => { c.HBands(FlagRed, FlagYellow, FlagGreen); c.Star(32, 33, 9, FlagBlack); },
        "count_ger" => c => c.HBands(FlagBlack, FlagRed, FlagYellow),
        "count_gre" => c => { c.HBands(Enumerable.Range(0, 9).Select(i => i % 2 == 0 ? SkyBlue : White).ToArray()); c.Rect(0, 0, 35.5f, 35.5f, SkyBlue); c.Rect(14, 0, 7, 35.5f, White); c.Rect(0, 14, 35.5f, 7, White); },
        "count_hon" => c => { c.HBands(SkyBlue, White, SkyBlue); c.Star(32, 32, 3.5f, SkyBlue); foreach (var (x, y) in new[] { (22, 27), (42, 27), (22, 37), (42, 37) }) c.Star(x, y, 3.5f, SkyBlue); },
        "count_iran" => c => { c.HBands(FlagGreen, White, FlagRed); c.Ring(32, 32, 6, 2, FlagRed); c.Line(32, 25, 32, 39, 2, FlagRed); },
        "count_ita" => c => c.VBands(FlagGreen, White, FlagRed),
        "standard_japan" => c => { c.Clear(White); c.Disc(32, 32, 15, FlagRed); },
        "count_kor" => c => c.Taegeuk(),
        "count_mex" => c => { c.VBands(FlagGreen, White, FlagRed); c.Disc(32, 32, 7, Color.FromBytes(140, 96, 40)); c.Fill(new Arc(new Vector2(32, 33), 9, 2, 20, 160), FlagGreen); },
        "count_neth" => c => c.HBands(Color.FromBytes(174, 28, 40), White, Color.FromBytes(33, 70, 139)),
        "count_nig" => c => c.VBands(FlagGreen, White, FlagGreen),
        "count_por" => c => { c.VBands((FlagGreen, 2), (FlagRed, 3)); c.Ring(25.6f, 32, 11, 3, FlagYellow); c.Fill(new RoundedBox(20, 26, 11, 13, 4), White); c.Fill(new RoundedBox(22, 28, 7, 9, 3), FlagRed); },
        "count_rus" => c => c.HBands(White, FlagBlue, FlagRed),
        "count_scot" => c => { c.Clear(Color.FromBytes(0, 94, 184)); c.Saltire(11, White); },
        "count_spai" => c => { c.HBands((FlagRed, 1), (FlagYellow, 2), (FlagRed, 1)); c.Fill(new RoundedBox(14, 24, 10, 14, 3), FlagRed); },
        "count_swiss" => c => { c.Clear(FlagRed); c.Rect(26, 12, 12, 40, White); c.Rect(12, 26, 40, 12, White); },
        "count_ura" => c => { c.HBands(Enumerable.Range(0, 9).Select(i => i % 2 == 0 ? White : SkyBlue).ToArray()); c.Rect(0, 0, 28, 35.5f, White); c.Sun(14, 17.5f, 6, FlagYellow); },
        "count_wales" => c => { c.HBands(White, FlagGreen); c.Dragon(FlagRed); },
        "count_ni" => c => { c.Clear(White); c.Cross(32, 32, 10, FlagRed); c.Star(32, 32, 11, White, 6, 0.6f); c.Hand(32, 33, FlagRed); },
        "standard_usa_1" => c => c.StarsAndStripes(),
        "standard_usa_2" => c => { c.HBands(Enumerable.Range(0, 7).Select(i => i % 2 == 0 ? FlagRed : White).ToArray()); c.Disc(32, 32, 18, Union); c.Star(32, 33, 14, White); },
        "standard_usa_3" => c => { c.VBands(Enumerable.Range(0, 7).Select(i => i % 2 == 0 ? FlagRed : White).ToArray()); c.Rect(0, 40, 64, 24, Union); for (int i = 0; i < 5; i++) c.Star(7 + i * 12.5f, 52, 4.5f, White); },
        "count_ire" => c => c.VBands(FlagGreen, White, FlagOrange),
        "count_gb" => c => c.UnionFlag(Union, White, FlagRed),
        "standard_brit" => c => { c.UnionFlag(Union, White, FlagRed); c.Border(4, Union); c.Border(2, White); },
        "count_phil" => c => { c.HBands(FlagBlue, FlagRed); c.Poly(White, new(0, -1), new(34, 32), new(0, 65)); c.Sun(11, 32, 5, FlagYellow); c.Star(4, 8, 2.8f, FlagYellow); c.Star(4, 56, 2.8f, FlagYellow); c.Star(26, 32, 2.8f, FlagYellow); },
        _ => null,
    };

    /// <summary>Draws <paramref name="paint"/> into the top-left corner, <paramref name="w"/> by <paramref name="h"/>.</summary>
    private static void Canton(this SpriteCanvas c, int w, int h, Action<SpriteCanvas> paint)
    {
        // A separate canvas, because UnionFlag clears all of the canvas it gets and measures its
        // cross from Width and Height; run on c itself it would cover the whole flag.
        var corner = new SpriteCanvas(w, h, 1f);
        paint(corner);
        // Copied to the same coordinates, so the corner starts at (0, 0) and covers what was
        // there; anything meant to lie on top has to be drawn afterwards.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                c.Rect(x, y, 1, 1, corner[x, y]);
    }

    /// <summary>
    /// Open to the right. Radius 15 at x = 32 spans 17 to 47; the second disc, radius 12 about
    /// 36.5, starts at 24.5 and leaves 7.5 units at the thickest point.
    /// </summary>
    private static void Crescent(this SpriteCanvas c, float cx, float cy, float r, Color colour, Color behind)
    {
        c.Disc(cx, cy, r, colour);
        // This is paint and not a hole: it hides what lies under it, so "count_alg" draws the star
        // in the opening after this call.
        c.Disc(cx + r * 0.3f, cy, r * 0.8f, behind);
    }

    /// <summary>
    /// Sixteen rays, 22.5 degrees apart, run to 1.7 times the radius: a sun of radius 7 reaches
    /// about 11.9 units from its centre and needs that much room.
    /// </summary>
    private static void Sun(this SpriteCanvas c, float cx, float cy, float r, Color colour)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            c.Line(cx, cy, cx + MathF.Cos(a) * r * 1.7f, cy + MathF.Sin(a) * r * 1.7f, 1.6f, colour);
        }
        c.Disc(cx, cy, r, colour);
    }

    /// <summary>
    /// The leaf is given in units of s about (cx, cy), with −1 at the top: s = 13 at (32, 33) puts
    /// the tip at y = 20.
    /// </summary>
    private static void MapleLeaf(this SpriteCanvas c, float cx, float cy, float s, Color colour)
    {
        // Half the leaf from the top point down the right side to the stem, mirrored.
        (float X, float Y)[] half = [(0, -1), (0.2f, -0.6f), (0.35f, -0.7f), (0.3f, -0.15f), (0.7f, -0.5f), (0.65f, -0.25f), (0.95f, -0.3f), (0.8f, 0.1f), (0.9f, 0.2f), (0.45f, 0.5f), (0.5f, 0.65f), (0.06f, 0.55f), (0.06f, 0.95f)];
        var points = half.Select(p => new Vector2(cx + p.X * s, cy + p.Y * s)).ToList();
        // The left side is the same list walked backwards with x negated. The tip lies on the axis
        // and already opens the list, so SkipLast keeps it from being entered twice.
        points.AddRange(half.Reverse().Skip(1).SkipLast(1).Select(p => new Vector2(cx - p.X * s, cy + p.Y * s)));
        points.Add(new Vector2(cx - 0.06f * s, cy + 0.95f * s));
        c.Poly(colour, [.. points]);
    }

    /// <summary>The red and white chequered shield.</summary>
    private static void Chequy(this SpriteCanvas c, float x, float y, float w, float h)
    {
        // The cell comes from the width: 20 gives squares of 4. With five to a side, row + col is
        // even at all four corners, which makes them red.
        float s = w / 5;
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 5; col++)
                c.Rect(x + col * s, y + row * s, s, s, (row + col) % 2 == 0 ? FlagRed : White);
    }

    private static void Taegeuk(this SpriteCanvas c)
    {
        c.Clear(White);
        // The box over the upper 32 units cuts the circle at its middle and leaves the red half;
        // the next fill does the same below in blue.
        c.Fill(new Clip<Circle, RoundedBox>(new Circle(new Vector2(32, 32), 13), new RoundedBox(0, 0, 64, 32, 0)), FlagRed);
        c.Fill(new Clip<Circle, RoundedBox>(new Circle(new Vector2(32, 32), 13), new RoundedBox(0, 32, 64, 32, 0)), FlagBlue);
        // Discs of half the radius, centred at 32 ± 6.5, turn the straight border into an S: red
        // dips on the left, blue rises on the right. They must follow the two halves to show.
        c.Disc(25.5f, 32, 6.5f, FlagRed);
        c.Disc(38.5f, 32, 6.5f, FlagBlue);
        // The four trigrams, three bars each, in the corners.
        foreach (var (x, y, a) in new[] { (11f, 11f, 45f), (53f, 11f, -45f), (11f, 53f, -45f), (53f, 53f, 45f) })
        {
            float rad = a * MathF.PI / 180;
            var along = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 6;
            // A quarter turn from the bar's direction, as long as the step between bars: i = 0
            // puts a bar on the corner's point, −1 and 1 put one 3.5 units to either side.
            var across = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * 3.5f;
            for (int i = -1; i <= 1; i++)
            {
                var m = new Vector2(x, y) + across * i;
                c.Fill(new Segment(m - along, m + along, 2.2f), FlagBlack);
            }
        }
    }

    /// <summary>The red dragon, passant, across both halves.</summary>
    private static void Dragon(this SpriteCanvas c, Color colour)
    {
        // Body, neck and head in one outline facing right. The wing, tail and legs join it in the
        // same colour, so they read as one silhouette in whatever order they are drawn.
        c.Poly(colour, new(12, 40), new(18, 30), new(30, 28), new(44, 30), new(50, 22), new(58, 18), new(56, 26), new(50, 32), new(48, 42), new(40, 44), new(24, 44));
        c.Poly(colour, new(24, 30), new(30, 14), new(40, 22), new(36, 29));
        c.Line(12, 40, 4, 30, 3, colour);
        c.Line(4, 30, 6, 24, 3, colour);
        c.Line(20, 44, 18, 52, 3, colour);
        c.Line(42, 44, 44, 52, 3, colour);
    }

    private static void Hand(this SpriteCanvas c, float cx, float cy, Color colour)
    {
        c.Fill(new RoundedBox(cx - 4, cy - 2, 8, 8, 2), colour);
        // Fingers start one unit inside the palm so no gap shows. The offset is 1.5 for the outer
        // two and 0.5 for the inner two, so their tops stand at cy − 5.5 and cy − 6.5.
        for (int i = 0; i < 4; i++)
            c.Line(cx - 3 + i * 2, cy - 1, cx - 3 + i * 2, cy - 7 + MathF.Abs(i - 1.5f), 1.6f, colour);
        c.Line(cx + 4, cy + 2, cx + 7, cy - 1, 1.6f, colour);
    }

    private static void StarsAndStripes(this SpriteCanvas c)
    {
        c.HBands(Enumerable.Range(0, 13).Select(i => i % 2 == 0 ? FlagRed : White).ToArray());
        // Seven of the 13 stripes are 64 × 7 / 13 ≈ 34.46 units high, so the field ends level with
        // the seventh.
        c.Rect(0, 0, 30, 34.5f, Union);
        // Rows of 4 and 3 stars take turns, the short ones moved by half a column into the gaps:
        // 18 stars, the last column at x = 25 and the last row at y = 30, inside the field.
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < (row % 2 == 0 ? 4 : 3); col++)
                c.Star(4 + col * 7 + (row % 2) * 3.5f, 4 + row * 6.5f, 2.4f, White);
    }
}
