namespace Tolvane.Server.Profiles;

/// <summary>The twenty running totals of a player, in the order the game uploads them. The names
/// are the form fields, the reply members and the database columns at once.</summary>
public static class Statistics
{
    public static readonly string[] Names =
    [
        "num180s", "num140s", "num100s", "dartSetsThrown", "dartSetsScoreTotal", "checkoutsAvailable",
        "checkoutsHit", "totalGamesWon", "checkouts100Plus", "highestCheckout", "num301PerfectGames",
        "num501PerfectGames", "numCricketPerfectGames", "cricketDartsThrown", "cricketMarksHit",
        "cricket9Marks", "cricket5MarksPlus", "numClockPerfectGames", "clockDartsThrown", "clockDartsOnTarget",
    ];
}
