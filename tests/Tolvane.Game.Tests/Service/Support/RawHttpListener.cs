using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>
/// An HTTP/1.1 listener on 127.0.0.1 that records every request as it arrived (target, header
/// order, raw body) and answers with what <see cref="Reply"/> gives, one request per connection.
/// </summary>
public sealed class RawHttpListener : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public RawHttpListener()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Accept();
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>The reply to the next requests: status line, extra headers and body.</summary>
    public Func<RawRequest, RawReply> Reply { get; set; } = _ => RawReply.Json("""{"error":{"code":0,"message":""}}""");

    public ConcurrentQueue<RawRequest> Requests { get; } = new();

    /// <summary>An address on which nothing listens (the port was free a moment ago).</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        _stop.Dispose();
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            if (await Read(stream) is not { } request)
                return;
            Requests.Enqueue(request);
            var reply = Reply(request);
            var head = new StringBuilder("HTTP/1.1 200 OK\r\n");
            foreach (var (name, value) in reply.Headers)
                head.Append($"{name}: {value}\r\n");
            var body = Encoding.UTF8.GetBytes(reply.Body);
            head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.UTF8.GetBytes(head.ToString()));
            await stream.WriteAsync(body);
        }
    }

    private static async Task<RawRequest?> Read(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd;
        while ((headEnd = HeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                return null;
            buffer.AddRange(chunk.AsSpan(0, n));
        }
        var lines = Encoding.ASCII.GetString([.. buffer.GetRange(0, headEnd)]).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => new KeyValuePair<string, string>(p[0], p[1].Trim())).ToList();
        var length = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                return null;
            body.AddRange(chunk.AsSpan(0, n));
        }
        return new RawRequest(requestLine[0], requestLine[1], headers, [.. body]);
    }

    private static int HeadEnd(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
                return i;
        }
        return -1;
    }
}

public sealed record RawRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>The form fields of the body, decoded, in order.</summary>
    public IReadOnlyList<(string Name, string Value)> Form =>
        BodyText.Length == 0
            ? []
            : [.. BodyText.Split('&').Select(f => f.Split('=', 2)).Select(p => (Decode(p[0]), Decode(p[1])))];

    private static string Decode(string s) => WebUtility.UrlDecode(s);
}

public sealed record RawReply(IReadOnlyList<(string Name, string Value)> Headers, string Body)
{
    public static RawReply Json(string body, params (string Name, string Value)[] headers) =>
        new([("Content-Type", "application/json"), .. headers], body);
}
