using System.Runtime.InteropServices;
using Tolvane.Engine;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.Window;

namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// Tests that host the window in the test process itself, to read the engine and the renderer
/// directly. Raylib has one window per process, so these run one at a time, after the others.
/// </summary>
[CollectionDefinition(nameof(InProcessWindow), DisableParallelization = true)]
public sealed class InProcessWindow : ICollectionFixture<DisplayFixture>;

/// <summary>A window host in this process on the test display, with a scene built by the test.</summary>
public sealed partial class WindowRun : IDisposable
{
    private readonly string? _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"tolvane-inproc-{Guid.NewGuid():N}.png");
    private readonly WindowOptions _options;

    public WindowRun(VirtualDisplay display, Action<Scene> build, int width = 320, int height = 240, string? dataFolder = null)
    {
        // The window library reads the display from the native environment.
        SetDisplay(display.Name);
        _options = new WindowOptions { Width = width, Height = height, Uncapped = true, ScreenshotPath = _shot, ScreenshotFrame = int.MaxValue, DataFolder = dataFolder };
        Host = new RaylibWindowHost(_options, output: TextWriter.Null);
        Host.Engine.Scenes.Register("Test", build);
        using (Host.Engine.Enter())
            Host.Engine.Scenes.Load("Test");
    }

    public RaylibWindowHost Host { get; }

    public RaylibRenderBackend Renderer => (RaylibRenderBackend)Host.Engine.RenderBackend!;

    /// <summary>Runs <paramref name="frames"/> frames and returns a capture of the last one.</summary>
    public RenderedImage Frames(int frames)
    {
        Host.RunFrames(frames - 1);
        _options.ScreenshotFrame = Host.FrameCount + 1;
        Host.RunFrames(1);
        return RenderedImage.Load(_shot);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (asked inside the engine) or
    /// <paramref name="seconds"/> of game time pass. The window is uncapped, so a count of frames
    /// would be less game time the quicker frames are drawn.
    /// </summary>
    public bool WithinGameSeconds(Func<bool> condition, double seconds)
    {
        var time = Host.Engine.Time;
        var end = time.UnscaledTime + seconds;
        var met = false;
        Host.RunUntil(() => (met = condition()) || time.UnscaledTime > end, int.MaxValue);
        return met;
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(_shot);
        SetDisplay(_previousDisplay);
    }

    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null)
            unsetenv("DISPLAY");
        else
            setenv("DISPLAY", name, 1);
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
