/*
 * Checks the rules around a running game: resent and misplaced turns, invitations, nudges,
 * forfeits, time-outs and queued notifications. Most tests get two fresh accounts and a game from
 * NewGameAsync, submit the creator's first turn, and then try what the rule allows or forbids.
 * Results are read back through the players' games lists, and where a list cannot show enough,
 * straight from the database. The base tests run in both sealed classes on the service of the
 * class fixture, whose clock and data they share; the time-out tests start a service of their own.
 * The PostgreSQL class adds a race between two instances.
 */
using System.Diagnostics;
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

public sealed class SqliteGameRuleTests(SqliteService fixture) : GameRuleTests(fixture.Service), IClassFixture<SqliteService>;

public sealed class PostgresGameRuleTests(PostgresService fixture) : GameRuleTests(fixture.Service), IClassFixture<PostgresService>
{
    /// <summary>
    /// Extends the duplicate-turn race to two service instances, where a lock inside one process
    /// could not prevent a second row; only something both share can.
    /// </summary>
    [Fact]
    public async Task TheSameTurnSentToTwoInstancesAtOnceIsStoredOnce()
    {
        await using var second = await fixture.Service.StartSecondInstanceAsync();
        var (creator, invitee, token) = await NewGameAsync("501");
        using var creatorOnSecond = fixture.Service.NewClient(second.BaseAddress);
        // The creator's cookies are copied to the second address, so both clients act in the same
        // session and send the same player token.
        creatorOnSecond.Cookies.Add(second.BaseAddress, creator.Cookies.GetCookies(creator.BaseAddress));
        var record = Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3);
        // Sixteen identical submissions start together, the even ones to the first instance and
        // the odd ones to the second, eight each. All must be answered as accepted, although only
        // one can be the one that is stored.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? creator : creatorOnSecond).SubmitAsync(record)));
        Assert.All(replies, r => r.Ok());
        Assert.Equal(1, await StoredTurnsAsync(token));
    }
}

/// <summary>What the service refuses or guards in a running game: order, duplicates, acceptance,
/// nudges, forfeits, time-outs and the notifications they queue.</summary>
public abstract class GameRuleTests(TestService service) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this holds only the clients of
    /// the current test, and Dispose releases them when it ends.
    /// </summary>
    private readonly List<TestClient> _clients = [];

    /// <summary>
    /// Creates two new accounts and a game between them with no turn played. The clients belong to
    /// this class: a test must not dispose them itself, unlike those it gets directly from
    /// SignUpAsync.
    /// </summary>
    protected async Task<(TestClient Creator, TestClient Invitee, string Token)> NewGameAsync(string type)
    {
        var creator = await service.SignUpAsync();
        var invitee = await service.SignUpAsync();
        _clients.AddRange([creator, invitee]);
        return (creator, invitee, await creator.CreateGameAsync(invitee, type));
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Counts the rows in the database, because a duplicate that leaves score and sequence number
    /// unchanged would not show in a games list.
    /// </summary>
    protected Task<long> StoredTurnsAsync(string token) => service.QueryAsync(s => s.ScalarLongAsync(
        "SELECT COUNT(*) FROM turns t JOIN games g ON g.id = t.game_id WHERE g.token = @t", ("@t", token)));

    [Fact]
    public async Task AResentTurnIsAcceptedAndNotAppliedAgain()
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        var record = Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3);
        (await creator.SubmitAsync(record)).Ok();
        (await creator.SubmitAsync(record)).Ok();
        // Even after the game moved on, the old record is still answered as accepted.
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 2, 400, Turns.Darts(2), 3))).Ok();
        (await creator.SubmitAsync(record)).Ok();
        Assert.Equal(2, await StoredTurnsAsync(token));
        // The third copy of turn 1 arrived after turn 2. Score 441 and sequence number 2 show that
        // it neither ran again nor set the game back.
        var game = (await creator.GamesAsync()).Find("your_turn", token)!.Value;
        Assert.Equal(441, game.GetProperty("playerOneScore").GetInt32());
        Assert.Equal(2, game.GetProperty("sequence_number").GetInt32());
    }

    [Fact]
    public async Task ABustRecordWithoutDartsThrownDoesNotResetThePlayersMatchDarts()
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 2, 401, Turns.Darts(2), 3))).Ok();
        // The bust end state records the darts and the unchanged score with dartsThrown 0.
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 3, 441, Turns.Darts(3), 0))).Ok();
        var game = (await creator.GamesAsync()).Find("their_turn", token)!.Value;
        // The creator's total stays at the 3 from turn 1: the 0 in the bust record does not
        // replace it, and the darts listed in that record are not added either.
        Assert.Equal(3, game.GetProperty("dartsThrown").GetInt32());
        Assert.Equal(441, game.GetProperty("playerOneScore").GetInt32());
    }

    /// <summary>
    /// The single-instance form of the race, with all sixteen copies sent through one client. Each
    /// one gets a success reply, so a client that repeats a turn need not tell which copy won.
    /// </summary>
    [Fact]
    public async Task TheSameTurnSubmittedConcurrentlyIsAppliedOnce()
    {
        var (creator, _, token) = await NewGameAsync("301");
        var record = Turns.Record(token, creator.Token, 1, 241, Turns.Darts(1), 3);
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => creator.SubmitAsync(record)));
        Assert.All(replies, r => r.Ok());
        Assert.Equal(1, await StoredTurnsAsync(token));
        Assert.Equal(241, (await creator.GamesAsync()).Find("their_turn", token)!.Value.GetProperty("playerOneScore").GetInt32());
    }

    /// <summary>
    /// The first value selects a record in the switch of the test below. A name without an arm
    /// there falls to the default, which builds the "uid of another session" case.
    /// </summary>
    public static TheoryData<string, int> BadTurns => new()
    {
        { "gap", ServiceCodes.OutOfSequence },
        { "wrong player", ServiceCodes.NotYourTurn },
        { "old number of the other player", ServiceCodes.OutOfSequence },
        { "unknown game", ServiceCodes.UnknownGame },
        { "game of others", ServiceCodes.UnknownGame },
        { "four darts", ServiceCodes.UnreadableTurn },
        { "no uid", ServiceCodes.UnreadableTurn },
        { "uid of another session", ServiceCodes.SessionExpired },
    };

    [Theory]
    [MemberData(nameof(BadTurns))]
    public async Task TurnsOutOfOrderOrFromTheWrongPlayerAreRefusedAndChangeNothing(string variant, int code)
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        using var stranger = await service.SignUpAsync();
        // Turn 1 has been played, so the only valid record is number 2 from the invitee, and each
        // variant departs from that. "wrong player" has the right number but the creator as
        // sender. "old number of the other player" repeats number 1 as the invitee, which must not
        // pass for a resend of the creator's turn. "game of others" gets the same code as a token
        // that does not exist. The default sends the creator's uid through the invitee's session.
        var (client, record) = variant switch
        {
            "gap" => (invitee, Turns.Record(token, invitee.Token, 3, 400, Turns.Darts(3), 3)),
            "wrong player" => (creator, Turns.Record(token, creator.Token, 2, 381, Turns.Darts(2), 6)),
            "old number of the other player" => (invitee, Turns.Record(token, invitee.Token, 1, 400, Turns.Darts(2), 3)),
            "unknown game" => (invitee, Turns.Record("0123456789abcdef0123456789abcdef", invitee.Token, 2, 400, Turns.Darts(2), 3)),
            "game of others" => (stranger, Turns.Record(token, stranger.Token, 2, 400, Turns.Darts(2), 3)),
            "four darts" => (invitee, Turns.Record(token, invitee.Token, 2, 400, Turns.Darts(2, count: 4), 4)),
            "no uid" => (invitee, Turns.Record(token, "", 2, 400, Turns.Darts(2), 3)),
            _ => (invitee, Turns.Record(token, creator.Token, 2, 400, Turns.Darts(2), 3)),
        };
        (await client.SubmitAsync(record)).Refused(code);
        Assert.Equal(1, await StoredTurnsAsync(token));
        // A refusal must leave the invitee to throw, with the untouched 501 and sequence number 1.
        var game = (await invitee.GamesAsync()).Find("your_turn", token)!.Value;
        Assert.Equal(501, game.GetProperty("playerTwoScore").GetInt32());
        Assert.Equal(1, game.GetProperty("sequence_number").GetInt32());
    }

    [Fact]
    public async Task OnlyTheInviteeAnswersAndADeclinedGameIsOver()
    {
        var (creator, invitee, token) = await NewGameAsync("clock");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 4, Turns.Darts(1), 3))).Ok();
        (await creator.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Refused(ServiceCodes.InvitationNotOpen);
        // Declining is a successful call that reports Accepted false. It is final: accepting
        // afterwards and throwing are both refused as game over.
        Assert.False((await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "0"))).Ok().GetProperty("Accepted").GetBoolean());
        (await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Refused(ServiceCodes.GameOver);
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 2, 3, Turns.Darts(2), 3))).Refused(ServiceCodes.GameOver);

        var recent = (await creator.GamesAsync()).Find("recent_players", token)!.Value;
        // A declined game appears in the creator's recent list with gameDeclined set and an empty
        // winner, so it counts for nobody.
        Assert.True(recent.GetProperty("gameDeclined").GetBoolean());
        Assert.Equal("", recent.GetProperty("gameWinner").GetString());
        Assert.Empty((await invitee.GamesAsync()).YourTurn);
    }

    /// <summary>
    /// Walks through both refusals. Whoever is to throw cannot nudge: first the creator, before any
    /// turn, then the invitee after turn 1. The creator may then nudge once, and again only when
    /// the nudge time has passed.
    /// </summary>
    [Fact]
    public async Task ANudgeIsAllowedOncePerNudgeTimeAndOnlyWhileTheOtherPlayerIsToThrow()
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        (await creator.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Refused(ServiceCodes.NudgeOwnTurn);
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await invitee.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Refused(ServiceCodes.NudgeOwnTurn);

        (await creator.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Ok();
        var nudged = (await creator.GamesAsync()).Find("their_turn", token)!.Value.GetProperty("lastNudged").GetInt64();
        // lastNudged is in Unix seconds of the service's clock; it may lie up to five seconds back
        // but not ahead.
        Assert.InRange(nudged, service.Clock.GetUtcNow().ToUnixTimeSeconds() - 5, service.Clock.GetUtcNow().ToUnixTimeSeconds());
        var again = (await creator.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Refused(ServiceCodes.NudgeTooSoon);
        Assert.Contains(service.Options.NudgeText, again.Message);
        // One second beyond the nudge time makes the next nudge valid. The clock belongs to the
        // shared fixture and is not set back, so later tests in the class start from the advanced
        // time.
        service.Clock.Advance(TimeSpan.FromSeconds(service.Options.NudgeTimeSeconds + 1));
        (await creator.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Ok();
        // Clients learn the waiting time from the init reply, so it has to match the option the
        // service enforces.
        Assert.Equal(service.Options.NudgeTimeSeconds, (await creator.GetAsync("init")).Ok().GetProperty("config").GetProperty("shared").GetProperty("nudgeTime").GetInt32());
    }

    [Fact]
    public async Task AForfeitEndsTheGameForBothWithTheOtherPlayerAsWinner()
    {
        var (creator, invitee, token) = await NewGameAsync("cricket");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 0, Turns.Darts(1), 3))).Ok();
        (await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Ok();
        (await creator.CallAsPlayerAsync("forfeitGame", ("gameToken", token))).Ok();
        (await creator.CallAsPlayerAsync("forfeitGame", ("gameToken", token))).Refused(ServiceCodes.GameOver);
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 2, 0, Turns.Darts(2), 3))).Refused(ServiceCodes.GameOver);
        // Both lists must name the same forfeiter and winner; these fields do not depend on who is
        // looking. The invitee accepted first, which is what gives this forfeit a winner.
        foreach (var player in new[] { creator, invitee })
        {
            var recent = (await player.GamesAsync()).Find("recent_players", token)!.Value;
            Assert.Equal(creator.Username, recent.GetProperty("forfeitPlayer").GetString());
            Assert.Equal(invitee.Username, recent.GetProperty("gameWinner").GetString());
        }
    }

    /// <summary>
    /// The counterpart of the accepted forfeit: the invitee has neither accepted nor thrown, so the
    /// forfeiter is recorded but the winner stays empty and opponentWins remains 0.
    /// </summary>
    [Fact]
    public async Task AnInvitationForfeitedBeforeItIsAcceptedHasNoWinner()
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await creator.CallAsPlayerAsync("forfeitGame", ("gameToken", token))).Ok();
        var recent = (await invitee.GamesAsync()).Find("recent_players", token)!.Value;
        Assert.Equal("", recent.GetProperty("gameWinner").GetString());
        Assert.Equal(creator.Username, recent.GetProperty("forfeitPlayer").GetString());
        Assert.Equal(0, (await invitee.GamesAsync()).Profile(recent.GetProperty("user_id").GetInt64()).GetProperty("opponentWins").GetInt32());
    }

    [Fact]
    public async Task AGameWaitingLongerThanTheTurnTimeoutIsForfeitedByThePlayerToThrow()
    {
        // A separate service is needed for the short time-out and the large clock jumps, which
        // would upset games on the shared one. It uses SQLite whichever sealed class runs the
        // test.
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.TurnTimeout = TimeSpan.FromDays(2));
        using var creator = await own.SignUpAsync();
        using var invitee = await own.SignUpAsync();
        var played = await creator.CreateGameAsync(invitee, "501");
        var neverStarted = await creator.CreateGameAsync(invitee, "301");
        (await creator.SubmitAsync(Turns.Record(played, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await invitee.CallAsPlayerAsync("acceptGame", ("guid", played), ("accept", "1"))).Ok();
        (await invitee.SubmitAsync(Turns.Record(played, invitee.Token, 2, 441, Turns.Darts(2), 3))).Ok();

        // One day is within the two-day limit, so the game is still open. The next step brings the
        // wait to 2.5 days, and the creator, who is to throw after turn 2, loses by forfeit.
        own.Clock.Advance(TimeSpan.FromDays(1));
        Assert.NotNull((await creator.GamesAsync()).Find("your_turn", played));
        own.Clock.Advance(TimeSpan.FromDays(1.5));
        var view = await invitee.GamesAsync();
        // Single also proves that the game that was never started stays out of the invitee's list;
        // its end is therefore read from the database below.
        var lapsed = view.Recent.Single();
        Assert.Equal(played, lapsed.GetProperty("gameToken").GetString());
        Assert.Equal(creator.Username, lapsed.GetProperty("forfeitPlayer").GetString());
        Assert.Equal(invitee.Username, lapsed.GetProperty("gameWinner").GetString());
        Assert.Empty((await creator.GamesAsync()).YourTurn);
        var never = await own.QueryAsync(s => s.QuerySingleAsync("SELECT status, winner FROM games WHERE token = @t", ("@t", neverStarted)));
        // The game without a first turn is closed as well, but with winner -1, whereas the
        // accepted one goes to the waiting player.
        Assert.Equal(("finished", -1L), (never!.Text("status"), never.Long("winner")));
        (await creator.SubmitAsync(Turns.Record(played, creator.Token, 3, 341, Turns.Darts(3), 6))).Refused(ServiceCodes.GameOver);
    }

    [Fact]
    public async Task TheMaintenancePassForfeitsTimedOutGamesThatNobodyLists()
    {
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.TurnTimeout = TimeSpan.FromHours(1));
        using var creator = await own.SignUpAsync();
        using var invitee = await own.SignUpAsync();
        var token = await creator.CreateGameAsync(invitee, "501");
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await invitee.CallAsPlayerAsync("acceptGame", ("guid", token), ("accept", "1"))).Ok();
        own.Clock.Advance(TimeSpan.FromHours(2));

        // A starting instance sweeps at once, then every minute.
        await using var sweeper = await own.StartSecondInstanceAsync();
        var status = "";
        // The sweep runs in the background, so the test polls every 20 ms for up to 20 seconds of
        // real time, not service time. It reads the table directly, because calling for a games
        // list would defeat the point that nobody lists the game.
        for (var wait = Stopwatch.StartNew(); status != "finished" && wait.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(20))
            status = await own.QueryAsync(async s => (await s.QuerySingleAsync("SELECT status FROM games WHERE token = @t", ("@t", token)))!.Text("status"));
        Assert.Equal("finished", status);
        // The invitee was to throw and so forfeits, which makes the creator the one to be told.
        // Other notices may be queued too; one of kind "forfeit" is enough.
        var notices = (await creator.CallAsPlayerAsync("getPushNotifications")).Ok().GetProperty("notifications").EnumerateArray();
        Assert.Contains(notices, n => n.GetProperty("kind").GetString() == "forfeit");
    }

    [Fact]
    public async Task TurnsNudgesAndForfeitsQueueNotificationsForTheOtherPlayerAsTheyChose()
    {
        var (creator, invitee, token) = await NewGameAsync("501");
        // Creating the game notifies nobody; the invitation is announced only with the creator's
        // first turn, as "newGame" rather than as a turn.
        Assert.Empty(await NotificationsAsync(invitee));
        (await creator.SubmitAsync(Turns.Record(token, creator.Token, 1, 441, Turns.Darts(1), 3))).Ok();
        (await creator.CallAsPlayerAsync("nudgePlayer", ("gameToken", token))).Ok();
        var received = await NotificationsAsync(invitee);
        Assert.Equal(["newGame", "nudge"], received.Select(n => n.GetProperty("kind").GetString()));
        Assert.All(received, n => Assert.Equal(token, n.GetProperty("gameToken").GetString()));
        // customBody is a string that itself holds JSON, so it needs a second parse before the
        // message can be read.
        var body = JsonDocument.Parse(received[0].GetProperty("customBody").GetString()!).RootElement;
        Assert.Contains(creator.Username, body.GetProperty("message").GetString());
        // Two notifications are waiting but pendingOnline is 1, so the number does not count
        // notifications.
        Assert.Equal(1, (await invitee.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user").GetProperty("pendingOnline").GetInt32());

        (await invitee.CallAsPlayerAsync("ackPushNotifications", ("ids", string.Join(",", received.Select(n => n.GetProperty("id").GetInt64()))))).Ok();
        // Acknowledging takes the ids as one comma-separated field, and acknowledged notifications
        // are not delivered again.
        Assert.Empty(await NotificationsAsync(invitee));

        (await creator.CallAsPlayerAsync("updateUserPushTypes", ("turnPushes", "False"), ("newGamePushes", "True"))).Ok();
        (await invitee.SubmitAsync(Turns.Record(token, invitee.Token, 2, 401, Turns.Darts(2), 3))).Ok();
        // The creator has switched turn pushes off, so the invitee's turn queues nothing.
        Assert.Empty(await NotificationsAsync(creator));
        (await creator.CallAsPlayerAsync("updateUserPushTypes", ("turnPushes", "True"), ("newGamePushes", "True"))).Ok();
        (await invitee.CallAsPlayerAsync("forfeitGame", ("gameToken", token))).Ok();
        // Exactly one entry shows that the turn played while pushes were off is not delivered late
        // once they are on again; only the new forfeit arrives.
        Assert.Equal("forfeit", Assert.Single(await NotificationsAsync(creator)).GetProperty("kind").GetString());
        (await invitee.CallAsPlayerAsync("saveDevice", ("device_id", "desktop-1"), ("os", "tolvane"), ("app_id", "1"))).Ok();
        (await invitee.CallAsPlayerAsync("saveDevice", ("device_id", "desktop-1"), ("os", "tolvane"), ("app_id", "1"))).Ok();
    }

    /// <summary>
    /// Returns a list rather than the lazy enumeration, since a caller goes through the result
    /// several times: for the kinds, the tokens and the ids to acknowledge.
    /// </summary>
    private static async Task<List<JsonElement>> NotificationsAsync(TestClient player) =>
        (await player.CallAsPlayerAsync("getPushNotifications")).Ok().GetProperty("notifications").EnumerateArray().ToList();
}
