using Tolvane.Engine;

namespace Tolvane.Game.Match.Display;

/// <summary>A full-screen sprite over the match that darkens it during the between-turns sequence.</summary>
public sealed class VignetteComponent : Behaviour
{
    public SpriteRenderer? sprite;

    public void DarkColor() => SetOpacity(1f);

    public void LightColor() => SetOpacity(0.5f);

    public float Opacity => sprite?.Color.A ?? 0;

    private void SetOpacity(float opacity)
    {
        if (sprite is not null)
            sprite.Color = sprite.Color.WithAlpha(opacity);
    }
}
