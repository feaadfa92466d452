/*
 * An immutable four-float colour with the arithmetic, blending and conversions built on it. Each
 * operation returns a new value, and the arithmetic does not clamp, so sums and products may leave
 * [0, 1]. Hex text passes through the byte conversion, which divides by 255. The HSV pair converts
 * both ways, but alpha is dropped on the way out and must be given again on the way back.
 */
using System.Numerics;

namespace Dashfall.Engine;

/// <summary>Linear RGBA colour with components in [0, 1] (values outside are kept, as HDR tints need).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// Clamps t first, so t = 1.5 gives b; LerpUnclamped would carry on past it.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too; follow with WithAlpha to keep the opacity while changing the brightness.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>From 0–255 bytes, e.g. a palette written as hex.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional, as only leading ones are stripped.
        var s = hex.TrimStart('#');
        // Only the length is checked here; Convert.ToByte throws on characters that are not hex
        // digits.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Bad colour '{hex}'");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // "#FF8000" reads 255, 128 and 0 with alpha 255, giving about (1, 0.502, 0, 1).
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>Hue, saturation and value, each in [0, 1].</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue, and returning here avoids dividing by zero below.
        if (d <= 0f) { h = 0f; return; }
        float hh;
        // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // so h is about 0.917.
        if (max == c.R) hh = (c.G - c.B) / d + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) hh = (c.B - c.R) / d + 2f;
        else hh = (c.R - c.G) / d + 4f;
        h = hh / 6f;
    }

    public static Color HSVToRGB(float h, float s, float v, float a = 1f)
    {
        // Wraps any finite hue into one turn: -0.25 becomes 0.75, and 1 becomes 0.
        h -= MathF.Floor(h);
        float hh = h * 6f;
        // The remainder covers a tiny negative hue that rounds up to 1 in the wrap: hh is then 6
        // and must select sector 0.
        int i = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }
}
