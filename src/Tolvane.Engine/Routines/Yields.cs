namespace Tolvane.Engine;

/// <summary>Yield from a routine: resume in the first frame at least this many seconds of scaled time later.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine: resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine: resume in the first routine step where the condition holds (checked that frame already).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a routine: resume in the first routine step where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a routine: resume at the end of this frame, after every camera has drawn.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>A running (or finished) waiting routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal static readonly Coroutine Finished = new(null!) { IsDone = true };

    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }

    /// <summary>True once the routine has ended, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
