/*
 * Runs one game from its launch options and returns the exit code. The order is fixed: scenes are
 * registered and the start scene checked, the service is opened, the engine gets its services and
 * settings, and only then does the window open and the scene load. An unknown scene gives 2, a
 * service or window that cannot start gives 1, and otherwise the window host's result is returned.
 */
using Tolvane.Engine.Raylib.Audio;
using Tolvane.Engine.Raylib.Window;
using Tolvane.Engine.Services;
using Tolvane.Game.Content.Audio;
using Tolvane.Game.Match;
using Tolvane.Game.Service;
using Tolvane.Game.Service.Startup;
using Tolvane.Game.Scenes;

namespace Tolvane;

/// <summary>Builds the engine with the platform services, the game service client and the game's scenes, and runs it in the window.</summary>
public static class GameLauncher
{
    private static readonly string GameVersion = typeof(GameLauncher).Assembly.GetName().Version?.ToString(3) ?? "";

    /// <param name="configure">Extra set-up before the first scene loads (benchmarks register their own scenes here).</param>
    public static int Run(LaunchOptions options, Action<Tolvane.Engine.Engine>? configure = null)
    {
        var dataFolder = DataFolder.Resolve(options.DataDir);
        options.Window.CaptureFolder = Path.Combine(dataFolder, "screenshots");
        options.Window.DataFolder = dataFolder;
        var engine = new Tolvane.Engine.Engine(new Tolvane.Engine.EngineSettings
        {
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
        });
        GameScenes.RegisterAll(engine.Scenes);
        // Runs before the scene check, so a scene registered here can be named in the options.
        configure?.Invoke(engine);
        var scene = options.Scene ?? GameScenes.First;
        // Checked before the service opens, so a mistyped name starts nothing that must be
        // stopped.
        if (!engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Tolvane: there is no scene named '{scene}'");
            return 2;
        }

        GameServiceConnection service;
        try
        {
            service = GameServiceConnection.OpenAsync(options.Service, dataFolder, GameVersion).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"Tolvane: the game service could not be started: {e.Message}");
            return 1;
        }
        // Disposal runs in reverse order: the window host goes first, then the platform services,
        // and the game service last.
        using var stopService = service.StopOnDispose();
        using var platform = engine.AddPlatformServices(new PlatformOptions
        {
            DataFolder = dataFolder,
            AudioBackend = new RaylibAudioBackend(),
            GameServiceOnThisMachine = service.IsEmbedded,
        });
        engine.AddServiceClient(service.Address, service.Toolkit, dataFolder);
        engine.StartErrorReporter();
        GameSoundLibrary.Install(engine);
        using (engine.Enter())
        {
            // Until a start-up scene exists, the launcher fills in what a new player starts with.
            FirstRunDefaults.Write();
            // Applied after the first-run defaults and only when a quick-play option was given.
            if (options.Match is { } match)
                QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), match);
        }
        try
        {
            using var host = new RaylibWindowHost(options.Window, engine);
            // The scene loads once the window host exists, and inside Enter like the settings
            // above.
            using (engine.Enter())
                engine.Scenes.Load(scene);
            return host.Run();
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("could not open a window", StringComparison.Ordinal))
        {
            // Only the window failure, known by the start of its message, ends here; other
            // exceptions of this type pass through.
            Console.Error.WriteLine($"Tolvane: {e.Message}");
            return 1;
        }
    }
}
