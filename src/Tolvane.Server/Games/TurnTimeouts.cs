using Tolvane.Server.Hosting;
using Tolvane.Server.Push;

namespace Tolvane.Server.Games;

/// <summary>A game that waits longer than the turn time-out is forfeited by the player to throw. An
/// invitation nobody played or accepted just lapses, without a winner.</summary>
public static class TurnTimeouts
{
    public static async Task ForfeitExpiredAsync(ServiceContext service, long? userId, CancellationToken ct)
    {
        var timeout = (long)service.Options.TurnTimeout.TotalSeconds;
        if (timeout <= 0) return;
        var now = service.Now;
        var db = service.Database;
        var ofUser = userId is null ? "" : " AND (player0_id = @u OR player1_id = @u)";
        var filter = $"status IN ('{GameStatus.Open}', '{GameStatus.Finishing}') AND updated < @cutoff{ofUser}";
        (string, object?)[] parameters = userId is null ? [("@cutoff", now - timeout)] : [("@cutoff", now - timeout), ("@u", userId)];
        var any = await db.ReadAsync(s => s.ScalarLongAsync($"SELECT COUNT(*) FROM games WHERE {filter}", parameters), ct);
        if (any == 0) return;

        // Rows are locked in one order, so two instances sweeping at once cannot deadlock.
        await db.WriteAsync(async s =>
        {
            foreach (var game in await s.QueryAsync($"SELECT * FROM games WHERE {filter} ORDER BY id{db.LockRows}", parameters))
            {
                var late = game.Long("turn_player");
                await GameOperations.ForfeitGameAsync(s, game, late, now);
                if (game.Text("status") == GameStatus.Open && GameOperations.IsUnderway(game))
                    await PushQueue.EnqueueAsync(s, game.Long($"player{1 - late}_id"), PushQueue.Forfeit, game.Text("token"),
                        "Your opponent ran out of time; the game is yours", now);
            }
        }, ct);
    }
}
