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
    private Process? _keyring;

    public PrivateKeyring()
    {
        // No service activation on this bus: a secret asked for before our daemon is up must fail,
        // not start a second keyring daemon that takes the name and never unlocks.
        var config = Path.Combine(_root, "bus.conf");
        File.WriteAllText(config, BusConfig(Directory.CreateDirectory(Path.Combine(_root, "bus")).FullName));
        _bus = Start("dbus-daemon", [$"--config-file={config}", "--print-address=1", "--nofork"], new Dictionary<string, string>());
        _address = _bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("dbus-daemon printed no address");
        StartKeyring();
        // The first secret waits until the daemon owns its name and has made its login keyring.
        if (!KeepsASecret(TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("the private keyring did not keep a secret within 60 s");
    }

    private readonly string _address;

    /// <summary>What a program needs to reach this keyring.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; private set; } = new Dictionary<string, string>();

    private void StartKeyring()
    {
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(_root, "run")).FullName;
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["DBUS_SESSION_BUS_ADDRESS"] = _address,
        };
        _keyring = Start("gnome-keyring-daemon", ["--unlock", "--components=secrets", "--foreground"], Environment);
        _keyring.StandardInput.Write("keyring-test-password");
        _keyring.StandardInput.Close();
    }

    private void StopKeyring()
    {
        if (_keyring is null)
            return;
        Stop(_keyring);
        _keyring = null;
    }

    public void Dispose()
    {
        StopKeyring();
        Stop(_bus);
        Directory.Delete(_root, recursive: true);
    }

    private static void Stop(Process process)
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

    /// <summary>Whether a probe secret goes in and comes back within <paramref name="time"/>.</summary>
    private bool KeepsASecret(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Run("probe", "store", "--label", "probe", "application", "tolvane-probe");
            if (Run(null, "lookup", "application", "tolvane-probe") == "probe")
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private string Run(string? input, params string[] arguments)
    {
        using var tool = Start("secret-tool", arguments, Environment);
        if (input is not null)
            tool.StandardInput.Write(input);
        tool.StandardInput.Close();
        var output = tool.StandardOutput.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            tool.Kill(entireProcessTree: true);
            return "";
        }
        return output.Result;
    }

    private static string BusConfig(string socketFolder) => $"""
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
          "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:dir={socketFolder}</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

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
