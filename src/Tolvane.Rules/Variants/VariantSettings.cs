namespace Tolvane.Rules.Variants;

/// <summary>The game variant a match is played under, chosen in the menus and carried into the match.</summary>
public abstract class VariantSettings
{
    public enum Variant
    {
        VariantPractice = 0,
        VariantX01 = 1,
        VariantClock = 2,
        VariantCricket = 3,
    }

    public abstract Variant GetVariantType();

    /// <summary>The variant's type text, as the game service and the menus name it.</summary>
    public abstract string GetVariantTypeString();

    /// <summary>The rules text shown in the help box.</summary>
    public abstract string GetRulesForVariant();
}
