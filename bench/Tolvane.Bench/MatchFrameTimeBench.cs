using Tolvane.Game.Scenes;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Bench;

/// <summary>
/// Frame time of the match scene with all its content in the window, uncapped at 540 x 960 and
/// 1080 x 1920, against an empty scene in the same run: two computers play (The Boss against
/// itself). Two spans of the same match: its opening alone (the camera flies in the whole time),
/// and the opening with the first turns of both, so darts fly, land and the sequences between
/// turns run while the frames are measured. The machine's own pace drifts from minute to minute,
/// so the scenes take turns, round after round, and each figure is the median of its rounds.
/// Then the same as a player sees it, at 60 frames a second, against the empty scene paced alike:
/// the opening alone (its 3.2 seconds), and once a whole 301 (uncapped, the quick frames between
/// throws would count more often than they show). A paced frame costs more than an uncapped one,
/// the empty scene's too: the renderer's threads and the caches go cold between frames.
/// </summary>
internal static class MatchFrameTimeBench
{
    public const string Mode = "match-frame-time";
    private const int OpeningFrames = 600;
    private const int TurnsFrames = 5000;
    private const int Rounds = 3;
    // The Boss plays both sides, so nobody needs to throw.
    private static readonly string[] Exhibition = ["--opponent", "boss", "--exhibition"];
    private const int PacedOpeningFrames = 192;
    // 301 between The Boss and itself lasts about 45 seconds of play; the rest is its end screen.
    private const int WholeMatchFrames = 3000;

    public static int Run()
    {
        using var display = VirtualDisplay.Open();
        Console.WriteLine($"match-frame-time: display {display.Name}, {Environment.ProcessorCount} processors, load average {FrameTimeBench.LoadAverage()}, median of {Rounds} rounds");
        Console.WriteLine($"{"size",-10} {"scene",-26} {"cpu mean",9} {"cpu p99",9} {"wall mean",10} {"wall p99",9}");
        (int Frames, string Label)[] spans = [(OpeningFrames, "(o) opening"), (TurnsFrames, "(m) opening + turns")];
        foreach (var (width, height) in (ReadOnlySpan<(int, int)>)[(540, 960), (1080, 1920)])
        {
            var size = $"{width}x{height}";
            var empties = new List<FrameTimeBench.Figures>();
            var matches = spans.Select(_ => new List<FrameTimeBench.Figures>()).ToArray();
            for (var round = 0; round < Rounds; round++)
            {
                empties.Add(FrameTimeBench.Measure(display, BenchScenes.Empty, width, height, TurnsFrames));
                for (var i = 0; i < spans.Length; i++)
                    matches[i].Add(FrameTimeBench.Measure(display, PubScene.Name, width, height, spans[i].Frames, Exhibition));
            }
            var empty = Median(empties);
            Console.WriteLine(FrameTimeBench.Row(size, "(a) " + BenchScenes.Empty, empty, "F3"));
            for (var i = 0; i < spans.Length; i++)
            {
                var (frames, label) = spans[i];
                var match = Median(matches[i]);
                Console.WriteLine(FrameTimeBench.Row(size, $"{label}, {frames}", match, "F3"));
                Console.WriteLine(FrameTimeBench.Row(size, $"ratio {label[..3]}/(a)", Ratio(match, empty), "F2"));
                var ratios = matches[i].Zip(empties, (m, e) => m.CpuMean / e.CpuMean).Order().ToList();
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{size,-10} {"  cpu mean ratio by round",-26} {ratios[0]:F2} to {ratios[^1]:F2}"));
            }
            var pacedEmpties = new List<FrameTimeBench.Figures>();
            var pacedOpenings = new List<FrameTimeBench.Figures>();
            for (var round = 0; round < Rounds; round++)
            {
                pacedEmpties.Add(FrameTimeBench.Measure(display, BenchScenes.Empty, width, height, PacedOpeningFrames, uncapped: false));
                pacedOpenings.Add(FrameTimeBench.Measure(display, PubScene.Name, width, height, PacedOpeningFrames, uncapped: false, Exhibition));
            }
            var wholeMatch = FrameTimeBench.Measure(display, PubScene.Name, width, height, WholeMatchFrames, uncapped: false,
                ["--match", "301", .. Exhibition]);
            var pacedEmpty = Median(pacedEmpties);
            Console.WriteLine(FrameTimeBench.Row(size, "(a60) empty, 60 fps", pacedEmpty, "F3"));
            foreach (var (label, figures) in (ReadOnlySpan<(string, FrameTimeBench.Figures)>)[
                ($"(o60) opening, {PacedOpeningFrames}", Median(pacedOpenings)), ($"(w60) a whole 301, {WholeMatchFrames}", wholeMatch)])
            {
                Console.WriteLine(FrameTimeBench.Row(size, label, figures, "F3"));
                Console.WriteLine(FrameTimeBench.Row(size, $"ratio {label[..5]}/(a60)", Ratio(figures, pacedEmpty), "F2"));
            }
        }
        Console.WriteLine("times in ms; target: the match within 3x of the empty scene");
        return 0;
    }

    private static FrameTimeBench.Figures Ratio(FrameTimeBench.Figures match, FrameTimeBench.Figures empty) =>
        new(match.CpuMean / empty.CpuMean, match.CpuP99 / empty.CpuP99, match.WallMean / empty.WallMean, match.WallP99 / empty.WallP99);

    private static FrameTimeBench.Figures Median(List<FrameTimeBench.Figures> rounds)
    {
        static double Middle(IEnumerable<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        }
        return new(Middle(rounds.Select(r => r.CpuMean)), Middle(rounds.Select(r => r.CpuP99)),
            Middle(rounds.Select(r => r.WallMean)), Middle(rounds.Select(r => r.WallP99)));
    }
}
