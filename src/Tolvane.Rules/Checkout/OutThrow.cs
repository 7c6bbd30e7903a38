using System.Globalization;
using System.Text;
using Tolvane.Rules.Board;

namespace Tolvane.Rules.Checkout;

/// <summary>A checkout suggestion: up to three darts, first dart first. Empty means "no checkout".</summary>
public sealed class OutThrow
{
    /// <summary>One suggested dart; (<see cref="BoardComponent.ComponentMiss"/>, 0) means "no dart".</summary>
    public sealed class OutDart
    {
        public BoardComponent BoardComponent;
        /// <summary>Segment number; 0 for the bull.</summary>
        public int Number;

        public OutDart() : this(BoardComponent.ComponentMiss, 0)
        {
        }

        public OutDart(BoardComponent component, int number)
        {
            BoardComponent = component;
            Number = number;
        }

        public int GetScore() => BoardComponent switch
        {
            BoardComponent.ComponentDoubleBull => 50,
            BoardComponent.ComponentBull => 25,
            BoardComponent.ComponentTripleRing => 3 * Number,
            BoardComponent.ComponentDoubleRing => 2 * Number,
            BoardComponent.ComponentWedge => Number,
            _ => 0,
        };
    }

    private readonly List<OutDart> _darts = [];

    public OutThrow()
    {
    }

    /// <summary>Takes the darts in order, leaving out any "no dart", so a two-dart checkout passes a blank third.</summary>
    public OutThrow(OutDart a, OutDart b, OutDart c)
    {
        foreach (var dart in new[] { a, b, c })
        {
            if (dart.BoardComponent != BoardComponent.ComponentMiss)
                _darts.Add(dart);
        }
    }

    public bool IsValid() => _darts.Count > 0;

    public List<OutDart> Darts() => _darts;

    public void RemoveDartAtIndex(int i) => _darts.RemoveAt(i);

    public int DartNumberAtIndex(int i) => _darts[i].Number;

    public BoardComponent DartComponentAtIndex(int i) => _darts[i].BoardComponent;

    /// <summary>The outshot line, such as "Outshot T20, T20, Bull"; empty for no checkout.</summary>
    public string AsString()
    {
        if (_darts.Count == 0) return "";
        var text = new StringBuilder("Outshot ");
        foreach (var dart in _darts)
        {
            string number = dart.Number.ToString(CultureInfo.InvariantCulture);
            text.Append(dart.BoardComponent switch
            {
                BoardComponent.ComponentDoubleBull => "Bull ",
                BoardComponent.ComponentTripleRing => "T" + number + ", ",
                BoardComponent.ComponentDoubleRing => "D" + number + ", ",
                BoardComponent.ComponentWedge => "S" + number + ", ",
                _ => number + ", ",
            });
        }
        return text.ToString().TrimEnd(',', ' ');
    }
}
