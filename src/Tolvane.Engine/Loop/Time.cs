namespace Tolvane.Engine;

/// <summary>One engine's clock. Read it through <see cref="Time"/> from game code.</summary>
public sealed class EngineClock
{
    internal EngineClock(EngineSettings settings)
    {
        FixedDeltaTime = settings.FixedDeltaTime;
        MaximumDeltaTime = settings.MaximumDeltaTime;
    }

    /// <summary>Scaled seconds of this frame (or the physics step length inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, capped at <see cref="MaximumDeltaTime"/> before scaling.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, capped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Physics step length in seconds (more than 0).</summary>
    public float FixedDeltaTime
    {
        get;
        set => field = Positive(value, nameof(FixedDeltaTime));
    }

    /// <summary>Longest frame the engine accounts for; longer stalls are cut to this (more than 0).</summary>
    public float MaximumDeltaTime
    {
        get;
        set => field = Positive(value, nameof(MaximumDeltaTime));
    }

    /// <summary>Multiplies game time (0 or more); 0 stops physics steps, scaled waits and animations.</summary>
    public float TimeScale
    {
        get;
        set => field = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(TimeScale), value, "The time scale is a finite number, 0 or more.");
    } = 1f;

    private static float Positive(float value, string name) => float.IsFinite(value) && value > 0
        ? value
        : throw new ArgumentOutOfRangeException(name, value, "A time step is a finite number of seconds above 0.");

    /// <summary>Scaled seconds since the engine started, as of this frame's start (the physics clock inside a step).</summary>
    public double TimeSinceStart => InFixedStep ? FixedTime : FrameTime;

    internal double FrameTime { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the engine started (sum of capped frame times).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>
    /// How far this frame's time is past the last physics step, in steps (0 up to 1): what moves on
    /// physics steps is shown between them by it, rather than standing still in frames without a step.
    /// </summary>
    public float FixedStepFraction => (float)Math.Clamp(_accumulator / FixedDeltaTime, 0, 1);

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _accumulator;

    internal void BeginFrame(double measuredSeconds)
    {
        // A clock that jumps backwards or reports nonsense counts as no time passing.
        float unscaled = double.IsFinite(measuredSeconds) ? (float)Math.Clamp(measuredSeconds, 0, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * TimeScale;
        UnscaledTime += unscaled;
        FrameTime += FrameDeltaTime;
        FrameCount++;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one physics step from the accumulated time if there is enough for one.</summary>
    internal bool TakeFixedStep()
    {
        // A small tolerance so 0.1 s of 0.02 s steps is five steps despite float sums.
        if (_accumulator + 1e-7 < FixedDeltaTime)
            return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}

/// <summary>The running engine's clock (see <see cref="EngineClock"/>).</summary>
public static class Time
{
    private static EngineClock Clock => Engine.Require().Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled seconds since start, as a float for game code.</summary>
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static long FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="EngineClock.FixedStepFraction"/>
    public static float FixedStepFraction => Clock.FixedStepFraction;
}
