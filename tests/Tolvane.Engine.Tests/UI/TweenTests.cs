/*
 * Checks tweens of position, scale and opacity on a headless host with a fixed frame time of 0.05
 * seconds. A test starts a tween inside host.In, then advances simulated time with RunFor and
 * reads the object's values part way and after the end. Easing curves are also checked directly,
 * without a host. Starting a tween puts a TweenRunner component on the object, and the replacement
 * test reads its count of running tweens.
 */
using System.Numerics;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.Smooth, 0.5f)]
    public void A_move_follows_its_easing_and_ends_exactly_at_the_target(Ease ease, float halfway)
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var (go, tween) = host.In(() =>
        {
            var g = new GameObject("Panel");
            g.transform.LocalPosition = new Vector3(0, 100, 0);
            return (g, Tween.Move(g, new Vector3(0, 300, 0), 1f, ease));
        });
        host.RunFor(0.5);
        // Half of the one-second move has passed. InQuad gives 100 + 200 * 0.25 = 150 and OutQuad
        // gives 250.
        Assert.Equal(100 + 200 * halfway, go.transform.LocalPosition.Y, 1);
        // Brings the total to 1.1 seconds, past the end, so the position must stop at exactly 300
        // and not overshoot or fall short by rounding.
        host.RunFor(0.6);
        Assert.Equal(300, go.transform.LocalPosition.Y);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
            Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
            // Progress beyond 1 is clamped, so a late frame can't push a value past its target.
            Assert.Equal(1, Easing.Evaluate(ease, 7), 4);
        }
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_running_one_and_only_completions_call_back()
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var calls = new List<string>();
        var go = host.In(() => new GameObject("Badge"));
        host.In(() =>
        {
            Tween.Scale(go, new Vector3(2), 1).OnComplete(() => calls.Add("first"));
            Tween.Move(go, new Vector3(10, 0, 0), 0.2f).OnComplete(() => calls.Add("move"));
            // Replaces the first scale, whose callback is then never called, while the move is
            // another kind and carries on. The move ends at 0.2 seconds and this one at 0.5, which
            // fixes the order of the calls.
            Tween.Scale(go, new Vector3(3), 0.5f).OnComplete(() => calls.Add("second"));
        });
        host.RunFor(2);
        Assert.Equal(new Vector3(3), go.transform.LocalScale);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.LocalPosition);
        Assert.Equal(["move", "second"], calls);
        Assert.Equal(0, go.GetComponent<TweenRunner>()!.RunningCount);
    }

    [Fact]
    public void A_fade_reaches_every_graphic_below_the_object_and_waits_for_its_delay()
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var (root, a, b) = host.In(() =>
        {
            var r = new GameObject("Dialog");
            var s = r.AddComponent<UiSprite>();
            var child = new GameObject("Label");
            child.transform.SetParent(r.transform, false);
            var t = child.AddComponent<UiText>();
            // Starts at a different opacity from the sprite, to show that the fade begins from
            // each graphic's own value and not from a shared one.
            t.Opacity = 0.5f;
            return (r, s, t);
        });
        host.In(() => Tween.Fade(root, 0, 0.5f).SetDelay(0.5f));
        // Still inside the 0.5-second delay, so neither opacity may have moved. The next 0.3
        // seconds reach 0.75, half way through the fade.
        host.RunFor(0.45);
        Assert.Equal((1f, 0.5f), (a.Opacity, b.Opacity));
        host.RunFor(0.3);
        Assert.InRange(a.Opacity, 0.01f, 0.99f);
        host.RunFor(1);
        Assert.Equal((0f, 0f), (a.Opacity, b.Opacity));
        // The opacity must also reach the colour the text is drawn with, not just the property.
        Assert.Equal(0, b.Mesh.Color.A);
    }

    [Fact]
    public void Paused_time_stops_a_tween_unless_it_ignores_the_time_scale()
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var (scaled, unscaled) = host.In(() =>
        {
            var s = new GameObject("Scaled");
            var u = new GameObject("Unscaled");
            Tween.Move(s, Vector3.One, 0.5f);
            Tween.Move(u, Vector3.One, 0.5f).SetIgnoreTimeScale();
            // Set after both tweens have started, so it has to affect tweens already running.
            // Scaled time then stands still and the first object never leaves zero, while the
            // second finishes within the second that is run.
            host.Engine.Time.TimeScale = 0;
            return (s, u);
        });
        host.RunFor(1);
        Assert.Equal(Vector3.Zero, scaled.transform.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.transform.LocalPosition);
    }
}
