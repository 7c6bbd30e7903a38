namespace Tolvane.Engine.UI;

/// <summary>
/// Something of the UI kit that is drawn: a sprite or a text. It has a colour and, on top of the
/// colour's alpha, an <see cref="Opacity"/> that fades use without losing the colour.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private Color _color = Color.White;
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

    /// <summary>The colour handed to the renderer: <see cref="Color"/> with its alpha times <see cref="Opacity"/>.</summary>
    protected Color DrawnColor => _color.WithAlpha(_color.A * _opacity);

    /// <summary>Pushes the current state into the engine renderer.</summary>
    protected abstract void Refresh();
}
