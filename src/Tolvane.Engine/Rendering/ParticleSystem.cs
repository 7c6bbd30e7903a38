using System.Numerics;

namespace Tolvane.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Emits particles from the object's position in a cone about its forward, and simulates them in
/// the engine (animation phase), so headless runs see the same counts and positions as the window.
/// Colour and size go from start to end values over each particle's life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[64];
    private Random _random = new(1);
    private float _emitDebt;
    private float _playTime;

    public bool PlayOnEnable { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public int MaxParticles { get; set; } = 500;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 1f;

    /// <summary>Half-angle in degrees of the emission cone about forward; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplies the engine's gravity.</summary>
    public float GravityModifier { get; set; }

    public float StartSize { get; set; } = 0.1f;

    public float EndSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>Drawn with this texture (white squares without one).</summary>
    public Texture? Texture { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    public int ParticleCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    public override bool IsTransparent => true;

    /// <summary>Around the live particles (world positions, brought into local space).</summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (ParticleCount == 0)
                return default;
            var inverse = transform.WorldToLocalMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (ref readonly var p in Particles)
            {
                var local = Vector3.Transform(p.Position, inverse);
                min = Vector3.Min(min, local - new Vector3(p.Size / 2));
                max = Vector3.Max(max, local + new Vector3(p.Size / 2));
            }
            return new Bounds(min, max);
        }
    }

    public void Seed(int seed) => _random = new Random(seed);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear()
    {
        ParticleCount = 0;
        ContentChanged();
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && ParticleCount < MaxParticles; i++)
            Spawn();
        ContentChanged();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnCloned()
    {
        _particles = new Particle[_particles.Length];
        ParticleCount = 0;
        _random = new Random(_random.Next());
    }

    internal override void OnRegistered(Engine engine)
    {
        base.OnRegistered(engine);
        engine.Animations.Particles.Add(this);
    }

    internal override void OnUnregistered(Engine engine)
    {
        base.OnUnregistered(engine);
        engine.Animations.Particles.Remove(this);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        var gravity = (gameObject.Engine?.Physics.Gravity ?? Vector3.Zero) * GravityModifier;
        int alive = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            p.Size = StartSize + (EndSize - StartSize) * t;
            _particles[alive++] = p;
        }
        bool changed = alive != ParticleCount || alive > 0;
        ParticleCount = alive;

        if (IsPlaying)
        {
            _playTime += dt;
            _emitDebt += EmissionRate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (ParticleCount < MaxParticles)
                    Spawn();
                changed = true;
            }
            if (!Looping && _playTime >= Duration)
                IsPlaying = false;
        }
        if (changed)
            ContentChanged();
    }

    private void Spawn()
    {
        if (ParticleCount == _particles.Length)
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        // A direction inside the cone: uniform in angle about forward, uniform in cos of the tilt.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * MathF.PI / 180f);
        float cos = 1 - (float)_random.NextDouble() * (1 - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = (float)_random.NextDouble() * MathF.PI * 2;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var direction = transform.TransformDirection(local);
        _particles[ParticleCount++] = new Particle
        {
            Position = transform.Position,
            Velocity = direction * StartSpeed,
            Lifetime = Math.Max(1e-3f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
        };
    }
}
