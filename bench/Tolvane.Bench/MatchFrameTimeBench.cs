using Tolvane.Game.Scenes;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Bench;

/// <summary>
/// Frame time of the match scene with all its content in the window, uncapped at 540 x 960 and
/// 1080 x 1920, against an empty scene in the same run: two computers play (The Boss against
/// itself). Two spans of the same match: its opening alone (the camera flies in the whole time),
/// and the opening with the first turns of both, so darts fly, land and the sequences between
/// turns run while the frames are measured.
/// </summary>
internal static class MatchFrameTimeBench
{
    public const string Mode = "match-frame-time";
    private const int OpeningFrames = 600;
    private const int TurnsFrames = 5000;

    public static int Run()
    {
        using var display = VirtualDisplay.Open();
        Console.WriteLine($"match-frame-time: display {display.Name}, {Environment.ProcessorCount} processors, load average {FrameTimeBench.LoadAverage()}");
        Console.WriteLine($"{"size",-10} {"scene",-26} {"cpu mean",9} {"cpu p99",9} {"wall mean",10} {"wall p99",9}");
        foreach (var (width, height) in (ReadOnlySpan<(int, int)>)[(540, 960), (1080, 1920)])
        {
            var size = $"{width}x{height}";
            var empty = FrameTimeBench.Measure(display, BenchScenes.Empty, width, height, TurnsFrames);
            Console.WriteLine(FrameTimeBench.Row(size, "(a) " + BenchScenes.Empty, empty, "F3"));
            foreach (var (frames, label) in (ReadOnlySpan<(int, string)>)[(OpeningFrames, "(o) opening"), (TurnsFrames, "(m) opening + turns")])
            {
                var match = FrameTimeBench.Measure(display, PubScene.Name, width, height, frames, "--opponent", "boss", "--exhibition");
                Console.WriteLine(FrameTimeBench.Row(size, $"{label}, {frames}", match, "F3"));
                Console.WriteLine(FrameTimeBench.Row(size, $"ratio {label[..3]}/(a)", new FrameTimeBench.Figures(match.CpuMean / empty.CpuMean,
                    match.CpuP99 / empty.CpuP99, match.WallMean / empty.WallMean, match.WallP99 / empty.WallP99), "F2"));
            }
        }
        Console.WriteLine("times in ms; target: the match within 3x of the empty scene");
        return 0;
    }
}
