using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;

namespace Tolvane.Render.Tests.Harness;

/// <summary>The pub match in a portrait window, its preferences in a test folder, started past its intro.</summary>
public static class PubMatchWindow
{
    public const int Width = 540, Height = 960;

    /// <param name="seed">When set, the match draws its random numbers from this seed.</param>
    public static WindowRun Start(VirtualDisplay display, string folder, QuickPlay.Options options, int? seed = null, string? dataFolder = null)
    {
        var run = new WindowRun(display, scene =>
        {
            var services = Tolvane.Engine.Engine.Require().Services;
            services.Register(new PreferenceStore(folder, new Logger(null, null)));
            if (seed is { } s)
                services.Register(new Random(s));
            QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), options);
            PubScene.Build(scene);
        }, Width, Height, dataFolder);
        run.Host.RunFrames(3);
        using (run.Host.Engine.Enter())
            GameManager.Instance!.SetGameState(GameManager.GameState.GameStart);
        return run;
    }
}
