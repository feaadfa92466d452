namespace Dashfall.Engine.Audio;

/// <summary>The soft limiter on the device's final mix: untouched below the knee, approaching full scale smoothly above it and never passing it.</summary>
public static class OutputLimiter
{
    public const float Knee = 0.8f;

    public static float Limit(float x)
    {
        if (float.IsNaN(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        const float Room = 1f - Knee;
        return MathF.CopySign(Knee + Room * MathF.Tanh((a - Knee) / Room), x);
    }
}
