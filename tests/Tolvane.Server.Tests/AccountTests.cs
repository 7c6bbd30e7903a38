/*
 * Exercises accounts and sessions by sending HTTP calls to a running service and checking the
 * service codes, reply fields and cookies that come back. The tests sit in an abstract class, and
 * two sealed classes run them against SQLite and PostgreSQL. Tests that use the shared service
 * create players with fresh names, because its storage outlives a single test. Tests that need a
 * different option or clock start a service of their own on SQLite.
 */
using Tolvane.Server.Api;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

/// <summary>
/// xUnit builds one SqliteService for this class and passes it to the instance made for each test,
/// so the inherited tests share one database.
/// </summary>
public sealed class SqliteAccountTests(SqliteService fixture) : AccountTests(fixture.Service), IClassFixture<SqliteService>;

public sealed class PostgresAccountTests(PostgresService fixture) : AccountTests(fixture.Service), IClassFixture<PostgresService>;

/// <summary>Sign-up, sign-in and sessions, through real HTTP.</summary>
public abstract class AccountTests(TestService service)
{
    /// <summary>
    /// Gives "u" and eight hex digits, nine characters in all, so repeated sign-ups in shared
    /// storage do not collide and the name passes the length check that "abc" fails.
    /// </summary>
    private static string NewName() => "u" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task EmailSignUpAndSignInAnswerTheCodesTheGameActsOn()
    {
        using var client = service.NewClient();
        var name = NewName();
        // The capital in the domain is deliberate input for the case checks: sign-in with the
        // address in upper case finds the account, and the profile returns it in lower case.
        var email = $"{name}@Example.com";

        (await client.CallAsync("loginEmailUser", ("email", email))).Refused(ServiceCodes.NewEmailAddress);
        (await client.CallAsync("createWithUsernamePassword", ("email", email), ("username", "abc"), ("password", "pw1"))).Refused(ServiceCodes.UsernameTooShort);
        var token = (await client.CallAsync("createWithUsernamePassword", ("email", email), ("username", name), ("password", "pw1")))
            .Ok().GetProperty("PlayerToken").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", token);

        (await client.CallAsync("loginEmailUser", ("email", email.ToUpperInvariant()))).Refused(ServiceCodes.PasswordRequired);
        (await client.CallAsync("createWithUsernamePassword", ("email", $"x{name}@example.com"), ("username", name.ToUpperInvariant()), ("password", "pw")))
            .Refused(ServiceCodes.UsernameTaken);
        (await client.CallAsync("createWithUsernamePassword", ("email", email), ("username", "other" + name), ("password", "pw")))
            .Refused(ServiceCodes.EmailTaken);
        (await client.CallAsync("authUserWithPassword", ("email", email), ("password", "wrong"))).Refused(ServiceCodes.PasswordRejected);
        var auth = (await client.CallAsync("authUserWithPassword", ("email", email), ("password", "pw1"))).Ok();
        // Signing in returns the token given at sign-up, so the token identifies the player and
        // does not change with a sign-in.
        Assert.Equal(token, auth.GetProperty("PlayerToken").GetString());
        Assert.Equal(name, auth.GetProperty("tempUsername").GetString());

        // A refused session start still carries a response body, and its Authenticated field must
        // be false.
        var refused = (await client.CallAsync("startSessionWithCreds", ("email", email), ("password", "wrong"))).Refused(ServiceCodes.PasswordRejected);
        Assert.False(refused.Response!.Value.GetProperty("Authenticated").GetBoolean());
        // Sign-up and authUserWithPassword have succeeded by now, yet neither left a session
        // cookie; startSessionWithCreds is the call that sets one.
        Assert.Null(client.CookieItem);

        var session = await client.CallAsync("startSessionWithCreds", ("email", email), ("password", "pw1"));
        Assert.True(session.Ok().GetProperty("Authenticated").GetBoolean());
        Assert.StartsWith("CAKEPHP=", session.SetCookie);
        Assert.Contains("expires=", session.SetCookie, StringComparison.OrdinalIgnoreCase);
        // The player calls below need the token as well as the cookie, and this client was not
        // made by SignUpAsync, so it is set by hand.
        client.Token = token;
        var profile = (await client.CallAsPlayerAsync("getProfile")).Ok().GetProperty("user");
        Assert.Equal(name, profile.GetProperty("username").GetString());
        Assert.Equal(email.ToLowerInvariant(), profile.GetProperty("email").GetString());
    }

    [Fact]
    public async Task StoresOnlyTheCookieDigestAndASaltedPasswordHash()
    {
        using var player = await service.SignUpAsync(password: "correct horse");
        // The limit of two parts keeps an equals sign inside the cookie value from cutting it
        // short.
        var cookieValue = player.CookieItem!.Split('=', 2)[1];
        // Digests are read for the whole table, which may hold sessions of other tests; the hash
        // is read for this player alone.
        var (digests, hash) = await service.QueryAsync(async s => (
            (await s.QueryAsync("SELECT digest FROM sessions")).Select(r => r.Text("digest")).ToList(),
            (await s.QuerySingleAsync("SELECT password_hash FROM users WHERE player_token = @t", ("@t", player.Token)))!.Text("password_hash")));
        // Compares whole entries: no stored digest may equal the cookie value the client holds.
        Assert.DoesNotContain(cookieValue, digests);
        Assert.StartsWith("pbkdf2-sha256$1000$", hash);
        Assert.DoesNotContain("correct horse", hash);
    }

    /// <summary>
    /// Paths that take the player's token as uid. An operation missing from this list is not
    /// covered by the test below.
    /// </summary>
    public static TheoryData<string> OperationsWithUid =>
    [
        "saveDevice", "findRandomUser", "getFriends", "checkUserExists", "updateUserDart", "updateUserStats",
        "updateUserPushTypes", "getProfile", "updateUserSettings", "getGames", "createGame", "acceptGame",
        "nudgePlayer", "forfeitGame", "addFriend", "removeFriend", "getLeaderboards", "linkfbusertoaccount",
        "unauthFBUser", "getPushNotifications", "ackPushNotifications",
    ];

    [Theory]
    [MemberData(nameof(OperationsWithUid))]
    public async Task EveryOperationWithUidRefusesAnotherPlayersToken(string path)
    {
        // The caller has a valid session of its own, so the refusal must come from comparing that
        // session with the uid. No other field is sent, so the answer must be SessionExpired even
        // where further arguments are missing.
        using var me = await service.SignUpAsync();
        using var other = await service.SignUpAsync();
        (await me.CallAsync(path, ("uid", other.Token))).Refused(ServiceCodes.SessionExpired);
    }

    [Theory]
    [InlineData("no cookie")]
    [InlineData("forged cookie")]
    [InlineData("Authenticated header only")]
    [InlineData("tampered cookie")]
    public async Task ASessionThatIsNotThePlayersGets9000(string variant)
    {
        // The player does have a valid session, and the uid is correct in each case; what varies
        // is the proof sent with it.
        using var player = await service.SignUpAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, TestClient.Address("getGames"))
        {
            Content = new FormUrlEncodedContent([new("uid", player.Token)]),
        };
        // A plain client is used so that the player's stored cookie is not attached to the
        // request.
        using var bare = new HttpClient { BaseAddress = service.BaseAddress };
        // "no cookie" matches no case and sends the uid alone.
        switch (variant)
        {
            case "forged cookie":
                // Sixteen random bytes in Base64, a value the service did not issue.
                request.Headers.Add("Cookie", "CAKEPHP=" + Tokens());
                break;
            case "Authenticated header only":
                request.Headers.Add("Authenticated", "true");
                break;
            case "tampered cookie":
                // Puts one extra character before the real value, so a near match must fail too.
                request.Headers.Add("Cookie", player.CookieItem!.Replace("CAKEPHP=", "CAKEPHP=x", StringComparison.Ordinal));
                break;
        }
        using var response = await bare.SendAsync(request);
        // Wraps the raw response so that the same Refused check can be used as for the test
        // client.
        var reply = new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(), null);
        reply.Refused(ServiceCodes.SessionExpired);

        static string Tokens() => Convert.ToBase64String(Guid.NewGuid().ToByteArray());
    }

    [Fact]
    public async Task ASessionStartedOnOneInstanceIsValidOnAnotherOverTheSameStorage()
    {
        using var player = await service.SignUpAsync();
        await using var second = await service.StartSecondInstanceAsync();
        using var elsewhere = service.NewClient(second.BaseAddress);
        elsewhere.Token = player.Token;
        // Cookies are stored per address, so the session cookie is copied from the first
        // instance's address to the second's.
        elsewhere.Cookies.Add(second.BaseAddress, player.Cookies.GetCookies(player.BaseAddress));
        (await elsewhere.CallAsPlayerAsync("getProfile")).Ok();
        var versions = await service.QueryAsync(s => s.QueryAsync("SELECT version FROM schema_version ORDER BY version"));
        // Both instances have started on this storage, and each schema version must still be
        // recorded once. A new schema version has to be added to this list.
        Assert.Equal([1L, 2L], versions.Select(v => v.Long("version")));
    }

    [Fact]
    public async Task AnExpiredSessionGets9000AndANewSignInWorksAgain()
    {
        // An own service keeps the one-hour lifetime and the moved clock away from the other
        // tests.
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.SessionLifetime = TimeSpan.FromHours(1));
        using var player = await own.SignUpAsync(password: "pw");
        (await player.CallAsPlayerAsync("getGames")).Ok();
        // Two hours on the service's clock exceed the one-hour lifetime without waiting. The new
        // sign-in afterwards works with the same player token.
        own.Clock.Advance(TimeSpan.FromHours(2));
        (await player.CallAsPlayerAsync("getGames")).Refused(ServiceCodes.SessionExpired);
        (await player.CallAsync("startSessionWithCreds", ("email", player.Email), ("password", "pw"))).Ok();
        (await player.CallAsPlayerAsync("getGames")).Ok();
    }

    [Fact]
    public async Task ExternalSignInIsRefusedWithoutAVerifier()
    {
        // The shared service has no verifier, so even "fb-ok:123", a form the fake verifier
        // accepts, gets SignInUnavailable and not SignInRejected.
        using var client = service.NewClient();
        (await client.CallAsync("loginFBUser", ("fbid", "123"), ("accessToken", "fb-ok:123"))).Refused(ServiceCodes.SignInUnavailable);
        var session = (await client.CallAsync("startSessionWithFacebook", ("fbid", "123"), ("accessToken", "anything"))).Refused(ServiceCodes.SignInUnavailable);
        Assert.False(session.Response!.Value.GetProperty("Authenticated").GetBoolean());
        (await client.CallAsync("loginAppleUser", ("access_token", "apple-ok:abc"))).Refused(ServiceCodes.SignInUnavailable);
        // None of the refused calls may leave a session cookie behind.
        Assert.Null(client.CookieItem);
    }

    [Fact]
    public async Task FacebookAndAppleSignInAreAcceptedOnlyWhenTheVerifierConfirmsThem()
    {
        // The fake accepts a Facebook token that matches the fbid: 42 passes with "fb-ok:42" and
        // fails with "fb-ok:41".
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.SignInVerifier = new FakeSignInVerifier());
        using var client = own.NewClient();

        (await client.CallAsync("loginFBUser", ("fbid", "42"), ("accessToken", "fb-ok:41"))).Refused(ServiceCodes.SignInRejected);
        var login = (await client.CallAsync("loginFBUser", ("fbid", "42"), ("accessToken", "fb-ok:42"))).Ok();
        Assert.True(login.GetProperty("NewUser").GetBoolean());
        // The first login created the account; repeating it must find the same player and report
        // NewUser as false.
        var again = (await client.CallAsync("loginFBUser", ("fbid", "42"), ("accessToken", "fb-ok:42"))).Ok();
        Assert.Equal(login.GetProperty("PlayerToken").GetString(), again.GetProperty("PlayerToken").GetString());
        Assert.False(again.GetProperty("NewUser").GetBoolean());
        (await client.CallAsync("loginEmailUser", ("email", "42@fb.example.com"))).Refused(ServiceCodes.FacebookAccount);
        Assert.True((await client.CallAsync("startSessionWithFacebook", ("fbid", "42"), ("accessToken", "fb-ok:42"))).Ok().GetProperty("Authenticated").GetBoolean());

        // The bare Apple user identifier proves nothing: accepted only from the session it belongs to.
        using var apple = own.NewClient();
        (await apple.CallAsync("loginAppleUser", ("apple_id", "apple-user"))).Refused(ServiceCodes.SignInRejected);
        (await apple.CallAsync("startSessionWithApple", ("apple_id", "apple-user"))).Refused(ServiceCodes.SignInRejected);
        (await apple.CallAsync("loginAppleUser", ("access_token", "forged"))).Refused(ServiceCodes.SignInRejected);
        // This confirmed login has to come before the next call: the same request with the bare
        // apple_id was refused above and is accepted once this client holds the session.
        var appleLogin = (await apple.CallAsync("loginAppleUser", ("access_token", "apple-ok:apple-user"))).Ok();
        Assert.True((await apple.CallAsync("startSessionWithApple", ("apple_id", "apple-user"))).Ok().GetProperty("Authenticated").GetBoolean());
        apple.Token = appleLogin.GetProperty("PlayerToken").GetString()!;
        (await apple.CallAsPlayerAsync("getProfile")).Ok();
        (await apple.CallAsync("startSessionWithApple", ("apple_id", "someone-else"))).Refused(ServiceCodes.SignInRejected);
    }

    [Fact]
    public async Task LinkingFacebookToAnAccountNeedsItsSessionAndAConfirmedToken()
    {
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.SignInVerifier = new FakeSignInVerifier());
        using var player = await own.SignUpAsync();
        using var other = await own.SignUpAsync();
        (await player.CallAsPlayerAsync("linkfbusertoaccount", ("fbid", "7"), ("accessToken", "bad"))).Refused(ServiceCodes.SignInRejected);
        // Linking keeps the player's existing token. The second player, with a session and a
        // confirmed token, is still refused because fbid 7 is already taken.
        var linked = (await player.CallAsPlayerAsync("linkfbusertoaccount", ("fbid", "7"), ("accessToken", "fb-ok:7"))).Ok();
        Assert.Equal(player.Token, linked.GetProperty("PlayerToken").GetString());
        (await other.CallAsPlayerAsync("linkfbusertoaccount", ("fbid", "7"), ("accessToken", "fb-ok:7"))).Refused(ServiceCodes.FacebookLinkedElsewhere);

        // A client without a session shows that the Facebook login alone now leads to the linked
        // player.
        using var viaFacebook = own.NewClient();
        Assert.Equal(player.Token, (await viaFacebook.CallAsync("loginFBUser", ("fbid", "7"), ("accessToken", "fb-ok:7"))).Ok().GetProperty("PlayerToken").GetString());
        (await player.CallAsPlayerAsync("unauthFBUser", ("accessToken", "fb-ok:7"))).Ok();
        // After the unlink, the same Facebook login must lead to a different player.
        Assert.NotEqual(player.Token, (await viaFacebook.CallAsync("loginFBUser", ("fbid", "7"), ("accessToken", "fb-ok:7"))).Ok().GetProperty("PlayerToken").GetString());
    }

    [Fact]
    public async Task SignInAttemptsAreLimitedPerAddress()
    {
        // The limit is set on an own service so that used-up attempts do not block sign-ins in
        // other tests.
        await using var own = await TestService.StartAsync(new SqliteBackend(), o => o.SignInAttemptsPerMinute = 3);
        using var client = own.NewClient();
        // Three guesses use up the limit and get the ordinary PasswordRejected, although no
        // account with this address was created. The fourth is refused as one too many, and
        // startSessionWithCreds draws on the same count, while init still answers.
        for (var i = 0; i < 3; i++)
            (await client.CallAsync("authUserWithPassword", ("email", "who@example.com"), ("password", "guess" + i))).Refused(ServiceCodes.PasswordRejected);
        (await client.CallAsync("authUserWithPassword", ("email", "who@example.com"), ("password", "guess"))).Refused(ServiceCodes.TooManyAttempts);
        (await client.CallAsync("startSessionWithCreds", ("email", "who@example.com"), ("password", "guess"))).Refused(ServiceCodes.TooManyAttempts);
        (await client.GetAsync("init")).Ok();
    }
}
