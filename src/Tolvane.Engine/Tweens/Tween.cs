using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tweens;

/// <summary>
/// Moves a value from where it is to a target over a time, along an easing curve: an object's
/// local position, scale or opacity, or any float. It runs on the target object's frames (so it
/// waits while the object is inactive) and ends at exactly the target. A new tween of the same
/// kind on the same object replaces the one running.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly Action _capture;
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;

    private Tween(string kind, GameObject owner, float seconds, Ease ease, Action capture, Action<float> apply)
    {
        Kind = kind;
        Owner = owner;
        Duration = Math.Max(0, seconds);
        Ease = ease;
        _capture = capture;
        _apply = apply;
    }

    public string Kind { get; }

    public GameObject Owner { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Delay { get; private set; }

    /// <summary>Runs on real time, so it keeps going while the game is paused (time scale 0).</summary>
    public bool IgnoresTimeScale { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>0 before it starts moving, 1 at the end (uneased).</summary>
    public float Progress => Duration <= 0 ? (IsDone ? 1 : 0) : Math.Clamp(_elapsed / Duration, 0, 1);

    /// <summary>Moves the object's local position to <paramref name="target"/>.</summary>
    public static Tween Move(GameObject go, Vector3 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var t = go.transform;
        Vector3 from = default;
        return Start(new Tween("move", go, seconds, ease, () => from = t.LocalPosition, k => t.LocalPosition = Vector3.Lerp(from, target, k)));
    }

    /// <summary>Scales the object (local scale) to <paramref name="target"/>.</summary>
    public static Tween Scale(GameObject go, Vector3 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var t = go.transform;
        Vector3 from = default;
        return Start(new Tween("scale", go, seconds, ease, () => from = t.LocalScale, k => t.LocalScale = Vector3.Lerp(from, target, k)));
    }

    /// <summary>Fades the object's graphics (it and its children) to <paramref name="opacity"/> (0 clear, 1 opaque).</summary>
    public static Tween Fade(GameObject go, float opacity, float seconds, Ease ease = Ease.Linear)
    {
        var from = new List<(UiGraphic Graphic, float Opacity)>();
        return Start(new Tween("fade", go, seconds, ease,
            () =>
            {
                from.Clear();
                foreach (var g in go.GetComponentsInChildren<UiGraphic>(includeInactive: true))
                    from.Add((g, g.Opacity));
            },
            k =>
            {
                foreach (var (g, start) in from)
                    g.Opacity = start + (opacity - start) * k;
            }));
    }

    /// <summary>Any float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="apply"/> each frame; runs on <paramref name="owner"/>'s frames.</summary>
    public static Tween Value(GameObject owner, string kind, float from, float to, float seconds, Action<float> apply, Ease ease = Ease.Linear) =>
        Start(new Tween(kind, owner, seconds, ease, () => { }, k => apply(from + (to - from) * k)));

    /// <summary>Waits this many seconds before moving; the starting value is taken when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed or replaced).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops where it is; no completion call.</summary>
    public void Kill() => IsDone = true;

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        if (IsDone)
            return;
        if (!_started)
            _capture();
        _started = true;
        Finish();
    }

    internal void Step(float unscaledDelta, float scaledDelta)
    {
        if (IsDone)
            return;
        float dt = IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0)
                return;
            dt = -Delay;
            Delay = 0;
        }
        if (!_started)
        {
            _started = true;
            _capture();
        }
        _elapsed += dt;
        if (_elapsed >= Duration)
            Finish();
        else
            _apply(Easing.Evaluate(Ease, _elapsed / Duration));
    }

    private void Finish()
    {
        _elapsed = Duration;
        _apply(1);
        IsDone = true;
        _onComplete?.Invoke();
    }

    private static Tween Start(Tween tween)
    {
        var runner = tween.Owner.GetComponent<TweenRunner>() ?? tween.Owner.AddComponent<TweenRunner>();
        runner.Add(tween);
        return tween;
    }
}

/// <summary>Steps the tweens of one object every frame; added by <see cref="Tween"/> when first needed.</summary>
public sealed class TweenRunner : Behaviour
{
    private List<Tween> _tweens = [];

    public int RunningCount => _tweens.Count(t => !t.IsDone);

    internal void Add(Tween tween)
    {
        foreach (var running in _tweens)
        {
            if (running.Kind == tween.Kind)
                running.Kill();
        }
        _tweens.Add(tween);
    }

    protected override void Update()
    {
        float unscaled = Time.UnscaledDeltaTime, scaled = Time.DeltaTime;
        foreach (var tween in _tweens.ToArray())
        {
            try
            {
                tween.Step(unscaled, scaled);
            }
            catch (Exception e)
            {
                tween.Kill();
                Debug.LogException(e);
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    // A copied object starts with no tweens of its own.
    protected internal override void OnCloned() => _tweens = [];
}
