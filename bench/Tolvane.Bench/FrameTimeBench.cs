using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Bench;

/// <summary>
/// Frame CPU time of the window host, uncapped, for an empty scene and for the engine demo with
/// 300 extra static meshes, at the default and at double window size. Each run is a child
/// process of its own (one window per process) on a private Xvfb unless DISPLAY is set.
/// </summary>
internal static partial class FrameTimeBench
{
    private const int Frames = 600;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    public static int Run()
    {
        using var display = VirtualDisplay.Open();
        Console.WriteLine($"frame-time: {Frames} frames per run, uncapped, display {display.Name}");
        Console.WriteLine($"{"size",-11} {"scene",-26} {"mean ms",9} {"p99 ms",9}");
        foreach (var (width, height) in Sizes)
        {
            var empty = Measure(display, BenchScenes.Empty, width, height);
            var crowded = Measure(display, BenchScenes.CrowdedDemo, width, height);
            Console.WriteLine(Row(width, height, BenchScenes.Empty, empty));
            Console.WriteLine(Row(width, height, BenchScenes.CrowdedDemo, crowded));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{$"{width}x{height}",-11} {"ratio (b)/(a)",-26} {crowded.Mean / empty.Mean,9:F2} {crowded.P99 / empty.P99,9:F2}"));
        }
        return 0;
    }

    private static string Row(int width, int height, string scene, (double Mean, double P99) figures) =>
        string.Create(CultureInfo.InvariantCulture, $"{$"{width}x{height}",-11} {scene,-26} {figures.Mean,9:F3} {figures.P99,9:F3}");

    private static (double Mean, double P99) Measure(VirtualDisplay display, string scene, int width, int height)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(FrameTimeBench).Assembly.Location);
        foreach (var arg in new[] { FrameTimeRun.Mode, "--scene", scene, "--width", $"{width}", "--height", $"{height}",
                     "--frames", $"{Frames}", "--uncapped", "--stats", "--data-dir", Path.Combine(Path.GetTempPath(), "tolvane-bench") })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var match = Summary().Match(output);
        if (child.ExitCode != 0 || !match.Success)
            throw new InvalidOperationException($"the {scene} run failed ({child.ExitCode}):\n{output}\n{errors.Result}");
        return (double.Parse(match.Groups["mean"].Value, CultureInfo.InvariantCulture),
            double.Parse(match.Groups["p99"].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"mean (?<mean>[\d.]+) ms, p50 [\d.]+ ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex Summary();
}
