using System.Diagnostics;

namespace Tolvane.Game.Tests.Service.Support;

/// <summary>
/// A desktop keyring of its own: a private session bus and an unlocked GNOME Keyring on it, with
/// home and runtime folders in a temporary directory, so tests never touch the machine's keyring.
/// </summary>
public sealed class PrivateKeyring : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tolvane-keyring-").FullName;
    private readonly Process _bus;
    private readonly Process _keyring;

    public PrivateKeyring()
    {
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(_root, "run")).FullName;
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        _bus = Start("dbus-daemon", ["--session", "--print-address=1", "--nofork"], new Dictionary<string, string>());
        var address = _bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("dbus-daemon printed no address");
        Environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["DBUS_SESSION_BUS_ADDRESS"] = address,
        };
        _keyring = Start("gnome-keyring-daemon", ["--unlock", "--components=secrets", "--foreground"], Environment);
        _keyring.StandardInput.Write("keyring-test-password");
        _keyring.StandardInput.Close();
        WaitUntilAnswering();
    }

    /// <summary>What a program needs to reach this keyring.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public void Dispose()
    {
        foreach (var process in new[] { _keyring, _bus })
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private void WaitUntilAnswering()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            using var probe = Start("secret-tool", ["search", "application", "tolvane-probe"], Environment);
            probe.StandardInput.Close();
            var error = probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            if (error.Length == 0)
                return;
            Thread.Sleep(50);
        }
        throw new InvalidOperationException("the private keyring did not answer within 10 s");
    }

    private static Process Start(string program, string[] arguments, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        return Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
    }
}
