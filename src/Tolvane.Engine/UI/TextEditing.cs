namespace Tolvane.Engine.UI;

/// <summary>
/// The editable text of an input field and its caret. Lengths and the caret count 16-bit code
/// units, as the game's input checks do; a surrogate pair is still inserted and deleted whole.
/// </summary>
public sealed class TextEditing
{
    private string _text = "";
    private int _caret;

    /// <summary>Longest text accepted; 0 means no limit.</summary>
    public int MaxLength { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            var clean = Clean(value ?? "");
            _text = MaxLength > 0 ? Limit(clean, MaxLength) : clean;
            _caret = _text.Length;
        }
    }

    /// <summary>Caret position: the number of code units before it.</summary>
    public int Caret
    {
        get => _caret;
        set => _caret = SnapToBoundary(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>Inserts at the caret what fits under <see cref="MaxLength"/>; line breaks and other control characters are dropped. True if the text changed.</summary>
    public bool Insert(string typed)
    {
        var clean = Clean(typed);
        if (MaxLength > 0)
            clean = Limit(clean, MaxLength - _text.Length);
        if (clean.Length == 0)
            return false;
        _text = _text.Insert(_caret, clean);
        _caret += clean.Length;
        return true;
    }

    /// <summary>Deletes the character before the caret. True if the text changed.</summary>
    public bool Backspace()
    {
        if (_caret == 0)
            return false;
        int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        _text = _text.Remove(_caret - n, n);
        _caret -= n;
        return true;
    }

    /// <summary>Deletes the character after the caret. True if the text changed.</summary>
    public bool Delete()
    {
        if (_caret >= _text.Length)
            return false;
        int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        _text = _text.Remove(_caret, n);
        return true;
    }

    public void MoveLeft() => Caret = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? _caret - 2 : _caret - 1;

    public void MoveRight() => Caret = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? _caret + 2 : _caret + 1;

    /// <summary>What the field shows: the text, or one mask character per character in password mode.</summary>
    public static string Display(string text, bool password, char mask)
    {
        if (!password)
            return text;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsLowSurrogate(text[i]))
                count++;
        }
        return new string(mask, count);
    }

    /// <summary>The caret's index in <see cref="Display"/>'s text.</summary>
    public static int DisplayCaret(string text, int caret, bool password)
    {
        if (!password)
            return caret;
        int count = 0;
        for (int i = 0; i < caret; i++)
        {
            if (!char.IsLowSurrogate(text[i]))
                count++;
        }
        return count;
    }

    private int SnapToBoundary(int index) =>
        index > 0 && index < _text.Length && char.IsSurrogatePair(_text[index - 1], _text[index]) ? index + 1 : index;

    private static string Clean(string s)
    {
        if (!s.Any(char.IsControl))
            return s;
        return string.Concat(s.Where(c => !char.IsControl(c)));
    }

    /// <summary>The first <paramref name="max"/> code units of <paramref name="s"/> (none when max is 0 or less).</summary>
    private static string Limit(string s, int max)
    {
        if (max <= 0)
            return "";
        if (s.Length <= max)
            return s;
        // Never split a surrogate pair at the cut.
        int cut = max;
        if (cut > 0 && char.IsHighSurrogate(s[cut - 1]))
            cut--;
        return s[..cut];
    }
}
