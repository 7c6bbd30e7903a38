using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Web;

/// <summary>
/// The engine's web client. <see cref="Send"/> starts a transfer in the background (HttpClient);
/// finished transfers are collected and completed on the main thread in the next
/// <see cref="BeginFrame"/>, in the order they finished. Every transfer completes exactly once,
/// including those that fail before anything is sent. Cookies are not handled here: the caller
/// sends and reads the Cookie and Set-Cookie headers itself.
/// </summary>
public sealed class WebTransfers : IEngineService, IDisposable
{
    /// <summary>How long a transfer may take before it fails; a server that never answers must not hang a screen.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private readonly HttpClient _client;
    private readonly Logger _log;
    private readonly ConcurrentQueue<(WebTransfer Transfer, WebReply Reply)> _finished = new();
    private readonly CancellationTokenSource _shutdown = new();
    private int _inFlight;

    public WebTransfers(Logger log, TimeSpan? timeout = null)
    {
        _log = log;
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
        };
        _client = new HttpClient(handler) { Timeout = timeout ?? DefaultTimeout };
    }

    /// <summary>Transfers started and not yet completed.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public WebTransfer Send(WebRequest request)
    {
        var transfer = new WebTransfer(request);
        Interlocked.Increment(ref _inFlight);
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(request);
        }
        catch (Exception e)
        {
            // Refused here, the transfer still completes once, in the next frame, like any failure.
            var error = e is RequestRefusedException ? e.Message : $"Refused request: {e.Message}";
            _finished.Enqueue((transfer, WebReply.Failed(error)));
            return transfer;
        }
        _ = Task.Run(() => RunAsync(transfer, message));
        return transfer;
    }

    /// <summary>Completes the transfers that finished since the last frame.</summary>
    public void BeginFrame()
    {
        // Only what is queued now: a handler that starts a transfer which fails at once sees it next frame.
        for (var n = _finished.Count; n > 0 && _finished.TryDequeue(out var done); n--)
        {
            Interlocked.Decrement(ref _inFlight);
            done.Transfer.Complete(done.Reply, _log);
        }
    }

    void IEngineService.ApplicationQuit() => _shutdown.Cancel();

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }

    private async Task RunAsync(WebTransfer transfer, HttpRequestMessage message)
    {
        WebReply reply;
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _shutdown.Token))
            {
                var body = await response.Content.ReadAsByteArrayAsync(_shutdown.Token);
                reply = new WebReply(null, (int)response.StatusCode, ReadHeaders(response), body,
                    response.Content.Headers.ContentType?.CharSet);
            }
        }
        catch (OperationCanceledException) when (_shutdown.IsCancellationRequested)
        {
            reply = WebReply.Failed("Transfer cancelled: the application is quitting");
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException)
        {
            reply = WebReply.Failed($"Transfer timed out after {_client.Timeout.TotalSeconds:0} s");
        }
        catch (Exception e)
        {
            reply = WebReply.Failed(Describe(e));
        }
        _finished.Enqueue((transfer, reply));
    }

    private static HttpRequestMessage BuildMessage(WebRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            throw new RequestRefusedException($"Refused address '{request.Url}': only absolute http and https addresses are sent");

        var message = new HttpRequestMessage(new HttpMethod(request.Method), url) { Content = BuildContent(request) };
        foreach (var (name, value) in request.Headers)
        {
            CheckHeader(name, value);
            if (!message.Headers.TryAddWithoutValidation(name, value)
                && !(message.Content?.Headers.TryAddWithoutValidation(name, value) ?? false))
                throw new RequestRefusedException($"Refused header '{name}': it cannot be sent on this request");
        }
        return message;
    }

    private static HttpContent? BuildContent(WebRequest request)
    {
        if (request.FormFields is { } fields)
            return new FormUrlEncodedContent(fields);
        if (request.File is not { } file)
            return null;

        CheckHeader("Content-Type", file.ContentType);
        if (!IsQuotable(file.FieldName) || !IsQuotable(file.FileName))
            throw new RequestRefusedException("Refused file part: its field or file name holds a quote or a line break");
        var part = new ByteArrayContent(file.Data);
        part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
        {
            Name = $"\"{file.FieldName}\"",
            FileName = $"\"{file.FileName}\"",
        };
        if (!part.Headers.TryAddWithoutValidation("Content-Type", file.ContentType))
            throw new RequestRefusedException($"Refused file part: content type '{file.ContentType}'");
        var body = new MultipartFormDataContent();
        body.Add(part);
        return body;
    }

    /// <summary>A line break in a header would end it and let the rest of the value pose as further headers.</summary>
    private static void CheckHeader(string name, string value)
    {
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new RequestRefusedException($"Refused header name '{name}'");
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new RequestRefusedException($"Refused header '{name}': its value contains a line break");
    }

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < '\u007f' && "\"(),/:;<=>?@[\\]{}".IndexOf(c) < 0;

    private static bool IsQuotable(string text) => text.AsSpan().IndexOfAny("\"\r\n\0") < 0;

    private static List<KeyValuePair<string, string>> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var (name, values) in response.Headers.NonValidated.Concat(response.Content.Headers.NonValidated))
        {
            foreach (var value in values)
                headers.Add(new(name, value));
        }
        return headers;
    }

    private static string Describe(Exception e)
    {
        // HttpClient wraps socket and TLS errors; the innermost one names the cause.
        var cause = e.GetBaseException();
        return cause == e || e.Message.Contains(cause.Message, StringComparison.Ordinal)
            ? e.Message
            : $"{e.Message} ({cause.Message})";
    }

    private sealed class RequestRefusedException(string message) : Exception(message);
}
