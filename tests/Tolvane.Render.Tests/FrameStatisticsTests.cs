using Tolvane.Engine.Raylib.Window;

namespace Tolvane.Render.Tests;

public class FrameStatisticsTests
{
    private static FrameStatistics Of(IEnumerable<double> milliseconds)
    {
        var stats = new FrameStatistics();
        foreach (var ms in milliseconds)
            stats.Add(TimeSpan.FromMilliseconds(ms));
        return stats;
    }

    [Fact]
    public void Long_runs_leave_out_the_warm_up_frames()
    {
        // Ten slow warm-up frames, then 1..100 ms.
        var stats = Of(Enumerable.Repeat(500.0, FrameStatistics.WarmUpFrames).Concat(Enumerable.Range(1, 100).Select(i => (double)i)));
        Assert.Equal((50.5, 50.0, 99.0, 100.0), (stats.Mean, stats.Percentile(50), stats.Percentile(99), stats.Percentile(100)));
        Assert.Contains("over 100 frames after 10 warm-up frames", stats.Summary());
    }

    [Theory]
    [InlineData(new double[0], 0, 0)]
    [InlineData(new[] { 7.0 }, 7, 7)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 2, 4)]
    public void Short_runs_count_every_frame(double[] frames, double p50, double p99)
    {
        var stats = Of(frames);
        Assert.Equal((p50, p99), (stats.Percentile(50), stats.Percentile(99)));
        Assert.Contains($"over {frames.Length} frames:", stats.Summary());
    }
}
