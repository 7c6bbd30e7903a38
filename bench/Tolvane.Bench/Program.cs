/*
 * Runs the benchmark that the first argument names and returns its exit code; child modes get the
 * remaining arguments, and an unknown or missing mode prints the usage and returns 2.
 */
using Tolvane.Bench;

// Benchmark programs, one per mode; each prints its figures.
var mode = args.Length > 0 ? args[0] : "";
return mode switch
{
    "frame-time" => FrameTimeBench.Run(),
    MatchFrameTimeBench.Mode => MatchFrameTimeBench.Run(),
    FrameTimeRun.Mode => FrameTimeRun.Run(args[1..]),
    UiBench.Mode => UiBench.Run(),
    MatchRunBench.Mode => MatchRunBench.Run(),
    MatchRunBench.ChildMode => MatchRunBench.RunChild(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tolvane.Bench frame-time | match-frame-time | match-run | ui");
    return 2;
}
