using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>Playback of one clip on one <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal Transform?[]? Targets;
    internal bool IncludeStart;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public float NormalizedTime => Length > 0 ? Time / Length : 1;

    /// <summary>Playback rate: 1 normal, negative backward, 0 frozen (still playing).</summary>
    public float Speed { get; set; } = 1;

    public bool IsPlaying { get; internal set; }

    public WrapMode WrapMode { get; set; }
}

/// <summary>
/// Holds named clips and plays them on this object and its descendants, in the frame's animation
/// phase (after routines, before LateUpdate). Events fire once each time playback crosses their
/// time, in either direction: they raise <see cref="EventFired"/> and call the method named like
/// the event on this object's behaviours (with the event's parameter if the method takes one).
/// </summary>
public sealed class Animation : Behaviour
{
    private Dictionary<string, AnimationState> _states = [];
    private AnimationState[] _order = [];   // walked while playing, so events may add or remove clips
    private int _playId;

    public event Action<AnimationEvent>? EventFired;

    public IReadOnlyCollection<AnimationState> States => _states.Values;

    public AnimationState this[string name] =>
        _states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"\"{Name}\" has no clip \"{name}\".");

    public AnimationClip? GetClip(string name) => _states.TryGetValue(name, out var s) ? s.Clip : null;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        _states[name ?? clip.Name] = new AnimationState(name ?? clip.Name, clip);
        _order = _states.Values.ToArray();
    }

    public void RemoveClip(string name)
    {
        if (_states.Remove(name, out var removed))
            removed.IsPlaying = false;
        _order = _states.Values.ToArray();
    }

    /// <summary>True if any clip is playing.</summary>
    public bool IsPlaying()
    {
        foreach (var s in _states.Values)
        {
            if (s.IsPlaying)
                return true;
        }
        return false;
    }

    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>
    /// Plays <paramref name="name"/> (stopping the others): forward from 0 at a positive or zero
    /// speed, backward from the end at a negative one. The pose at the start time is applied at once.
    /// </summary>
    public void Play(string name, float speed = 1)
    {
        var state = this[name];
        StopAll();
        state.Speed = speed;
        state.Time = speed < 0 ? state.Length : 0;
        state.IsPlaying = true;
        state.IncludeStart = true;
        _playId++;
        Apply(state);
    }

    public void PlayBackward(string name) => Play(name, -1);

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s))
            s.IsPlaying = false;
        _playId++;
    }

    public void Stop()
    {
        StopAll();
        _playId++;
    }

    /// <summary>Moves the clip to <paramref name="time"/> and poses it there; no events fire for the jump.</summary>
    public void SetTime(string name, float time)
    {
        var s = this[name];
        s.Time = Math.Clamp(time, 0, s.Length);
        s.IncludeStart = true;
        Apply(s);
    }

    /// <summary>Poses the clip at <paramref name="time"/> without playing it.</summary>
    public void Sample(string name, float time)
    {
        var s = this[name];
        ApplyAt(s, Math.Clamp(time, 0, s.Length));
    }

    /// <summary>Poses the clip's end (or start), as a finished sequence leaves it.</summary>
    public void Pose(string name, bool atEnd = true)
    {
        var s = this[name];
        ApplyAt(s, atEnd ? s.Length : 0);
    }

    protected internal override void OnCloned()
    {
        var copy = new Dictionary<string, AnimationState>();
        foreach (var (name, s) in _states)
            copy[name] = new AnimationState(name, s.Clip) { WrapMode = s.WrapMode, Speed = s.Speed };
        _states = copy;
        _order = copy.Values.ToArray();
        EventFired = null;
    }

    internal override void OnRegistered(Engine engine) => engine.Animations.Animations.Add(this);

    internal override void OnUnregistered(Engine engine) => engine.Animations.Animations.Remove(this);

    private void StopAll()
    {
        foreach (var s in _states.Values)
            s.IsPlaying = false;
    }

    internal void Advance(float dt)
    {
        var order = _order;
        for (int i = 0; i < order.Length; i++)
        {
            var s = order[i];
            if (!s.IsPlaying)
                continue;
            if (!AdvanceState(s, dt))
                return; // an event started or stopped playback; what plays now waits for the next frame
        }
    }

    /// <summary>False when an event handler started or stopped playback.</summary>
    private bool AdvanceState(AnimationState s, float dt)
    {
        int id = _playId;
        float length = s.Length;
        float from = s.Time;
        float to = from + dt * s.Speed;
        bool includeStart = s.IncludeStart;
        s.IncludeStart = false;

        if (s.Speed >= 0)
        {
            if (to >= length && s.WrapMode == WrapMode.Loop && length > 0)
            {
                s.Time = to % length;
                Apply(s);
                if (!Fire(s, from, length, includeStart, forward: true, id))
                    return false;
                return Fire(s, 0, s.Time, true, forward: true, id);
            }
            bool ends = to >= length;
            s.Time = Math.Min(to, length);
            Apply(s);
            if (!Fire(s, from, s.Time, includeStart, forward: true, id))
                return false;
            if (ends && s.WrapMode == WrapMode.Once)
                s.IsPlaying = false;
        }
        else
        {
            if (to <= 0 && s.WrapMode == WrapMode.Loop && length > 0)
            {
                s.Time = length + to % length;
                Apply(s);
                if (!Fire(s, 0, from, includeStart, forward: false, id))
                    return false;
                return Fire(s, s.Time, length, true, forward: false, id);
            }
            bool ends = to <= 0;
            s.Time = Math.Max(to, 0);
            Apply(s);
            if (!Fire(s, s.Time, from, includeStart, forward: false, id))
                return false;
            if (ends && s.WrapMode == WrapMode.Once)
                s.IsPlaying = false;
        }
        return true;
    }

    /// <summary>
    /// Fires the events in the span playback just covered. Forward covers (low, high], backward
    /// [low, high); the point playback started from counts too right after a play or a jump.
    /// </summary>
    private bool Fire(AnimationState s, float low, float high, bool includeStart, bool forward, int id)
    {
        var events = s.Clip.Events;
        if (events.Count == 0)
            return true;
        if (forward)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                bool inside = (e.Time > low || (includeStart && e.Time >= low)) && e.Time <= high;
                if (inside && !Raise(e, id))
                    return false;
            }
        }
        else
        {
            for (int i = events.Count - 1; i >= 0; i--)
            {
                var e = events[i];
                bool inside = e.Time >= low && (e.Time < high || (includeStart && e.Time <= high));
                if (inside && !Raise(e, id))
                    return false;
            }
        }
        return true;
    }

    private bool Raise(AnimationEvent e, int id)
    {
        try
        {
            EventFired?.Invoke(e);
        }
        catch (Exception ex)
        {
            (gameObject.Engine?.Log ?? ConsoleLogSink.Instance).Write(LogLevel.Exception, $"Animation event \"{e.Name}\" on \"{Name}\": {ex.Message}", ex);
        }
        SendMessage(e.Name, e.Parameter);
        return id == _playId && !IsDestroyed;
    }

    private void Apply(AnimationState s) => ApplyAt(s, s.Time);

    private void ApplyAt(AnimationState s, float time)
    {
        var tracks = s.Clip.Tracks;
        s.Targets ??= new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = s.Targets[i];
            if (target is null || target.IsDestroyed)
                target = s.Targets[i] = tracks[i].Path.Length == 0 ? transform : transform.Find(tracks[i].Path);
            if (target is not null)
                tracks[i].Apply(target, time);
        }
    }
}

/// <summary>The animation phase: animations, then particle systems.</summary>
internal sealed class AnimationSystem
{
    public LiveList<Animation> Animations { get; } = new();

    public LiveList<ParticleSystem> Particles { get; } = new();

    public void Step(Engine engine)
    {
        float dt = engine.Time.FrameDeltaTime;
        for (int i = 0; i < Animations.Count; i++)
        {
            if (Animations[i] is not { } animation)
                continue;
            try
            {
                animation.Advance(dt);
            }
            catch (Exception e)
            {
                engine.Log.Write(LogLevel.Exception, $"Animation on \"{animation.Name}\": {e.Message}", e);
            }
        }
        Animations.Compact();
        for (int i = 0; i < Particles.Count; i++)
        {
            if (Particles[i] is not { } particles)
                continue;
            try
            {
                particles.Simulate(dt);
            }
            catch (Exception e)
            {
                engine.Log.Write(LogLevel.Exception, $"Particles on \"{particles.Name}\": {e.Message}", e);
            }
        }
        Particles.Compact();
    }
}
