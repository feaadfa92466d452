namespace Dashfall.Engine.Rendering;

public enum GradientMode
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend,
    /// <summary>Steps: a position takes the colour of the first key at or after it.</summary>
    Fixed,
}

public readonly record struct GradientKey(Color Color, float Time);

/// <summary>Colour along [0, 1] from keys sorted by time.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;
    public GradientMode Mode { get; }
    public IReadOnlyList<GradientKey> Keys => _keys;

    public Gradient(GradientMode mode, params GradientKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        this.Mode = mode;
        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return k[i].Color;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Color : Color.LerpUnclamped(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }
}

public enum ParticleColorMode { Color, TwoColors, RandomFromList, RandomInGradient }

/// <summary>How a particle's start colour is chosen.</summary>
public sealed class ParticleColor
{
    private readonly Color[] _colors;
    public ParticleColorMode Mode { get; }
    public Gradient? Gradient { get; }
    public IReadOnlyList<Color> Colors => _colors;

    private ParticleColor(ParticleColorMode mode, Color[] colors, Gradient? gradient)
    {
        this.Mode = mode;
        _colors = colors;
        this.Gradient = gradient;
    }

    public static ParticleColor Constant(Color c) => new(ParticleColorMode.Color, new[] { c }, null);
    /// <summary>A random blend between two colours.</summary>
    public static ParticleColor Between(Color a, Color b) => new(ParticleColorMode.TwoColors, new[] { a, b }, null);
    /// <summary>One of the listed colours, each with equal chance.</summary>
    public static ParticleColor RandomFromList(params Color[] colors)
    {
        if (colors.Length == 0) throw new ArgumentException("At least one colour is needed.", nameof(colors));
        return new(ParticleColorMode.RandomFromList, (Color[])colors.Clone(), null);
    }
    /// <summary>The gradient sampled at a uniformly random position.</summary>
    public static ParticleColor RandomInGradient(Gradient g) => new(ParticleColorMode.RandomInGradient, Array.Empty<Color>(), g);

    public static implicit operator ParticleColor(Color c) => Constant(c);

    /// <summary>A colour for one particle from a uniform random number in [0, 1).</summary>
    public Color Pick(float u) => Mode switch
    {
        ParticleColorMode.Color => _colors[0],
        ParticleColorMode.TwoColors => Color.LerpUnclamped(_colors[0], _colors[1], u),
        ParticleColorMode.RandomFromList => _colors[Math.Min((int)(u * _colors.Length), _colors.Length - 1)],
        _ => Gradient!.Evaluate(u),
    };
}
