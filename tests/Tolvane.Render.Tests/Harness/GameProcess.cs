using System.Diagnostics;
using System.Text;

namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// The real Tolvane executable on a test display, with its own temporary data folder. Either run
/// it to the end (<see cref="Run"/>) or start it and drive it with real X input
/// (<see cref="Start"/>, <see cref="Click"/>, <see cref="PressKey"/>, <see cref="CaptureWithF12"/>).
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const string WindowTitle = "Tolvane";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Lazy<XInput> _xinput;
    private ScreenRect? _window;

    private GameProcess(VirtualDisplay display, IReadOnlyList<string> args)
    {
        DataDir = Directory.CreateTempSubdirectory("tolvane-render-").FullName;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DataDir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tolvane.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (!args.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(DataDir);
        }
        start.Environment["DISPLAY"] = display.Name;
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start Tolvane");
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _xinput = new Lazy<XInput>(() => new XInput(display.Name));
    }

    /// <summary>The game's temporary data folder (deleted on dispose).</summary>
    public string DataDir { get; }

    /// <summary>Everything the game printed so far, stdout and stderr interleaved.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    private XInput Input => _xinput.Value;

    public static GameProcess Start(VirtualDisplay display, params string[] args) => new(display, args);

    /// <summary>Runs the game to its end (give it --frames) and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(VirtualDisplay display, params string[] args)
    {
        using var game = new GameProcess(display, args);
        var code = game.WaitForExit();
        return (code, game.Output);
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
            throw new TimeoutException($"Tolvane did not exit within {Patience.TotalSeconds} s:\n{Output}");
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    /// <summary>
    /// Waits until the game's window is on screen and puts the pointer over its centre (without a
    /// window manager the keyboard follows the pointer); returns the window's screen rectangle.
    /// </summary>
    public ScreenRect WaitForWindow()
    {
        _window = Await(() => Input.FindWindow(WindowTitle), "its window to appear");
        Input.MovePointer(_window.X + _window.Width / 2, _window.Y + _window.Height / 2);
        return _window;
    }

    /// <summary>
    /// A left click at a point of the window (pixels from its top left corner). The game reads the
    /// mouse once per frame and a press and release within one frame would be lost, so the button
    /// stays down until a frame has passed, and the next input waits for the frame after the release.
    /// </summary>
    public void Click(int x, int y)
    {
        // Asked afresh: the window library moves the window to the screen's centre after showing it.
        var window = Input.FindWindow(WindowTitle) ?? WaitForWindow();
        Input.MovePointer(window.X + x, window.Y + y);
        WaitForFrame();
        Input.Button(1, down: true);
        WaitForFrame();
        Input.Button(1, down: false);
        WaitForFrame();
    }

    /// <summary>Presses and releases a key given by its X keysym name ("Escape", "F12", "a").</summary>
    /// <remarks>The game keeps key presses that start and end within one frame.</remarks>
    public void PressKey(string keysym)
    {
        if (_window is null)
            WaitForWindow();
        Input.Key(keysym, down: true);
        Input.Key(keysym, down: false);
    }

    /// <summary>The size of the display the game runs on.</summary>
    public (int Width, int Height) ScreenSize => Input.ScreenSize;

    /// <summary>Takes F12 captures until one passes <paramref name="condition"/>; fails naming <paramref name="what"/> after a while.</summary>
    public RenderedImage CaptureUntil(Func<RenderedImage, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        RenderedImage shot;
        do
        {
            shot = CaptureWithF12();
            if (condition(shot))
                return shot;
        }
        while (clock.Elapsed < Patience);
        throw new TimeoutException($"Tolvane did not show {what} within {Patience.TotalSeconds} s (last capture {shot.Path}, {shot.Width} x {shot.Height}):\n{Output}");
    }

    /// <summary>Returns once the game has run a frame that saw all input sent so far (an F12 capture proves it).</summary>
    public void WaitForFrame() => File.Delete(CaptureWithF12().Path);

    /// <summary>Presses F12 and waits for the capture the game saves into its data folder.</summary>
    public RenderedImage CaptureWithF12()
    {
        var folder = Path.Combine(DataDir, "screenshots");
        var before = Captures(folder);
        PressKey("F12");
        var path = Await(() => Captures(folder).Except(before).FirstOrDefault(), "its F12 capture");
        return RenderedImage.Load(path);
    }

    public void Dispose()
    {
        if (_xinput.IsValueCreated)
            _xinput.Value.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary folder is harmless
        }
    }

    private static string[] Captures(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];

    private T Await<T>(Func<T?> probe, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (probe() is { } found)
                return found;
            if (_process.HasExited)
                throw new InvalidOperationException($"Tolvane exited ({_process.ExitCode}) while the test waited for {what}:\n{Output}");
            Thread.Sleep(20);
        }
        throw new TimeoutException($"Tolvane did not show {what} within {Patience.TotalSeconds} s:\n{Output}");
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
