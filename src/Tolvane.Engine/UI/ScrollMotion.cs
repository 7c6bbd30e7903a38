namespace Tolvane.Engine.UI;

/// <summary>
/// The motion of a scroll area along its axis. <see cref="Offset"/> is how far the content has moved
/// from its rest at the start (0) towards its end (<see cref="MaxOffset"/>), in world units. Dragging
/// past either end meets growing resistance; released there, it springs back. Released while
/// moving, it coasts and slows down.
/// </summary>
public sealed class ScrollMotion
{
    private float _contentLength;
    private float _visibleLength;

    /// <summary>Share of the coasting speed kept after one second (0.135 means it fades within about a second).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How quickly an overscroll springs back, per second; higher is snappier.</summary>
    public float SpringRate { get; set; } = 14f;

    /// <summary>How far past either end the content can be dragged, however far the pointer goes.</summary>
    public float MaxOverscroll { get; set; } = 60;

    public float Offset { get; private set; }

    /// <summary>World units per second while coasting.</summary>
    public float Velocity { get; private set; }

    public bool Dragging { get; private set; }

    public float ContentLength
    {
        get => _contentLength;
        set
        {
            _contentLength = Math.Max(0, value);
            // A list that shrank under a resting view moves up to its new end.
            if (!Dragging && Offset > MaxOffset)
                Offset = MaxOffset;
        }
    }

    public float VisibleLength
    {
        get => _visibleLength;
        set => _visibleLength = Math.Max(0, value);
    }

    public float MaxOffset => Math.Max(0, _contentLength - _visibleLength);

    /// <summary>0 at the start, 1 at the end, always within 0..1; 0 when everything is visible.</summary>
    public float Value
    {
        get => MaxOffset <= 0 ? 0 : Math.Clamp(Offset / MaxOffset, 0, 1);
        set
        {
            Offset = Math.Clamp(value, 0, 1) * MaxOffset;
            Velocity = 0;
        }
    }

    /// <summary>How far the content is pulled past its start (0 when not).</summary>
    public float PullDistance => Math.Max(0, -Offset);

    /// <summary>True while the content rests at neither side of its ends and does not move.</summary>
    public bool AtRest => !Dragging && Velocity == 0 && Offset >= 0 && Offset <= MaxOffset;

    public void BeginDrag()
    {
        Dragging = true;
        Velocity = 0;
    }

    /// <summary>Moves by <paramref name="delta"/> world units over <paramref name="deltaTime"/> seconds of dragging.</summary>
    public void Drag(float delta, float deltaTime)
    {
        float before = Offset;
        float limit = Math.Max(1e-3f, MaxOverscroll);
        float target = Offset + delta;
        if (target < 0 && delta < 0)
            target = Offset + delta * Resistance(-Offset, limit);
        else if (target > MaxOffset && delta > 0)
            target = Offset + delta * Resistance(Offset - MaxOffset, limit);
        Offset = Math.Clamp(target, -limit, MaxOffset + limit);
        if (deltaTime > 0)
        {
            float speed = (Offset - before) / deltaTime;
            Velocity = Velocity * 0.2f + speed * 0.8f;
        }
    }

    public void EndDrag()
    {
        Dragging = false;
        if (Offset < 0 || Offset > MaxOffset)
            Velocity = 0;
    }

    /// <summary>Advances coasting and spring-back by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (Dragging || deltaTime <= 0)
            return;
        if (Offset < 0 || Offset > MaxOffset)
        {
            float end = Offset < 0 ? 0 : MaxOffset;
            Velocity = 0;
            Offset = end + (Offset - end) * MathF.Exp(-SpringRate * deltaTime);
            if (MathF.Abs(Offset - end) < 0.01f)
                Offset = end;
            return;
        }
        if (Velocity == 0)
            return;
        Offset += Velocity * deltaTime;
        Velocity *= MathF.Pow(DecelerationRate, deltaTime);
        if (MathF.Abs(Velocity) < 1f)
            Velocity = 0;
        // Coasting into an end stops there; the spring takes the small overshoot back.
        if (Offset < 0 || Offset > MaxOffset)
            Velocity = 0;
    }

    /// <summary>Resistance grows as the overscroll nears its limit: most of the movement at first, none at the limit.</summary>
    private static float Resistance(float overscroll, float limit) => Math.Clamp(1 - overscroll / limit, 0, 1) * 0.8f;
}
