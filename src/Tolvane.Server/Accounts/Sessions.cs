/*
 * Creates, resolves and expires the sessions behind the sign-in cookie. StartAsync puts a random
 * secret in the cookie and its digest in the database; FindPlayerAsync digests the incoming value
 * again to find the row and its player. RequirePlayerAsync adds a check against the player token
 * and throws instead of returning null.
 */
using Microsoft.AspNetCore.Http;
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Accounts;

/// <summary>Session cookies. The game keeps the first cookie whose name starts with "cakephp";
/// the value is random and only its digest is stored.</summary>
public static class Sessions
{
    public const string CookieName = "CAKEPHP";

    /// <summary>The columns of the signed-in player that operations read; the full row is fetched where needed.</summary>
    private const string PlayerColumns = "u.id, u.player_token, u.username, u.name, u.password_hash, u.fb_id, u.apple_id";
    public const string ExpiredMessage = "Your session has expired. Please sign in again.";

    public static async Task StartAsync(Operation op, long userId)
    {
        var secret = Tokens.NewSecret();
        var now = op.Now;
        // Unix seconds, used for both the row and the cookie so they expire together: a start at
        // 1,000 with a one-hour lifetime gives 4,600.
        var expires = now + (long)op.Service.Options.SessionLifetime.TotalSeconds;
        await op.Db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("INSERT INTO sessions (digest, user_id, created, expires) VALUES (@d, @u, @c, @e)",
                ("@d", Tokens.Digest(secret)), ("@u", userId), ("@c", now), ("@e", expires));
            await s.ExecuteAsync("UPDATE users SET last_active = @n WHERE id = @u", ("@n", now), ("@u", userId));
        }, op.Aborted);
        // Appended only after the write has succeeded, so a failed insert leaves the client
        // without a cookie for a missing session.
        op.Http.Response.Cookies.Append(CookieName, secret, new CookieOptions
        {
            Expires = DateTimeOffset.FromUnixTimeSeconds(expires),
            HttpOnly = true,
            Path = "/",
            SameSite = SameSiteMode.Lax,
            Secure = op.Http.Request.IsHttps,
        });
    }

    /// <summary>The player of the session the cookie value names, or null.</summary>
    public static async Task<Row?> FindPlayerAsync(Operation op, string? cookieValue)
    {
        if (string.IsNullOrEmpty(cookieValue) || cookieValue.Length > 128) return null;
        var row = await op.Db.ReadAsync(s => s.QuerySingleAsync(
            $"SELECT {PlayerColumns}, s.expires AS session_expires FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.digest = @d",
            ("@d", Tokens.Digest(cookieValue))), op.Aborted);
        // A session whose expiry equals the current second is already over, which agrees with the
        // <= in DeleteExpiredAsync.
        return row is not null && row.Long("session_expires") > op.Now ? row : null;
    }

    /// <summary>
    /// The uid must be the player token of the session's own player; a mismatch gives the same
    /// expired-session error as a missing session.
    /// </summary>
    public static async Task<Row> RequirePlayerAsync(Operation op, string? cookieValue, string uid)
    {
        var player = await FindPlayerAsync(op, cookieValue);
        if (player is null || !string.Equals(player.Text("player_token"), uid, StringComparison.Ordinal))
            throw new ServiceException(ServiceCodes.SessionExpired, ExpiredMessage);
        return player;
    }

    /// <summary>
    /// Removes only rows that FindPlayerAsync already rejects at that time, so when it runs does
    /// not affect who is signed in.
    /// </summary>
    public static Task DeleteExpiredAsync(Storage.Database db, long now, CancellationToken ct) =>
        db.WriteAsync(s => s.ExecuteAsync("DELETE FROM sessions WHERE expires <= @n", ("@n", now)), ct);
}
