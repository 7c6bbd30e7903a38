using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// Tolvane's type: Bebas Neue, a tall pub-sign capital face, for titles, buttons and scores;
/// Cabin, a warm humanist sans, for everything read at length. Sizes are in UI points (the UI
/// camera shows 540 x 960 of them in the default window) and read well at that size.
/// </summary>
public static class Typography
{
    public const string DisplayFont = "BebasNeue-Bold";
    public const string TextFont = "Cabin-Regular";
    public const string TextBoldFont = "Cabin-Bold";

    private static readonly Vector2 ShadowOffset = new(0.04f, -0.06f);

    public static readonly TextStyle Title = new(DisplayFont, 64, Palette.Cream, Palette.TextShadow, ShadowOffset);
    public static readonly TextStyle Heading = new(DisplayFont, 40, Palette.Cream, Palette.TextShadow, ShadowOffset);
    public static readonly TextStyle Button = new(DisplayFont, 34, Palette.Text, Palette.TextShadow, ShadowOffset);
    public static readonly TextStyle ButtonOnCream = new(DisplayFont, 34, Palette.TextOnCream);
    public static readonly TextStyle Score = new(DisplayFont, 72, Palette.Cream, Palette.TextShadow, ShadowOffset);
    public static readonly TextStyle Badge = new(TextBoldFont, 17, Palette.Text);
    public static readonly TextStyle Body = new(TextFont, 22, Palette.Text, LineSpacing: 1.1f);
    public static readonly TextStyle BodyOnCream = new(TextFont, 22, Palette.TextOnCream, LineSpacing: 1.1f);
    public static readonly TextStyle Label = new(TextBoldFont, 22, Palette.Text);
    public static readonly TextStyle Small = new(TextFont, 18, Palette.TextMuted);
    public static readonly TextStyle Input = new(TextFont, 24, Palette.Text);
    public static readonly TextStyle Placeholder = new(TextFont, 24, Palette.TextMuted);
}
