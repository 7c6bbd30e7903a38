using System.Collections.Concurrent;
using System.Text.Json;
using Tolvane.Server.Api;

namespace Tolvane.ServiceLoad;

/// <summary>A signed-in simulated player.</summary>
public sealed record SimPlayer(string Username, string Token, string Cookie);

/// <summary>Pairs of players playing 501 matches to the end, as their two devices would: create,
/// submit, list, accept, submit ... and the closing record. A call that fails in transfer is sent
/// again, unchanged, until it is answered, as the game's turn queue does.</summary>
public sealed class Simulation(LoadClient client)
{
    /// <summary>Every turn the service answered as accepted: (game, sequence number) → player index.</summary>
    public ConcurrentDictionary<(string Game, int Seq), int> Accepted { get; } = new();
    public ConcurrentDictionary<string, byte> Games { get; } = new();
    public int Refusals;

    public async Task<SimPlayer> SignUpAsync(string username, CancellationToken stop)
    {
        var email = $"{username}@load.example.com";
        var created = await RetryAsync(() => client.CallAsync("createWithUsernamePassword", null, ("email", email), ("username", username), ("password", "load-pw")), stop)
            ?? throw new InvalidOperationException($"sign-up of {username} was refused");
        var token = created.Response.GetProperty("PlayerToken").GetString()!;
        var session = await RetryAsync(() => client.CallAsync("startSessionWithCreds", null, ("email", email), ("password", "load-pw")), stop)
            ?? throw new InvalidOperationException($"sign-in of {username} was refused");
        return new SimPlayer(username, token, session.SetCookie!);
    }

    public async Task PlayPairAsync(SimPlayer a, SimPlayer b, CancellationToken stop)
    {
        SimPlayer[] players = [a, b];
        while (!stop.IsCancellationRequested)
        {
            var created = await RetryAsync(() => client.CallAsync("createGame", a.Cookie, ("username", b.Username), ("uid", a.Token), ("type", "501"), ("fbFriend", "False")), stop);
            if (created is null) return;
            var game = created.Response.GetProperty("GameToken").GetString()!;
            Games[game] = 0;
            int[] score = [501, 501];
            for (var seq = 1; !stop.IsCancellationRequested; seq++)
            {
                var me = (seq - 1) % 2;
                var player = players[me];
                if (seq > 1 && await RetryAsync(() => client.CallAsync("getGames", player.Cookie, ("uid", player.Token)), stop) is null) return;
                if (seq == 2 && await RetryAsync(() => client.CallAsync("acceptGame", b.Cookie, ("uid", b.Token), ("guid", game), ("accept", "1")), stop) is null) return;
                var closing = score[1 - me] == 0;
                var winning = !closing && score[me] <= 100;
                score[me] = closing ? score[me] : winning ? 0 : score[me] - 100 + me * 5;
                var record = Record(game, player.Token, seq, score[me], closing ? 0 : 3, winning || closing, seq * 3);
                var reply = await RetryAsync(() => client.CallAsync("submitTurn", player.Cookie, ("data", record)), stop);
                if (reply is null) return;
                Accepted[(game, seq)] = me;
                if (closing) break;
            }
        }
    }

    /// <summary>Sends until the call is answered; a refusal is counted and ends the retries.</summary>
    private async Task<LoadClient.Result?> RetryAsync(Func<Task<LoadClient.Result>> call, CancellationToken stop)
    {
        while (true)
        {
            var result = await call();
            if (result.Transferred)
            {
                if (result.Code == 0) return result;
                Interlocked.Increment(ref Refusals);
                return null;
            }
            // The service is down (killed in a crash run): keep trying until it is back, even after the stop.
            await Task.Delay(50, CancellationToken.None);
            if (stop.IsCancellationRequested && !RetryAfterStop) return null;
        }
    }

    /// <summary>In a crash run, in-flight calls are completed even after the load's time is up.</summary>
    public bool RetryAfterStop { get; set; }

    private static string Record(string game, string uid, int seq, int score, int darts, bool completed, int thrown) =>
        JsonSerializer.Serialize(new GameTurnRequest
        {
            Request = new GameRequestDetail
            {
                GameToken = game,
                Uid = uid,
                Score = score,
                Darts = Enumerable.Range(0, darts).Select(i => new DartItem(0.1f * i, 16.5f, -24f, 0.2f * i, 3.3f, 0.08f, 0.4f)).ToList(),
                UserCompleted = completed,
                Extra = new ExtraData { CricketScoreboard = [], PreviousCricketScoreboard = [], Turn = "T20 T20 T20" },
                DartsThrown = completed ? 0 : thrown,
                SequenceNumber = seq,
            },
        });
}
