/*
 * Supplies the type value, type text and help text of one variant. It holds no state and scores
 * nothing, so the order of targets exists here only as prose for the player.
 */
namespace Tolvane.Rules.Variants;

/// <summary>Around the Clock: 1 to 20 in order, then the outer bull, then the bull.</summary>
public sealed class ClockVariant : VariantSettings
{
    public override Variant GetVariantType() => Variant.VariantClock;

    public override string GetVariantTypeString() => "clock";

    public override string GetRulesForVariant() =>
        "\n\n\nAround the clock is a fun game but also very good practice as it uses the whole board.\n\nPlayers have 3 Darts per round. \n\nThe objective is to hit each SINGLE numbered section IN ORDER. Once you have made it from 1 through to 20 you must next hit the OUTER BULL and finally BULL\n\nThe first player to make it to Bull wins the game.";
}
