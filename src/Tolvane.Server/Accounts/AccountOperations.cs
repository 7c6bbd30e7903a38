/*
 * Turns sign-in requests into user rows, player tokens and sessions. Identity is established by
 * password, by an external verifier or by an existing session cookie, and refusals leave as
 * ServiceException with a code. Facebook and Apple sign-ins share one find-or-create path keyed on
 * the provider's subject, and new users are inserted through CreateUserAsync. Look-ups before an
 * insert only give an early answer; the database's unique constraints have the last word, and
 * their violations are translated into refusals.
 */
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Accounts;

/// <summary>Sign-up, sign-in and session start: e-mail with password, Facebook and Apple.</summary>
public static class AccountOperations
{
    private const string WrongPassword = "The email address or password is not correct";

    /// <summary>
    /// Signs nobody in: every path ends in an exception whose code says how to continue. The order
    /// of checks matters for an account with several ways in: a password wins over Facebook, and
    /// Apple is what remains.
    /// </summary>
    public static async Task<object?> LoginEmailAsync(Operation op)
    {
        var email = AccountRules.Email(op.Form.Text("email"));
        var user = await FindByAsync(op, "email", email);
        if (user is null) throw new ServiceException(ServiceCodes.NewEmailAddress, "Please choose a username and password");
        if (user.TextOrNull("password_hash") is not null) throw new ServiceException(ServiceCodes.PasswordRequired, "Please enter your password");
        if (user.TextOrNull("fb_id") is not null)
            throw new ServiceException(ServiceCodes.FacebookAccount, "Your email address is associated with a Facebook account. Please login using Facebook");
        throw new ServiceException(ServiceCodes.AppleAccount, "Your email address is associated with an Apple account. Please sign in with Apple");
    }

    public static async Task<object?> CreateWithUsernamePasswordAsync(Operation op)
    {
        var email = AccountRules.Email(op.Form.Text("email"));
        var username = AccountRules.Username(op.Form.Text("username"));
        var hash = op.Service.Passwords.Hash(op.Form.Text("password"));
        // Refuses a used address before inserting. Two simultaneous requests can both pass this
        // look-up; the unique violation caught in CreateUserAsync then refuses the later one.
        if (await FindByAsync(op, "email", email) is not null)
            throw EmailTaken();
        var token = await CreateUserAsync(op, username, email, hash, fbId: null, appleId: null, name: "");
        return new UsernamePasswordDetail(token);
    }

    /// <summary>
    /// Hands out the player token without starting a session; StartSessionWithCredsAsync checks the
    /// credentials again and sets the cookie.
    /// </summary>
    public static async Task<object?> AuthUserWithPasswordAsync(Operation op)
    {
        var user = await CheckPasswordAsync(op, null);
        return new PasswordAuthDetail(user.Text("player_token"), user.Text("username"));
    }

    public static async Task<object?> StartSessionWithCredsAsync(Operation op)
    {
        // The SessionDetail(false) travels inside the exception, so a rejected password still
        // carries a session answer.
        var user = await CheckPasswordAsync(op, new SessionDetail(false));
        await Sessions.StartAsync(op, user.Long("id"));
        return new SessionDetail(true);
    }

    public static async Task<object?> LoginFacebookAsync(Operation op)
    {
        var identity = await VerifyFacebookAsync(op);
        var (user, isNew) = await FindOrCreateExternalAsync(op, "fb_id", identity);
        return new LoginDetail(user.Text("player_token"), user.Text("username"), isNew);
    }

    /// <summary>
    /// Can create the account as well, since it uses the same find-or-create step as
    /// LoginFacebookAsync; whether the player is new is simply not reported.
    /// </summary>
    public static async Task<object?> StartSessionWithFacebookAsync(Operation op)
    {
        var identity = await VerifyFacebookAsync(op, new SessionDetail(false));
        var (user, _) = await FindOrCreateExternalAsync(op, "fb_id", identity);
        await Sessions.StartAsync(op, user.Long("id"));
        return new SessionDetail(true);
    }

    /// <summary>With an identity token the sign-in is checked with Apple and starts a session. The bare
    /// Apple user identifier proves nothing, so it is only accepted from the session it already belongs to.</summary>
    public static async Task<object?> LoginAppleAsync(Operation op)
    {
        var identityToken = op.Form.Optional("access_token");
        if (identityToken is null)
        {
            var user = await RequireAppleSessionAsync(op, op.Form.Text("apple_id"), null);
            return new LoginDetail(user.Text("player_token"), user.Text("username"), false);
        }
        var verifier = Verifier(op, "Sign in with Apple", null);
        var identity = await verifier.VerifyAppleAsync(identityToken, op.Aborted)
            ?? throw new ServiceException(ServiceCodes.SignInRejected, "Apple did not confirm this sign-in");
        var (created, isNew) = await FindOrCreateExternalAsync(op, "apple_id", identity);
        await Sessions.StartAsync(op, created.Long("id"));
        return new LoginDetail(created.Text("player_token"), created.Text("username"), isNew);
    }

    public static async Task<object?> StartSessionWithAppleAsync(Operation op)
    {
        // Starts nothing new: the cookie must already name a live session whose player has this
        // Apple id, and the true below only confirms that.
        await RequireAppleSessionAsync(op, op.Form.Text("apple_id"), new SessionDetail(false));
        return new SessionDetail(true);
    }

    public static async Task<object?> LinkFacebookAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        var identity = await VerifyFacebookAsync(op);
        var owner = await FindByAsync(op, "fb_id", identity.Subject);
        // Linking again to the same player passes: owner 7 and user 7 go on to the update, owner 7
        // and user 9 are refused. The update overwrites a Facebook id the player had before.
        if (owner is not null && owner.Long("id") != user.Long("id"))
            throw new ServiceException(ServiceCodes.FacebookLinkedElsewhere, "This Facebook account is already linked to another player");
        await op.Db.WriteAsync(s => s.ExecuteAsync("UPDATE users SET fb_id = @f WHERE id = @u",
            ("@f", identity.Subject), ("@u", user.Long("id"))), op.Aborted);
        return new LoginDetail(user.Text("player_token"), user.Text("username"), false);
    }

    /// <summary>Unlinks Facebook, unless it is the account's only way in.</summary>
    public static async Task<object?> UnlinkFacebookAsync(Operation op)
    {
        var user = await op.RequirePlayerAsync();
        // With neither a password nor an Apple id the row stays untouched, and the caller gets the
        // same null answer as after an unlink.
        if (user.TextOrNull("password_hash") is not null || user.TextOrNull("apple_id") is not null)
            await op.Db.WriteAsync(s => s.ExecuteAsync("UPDATE users SET fb_id = NULL WHERE id = @u", ("@u", user.Long("id"))), op.Aborted);
        return null;
    }

    /// <summary>
    /// An unknown address, a wrong password and an account without a password all end in the same
    /// refusal; the last works because Verify returns false for a null hash.
    /// </summary>
    private static async Task<Row> CheckPasswordAsync(Operation op, object? refusal)
    {
        var email = AccountRules.Email(op.Form.Text("email"));
        var password = op.Form.Text("password");
        var user = await FindByAsync(op, "email", email);
        if (user is null || !PasswordHasher.Verify(password, user.TextOrNull("password_hash")))
            throw new ServiceException(ServiceCodes.PasswordRejected, WrongPassword, refusal);
        return user;
    }

    /// <summary>
    /// Takes the player from the request's cookie, not from the submitted id. The id only has to
    /// match that player's apple_id exactly, so a player with no linked Apple id is refused.
    /// </summary>
    private static async Task<Row> RequireAppleSessionAsync(Operation op, string appleId, object? refusal)
    {
        var user = await Sessions.FindPlayerAsync(op, op.Http.Request.Cookies[Sessions.CookieName]);
        if (user is null || !string.Equals(user.TextOrNull("apple_id"), appleId, StringComparison.Ordinal))
            throw new ServiceException(ServiceCodes.SignInRejected, "Please sign in with Apple again", refusal);
        return user;
    }

    private static IExternalSignInVerifier Verifier(Operation op, string provider, object? refusal) =>
        op.Service.Options.SignInVerifier
        ?? throw new ServiceException(ServiceCodes.SignInUnavailable, $"{provider} is not available on this service", refusal);

    private static async Task<ExternalIdentity> VerifyFacebookAsync(Operation op, object? refusal = null)
    {
        var fbid = op.Form.Text("fbid");
        var accessToken = op.Form.Text("accessToken");
        var identity = await Verifier(op, "Facebook sign-in", refusal).VerifyFacebookAsync(fbid, accessToken, op.Aborted);
        // The confirmed subject must equal the submitted fbid, because callers go on to use it as
        // the fb_id key for finding, creating or linking a user.
        if (identity is null || identity.Subject != fbid)
            throw new ServiceException(ServiceCodes.SignInRejected, "Facebook did not confirm this sign-in", refusal);
        return identity;
    }

    /// <summary>
    /// The column decides both where the subject is looked up and which id the new row receives, so
    /// it has to be "fb_id" or "apple_id".
    /// </summary>
    private static async Task<(Row User, bool IsNew)> FindOrCreateExternalAsync(Operation op, string column, ExternalIdentity identity)
    {
        if (await FindByAsync(op, column, identity.Subject) is { } existing) return (existing, false);
        // An address that another account already uses is dropped and the new user is stored
        // without one; a matching e-mail does not join the sign-in to that account.
        var email = identity.Email is { } e && await FindByAsync(op, "email", e.ToLowerInvariant()) is null ? e.ToLowerInvariant() : null;
        // Attempts 0 to 4 swallow a refusal and try another random name. The filter no longer
        // matches on attempt 5, so the sixth refusal reaches the caller and the loop cannot run
        // forever.
        for (var attempt = 0; ; attempt++)
        {
            var created = false;
            try
            {
                // The upper bound is exclusive, so names run from Player100000 to Player999999: 12
                // characters, within the limits in AccountRules.
                await CreateUserAsync(op, $"Player{Random.Shared.Next(100_000, 1_000_000)}", email,
                    passwordHash: null,
                    fbId: column == "fb_id" ? identity.Subject : null,
                    appleId: column == "apple_id" ? identity.Subject : null,
                    name: identity.Name ?? "");
                created = true;
            }
            catch (ServiceException) when (attempt < 5)
            {
                // A generated username that is taken, or the same player signing in twice at once.
            }
            // Runs after a failed insert too. If a parallel sign-in has just created the row, it
            // is found here and returned with created still false, so only the request that
            // inserted it reports a new player.
            if (await FindByAsync(op, column, identity.Subject) is { } user) return (user, created);
        }
    }

    /// <summary>
    /// Expects an already normalised e-mail and username, derives the username key itself and
    /// returns the new player token rather than the row. The single time value fills both created
    /// and last_active.
    /// </summary>
    private static async Task<string> CreateUserAsync(Operation op, string username, string? email, string? passwordHash, string? fbId, string? appleId, string name)
    {
        var token = Tokens.NewIdentifier();
        var now = op.Now;
        try
        {
            await op.Db.WriteAsync(s => s.ExecuteAsync(
                """
                INSERT INTO users (player_token, email, username, username_key, password_hash, fb_id, apple_id, name, created, last_active)
                VALUES (@t, @e, @u, @k, @p, @f, @a, @n, @c, @c)
                """,
                ("@t", token), ("@e", email), ("@u", username), ("@k", AccountRules.UsernameKey(username)), ("@p", passwordHash),
                ("@f", fbId), ("@a", appleId), ("@n", name), ("@c", now)), op.Aborted);
        }
        catch (Exception e) when (op.Db.IsUniqueViolation(e))
        {
            throw await TakenAsync(op, username, ownId: null);
        }
        return token;
    }

    /// <summary>After a unique violation on a user's row: the refusal for the username, when another
    /// player holds it, else for the e-mail address.</summary>
    public static async Task<ServiceException> TakenAsync(Operation op, string? username, long? ownId)
    {
        // A null ownId differs from every id, so during sign-up any holder counts as another
        // player. With ownId 7 and holder 7 the name is the player's own, and the e-mail address
        // is blamed instead.
        if (username is not null && await FindByAsync(op, "username_key", AccountRules.UsernameKey(username)) is { } holder && holder.Long("id") != ownId)
            return new ServiceException(ServiceCodes.UsernameTaken, "This username already exists, please try another one");
        return EmailTaken();
    }

    private static ServiceException EmailTaken() => new(ServiceCodes.EmailTaken, "An account already uses this email address");

    /// <summary>One user by a unique column; the column name is one of ours, never outside input.</summary>
    public static Task<Row?> FindByAsync(Operation op, string column, string value)
    {
        // A column name cannot be an SQL parameter and is put into the query text below, so this
        // list is what restricts it. A new look-up column must be added here; the value itself
        // stays a parameter.
        if (column is not ("email" or "fb_id" or "apple_id" or "username_key" or "player_token"))
            throw new ArgumentOutOfRangeException(nameof(column));
        return op.Db.ReadAsync(s => s.QuerySingleAsync($"SELECT * FROM users WHERE {column} = @v", ("@v", value)), op.Aborted);
    }
}
