using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A text of the UI kit over the engine's <see cref="TextMesh"/> on the same object: font, size in
/// local units, alignment, anchor, wrapping, "\n" line breaks, colour, and an optional shadow copy
/// drawn behind it. <see cref="Style"/> sets the look in one go.
/// </summary>
public sealed class UiText : UiGraphic
{
    private TextMesh? _mesh;
    private Color? _shadow;

    public TextMesh Mesh => _mesh ??= GetComponent<TextMesh>() ?? gameObject.AddComponent<TextMesh>();

    public string Text
    {
        get => Mesh.Text;
        set => Mesh.Text = value ?? "";
    }

    public string FontName
    {
        get => Mesh.FontName;
        set => Mesh.FontName = value;
    }

    /// <summary>Em size in local units.</summary>
    public float Size
    {
        get => Mesh.Size;
        set => Mesh.Size = value;
    }

    public TextAlignment Alignment
    {
        get => Mesh.Alignment;
        set => Mesh.Alignment = value;
    }

    public TextAnchor Anchor
    {
        get => Mesh.Anchor;
        set => Mesh.Anchor = value;
    }

    /// <summary>Lines wrap at spaces to stay within this width (local units); 0 breaks only at "\n".</summary>
    public float WrapWidth
    {
        get => Mesh.WrapWidth;
        set => Mesh.WrapWidth = value;
    }

    public float LineSpacing
    {
        get => Mesh.LineSpacing;
        set => Mesh.LineSpacing = value;
    }

    /// <summary>Colour of the shadow copy, or null for none; it fades with the text.</summary>
    public Color? ShadowColor
    {
        get => _shadow;
        set
        {
            _shadow = value;
            Refresh();
        }
    }

    /// <summary>The shadow's offset in em (right and down are +x and -y).</summary>
    public Vector2 ShadowOffset
    {
        get => Mesh.ShadowOffset;
        set => Mesh.ShadowOffset = value;
    }

    public int SortingOrder
    {
        get => Mesh.SortingOrder;
        set => Mesh.SortingOrder = value;
    }

    /// <summary>Size of the laid-out text in local units.</summary>
    public Vector2 BlockSize => Mesh.BlockSize;

    /// <summary>The laid-out text's rectangle in local units (x, y of its bottom-left corner).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = BlockSize;
            int column = (int)Anchor % 3, row = (int)Anchor / 3;
            float left = column switch { 0 => 0, 1 => -size.X / 2, _ => -size.X };
            float top = row switch { 0 => 0, 1 => size.Y / 2, _ => size.Y };
            return new Rect(left, top - size.Y, size.X, size.Y);
        }
    }

    /// <summary>Applies a text style: font, size, colour and shadow.</summary>
    public TextStyle Style
    {
        set
        {
            Mesh.FontName = value.FontName;
            Mesh.Size = value.Size;
            Mesh.LineSpacing = value.LineSpacing;
            if (value.ShadowOffset is { } offset)
                Mesh.ShadowOffset = offset;
            _shadow = value.Shadow;
            Color = value.Color;
        }
    }

    protected override void Awake() => Refresh();

    protected override void Refresh()
    {
        Mesh.Color = DrawnColor;
        Mesh.ShadowColor = _shadow is { } s ? s.WithAlpha(s.A * DrawnColor.A) : null;
    }
}

/// <summary>How a kind of text looks: font, em size in local units, colour, shadow.</summary>
public sealed record TextStyle(string FontName, float Size, Color Color, Color? Shadow = null, Vector2? ShadowOffset = null, float LineSpacing = 1f);
