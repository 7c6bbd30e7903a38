using System.Numerics;

namespace Tolvane.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Which point of the text block sits at the object's origin.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in the object's xy plane, facing -z, in a shipped TTF font. <see cref="Size"/> is the em
/// size in world units. Lines break at "\n" and, when <see cref="WrapWidth"/> is set, at spaces.
/// <see cref="Lines"/> gives each line's text and its baseline origin in local units, so the
/// renderer draws glyph by glyph from there.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private string _fontName = Font.Default;
    private float _size = 0.1f;
    private float _lineSpacing = 1f;
    private float _wrapWidth;
    private TextAlignment _alignment;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private Color? _shadowColor;
    private Vector2 _shadowOffset = new(0.05f, -0.05f);
    private long _layoutVersion = -1;
    private PlacedLine[] _lines = [];
    private Vector2 _blockSize;
    private float _blockLeft, _blockTop;

    /// <summary>A line of text and where its baseline starts, in local units.</summary>
    public readonly record struct PlacedLine(string Text, Vector2 Origin, float Width);

    public string Text { get => _text; set { if (_text != value) { _text = value ?? ""; ContentChanged(); } } }

    public string FontName { get => _fontName; set => SetContent(ref _fontName, value); }

    public Font Font => Font.Get(_fontName);

    /// <summary>Em size in world units.</summary>
    public float Size { get => _size; set => SetContent(ref _size, value); }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetContent(ref _lineSpacing, value); }

    /// <summary>Wrap width in world units; 0 keeps each "\n" line whole.</summary>
    public float WrapWidth { get => _wrapWidth; set => SetContent(ref _wrapWidth, value); }

    public TextAlignment Alignment { get => _alignment; set => SetContent(ref _alignment, value); }

    public TextAnchor Anchor { get => _anchor; set => SetContent(ref _anchor, value); }

    /// <summary>Colour of a copy drawn behind the text at <see cref="ShadowOffset"/>; null for none.</summary>
    public Color? ShadowColor { get => _shadowColor; set => SetContent(ref _shadowColor, value); }

    /// <summary>Shadow offset in em.</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set => SetContent(ref _shadowOffset, value); }

    public override bool IsTransparent => true;

    /// <summary>The laid-out block in the xy plane, placed by <see cref="Anchor"/>.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            Layout();
            return new Bounds(new Vector3(_blockLeft, _blockTop - _blockSize.Y, 0), new Vector3(_blockLeft + _blockSize.X, _blockTop, 0));
        }
    }

    public IReadOnlyList<PlacedLine> Lines
    {
        get
        {
            Layout();
            return _lines;
        }
    }

    /// <summary>Width and height of the laid-out block in world units.</summary>
    public Vector2 BlockSize
    {
        get
        {
            Layout();
            return _blockSize;
        }
    }

    private void Layout()
    {
        if (_layoutVersion == ContentVersion)
            return;
        _layoutVersion = ContentVersion;
        var font = Font;
        var lines = TextLayout.Lines(font, _text, _wrapWidth > 0 ? _wrapWidth / _size : 0);
        float lineHeight = font.LineHeight * _lineSpacing * _size;
        float blockWidth = 0;
        foreach (var l in lines)
            blockWidth = Math.Max(blockWidth, l.Width * _size);
        float blockHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineHeight + (font.Ascent + font.Descent) * _size;
        _blockSize = new Vector2(blockWidth, blockHeight);

        int column = (int)_anchor % 3, row = (int)_anchor / 3;
        float left = column switch { 0 => 0, 1 => -blockWidth / 2, _ => -blockWidth };
        float top = row switch { 0 => 0, 1 => blockHeight / 2, _ => blockHeight };
        _blockLeft = left;
        _blockTop = top;

        _lines = new PlacedLine[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lines[i].Width * _size;
            float x = _alignment switch
            {
                TextAlignment.Left => left,
                TextAlignment.Center => left + (blockWidth - w) / 2,
                _ => left + blockWidth - w,
            };
            float baseline = top - font.Ascent * _size - i * lineHeight;
            _lines[i] = new PlacedLine(lines[i].Text, new Vector2(x, baseline), w);
        }
    }
}
