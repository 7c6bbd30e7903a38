namespace Tolvane.Engine.Raylib.Window;

/// <summary>How the window host opens its window and paces, counts and captures frames.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; set; } = "Tolvane";

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public bool FullScreen { get; set; }

    /// <summary>No vsync and no 60 fps cap: frames run as fast as they render.</summary>
    public bool Uncapped { get; set; }

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; set; }

    /// <summary>Print frame CPU time figures at exit.</summary>
    public bool Stats { get; set; }

    /// <summary>Save a PNG of frame <see cref="ScreenshotFrame"/> to this path.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>1-based number of the frame that <see cref="ScreenshotPath"/> captures.</summary>
    public int ScreenshotFrame { get; set; } = 1;

    /// <summary>Where F12 saves its captures (the data folder's screenshots folder).</summary>
    public string? CaptureFolder { get; set; }

    /// <summary>Where the game's own captures go (<see cref="Application.CaptureScreenshot"/>).</summary>
    public string? DataFolder { get; set; }

    public const int TargetFps = 60;
}
