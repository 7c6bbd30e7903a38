namespace Tolvane.Engine.Tweens;

/// <summary>Easing curves: how a tween's progress (0..1 of its time) maps to the share of the way covered.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Overshoots a little past the end, then settles: for things popping into place.</summary>
    OutBack,
    /// <summary>Bounces at the end like a dropped ball.</summary>
    OutBounce,
    /// <summary>A smooth start and stop (smoothstep).</summary>
    Smooth,
}

public static class Easing
{
    /// <summary>The eased share for progress <paramref name="t"/>, clamped to 0..1; 0 gives 0 and 1 gives 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : 1 - 4 * MathF.Pow(1 - t, 3);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return t >= 1 ? 1 : 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.Smooth:
                return t * t * (3 - 2 * t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
