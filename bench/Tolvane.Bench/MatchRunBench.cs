using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Bench;

/// <summary>
/// The whole game as a player starts it (game service, sounds, the match as the first scene), with
/// two computers playing a match to its end: the time from the process's start to the first
/// frame of the match, and the process's peak resident memory over the whole match.
/// </summary>
internal static class MatchRunBench
{
    public const string Mode = "match-run";
    public const string ChildMode = "match-run-child";

    private static readonly string[] Match = ["--scene", PubScene.Name, "--match", "301", "--opponent", "boss", "--exhibition", "--uncapped"];

    public static int Run()
    {
        using var display = VirtualDisplay.Open();
        Console.WriteLine($"match-run: {string.Join(' ', Match)} at 540x960, display {display.Name}, {Environment.ProcessorCount} processors, load average {FrameTimeBench.LoadAverage()}");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(MatchRunBench).Assembly.Location);
        var dataDir = Directory.CreateTempSubdirectory("tolvane-bench-match-").FullName;
        MarkRulesSeen(dataDir);
        foreach (var arg in (string[])[ChildMode, .. Match, "--data-dir", dataDir])
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        try
        {
            using var child = Process.Start(start)!;
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("bench: ", StringComparison.Ordinal))
                    Console.WriteLine(line["bench: ".Length..]);
            }
            child.WaitForExit();
            return child.ExitCode;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Nobody plays in this run: the one-time rules box of a new player would wait for a tap forever.</summary>
    private static void MarkRulesSeen(string dataDir)
    {
        using var log = new Logger(null, null, LogLevel.Warning);
        var preferences = new PreferenceStore(dataDir, log);
        preferences.SetInt("X01FirstTime", 0);
        preferences.Save();
    }

    /// <summary>The game, with a watcher that reports the first match frame and quits after the match's end.</summary>
    public static int RunChild(string[] args)
    {
        var options = Tolvane.CommandLine.Parse(args);
        return Tolvane.GameLauncher.Run(options, engine => engine.Services.Register(new MatchWatcher(engine)));
    }

    private sealed class MatchWatcher(Tolvane.Engine.Engine engine) : IEngineService
    {
        private long _frames;
        private long _firstMatchFrame = -1;

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
            _frames++;
            var game = GameManager.Instance;
            if (game is null)
                return;
            if (_firstMatchFrame < 0)
            {
                _firstMatchFrame = _frames;
                var startUp = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Report($"start-up to the first match frame: {startUp.TotalMilliseconds:F0} ms (frame {_frames})");
            }
            if (game.State is GameManager.GameState.ShowResults or GameManager.GameState.ShowGameOver or GameManager.GameState.ShowEndUI)
            {
                Report($"match over after {_frames - _firstMatchFrame} frames ({engine.Time.TimeSinceStart:F1} s of game time)");
                Report($"peak resident memory over the run: {PeakResidentMegabytes():F1} MB");
                using (engine.Enter())
                    Application.Quit();
            }
        }

        public void ApplicationPause(bool paused)
        {
        }

        public void ApplicationQuit()
        {
        }
    }

    private static void Report(string line) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {line}"));

    /// <summary>The kernel's high-water mark of this process's resident set (VmHWM).</summary>
    private static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        return double.NaN;
    }
}
