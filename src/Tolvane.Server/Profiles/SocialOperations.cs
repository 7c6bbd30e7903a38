/*
 * Looks up players by name, picks a random active one, and keeps the one-way rows of the friends
 * table. Adding and removing both go through UserAndOtherAsync, which resolves the two players and
 * refuses an unknown name or the caller's own; repeating either change has no further effect.
 * Whatever is shown of other players is built by PlayerViews, which is given the asking player's
 * id as well as theirs.
 */
using Tolvane.Server.Accounts;
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Profiles;

/// <summary>Finding other players and keeping friends. A friend is someone the player added; the
/// list is the player's own and not mirrored.</summary>
public static class SocialOperations
{
    public static async Task<object?> CheckUserExistsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var other = await FindByUsernameAsync(op, op.Form.Text("username"));
        // An unknown name is a normal answer here, while UserAndOtherAsync turns it into an error.
        if (other is null) return new OpponentProfileDetail { UserExists = false };
        var profile = await PlayerViews.OpponentAsync(op, user.Long("id"), other.Long("id"));
        return profile with { UserExists = true };
    }

    /// <summary>Another player who was active recently, never the asking player.</summary>
    public static async Task<object?> FindRandomUserAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        // op.Now counts in seconds. With a span of one day and a time of 1000000, the limit is
        // 1000000 - 86400 = 913600, and a player last active exactly then still counts.
        var since = op.Now - (long)op.Service.Options.ActivePlayerSpan.TotalSeconds;
        var pick = await op.Db.ReadAsync(s => s.QuerySingleAsync(
            "SELECT id FROM users WHERE id <> @me AND last_active >= @since ORDER BY RANDOM() LIMIT 1",
            ("@me", user.Long("id")), ("@since", since)), op.Aborted);
        if (pick is null) throw new ServiceException(ServiceCodes.NoPlayersAvailable, "We are sorry, but there are no players available right now.");
        return await PlayerViews.OpponentAsync(op, user.Long("id"), pick.Long("id"));
    }

    /// <summary>
    /// Adding a friend twice succeeds and keeps the first row with its original created time.
    /// </summary>
    public static async Task<object?> AddFriendAsync(Operation op)
    {
        var (user, other) = await UserAndOtherAsync(op);
        await op.Db.WriteAsync(s => s.ExecuteAsync(
            "INSERT INTO friends (user_id, friend_id, created) VALUES (@u, @f, @c) ON CONFLICT (user_id, friend_id) DO NOTHING",
            ("@u", user.Long("id")), ("@f", other.Long("id")), ("@c", op.Now)), op.Aborted);
        return null;
    }

    /// <summary>
    /// Deletes the caller's row only; if the other player has added the caller, that row stays.
    /// Removing someone who is not a friend deletes nothing and still succeeds.
    /// </summary>
    public static async Task<object?> RemoveFriendAsync(Operation op)
    {
        var (user, other) = await UserAndOtherAsync(op);
        await op.Db.WriteAsync(s => s.ExecuteAsync("DELETE FROM friends WHERE user_id = @u AND friend_id = @f",
            ("@u", user.Long("id")), ("@f", other.Long("id"))), op.Aborted);
        return null;
    }

    /// <summary>"friends_playing" is every friend on the service; Facebook friends who do not play are not known here.</summary>
    public static async Task<object?> GetFriendsAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var ids = await FriendIdsAsync(op.Db, user.Long("id"), op.Aborted);
        var friends = await PlayerViews.OpponentsAsync(op, user.Long("id"), ids);
        // The id query asks for no order, so the list is sorted here, ignoring case.
        return new FriendsDetail(friends.OrderBy(f => f.Username, StringComparer.OrdinalIgnoreCase).ToList(), []);
    }

    public static async Task<List<long>> FriendIdsAsync(Database db, long userId, CancellationToken ct) =>
        (await db.ReadAsync(s => s.QueryAsync("SELECT friend_id FROM friends WHERE user_id = @u", ("@u", userId)), ct))
        .Select(r => r.Long("friend_id")).ToList();

    /// <summary>
    /// Uses the same UsernameKey that UpdateSettingsAsync stores, so the typed name and the stored
    /// one are compared in one form. Gives null when nobody matches.
    /// </summary>
    public static Task<Row?> FindByUsernameAsync(Operation op, string username) =>
        AccountOperations.FindByAsync(op, "username_key", AccountRules.UsernameKey(username.Trim()));

    private static async Task<(Row User, Row Other)> UserAndOtherAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var other = await FindByUsernameAsync(op, op.Form.Text("username"))
            ?? throw new ServiceException(ServiceCodes.UnknownUser, "There is no player with this username");
        // Compares ids and not the typed text, so another spelling that leads to the caller's own
        // key is refused too.
        if (other.Long("id") == user.Long("id")) throw new ServiceException(ServiceCodes.NotYourself, "You cannot choose yourself");
        return (user, other);
    }
}
