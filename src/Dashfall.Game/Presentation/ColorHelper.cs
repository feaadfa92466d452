using Dashfall.Engine;
using Dashfall.Engine.Randomness;

namespace Dashfall.Presentation;

/// <summary>
/// Colour arithmetic through hue, saturation and value (each 0 to 1). Every operation that goes through
/// HSV returns an opaque colour and clamps nothing, so callers can push a value above 1 on purpose.
/// </summary>
public static class ColorHelper
{
    public static (float hue, float saturation, float value) HSV(Color color)
    {
        Color.RGBToHSV(color, out float h, out float s, out float v);
        return (h, s, v);
    }

    public static Color FromHSV(float hue, float saturation, float value) => Color.HSVToRGB(hue, saturation, value, 1f);

    public static Color ColorByAddingHue(Color color, float addedHue)
    {
        var (h, s, v) = HSV(color);
        return FromHSV(Normalized(h + addedHue), s, v);
    }

    public static Color ColorByAddingSaturation(Color color, float addedSaturation)
    {
        var (h, s, v) = HSV(color);
        return FromHSV(h, s + addedSaturation, v);
    }

    public static Color ColorByAddingValue(Color color, float addedValue)
    {
        var (h, s, v) = HSV(color);
        return FromHSV(h, s, v + addedValue);
    }

    public static Color ColorByOverriding(Color color, float hue, float value)
    {
        var (_, s, _) = HSV(color);
        return FromHSV(hue, s, value);
    }

    public static Color ColorWithSaturation(Color color, float saturation)
    {
        var (h, _, v) = HSV(color);
        return FromHSV(h, saturation, v);
    }

    public static Color ColorWithValue(Color color, float value)
    {
        var (h, s, _) = HSV(color);
        return FromHSV(h, s, value);
    }

    public static Color ColorWithAlpha(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Wraps into [0, 1): −0.25 → 0.75, 1.25 → 0.25.</summary>
    public static float Normalized(float value)
    {
        if (value < 0f) value += 1f;
        return value - MathF.Floor(value);
    }

    /// <summary>A particle colour setting that gives each particle one of <paramref name="colors"/>, each equally likely.</summary>
    public static StepGradient GradientColor(IReadOnlyList<Color> colors) => new(colors.ToArray());
}

/// <summary>
/// A step gradient (no blending): colour i of n owns the positions up to (i + 1) / n, so a uniformly
/// random position picks each colour with the same chance.
/// </summary>
public sealed class StepGradient
{
    private readonly Color[] _colors;

    public StepGradient(Color[] colors)
    {
        if (colors.Length == 0) throw new ArgumentException("a colour choice needs at least one colour", nameof(colors));
        _colors = colors;
    }

    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>The key position of colour <paramref name="index"/>.</summary>
    public float KeyPosition(int index) => (index + 1) / (float)_colors.Length;

    /// <summary>The first colour whose key position is at or after <paramref name="position"/>.</summary>
    public Color Evaluate(float position)
    {
        for (int i = 0; i < _colors.Length; i++)
            if (position <= KeyPosition(i)) return _colors[i];
        return _colors[^1];
    }

    public Color Sample(SharedRandom random) => Evaluate(random.Value);
}
