using System.Numerics;

namespace Tolvane.Engine;

/// <summary>What a track sets on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Euler degrees (about z, then x, then y), interpolated per angle.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The colour of the target's renderer or text (anything <see cref="IColored"/>).</summary>
    Color,
    /// <summary>Active when the value's X is at least 0.5; steps, never blends.</summary>
    Active,
}

/// <summary>Anything whose colour an animation can set.</summary>
public interface IColored
{
    Color Color { get; set; }
}

public enum WrapMode
{
    /// <summary>Stops at the end (or the start, playing backward), posed there.</summary>
    Once,
    Loop,
}

/// <summary>A value at a time; vectors use X, Y, Z, colours all four, Active uses X.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public Keyframe(float time, Vector3 value) : this(time, new Vector4(value, 0)) { }

    public Keyframe(float time, Color value) : this(time, value.ToVector4()) { }

    public Keyframe(float time, bool active) : this(time, new Vector4(active ? 1 : 0, 0, 0, 0)) { }
}

/// <summary>Keys for one property of the object at <see cref="Path"/> ("" is the animated object itself, "Arm/Hand" a descendant).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Length == 0)
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public Keyframe[] Keys { get; }

    public float EndTime => Keys[^1].Time;

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (Property == AnimatedProperty.Active)
            return a.Value;
        float t = (time - a.Time) / (b.Time - a.Time);
        return Vector4.Lerp(a.Value, b.Value, t);
    }

    internal void Apply(Transform target, float time)
    {
        var v = Evaluate(time);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition:
                target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalEulerAngles:
                target.LocalRotation = Euler.ToQuaternion(new Vector3(v.X, v.Y, v.Z));
                break;
            case AnimatedProperty.LocalScale:
                target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Color:
                if (target.gameObject.GetComponent<IColored>() is { } colored)
                    colored.Color = Color.FromVector4(v);
                break;
            case AnimatedProperty.Active:
                target.gameObject.SetActive(v.X >= 0.5f);
                break;
        }
    }
}

/// <summary>A named moment of a clip; firing it calls the method of that name on the animated object's behaviours.</summary>
public sealed record AnimationEvent(float Time, string Name, object? Parameter = null);

/// <summary>
/// Keyframed tracks and named events. Clips are shared data: build them once (in the scene
/// builders) and add them to as many <see cref="Animation"/> components as need them.
/// </summary>
public sealed class AnimationClip(string name)
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;

    public string Name { get; } = name;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get
        {
            if (_length is { } set)
                return set;
            float end = 0;
            foreach (var t in _tracks)
                end = Math.Max(end, t.EndTime);
            foreach (var e in _events)
                end = Math.Max(end, e.Time);
            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(path, AnimatedProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip Rotation(string path, params (float Time, Vector3 EulerDegrees)[] keys) =>
        AddTrack(path, AnimatedProperty.LocalEulerAngles, keys.Select(k => new Keyframe(k.Time, k.EulerDegrees)).ToArray());

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip Colour(string path, params (float Time, Color Value)[] keys) =>
        AddTrack(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        AddTrack(path, AnimatedProperty.Active, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public AnimationClip AddEvent(float time, string name, object? parameter = null)
    {
        var e = new AnimationEvent(time, name, parameter);
        int i = _events.FindLastIndex(x => x.Time <= time);
        _events.Insert(i + 1, e);
        return this;
    }
}
