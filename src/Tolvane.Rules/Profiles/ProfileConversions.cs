/*
 * Turns the public record of a remote player into a new PlayerProfile by copying field by field,
 * so the record itself is left unchanged. The counters are carried over raw, and ProfileFigures
 * derives averages and percentages from them later: a score total of 500 over 10 dart sets reads
 * "50.00", and 0 sets reads "-".
 */
namespace Tolvane.Rules.Profiles;

public static class ProfileConversions
{
    /// <summary>
    /// A profile for a remote player from the service's public record. Its type stays
    /// <see cref="PlayerProfile.PlayerTypes.PlayerHuman"/> and its games won 0; the match marks a
    /// remote participant's profile itself.
    /// </summary>
    public static PlayerProfile CreateProfileFromProfileDetail(OpponentProfileDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        // An empty or null Name falls back to Username, but a name of only spaces is kept. The
        // type must be changed before darts are scored: MatchRules counts X01 turn totals and
        // checkout chances for PlayerHuman, which would add them to the copied figures.
        return new PlayerProfile
        {
            Name = string.IsNullOrEmpty(detail.Name) ? detail.Username : detail.Name,
            Username = detail.Username,
            ProfilePicture = detail.ProfilePicture,
            FBFriend = detail.Friends,
            DartName = detail.DartBody,
            ShaftName = detail.DartShaft,
            FlightName = detail.DartFlight,
            Num180s = detail.Num180s,
            Num140s = detail.Num140s,
            Num100s = detail.Num100s,
            DartSetsThrown = detail.DartSetsThrown,
            DartSetsScoreTotal = detail.DartSetsScoreTotal,
            CheckoutHit = detail.CheckoutsHit,
            CheckoutAvailable = detail.CheckoutsAvailable,
            Checkouts100Plus = detail.Checkouts100Plus,
            HighestCheckout = detail.HighestCheckout,
            Num301PerfectGames = detail.Num301PerfectGames,
            Num501PerfectGames = detail.Num501PerfectGames,
            NumCricketPerfectGames = detail.NumCricketPerfectGames,
            CricketDartsThrown = detail.CricketDartsThrown,
            CricketMarksHit = detail.CricketMarksHit,
            Cricket9Marks = detail.Cricket9Marks,
            Cricket5MarksPlus = detail.Cricket5MarksPlus,
            NumClockPerfectGames = detail.NumClockPerfectGames,
            ClockDartsThrown = detail.ClockDartsThrown,
            ClockDartsOnTarget = detail.ClockDartsOnTarget,
            GamesWonWithOpponent = detail.OpponentWins,
        };
    }
}
