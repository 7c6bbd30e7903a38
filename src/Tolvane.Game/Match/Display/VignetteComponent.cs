using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>A full-screen sprite over the match that darkens it during the between-turns sequence.</summary>
public sealed class VignetteComponent : Behaviour
{
    public UiSprite? sprite;

    public void DarkColor() => SetOpacity(1f);

    public void LightColor() => SetOpacity(0.5f);

    public float Opacity => sprite?.Color.A ?? 0;

    /// <summary>The colour stays; only its opacity changes.</summary>
    private void SetOpacity(float opacity)
    {
        if (sprite is not null)
            sprite.Color = sprite.Color.WithAlpha(opacity);
    }
}
