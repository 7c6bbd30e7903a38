/*
 * Checks what an engine frame does with time and input: how many physics steps run, which time
 * settings are refused, what scripted input a behaviour sees, and that two engines keep apart.
 * Small probe behaviours note what they observe in Update, and the tests compare those notes after
 * RunFrames. The host feeds the engine a fixed frame time, so the expected values can be worked
 * out by hand.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Relies on a frame's physics steps running before its Update, which stores the count and
    /// resets it. With the order reversed, each count would land one frame late.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public List<int> StepsPerFrame { get; } = [];
        private int _steps;

        protected override void FixedUpdate() => _steps++;

        protected override void Update()
        {
            StepsPerFrame.Add(_steps);
            _steps = 0;
        }
    }

    /// <summary>
    /// Time short of a whole step is carried over: at 0.05 s the first frame runs 2 steps and keeps
    /// 0.01, the next has 0.06 and runs 3. In the 1/60 case the sixth frame must reach the fifth
    /// step at 0.1 s, so rounding in the sum may not lose it.
    /// </summary>
    [Theory]
    // frame time, physics step, steps in each of the first frames
    [InlineData(0.02, 0.02, new[] { 1, 1, 1, 1 })]
    [InlineData(0.01, 0.02, new[] { 0, 1, 0, 1 })]
    [InlineData(0.05, 0.02, new[] { 2, 3, 2, 3 })]
    [InlineData(1.0 / 60, 0.02, new[] { 0, 1, 1, 1, 1, 1, 0 })] // six frames of 1/60 s are exactly five steps
    [InlineData(0.1, 0.02, new[] { 5, 5 })]
    [InlineData(0.5, 0.02, new[] { 5, 5 })] // a stall is capped at 0.1 s
    [InlineData(0.02, 0.005, new[] { 4, 4 })]
    public void Physics_steps_follow_the_accumulated_frame_time(double frameTime, float step, int[] expected)
    {
        var host = new HeadlessHost(new EngineSettings { FixedDeltaTime = step }, frameTime);
        var counter = host.In(() => new GameObject("Counter").AddComponent<StepCounter>());
        host.RunFrames(expected.Length);
        Assert.Equal(expected, counter.StepsPerFrame);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frames()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        var counter = host.In(() => new GameObject("Counter").AddComponent<StepCounter>());
        host.Engine.Time.TimeScale = 0;
        host.RunFrames(3);
        Assert.Equal([0, 0, 0], counter.StepsPerFrame);
        Assert.Equal(3, host.Engine.Time.FrameCount);
        // Unscaled time still grows, 3 * 0.02 = 0.06, while the scaled time below stays at 0.
        Assert.Equal(0.06, host.Engine.Time.UnscaledTime, 6);
        Assert.Equal(0, host.Engine.Time.TimeSinceStart);
    }

    /// <summary>
    /// Infinity counts as 0 too, not as a stall capped at 0.1 s, which would give five steps.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.5)]
    [InlineData(double.PositiveInfinity)]
    public void A_nonsense_frame_time_counts_as_no_time(double measured)
    {
        var host = new HeadlessHost(frameTime: measured);
        var counter = host.In(() => new GameObject("Counter").AddComponent<StepCounter>());
        host.RunFrames(2);
        Assert.Equal([0, 0], counter.StepsPerFrame);
        Assert.Equal(0, host.Engine.Time.TimeSinceStart);
        Assert.Equal(2, host.Engine.Time.FrameCount);
    }

    /// <summary>
    /// NaN has its own row because an ordering comparison with it is false, so a plain test for
    /// zero or less would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-0.02f, 0.1f)]
    [InlineData(0.02f, 0f)]
    [InlineData(float.NaN, 0.1f)]
    public void Time_steps_must_be_above_zero(float fixedStep, float maximum)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Engine(new EngineSettings { FixedDeltaTime = fixedStep, MaximumDeltaTime = maximum }));
        var engine = new Engine();
        // Zero is accepted, as the test that stops physics shows; a negative scale is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = -1);
    }

    [Fact]
    public void A_body_falls_under_gravity_and_a_kinematic_one_stays()
    {
        var host = new HeadlessHost(new EngineSettings { Gravity = new Vector3(0, -10, 0) }, frameTime: 0.02);
        var (free, frozen) = host.In(() =>
        {
            var a = new GameObject("Free").AddComponent<Rigidbody>();
            a.Velocity = new Vector3(1, 0, 0);
            var b = new GameObject("Frozen").AddComponent<Rigidbody>();
            b.IsKinematic = true;
            return (a, b);
        });
        host.RunFrames(50); // one second of 0.02 s steps

        // The height checked below is -10 * 0.0004 * 1275 = -5.1, not the -5 of exact free fall.
        // Moving the body before updating its velocity would give -4.9.
        Assert.Equal(-10, free.Velocity.Y, 3);
        Assert.Equal(1, free.transform.Position.X, 3);
        // Semi-implicit Euler: sum of v*dt with v = -10 * k * dt, k = 1..50.
        Assert.Equal(-10 * 0.02 * 0.02 * (50 * 51 / 2), free.transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, frozen.transform.Position);
    }

    [Fact]
    public void Two_engines_run_side_by_side_each_seeing_itself_as_current()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        var seenByFirst = first.In(() => new GameObject("Probe").AddComponent<CurrentProbe>());
        var seenBySecond = second.In(() => new GameObject("Probe").AddComponent<CurrentProbe>());
        first.RunFrames(2);
        second.RunFrames(3);

        // Distinct leaves a single entry only if the probe saw the same engine in each Update.
        Assert.Equal([first.Engine], seenByFirst.Seen.Distinct());
        Assert.Equal([second.Engine], seenBySecond.Seen.Distinct());
        Assert.Equal((2, 3), (seenByFirst.Seen.Count, seenBySecond.Seen.Count));
        // Outside In and RunFrames no engine is current.
        Assert.Null(Engine.Current);
    }

    private sealed class CurrentProbe : Behaviour
    {
        public List<Engine> Seen { get; } = [];

        protected override void Update() => Seen.Add(Engine.Current!);
    }

    /// <summary>
    /// Actions are tied to frame numbers, so they are scripted before RunFrames. The press, the
    /// release and the key tap each last one frame, and the position keeps its last value after the
    /// release.
    /// </summary>
    [Fact]
    public void Scripted_pointer_edges_and_keys_arrive_in_their_frames()
    {
        var host = new HeadlessHost();
        var probe = host.In(() => new GameObject("Input").AddComponent<InputProbe>());
        host.Input.AtFrame(2, s => s.Press(new Vector2(100, 200)))
            .AtFrame(3, s => s.Move(new Vector2(120, 260)))
            .AtFrame(4, s => s.Release())
            .AtFrame(5, s => { s.TapKey(KeyCode.Escape); s.Type("ab"); });
        host.RunFrames(6);

        Assert.Equal(
            ["-", "down 1 (100,200)", "held 1 (120,260)", "up 0 (120,260)", "back ab", "-"],
            probe.Frames);
    }

    private sealed class InputProbe : Behaviour
    {
        public List<string> Frames { get; } = [];

        protected override void Update()
        {
            var p = $"({Input.PointerPosition.X},{Input.PointerPosition.Y})";
            // The first condition that holds names the frame, so a press goes before held, and the
            // back key shows only when no pointer state applies.
            Frames.Add(Input.PointerWentDown ? $"down {Input.TouchCount} {p}"
                : Input.PointerWentUp ? $"up {Input.TouchCount} {p}"
                : Input.PointerHeld ? $"held {Input.TouchCount} {p}"
                : Input.BackPressed ? $"back {Input.TypedText}"
                : "-");
        }
    }

    /// <summary>
    /// A square window counts as portrait, so landscape needs a width above the height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, DeviceOrientation.Portrait)]
    [InlineData(960, 540, DeviceOrientation.LandscapeLeft)]
    [InlineData(600, 600, DeviceOrientation.Portrait)]
    public void Orientation_follows_the_window_shape(int width, int height, DeviceOrientation expected)
    {
        var host = new HeadlessHost();
        host.Input.Resize(width, height);
        host.RunFrames(1);
        Assert.Equal(expected, host.Engine.Input.Orientation);
        Assert.Equal((width, height), (host.Engine.Input.ScreenWidth, host.Engine.Input.ScreenHeight));
    }

    [Fact]
    public void Accelerometer_stand_in_follows_the_pointer_offset_from_the_centre()
    {
        var host = new HeadlessHost();
        host.Input.Resize(200, 100);
        host.Input.Move(new Vector2(150, 0));
        host.RunFrames(1);
        // The centre is (100, 50) and the offset (50, -50); divided by half the window size that
        // gives 0.5 and -1.
        Assert.Equal(new Vector3(0.5f, -1f, -1f), host.Engine.Input.Acceleration);
    }

    [Fact]
    public void A_scripted_swipe_and_timed_actions_play_in_their_frames()
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var probe = host.In(() => new GameObject("Input").AddComponent<InputProbe>());
        // The press comes in frame 2, four moves of (500 - 100) / 4 = 100 pixels in frames 3 to 6,
        // and the release in frame 7. At 0.05 s per frame, 0.4 s is frame 8.
        host.Input.Swipe(2, new Vector2(270, 100), new Vector2(270, 500), frames: 4)
            .AtTime(0.4, s => s.TapKey(KeyCode.Escape));
        host.RunFrames(9);

        Assert.Equal(
            ["-", "down 1 (270,100)", "held 1 (270,200)", "held 1 (270,300)", "held 1 (270,400)", "held 1 (270,500)",
             "up 0 (270,500)", "back ", "-"],
            probe.Frames);
    }
}
