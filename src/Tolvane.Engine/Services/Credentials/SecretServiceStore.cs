using System.Diagnostics;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Credentials;

/// <summary>
/// Secrets in the desktop's Secret Service keyring (GNOME Keyring, KWallet) through libsecret's
/// "secret-tool". The secret goes in on standard input and comes back on standard output, so it
/// never appears in a command line. Each data folder has its own entries, so two installs (or two
/// test games) on one machine do not share a password.
/// </summary>
public sealed class SecretServiceStore : ICredentialStore
{
    public const string Tool = "secret-tool";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string _dataFolder;
    private readonly Logger _log;
    private readonly IReadOnlyDictionary<string, string>? _environment;

    /// <param name="environment">Extra environment for the tool (a private session bus in tests); null inherits ours.</param>
    public SecretServiceStore(string dataFolder, Logger log, IReadOnlyDictionary<string, string>? environment = null)
    {
        _dataFolder = Path.GetFullPath(dataFolder);
        _log = log;
        _environment = environment;
    }

    /// <summary>True when the tool runs and a keyring answers it.</summary>
    public bool IsAvailable()
    {
        var result = Run(null, "lookup", "application", "tolvane", "probe", "probe");
        // "lookup" exits 1 both for "not found" and for "no keyring", but only the latter writes an error.
        return result is { } r && (r.ExitCode == 0 || (r.ExitCode == 1 && r.Error.Length == 0));
    }

    public string? Read(string name)
    {
        var result = Run(null, ["lookup", .. Attributes(name)]);
        return result is { ExitCode: 0, Output.Length: > 0 } r ? r.Output : null;
    }

    public void Write(string name, string secret)
    {
        var result = secret.Length == 0
            ? Run(null, ["clear", .. Attributes(name)])
            : Run(secret, ["store", "--label", $"Tolvane {name}", .. Attributes(name)]);
        if (result is not { ExitCode: 0 })
            _log.Warning($"Credentials: the keyring did not take \"{name}\" ({result?.Error.Trim() ?? "no answer"})");
    }

    private string[] Attributes(string name) => ["application", "tolvane", "data", _dataFolder, "name", name];

    private sealed record ToolResult(int ExitCode, string Output, string Error);

    private ToolResult? Run(string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(Tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in _environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            if (input is not null)
                process.StandardInput.Write(input);
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                // A keyring waiting for someone to unlock it must not hang the game.
                process.Kill(entireProcessTree: true);
                return null;
            }
            return new ToolResult(process.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
