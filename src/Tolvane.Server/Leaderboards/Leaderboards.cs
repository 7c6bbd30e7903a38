/*
 * Answers a leaderboard request from columns of the users table. The board id picks a Board, which
 * supplies the SQL for the order and for who qualifies. GetLeaderboardAsync puts these into one
 * ranking query and runs it for the top list, the player's own row and the friends. Display then
 * works out the shown value again from the numerator and denominator, so its arithmetic must agree
 * with OrderValue.
 */
using System.Globalization;
using Tolvane.Server.Api;
using Tolvane.Server.Profiles;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Leaderboards;

/// <summary>The fifteen leaderboards, computed from the players' statistics. A board ranks the players
/// who qualify (a count above zero, or enough throws for a ratio); ranks are unique, ties going to
/// the older account, because the game finds the player's own row by its rank.</summary>
public static class LeaderboardOperations
{
    /// <summary>One board: the value to order by (numerator / denominator × scale), its direction and who qualifies.</summary>
    private sealed record Board(string Numerator, string? Denominator = null, double Scale = 1, bool LowestFirst = false, bool IsRatio = false, string? MinimumColumn = null)
    {
        /// <summary>
        /// The cast prevents integer division, which would drop the fraction and create false ties.
        /// The invariant culture keeps a decimal comma out of the SQL.
        /// </summary>
        public string OrderValue => Denominator is null ? Numerator : $"(CAST({Numerator} AS DOUBLE PRECISION) * {Scale.ToString(CultureInfo.InvariantCulture)} / {Denominator})";
        /// <summary>
        /// For a ratio, the test for a denominator above zero also prevents division by zero in
        /// OrderValue and Display. The minimum applies to MinimumColumn where one is given:
        /// "clockontarget" divides by the darts on target but asks for enough darts thrown.
        /// </summary>
        public string Qualifies(int minimum) => IsRatio
            ? $"{Denominator} > 0 AND {MinimumColumn ?? Denominator} >= {minimum.ToString(CultureInfo.InvariantCulture)}"
            : $"{Numerator} > 0";
    }

    /// <summary>
    /// Ids are matched exactly, including case. The strings are column names that go straight into
    /// the SQL, so they must match the users table.
    /// </summary>
    private static readonly Dictionary<string, Board> Boards = new(StringComparer.Ordinal)
    {
        ["180s"] = new("num180s"),
        ["140s"] = new("num140s"),
        ["100s"] = new("num100s"),
        ["3DA"] = new("dartSetsScoreTotal", "dartSetsThrown", IsRatio: true),
        ["checkout"] = new("checkoutsHit", "checkoutsAvailable", Scale: 100, IsRatio: true),
        ["checkouts100plus"] = new("checkouts100Plus"),
        ["highest_checkout"] = new("highestCheckout"),
        ["perfect_501"] = new("num501PerfectGames"),
        ["perfect_301"] = new("num301PerfectGames"),
        ["perfect_cricket"] = new("numCricketPerfectGames"),
        ["perfect_clock"] = new("numClockPerfectGames"),
        ["clockontarget"] = new("clockDartsThrown", "clockDartsOnTarget", LowestFirst: true, IsRatio: true, MinimumColumn: "clockDartsThrown"),
        ["mpr"] = new("cricketMarksHit", "cricketDartsThrown", Scale: 3, IsRatio: true),
        ["9marks"] = new("cricket9Marks"),
        ["5marksplus"] = new("cricket5MarksPlus"),
    };

    public static async Task<object?> GetLeaderboardAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var boardId = op.Form.Text("board_id");
        // The id from the request only selects an entry here and does not become part of the SQL.
        if (!Boards.TryGetValue(boardId, out var board))
            throw new ServiceException(ServiceCodes.UnknownBoard, "This leaderboard does not exist");
        var me = user.Long("id");
        var options = op.Service.Options;
        var qualifies = board.Qualifies(options.LeaderboardMinimumThrows);
        // The id as second key makes the order complete, so repeated queries give equal players
        // the same ranks.
        var order = $"{board.OrderValue} {(board.LowestFirst ? "ASC" : "DESC")}, id ASC";
        var value = board.Denominator is null ? $"{board.Numerator} AS num, 1 AS den" : $"{board.Numerator} AS num, {board.Denominator} AS den";
        // The filter works before ROW_NUMBER counts, so ranks are numbered within the filtered
        // players: someone ranked 40th overall can be 2nd among friends.
        string Ranked(string extraFilter) =>
            $"SELECT id, username, {value}, ROW_NUMBER() OVER (ORDER BY {order}) AS rank FROM users WHERE {qualifies}{extraFilter}";
        // The friends' ranking holds the player and everyone the player added.
        const string friendFilter = " AND (id = @me OR id IN (SELECT friend_id FROM friends WHERE user_id = @me))";

        // Rank and id are filtered outside the subquery. Filtering on the player's id inside it
        // would leave one row and always give rank 1.
        var (global, globalMe, globalCount, friends) = await op.Db.ReadAsync(async s => (
            await s.QueryAsync($"SELECT * FROM ({Ranked("")}) AS r WHERE rank <= @n ORDER BY rank", ("@n", options.LeaderboardSize)),
            await s.QuerySingleAsync($"SELECT * FROM ({Ranked("")}) AS r WHERE id = @me", ("@me", me)),
            await s.ScalarLongAsync($"SELECT COUNT(*) FROM users WHERE {qualifies}"),
            await s.QueryAsync($"SELECT * FROM ({Ranked(friendFilter)}) AS r ORDER BY rank", ("@me", me))), op.Aborted);

        LeaderboardItem Item(Row r) => new(r.Int("rank"), r.Text("username"), Display(board, r.Long("num"), r.Long("den")));
        var friendItems = friends.Select(Item).ToList();
        // The player's own entries are null when they do not qualify. The global count covers all
        // who qualify, not just the rows of the top list.
        return new LeaderboardDetail(
            global.Select(Item).ToList(),
            globalMe is null ? null : Item(globalMe),
            friendItems,
            friends.FirstOrDefault(r => r.Long("id") == me) is { } mine ? Item(mine) : null,
            friendItems.Count.ToString(CultureInfo.InvariantCulture),
            globalCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Scale is a double, so the division keeps its fraction: 7 checkouts hit of 20 available gives
    /// 7 × 100 / 20, shown as "35.00".
    /// </summary>
    private static string Display(Board board, long numerator, long denominator) => board.Denominator is null
        ? numerator.ToString(CultureInfo.InvariantCulture)
        : (numerator * board.Scale / denominator).ToString("0.00", CultureInfo.InvariantCulture);
}
