/*
 * Drives coroutines by calling MoveNext on their enumerators and turning each yielded value into a
 * recorded wait. Start runs a routine up to its first unmet wait and lists it if it has not ended;
 * StepWaiting and StepEndOfFrame later walk that list and hand the routines that are due to
 * Advance, which loops until SetWait reports a wait that is not yet met. The end of a routine is
 * the IsDone flag on its Coroutine handle, which game code can set too, so a finished routine may
 * stay listed until a step removes it.
 */
using System.Collections;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>
/// Steps an engine's waiting routines: those waiting for the next frame, for time, for a condition,
/// for a pending operation or for another routine in the routine phase after Update; those waiting
/// for the end of the frame after rendering. Nested enumerators run as a stack: the parent goes on
/// in the same step as its child ends.
/// </summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private enum WaitKind { None, NextFrame, ScaledTime, RealTime, Until, While, EndOfFrame, Pending, Routine }

    private sealed class Routine
    {
        public required Coroutine Handle;
        /// <summary>
        /// The top enumerator is the one being run; those below it are parents waiting for it to
        /// end. The routine ends when the stack is empty.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        public long ResumeFrame;
        /// <summary>
        /// Measured on the clock that Wait names: TimeSinceStart for ScaledTime, UnscaledTime for
        /// RealTime.
        /// </summary>
        public double ResumeTime;
        public Func<bool>? Condition;
        public IPendingOperation? Pending;
        public Coroutine? Other;
    }

    /// <summary>
    /// Absorbs rounding in summed frame times: a routine due at 2.0 resumes at 1.9999995 instead of
    /// one frame late.
    /// </summary>
    private const double TimeTolerance = 1e-6;
    private readonly LiveList<Routine> _routines = new();
    private bool _inEndOfFramePhase;

    public int Count
    {
        get
        {
            // Stopped routines stay listed until a step removes them, so the list's own count
            // could be too high.
            int n = 0;
            for (int i = 0; i < _routines.Count; i++)
            {
                if (_routines[i] is { Handle.IsDone: false })
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// The first part runs here, inside the caller's call, before the routine is listed; one that
    /// ends without an unmet wait is never added.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator enumerator)
    {
        var routine = new Routine { Handle = new Coroutine(owner) };
        routine.Stack.Push(enumerator);
        Advance(routine);
        if (!routine.Handle.IsDone)
            _routines.Add(routine);
        return routine.Handle;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            // Marking without removing leaves the list unchanged, as this may be called from a
            // routine that a step is running at that moment.
            if (_routines[i] is { } r && r.Handle.Owner == owner)
                r.Handle.IsDone = true;
        }
    }

    /// <summary>The phase after Update.</summary>
    public void StepWaiting()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r is null)
                continue;
            // Catches routines stopped since the last step, whatever they were waiting for,
            // including the end of a frame.
            if (r.Handle.IsDone)
            {
                _routines.Remove(r);
                continue;
            }
            if (r.Wait != WaitKind.EndOfFrame && Ready(r))
                Advance(r);
            if (r.Handle.IsDone)
                _routines.Remove(r);
        }
        _routines.Compact();
    }

    public void StepEndOfFrame()
    {
        _inEndOfFramePhase = true;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // The frame test holds back a routine that began its wait during this same phase: its
            // ResumeFrame is one higher than the current frame.
            if (r is null || r.Handle.IsDone || r.Wait != WaitKind.EndOfFrame || engine.Time.FrameCount < r.ResumeFrame)
                continue;
            Advance(r);
            if (r.Handle.IsDone)
                _routines.Remove(r);
        }
        _inEndOfFramePhase = false;
        _routines.Compact();
    }

    private bool Ready(Routine r) => r.Wait switch
    {
        WaitKind.None => true,
        WaitKind.NextFrame => engine.Time.FrameCount >= r.ResumeFrame,
        WaitKind.ScaledTime => engine.Time.TimeSinceStart + TimeTolerance >= r.ResumeTime,
        WaitKind.RealTime => engine.Time.UnscaledTime + TimeTolerance >= r.ResumeTime,
        WaitKind.Until => r.Condition!(),
        WaitKind.While => !r.Condition!(),
        WaitKind.Pending => r.Pending!.IsDone,
        WaitKind.Routine => r.Other!.IsDone,
        _ => false,
    };

    /// <summary>Runs the routine until it yields something that is not yet satisfied, or ends.</summary>
    private void Advance(Routine r)
    {
        var owner = r.Handle.Owner;
        while (!r.Handle.IsDone)
        {
            // Checked before each MoveNext, because the previous part of the routine may itself
            // have deactivated or destroyed the owner.
            if (owner.IsDestroyed || !owner.gameObject.ActiveInHierarchy)
            {
                r.Handle.IsDone = true;
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the parents on the
                // stack do not get to handle it.
                engine.Log.Write(LogLevel.Exception, $"Routine on \"{owner.Name}\" failed: {e.Message}", e);
                r.Handle.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Handle.IsDone = true;
                    return;
                }
                continue;
            }
            if (!SetWait(r, top.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits for; true when it can go on at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var time = engine.Time;
        // Drops the previous wait's objects, so the routine does not keep them alive; the cases
        // below set the one that Ready will read.
        r.Condition = null;
        r.Pending = null;
        r.Other = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                r.ResumeFrame = time.FrameCount + 1;
                return false;
            case WaitForSeconds w:
                r.Wait = WaitKind.ScaledTime;
                r.ResumeTime = time.TimeSinceStart + w.Seconds;
                // Zero seconds still waits a frame, as users of such engines expect.
                if (w.Seconds <= 0)
                {
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = time.FrameCount + 1;
                }
                return false;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                // Zero seconds gets no special case here: the wait is met at the next StepWaiting,
                // which can fall in the same frame if the routine yielded during Update.
                r.ResumeTime = time.UnscaledTime + w.Seconds;
                return false;
            case WaitUntil w:
                r.Wait = WaitKind.Until;
                r.Condition = w.Condition;
                return false;
            case WaitWhile w:
                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                return false;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                // Yielded during Update of frame 10, this resumes at the end of frame 10; yielded
                // in the end-of-frame phase of frame 10, or between frames, it resumes in frame
                // 11.
                r.ResumeFrame = _inEndOfFramePhase || !engine.InFrame ? time.FrameCount + 1 : time.FrameCount;
                return false;
            case IPendingOperation op:
                r.Wait = WaitKind.Pending;
                r.Pending = op;
                // An operation that is already done costs no frame: Advance goes straight on with
                // the routine.
                return op.IsDone;
            case Coroutine other:
                r.Wait = WaitKind.Routine;
                r.Other = other;
                return other.IsDone;
            case IEnumerator nested:
                // Advance loops at once and runs the pushed child, so nesting adds no frame of
                // delay.
                r.Wait = WaitKind.None;
                r.Stack.Push(nested);
                return true;
            default:
                engine.Log.Write(LogLevel.Error,
                    $"Routine on \"{r.Handle.Owner.Name}\" yielded {yielded.GetType().Name}, which the engine cannot wait for; the routine is stopped.", null);
                r.Handle.IsDone = true;
                return false;
        }
    }
}
