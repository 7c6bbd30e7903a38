global using RawRequest = Tolvane.Tests.Shared.RecordedRequest;
global using RawReply = Tolvane.Tests.Shared.ServerReply;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>
/// The shared loopback server under the names the game tests use; it answers with the service's
/// empty success envelope until <see cref="Reply"/> says otherwise.
/// </summary>
public sealed class RawHttpListener() : LoopbackHttpServer(_ => RawReply.Json("""{"error":{"code":0,"message":""}}"""))
{
    public string BaseAddress => Url("/");

    /// <summary>The reply to the next requests: status, extra headers and body.</summary>
    public Func<RawRequest, RawReply> Reply
    {
        get => Handler;
        set => Handler = value;
    }

    /// <summary>An address on which nothing listens (the port was free a moment ago).</summary>
    public static string RefusingAddress() => RefusingUrl();
}
