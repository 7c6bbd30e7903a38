/*
 * Sends malformed requests to a running service and checks the code in each reply. The abstract
 * base holds the tests, and xUnit runs them through the two sealed classes, whose class fixtures
 * supply a SQLite or a PostgreSQL service shared by the tests of that class. Table rows go through
 * a signed-up player's client, the oversized request is written by hand to a socket, and
 * unreadable bodies come from a client that never signed up. The last two assert HTTP status 200,
 * so the envelope's code alone marks the refusal.
 */
using System.Net;
using System.Text;
using Tolvane.Server.Api;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

public sealed class SqliteBadInputTests(SqliteService fixture) : BadInputTests(fixture.Service), IClassFixture<SqliteService>;

public sealed class PostgresBadInputTests(PostgresService fixture) : BadInputTests(fixture.Service), IClassFixture<PostgresService>;

/// <summary>Bad input never reaches a fault: every case is an envelope with a non-zero code and a message.</summary>
public abstract class BadInputTests(TestService service)
{
    /// <summary>
    /// Rows are plain text because the table is built before a player exists; the test fills in
    /// {uid} and {username}. Rows for one path differ in the check that should answer: createGame
    /// has separate codes for an unknown name, an unknown type and the player's own name.
    /// </summary>
    public static TheoryData<string, string, int> BadForms => new()
    {
        // path, form fields as "name=value&...", expected code; "{uid}" is the signed-in player's token
        { "loginEmailUser", "", ServiceCodes.BadField },
        { "loginEmailUser", "email=not-an-address", ServiceCodes.InvalidEmail },
        { "createWithUsernamePassword", "email=a@example.com&username=abcdef", ServiceCodes.BadField },
        { "updateUserStats", "uid={uid}&num180s=3", ServiceCodes.BadField },
        { "updateUserStats", "uid={uid}&" + AllStats("x"), ServiceCodes.BadField },
        { "updateUserStats", "uid={uid}&" + AllStats("-1"), ServiceCodes.BadField },
        { "updateUserPushTypes", "uid={uid}&turnPushes=maybe&newGamePushes=True", ServiceCodes.BadField },
        { "updateUserSettings", "uid={uid}&username=ab", ServiceCodes.UsernameTooShort },
        { "updateUserSettings", "uid={uid}&email=nope", ServiceCodes.InvalidEmail },
        { "updateUserDart", "uid={uid}&dartBody=" + new string('d', 300), ServiceCodes.BadField },
        { "saveDevice", "uid={uid}&device_id=d1&os=desktop&app_id=one", ServiceCodes.BadField },
        { "createGame", "uid={uid}&username=nobody-here&type=501&fbFriend=False", ServiceCodes.UnknownUser },
        { "createGame", "uid={uid}&username={username}&type=999&fbFriend=False", ServiceCodes.UnknownGameType },
        { "createGame", "uid={uid}&username={username}&type=501&fbFriend=False", ServiceCodes.NotYourself },
        { "forfeitGame", "uid={uid}&gameToken=unknown", ServiceCodes.UnknownGame },
        { "acceptGame", "uid={uid}&guid=0123456789abcdef0123456789abcdef&accept=1", ServiceCodes.UnknownGame },
        { "nudgePlayer", "uid={uid}&gameToken=unknown", ServiceCodes.UnknownGame },
        { "forfeitGame", "uid={uid}", ServiceCodes.BadField },
        { "submitTurn", "data=", ServiceCodes.BadField },
        { "submitTurn", "data={not json", ServiceCodes.UnreadableTurn },
        { "submitTurn", "data=[1,2]", ServiceCodes.UnreadableTurn },
        { "submitTurn", "data={\"request\":{\"gameToken\":\"g\",\"uid\":\"u\",\"score\":\"high\",\"sequence_number\":1}}", ServiceCodes.UnreadableTurn },
        { "getLeaderboards", "uid={uid}&board_id=most_darts", ServiceCodes.UnknownBoard },
        { "getLeaderboards", "uid={uid}", ServiceCodes.BadField },
        { "addFriend", "uid={uid}&username={username}", ServiceCodes.NotYourself },
        { "addFriend", "uid={uid}&username=nobody-here", ServiceCodes.UnknownUser },
        { "ackPushNotifications", "uid={uid}&ids=1,two", ServiceCodes.BadField },
        { "no/such/operation", "", ServiceCodes.UnknownOperation },
    };

    /// <summary>
    /// Gives all the statistics the same value, so no field is missing and the refusal must come
    /// from the value itself: "x" is not a number, "-1" is negative.
    /// </summary>
    private static string AllStats(string value) => string.Join("&", Profiles.Statistics.Names.Select(n => $"{n}={value}"));

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task BadFormsGetACodeAndAMessage(string path, string form, int code)
    {
        using var player = await service.SignUpAsync();
        // Placeholders are replaced before the split. Each field is cut at its first '=' only, so
        // a value may contain more of them: "data={not json" becomes ("data", "{not json"),
        // "data=" becomes ("data", ""), and an empty form gives no fields.
        var fields = form.Replace("{uid}", player.Token).Replace("{username}", player.Username)
            .Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=', 2)).Select(p => (p[0], p.Length > 1 ? p[1] : "")).ToArray();
        (await player.CallAsync(path, fields)).Refused(code);
    }

    [Fact]
    public async Task AnOversizedBodyIsRefusedWithAnEnvelopeBeforeItIsRead()
    {
        // A raw request that announces more than the limit: the reply comes without the body being sent.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(service.BaseAddress.Host, service.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Announces one byte more than the limit and sends no body. Because of Expect:
        // 100-continue, a server willing to read would first answer with status 100, which the
        // check for a leading "HTTP/1.1 200" would catch.
        var head = $"POST /updateUserDart/?t=1 HTTP/1.1\r\nHost: {service.BaseAddress.Authority}\r\n" +
                   "Content-Type: application/x-www-form-urlencoded\r\n" +
                   $"Content-Length: {service.Options.MaxRequestBytes + 1}\r\nExpect: 100-continue\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // Reading to the end returns only when the server closes the connection, hence the
        // Connection: close header above.
        var text = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", text);
        var body = text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        // A chunked body alternates size lines and data: "1a", "{...}", "0", "" keeps the odd
        // positions, which join to "{...}". This holds only while no chunk contains a line break
        // of its own.
        if (text.Contains("chunked", StringComparison.OrdinalIgnoreCase)) body = string.Join("", body.Split("\r\n").Where((_, i) => i % 2 == 1));
        new Reply(200, body, null).Refused(ServiceCodes.TooLarge);
    }

    [Theory]
    [InlineData("application/json", "{\"uid\":\"x\"}")]
    [InlineData("application/x-www-form-urlencoded", "uid=%%%zz&&==")]
    [InlineData("multipart/form-data; boundary=zz", "--zz\r\nbroken")]
    public async Task BodiesThatAreNotReadableFormsAreRefused(string contentType, string body)
    {
        using var client = service.NewClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, TestClient.Address("getProfile"))
        {
            Content = new StringContent(body, Encoding.UTF8),
        };
        // StringContent sets a text/plain type itself, so that goes first; adding without
        // validation then sends the header text as the row has it.
        request.Content.Headers.Remove("Content-Type");
        request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var reply = await client.SendAsync(request);
        Assert.Equal((int)HttpStatusCode.OK, reply.Status);
        Assert.NotEqual(0, reply.Code);
    }
}
