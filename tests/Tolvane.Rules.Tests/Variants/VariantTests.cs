/*
 * Checks the type, numeric value, short name and rules text that the variant settings report, with
 * one table row per configuration and a separate look at how two rules texts begin or end.
 */
using Tolvane.Rules.Variants;

namespace Tolvane.Rules.Tests.Variants;

public class VariantTests
{
    /// <summary>
    /// X01 appears twice because its short name is the start value, while both rows share one type.
    /// </summary>
    public static TheoryData<VariantSettings, VariantSettings.Variant, int, string> Variants() => new()
    {
        { new X01Variant(501), VariantSettings.Variant.VariantX01, 1, "501" },
        { new X01Variant(301), VariantSettings.Variant.VariantX01, 1, "301" },
        { new CricketVariant(), VariantSettings.Variant.VariantCricket, 3, "cricket" },
        { new ClockVariant(), VariantSettings.Variant.VariantClock, 2, "clock" },
        { new PracticeVariant(), VariantSettings.Variant.VariantPractice, 0, "practice" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_variant_names_its_type_and_has_rules(VariantSettings variant, VariantSettings.Variant type, int value, string text)
    {
        Assert.Equal(type, variant.GetVariantType());
        // Pins the enum's numbers, so reordering its members fails here even if the names stay.
        Assert.Equal(value, (int)variant.GetVariantType());
        Assert.Equal(text, variant.GetVariantTypeString());
        Assert.False(string.IsNullOrWhiteSpace(variant.GetRulesForVariant()));
    }

    [Fact]
    public void X01_rules_end_with_the_double_out()
    {
        Assert.EndsWith("\nThe winning dart must land on a double or the bullseye.", new X01Variant(301).GetRulesForVariant());
        // The three leading line breaks are part of the expected text.
        Assert.StartsWith("\n\n\nAround the clock", new ClockVariant().GetRulesForVariant());
    }
}
