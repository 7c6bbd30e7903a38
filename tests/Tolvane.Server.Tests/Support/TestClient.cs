/*
 * Sends operations to the service and turns each answer into a Reply, on which a test calls Ok or
 * Refused. Calls for a player add the token as "uid" and go through CallAsync to SendAsync, while
 * the cookie jar supplies the session gained at sign-in. SendAsync expects a JSON envelope, so raw
 * content such as a picture goes through DownloadAsync instead.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Tolvane.Server.Tests.Support;

/// <summary>A player's HTTP client with its own cookie jar, calling operations as the game does:
/// form POSTs to base + path + "/?t=" + stamp and number.</summary>
public sealed class TestClient : IDisposable
{
    private readonly HttpClient _http;

    public TestClient(Uri baseAddress)
    {
        // One jar per client keeps the sessions of several players in a test apart.
        Cookies = new CookieContainer();
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, UseCookies = true }) { BaseAddress = baseAddress };
    }

    public CookieContainer Cookies { get; }
    /// <summary>
    /// Filled in by TestService.SignUpAsync; until then "uid" is sent empty.
    /// </summary>
    public string Token { get; set; } = "";
    public string Username { get; set; } = "";
    public string Email { get; set; } = "";
    public Uri BaseAddress => _http.BaseAddress!;

    /// <summary>The session cookie item as the game stores it ("CAKEPHP=value"), or null.</summary>
    public string? CookieItem => Cookies.GetCookies(BaseAddress).FirstOrDefault(c => c.Name.StartsWith("cakephp", StringComparison.OrdinalIgnoreCase)) is { } c
        ? $"{c.Name}={c.Value}" : null;

    /// <summary>
    /// Seconds and a random number from 0 to below 100 are joined as text: 1700000000 and 42.5 give
    /// t=170000000042.5. The invariant culture keeps the decimal point on any machine.
    /// </summary>
    public static string Address(string path) =>
        $"{path}/?t={DateTimeOffset.UtcNow.ToUnixTimeSeconds()}{(Random.Shared.NextDouble() * 100).ToString(CultureInfo.InvariantCulture)}";

    public Task<Reply> CallAsync(string path, params (string Name, string Value)[] fields) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, Address(path))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        });

    /// <summary>An operation that takes the player's "uid" first.</summary>
    public Task<Reply> CallAsPlayerAsync(string path, params (string Name, string Value)[] fields) =>
        CallAsync(path, [("uid", Token), .. fields]);

    public Task<Reply> GetAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Get, Address(path)));

    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new Reply((int)response.StatusCode, body, response.Headers.TryGetValues("Set-Cookie", out var c) ? string.Join("\n", c) : null);
    }

    public Task<byte[]> DownloadAsync(string address) => _http.GetByteArrayAsync(address);

    public void Dispose() => _http.Dispose();
}

/// <summary>A reply envelope.</summary>
public sealed class Reply
{
    /// <summary>
    /// Throws when the body is not JSON or lacks the "error" object, so a malformed answer fails
    /// the test at the call itself.
    /// </summary>
    public Reply(int status, string body, string? setCookie)
    {
        Status = status;
        Body = body;
        SetCookie = setCookie;
        using var document = JsonDocument.Parse(body);
        // The clone outlives the document, which is disposed when the constructor ends.
        var root = document.RootElement.Clone();
        Code = root.GetProperty("error").GetProperty("code").GetInt32();
        Message = root.GetProperty("error").GetProperty("message").GetString() ?? "";
        Response = root.TryGetProperty("response", out var r) ? r : null;
    }

    public int Status { get; }
    public string Body { get; }
    public string? SetCookie { get; }
    public int Code { get; }
    public string Message { get; }
    public JsonElement? Response { get; }

    /// <summary>Asserts success and returns "response".</summary>
    public JsonElement Ok()
    {
        Assert.True(Code == 0, $"expected code 0, got {Code}: {Message}");
        Assert.Equal(200, Status);
        // Without a "response" this is an undefined element, on which GetProperty throws; callers
        // that only need success can ignore it.
        return Response ?? default;
    }

    /// <summary>
    /// A refusal also arrives with HTTP status 200; only the code in the envelope tells it from
    /// success.
    /// </summary>
    public Reply Refused(int code)
    {
        Assert.True(Code == code, $"expected code {code}, got {Code}: {Message} ({Body})");
        Assert.Equal(200, Status);
        Assert.False(string.IsNullOrWhiteSpace(Message), "a refusal carries a message");
        return this;
    }
}
