using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// What an input source reports for one frame: the state now (held pointer, held keys), plus
/// text typed since the last frame. The engine derives "went down" and "went up" by comparing
/// with the previous frame. Pixel positions have their origin at the bottom-left of the window,
/// y up (the same as camera screen coordinates).
/// </summary>
public sealed class InputFrame
{
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Held at the end of the frame, or pressed at any time during it: a press and release that
    /// both fall inside one frame reports held for that frame, so the tap is not lost.
    /// </summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Held keys; the source fills it afresh each frame.</summary>
    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>
    /// Characters typed since the last frame, with the OS's key repeat; backspace is '\b' and
    /// enter is '\n', as text fields expect. The engine clears it before each poll.
    /// </summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>A reading from a real sensor or keys; when null the engine derives one from the pointer.</summary>
    public Vector3? Acceleration { get; set; }
}

/// <summary>Fills one frame's input; the window host reads the OS, the headless host plays a script.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame before anything else; <paramref name="frame"/> still holds last frame's state.</summary>
    void Poll(InputFrame frame, EngineClock clock);
}
