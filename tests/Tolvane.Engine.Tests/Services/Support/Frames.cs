/*
 * Calls BeginFrame on services by hand, so tests need no running engine: RunUntil polls until its
 * condition holds or 20 seconds pass, and Run makes a fixed number of passes without waiting.
 */
using System.Diagnostics;

namespace Tolvane.Engine.Tests.Services.Support;

/// <summary>Runs the frame poll of services until a condition holds, as the engine's frame loop would.</summary>
public static class Frames
{
    public static async Task RunUntil(Func<bool> condition, params IEngineService[] services)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("the condition did not hold within 20 s of frames");
            foreach (var service in services)
                service.BeginFrame();
            // Checked again so that a condition met by this pass returns without a delay;
            // otherwise background work gets a moment to proceed.
            if (!condition())
                await Task.Delay(1);
        }
    }

    public static void Run(int count, params IEngineService[] services)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var service in services)
                service.BeginFrame();
        }
    }
}
