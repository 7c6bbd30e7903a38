using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// The native window: opens it, runs one engine frame per window frame, paces to 60 fps unless
/// uncapped, and handles the host's own keys (F11 full screen, F12 capture).
/// </summary>
/// <remarks>
/// Frames end with our own swap and event poll instead of Raylib's EndDrawing, which would save
/// its own F12 capture into the working folder.
/// </remarks>
public sealed class RaylibWindowHost
{
    private readonly WindowOptions _options;
    private readonly TextWriter _output;

    public RaylibWindowHost(WindowOptions options, TextWriter? output = null)
    {
        _options = options;
        _output = output ?? Console.Out;
    }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>Runs until the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run(Action<double> frame)
    {
        OpenWindow();
        var exitCode = 0;
        try
        {
            exitCode = Loop(frame);
        }
        finally
        {
            CloseWindow();
        }
        if (_options.Stats)
            _output.WriteLine(Statistics.Summary());
        return exitCode;
    }

    private void OpenWindow()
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
    }

    private int Loop(Action<double> frame)
    {
        var exitCode = 0;
        var frameLength = Stopwatch.Frequency / WindowOptions.TargetFps;
        var previousStart = Stopwatch.GetTimestamp();
        for (var frameNumber = 1; !WindowShouldClose(); frameNumber++)
        {
            var start = Stopwatch.GetTimestamp();
            var deltaTime = Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
            previousStart = start;

            BeginDrawing();
            frame(frameNumber == 1 ? 1.0 / WindowOptions.TargetFps : deltaTime);
            Rlgl.DrawRenderBatchActive();
            if (!Capture(frameNumber))
                exitCode = 1;
            SwapScreenBuffer();
            Statistics.Add(Stopwatch.GetElapsedTime(start));

            if (!_options.Uncapped)
            {
                var remaining = start + frameLength - Stopwatch.GetTimestamp();
                if (remaining > 0)
                    WaitTime((double)remaining / Stopwatch.Frequency);
            }
            PollInputEvents();
            HandleHostKeys();
            if (frameNumber == _options.Frames)
                break;
        }
        return exitCode;
    }

    private bool _captureRequested;

    private void HandleHostKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11))
            ToggleBorderlessWindowed();
        if (IsKeyPressed(KeyboardKey.F12))
            _captureRequested = true;
    }

    private bool Capture(int frameNumber)
    {
        var ok = true;
        if (_options.ScreenshotPath is { } path && frameNumber == _options.ScreenshotFrame)
            ok &= TrySave(path);
        if (_captureRequested && _options.CaptureFolder is { } folder)
            ok &= TrySave(ScreenCapture.NextCapturePath(folder));
        _captureRequested = false;
        return ok;
    }

    private bool TrySave(string path)
    {
        try
        {
            ScreenCapture.SavePng(path);
            _output.WriteLine($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot failed: {e.Message}");
            return false;
        }
    }
}
