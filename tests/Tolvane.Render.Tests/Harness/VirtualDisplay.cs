using System.Diagnostics;

namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// An X display for windows under test: the one in DISPLAY when set, otherwise a private Xvfb
/// started with -displayfd (so it picks a free display number) and killed on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    // Large enough for a 1080 x 1920 window.
    private const string ScreenGeometry = "2048x2048x24";
    private readonly Process? _xvfb;

    public string Name { get; }

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    /// <summary>True where render tests must run and fail rather than skip.</summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? SharedDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? UnavailableReason =>
        SharedDisplay is null && XvfbPath is null ? "no DISPLAY and no Xvfb (scripts/setup.sh test installs it)" : null;

    /// <summary>A display by name, not owned (nothing is started or killed).</summary>
    public static VirtualDisplay Existing(string name) => new(name, null);

    public static VirtualDisplay Open()
    {
        if (SharedDisplay is { } shared)
            return new VirtualDisplay(shared, null);
        var xvfb = XvfbPath ?? throw new InvalidOperationException(UnavailableReason);
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", ScreenGeometry, "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var number))
        {
            process.Kill();
            throw new InvalidOperationException($"Xvfb did not report a display number (said '{line}')");
        }
        return new VirtualDisplay($":{number}", process);
    }

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _xvfb.Dispose();
    }
}
