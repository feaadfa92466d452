namespace Dashfall.Engine.Rendering;

public enum GradientMode
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend,
    /// <summary>Steps: a position takes the colour of the first key at or after it.</summary>
    Fixed,
}

public readonly record struct GradientKey(Color color, float time);

/// <summary>Colour along [0, 1] from keys sorted by time.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;
    public GradientMode mode { get; }
    public IReadOnlyList<GradientKey> keys => _keys;

    public Gradient(GradientMode mode, params GradientKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        this.mode = mode;
        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.LerpUnclamped(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }
}

public enum ParticleColorMode { Color, TwoColors, RandomFromList, RandomInGradient }

/// <summary>How a particle's start colour is chosen.</summary>
public sealed class ParticleColor
{
    private readonly Color[] _colors;
    public ParticleColorMode mode { get; }
    public Gradient? gradient { get; }
    public IReadOnlyList<Color> colors => _colors;

    private ParticleColor(ParticleColorMode mode, Color[] colors, Gradient? gradient)
    {
        this.mode = mode;
        _colors = colors;
        this.gradient = gradient;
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
    public Color Pick(float u) => mode switch
    {
        ParticleColorMode.Color => _colors[0],
        ParticleColorMode.TwoColors => Color.LerpUnclamped(_colors[0], _colors[1], u),
        ParticleColorMode.RandomFromList => _colors[Math.Min((int)(u * _colors.Length), _colors.Length - 1)],
        _ => gradient!.Evaluate(u),
    };
}
