namespace Tolvane.Rules.Board;

/// <summary>
/// The part of the board a landing point lies in. The match controller knows it as
/// <c>GameManager.BoardComponent</c>; it lives here so the rules, the service and the game share it.
/// </summary>
public enum BoardComponent
{
    /// <summary>The bull (50).</summary>
    ComponentDoubleBull = 0,
    /// <summary>The outer bull (25).</summary>
    ComponentBull = 1,
    ComponentTripleRing = 2,
    ComponentDoubleRing = 3,
    /// <summary>The single area, inner or outer.</summary>
    ComponentWedge = 4,
    /// <summary>Outside the double ring: scores nothing.</summary>
    ComponentMiss = 5,
    /// <summary>A whole segment from bull to double; only used to highlight, never returned by the board.</summary>
    ComponentFull = 6,
}
