using Tolvane.Engine;
using Tolvane.Engine.Raylib.Window;
using Tolvane.Game.Scenes;

namespace Tolvane;

/// <summary>Builds the engine with the game's scenes and runs it in the window.</summary>
public static class GameLauncher
{
    /// <param name="configure">Extra set-up before the first scene loads (benchmarks register their own scenes here).</param>
    public static int Run(LaunchOptions options, Action<Tolvane.Engine.Engine>? configure = null)
    {
        var dataDir = options.ResolvedDataDir();
        options.Window.CaptureFolder = Path.Combine(dataDir, "screenshots");
        var engine = new Tolvane.Engine.Engine(new EngineSettings { ScreenWidth = options.Window.Width, ScreenHeight = options.Window.Height });
        GameScenes.RegisterAll(engine.Scenes);
        configure?.Invoke(engine);

        var scene = options.Scene ?? GameScenes.First;
        if (!engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Tolvane: there is no scene named '{scene}'");
            return 2;
        }
        try
        {
            using var host = new RaylibWindowHost(options.Window, engine);
            using (engine.Enter())
                engine.Scenes.Load(scene);
            return host.Run();
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"Tolvane: {e.Message}");
            return 1;
        }
    }
}
