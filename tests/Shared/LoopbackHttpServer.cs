/*
 * Gives tests a real HTTP endpoint whose requests can be inspected afterwards. The constructor
 * starts listening and launches AcceptLoop, which hands each connection to its own Serve task.
 * Serve reads one request, adds it to Requests, asks Handler for a reply, writes it and closes the
 * connection. DisposeAsync cancels the loop and waits for it to end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.Tests.Shared;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that records each request exactly as it arrived (header
/// order, raw body) and answers with whatever <see cref="Handler"/> returns, one request per connection.
/// </summary>
public class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer(Func<RecordedRequest, ServerReply>? handler = null)
    {
        // Set before the accept loop starts, so the first request already finds a handler.
        Handler = handler ?? (_ => ServerReply.Text(200, "ok"));
        _listener.Start();
        // The real port is known only after Start; before that the endpoint still says 0.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>
    /// Read anew for each request, so a test can swap it between requests. It is called from the
    /// connection tasks and may run for several requests at once.
    /// </summary>
    public Func<RecordedRequest, ServerReply> Handler { get; set; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>An address on which nothing listens: the port was free a moment ago.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The port is released again so that a connection to it is refused, which holds only until
        // something else takes it.
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            // The cancelled accept ends the loop by throwing, so these exceptions are the normal
            // way out and are swallowed.
            await _acceptLoop;
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a slow handler does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null)
                return;
            // Recorded before the handler runs, so a client that has its reply can count on the
            // request being in the queue. If the handler throws, the record stays and the
            // connection closes without a reply.
            Requests.Enqueue(request);
            var reply = Handler(request);
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} Status\r\n");
            foreach (var (name, value) in reply.Headers)
                head.Append($"{name}: {value}\r\n");
            // Content-Length counts the body's bytes and is added here along with Connection, so a
            // reply that lists either header itself would send it twice.
            head.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()));
            await stream.WriteAsync(reply.Body);
        }
    }

    /// <summary>
    /// Returns null when the client closes before the head or the announced body is complete; Serve
    /// then records nothing and sends no reply.
    /// </summary>
    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd;
        // Searches everything received so far after each read, so a blank line split between two
        // reads is still found.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                return null;
            buffer.AddRange(chunk.AsSpan(0, n));
        }

        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        // Splits at the first colon only, so a Host value keeps its port. Order and repeated
        // headers are preserved.
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .Select(p => new KeyValuePair<string, string>(p[0], p[1].Trim()))
            .ToList();
        // With no such header FirstOrDefault gives an empty pair whose Value is null, and the
        // length becomes 0.
        var length = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
        // headEnd is the index of the first of the four bytes that end the head. For "GET /
        // HTTP/1.1" followed by "Host: a" it is 23, so the body starts at 27. Bytes already read
        // beyond that point are the start of the body.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                return null;
            body.AddRange(chunk.AsSpan(0, n));
        }
        return new RecordedRequest(requestLine[0], requestLine[1], headers, [.. body]);
    }

    private static int IndexOfHeadEnd(List<byte> buffer)
    {
        // The bound keeps i + 3 inside the buffer; with fewer than four bytes the result is -1.
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
                return i;
        }
        return -1;
    }
}

public sealed record RecordedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Ignores case, returns the first of repeated headers, and null when there is none.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>The form fields of the body, decoded, in order.</summary>
    public IReadOnlyList<(string Name, string Value)> Form =>
        BodyText.Length == 0
            ? []
            : [.. BodyText.Split('&').Select(f => f.Split('=', 2)).Select(p => (WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p[1])))];
}

public sealed record ServerReply(int Status, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    /// <summary>A 200 reply with a text body.</summary>
    public ServerReply(IReadOnlyList<(string Name, string Value)> headers, string body)
        : this(200, headers, Encoding.UTF8.GetBytes(body))
    {
    }

    public static ServerReply Text(int status, string body, params (string Name, string Value)[] headers) =>
        new(status, headers, Encoding.UTF8.GetBytes(body));

    public static ServerReply Bytes(byte[] body, params (string Name, string Value)[] headers) => new(200, headers, body);

    /// <summary>
    /// Puts the JSON content type first and adds the given headers after it without replacing it.
    /// </summary>
    public static ServerReply Json(string body, params (string Name, string Value)[] headers) =>
        new([("Content-Type", "application/json"), .. headers], body);
}
