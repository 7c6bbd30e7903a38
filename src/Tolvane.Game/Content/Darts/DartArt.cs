/*
 * Gives the dart designs a shared palette, a lookup from name words to its colours, and shape
 * helpers that paint on a canvas. Draw runs the path: it makes a canvas, hands it to the caller's
 * paint action, then copies the result into a new texture. Within that action the helpers fill
 * shapes in call order, so later calls lie over earlier ones and backgrounds go first. Apart from
 * the read-only colours no state is kept between calls.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Game.Content.Darts;

/// <summary>
/// The colours and drawing helpers of the dart models' textures. Pictures are drawn on a
/// <see cref="SpriteCanvas"/> in pixels (y down) and copied into a <see cref="Texture"/>.
/// </summary>
internal static class DartArt
{
    /// <summary>
    /// Also the colour that the name word "silver" resolves to, so changing it recolours plain
    /// metal parts and silver designs together.
    /// </summary>
    public static readonly Color Steel = Color.FromBytes(206, 210, 218);
    public static readonly Color Tungsten = Color.FromBytes(150, 154, 162);
    public static readonly Color DarkSteel = Color.FromBytes(70, 74, 82);
    public static readonly Color Gold = Color.FromBytes(222, 176, 62);
    public static readonly Color DarkGold = Color.FromBytes(150, 108, 30);
    public static readonly Color White = Color.FromBytes(244, 244, 240);
    public static readonly Color Black = Color.FromBytes(26, 26, 30);
    public static readonly Color Charcoal = Color.FromBytes(58, 60, 66);
    public static readonly Color Red = Color.FromBytes(206, 32, 42);
    public static readonly Color Blue = Color.FromBytes(30, 86, 200);
    public static readonly Color LightBlue = Color.FromBytes(110, 180, 236);
    public static readonly Color Navy = Color.FromBytes(20, 36, 96);
    public static readonly Color Green = Color.FromBytes(24, 150, 70);
    public static readonly Color Yellow = Color.FromBytes(250, 208, 30);
    public static readonly Color Pink = Color.FromBytes(238, 92, 168);
    public static readonly Color Purple = Color.FromBytes(126, 56, 190);
    public static readonly Color Orange = Color.FromBytes(244, 130, 26);
    public static readonly Color Teal = Color.FromBytes(20, 150, 150);

    /// <summary>The colour a name's last word stands for ("Sleek_red", "tall_high_orange").</summary>
    public static Color? ColourWord(string word) => word.ToLowerInvariant() switch
    {
        "red" => Red,
        "blue" => Blue,
        "blue2" => Navy,
        "lightblue" => LightBlue,
        "green" => Green,
        "yellow" => Yellow,
        "pink" => Pink,
        "purple" => Purple,
        "orange" => Orange,
        "black" or "black2" => Black,
        "white" => White,
        "silver" => Steel,
        "gold" => Gold,
        _ => null,
    };

    /// <summary>The colour of the name's last "_" word, else <paramref name="fallback"/>.</summary>
    public static Color SuffixColour(string name, Color fallback) => ColourWord(name[(name.LastIndexOf('_') + 1)..]) ?? fallback;

    /// <summary>
    /// Every call paints afresh and returns a new texture, so a caller that needs the same picture
    /// repeatedly should keep the result.
    /// </summary>
    public static Texture Draw(string name, int width, int height, Action<SpriteCanvas> paint)
    {
        var canvas = new SpriteCanvas(width, height, 1f);
        paint(canvas);
        var texture = new Texture(width, height, name);
        // Canvas and texture share one size, so the picture fills the texture; Apply must follow,
        // once the pixels are in place.
        canvas.CopyTo(texture.Pixels, width, 0, 0);
        texture.Apply();
        return texture;
    }

    public static void Rect(this SpriteCanvas c, float x, float y, float w, float h, Color colour) =>
        c.Fill(new RoundedBox(x, y, w, h, 0), colour);

    /// <summary>Horizontal bands top to bottom, each as tall as its weight says.</summary>
    public static void HBands(this SpriteCanvas c, params (Color Colour, float Weight)[] bands)
    {
        float total = bands.Sum(b => b.Weight), y = 0;
        foreach (var (colour, weight) in bands)
        {
            // Each band gets its share of the height: weights 1, 2, 1 on a 64 pixel canvas give
            // 16, 32 and 16. An empty list never reaches this division.
            float h = c.Height * weight / total;
            // The extra half pixel is painted over by the next band, so no gap opens between them,
            // while y advances by the exact height.
            c.Rect(-1, y, c.Width + 2, h + 0.5f, colour);
            y += h;
        }
    }

    /// <summary>
    /// Weight 1 for each colour makes equal bands: four colours on 64 pixels take 16 each.
    /// </summary>
    public static void HBands(this SpriteCanvas c, params Color[] colours) => c.HBands(colours.Select(x => (x, 1f)).ToArray());

    /// <summary>Vertical bands left to right.</summary>
    public static void VBands(this SpriteCanvas c, params (Color Colour, float Weight)[] bands)
    {
        float total = bands.Sum(b => b.Weight), x = 0;
        foreach (var (colour, weight) in bands)
        {
            float w = c.Width * weight / total;
            c.Rect(x, -1, w + 0.5f, c.Height + 2, colour);
            x += w;
        }
    }

    public static void VBands(this SpriteCanvas c, params Color[] colours) => c.VBands(colours.Select(x => (x, 1f)).ToArray());

    /// <summary>An upright cross with its arms <paramref name="width"/> wide, centred on (cx, cy).</summary>
    public static void Cross(this SpriteCanvas c, float cx, float cy, float width, Color colour)
    {
        // Both arms run a pixel past the picture on each side, so their ends never show.
        c.Rect(cx - width / 2, -1, width, c.Height + 2, colour);
        c.Rect(-1, cy - width / 2, c.Width + 2, width, colour);
    }

    /// <summary>A diagonal cross corner to corner.</summary>
    public static void Saltire(this SpriteCanvas c, float width, Color colour)
    {
        // The ends lie two pixels outside the corners, so the strokes do not stop short inside the
        // picture.
        c.Fill(new Segment(new Vector2(-2, -2), new Vector2(c.Width + 2, c.Height + 2), width), colour);
        c.Fill(new Segment(new Vector2(c.Width + 2, -2), new Vector2(-2, c.Height + 2), width), colour);
    }

    public static void Disc(this SpriteCanvas c, float cx, float cy, float r, Color colour) => c.Fill(new Circle(new Vector2(cx, cy), r), colour);

    /// <summary>A star of <paramref name="points"/> points, one pointing up.</summary>
    public static void Star(this SpriteCanvas c, float cx, float cy, float r, Color colour, int points = 5, float inner = 0.42f)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps half a point
            // at a time: for five points, 36 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            // Even corners are tips at r, odd ones the notches between them at r * inner: with r
            // 10 and the default, 4.2.
            float radius = i % 2 == 0 ? r : r * inner;
            p[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        c.Fill(new Polygon(p), colour);
    }

    /// <summary>
    /// The colour comes before the points, unlike in the other helpers, because a params array must
    /// be last.
    /// </summary>
    public static void Poly(this SpriteCanvas c, Color colour, params Vector2[] points) => c.Fill(new Polygon(points), colour);

    public static void Line(this SpriteCanvas c, float x0, float y0, float x1, float y1, float width, Color colour) =>
        c.Fill(new Segment(new Vector2(x0, y0), new Vector2(x1, y1), width), colour);

    public static void Ring(this SpriteCanvas c, float cx, float cy, float r, float width, Color colour) =>
        c.Fill(new Outline<Circle>(new Circle(new Vector2(cx, cy), r), width), colour);

    /// <summary>A frame round the picture's edge.</summary>
    public static void Border(this SpriteCanvas c, float width, Color colour) =>
        c.Fill(new Outline<RoundedBox>(new RoundedBox(0, 0, c.Width, c.Height, 0), width * 2), colour);
}
