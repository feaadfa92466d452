using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant, constant);
    public float Pick(float u) => min + (max - min) * u;
}

/// <summary>At <see cref="time"/> seconds into each cycle, emit <see cref="count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float time, int count);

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
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float age;
    public float lifetime;

    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Emits camera-facing particles over time and in bursts. Simulated in game time in LateUpdate, so it runs the
/// same in every host (the window host only draws it). Particles live in a fixed pool sized by
/// <see cref="maxParticles"/>: a running system allocates nothing per frame. Its own random generator keeps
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
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMax startDelay = 0f;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public ParticleColor startColor = Color.White;
    /// <summary>Multiplies the standard gravity of 9.81 m/s² pulling particles down (world −y).</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public int maxParticles = 1000;

    // Emission.
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // Shape.
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float angle = 25f;
    public float radius = 1f;

    // Over lifetime.
    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Multiplied into the start colour over the particle's life, when set.</summary>
    public Gradient? colorOverLifetime;

    // Drawing.
    /// <summary>Texture name for each particle; null gives a soft round dot.</summary>
    public string? texture;
    public ImageBlend blend = ImageBlend.Alpha;

    /// <summary>Seed for this system's own generator; 0 picks a distinct one per system, the same on every run.</summary>
    public uint randomSeed;

    /// <summary>Between Play and Stop, or the natural end of a non-looping system's last particle.</summary>
    public bool isPlaying => _playing;
    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _playing && _emitting;
    public int particleCount => _count;
    /// <summary>Seconds since the current cycle began.</summary>
    public float time => _cycleTime;
    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    protected internal override void Awake()
    {
        _rng = randomSeed != 0 ? randomSeed : (uint)Interlocked.Increment(ref _seedCounter) * 2654435761u;
        if (_rng == 0) _rng = 1;
        EnsurePool();
        if (playOnAwake) Play();
    }

    private void EnsurePool()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
        }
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
        _delayLeft = startDelay.Pick(NextFloat());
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
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld);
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
        float g = 9.81f * gravityModifier * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        Vector3 gravity = new(0f, -g, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && g != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var p = _particles;
        for (int i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                p[i] = p[--_count];
                continue;
            }
            q.velocity = (q.velocity + gravity) * keep;
            q.position += q.velocity * dt;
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
        float cycle = MathF.Max(duration, 1e-3f);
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
                if (loop) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void EmitBetween(float t0, float t1, float step, in Matrix4x4 toWorld)
    {
        _emitCarry += rateOverTime * step;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        var bs = bursts;
        for (int i = 0; i < bs.Length; i++)
            if (bs[i].time >= t0 && bs[i].time < t1) n += bs[i].count;
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(toWorld);
    }

    private void Spawn(in Matrix4x4 toWorld)
    {
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                var q = RandomInDisc();
                pos = new Vector3(q * radius, 0f);
                float spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * MathEx.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(q * spread, 1f));
                break;
            }
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var u = RandomInSphere();
                if (shape == ParticleShape.Hemisphere) u.Z = MathF.Abs(u.Z);
                pos = u * radius;
                dir = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Vector3.UnitZ;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        float speed = startSpeed.Pick(NextFloat());
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            dir = Vector3.Normalize(Vector3.TransformNormal(dir, toWorld));
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startColor = startColor.Pick(NextFloat()),
            startSize = startSize.Pick(NextFloat()),
            lifetime = MathF.Max(1e-3f, startLifetime.Pick(NextFloat())),
        };
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.startSize * (1f + (endSizeMultiplier - 1f) * p.NormalizedAge);

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.World ? p.position : Vector3.Transform(p.position, Transform.LocalToWorldMatrix);

    private void UpdateBounds()
    {
        // Bounds are kept in local space so the base class can place them; world-space particles are brought back.
        if (_count == 0) { _localParticleBounds = default; _contentVersion++; return; }
        Matrix4x4 toLocal = Matrix4x4.Identity;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        if (world) toLocal = Transform.WorldToLocalMatrix;
        float maxSize = 0f;
        var first = world ? Vector3.Transform(_particles[0].position, toLocal) : _particles[0].position;
        Vector3 lo = first, hi = first;
        for (int i = 0; i < _count; i++)
        {
            var p = world ? Vector3.Transform(_particles[i].position, toLocal) : _particles[i].position;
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
