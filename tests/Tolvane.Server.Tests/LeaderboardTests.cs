/*
 * Checks the getLeaderboards operation from upload to reply. xUnit builds a new instance of the
 * class for each test, so each test starts its own service on fresh storage, and the boards hold
 * just the players that test made. Players sign up, upload totals through updateUserStats and read
 * a board back as JSON, which Rows flattens into tuples for comparison. The two sealed classes run
 * the inherited tests once per database, since xUnit does not run an abstract class by itself.
 */
using System.Text.Json;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

public sealed class SqliteLeaderboardTests() : LeaderboardTests(new SqliteBackend());

public sealed class PostgresLeaderboardTests() : LeaderboardTests(new PostgresBackend());

/// <summary>Boards computed from the uploaded totals: order, the minimum for ratios, own rows and friends.</summary>
public abstract class LeaderboardTests(TestBackend backend) : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private TestService _service = null!;
    private readonly List<TestClient> _players = [];

    /// <summary>
    /// With three places, the four scoring players of the count test overflow the list by one, so
    /// rank 4 can only be seen in "me_global".
    /// </summary>
    public async Task InitializeAsync() => _service = await TestService.StartAsync(backend, o => o.LeaderboardSize = 3);

    public async Task DisposeAsync()
    {
        // Clients go first, because disposing the service also drops its storage.
        foreach (var player in _players) player.Dispose();
        await _service.DisposeAsync();
    }

    private async Task<TestClient> PlayerWithAsync(string name, params (string Stat, int Value)[] stats)
    {
        var player = await _service.SignUpAsync(name + Guid.NewGuid().ToString("N")[..4]);
        _players.Add(player);
        // Sends a value for each known statistic: FirstOrDefault gives an empty tuple for one not
        // listed, which becomes "0". A misspelt name in stats is dropped silently, so the test
        // would then see 0.
        var values = Statistics.Names.Select(n => (n, stats.FirstOrDefault(s => s.Stat == n).Value.ToString())).ToArray();
        (await player.CallAsPlayerAsync("updateUserStats", values)).Ok();
        return player;
    }

    private static async Task<JsonElement> BoardAsync(TestClient player, string boardId) =>
        (await player.CallAsPlayerAsync("getLeaderboards", ("board_id", boardId))).Ok();

    /// <summary>
    /// The count stays text because the board sends it formatted, such as "9" or "66.67"; the rank
    /// is a JSON number.
    /// </summary>
    private static List<(int Rank, string Username, string Count)> Rows(JsonElement board, string list) =>
        board.GetProperty(list).EnumerateArray()
            .Select(r => (r.GetProperty("rank").GetInt32(), r.GetProperty("username").GetString()!, r.GetProperty("count").GetString()!)).ToList();

    [Fact]
    public async Task CountBoardsRankHighestFirstWithTopEntriesOwnRowsAndFriends()
    {
        // The order of sign-ups matters: a and c both have 5, and a ranks above c because it was
        // created first.
        var a = await PlayerWithAsync("a", ("num180s", 5));
        var b = await PlayerWithAsync("b", ("num180s", 9));
        var c = await PlayerWithAsync("c", ("num180s", 5));
        var d = await PlayerWithAsync("d", ("num180s", 1));
        var none = await PlayerWithAsync("z");
        (await d.CallAsPlayerAsync("addFriend", ("username", c.Username))).Ok();

        var board = await BoardAsync(d, "180s");
        // Ties go to the older account, so every rank is unique.
        Assert.Equal([(1, b.Username, "9"), (2, a.Username, "5"), (3, c.Username, "5")], Rows(board, "global"));
        // Counts the ranked players, not the rows listed: 4 against 3 rows. The fifth player, with
        // 0, is not among them.
        Assert.Equal("4", board.GetProperty("globalPlayers").GetString());
        Assert.Equal(4, board.GetProperty("me_global").GetProperty("rank").GetInt32());
        // The friends board includes the caller and ranks afresh from 1, so c is third globally
        // but first here.
        Assert.Equal([(1, c.Username, "5"), (2, d.Username, "1")], Rows(board, "friends"));
        Assert.Equal(2, board.GetProperty("me_friends").GetProperty("rank").GetInt32());
        Assert.Equal("2", board.GetProperty("friendPlayers").GetString());

        // A player with nothing on the board has no row of their own.
        var empty = await BoardAsync(none, "180s");
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("me_global").ValueKind);
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("me_friends").ValueKind);
        Assert.Empty(Rows(empty, "friends"));
    }

    [Fact]
    public async Task RatioBoardsNeedTheMinimumThrowsAndDartsPerTargetRanksLowestFirst()
    {
        // Minimum in the test service: 10 dart sets, chances or darts.
        var steady = await PlayerWithAsync("steady", ("dartSetsThrown", 10), ("dartSetsScoreTotal", 600), ("clockDartsThrown", 30), ("clockDartsOnTarget", 20),
            ("cricketDartsThrown", 12), ("cricketMarksHit", 10), ("checkoutsAvailable", 10), ("checkoutsHit", 3));
        // Would lead both boards without the minimum: 180 / 1 = 180.00 per set and 9 / 9 = 1.00
        // darts per target.
        var lucky = await PlayerWithAsync("lucky", ("dartSetsThrown", 1), ("dartSetsScoreTotal", 180), ("clockDartsThrown", 9), ("clockDartsOnTarget", 9));
        var sharp = await PlayerWithAsync("sharp", ("dartSetsThrown", 30), ("dartSetsScoreTotal", 2000), ("clockDartsThrown", 40), ("clockDartsOnTarget", 32));

        // 2000 / 30 = 66.67 and 600 / 10 = 60.00; steady has exactly 10 sets, so the minimum
        // itself is enough.
        Assert.Equal([(1, sharp.Username, "66.67"), (2, steady.Username, "60.00")], Rows(await BoardAsync(lucky, "3DA"), "global"));
        // Darts per target hit: 40 / 32 = 1.25 beats 30 / 20 = 1.50, as fewer is better.
        Assert.Equal([(1, sharp.Username, "1.25"), (2, steady.Username, "1.50")], Rows(await BoardAsync(lucky, "clockontarget"), "global"));
        // Marks per three darts: 10 / 12 * 3 = 2.50.
        Assert.Equal([(1, steady.Username, "2.50")], Rows(await BoardAsync(lucky, "mpr"), "global"));
        // A percentage: 3 of 10 chances.
        Assert.Equal([(1, steady.Username, "30.00")], Rows(await BoardAsync(lucky, "checkout"), "global"));
        Assert.Equal(JsonValueKind.Null, (await BoardAsync(lucky, "3DA")).GetProperty("me_global").ValueKind);
    }

    [Theory]
    [InlineData("180s", "num180s")]
    [InlineData("140s", "num140s")]
    [InlineData("100s", "num100s")]
    [InlineData("checkouts100plus", "checkouts100Plus")]
    [InlineData("highest_checkout", "highestCheckout")]
    [InlineData("perfect_501", "num501PerfectGames")]
    [InlineData("perfect_301", "num301PerfectGames")]
    [InlineData("perfect_cricket", "numCricketPerfectGames")]
    [InlineData("perfect_clock", "numClockPerfectGames")]
    [InlineData("9marks", "cricket9Marks")]
    [InlineData("5marksplus", "cricket5MarksPlus")]
    public async Task EachCountBoardReadsItsOwnStatistic(string boardId, string statistic)
    {
        // The other statistics are uploaded as 0, so a board that read the wrong one would have no
        // row for this player.
        var player = await PlayerWithAsync("x", (statistic, 7));
        var board = await BoardAsync(player, boardId);
        Assert.Equal([(1, player.Username, "7")], Rows(board, "global"));
        Assert.Equal(1, board.GetProperty("me_global").GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task AnUnknownBoardIsRefused()
    {
        // Board ids are case-sensitive: "3DA" works in the ratio test, while "3da" is unknown.
        var player = await PlayerWithAsync("x");
        (await player.CallAsPlayerAsync("getLeaderboards", ("board_id", "3da"))).Refused(ServiceCodes.UnknownBoard);
    }
}
