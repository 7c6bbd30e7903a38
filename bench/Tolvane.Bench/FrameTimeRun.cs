namespace Tolvane.Bench;

/// <summary>One measured run, in a process of its own: the game's window host with the benchmark's scenes.</summary>
internal static class FrameTimeRun
{
    public const string Mode = "frame-time-run";

    /// <param name="args">The game's own command line (--scene, --width, --frames, --stats ...).</param>
    public static int Run(string[] args) =>
        GameLauncher.Run(CommandLine.Parse(args), engine => BenchScenes.Register(engine.Scenes));
}
