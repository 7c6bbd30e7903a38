using System.Text;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Web;

/// <summary>
/// One request in flight. It completes exactly once, on the main thread during a frame's
/// <see cref="IEngineService.BeginFrame"/>: <see cref="IsDone"/> turns true and <see cref="Completed"/>
/// is raised. A transfer that got a reply has <see cref="Error"/> null and carries the status,
/// every header and the body, whatever the status; one that got none has the error text.
/// </summary>
public sealed class WebTransfer : IPendingOperation
{
    private static readonly IReadOnlyList<KeyValuePair<string, string>> NoHeaders = [];
    private readonly Completion<WebTransfer> _completion;
    private string? _text;
    private string? _charset;

    internal WebTransfer(WebRequest request)
    {
        Request = request;
        _completion = new(this);
    }

    public WebRequest Request { get; }

    public bool IsDone => _completion.IsDone;

    /// <summary>Why no reply was received (refused connection, bad address, refused header...), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply's HTTP status, or 0 when there was no reply.</summary>
    public int Status { get; private set; }

    /// <summary>Every reply header as received, repeated ones (several Set-Cookie) kept as separate entries.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; private set; } = NoHeaders;

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body decoded with the reply's charset (UTF-8 when it names none or one we lack).</summary>
    public string Text => _text ??= Decode(Bytes, _charset);

    /// <summary>Raised once when the transfer completes; a handler added afterwards is called at once.</summary>
    public event Action<WebTransfer> Completed
    {
        add => _completion.Add(value);
        remove => _completion.Remove(value);
    }

    /// <summary>The first value of the named header (any case), or null.</summary>
    public string? GetHeader(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Every value of the named header (any case), in the order received.</summary>
    public IReadOnlyList<string> GetHeaderValues(string name) =>
        [.. Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value)];

    internal void Complete(WebReply reply, Logger log)
    {
        Error = reply.Error;
        Status = reply.Status;
        Headers = reply.Headers;
        Bytes = reply.Body;
        _charset = reply.Charset;
        _completion.Raise(log);
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset falls back to UTF-8.
            }
        }
        // A byte-order mark is not part of the text (a JSON reader would choke on it).
        var preamble = encoding.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, start, bytes.Length - start);
    }
}

/// <summary>What the background part of a transfer hands to the main thread.</summary>
internal sealed record WebReply(string? Error, int Status, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body, string? Charset)
{
    public static WebReply Failed(string error) => new(error, 0, [], [], null);
}
