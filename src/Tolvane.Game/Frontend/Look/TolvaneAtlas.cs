using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Game.Frontend.Look;

/// <summary>Tolvane's sprite atlas: every panel, button, icon, badge and portrait, drawn at start-up.</summary>
public static class TolvaneAtlas
{
    public static IReadOnlyList<SpriteDefinition> Definitions { get; } =
        [.. ControlSprites.All(), .. IconSprites.All(), .. PortraitSprites.All()];

    /// <summary>Draws the atlas at <paramref name="resolution"/> and registers it with <paramref name="engine"/>.</summary>
    public static SpriteAtlas Install(Tolvane.Engine.Engine engine, SpriteResolution resolution)
    {
        var atlas = SpriteAtlas.Build(Definitions, resolution, "Tolvane UI");
        atlas.Register(engine);
        return atlas;
    }
}
