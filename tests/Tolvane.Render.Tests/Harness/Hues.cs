using Raylib_cs;

namespace Tolvane.Render.Tests.Harness;

/// <summary>Colour families that survive lighting: lit faces of one material differ in brightness, not in hue.</summary>
public static class Hues
{
    public static bool Orange(Color c) => c.R > 120 && c.G > 40 && c.R > 1.7 * c.G && c.B < 0.5 * c.G;

    public static bool Green(Color c) => c.G > 90 && c.G > 1.8 * c.R && c.G > 1.4 * c.B;

    public static bool Teal(Color c) => c.B > 120 && c.G > 100 && c.R < 0.5 * c.G;

    public static bool Red(Color c) => c.R > 120 && c.R > 3 * c.G && c.R > 3 * c.B;

    public static bool White(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
}
