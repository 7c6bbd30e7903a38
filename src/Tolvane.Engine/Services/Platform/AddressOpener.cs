using System.Diagnostics;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Platform;

/// <summary>Opens an address in the user's browser or mail program.</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was handed on; false when it was refused or could not be opened.</summary>
    bool Open(string address);
}

/// <summary>
/// Opens http, https and mailto addresses with a desktop opener (xdg-open by default), started
/// directly with the address as its one argument: no shell ever sees the address, and other
/// schemes (file, javascript, a program's own handlers) are refused.
/// </summary>
public sealed class DesktopAddressOpener(Logger log, string command = "xdg-open") : IAddressOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            log.Warning($"Refused to open '{Printable(address)}': only http, https and mailto addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{address}' with {command}: {e.Message}");
            return false;
        }
    }

    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme)
        && !address.Any(char.IsControl)
        && address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);

    private static string Printable(string text) => new([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
}
