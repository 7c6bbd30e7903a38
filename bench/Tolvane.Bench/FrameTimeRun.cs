using Tolvane.Engine.Raylib.Window;
using Tolvane.Engine.Services;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;

namespace Tolvane.Bench;

/// <summary>
/// One measured run, in a process of its own: the window host with the platform services and the
/// benchmark's scenes, and nothing else of the game's start-up (no game service, no sound
/// synthesis) competing for the processor.
/// </summary>
internal static class FrameTimeRun
{
    public const string Mode = "frame-time-run";

    /// <param name="args">The game's own command line (--scene, --width, --frames, --stats ...).</param>
    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args);
        var engine = new Tolvane.Engine.Engine(new Tolvane.Engine.EngineSettings
        {
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
        });
        BenchScenes.Register(engine.Scenes);
        PubScene.Register(engine.Scenes);
        using var platform = engine.AddPlatformServices(new PlatformOptions
        {
            DataFolder = DataFolder.Resolve(options.DataDir),
            LogConsole = null,
        });
        using var host = new RaylibWindowHost(options.Window, engine);
        using (engine.Enter())
        {
            if (options.Match is { } match)
                QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), match);
            engine.Scenes.Load(options.Scene ?? BenchScenes.Empty);
        }
        return host.Run();
    }
}
