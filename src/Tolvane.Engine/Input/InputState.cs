using System.Numerics;

namespace Tolvane.Engine;

/// <summary>One engine's input for the current frame. Read it through <see cref="Input"/> from game code.</summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<KeyCode> _previousKeys = [];
    private readonly HashSet<KeyCode> _keys = [];
    private bool _previousHeld;

    internal InputState(EngineSettings settings)
    {
        _frame.ScreenWidth = settings.ScreenWidth;
        _frame.ScreenHeight = settings.ScreenHeight;
    }

    public bool PointerHeld { get; private set; }

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    /// <summary>Pixels from the bottom-left corner of the window, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The mouse is one finger: 1 while held, else 0.</summary>
    public int TouchCount => PointerHeld ? 1 : 0;

    /// <summary>Text typed this frame; '\b' is a backspace, '\n' an enter.</summary>
    public string TypedText { get; private set; } = "";

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Landscape-left when the window is wider than tall, else portrait.</summary>
    public DeviceOrientation Orientation => ScreenWidth > ScreenHeight ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;

    /// <summary>
    /// Accelerometer stand-in in g: the source's reading, or else the pointer's offset from the
    /// window centre, each axis -1..1 (right and up positive), with z = -1 (screen facing up).
    /// </summary>
    public Vector3 Acceleration { get; private set; }

    public bool GetKey(KeyCode key) => _keys.Contains(key);

    public bool GetKeyDown(KeyCode key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool GetKeyUp(KeyCode key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(KeyCode.Escape);

    internal void ReadFrame(IInputSource? source, EngineClock clock)
    {
        _frame.TypedText.Clear();
        source?.Poll(_frame, clock);

        _previousHeld = PointerHeld;
        PointerHeld = _frame.PointerHeld;
        PointerWentDown = PointerHeld && !_previousHeld;
        PointerWentUp = !PointerHeld && _previousHeld;
        PointerDelta = clock.FrameCount <= 1 ? Vector2.Zero : _frame.PointerPosition - PointerPosition;
        PointerPosition = _frame.PointerPosition;

        // Copied by hand: UnionWith walks through an interface and allocates every frame.
        _previousKeys.Clear();
        foreach (var key in _keys)
            _previousKeys.Add(key);
        _keys.Clear();
        foreach (var key in _frame.HeldKeys)
            _keys.Add(key);

        TypedText = _frame.TypedText.Length == 0 ? "" : _frame.TypedText.ToString();
        ScreenWidth = Math.Max(1, _frame.ScreenWidth);
        ScreenHeight = Math.Max(1, _frame.ScreenHeight);
        Acceleration = _frame.Acceleration ?? FromPointer();
    }

    private Vector3 FromPointer()
    {
        float x = (PointerPosition.X - ScreenWidth * 0.5f) / (ScreenWidth * 0.5f);
        float y = (PointerPosition.Y - ScreenHeight * 0.5f) / (ScreenHeight * 0.5f);
        return new Vector3(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f), -1f);
    }
}

/// <summary>The running engine's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState State => Engine.Require().Input;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerWentDown => State.PointerWentDown;

    public static bool PointerWentUp => State.PointerWentUp;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    public static int TouchCount => State.TouchCount;

    public static string TypedText => State.TypedText;

    public static DeviceOrientation Orientation => State.Orientation;

    public static Vector3 Acceleration => State.Acceleration;

    public static bool BackPressed => State.BackPressed;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}

/// <summary>The running engine's window size in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Require().Input.ScreenWidth;

    public static int Height => Engine.Require().Input.ScreenHeight;
}
