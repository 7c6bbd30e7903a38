/*
 * Checks clip playback frame by frame: poses, event timing, direction, speed, looping and clips
 * started from events. Build makes the object tree that several tests share, in a headless host
 * with 0.1 s frames. Events note their name, and mostly the frame number, in a list that the tests
 * compare. Set-up runs inside host.In and RunFrames then advances playback, so the expected frame
 * is the event time divided by 0.1.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// The clip's events reach these methods by name, so renaming one means changing the matching
    /// AddEvent too. Hit takes no parameter and Banner takes one, which covers both forms of
    /// AddEvent.
    /// </summary>
    private sealed class Hooks : Behaviour
    {
        public List<string> Calls { get; } = [];

        private void Hit() => Calls.Add($"Hit@{Time.FrameCount}");

        private void Banner(object? parameter) => Calls.Add($"Banner({parameter})@{Time.FrameCount}");
    }

    /// <summary>
    /// The last keys and the last event sit at 1 s, which the Pose test reads back as the clip's
    /// length.
    /// </summary>
    private static AnimationClip Clip() => new AnimationClip("Intro")
        .Position("Panel", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))
        .Colour("Panel", (0f, Color.White.WithAlpha(0)), (1f, Color.White))
        .Active("Panel/Badge", (0f, false), (0.5f, true))
        .AddEvent(0f, "Hit")
        .AddEvent(0.5f, "Banner", "half")
        .AddEvent(1f, "Hit");

    private static (HeadlessHost Host, Animation Animation, Hooks Hooks, GameObject Panel, GameObject Badge) Build()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var parts = host.In(() =>
        {
            var root = new GameObject("Root");
            var hooks = root.AddComponent<Hooks>();
            var animation = root.AddComponent<Animation>();
            // The clip goes in before Panel and Badge exist, so its paths, relative to Root, must
            // be resolved later than AddClip.
            animation.AddClip(Clip());
            var panel = new GameObject("Panel");
            panel.transform.SetParent(root.transform);
            panel.AddComponent<SpriteRenderer>();
            var badge = new GameObject("Badge");
            badge.transform.SetParent(panel.transform);
            return (animation, hooks, panel, badge);
        });
        return (host, parts.animation, parts.hooks, parts.panel, parts.badge);
    }

    [Fact]
    public void Forward_play_fires_each_event_once_and_ends_posed_at_the_end()
    {
        var (host, animation, hooks, panel, badge) = Build();
        animation.Play("Intro");
        // The clip needs ten frames; with two more, an end event that fired again would show in
        // the list.
        host.RunFrames(12);

        // Frames of 0.1 s: time 0.5 is reached in frame 5, 1.0 in frame 10.
        Assert.Equal(["Hit@1", "Banner(half)@5", "Hit@10"], hooks.Calls);
        Assert.False(animation.IsPlaying("Intro"));
        Assert.Equal(new Vector3(0, 2, 0), panel.transform.LocalPosition);
        Assert.Equal(Color.White, panel.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void Backward_play_starts_at_the_end_and_fires_in_reverse()
    {
        var (host, animation, hooks, panel, badge) = Build();
        animation.PlayBackward("Intro");
        Assert.Equal(new Vector3(0, 2, 0), panel.transform.LocalPosition); // posed at the end at once
        host.RunFrames(12);

        // Here the first Hit is the event at 1 s and the last the one at 0 s. The list equals the
        // forward one because the event times are symmetric about 0.5.
        Assert.Equal(["Hit@1", "Banner(half)@5", "Hit@10"], hooks.Calls);
        Assert.Equal(Vector3.Zero, panel.transform.LocalPosition);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(0, animation["Intro"].Time);
    }

    [Fact]
    public void Speed_zero_freezes_and_set_time_moves_without_firing()
    {
        var (host, animation, hooks, panel, _) = Build();
        animation.Play("Intro", speed: 0);
        host.RunFrames(3);
        Assert.True(animation.IsPlaying("Intro"));
        Assert.Equal(Vector3.Zero, panel.transform.LocalPosition);
        Assert.Equal(["Hit@1"], hooks.Calls); // the start point counts once

        animation.SetTime("Intro", 0.75f);
        // SetTime applies the pose at once, with no frame in between: 0.75 of the way from y = 0
        // to y = 2 is 1.5.
        Assert.Equal(new Vector3(0, 1.5f, 0), panel.transform.LocalPosition);
        animation["Intro"].Speed = 1;
        host.RunFrames(4);
        Assert.Equal(["Hit@1", "Hit@6"], hooks.Calls); // 0.75 -> 1.0 in frames 4 to 6; Banner at 0.5 was jumped over
    }

    [Fact]
    public void Pose_samples_the_end_without_playing_or_firing()
    {
        var (host, animation, hooks, panel, badge) = Build();
        animation.Pose("Intro");
        host.RunFrames(2);
        Assert.Equal(new Vector3(0, 2, 0), panel.transform.LocalPosition);
        Assert.True(badge.ActiveSelf);
        Assert.Empty(hooks.Calls);
        Assert.Equal(1f, animation["Intro"].Length);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_cycle()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var fired = new List<string>();
        var animation = host.In(() =>
        {
            var a = new GameObject("Spinner").AddComponent<Animation>();
            // The 0.25 s cycle is no multiple of the 0.1 s frame, so a wrap falls inside a frame:
            // frame 3 goes from 0.2 past the end to 0.05 of the next cycle. Dropping that rest
            // would make later ticks drift.
            a.AddClip(new AnimationClip("Spin") { WrapMode = WrapMode.Loop, Length = 0.25f }.AddEvent(0.2f, "Tick"));
            // Spinner has no behaviour with a Tick method, so the event is observed through
            // EventFired instead.
            a.EventFired += e => fired.Add($"{e.Name}@{Time.FrameCount}");
            return a;
        });
        animation.Play("Spin");
        host.RunFrames(10); // times 0.1..1.0: crossings of 0.2 + k*0.25 at 0.2, 0.45, 0.7, 0.95
        Assert.Equal(["Tick@2", "Tick@5", "Tick@7", "Tick@10"], fired);
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Runs while the Animation is still advancing Intro, and changes its clips from inside the
        /// event by adding one and starting another.
        /// </summary>
        private void IntroDone()
        {
            Calls.Add($"IntroDone@{Time.FrameCount}");
            var animation = GetComponent<Animation>()!;
            animation.AddClip(new AnimationClip("Late").AddEvent(0, "LateStarted"));
            animation.Play("Idle");
        }

        /// <summary>
        /// Late is added but not played, so this entry must stay out of Calls.
        /// </summary>
        private void LateStarted() => Calls.Add("LateStarted");
    }

    [Fact]
    public void An_event_may_start_the_next_clip_and_add_clips_while_clips_play()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var (animation, sequencer, arm) = host.In(() =>
        {
            var root = new GameObject("Sequence");
            var seq = root.AddComponent<Sequencer>();
            var a = root.AddComponent<Animation>();
            var arm = new GameObject("Arm");
            arm.transform.SetParent(root.transform);
            // No Length is set, so the clip ends at its last event, 0.2 s.
            a.AddClip(new AnimationClip("Intro").AddEvent(0.2f, "IntroDone"));
            a.AddClip(new AnimationClip("Idle")
                .Rotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
                .Scale("Arm", (0f, Vector3.One), (1f, new Vector3(3, 3, 3))));
            return (a, seq, arm.transform);
        });
        animation.Play("Intro");
        host.RunFrames(7); // Intro ends in frame 2; Idle plays from frame 3: 0.5 s by frame 7

        Assert.Equal(["IntroDone@2"], sequencer.Calls);
        Assert.True(animation.IsPlaying("Idle"));
        Assert.False(animation.IsPlaying("Intro"));
        Assert.Equal(0.5f, animation["Idle"].Time, 4);
        // Halfway through Idle the angle is 90 * 0.5 = 45 and the scale 1 + (3 - 1) * 0.5 = 2.
        Assert.Equal(45, arm.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), arm.LocalScale);
        Assert.NotNull(animation.GetClip("Late"));
    }
}
