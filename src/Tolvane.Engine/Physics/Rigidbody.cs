using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A simple physics body moved in each physics step: gravity, linear and angular damping,
/// velocity and angular velocity. No collisions: the game tests its own contacts (the board face).
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _registered;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Frozen: the body does not move by itself; game code may place it.</summary>
    public bool IsKinematic { get; set; }

    internal override void Activate(Engine engine)
    {
        if (_registered)
            return;
        _registered = true;
        engine.Physics.Bodies.Add(this);
    }

    internal override void Deactivate(Engine engine)
    {
        if (!_registered)
            return;
        _registered = false;
        engine.Physics.Bodies.Remove(this);
    }

    internal override void ResetEngineState() => _registered = false;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
            return;
        var v = Velocity;
        if (UseGravity)
            v += gravity * dt;
        if (Drag > 0)
            v *= 1f / (1f + Drag * dt);
        Velocity = v;
        var w = AngularVelocity;
        if (AngularDrag > 0)
            w *= 1f / (1f + AngularDrag * dt);
        AngularVelocity = w;

        var t = transform;
        if (v != Vector3.Zero)
            t.Position += v * dt;
        if (w != Vector3.Zero)
        {
            float degrees = w.Length() * dt;
            var axis = Vector3.Normalize(w);
            t.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) * t.Rotation;
        }
    }
}

/// <summary>An engine's physics bodies and gravity.</summary>
public sealed class PhysicsWorld(Vector3 gravity)
{
    public Vector3 Gravity { get; set; } = gravity;

    internal LiveList<Rigidbody> Bodies { get; } = new();

    internal void Step(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++)
            Bodies[i]?.Integrate(dt, Gravity);
        Bodies.Compact();
    }
}
