using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Input;

/// <summary>
/// The mouse as the primary pointer, the keyboard, typed text and the window size. The window
/// host calls <see cref="Capture"/> once per window frame, right after the window's event poll;
/// the engine then reads that snapshot through <see cref="Poll"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeyTable();
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyboardKey> _pressed = [];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private int _width = 1, _height = 1;

    /// <summary>Reads the window's input state after an event poll.</summary>
    public void Capture()
    {
        _width = GetScreenWidth();
        _height = GetScreenHeight();
        var mouse = GetMousePosition();
        _pointer = new Vector2(mouse.X, _height - mouse.Y);
        _pointerHeld = IsMouseButtonDown(MouseButton.Left);

        // Keys pressed and released within one frame only show up in the press queue.
        _pressed.Clear();
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
        _held.Clear();
        foreach (var (raylibKey, engineKey) in Keys)
            if (IsKeyDown(raylibKey) || _pressed.Contains(raylibKey))
                _held.Add(engineKey);

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 32 && c != 127)
                _typed.Append(char.ConvertFromUtf32(c));
        // Text fields read backspace and enter from the typed text, with the key's repeat.
        TypeKey(KeyboardKey.Backspace, '\b');
        TypeKey(KeyboardKey.Enter, '\n');
        TypeKey(KeyboardKey.KpEnter, '\n');
    }

    private void TypeKey(KeyboardKey key, char typed)
    {
        if (_pressed.Contains(key))
            _typed.Append(typed);
        if (IsKeyPressedRepeat(key))
            _typed.Append(typed);
    }

    /// <summary>Whether the key went down since the previous window frame.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);

    public void Poll(InputFrame frame, EngineClock clock)
    {
        frame.ScreenWidth = _width;
        frame.ScreenHeight = _height;
        frame.PointerHeld = _pointerHeld;
        frame.PointerPosition = _pointer;
        frame.HeldKeys.Clear();
        frame.HeldKeys.UnionWith(_held);
        frame.TypedText.Append(_typed);
        _typed.Clear();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up),
            (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        for (var i = 0; i < 26; i++)
            table.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
            table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. table];
    }
}
