using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A one-line text field. A click gives it the keyboard focus (and shows the on-screen keyboard,
/// <see cref="UiSystem.KeyboardVisible"/>); while focused it takes typed text (where backspace
/// comes as '\b' and enter as '\n'), Delete, Left and Right (repeating while held), Home and End,
/// and Ctrl+V to paste; enter submits and lets go of the focus, as does a press anywhere else. It shows its text in
/// <see cref="Label"/> (masked in password mode), <see cref="Placeholder"/> while empty, and a
/// blinking <see cref="Caret"/> while focused; the start of a text too long for
/// <see cref="Width"/> scrolls out of view.
/// </summary>
public sealed class TextInput : Behaviour
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;
    private const float BlinkPeriod = 1.0f;

    private TextEditing _editing = new();
    private Clickable? _clickable;
    private KeyCode _repeatKey;
    private float _repeatTimer;
    private float _blinkClock;
    private bool _password;

    /// <summary>Shows the text (or its mask); required.</summary>
    public UiText? Label { get; set; }

    /// <summary>Shown instead of the text while it is empty.</summary>
    public UiText? Placeholder { get; set; }

    /// <summary>The caret mark, moved along the label; shown only while focused.</summary>
    public GameObject? Caret { get; set; }

    /// <summary>The field's inner width in the label's units: longer text scrolls.</summary>
    public float Width { get; set; }

    public char MaskCharacter { get; set; } = '•';

    public string Text
    {
        get => _editing.Text;
        set
        {
            if (_editing.Text == (value ?? ""))
                return;
            _editing.Text = value ?? "";
            Show();
            Changed.Invoke(_editing.Text);
        }
    }

    public int MaxLength
    {
        get => _editing.MaxLength;
        set => _editing.MaxLength = value;
    }

    /// <summary>Password mode: every character shows as <see cref="MaskCharacter"/>.</summary>
    public bool Password
    {
        get => _password;
        set
        {
            _password = value;
            Show();
        }
    }

    public int CaretIndex => _editing.Caret;

    public bool IsFocused => gameObject.Engine is { } e && UiSystem.For(e).Focused == this;

    /// <summary>What the label shows now (the text or its mask, scrolled to fit).</summary>
    public string DisplayedText => Label?.Text ?? "";

    /// <summary>Raised with the text after every edit.</summary>
    public UiEvent<string> Changed { get; private set; } = new();

    /// <summary>Raised with the text when enter is typed.</summary>
    public UiEvent<string> Submitted { get; private set; } = new();

    /// <summary>Raised with true when the field gains the focus and false when it loses it.</summary>
    public UiEvent<bool> FocusChanged { get; private set; } = new();

    public Clickable Clickable => _clickable ??= GetComponent<Clickable>() ?? gameObject.AddComponent<Clickable>();

    public void Focus() => UiSystem.For(gameObject.Engine!).Focus(this);

    public void Blur()
    {
        if (IsFocused)
            UiSystem.For(gameObject.Engine!).Focus(null);
    }

    protected override void Awake()
    {
        Clickable.Clicked.AddListener(Focus);
        Show();
    }

    protected override void OnDisable() => Blur();

    protected override void OnDestroy() => _clickable?.Clicked.RemoveListener(Focus);

    internal void SetFocused(bool focused)
    {
        _blinkClock = 0;
        _repeatKey = KeyCode.None;
        Show();
        FocusChanged.Invoke(focused);
    }

    protected override void Update()
    {
        if (!IsFocused)
            return;
        _blinkClock += Time.UnscaledDeltaTime;
        bool changed = false;
        bool submit = false;
        // Typed text carries backspace as '\b' and enter as '\n', with the system's key repeat.
        var typed = Input.TypedText;
        int run = 0;
        for (int i = 0; i <= typed.Length; i++)
        {
            char c = i < typed.Length ? typed[i] : '\0';
            if (i < typed.Length && c is not ('\b' or '\n' or '\r'))
                continue;
            if (i > run)
                changed |= _editing.Insert(typed[run..i]);
            run = i + 1;
            if (c == '\b')
                changed |= _editing.Backspace();
            else if (c is '\n' or '\r')
                submit = true;
        }

        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.V))
            changed |= Paste();

        foreach (var key in (ReadOnlySpan<KeyCode>)[KeyCode.Delete, KeyCode.Left, KeyCode.Right])
        {
            if (Repeats(key))
                changed |= Edit(key);
        }
        if (Input.GetKeyDown(KeyCode.Home))
            _editing.Caret = 0;
        if (Input.GetKeyDown(KeyCode.End))
            _editing.Caret = _editing.Text.Length;

        Show();
        if (changed)
        {
            _blinkClock = 0;
            Changed.Invoke(_editing.Text);
        }
        if (submit)
        {
            Submitted.Invoke(_editing.Text);
            Blur();
        }
    }

    /// <summary>Inserts the clipboard's text at the caret (line breaks dropped). True if it changed the text.</summary>
    public bool Paste()
    {
        var engine = gameObject.Engine;
        if (engine is null || !engine.Services.TryGet<IClipboard>(out var clipboard))
            return false;
        string? text;
        try
        {
            text = clipboard.GetText();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The clipboard could not be read: {e.Message}");
            return false;
        }
        return text is { Length: > 0 } && _editing.Insert(text.Replace("\r\n", " ").Replace('\n', ' '));
    }

    private bool Edit(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Delete:
                return _editing.Delete();
            case KeyCode.Left:
                _editing.MoveLeft();
                _blinkClock = 0;
                return false;
            default:
                _editing.MoveRight();
                _blinkClock = 0;
                return false;
        }
    }

    /// <summary>True in the frame the key goes down, then again and again while it is held.</summary>
    private bool Repeats(KeyCode key)
    {
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatTimer = RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !Input.GetKey(key))
        {
            if (_repeatKey == key)
                _repeatKey = KeyCode.None;
            return false;
        }
        _repeatTimer -= Time.UnscaledDeltaTime;
        if (_repeatTimer > 0)
            return false;
        _repeatTimer += RepeatInterval;
        return true;
    }

    /// <summary>Updates the label, placeholder and caret from the text, the caret and the focus.</summary>
    private void Show()
    {
        bool focused = IsFocused;
        var text = _editing.Text;
        var shown = TextEditing.Display(text, _password, MaskCharacter);
        int caret = TextEditing.DisplayCaret(text, _editing.Caret, _password);
        int start = 0;
        if (Label is { } label)
        {
            // Scroll the start out of view while the text up to the caret does not fit.
            var font = label.Mesh.Font;
            float size = label.Size;
            if (Width > 0)
            {
                while (start < caret && font.MeasureWidth(shown.AsSpan(start, caret - start)) * size > Width)
                    start++;
            }
            int length = shown.Length - start;
            if (Width > 0)
            {
                while (length > caret - start && font.MeasureWidth(shown.AsSpan(start, length)) * size > Width)
                    length--;
            }
            label.Text = shown.Substring(start, length);
            label.gameObject.SetActive(text.Length > 0);
            if (Caret is { } mark)
            {
                float x = font.MeasureWidth(shown.AsSpan(start, caret - start)) * size;
                var origin = label.LocalRect.X;
                var p = mark.transform.LocalPosition;
                mark.transform.LocalPosition = new Vector3(label.transform.LocalPosition.X + origin + x, p.Y, p.Z);
            }
        }
        Placeholder?.gameObject.SetActive(text.Length == 0);
        Caret?.SetActive(focused && _blinkClock % BlinkPeriod < BlinkPeriod * 0.5f);
    }

    protected internal override void OnCloned()
    {
        _editing = new TextEditing { MaxLength = _editing.MaxLength, Text = _editing.Text };
        Changed = new UiEvent<string>();
        Submitted = new UiEvent<string>();
        FocusChanged = new UiEvent<bool>();
        _clickable = null;
    }
}
