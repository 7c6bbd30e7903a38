using System.Collections;
using System.Globalization;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Services.Web;
using Tolvane.Rules.Randomness;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Service.Requests;

/// <summary>
/// The client of the game service: builds every request (time-stamped address, form fields in
/// order, session jar entries as headers), reads every reply (the session cookie it may renew)
/// and runs each operation as a waiting routine that calls its handler exactly once.
/// </summary>
public sealed partial class NetworkEngine
{
    public delegate void Del(Response response);

    public const string CookieKey = "Cookie";
    public const string AuthenticatedKey = "Authenticated";
    private const string CookiePrefix = "cakephp";

    // The session jar: insertion-ordered, never stored; each entry travels as a request header.
    private readonly List<KeyValuePair<string, string>> _sessionIdent = [];
    private readonly WebTransfers _web;

    public NetworkEngine(ServiceAddress apiUrl, WebTransfers web)
    {
        this.apiUrl = apiUrl;
        _web = web;
    }

    /// <summary>
    /// The client of the running game, made on first use from the engine's web transfers and the
    /// <see cref="ServiceAddress"/> the host registered; each game in a process has its own jar.
    /// </summary>
    public static NetworkEngine Instance
    {
        get
        {
            var services = GameEngine.Require().Services;
            if (services.TryGet<NetworkEngine>(out var network))
                return network;
            if (!services.TryGet<ServiceAddress>(out var address))
                throw new InvalidOperationException("No game service address is registered with this engine.");
            return services.Register(new NetworkEngine(address, services.Get<WebTransfers>()));
        }
    }

    /// <summary>The base address of the game service, ending with "/".</summary>
    public ServiceAddress apiUrl { get; }

    public IReadOnlyList<KeyValuePair<string, string>> SessionJar => _sessionIdent;

    /// <summary>Builds, but does not send, the request of an operation (form POST, upload POST or GET).</summary>
    public WebRequest BuildRequest(string path, IReadOnlyList<KeyValuePair<string, string>>? paramList, byte[]? binaryData)
    {
        var stamp = Utils.UnixTimeStampUTC();
        var drawn = CustomRandom.SeededFromClock().random_number(0, 100);
        var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}/?t={2}{3}", apiUrl, path, stamp, drawn);
        if (binaryData is not null)
            // The upload carries its session in the path, so the jar does not travel as headers.
            return WebRequest.PostFile(url, new FilePart("image_data", "screenshot.png", "image/png", binaryData));

        var request = paramList is null ? WebRequest.Get(url) : WebRequest.PostForm(url, paramList);
        foreach (var (name, value) in _sessionIdent)
            request.AddHeader(name, value);
        return request;
    }

    /// <summary>Turns a completed transfer into a <see cref="Response"/>, taking a new session cookie from it.</summary>
    public Response ProcessResponse(WebTransfer transfer)
    {
        var operation = OperationName(transfer.Request.Url);
        if (transfer.Error is not null)
            return new Response { Error = true, Message = Response.FailedToConnect, Operation = operation };

        foreach (var header in transfer.GetHeaderValues("SET-COOKIE"))
        {
            if (TakeSessionCookie(header))
                break;
        }
        return new Response { Body = transfer.Text, Operation = operation };
    }

    /// <summary>Walks one Set-Cookie value's items; true when an item named "cakephp…" was found.</summary>
    private bool TakeSessionCookie(string header)
    {
        foreach (var item in header.Split(';'))
        {
            // Items keep the blank after each ";", so attributes (" path=/") never match.
            if (item.Length < CookiePrefix.Length)
                continue;
            if (!item[..CookiePrefix.Length].Equals(CookiePrefix, StringComparison.OrdinalIgnoreCase))
                continue;
            if (GetSessionCookie() != item)
                SetSessionCookie(item);
            return true;
        }
        return false;
    }

    public void SetSessionCookie(string cookie) => SetJarEntry(CookieKey, cookie);

    public string GetSessionCookie() => JarEntry(CookieKey) ?? "";

    public void MarkCookieAsAuthenticated() => SetJarEntry(AuthenticatedKey, "true");

    /// <summary>Marks the session signed out; the cookie itself keeps travelling with later requests.</summary>
    public void ClearSessionCookie() => SetJarEntry(AuthenticatedKey, "false");

    public bool SessionCookieIsAuthenticated => JarEntry(AuthenticatedKey) == "true";

    /// <summary>True when the machine has any network connection; says nothing about the service.</summary>
    public static bool InternetAvailable() =>
        !GameEngine.Require().Services.TryGet<IReachability>(out var reachability) || reachability.Current != NetworkReachability.NotReachable;

    /// <summary>The routine every operation shares: build, send, wait frame by frame, read, call the handler once.</summary>
    private IEnumerator Run(string path, IReadOnlyList<KeyValuePair<string, string>>? fields, byte[]? data, Del? handler)
    {
        var transfer = _web.Send(BuildRequest(path, fields, data));
        while (!transfer.IsDone)
            yield return null;
        var response = ProcessResponse(transfer);
        handler?.Invoke(response);
    }

    private string? JarEntry(string key)
    {
        foreach (var (name, value) in _sessionIdent)
        {
            if (name == key)
                return value;
        }
        return null;
    }

    private void SetJarEntry(string key, string value)
    {
        var index = _sessionIdent.FindIndex(e => e.Key == key);
        if (index < 0)
            _sessionIdent.Add(new(key, value));
        else
            _sessionIdent[index] = new(key, value);
    }

    private string OperationName(string url)
    {
        var rest = url.StartsWith(apiUrl.ToString(), StringComparison.Ordinal) ? url[apiUrl.ToString().Length..] : url;
        var end = rest.IndexOf('/');
        return end < 0 ? rest : rest[..end];
    }
}
