/*
 * Builds the reply to the games list and counts the games in which a player has to act. Both paths
 * read the player's unfinished rows with ActiveGames and let Classify put each row in a Section.
 * The list first forfeits expired games if it finds one, then reads again, adds the latest
 * finished game per opponent, and loads the opponents' profiles. View needs the names from those
 * profiles, so it runs last.
 */
using System.Globalization;
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Games;

/// <summary>The games list ("getGames") and the count of games waiting for a player.</summary>
public static class GameQueries
{
    /// <summary>
    /// Applied after the grouping by opponent, so it limits opponents and not games.
    /// </summary>
    private const int MaxRecentPlayers = 20;

    /// <summary>
    /// A Hidden row is grouped like the others but is never asked for, which keeps it out of the
    /// reply.
    /// </summary>
    private enum Section { Hidden, YourTurn, TheirTurn, Recent }

    // Each half walks one player index, so both halves use their index.
    private const string ActiveGames =
        $"""
        SELECT * FROM games WHERE player0_id = @me AND status <> '{GameStatus.Finished}'
        UNION ALL
        SELECT * FROM games WHERE player1_id = @me AND status <> '{GameStatus.Finished}'
        """;

    // A game nobody played (an invitation that lapsed) is no recent game.
    private const string LatestFinishedPerOpponent =
        $"""
        SELECT * FROM games WHERE id IN (
            SELECT MAX(id) FROM games WHERE player0_id = @me AND status = '{GameStatus.Finished}' AND last_seq > 0 GROUP BY player1_id
            UNION
            SELECT MAX(id) FROM games WHERE player1_id = @me AND status = '{GameStatus.Finished}' AND last_seq > 0 GROUP BY player0_id)
        """;

    /// <summary>Where a running game belongs for player <paramref name="me"/>. The invited player sees it once the
    /// creator's first turn is in; a finishing game waits for the loser's replay and is over for the winner.</summary>
    private static Section Classify(Row game, long me)
    {
        // The index is 0 for the creator and 1 for the invited player. The columns winner and
        // turn_player hold the same kind of index, so they compare directly with it.
        var mine = GameOperations.PlayerIndex(game, me);
        // This test has to come before the turn test, because a finishing game is sorted by its
        // winner and not by turn_player. With winner = 0, player 0 finds the game under Recent and
        // player 1 under YourTurn.
        if (game.Text("status") == GameStatus.Finishing) return game.Long("winner") == mine ? Section.Recent : Section.YourTurn;
        if (game.Text("status") == GameStatus.Finished) return Section.Recent;
        // last_seq is 0 until a turn is stored, so a new game shows up as TheirTurn or YourTurn
        // for player 0 only.
        if (mine == 1 && game.Long("last_seq") == 0) return Section.Hidden;
        return game.Long("turn_player") == mine ? Section.YourTurn : Section.TheirTurn;
    }

    /// <summary>
    /// Uses the same Classify as the list, so a finishing game the player lost counts too. It reads
    /// the rows as stored and does not run the time-out step first.
    /// </summary>
    public static async Task<int> YourTurnCountAsync(Operation op, long userId) =>
        (await op.Db.ReadAsync(s => s.QueryAsync(ActiveGames, ("@me", userId)), op.Aborted)).Count(g => Classify(g, userId) == Section.YourTurn);

    public static async Task<object?> GetGamesAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var me = user.Long("id");
        var active = await op.Db.ReadAsync(s => s.QueryAsync(ActiveGames, ("@me", me)), op.Aborted);
        // With the default of 7 days this is now minus 604,800 seconds; a game updated before that
        // moment has expired.
        var timeoutCutoff = op.Now - (long)op.Service.Options.TurnTimeout.TotalSeconds;
        // A zero time-out means never, but would make the cutoff equal to now and match nearly all
        // games, so it is ruled out first. Checking the rows already in memory spares the extra
        // queries when nothing has expired.
        if (op.Service.Options.TurnTimeout > TimeSpan.Zero && active.Any(g => g.Long("updated") < timeoutCutoff))
        {
            await TurnTimeouts.ForfeitExpiredAsync(op.Service, me, op.Aborted);
            // Forfeiting changes the stored rows, so the list read before it is out of date and
            // must be replaced.
            active = await op.Db.ReadAsync(s => s.QueryAsync(ActiveGames, ("@me", me)), op.Aborted);
        }
        // Read after the forfeits, so that games they finished can appear here. One opponent can
        // come back twice, once per seat: game 12 with the player as player 0 and game 15 as
        // player 1. The grouping below keeps the one updated last, and the higher id on a tie.
        var finished = await op.Db.ReadAsync(s => s.QueryAsync(LatestFinishedPerOpponent, ("@me", me)), op.Aborted);

        var bySection = active.GroupBy(g => Classify(g, me)).ToDictionary(g => g.Key, g => g.OrderByDescending(r => r.Long("updated")).ToList());
        // A section without games has no key in the dictionary; the empty list stands in for it.
        List<Row> In(Section section) => bySection.GetValueOrDefault(section) ?? [];
        // One recent entry per opponent: the latest game against them.
        var recent = In(Section.Recent).Concat(finished)
            .OrderByDescending(g => g.Long("updated")).ThenByDescending(g => g.Long("id"))
            .GroupBy(g => Opponent(g, me)).Select(g => g.First()).Take(MaxRecentPlayers).ToList();
        var yours = In(Section.YourTurn);
        var theirs = In(Section.TheirTurn);

        // An opponent can be in several of these lists; OpponentsAsync removes the duplicates, so
        // the ToDictionary below meets each user id once.
        var profiles = await PlayerViews.OpponentsAsync(op, me, yours.Concat(theirs).Concat(recent).Select(g => Opponent(g, me)).ToList());
        var names = profiles.ToDictionary(p => p.UserId, p => p.Username);
        // The profiles cover opponents only. Without this entry, a game the player won or
        // forfeited would show an empty name.
        names[me] = user.Text("username");
        // The arguments go by position: their turn comes before your turn.
        return new GamesDetail(
            theirs.Select(g => View(g, me, names)).ToList(),
            yours.Select(g => View(g, me, names)).ToList(),
            recent.Select(g => View(g, me, names)).ToList(),
            profiles);
    }

    /// <summary>
    /// Expects the player to take part in the game; any other id would get player 0 as the
    /// opponent.
    /// </summary>
    private static long Opponent(Row game, long me) => game.Long("player0_id") == me ? game.Long("player1_id") : game.Long("player0_id");

    /// <summary>The game as player <paramref name="me"/> sees it: "turn" and "prethrowScore" are the
    /// opponent's last turn, the cricket boards are those after and before it.</summary>
    private static GameItem View(Row game, long me, Dictionary<long, string> names)
    {
        var mine = GameOperations.PlayerIndex(game, me);
        var theirs = 1 - mine;
        // A negative index means that no player is set and gives an empty name, as does a player
        // missing from the names.
        string PlayerName(long index) => index < 0 ? "" : names.GetValueOrDefault(game.Long($"player{index}_id"), "");
        var lastDarts = game.TextOrNull($"last_darts{theirs}") is { } json ? JsonSerializer.Deserialize<List<DartItem>>(json) : null;
        // AdditionalGameData is a string that itself holds JSON. The two board columns are pasted
        // in as they are, so they must already contain valid JSON. The turn log is plain text and
        // goes through the serializer, which adds quotes and escapes and writes null when there is
        // none.
        return new GameItem
        {
            AdditionalGameData = $"{{\"CricketScoreboard\":{game.Text("board_after")},\"PreviousCricketScoreboard\":{game.Text("board_before")},\"turn\":{JsonSerializer.Serialize(game.TextOrNull("turn_log"))}}}",
            UserId = game.Long($"player{theirs}_id"),
            SequenceNumber = game.Int("last_seq"),
            GameAccepted = game.Bool("accepted"),
            GameDeclined = game.Bool("declined"),
            ForfeitPlayer = PlayerName(game.Long("forfeit_player")),
            GameWinner = PlayerName(game.Long("winner")),
            GameToken = game.Text("token"),
            Updated = DateTimeOffset.FromUnixTimeSeconds(game.Long("updated")).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture),
            Turn = lastDarts is { Count: > 0 } ? lastDarts : null,
            PlayerOneScore = game.Int("score0"),
            PlayerTwoScore = game.Int("score1"),
            Player = mine,
            GameType = game.Text("game_type"),
            FirstTurn = game.Long("last_seq") == 0,
            PrethrowScore = game.Int($"prethrow{theirs}"),
            LastNudged = game.Long("last_nudged"),
            DartsThrown = game.Int($"darts_thrown{mine}"),
        };
    }
}
