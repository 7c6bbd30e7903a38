using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Input played from a script, for the headless host and tests. Calls made directly take effect
/// in the next frame; <see cref="AtFrame"/> and <see cref="AtTime"/> schedule calls for a later one.
/// Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(long Frame, double Time, Action<ScriptedInput> Action)> _schedule = [];
    private readonly HashSet<KeyCode> _held = [];
    private readonly List<KeyCode> _releaseAfterFrame = [];
    private readonly System.Text.StringBuilder _typed = new();
    private bool _pointerHeld;
    private bool _releaseAfterFrameHeld;
    private Vector2 _pointer;
    private int? _width, _height;
    private Vector3? _acceleration;

    public void Press(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void Move(Vector2 position) => _pointer = position;

    public void Release() => _pointerHeld = false;

    /// <summary>Holds the pointer at <paramref name="position"/> for one frame.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        _releaseAfterFrameHeld = true;
    }

    public void KeyDown(KeyCode key) => _held.Add(key);

    public void KeyUp(KeyCode key) => _held.Remove(key);

    /// <summary>Holds <paramref name="key"/> for one frame.</summary>
    public void TapKey(KeyCode key)
    {
        _held.Add(key);
        _releaseAfterFrame.Add(key);
    }

    public void Type(string text) => _typed.Append(text);

    public void Resize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public void SetAcceleration(Vector3? acceleration) => _acceleration = acceleration;

    /// <summary>Runs <paramref name="action"/> at the start of frame <paramref name="frame"/> (1 is the first frame).</summary>
    public ScriptedInput AtFrame(long frame, Action<ScriptedInput> action)
    {
        _schedule.Add((frame, double.NaN, action));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> at the start of the first frame whose real clock reaches <paramref name="seconds"/>.</summary>
    public ScriptedInput AtTime(double seconds, Action<ScriptedInput> action)
    {
        _schedule.Add((long.MaxValue, seconds, action));
        return this;
    }

    /// <summary>
    /// Presses at <paramref name="from"/> in frame <paramref name="startFrame"/>, moves in a straight line
    /// over <paramref name="frames"/> frames to <paramref name="to"/>, and releases the frame after.
    /// </summary>
    public ScriptedInput Swipe(long startFrame, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        AtFrame(startFrame, s => s.Press(from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            AtFrame(startFrame + i, s => s.Move(p));
        }
        AtFrame(startFrame + frames + 1, s => s.Release());
        return this;
    }

    public void Poll(InputFrame frame, EngineClock clock)
    {
        for (int i = 0; i < _schedule.Count; i++)
        {
            var (due, time, action) = _schedule[i];
            bool ready = double.IsNaN(time) ? clock.FrameCount >= due : clock.UnscaledTime + 1e-9 >= time;
            if (!ready)
                continue;
            _schedule.RemoveAt(i--);
            action(this);
        }

        frame.PointerHeld = _pointerHeld;
        frame.PointerPosition = _pointer;
        frame.HeldKeys.Clear();
        foreach (var key in _held)
            frame.HeldKeys.Add(key);
        frame.TypedText.Append(_typed);
        _typed.Clear();
        if (_width is { } w && _height is { } h)
        {
            frame.ScreenWidth = w;
            frame.ScreenHeight = h;
        }
        frame.Acceleration = _acceleration;

        foreach (var key in _releaseAfterFrame)
            _held.Remove(key);
        _releaseAfterFrame.Clear();
        if (_releaseAfterFrameHeld)
        {
            _pointerHeld = false;
            _releaseAfterFrameHeld = false;
        }
    }
}
