/*
 * Checks how a three-slot checkout suggestion scores single darts, skips empty slots and writes
 * itself as text. Dart builds the darts, an OutThrow holds up to three of them, and a default
 * OutDart, a miss with number 0, marks a slot that is not used.
 */
using Tolvane.Rules.Board;
using Tolvane.Rules.Checkout;

namespace Tolvane.Rules.Tests.Checkout;

public class OutThrowTests
{
    private static OutThrow.OutDart Dart(BoardComponent component, int number) => new(component, number);

    /// <summary>
    /// Rings multiply the number, so triple 19 gives 57 and double 16 gives 32. The bulls give 50
    /// and 25 although their number is 0, and a miss or ComponentFull gives 0 whatever number it
    /// carries.
    /// </summary>
    [Theory]
    [InlineData(BoardComponent.ComponentDoubleBull, 0, 50)]
    [InlineData(BoardComponent.ComponentBull, 0, 25)]
    [InlineData(BoardComponent.ComponentTripleRing, 19, 57)]
    [InlineData(BoardComponent.ComponentDoubleRing, 16, 32)]
    [InlineData(BoardComponent.ComponentWedge, 7, 7)]
    [InlineData(BoardComponent.ComponentMiss, 20, 0)]
    [InlineData(BoardComponent.ComponentFull, 20, 0)]
    public void Dart_scores(BoardComponent component, int number, int score)
    {
        Assert.Equal(score, Dart(component, number).GetScore());
    }

    [Fact]
    public void No_dart_is_left_out_and_an_empty_suggestion_is_no_checkout()
    {
        var blank = new OutThrow.OutDart();
        Assert.Equal(BoardComponent.ComponentMiss, blank.BoardComponent);
        Assert.Equal(0, blank.Number);

        // The blank lies between two real darts, so index 1 must reach the D20, not the blank.
        // Removing index 0 then leaves only D20 in the text.
        var two = new OutThrow(Dart(BoardComponent.ComponentWedge, 10), blank, Dart(BoardComponent.ComponentDoubleRing, 20));
        Assert.True(two.IsValid());
        Assert.Equal(2, two.Darts().Count);
        Assert.Equal(20, two.DartNumberAtIndex(1));
        Assert.Equal(BoardComponent.ComponentDoubleRing, two.DartComponentAtIndex(1));
        two.RemoveDartAtIndex(0);
        Assert.Equal("Outshot D20", two.AsString());

        Assert.False(new OutThrow().IsValid());
        Assert.False(new OutThrow(blank, blank, blank).IsValid());
        Assert.Equal("", new OutThrow().AsString());
    }

    [Fact]
    public void Text_writes_other_components_as_their_number()
    {
        var odd = new OutThrow(Dart(BoardComponent.ComponentBull, 0), Dart(BoardComponent.ComponentFull, 5), new OutThrow.OutDart());
        Assert.Equal("Outshot 0, 5", odd.AsString());
    }
}
