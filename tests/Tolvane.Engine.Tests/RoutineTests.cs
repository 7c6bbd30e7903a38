/*
 * Tests how coroutines on a Behaviour advance frame by frame: what each yielded value waits for,
 * and what ends a routine. On an active object, StartCoroutine runs the body at once up to its
 * first yield, so a step before that is marked f0 when no frame has run. RunFrames then moves the
 * routines on, and the tests look at marks, tick counts or the log. A mark carries the frame
 * number, so an expected list fixes both the order of the steps and their timing.
 */
using System.Collections;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour; it only gives the tests a component to start routines on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Holds a routine that yields it until the test sets IsDone by hand.
    /// </summary>
    private sealed class Pending : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>Starts <paramref name="routine"/> outside a frame and returns the frames at which it logged each step.</summary>
    private static (List<string> Marks, HeadlessHost Host, Runner Runner) Run(Func<List<string>, IEnumerator> routine, int frames, double frameTime = 0.1)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var marks = new List<string>();
        var runner = host.In(() =>
        {
            var r = new GameObject("Runner").AddComponent<Runner>();
            r.StartCoroutine(routine(marks));
            return r;
        });
        host.RunFrames(frames);
        return (marks, host, runner);
    }

    private static string Mark() => $"f{Time.FrameCount}";

    [Fact]
    public void Null_waits_one_frame_and_seconds_wait_for_scaled_time()
    {
        static IEnumerator Routine(List<string> marks)
        {
            marks.Add(Mark());
            yield return null;
            marks.Add(Mark());
            yield return new WaitForSeconds(0.3f); // frames of 0.1 s: from t=0.1 to t=0.4
            marks.Add(Mark());
            // A wait of zero seconds still gives up the rest of the frame, so the next mark is f5
            // and not f4.
            yield return new WaitForSeconds(0);
            marks.Add(Mark());
        }

        var (marks, _, _) = Run(Routine, 10);
        Assert.Equal(["f0", "f1", "f4", "f5"], marks);
    }

    [Fact]
    public void Conditions_end_of_frame_pending_operations_and_nested_routines()
    {
        var op = new Pending();
        int counter = 0;

        IEnumerator Inner(List<string> marks)
        {
            marks.Add("inner " + Mark());
            yield return null;
            marks.Add("inner done " + Mark());
        }

        IEnumerator Routine(List<string> marks)
        {
            // The condition is first tested in frame 1, not at the moment of the yield, so the
            // counter reaches 3 in f3.
            yield return new WaitUntil(() => ++counter >= 3);
            marks.Add("until " + Mark());
            // Resumes later in the same frame, so the mark is still f3.
            yield return new WaitForEndOfFrame();
            marks.Add("end of frame " + Mark());
            yield return op;
            marks.Add("op " + Mark());
            // A yielded IEnumerator starts in the same frame, f6, and the outer routine goes on in
            // the frame in which the inner one ends, f7.
            yield return Inner(marks);
            marks.Add("after inner " + Mark());
        }

        var host = new HeadlessHost(frameTime: 0.1);
        var marks = new List<string>();
        host.In(() => new GameObject("R").AddComponent<Runner>().StartCoroutine(Routine(marks)));
        host.RunFrames(5);
        // Five frames have passed with the operation pending, so the routine goes on in the next
        // one, f6.
        op.IsDone = true;
        host.RunFrames(3);

        Assert.Equal(
            ["until f3", "end of frame f3", "op f6", "inner f6", "inner done f7", "after inner f7"],
            marks);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var marks = new List<string>();

        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.2f);
            marks.Add("child " + Mark());
        }

        IEnumerator Parent(Runner r)
        {
            // Yielding the handle waits for the child to end. The parent resumes in that same
            // frame, f2, with no extra frame of delay.
            yield return r.StartCoroutine(Child());
            marks.Add("parent " + Mark());
        }

        host.In(() =>
        {
            var r = new GameObject("R").AddComponent<Runner>();
            r.StartCoroutine(Parent(r));
        });
        host.RunFrames(4);
        Assert.Equal(["child f2", "parent f2"], marks);
    }

    [Fact]
    public void Stop_one_stop_all_and_deactivation_end_routines()
    {
        var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var (runner, stopped) = host.In(() =>
        {
            var r = new GameObject("R").AddComponent<Runner>();
            var first = r.StartCoroutine(Tick());
            r.StartCoroutine(Tick());
            return (r, first);
        });
        host.RunFrames(1);
        // Each of the two routines ticks once when started and once in the frame: 2 * 2 = 4.
        Assert.Equal(4, ticks);

        runner.StopCoroutine(stopped);
        host.RunFrames(1);
        Assert.Equal(5, ticks);

        // Deactivating the object ends its remaining routine and does not merely pause it: the
        // handle count below drops to 0.
        runner.gameObject.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(5, ticks);
        Assert.True(stopped.IsDone);
        Assert.Equal(0, host.Engine.RunningRoutineCount);

        // A disabled (not deactivated) behaviour keeps its routines.
        runner.gameObject.SetActive(true);
        host.In(() => runner.StartCoroutine(Tick()));
        runner.Enabled = false;
        host.RunFrames(2);
        // The new routine ticks once at its start and once in each of two frames, 5 + 1 + 2 = 8. A
        // higher count would mean that reactivation had revived an ended routine.
        Assert.Equal(8, ticks);
    }

    [Fact]
    public void Routines_of_a_destroyed_object_stop_at_its_destruction()
    {
        int ticks = 0;
        IEnumerator Tick(List<string> _)
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var (_, host, runner) = Run(Tick, 2);
        host.In(() => EngineObject.Destroy(runner.gameObject));
        host.RunFrames(3);
        // One tick at the start and one in each of the two frames before Destroy; the three frames
        // after it add none.
        Assert.Equal(3, ticks);
        Assert.Equal(0, host.Engine.RunningRoutineCount);
    }

    [Theory]
    [InlineData("text")]
    [InlineData(42)]
    public void An_unknown_yield_is_logged_as_an_error_and_stops_the_routine(object yielded)
    {
        var host = new HeadlessHost();
        var log = new RecordingLog();
        host.Engine.Log = log;
        bool after = false;
        IEnumerator Bad()
        {
            // A string can be enumerated but is not an IEnumerator, so it does not count as a
            // nested routine.
            yield return yielded;
            after = true;
        }

        host.In(() => new GameObject("Bad").AddComponent<Runner>().StartCoroutine(Bad()));
        host.RunFrames(3);
        Assert.False(after);
        // The message must name the game object and the type of the yielded value, String or Int32
        // here, so that the faulty routine can be found.
        Assert.Contains(log.Errors, e => e.Contains("\"Bad\"") && e.Contains(yielded.GetType().Name));
        Assert.Equal(0, host.Engine.RunningRoutineCount);
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        var host = new HeadlessHost();
        var log = new RecordingLog();
        host.Engine.Log = log;
        int good = 0;
        IEnumerator Failing()
        {
            yield return null;
            throw new FormatException("not JSON");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }

        host.In(() =>
        {
            var r = new GameObject("R").AddComponent<Runner>();
            r.StartCoroutine(Failing());
            r.StartCoroutine(Good());
        });
        host.RunFrames(3);
        // One tick at the start and one in each of three frames. Failing was started first and
        // throws in frame 1, so a lower count would mean that its exception had held up the other
        // routine.
        Assert.Equal(4, good);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("not JSON"));
    }

    [Fact]
    public void Real_time_waits_go_on_while_game_time_is_stopped()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var marks = new List<string>();
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.2f);
            marks.Add("scaled " + Mark());
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            marks.Add("real " + Mark());
        }

        host.In(() =>
        {
            var r = new GameObject("R").AddComponent<Runner>();
            r.StartCoroutine(Scaled());
            r.StartCoroutine(Real());
        });
        // Frames go on being counted at scale 0, but game time stands still. The real wait ends
        // after two frames of 0.1 s, at f2; the scaled one gains time only in frames 5 and 6, so
        // it ends at f6.
        host.Engine.Time.TimeScale = 0;
        host.RunFrames(4);
        host.Engine.Time.TimeScale = 1;
        host.RunFrames(2);
        Assert.Equal(["real f2", "scaled f6"], marks);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_an_error_not_a_crash()
    {
        var host = new HeadlessHost();
        var log = new RecordingLog();
        host.Engine.Log = log;
        static IEnumerator Never()
        {
            yield return null;
        }

        var handle = host.In(() =>
        {
            var r = new GameObject("Hidden").AddComponent<Runner>();
            r.gameObject.SetActive(false);
            // Returns a handle that is already done, so a caller that waits on it is not left
            // hanging.
            return r.StartCoroutine(Never());
        });
        Assert.True(handle.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("\"Hidden\"") && e.Contains("inactive"));
    }
}
