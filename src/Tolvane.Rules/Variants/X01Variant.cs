/*
 * Serves both 501 and 301 with one class: the start value passed to the constructor decides the
 * type text, while the enum value and help text stay the same.
 */
using System.Globalization;

namespace Tolvane.Rules.Variants;

/// <summary>501 or 301, double out.</summary>
public sealed class X01Variant(int startValue) : VariantSettings
{
    public int StartValue = startValue;

    public override Variant GetVariantType() => Variant.VariantX01;

    /// <summary>
    /// Built from the field's current value, so 301 gives "301", and a later change to StartValue
    /// changes this text too.
    /// </summary>
    public override string GetVariantTypeString() => StartValue.ToString(CultureInfo.InvariantCulture);

    public override string GetRulesForVariant() =>
        "501 and 301 are played as follows: \n\nYou have 3 Darts per round.\nWhen its your turn swipe up and release to throw a dart.\nThrow your darts at the numbered sections to reduce your current score to 0.\nThe outer ring doubles that sections point value.\nThe Middle ring triples the sections point value.\nThe centre ring is worth 25 points and the bullseye is worth 50 points.\nWhen you are within 3 Darts of winning the game your outshot will be displayed at the bottom of the screen.\nThe winning dart must land on a double or the bullseye.";
}
