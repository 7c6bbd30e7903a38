/*
 * Checks the mean, percentiles and summary text of a frame time series, for runs long enough to
 * drop the warm-up frames and runs too short for that.
 */
using Tolvane.Engine.Raylib.Window;

namespace Tolvane.Render.Tests;

public class FrameStatisticsTests
{
    private static FrameStatistics.Series Of(IEnumerable<double> milliseconds)
    {
        var series = new FrameStatistics.Series("cpu");
        foreach (var ms in milliseconds)
            series.Add(TimeSpan.FromMilliseconds(ms));
        return series;
    }

    [Fact]
    public void Long_runs_leave_out_the_warm_up_frames()
    {
        // Ten slow warm-up frames, then 1..100 ms.
        var series = Of(Enumerable.Repeat(500.0, FrameStatistics.WarmUpFrames).Concat(Enumerable.Range(1, 100).Select(i => (double)i)));
        // The mean is 5050 / 100 = 50.5; a 500 ms frame left in would show up as the 100th
        // percentile.
        Assert.Equal((50.5, 50.0, 99.0, 100.0), (series.Mean, series.Percentile(50), series.Percentile(99), series.Percentile(100)));
        Assert.Contains("frame cpu time over 100 frames after 10 warm-up frames", series.Summary());
    }

    /// <summary>
    /// Percentiles take the nearest rank of the sorted times: for four frames, 50% is the 2nd
    /// value, 2, and 99% rounds up to the 4th, 4.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0, 0)]
    [InlineData(new[] { 7.0 }, 7, 7)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 2, 4)]
    public void Short_runs_count_every_frame(double[] frames, double p50, double p99)
    {
        var series = Of(frames);
        Assert.Equal((p50, p99), (series.Percentile(50), series.Percentile(99)));
        Assert.Contains($"over {frames.Length} frames:", series.Summary());
    }
}
