using System.Numerics;

namespace Tolvane.Game.Throwing;

/// <summary>
/// The dart's lob in closed form: the point a constant-acceleration step integration (velocity
/// first, then position) would reach after t steps. Evaluated afresh at every physics step, so the
/// flight gathers no error and reaches its target at <see cref="StepsToTarget"/> for any step length.
/// </summary>
public static class DartPath
{
    /// <summary>Flight length in physics steps: ceil(1 / dt) × lob (57 for dt = 0.02 and lob 1.14).</summary>
    public static float StepsToTarget(float dt, float lob) => MathF.Ceiling(1f / dt) * lob;

    /// <summary>The launch velocity (world units per second) that puts the path on <paramref name="target"/> at step n.</summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 target, Vector3 gravity, float dt, float n) =>
        (target - start - gravity * (dt * dt * (n + n * n) / 2f)) / n / dt;

    /// <summary>p(t) = p0 + t·(v·dt) + ((t + t²) / 2)·(g·dt²).</summary>
    public static Vector3 PointAt(Vector3 start, Vector3 velocity, Vector3 gravity, float dt, float t) =>
        start + t * (velocity * dt) + (t + t * t) / 2f * (gravity * (dt * dt));

    /// <summary>
    /// How far above its aim a dart thrown straight at the board (from z = −distance to z = 0, as
    /// the computer throws) comes to rest: it stops at the last step in front of the board face, and
    /// the lob is still falling there.
    /// </summary>
    public static float LandingRise(float distance, float lob, Vector3 gravity, float flightSpeed, float dt)
    {
        var start = new Vector3(0, 0, -distance);
        float n = StepsToTarget(dt, lob);
        var velocity = LaunchVelocity(start, Vector3.Zero, gravity, dt, n);
        float step = flightSpeed * dt, t = 0;
        while (PointAt(start, velocity, gravity, dt, t + step).Z < Dart.BoardFaceZ)
            t += step;
        return PointAt(start, velocity, gravity, dt, t).Y;
    }
}
