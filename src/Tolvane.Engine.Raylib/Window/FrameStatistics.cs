using System.Globalization;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// Frame times of one run, from the start of a frame to the end of its buffer swap, without the
/// wait that paces frames to 60 per second: the main thread's CPU time (what the game and the
/// driver's submission cost) and the wall time (which also holds the wait for the GPU — with
/// Mesa's software renderer, its drawing threads). The first frames compile shaders and upload
/// geometry, so runs long enough leave them out.
/// </summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 10;

    public Series Cpu { get; } = new("cpu");

    public Series Wall { get; } = new("wall");

    public void Add(TimeSpan cpu, TimeSpan wall)
    {
        Cpu.Add(cpu);
        Wall.Add(wall);
    }

    /// <summary>Two lines, cpu then wall; the frame-time benchmark reads them back.</summary>
    public string Summary() => Cpu.Summary() + Environment.NewLine + Wall.Summary();

    public sealed class Series(string name)
    {
        private readonly List<double> _milliseconds = [];

        public void Add(TimeSpan time) => _milliseconds.Add(time.TotalMilliseconds);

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

        public string Summary()
        {
            var skipped = _milliseconds.Count - Measured.Count;
            var which = skipped > 0 ? $"{Measured.Count} frames after {skipped} warm-up frames" : $"{Measured.Count} frames";
            return string.Create(CultureInfo.InvariantCulture,
                $"frame {name} time over {which}: mean {Mean:F3} ms, p50 {Percentile(50):F3} ms, p99 {Percentile(99):F3} ms");
        }
    }
}
