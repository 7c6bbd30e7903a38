using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Bench;

/// <summary>
/// Frame time of the window host, uncapped, for (a) an empty scene and (b) the engine demo with
/// 300 extra static meshes, at the default and at double window size: the main thread's CPU time
/// and the wall time (which also holds the software renderer's drawing threads). Each run is a
/// child process of its own (one window per process) on a private Xvfb unless DISPLAY is set.
/// </summary>
internal static partial class FrameTimeBench
{
    private const int Frames = 600;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    internal readonly record struct Figures(double CpuMean, double CpuP99, double WallMean, double WallP99);

    public static int Run()
    {
        using var display = VirtualDisplay.Open();
        Console.WriteLine($"frame-time: {Frames} frames per run (10 warm-up frames left out), uncapped, display {display.Name}, {Environment.ProcessorCount} processors");
        Console.WriteLine($"(b) adds {BenchScenes.DescribeExtras()} to the demo; load average {LoadAverage()}");
        Console.WriteLine($"{"size",-10} {"scene",-26} {"cpu mean",9} {"cpu p99",9} {"wall mean",10} {"wall p99",9}");
        foreach (var (width, height) in Sizes)
        {
            var empty = Measure(display, BenchScenes.Empty, width, height, Frames);
            var crowded = Measure(display, BenchScenes.CrowdedDemo, width, height, Frames);
            var size = $"{width}x{height}";
            Console.WriteLine(Row(size, "(a) " + BenchScenes.Empty, empty, "F3"));
            Console.WriteLine(Row(size, "(b) " + BenchScenes.CrowdedDemo, crowded, "F3"));
            Console.WriteLine(Row(size, "ratio (b)/(a)", new Figures(crowded.CpuMean / empty.CpuMean, crowded.CpuP99 / empty.CpuP99,
                crowded.WallMean / empty.WallMean, crowded.WallP99 / empty.WallP99), "F2"));
        }
        Console.WriteLine("times in ms; target: (b) within 3x of (a)");
        return 0;
    }

    internal static string Row(string size, string scene, Figures f, string format) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{size,-10} {scene,-26} {f.CpuMean.ToString(format, CultureInfo.InvariantCulture),9} {f.CpuP99.ToString(format, CultureInfo.InvariantCulture),9} {f.WallMean.ToString(format, CultureInfo.InvariantCulture),10} {f.WallP99.ToString(format, CultureInfo.InvariantCulture),9}");

    /// <param name="extra">More of the game's options for the run (a quick-play match, say).</param>
    internal static Figures Measure(VirtualDisplay display, string scene, int width, int height, int frames, params string[] extra) =>
        Measure(display, scene, width, height, frames, uncapped: true, extra);

    /// <param name="uncapped">False paces frames to 60 a second, as the game plays.</param>
    internal static Figures Measure(VirtualDisplay display, string scene, int width, int height, int frames, bool uncapped, params string[] extra)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(FrameTimeBench).Assembly.Location);
        var dataDir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        string[] args = [FrameTimeRun.Mode, "--scene", scene, "--width", $"{width}", "--height", $"{height}",
            "--frames", $"{frames}", .. (uncapped ? (string[])["--uncapped"] : []), "--stats", "--data-dir", dataDir, .. extra];
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        try
        {
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var cpu = Summary("cpu").Match(output);
            var wall = Summary("wall").Match(output);
            if (child.ExitCode != 0 || !cpu.Success || !wall.Success)
                throw new InvalidOperationException($"the {scene} run failed ({child.ExitCode}):\n{output}\n{errors.Result}");
            return new Figures(Number(cpu, "mean"), Number(cpu, "p99"), Number(wall, "mean"), Number(wall, "p99"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static double Number(Match match, string group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static Regex Summary(string clock) =>
        new($@"frame {clock} time over .*: mean (?<mean>[\d.]+) ms, p50 [\d.]+ ms, p99 (?<p99>[\d.]+) ms");
}
