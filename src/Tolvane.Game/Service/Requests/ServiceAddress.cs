using System.Net;

namespace Tolvane.Game.Service.Requests;

/// <summary>
/// The game service's base address: HTTPS, or plain HTTP to a loopback address only (a session
/// cookie and passwords must not cross a network in the clear). Always ends with "/" because
/// operation paths are appended to it directly.
/// </summary>
public sealed class ServiceAddress
{
    /// <summary>The environment variable that sets the address when the command line does not.</summary>
    public const string EnvironmentVariable = "TOLVANE_SERVICE_URL";

    private ServiceAddress(Uri uri) => Uri = uri;

    public Uri Uri { get; }

    public override string ToString() => Uri.AbsoluteUri;

    /// <summary>Reads an address; false with <paramref name="error"/> set when it cannot be used.</summary>
    public static bool TryParse(string text, out ServiceAddress? address, out string error)
    {
        address = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            error = $"'{text}' is not an http or https address";
            return false;
        }
        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            error = $"'{text}' is plain http to a host that is not this machine; use https";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            error = $"'{text}' must be a plain base address, without user, query or fragment";
            return false;
        }
        var withSlash = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        address = new ServiceAddress(withSlash);
        error = "";
        return true;
    }

    public static ServiceAddress Parse(string text) =>
        TryParse(text, out var address, out var error) ? address! : throw new FormatException(error);

    /// <summary>The address of <see cref="EnvironmentVariable"/>, or null when it is unset or empty.</summary>
    public static ServiceAddress? FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text))
            return null;
        return TryParse(text, out var address, out var error) ? address : throw new InvalidOperationException($"{EnvironmentVariable}: {error}");
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
