using System.Numerics;

namespace Dashfall.Engine.Randomness;

/// <summary>The whole state of a <see cref="SharedRandom"/>; save it, draw, restore it to replay the draws.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);

/// <summary>
/// The game's one shared seedable generator (xorshift128). Same seed, same sequence on every machine:
/// only integer arithmetic decides the sequence; floats are derived from it in one fixed way.
/// </summary>
public sealed class SharedRandom
{
    private uint _x, _y, _z, _w;

    public SharedRandom() : this(0) { }
    public SharedRandom(int seed) { InitState(seed); }

    public void InitState(int seed)
    {
        // Levels seed with consecutive numbers. A linear spread of the seed made the first draw of seed n + 1
        // the first draw of seed n plus a near-constant; each word now goes through a full-avalanche mixer.
        uint s = (uint)seed;
        _x = Mix(s += 0x9E3779B9u);
        _y = Mix(s += 0x9E3779B9u);
        _z = Mix(s += 0x9E3779B9u);
        _w = Mix(s + 0x9E3779B9u);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    private static uint Mix(uint z)
    {
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public RandomState State
    {
        get => new(_x, _y, _z, _w);
        set
        {
            _x = value.X; _y = value.Y; _z = value.Z; _w = value.W;
            if ((_x | _y | _z | _w) == 0) _w = 1;
        }
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform int in [min, max); returns min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(NextUInt() % span);
    }

    /// <summary>Uniform float in [min, max], both ends included (either order).</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float v = Value;
        // Weighting both ends, rather than min + (max − min)·v, hits max exactly at v = 1 and cannot
        // overflow when the span exceeds the float range; the clamp absorbs the last rounding step.
        float r = minInclusive * (1f - v) + maxInclusive * v;
        return minInclusive <= maxInclusive ? Math.Clamp(r, minInclusive, maxInclusive) : Math.Clamp(r, maxInclusive, minInclusive);
    }

    /// <summary>Uniform point in the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>Uniform direction.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}
