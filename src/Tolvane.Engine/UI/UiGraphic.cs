namespace Tolvane.Engine.UI;

/// <summary>
/// Something of the UI kit that is drawn: a sprite or a text. It has a colour and, on top of it,
/// a <see cref="Tint"/> that state changes use (pressed, disabled) and an <see cref="Opacity"/>
/// that fades use, both without losing the colour.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private float _opacity = 1f;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Refresh();
        }
    }

    /// <summary>Multiplies the colour; white leaves it as it is.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Refresh();
        }
    }

    /// <summary>0 invisible .. 1 as coloured.</summary>
    public float Opacity
    {
        get => _opacity;
        set
        {
            _opacity = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>The colour handed to the renderer: <see cref="Color"/> times <see cref="Tint"/>, its alpha times <see cref="Opacity"/>.</summary>
    protected Color DrawnColor
    {
        get
        {
            var c = _color * _tint;
            return c.WithAlpha(c.A * _opacity);
        }
    }

    /// <summary>Pushes the current state into the engine renderer.</summary>
    protected abstract void Refresh();
}
