using Tolvane.Engine;
using Tolvane.Game.Scenes.EngineDemo;

namespace Tolvane.Game.Scenes;

/// <summary>Every scene the game can load by name; a new scene adds its line here.</summary>
public static class GameScenes
{
    /// <summary>The scene a run starts in when the command line names none: a quick-play match until the menus exist.</summary>
    public const string First = PubScene.Name;

    public static void RegisterAll(SceneRegistry scenes)
    {
        EngineDemoScene.Register(scenes);
        UiGalleryScene.Register(scenes);
        PubScene.Register(scenes);
        DartSheetScene.Register(scenes);
    }
}
