using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;
using static Tolvane.Game.Content.Darts.DartArt;

namespace Tolvane.Game.Content.Darts;

internal enum ShaftShape
{
    Medium,
    Skinny,

    /// <summary>A slotted top that flares to hold the flight.</summary>
    Split,
}

internal sealed record ShaftDesign(ShaftShape Shape, Action<SpriteCanvas> Paint);

/// <summary>
/// What every shaft name looks like: the family from its second word (medium, skinny, split), the
/// colours from the rest. Pictures wrap round the shaft like a barrel's: x round, y from the back
/// (top) to the front (bottom).
/// </summary>
internal static class ShaftDesigns
{
    public const int TextureWidth = 16;
    public const int TextureHeight = 32;

    public static ShaftDesign For(string name)
    {
        switch (name)
        {
            case "shaft_u_marrow":
                return new(ShaftShape.Medium, c => { c.Clear(Tungsten); for (int i = 0; i < 4; i++) c.Rect(-1, 6 + i * 6, 18, 2, DarkSteel); });
            case "dart_gold_shaft":
                return new(ShaftShape.Medium, c => { c.Clear(Gold); c.Rect(-1, 26, 18, 2, DarkGold); c.Rect(-1, 4, 18, 2, DarkGold); });
            case "shaft_split":
                return new(ShaftShape.Split, c => { c.Clear(Steel); c.Rect(-1, 8, 18, 1.5f, DarkSteel); });
        }
        var shape = name.Split('_')[1] switch
        {
            "medium" => ShaftShape.Medium,
            "skinny" => ShaftShape.Skinny,
            "split" => ShaftShape.Split,
            _ => throw new ArgumentException($"No shaft design for \"{name}\".", nameof(name)),
        };
        string colours = string.Join('_', name.Split('_').Skip(2));
        Action<SpriteCanvas> paint = colours switch
        {
            // The plain nylon shafts: charcoal medium, smoke-grey skinny (a black one has its own name).
            "" when shape == ShaftShape.Skinny => c => { c.Clear(DarkSteel); c.Rect(-1, 28, 18, 4, Black); },
            "" => c => { c.Clear(Charcoal); c.Rect(-1, 28, 18, 4, Black); },
            "irish_1" => c => c.HBands(Orange, White, Green),
            "irish_2" => c => { c.Clear(Green); c.Rect(-1, 10, 18, 3, White); c.Rect(-1, 20, 18, 3, Orange); },
            "blackwhite" => c => c.Halves(Black, White),
            "redwhite" => c => c.Halves(Red, White),
            "blue2" => c => { c.Clear(Navy); c.Rect(-1, 4, 18, 3, LightBlue); },
            _ => c => c.Clear(ColourWord(colours) ?? throw new ArgumentException($"No shaft colour \"{colours}\" in \"{name}\".", nameof(name))),
        };
        return new(shape, paint);
    }

    /// <summary>Two colours side by side, each round half the shaft.</summary>
    private static void Halves(this SpriteCanvas c, Color a, Color b)
    {
        c.Clear(a);
        c.Rect(c.Width / 4f, -1, c.Width / 4f, c.Height + 2, b);
        c.Rect(c.Width * 3 / 4f, -1, c.Width / 4f, c.Height + 2, b);
    }
}
