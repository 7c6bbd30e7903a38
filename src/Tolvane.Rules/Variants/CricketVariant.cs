/*
 * Describes one variant through three fixed answers: enum value, type text and help text. Nothing
 * here tracks closed numbers or points, so editing the rules text changes wording and not play.
 */
namespace Tolvane.Rules.Variants;

public sealed class CricketVariant : VariantSettings
{
    public override Variant GetVariantType() => Variant.VariantCricket;

    public override string GetVariantTypeString() => "cricket";

    public override string GetRulesForVariant() =>
        "The game of Cricket is played as follows:\n\nClose the numbers 15 to 20 and the bullseye by hitting three darts in each number, either a single, double or treble, before your opponent does.\n\nEvery dart that lands in an open number then counts towards your overall score if your opponent has yet to close that specific number themselves.\n\nTo win, close all the numbers and have a higher score than your opponent";
}
