using System.Globalization;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// Frame CPU times of one run: the time from the start of a frame to the end of its buffer swap,
/// without the wait that paces frames to 60 per second. The first frames compile shaders and
/// upload geometry, so runs long enough leave them out.
/// </summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 10;
    private readonly List<double> _milliseconds = [];

    public void Add(TimeSpan frameTime) => _milliseconds.Add(frameTime.TotalMilliseconds);

    /// <summary>The frames the figures cover: all of them in short runs, else those after the warm-up.</summary>
    public IReadOnlyList<double> Measured =>
        _milliseconds.Count > 2 * WarmUpFrames ? _milliseconds[WarmUpFrames..] : _milliseconds;

    public double Mean => Measured.Count == 0 ? 0 : Measured.Average();

    /// <summary>Nearest-rank percentile (0 &lt; p &lt;= 100) in milliseconds; 0 with no frames.</summary>
    public double Percentile(double p)
    {
        var sorted = Measured.Order().ToArray();
        if (sorted.Length == 0)
            return 0;
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>One line, also read back by the frame-time benchmark.</summary>
    public string Summary()
    {
        var skipped = _milliseconds.Count - Measured.Count;
        var which = skipped > 0 ? $"{Measured.Count} frames after {skipped} warm-up frames" : $"{Measured.Count} frames";
        return string.Create(CultureInfo.InvariantCulture,
            $"frame cpu time over {which}: mean {Mean:F3} ms, p50 {Percentile(50):F3} ms, p99 {Percentile(99):F3} ms");
    }
}
