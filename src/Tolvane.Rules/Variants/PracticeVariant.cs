namespace Tolvane.Rules.Variants;

/// <summary>Free throwing with a running total; it has no end and no winner.</summary>
public sealed class PracticeVariant : VariantSettings
{
    public override Variant GetVariantType() => Variant.VariantPractice;

    public override string GetVariantTypeString() => "practice";

    /// <summary>Practice explains how to throw rather than any rules.</summary>
    public override string GetRulesForVariant() =>
        "To throw just swipe your finger in an upwards direction taking your finger off the screen when you wish to release the dart.\n\nYour style of throw will effect \nyour darts trajectory.\n\nThe longer and faster\nyour swipe the higher\nyour dart will fly.\n\nTip: Try Practice mode\nThere you can perfect \nyour throw! \nYou can find it in \nSolo > Practice.";
}
