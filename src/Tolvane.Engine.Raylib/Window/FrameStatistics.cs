using System.Globalization;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// Frame CPU times of one run: the time from the start of a frame to the end of its buffer swap,
/// without the wait that paces frames to 60 per second.
/// </summary>
public sealed class FrameStatistics
{
    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(TimeSpan frameTime) => _milliseconds.Add(frameTime.TotalMilliseconds);

    public double Mean => _milliseconds.Count == 0 ? 0 : _milliseconds.Average();

    /// <summary>Nearest-rank percentile (0 &lt; p &lt;= 100) in milliseconds; 0 with no frames.</summary>
    public double Percentile(double p)
    {
        if (_milliseconds.Count == 0)
            return 0;
        var sorted = _milliseconds.Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>One line, also read back by the frame-time benchmark.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frame cpu time over {Count} frames: mean {Mean:F3} ms, p50 {Percentile(50):F3} ms, p99 {Percentile(99):F3} ms");
}
