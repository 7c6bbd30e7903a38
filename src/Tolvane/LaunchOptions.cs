using Tolvane.Engine.Raylib.Window;
using Tolvane.Engine.Services;
using Tolvane.Game.Match;
using Tolvane.Game.Service.Requests;

namespace Tolvane;

/// <summary>Everything the command line decides about one run of the game.</summary>
public sealed class LaunchOptions
{
    public WindowOptions Window { get; } = new();

    /// <summary>The scene to start in; null starts the game's own first scene.</summary>
    public string? Scene { get; set; }

    /// <summary>Where preferences, logs and caches live; null uses the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>The game service to use; null uses TOLVANE_SERVICE_URL, else the embedded service.</summary>
    public ServiceAddress? Service { get; set; }

    /// <summary>A quick-play match (--match, --opponent, --legs, --sets, --exhibition); null plays the default one.</summary>
    public QuickPlay.Options? Match { get; set; }

    public bool ShowHelp { get; set; }
}
