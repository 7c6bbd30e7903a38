/*
 * Checks turn delivery end to end: headless games submit to a real in-process service, and the
 * outcome is read back through the opponent's game list. xUnit builds the class anew for each
 * test, so every test has its own service, database folder and port. Two tests put a failure
 * between queuing and acceptance, a stopped service and a killed process, while the third submits
 * one turn twice without the queue. Each ends by expecting sequence number 1 on the opponent's
 * side, meaning the turn arrived and was applied once.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Turns;
using Tolvane.Game.Tests.Service.Support;
using static Tolvane.Game.Tests.Service.Support.Players;

namespace Tolvane.Game.Tests.Service;

/// <summary>The turn queue against the real service: an outage, and a game killed with a turn queued.</summary>
public sealed class TurnQueueServiceTests : IAsyncLifetime
{
    private readonly ServiceFixture _service = new();
    /// <summary>
    /// Chosen once per test and used again on restart, because a game keeps the service address it
    /// was constructed with.
    /// </summary>
    private int _port;

    public async Task InitializeAsync()
    {
        _port = FreePort();
        // Calls StartAsync directly, since the fixture's own InitializeAsync would let the service
        // take any free port.
        await _service.StartAsync(_port);
    }

    /// <summary>
    /// The cast is needed because the fixture implements DisposeAsync explicitly; it stops the
    /// service and deletes its database folder.
    /// </summary>
    public async Task DisposeAsync() => await ((IAsyncLifetime)_service).DisposeAsync();

    private static int FreePort()
    {
        // Port 0 makes the system assign a free port, which has to be read while the probe is
        // still listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Two signed-up players and a 501 game that the first one opens.</summary>
    private (Account Ann, Account Bob, string Game) NewGame(GameInstance ann, GameInstance bob)
    {
        var a = SignUp(ann, "ann");
        var b = SignUp(bob, "bob");
        // Ann creates the game against Bob's username, so both accounts must exist first.
        var game = Ok<CreateGameResponse>(ann.Call((n, d) => n.CreateGame(b.Username, "501", a.Token, false, d))).response!.GameToken;
        return (a, b, game);
    }

    private static int SequenceSeenBy(GameInstance player, Account account, string game)
    {
        // Looks in both lists because the game moves between them with whose turn it is; Single
        // fails if the game is missing or listed twice.
        var games = Ok<GameResponse>(player.Call((n, d) => n.GetGamesForUser(account.Token, d))).response!;
        return games.your_turn.Concat(games.their_turn).Single(g => g.gameToken == game).sequence_number;
    }

    private static void Queue(GameInstance game, string gameToken, string uid) => game.Do(() =>
    {
        var turns = TurnsManager.Instance;
        turns.Init();
        // A previous sequence of 0 gives this turn number 1, the value the tests later expect Bob
        // to see.
        turns.NewGame(gameToken, uid, 0);
        turns.AddDart(new DartItem { startX = 0.5f, startZ = -24f, endY = 16.5f, endZ = 0.08f, speed = 0.8f });
        turns.AddScore(481);
        turns.TurnOver();
    });

    [Fact]
    public async Task A_turn_queued_while_the_service_is_down_is_sent_once_it_is_back()
    {
        using var annGame = new GameInstance(_service.BaseAddress);
        using var bobGame = new GameInstance(_service.BaseAddress);
        var (ann, bob, game) = NewGame(annGame, bobGame);
        // Stopping keeps the data folder, so the accounts and the game are still there when the
        // service starts again.
        await _service.StopAsync();

        Queue(annGame, game, ann.Token);
        // Gives the queue 1.5 s of game time to try sending against the stopped service; the turn
        // must survive those attempts.
        annGame.RunPaced(1.5);
        Assert.Single(annGame.Do(() => TurnsManager.Instance.PendingTurns));

        await _service.StartAsync(_port);
        annGame.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the turn is accepted");
        Assert.Equal(1, SequenceSeenBy(bobGame, bob, game));
        Assert.Equal("[]", annGame.Preferences.GetString(TurnsManager.PendingTurnsKey));
    }

    [Fact]
    public void A_game_killed_with_a_turn_queued_sends_it_once_after_a_restart()
    {
        string folder;
        Account ann, bob;
        string game;
        // Passing a folder explicitly means no GameInstance deletes it on Dispose, so it outlives
        // every game here and the test removes it at the end.
        using (var first = new GameInstance(_service.BaseAddress, Directory.CreateTempSubdirectory("tolvane-killed-").FullName))
        {
            using var bobGame = new GameInstance(_service.BaseAddress);
            (ann, bob, game) = NewGame(first, bobGame);
            folder = first.DataFolder;
        }

        // The killed game had no session, so the service refused the turn until the kill.
        RunAndKillHelper(folder, ann.Token, game);

        using (var restarted = new GameInstance(_service.BaseAddress, folder))
        {
            // Signs in before loading the queue, so the stored turn is sent with a session.
            StartSession(restarted, ann.Email, ann.Password);
            restarted.Do(() => TurnsManager.Instance.Init());
            // No frame runs between Init and this check, so the turn is seen as loaded from
            // storage, before it can be accepted.
            Assert.Single(restarted.Do(() => TurnsManager.Instance.PendingTurns));
            restarted.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the turn is accepted");
            restarted.Host.RunFrames(2);
        }
        // A third start on the same folder proves that the acceptance reached storage too: a turn
        // left there would be loaded and sent again.
        using (var again = new GameInstance(_service.BaseAddress, folder))
        {
            again.Do(() => TurnsManager.Instance.Init());
            Assert.Empty(again.Do(() => TurnsManager.Instance.PendingTurns));
            using var bobGame = new GameInstance(_service.BaseAddress);
            StartSession(bobGame, bob.Email, bob.Password);
            Assert.Equal(1, SequenceSeenBy(bobGame, bob, game));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_turn_sent_again_after_it_was_applied_is_answered_as_accepted_and_not_applied_twice()
    {
        using var annGame = new GameInstance(_service.BaseAddress);
        using var bobGame = new GameInstance(_service.BaseAddress);
        var (ann, bob, game) = NewGame(annGame, bobGame);
        var turn = new GameTurnRequest();
        turn.request.gameToken = game;
        turn.request.uid = ann.Token;
        turn.request.score = 441;
        turn.request.sequence_number = 1;

        Ok<SubmitTurnResponse>(annGame.Call((n, d) => n.SubmitTurn(turn, d)));
        // Sends the identical request, as a game would if the first reply had been lost. Ok
        // demands success both times, and Bob must still see 1, not 2.
        Ok<SubmitTurnResponse>(annGame.Call((n, d) => n.SubmitTurn(turn, d)));
        Assert.Equal(1, SequenceSeenBy(bobGame, bob, game));
    }

    private void RunAndKillHelper(string folder, string token, string game)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Tolvane.Game.TurnHelper.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { helper, folder, _service.BaseAddress, token, game })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Standard error is redirected, so it has to be drained; a full pipe would block the
        // helper before it prints its line.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        // If the helper exits without printing, the line is null and this fails; silence for 30 s
        // throws a timeout instead.
        Assert.Equal("queued", line);
        Thread.Sleep(300);
        // A kill gives the helper no chance to shut down in order, so only what it had already
        // stored survives. Waiting for the exit keeps the next game from opening the folder while
        // the helper still uses it.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
