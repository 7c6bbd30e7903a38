using System.Numerics;

namespace Tolvane.Engine.UI.Sprites;

/// <summary>Edge widths in points: the fixed borders of a nine-slice sprite (zero for a plain sprite).</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets All(float width) => new(width, width, width, width);

    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// One sprite to generate: its name, its size in points, the nine-slice border (the corners keep
/// their size when the sprite is stretched; zero for none), and the code that draws it on a
/// canvas of exactly that size.
/// </summary>
public sealed record SpriteDefinition(string Name, Vector2 Size, Action<SpriteCanvas> Draw, Insets Border = default);
