using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant, constant);
    public float Pick(float u) => Min + (Max - Min) * u;
}

/// <summary>At <see cref="Time"/> seconds into each cycle, emit <see cref="Count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From the emitter's position along its forward (+z).</summary>
    Point,
    /// <summary>From a disc of <c>radius</c> facing +z, spreading up to <c>angle</c> degrees off the axis.</summary>
    Cone,
    /// <summary>From inside a sphere of <c>radius</c>, outwards.</summary>
    Sphere,
    /// <summary>The half of the sphere on the +z side.</summary>
    Hemisphere,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits camera-facing particles over time and in bursts. Simulated in game time in LateUpdate, so it runs the
/// same in every host (the window host only draws it). Particles live in a fixed pool sized by
/// <see cref="MaxParticles"/>: a running system allocates nothing per frame. Its own random generator keeps
/// effects from disturbing the game's shared random sequence.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static int _seedCounter;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting;
    private float _time, _cycleTime, _delayLeft, _emitCarry;
    private uint _rng;
    private Bounds _localParticleBounds;
    private int _contentVersion;

    // Main settings.
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public MinMax StartDelay = 0f;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    public ParticleColor StartColor = Color.White;
    /// <summary>Multiplies the standard gravity of 9.81 m/s² pulling particles down (world −y).</summary>
    public float GravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;
    public int MaxParticles = 1000;

    // Emission.
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    // Shape.
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle = 25f;
    public float Radius = 1f;

    // Over lifetime.
    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float EndSizeMultiplier = 1f;
    /// <summary>Multiplied into the start colour over the particle's life, when set.</summary>
    public Gradient? ColorOverLifetime;

    // Drawing.
    /// <summary>Texture name for each particle; null gives a soft round dot.</summary>
    public string? Texture;
    public ImageBlend Blend = ImageBlend.Alpha;

    /// <summary>Seed for this system's own generator; 0 picks a distinct one per system, the same on every run.</summary>
    public uint RandomSeed;

    /// <summary>Between Play and Stop, or the natural end of a non-looping system's last particle.</summary>
    public bool IsPlaying => _playing;
    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _playing && _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds since the current cycle began.</summary>
    public float PlaybackTime => _cycleTime;
    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void Awake()
    {
        _rng = RandomSeed != 0 ? RandomSeed : (uint)Interlocked.Increment(ref _seedCounter) * 2654435761u;
        if (_rng == 0) _rng = 1;
        if (PlayOnAwake) Play();
    }

    // The pool is made with the first particle, at what the settings can keep alive at once, and grows, never
    // past MaxParticles, only if more are emitted: short-lived systems (a projectile's sparks) then cost a few
    // particles, not a thousand, and a board of systems that never fire costs none.
    private void EnsurePool()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length > max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
    }

    private int ExpectedAlive()
    {
        int burst = 0;
        foreach (var b in Bursts) burst += b.Count;
        float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        float cycles = MathF.Ceiling(life / MathF.Max(Duration, 0.01f)) + 1f;
        float alive = RateOverTime * life + burst * cycles;
        return Math.Max(8, (int)MathF.Min(MathF.Ceiling(alive) + 1f, int.MaxValue / 2));
    }

    private bool HasRoom()
    {
        if (_count < _particles.Length) return true;
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length >= max) return false;
        if (_particles.Length == 0) _particles = new Particle[Math.Min(max, ExpectedAlive())];
        else Array.Resize(ref _particles, Math.Min(max, Math.Max(8, _particles.Length * 2)));
        return true;
    }

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        EnsurePool();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _delayLeft = StartDelay.Pick(NextFloat());
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle; emission continues if playing.</summary>
    public void Clear()
    {
        _count = 0;
        _contentVersion++;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count && HasRoom(); i++) Spawn(toWorld);
        _contentVersion++;
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (LateUpdate calls it with the frame's game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_playing && _emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        UpdateBounds();
    }

    private void Age(float dt)
    {
        float g = 9.81f * GravityModifier * dt;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        Vector3 gravity = new(0f, -g, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && g != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var p = _particles;
        for (int i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[--_count];
                continue;
            }
            q.Velocity = (q.Velocity + gravity) * keep;
            q.Position += q.Velocity * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            if (dt <= 0f) return;
        }
        var toWorld = Transform.LocalToWorldMatrix;
        float cycle = MathF.Max(Duration, 1e-3f);
        while (dt > 0f && _emitting)
        {
            float t0 = _cycleTime;
            float step = MathF.Min(dt, cycle - t0);
            float t1 = t0 + step;
            EmitBetween(t0, t1, step, toWorld);
            _cycleTime = t1;
            _time += step;
            dt -= step;
            if (_cycleTime >= cycle)
            {
                if (Loop) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void EmitBetween(float t0, float t1, float step, in Matrix4x4 toWorld)
    {
        _emitCarry += RateOverTime * step;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        var bs = Bursts;
        for (int i = 0; i < bs.Length; i++)
            if (bs[i].Time >= t0 && bs[i].Time < t1) n += bs[i].Count;
        for (int i = 0; i < n && HasRoom(); i++) Spawn(toWorld);
    }

    private void Spawn(in Matrix4x4 toWorld)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var q = RandomInDisc();
                pos = new Vector3(q * Radius, 0f);
                float spread = MathF.Tan(Math.Clamp(Angle, 0f, 89.9f) * MathEx.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(q * spread, 1f));
                break;
            }
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var u = RandomInSphere();
                if (Shape == ParticleShape.Hemisphere) u.Z = MathF.Abs(u.Z);
                pos = u * Radius;
                dir = u.Normalized(Vector3.UnitZ, 1e-8f);
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        float speed = StartSpeed.Pick(NextFloat());
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            dir = Vector3.Normalize(Vector3.TransformNormal(dir, toWorld));
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            StartColor = StartColor.Pick(NextFloat()),
            StartSize = StartSize.Pick(NextFloat()),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(NextFloat())),
        };
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeMultiplier - 1f) * p.NormalizedAge);

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);

    private void UpdateBounds()
    {
        // Bounds are kept in local space so the base class can place them; world-space particles are brought back.
        if (_count == 0) { _localParticleBounds = default; _contentVersion++; return; }
        Matrix4x4 toLocal = Matrix4x4.Identity;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        if (world) toLocal = Transform.WorldToLocalMatrix;
        float maxSize = 0f;
        var first = world ? Vector3.Transform(_particles[0].Position, toLocal) : _particles[0].Position;
        Vector3 lo = first, hi = first;
        for (int i = 0; i < _count; i++)
        {
            var p = world ? Vector3.Transform(_particles[i].Position, toLocal) : _particles[i].Position;
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
            maxSize = MathF.Max(maxSize, SizeOf(_particles[i]));
        }
        var pad = new Vector3(maxSize * 0.5f);
        _localParticleBounds = Bounds.FromMinMax(lo - pad, hi + pad);
        _contentVersion++;
    }

    protected override Bounds LocalBounds() => _localParticleBounds;
    protected override int ContentVersion => _contentVersion;

    private float NextFloat()
    {
        // xorshift32: cheap and deterministic per system.
        uint x = _rng != 0 ? _rng : 0x9E3779B9u;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector2 RandomInDisc()
    {
        float a = NextFloat() * MathF.Tau, r = MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
