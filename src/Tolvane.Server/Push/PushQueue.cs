/*
 * Holds each player's notifications in push_queue until the game confirms them. A caller passes
 * EnqueueAsync the session of its own write, so the notification is committed or dropped with that
 * change. Fetching removes nothing; AckNotificationsAsync deletes, so whatever is not acknowledged
 * comes back with the next fetch. SaveDeviceAsync separately records the player's devices.
 */
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Push;

/// <summary>Notifications waiting for a player. They are written in the same transaction as the
/// change they announce, and fetched and acknowledged by the game ("getPushNotifications",
/// "ackPushNotifications").</summary>
public static class PushQueue
{
    /// <summary>
    /// These texts are stored in the kind column and sent to the game as they are, so changing one
    /// does not change the rows already queued.
    /// </summary>
    public const string NewGame = "newGame";
    public const string Turn = "turn";
    public const string Nudge = "nudge";
    public const string Forfeit = "forfeit";
    public const string GameOver = "gameOver";
    /// <summary>
    /// Limits a fetch and an acknowledgement alike, so one acknowledgement can cover a full fetch.
    /// The error text in AckNotificationsAsync repeats the number.
    /// </summary>
    private const int MaxFetched = 100;

    /// <summary>Queues a notification unless the player turned that kind off ("turnPushes", "newGamePushes").</summary>
    public static async Task EnqueueAsync(DbSession s, long userId, string kind, string gameToken, string message, long now)
    {
        // Nudges, forfeits and finished games follow the turn setting. The column is one of two
        // fixed names, which is why it may stand in the SQL text.
        var column = kind == NewGame ? "new_game_pushes" : "turn_pushes";
        // ScalarLongAsync also gives 0 when there is no such user, so nothing is queued for one.
        var wanted = await s.ScalarLongAsync($"SELECT {column} FROM users WHERE id = @u", ("@u", userId));
        if (wanted == 0) return;
        await s.ExecuteAsync("INSERT INTO push_queue (user_id, kind, game_token, custom_body, created) VALUES (@u, @k, @g, @b, @c)",
            ("@u", userId), ("@k", kind), ("@g", gameToken), ("@b", JsonSerializer.Serialize(new PushNotificationBody(message))), ("@c", now));
    }

    /// <summary>
    /// Keeps one row per player and device; saving the same device again refreshes its os, app id
    /// and time.
    /// </summary>
    public static async Task<object?> SaveDeviceAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var deviceId = op.Form.Text("device_id");
        var os = op.Form.Optional("os") ?? "";
        var appId = op.Form.Int("app_id");
        await op.Db.WriteAsync(s => s.ExecuteAsync(
            """
            INSERT INTO devices (user_id, device_id, os, app_id, updated) VALUES (@u, @d, @o, @a, @n)
            ON CONFLICT (user_id, device_id) DO UPDATE SET os = @o, app_id = @a, updated = @n
            """,
            ("@u", user.Long("id")), ("@d", deviceId), ("@o", os), ("@a", appId), ("@n", op.Now)), op.Aborted);
        return null;
    }

    public static async Task<object?> GetNotificationsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        // Oldest first. With 130 waiting, this gives the first 100, and the other 30 follow once
        // those are acknowledged.
        var rows = await op.Db.ReadAsync(s => s.QueryAsync(
            $"SELECT id, kind, game_token, custom_body, created FROM push_queue WHERE user_id = @u ORDER BY id LIMIT {MaxFetched}",
            ("@u", user.Long("id"))), op.Aborted);
        return new PushNotificationsDetail(rows.Select(r =>
            new PushNotification(r.Long("id"), r.Text("kind"), r.Text("game_token"), r.Text("custom_body"), r.Long("created"))).ToList());
    }

    /// <summary>"ids": the acknowledged notifications, comma separated.</summary>
    public static async Task<object?> AckNotificationsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var ids = new List<long>();
        foreach (var part in op.Form.Text("ids", 2048).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // NumberStyles.None takes digits only, so "5,,7" gives 5 and 7 while "-5" is refused.
            // The count is tested before adding: the 100th id passes and the 101st throws, with
            // nothing deleted yet.
            if (!long.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || ids.Count >= MaxFetched)
                throw new ServiceException(ServiceCodes.BadField, "The field \"ids\" must list at most 100 notification ids");
            ids.Add(id);
        }
        // Input such as "," leaves no ids, and PostgreSQL rejects an empty IN list.
        if (ids.Count == 0) return null;
        var (list, parameters) = SqlLists.In("i", ids);
        // The user_id condition limits the delete to the caller's own rows; ids of others or
        // already removed ones are passed over, so an acknowledgement can be repeated.
        await op.Db.WriteAsync(s => s.ExecuteAsync(
            $"DELETE FROM push_queue WHERE user_id = @u AND id IN ({list})", [.. parameters, ("@u", user.Long("id"))]), op.Aborted);
        return null;
    }
}
