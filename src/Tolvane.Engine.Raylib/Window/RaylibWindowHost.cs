using System.Diagnostics;
using Raylib_cs;
using Tolvane.Engine.Raylib.Input;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Services.Platform;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// The native window: runs the engine one frame per window frame, with the mouse and keyboard as
/// input and Raylib as renderer, paced to 60 fps unless uncapped. It offers the same
/// <see cref="IEngineHost"/> calls as the headless host, so the same engine and tests run in both.
/// The host's own keys: F11 toggles full screen, F12 saves a capture to the data folder.
/// </summary>
/// <remarks>
/// Frames end with our own swap and event poll instead of Raylib's EndDrawing, which would save
/// its own F12 capture into the working folder.
/// </remarks>
public sealed class RaylibWindowHost : EngineHost, IDisposable
{
    private readonly WindowOptions _options;
    private readonly TextWriter _output;
    private readonly RaylibInputSource _input = new();
    private RaylibRenderBackend? _renderer;
    private long _previousStart;
    private int _frameNumber;
    private bool _captureRequested;
    private bool _minimized;
    private bool _captureFailed;

    public RaylibWindowHost(WindowOptions options, Engine? engine = null, TextWriter? output = null)
        : base(engine ?? new Engine(new EngineSettings { ScreenWidth = options.Width, ScreenHeight = options.Height }))
    {
        _options = options;
        _output = output ?? Console.Out;
        Engine.InputSource = _input;
        Engine.Services.Register<Tolvane.Engine.UI.IClipboard>(new RaylibClipboard());
    }

    public FrameStatistics Statistics { get; } = new();

    public bool IsOpen => _renderer is not null;

    /// <summary>Window frames run so far.</summary>
    public int FrameCount => _frameNumber;

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Close();
        }
        if (_options.Stats)
            _output.WriteLine(Statistics.Summary());
        return _captureFailed ? 1 : 0;
    }

    /// <summary>Quits the engine and closes the window.</summary>
    public void Dispose() => Close();

    private void Open()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
            throw new InvalidOperationException($"could not open a window: {reason}");
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.Uncapped)
            flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
            throw new InvalidOperationException("could not open a window (OpenGL 3.3 is needed)");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(160, 160);
        if (_options.FullScreen)
            ToggleBorderlessWindowed();
        _renderer = new RaylibRenderBackend();
        Engine.RenderBackend = _renderer;
        if (Engine.Services.TryGet<IDeviceInfo>(out var device) && device is DesktopDeviceInfo desktop)
            desktop.Graphics = GraphicsDescription.Read();
        _input.Capture();
        _previousStart = Stopwatch.GetTimestamp();
    }

    private void Close()
    {
        if (_renderer is null)
            return;
        Engine.Quit();
        Engine.RenderBackend = null;
        _renderer.Dispose();
        _renderer = null;
        CloseWindow();
    }

    /// <summary>One window frame; false once the run is over.</summary>
    protected override bool Step()
    {
        if (_renderer is null)
        {
            if (Engine.HasQuit)
                return false;
            Open();
        }
        if (WindowShouldClose() || Engine.HasQuit)
            return false;

        var start = Stopwatch.GetTimestamp();
        var cpuStart = ThreadCpuClock.Now();
        var deltaTime = _frameNumber == 0 ? 1.0 / WindowOptions.TargetFps : Stopwatch.GetElapsedTime(_previousStart, start).TotalSeconds;
        _previousStart = start;
        _frameNumber++;

        BeginDrawing();
        Engine.Step(deltaTime);
        Rlgl.DrawRenderBatchActive();
        Capture();
        SwapScreenBuffer();
        Statistics.Add(ThreadCpuClock.Now() - cpuStart, Stopwatch.GetElapsedTime(start));

        if (!_options.Uncapped)
        {
            var remaining = start + Stopwatch.Frequency / WindowOptions.TargetFps - Stopwatch.GetTimestamp();
            if (remaining > 0)
                WaitTime((double)remaining / Stopwatch.Frequency);
        }
        PollInputEvents();
        _input.Capture();
        HandleWindowEvents();

        if (Engine.QuitRequested)
            Engine.Quit();
        return !Engine.HasQuit && _frameNumber != _options.Frames;
    }

    private void HandleWindowEvents()
    {
        if (_input.WasPressed(KeyboardKey.F11))
            ToggleBorderlessWindowed();
        if (_input.WasPressed(KeyboardKey.F12))
            _captureRequested = true;
        var minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Engine.Pause(minimized);
        }
    }

    private void Capture()
    {
        if (_options.ScreenshotPath is { } path && _frameNumber == _options.ScreenshotFrame)
            Save(path);
        if (_captureRequested && _options.CaptureFolder is { } folder)
            Save(ScreenCapture.NextCapturePath(folder));
        if (Engine.TakeScreenCapture() is { } name && _options.DataFolder is { } data)
            Save(Path.Combine(data, name));
        _captureRequested = false;
    }

    private void Save(string path)
    {
        try
        {
            ScreenCapture.SavePng(path);
            _output.WriteLine($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot failed: {e.Message}");
            _captureFailed = true;
        }
    }
}
