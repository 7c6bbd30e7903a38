using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// CPU time used by the calling thread: what a frame costs the main thread, unaffected by other
/// programs competing for the processor. Falls back to wall time where the system cannot say.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;
    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static TimeSpan Now()
    {
        if (!Available || clock_gettime(ClockThreadCpuTime, out var t) != 0)
            return Stopwatch.GetElapsedTime(0);
        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
    }

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ClockThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
