using Tolvane.Engine;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// Tolvane's colours: a dark pub (stained wood, low warm light) with the dartboard's red, green
/// and cream as accents and brass for small highlights. Every screen takes its colours from here.
/// </summary>
public static class Palette
{
    // The room.
    public static readonly Color Backdrop = Color.FromHex("#140E0C");
    public static readonly Color WoodDark = Color.FromHex("#221815");
    public static readonly Color Wood = Color.FromHex("#33241D");
    public static readonly Color WoodLight = Color.FromHex("#4A3427");
    public static readonly Color Edge = Color.FromHex("#5E4433");
    public static readonly Color Shadow = Color.FromHex("#000000B0");

    // The board's accents.
    public static readonly Color BoardRed = Color.FromHex("#C62F2A");
    public static readonly Color BoardRedDark = Color.FromHex("#8E1E1B");
    public static readonly Color BoardGreen = Color.FromHex("#1F8045");
    public static readonly Color BoardGreenDark = Color.FromHex("#135A30");
    public static readonly Color Cream = Color.FromHex("#F3E7CA");
    public static readonly Color CreamDark = Color.FromHex("#D9C8A1");
    public static readonly Color Brass = Color.FromHex("#D8A84A");

    // Text.
    public static readonly Color Text = Color.FromHex("#F6EEDC");
    public static readonly Color TextMuted = Color.FromHex("#B9A88F");
    public static readonly Color TextOnCream = Color.FromHex("#2A1D17");
    public static readonly Color TextShadow = Color.FromHex("#000000A0");

    // States.
    public static readonly Color Disabled = Color.FromHex("#5A4E46");
    public static readonly Color Overlay = Color.FromHex("#0A0605B8");
}
