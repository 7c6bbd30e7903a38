using Tolvane.Engine;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The board highlight that guides the thrower. Minimal: it keeps what is highlighted; the display
/// gives it its segment objects and pulse.
/// </summary>
public sealed class SegHighlight : Behaviour
{
    /// <summary>The highlighted component and number, or null when cleared.</summary>
    public (BoardComponent Component, int Number)? Highlighted { get; private set; }

    public void HighlightComponent(BoardComponent seg, int number) => Highlighted = (seg, number);

    public void clearHighlight() => Highlighted = null;
}
