using Tolvane.Bench;

// Benchmark programs, one per mode; each prints its figures.
var mode = args.Length > 0 ? args[0] : "";
return mode switch
{
    "frame-time" => FrameTimeBench.Run(),
    MatchFrameTimeBench.Mode => MatchFrameTimeBench.Run(),
    FrameTimeRun.Mode => FrameTimeRun.Run(args[1..]),
    UiBench.Mode => UiBench.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tolvane.Bench frame-time | match-frame-time | ui");
    return 2;
}
