using System.Globalization;
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Games;

/// <summary>The games list ("getGames") and the count of games waiting for a player.</summary>
public static class GameQueries
{
    private const int MaxRecentPlayers = 20;

    // The invited player sees a game once the creator's first turn is in; a finishing game waits for the loser's replay.
    private const string YourTurn =
        $"""
        ((status = '{GameStatus.Open}' AND ((player0_id = @me AND turn_player = 0) OR (player1_id = @me AND turn_player = 1 AND last_seq >= 1)))
         OR (status = '{GameStatus.Finishing}' AND ((player0_id = @me AND winner = 1) OR (player1_id = @me AND winner = 0))))
        """;

    private const string TheirTurn =
        $"""
        (status = '{GameStatus.Open}' AND ((player0_id = @me AND turn_player = 1) OR (player1_id = @me AND turn_player = 0 AND last_seq >= 1)))
        """;

    private const string Recent =
        $"""
        (status = '{GameStatus.Finished}' AND (player0_id = @me OR player1_id = @me))
         OR (status = '{GameStatus.Finishing}' AND ((player0_id = @me AND winner = 0) OR (player1_id = @me AND winner = 1)))
        """;

    public static async Task<int> YourTurnCountAsync(Operation op, long userId) =>
        (int)await op.Db.ReadAsync(s => s.ScalarLongAsync($"SELECT COUNT(*) FROM games WHERE {YourTurn}", ("@me", userId)), op.Aborted);

    public static async Task<object?> GetGamesAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var me = user.Long("id");
        await TurnTimeouts.ForfeitExpiredAsync(op.Service, me, op.Aborted);
        var (yours, theirs, recent) = await op.Db.ReadAsync(async s => (
            await s.QueryAsync($"SELECT * FROM games WHERE {YourTurn} ORDER BY updated DESC", ("@me", me)),
            await s.QueryAsync($"SELECT * FROM games WHERE {TheirTurn} ORDER BY updated DESC", ("@me", me)),
            await s.QueryAsync($"SELECT * FROM games WHERE {Recent} ORDER BY updated DESC LIMIT 200", ("@me", me))), op.Aborted);

        // One recent entry per opponent: the latest game against them.
        var recentByOpponent = recent.GroupBy(g => Opponent(g, me)).Select(g => g.First()).Take(MaxRecentPlayers).ToList();
        var opponents = yours.Concat(theirs).Concat(recentByOpponent).Select(g => Opponent(g, me)).ToList();
        var profiles = await PlayerViews.OpponentsAsync(op, me, opponents);
        var names = profiles.ToDictionary(p => p.UserId, p => p.Username);
        names[me] = user.Text("username");
        return new GamesDetail(
            theirs.Select(g => View(g, me, names)).ToList(),
            yours.Select(g => View(g, me, names)).ToList(),
            recentByOpponent.Select(g => View(g, me, names)).ToList(),
            profiles);
    }

    private static long Opponent(Row game, long me) => game.Long("player0_id") == me ? game.Long("player1_id") : game.Long("player0_id");

    /// <summary>The game as player <paramref name="me"/> sees it: "turn" and "prethrowScore" are the
    /// opponent's last turn, the cricket boards are those after and before it.</summary>
    private static GameItem View(Row game, long me, Dictionary<long, string> names)
    {
        var mine = game.Long("player0_id") == me ? 0 : 1;
        var theirs = 1 - mine;
        string PlayerName(long index) => index < 0 ? "" : names.GetValueOrDefault(game.Long($"player{index}_id"), "");
        var lastDarts = game.TextOrNull($"last_darts{theirs}") is { } json ? JsonSerializer.Deserialize<List<DartItem>>(json) : null;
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
