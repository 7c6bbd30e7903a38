/*
 * Checks what the client's operations put on the wire, and how replies feed the session cookie jar
 * and the response handler. Each test runs an operation through Game.Call and then reads the
 * recorded requests from Listener; Listener.Reply, when set beforehand, decides what the following
 * calls receive. The jar in NetworkEngine.Instance carries over from one call to the next within a
 * test, so the order of the calls is part of what is tested.
 */
using System.Globalization;
using System.Text;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

/// <summary>What goes on the wire and what comes back, against a listener that records raw requests.</summary>
public sealed class RequestLayerTests : ListenerGameTests
{
    /// <summary>
    /// Evaluated anew at each use, so it gives the newest request at that moment; it throws if none
    /// has been recorded.
    /// </summary>
    private RawRequest Last => Listener.Requests.Last();

    [Fact]
    public void The_address_is_the_path_then_the_time_stamp_followed_directly_by_the_drawn_number()
    {
        // The clock is read on both sides of the call, so the stamp must lie in this closed range
        // even if the second turns over midway.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Game.Call((n, done) => n.GetGamesForUser("tok", done));
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.StartsWith("/getGames/?t=", Last.Target);
        var t = Last.Target["/getGames/?t=".Length..];
        // Nothing separates the stamp from the number, so each second from before to after is
        // tried as a prefix. With before 1700000000 and after 1700000001 there are two candidates,
        // and Single demands that exactly one fits.
        var stamp = Enumerable.Range(0, (int)(after - before) + 1).Select(i => (before + i).ToString(CultureInfo.InvariantCulture))
            .Single(s => t.StartsWith(s, StringComparison.Ordinal));
        // The rest after the stamp is the number: "170000000042.5" with stamp 1700000000 leaves
        // 42.5.
        var drawn = double.Parse(t[stamp.Length..], CultureInfo.InvariantCulture);
        Assert.InRange(drawn, 0, 100);
        Assert.DoesNotContain('&', t);
    }

    [Fact]
    public void A_form_sends_its_fields_in_order_utf8_and_percent_encoded()
    {
        // These inputs would break a form if sent raw: ë becomes its two UTF-8 bytes C3 AB, a
        // literal + must be %2B because a bare + means a space, and & or = would split the
        // password field.
        Game.Call((n, done) => n.CreateUsernamePassword("zoë+1@mail.test", "a b", "p&w=1%", done));

        Assert.Equal("POST", Last.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", Last.Header("Content-Type"));
        Assert.Equal("email=zo%C3%AB%2B1%40mail.test&username=a+b&password=p%26w%3D1%25", Last.BodyText);
    }

    [Fact]
    public void The_jar_travels_as_headers_once_filled_and_the_cleared_mark_keeps_the_old_cookie()
    {
        Game.Call((n, done) => n.GetProfile("tok", null, done));
        Game.Call((n, done) => n.InitApp(done));
        var formBefore = Listener.Requests.ElementAt(0);
        var getBefore = Listener.Requests.ElementAt(1);
        Assert.Null(formBefore.Header("Cookie"));
        Assert.Null(formBefore.Header("Authenticated"));
        Assert.Equal("GET", getBefore.Method);
        Assert.Null(getBefore.Header("Cookie"));
        Assert.Null(getBefore.Header("Authenticated"));

        // The cookie is stored when this reply arrives, so the request after it is the first to
        // carry it, without the attributes that follow the first semicolon.
        Listener.Reply = _ => RawReply.Json("""{"error":{"code":0,"message":""}}""", ("Set-Cookie", "CAKEPHP=s1; path=/; HttpOnly"));
        Game.Call((n, done) => n.GetProfile("tok", null, done));
        Game.Do(() => NetworkEngine.Instance.MarkCookieAsAuthenticated());
        Game.Call((n, done) => n.GetProfile("tok", null, done));
        Assert.Equal("CAKEPHP=s1", Last.Header("Cookie"));
        Assert.Equal("true", Last.Header("Authenticated"));
        // Filters the headers in the order received, which pins Cookie before Authenticated.
        var jarHeaders = Last.Headers.Select(h => h.Key).Where(k => k is "Cookie" or "Authenticated").ToList();
        Assert.Equal(["Cookie", "Authenticated"], jarHeaders);

        // Clearing leaves the cookie value in the jar and turns the mark to false, so the next
        // request still sends s1.
        Game.Do(() => NetworkEngine.Instance.ClearSessionCookie());
        Game.Call((n, done) => n.InitApp(done));
        Assert.Equal("CAKEPHP=s1", Last.Header("Cookie"));
        Assert.Equal("false", Last.Header("Authenticated"));
        Assert.False(Game.Do(() => NetworkEngine.Instance.SessionCookieIsAuthenticated));
    }

    [Fact]
    public void The_upload_is_one_png_part_with_the_session_in_its_path_and_no_jar_headers()
    {
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 1, 2, 255 };
        // While the jar is empty, the word NoCookie takes the place of the session in the path.
        Game.Call((n, done) => n.UpdateProfilePicture("tok", png, done));
        Assert.StartsWith("/uploadImage/tok/NoCookie/?t=", Last.Target);

        Listener.Reply = _ => RawReply.Json("""{"error":{"code":0,"message":""}}""", ("Set-Cookie", "CAKEPHP=abc"));
        Game.Call((n, done) => n.InitApp(done));
        // Filling and marking the jar first shows that the missing headers below are due to the
        // upload itself and not to an empty jar.
        Game.Do(() => NetworkEngine.Instance.MarkCookieAsAuthenticated());
        Game.Call((n, done) => n.UpdateProfilePicture("tok", png, done));

        Assert.StartsWith("/uploadImage/tok/CAKEPHP=abc/?t=", Last.Target);
        Assert.Null(Last.Header("Cookie"));
        Assert.Null(Last.Header("Authenticated"));
        Assert.StartsWith("multipart/form-data", Last.Header("Content-Type"));
        // Latin-1 maps each byte to one character, so the image bytes can be searched for as text;
        // decoding as UTF-8 would replace bytes such as 0x89 and 255.
        var body = Encoding.Latin1.GetString(Last.Body);
        Assert.Contains("name=\"image_data\"", body);
        Assert.Contains("filename=\"screenshot.png\"", body);
        Assert.Contains("Content-Type: image/png", body);
        Assert.Contains(Encoding.Latin1.GetString(png), body);
    }

    /// <summary>Set-Cookie values, one reply each, and the cookie the jar holds afterwards ("" = none).</summary>
    public static TheoryData<string[], string> CookieCases => new()
    {
        { [], "" },
        { ["other=1; path=/"], "" },
        { ["cake=1"], "" },
        { ["other=1;CAKEPHP=xyz"], "CAKEPHP=xyz" },
        { ["other=1; CAKEPHP=xyz"], "" },
        { ["cakephp=abc; path=/; HttpOnly"], "cakephp=abc" },
        { [";;CakePHP_s=1;cakephp=2"], "CakePHP_s=1" },
        { ["a=1", "CAKEPHP=z; path=/"], "CAKEPHP=z" },
    };

    /// <summary>
    /// The cases pin the matching rule: items are split at semicolons and not trimmed, so a blank
    /// before CAKEPHP prevents a match. Case is ignored and the name need only begin with cakephp,
    /// so CakePHP_s=1 wins over the later cakephp=2.
    /// </summary>
    [Theory]
    [MemberData(nameof(CookieCases))]
    public void The_session_cookie_is_the_first_item_named_cakephp(string[] setCookies, string expected)
    {
        Listener.Reply = _ => RawReply.Json("{}", [.. setCookies.Select(v => ("Set-Cookie", v))]);
        Game.Call((n, done) => n.InitApp(done));
        Assert.Equal(expected, Game.Do(() => NetworkEngine.Instance.GetSessionCookie()));
    }

    [Fact]
    public void A_cookie_is_replaced_only_by_one_that_differs_and_not_by_a_reply_without_one()
    {
        var cookie = "CAKEPHP=one";
        Listener.Reply = _ => RawReply.Json("{}", ("Set-Cookie", cookie));
        Game.Call((n, done) => n.InitApp(done));
        // The reply lambda captures the variable, so this assignment reaches the next reply, which
        // repeats the cookie already held.
        cookie = "CAKEPHP=one";
        Game.Call((n, done) => n.InitApp(done));
        Assert.Equal("CAKEPHP=one", Game.Do(() => NetworkEngine.Instance.GetSessionCookie()));

        Listener.Reply = _ => RawReply.Json("{}");
        Game.Call((n, done) => n.InitApp(done));
        Assert.Equal("CAKEPHP=one", Game.Do(() => NetworkEngine.Instance.GetSessionCookie()));

        Listener.Reply = _ => RawReply.Json("{}", ("Set-Cookie", "CAKEPHP=two; path=/"));
        Game.Call((n, done) => n.InitApp(done));
        Assert.Equal("CAKEPHP=two", Game.Do(() => NetworkEngine.Instance.GetSessionCookie()));
        // The new cookie must overwrite the old entry, as a second Cookie key would fail here.
        Assert.Equal(["Cookie"], Game.Do(() => NetworkEngine.Instance.SessionJar.Select(e => e.Key).ToList()));
    }

    [Fact]
    public void A_reply_body_reaches_the_handler_unchanged()
    {
        Listener.Reply = _ => RawReply.Json("""{"error":{"code":7,"message":"ünicode"}}""");
        // Code 7 in the body is the service's verdict and not a transfer failure, so Error stays
        // false and Message empty.
        var response = Game.Call((n, done) => n.GetProfile("tok", null, done));
        Assert.False(response.Error);
        Assert.Equal("""{"error":{"code":7,"message":"ünicode"}}""", response.Body);
        Assert.Equal("", response.Message);
    }

    [Fact]
    public void A_refused_connection_gives_the_one_failure_message_and_an_empty_body()
    {
        using var game = new GameInstance(RawHttpListener.RefusingAddress());
        var response = game.Call((n, done) => n.GetGamesForUser("tok", done));
        Assert.True(response.Error);
        Assert.Equal("Error: Failed to connect to server", response.Message);
        Assert.Equal("", response.Body);
    }

    [Fact]
    public void Building_a_routine_sends_nothing_until_it_runs()
    {
        // The returned routine is dropped and nothing steps it; the frames and the short wait give
        // a stray request time to reach the listener.
        Game.Do(() => NetworkEngine.Instance.GetGamesForUser("tok", _ => { }));
        Game.Host.RunFrames(5);
        Thread.Sleep(50);
        Assert.Empty(Listener.Requests);
    }
}
