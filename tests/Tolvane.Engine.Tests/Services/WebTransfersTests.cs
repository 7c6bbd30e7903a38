/*
 * Tests WebTransfers against a loopback HTTP server that records the requests it receives and
 * answers through a replaceable handler. A test builds a WebRequest, sends it and polls BeginFrame
 * until the transfer is done, then looks at the transfer and at what the server saw. Failures of
 * every tested sort, from refused connections to bad headers and addresses, arrive as Error on a
 * completed transfer and not as exceptions.
 */
using System.Text;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Web;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class WebTransfersTests : IAsyncDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly WebTransfers _web = new(Logger.Silent());

    public async ValueTask DisposeAsync()
    {
        _web.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Send only starts the transfer; it becomes done during a BeginFrame call, so without the
    /// polling here the wait would not end.
    /// </summary>
    private async Task<WebTransfer> Complete(WebRequest request)
    {
        var transfer = _web.Send(request);
        await Frames.RunUntil(() => transfer.IsDone, _web);
        return transfer;
    }

    [Fact]
    public async Task Form_post_sends_fields_in_order_utf8_percent_encoded_with_headers_in_order()
    {
        var request = WebRequest.PostForm(_server.Url("/login/?t=1"),
            [new("zeta", "1"), new("alpha", "a b"), new("name", "Zoë & co=+/?"), new("empty", "")])
            .AddHeader("Cookie", "CAKEPHP=abc123")
            .AddHeader("Authenticated", "true")
            .AddHeader("X-Last", "z");

        var transfer = await Complete(request);

        Assert.Null(transfer.Error);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/login/?t=1"), (seen.Method, seen.Target));
        // Traces the encoding: a space becomes +, ë becomes its two UTF-8 bytes %C3%AB, & becomes
        // %26, and an empty value still sends its name and the equals sign.
        Assert.Equal("zeta=1&alpha=a+b&name=Zo%C3%AB+%26+co%3D%2B%2F%3F&empty=", seen.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", seen.Header("Content-Type"));
        // The HTTP client adds headers of its own, so only the three set above are compared, in
        // the order received.
        var ours = seen.Headers.Where(h => h.Key is "Cookie" or "Authenticated" or "X-Last").ToList();
        Assert.Equal(
            [new("Cookie", "CAKEPHP=abc123"), new("Authenticated", "true"), new("X-Last", "z")],
            ours);
    }

    [Fact]
    public async Task Multipart_upload_carries_exactly_one_file_part_with_its_bytes()
    {
        // The bytes are picked to break text handling: zero, 255, line breaks, and a final CR LF
        // and two hyphens, which is how a boundary line begins.
        var picture = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 255, 13, 10, 45, 45 };

        var transfer = await Complete(WebRequest.PostFile(_server.Url("/upload"),
            new FilePart("image_data", "screenshot.png", "image/png", picture)));

        Assert.Null(transfer.Error);
        var seen = Assert.Single(_server.Requests);
        var contentType = seen.Header("Content-Type")!;
        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        var boundary = contentType["multipart/form-data; boundary=".Length..].Trim('"');
        // Latin-1 maps each byte to one character and back, so the body can be split as text
        // without losing picture bytes.
        var body = Encoding.Latin1.GetString(seen.Body);
        var parts = body.Split("--" + boundary);
        // preamble, the one part, and the closing "--\r\n"
        Assert.Equal(3, parts.Length);
        Assert.Equal("--\r\n", parts[2]);
        var part = parts[1];
        // The first blank line ends the part's headers. Headers start at 2, after the line break
        // that follows the boundary; content starts 4 past headEnd and stops 2 before the end,
        // where the line break before the next boundary sits.
        var headEnd = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var partHeaders = part[2..headEnd].Split("\r\n");
        Assert.Contains("Content-Disposition: form-data; name=\"image_data\"; filename=\"screenshot.png\"", partHeaders);
        Assert.Contains("Content-Type: image/png", partHeaders);
        Assert.Equal(picture, Encoding.Latin1.GetBytes(part[(headEnd + 4)..^2]));
    }

    [Fact]
    public async Task Reply_keeps_status_text_and_every_header_including_repeated_set_cookie()
    {
        // Another header stands between the two Set-Cookie headers, so the test shows that both
        // are kept, unmerged and in order.
        _server.Handler = _ => ServerReply.Text(404, "{\"error\":\"nicht gefunden – ß\"}",
            ("Set-Cookie", "other=1; path=/"),
            ("X-Info", "first"),
            ("Set-Cookie", "CAKEPHP=s3ss10n; path=/; HttpOnly"),
            ("Content-Type", "application/json; charset=utf-8"));

        var transfer = await Complete(WebRequest.Get(_server.Url("/getGames/?t=5")));

        // A 404 is still a reply: Error stays null and the status tells the outcome.
        Assert.Null(transfer.Error);
        Assert.Equal(404, transfer.Status);
        Assert.Equal("{\"error\":\"nicht gefunden – ß\"}", transfer.Text);
        Assert.Equal(["other=1; path=/", "CAKEPHP=s3ss10n; path=/; HttpOnly"], transfer.GetHeaderValues("SET-COOKIE"));
        Assert.Equal("first", transfer.GetHeader("x-info"));
        Assert.Equal("application/json; charset=utf-8", transfer.GetHeader("Content-Type"));
    }

    /// <summary>
    /// The first case drops the byte order mark EF BB BF from the text, while Bytes keeps it. In
    /// ISO-8859-1 the single byte E9 is é; with an unknown or absent charset the text is read as
    /// UTF-8, where é is C3 A9.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { (byte)'s', 0xE9 }, "sé")]
    [InlineData("text/plain; charset=\"utf-8\"", new byte[] { (byte)'s', 0xC3, 0xA9 }, "sé")]
    [InlineData("text/plain; charset=no-such-charset", new byte[] { (byte)'s', 0xC3, 0xA9 }, "sé")]
    [InlineData("application/octet-stream", new byte[] { (byte)'s', 0xC3, 0xA9 }, "sé")]
    public async Task Reply_text_is_decoded_with_its_charset_without_a_byte_order_mark(string contentType, byte[] body, string text)
    {
        _server.Handler = _ => ServerReply.Bytes(body, ("Content-Type", contentType));

        var transfer = await Complete(WebRequest.Get(_server.Url("/")));

        Assert.Equal(text, transfer.Text);
        Assert.Equal(body, transfer.Bytes);
    }

    [Fact]
    public async Task Refused_connection_completes_with_error_text_and_no_reply()
    {
        var transfer = await Complete(WebRequest.Get(LoopbackHttpServer.RefusingUrl()));

        Assert.NotNull(transfer.Error);
        Assert.Contains("refused", transfer.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, transfer.Status);
        Assert.Empty(transfer.Headers);
        Assert.Equal("", transfer.Text);
    }

    [Theory]
    [InlineData("Cookie", "CAKEPHP=a\r\nAuthenticated: true", "line break")]
    [InlineData("Cookie", "CAKEPHP=a\nX-Evil: 1", "line break")]
    [InlineData("Cookie", "a\rb", "line break")]
    [InlineData("Bad Name", "v", "header name")]
    [InlineData("X-Injected:", "v", "header name")]
    [InlineData("", "v", "header name")]
    public async Task Header_that_would_break_the_request_is_refused_and_nothing_is_sent(string name, string value, string reason)
    {
        // AddHeader accepts the bad header without complaint; the refusal shows up only on the
        // finished transfer.
        var transfer = await Complete(WebRequest.Get(_server.Url("/")).AddHeader(name, value));

        Assert.StartsWith("Refused", transfer.Error);
        Assert.Contains(reason, transfer.Error);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// On Unix, .NET parses "/relative/path" as an absolute file address, so being absolute is not
    /// enough and the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    public async Task Address_that_is_not_absolute_http_is_refused(string url)
    {
        var transfer = await Complete(WebRequest.Get(url));

        Assert.StartsWith("Refused address", transfer.Error);
    }

    [Fact]
    public async Task Every_transfer_completes_exactly_once_on_the_polling_thread()
    {
        _server.Handler = r => r.Target == "/fail" ? ServerReply.Text(500, "down") : ServerReply.Text(200, r.Target);
        var refusing = LoopbackHttpServer.RefusingUrl();
        // The remainder of i shares 30 requests evenly: 10 succeed, 10 get status 500 and 10 are
        // refused a connection. The invalid address added at the end makes 11 transfers with an
        // error.
        var requests = Enumerable.Range(0, 30).Select(i => (i % 3) switch
        {
            0 => WebRequest.Get(_server.Url($"/ok{i}")),
            1 => WebRequest.Get(_server.Url("/fail")),
            _ => WebRequest.Get(refusing),
        }).Append(WebRequest.Get("not an address")).ToList();

        var completions = new Dictionary<WebTransfer, int>();
        var pollingThread = Environment.CurrentManagedThreadId;
        var wrongThread = false;
        var transfers = requests.Select(_web.Send).ToList();
        foreach (var t in transfers)
        {
            completions[t] = 0;
            // Subscribing after Send misses nothing, because completion waits for BeginFrame,
            // which has not run yet. The plain dictionary needs no lock as long as the callbacks
            // stay on the polling thread.
            t.Completed += done =>
            {
                completions[done]++;
                wrongThread |= Environment.CurrentManagedThreadId != pollingThread;
            };
        }
        Assert.All(transfers, t => Assert.False(t.IsDone));

        while (transfers.Any(t => !t.IsDone))
        {
            // After the await the loop may resume on another pool thread, so the expected thread
            // is noted anew before each poll.
            pollingThread = Environment.CurrentManagedThreadId;
            _web.BeginFrame();
            await Task.Delay(1);
        }
        // Extra frames after the end give a wrongly repeated completion the chance to show in the
        // counts.
        Frames.Run(5, _web);

        Assert.All(completions.Values, n => Assert.Equal(1, n));
        Assert.False(wrongThread);
        Assert.Equal(0, _web.InFlight);
        Assert.Equal(10, transfers.Count(t => t.Status == 200));
        Assert.Equal(10, transfers.Count(t => t.Status == 500 && t.Error == null));
        Assert.Equal(11, transfers.Count(t => t.Error != null));
    }
}
