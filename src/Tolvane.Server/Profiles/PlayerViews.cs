/*
 * Maps user rows to two kinds of profile: Own for the signed-in player, with email and settings,
 * and Opponent for what others see. OpponentsAsync loads many players in one query and adds
 * columns that depend on the viewer, which Opponent then reads. OpponentAsync is the same path for
 * a single player.
 */
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Profiles;

/// <summary>Turns user rows into the profile records of the replies.</summary>
public static class PlayerViews
{
    /// <summary>
    /// The path is added without a slash, so PublicBase has to end with one. A player without a
    /// picture gets an empty address.
    /// </summary>
    public static string PictureAddress(Operation op, Row user) =>
        user.TextOrNull("picture_id") is { } id ? $"{op.PublicBase}pictures/{id}.png" : "";

    /// <summary>
    /// Statistics are read by name, so each entry of Statistics.Names must also be a column of the
    /// user row. The number of pending games comes from the caller, as the row does not hold it.
    /// </summary>
    public static UserProfile Own(Operation op, Row user, int pendingOnline) => new()
    {
        Dev = user.Bool("is_dev"),
        Username = user.Text("username"),
        Email = user.Text("email"),
        Name = user.Text("name"),
        DartBody = user.Text("dart_body"),
        DartShaft = user.Text("dart_shaft"),
        DartFlight = user.Text("dart_flight"),
        ProfilePicture = PictureAddress(op, user),
        PendingOnline = pendingOnline,
        Statistics = Statistics.Names.ToDictionary(n => n, n => (object)user.Long(n)),
        ModifiedTime = (int)user.Long("modified_time"),
        TurnNotification = user.Bool("turn_pushes"),
        GameNotification = user.Bool("new_game_pushes"),
    };

    /// <summary>Public profiles of the given players as the viewer sees them: head-to-head wins and friendship.</summary>
    public static async Task<List<OpponentProfileDetail>> OpponentsAsync(Operation op, long viewerId, IReadOnlyCollection<long> userIds)
    {
        // Returns before any SQL is built, since PostgreSQL rejects an empty IN list.
        if (userIds.Count == 0) return [];
        // Callers may pass the same player repeatedly, as the games list does; each gets one
        // profile, at the place of the first mention.
        var ids = userIds.Distinct().ToList();
        var (list, parameters) = SqlLists.In("u", ids);
        // The winner column holds a player index, not a user id, so each count needs both seats:
        // the viewer won as player 0 when winner = 0 and as player 1 when winner = 1. There is no
        // test of the status, so a finishing game with a winner counts already. Friendship goes
        // one way: it is 1 when the viewer added the other player.
        var rows = await op.Db.ReadAsync(s => s.QueryAsync(
            $"""
            SELECT u.*,
              (SELECT COUNT(*) FROM games g WHERE (g.player0_id = @v AND g.player1_id = u.id AND g.winner = 0)
                                               OR (g.player1_id = @v AND g.player0_id = u.id AND g.winner = 1)) AS games_won,
              (SELECT COUNT(*) FROM games g WHERE (g.player0_id = @v AND g.player1_id = u.id AND g.winner = 1)
                                               OR (g.player1_id = @v AND g.player0_id = u.id AND g.winner = 0)) AS opponent_wins,
              CASE WHEN EXISTS (SELECT 1 FROM friends f WHERE f.user_id = @v AND f.friend_id = u.id) THEN 1 ELSE 0 END AS is_friend
            FROM users u WHERE u.id IN ({list})
            """, [.. parameters, ("@v", viewerId)]), op.Aborted);
        // The query sets no order, so the rows are looked up by id to return them in the order
        // asked for. Ids without a user row are left out, so the result can be shorter than the
        // input.
        var byId = rows.ToDictionary(r => r.Long("id"));
        return ids.Where(byId.ContainsKey).Select(id => Opponent(op, byId[id])).ToList();
    }

    /// <summary>
    /// Single throws an InvalidOperationException when the user does not exist, so callers need an
    /// id known to be present.
    /// </summary>
    public static async Task<OpponentProfileDetail> OpponentAsync(Operation op, long viewerId, long userId) =>
        (await OpponentsAsync(op, viewerId, [userId])).Single();

    /// <summary>
    /// The row must come from the query in OpponentsAsync: games_won, opponent_wins and is_friend
    /// are computed there and are not read from the users table.
    /// </summary>
    private static OpponentProfileDetail Opponent(Operation op, Row u) => new()
    {
        UserId = u.Long("id"),
        Username = u.Text("username"),
        Name = u.Text("name"),
        ProfilePicture = PictureAddress(op, u),
        DartBody = u.Text("dart_body"),
        DartShaft = u.Text("dart_shaft"),
        DartFlight = u.Text("dart_flight"),
        Num180s = u.Long("num180s"),
        Num140s = u.Long("num140s"),
        Num100s = u.Long("num100s"),
        DartSetsThrown = u.Long("dartSetsThrown"),
        DartSetsScoreTotal = u.Long("dartSetsScoreTotal"),
        CheckoutsHit = u.Long("checkoutsHit"),
        CheckoutsAvailable = u.Long("checkoutsAvailable"),
        Checkouts100Plus = u.Long("checkouts100Plus"),
        HighestCheckout = u.Long("highestCheckout"),
        Num301PerfectGames = u.Long("num301PerfectGames"),
        Num501PerfectGames = u.Long("num501PerfectGames"),
        NumCricketPerfectGames = u.Long("numCricketPerfectGames"),
        CricketMarksHit = u.Long("cricketMarksHit"),
        CricketDartsThrown = u.Long("cricketDartsThrown"),
        Cricket9Marks = u.Long("cricket9Marks"),
        Cricket5MarksPlus = u.Long("cricket5MarksPlus"),
        NumClockPerfectGames = u.Long("numClockPerfectGames"),
        ClockDartsThrown = u.Long("clockDartsThrown"),
        ClockDartsOnTarget = u.Long("clockDartsOnTarget"),
        GamesWon = u.Int("games_won"),
        OpponentWins = u.Int("opponent_wins"),
        Friends = u.Bool("is_friend"),
        // The player's Facebook id is not shared with other players.
        FbId = "",
    };
}
