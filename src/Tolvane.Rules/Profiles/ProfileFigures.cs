using System.Globalization;

namespace Tolvane.Rules.Profiles;

/// <summary>
/// The figures every statistics screen derives from a profile, computed in single precision and
/// written with two decimals; a figure with a divisor below 1 reads "-".
/// </summary>
public static class ProfileFigures
{
    public const string NoFigure = "-";

    public static string ThreeDartAverage(PlayerProfile p) =>
        Figure(p.DartSetsScoreTotal, p.DartSetsThrown, 1f);

    public static string CheckoutPercentage(PlayerProfile p) =>
        Figure(p.CheckoutHit, p.CheckoutAvailable, 100f);

    public static string MarksPerRound(PlayerProfile p) =>
        Figure(p.CricketMarksHit, p.CricketDartsThrown, 3f);

    public static string DartsPerTarget(PlayerProfile p) =>
        Figure(p.ClockDartsThrown, p.ClockDartsOnTarget, 1f);

    /// <summary>A whole number, or "-" when no leg has been finished.</summary>
    public static string HighestCheckout(PlayerProfile p) =>
        p.HighestCheckout < 1 ? NoFigure : p.HighestCheckout.ToString(CultureInfo.InvariantCulture);

    /// <summary>The local player's wins against a stored computer or second-person opponent.</summary>
    public static int LocalWinsAgainst(PlayerProfile storedOpponent) =>
        storedOpponent.GamesPlayed - storedOpponent.TotalGamesWon;

    /// <summary>A stored opponent's wins against the local player.</summary>
    public static int OpponentWins(PlayerProfile storedOpponent) => storedOpponent.TotalGamesWon;

    private static string Figure(int numerator, int divisor, float factor)
    {
        if (divisor < 1) return NoFigure;
        float value = (float)numerator / divisor * factor;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00}", value);
    }
}
