/*
 * Pairs icon names with small drawing callbacks, which Icon places on one shared canvas size;
 * Line, Chevron and Gear hold the shapes that several strokes or computed points make up. Parts
 * are joined by overlapping or by sharing an end point, so moving one of them can open a gap. Y
 * runs down and 24 is the middle of both axes, the line to mirror about when editing a symmetrical
 * icon.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// Tolvane's icons: white line drawings on 48-point squares, tinted by whoever shows them, with
/// round line ends so they read as one hand-drawn set.
/// </summary>
internal static class IconSprites
{
    /// <summary>
    /// The default line width; the finer details of the music, sound and trophy icons pass their
    /// own, so they do not follow a change here.
    /// </summary>
    private const float Stroke = 5f;
    private static readonly Color Ink = Color.White;

    public static IEnumerable<SpriteDefinition> All()
    {
        yield return Icon(SpriteNames.IconPause, c =>
        {
            c.Fill(new RoundedBox(13, 11, 8, 26, 2.5f), Ink);
            c.Fill(new RoundedBox(27, 11, 8, 26, 2.5f), Ink);
        });
        yield return Icon(SpriteNames.IconBack, c =>
        {
            // The shaft and both barbs start at (12, 24), so their round ends merge into one tip.
            Line(c, 12, 24, 36, 24);
            Line(c, 12, 24, 22, 14);
            Line(c, 12, 24, 22, 34);
        });
        yield return Icon(SpriteNames.IconSettings, Gear);
        yield return Icon(SpriteNames.IconClose, c =>
        {
            Line(c, 14, 14, 34, 34);
            Line(c, 34, 14, 14, 34);
        });
        yield return Icon(SpriteNames.IconCheck, c =>
        {
            Line(c, 12, 25, 20, 33);
            Line(c, 20, 33, 36, 15);
        });
        yield return Icon(SpriteNames.IconArrowLeft, c => Chevron(c, new(28, 12), new(18, 24), new(28, 36)));
        yield return Icon(SpriteNames.IconArrowRight, c => Chevron(c, new(20, 12), new(30, 24), new(20, 36)));
        yield return Icon(SpriteNames.IconArrowUp, c => Chevron(c, new(12, 28), new(24, 18), new(36, 28)));
        yield return Icon(SpriteNames.IconArrowDown, c => Chevron(c, new(12, 20), new(24, 30), new(36, 20)));
        // Its bounds are centred at x 26.5, right of the middle, because a triangle's weight sits
        // near its flat side: the average of its corners is x 23, close to 24.
        yield return Icon(SpriteNames.IconPlay, c => c.Fill(new Polygon(new(16, 11), new(37, 24), new(16, 37)), Ink));
        yield return Icon(SpriteNames.IconRefresh, c =>
        {
            // Covers 270 degrees and leaves a quarter open. Its -40 degree end falls near (33,
            // 16), inside the arrowhead drawn next, which hides the line end.
            c.Fill(new Arc(new(24, 24), 12, Stroke, -40, 230), Ink);
            c.Fill(new Polygon(new(30, 6), new(40, 17), new(27, 19)), Ink);
        });
        yield return Icon(SpriteNames.IconPlus, c =>
        {
            Line(c, 24, 12, 24, 36);
            Line(c, 12, 24, 36, 24);
        });
        yield return Icon(SpriteNames.IconMusic, c =>
        {
            c.Fill(new Ellipse(new(17, 34), new(6, 5)), Ink);
            c.Fill(new Ellipse(new(33, 30), new(6, 5)), Ink);
            Line(c, 22, 33, 22, 12, 3.5f);
            Line(c, 38, 29, 38, 9, 3.5f);
            // The beam spans the outer edges of the two stems: 22 - 1.75 is about 20.3 and 38 +
            // 1.75 about 39.7. The stems end inside it, so a change to their position or width
            // needs the same change here.
            c.Fill(new Polygon(new(20.3f, 10), new(39.7f, 6), new(39.7f, 13), new(20.3f, 17)), Ink);
        });
        yield return Icon(SpriteNames.IconSound, c =>
        {
            c.Fill(new Polygon(new(9, 19), new(16, 19), new(25, 11), new(25, 37), new(16, 29), new(9, 29)), Ink);
            // Both waves are centred on the middle of the speaker's front edge at x 25, so they
            // spread out from it evenly.
            c.Fill(new Arc(new(25, 24), 7, 3.5f, -45, 45), Ink);
            c.Fill(new Arc(new(25, 24), 14, 3.5f, -50, 50), Ink);
        });
        yield return Icon(SpriteNames.IconTrophy, c =>
        {
            // The box cuts the circle off above y 9, which gives the cup its flat rim. The cup's
            // lowest point is y 27, so the stem starting at 26 overlaps it by a point.
            c.Fill(new Clip<Circle, RoundedBox>(new Circle(new(24, 14), 13), new RoundedBox(11, 9, 26, 20, 0)), Ink);
            c.Fill(new Arc(new(12, 17), 5, 3, 90, 270), Ink);
            c.Fill(new Arc(new(36, 17), 5, 3, -90, 90), Ink);
            c.Fill(new RoundedBox(21.5f, 26, 5, 8, 1), Ink);
            c.Fill(new RoundedBox(14, 34, 20, 5, 2), Ink);
        });
        yield return Icon(SpriteNames.IconFriends, c =>
        {
            c.Fill(new Circle(new(18, 16), 6.5f), Ink);
            // The ellipse is centred on y 36 and the clip ends there, leaving its upper half as
            // shoulders with a flat base. The second figure is made the same way, smaller and
            // fainter.
            c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(18, 36), new(12, 11)), new RoundedBox(0, 0, 48, 36, 0)), Ink);
            c.Fill(new Circle(new(32, 18), 5.5f), Ink, 0.75f);
            c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(33, 36), new(10, 9.5f)), new RoundedBox(0, 0, 48, 36, 0)), Ink, 0.75f);
        });
    }

    private static SpriteDefinition Icon(string name, Action<SpriteCanvas> draw) => new(name, new(48, 48), draw);

    private static void Line(SpriteCanvas c, float x0, float y0, float x1, float y1, float width = Stroke) =>
        c.Fill(new Segment(new(x0, y0), new(x1, y1), width), Ink);

    /// <summary>
    /// The tip must be the middle argument, since both strokes meet there and their round ends fill
    /// the corner.
    /// </summary>
    private static void Chevron(SpriteCanvas c, Vector2 a, Vector2 tip, Vector2 b)
    {
        c.Fill(new Segment(a, tip, Stroke), Ink);
        c.Fill(new Segment(tip, b, Stroke), Ink);
    }

    private static void Gear(SpriteCanvas c)
    {
        var centre = new Vector2(24, 24);
        // Eight teeth around a wheel, with a hole in the middle.
        var points = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Four points make a tooth: up from radius 17 to 21, across, and back down. Angles
            // must keep rising or the outline would cross itself. Teeth are about 0.785 radians
            // apart and reach 0.22 to either side, so the first ends at 0.22 and the next starts
            // near 0.565, with a straight edge between them.
            foreach (var (angle, radius) in new[] { (a - 0.22f, 17f), (a - 0.13f, 21f), (a + 0.13f, 21f), (a + 0.22f, 17f) })
                points.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        // The hole is cut from the shape rather than painted over, so whatever lies behind the
        // icon shows through.
        c.Fill(new Cut<Polygon, Circle>(new Polygon([.. points]), new Circle(centre, 6.5f)), Ink);
    }
}
