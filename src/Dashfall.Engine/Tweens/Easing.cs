/*
 * Turns a progress value into an eased one by a single switch over Ease. The polynomial, sine,
 * exponential and circular curves are computed in place, while Elastic and Bounce use helpers. An
 * Out curve is its In curve turned round, 1 - In(1 - t), and an InOut curve joins a half-size In
 * to a half-size Out at t = 0.5, where both give 0.5. Nothing is stored between calls.
 */
namespace Dashfall.Engine.Tweens;

/// <summary>The standard easing curves. Each maps 0 → 0 and 1 → 1; Back and Elastic overshoot in between.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates easing curves. Pure functions; no allocation.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves; the in-out curve scales it by 1.525 so each half keeps the same look.</summary>
    public const float BackOvershoot = 1.70158f;
    private const float InOutBackScale = 1.525f;
    /// <summary>
    /// Length of one swing in the helper's own t. The in-out curve feeds its helpers 2t, so 0.45
    /// there covers 0.225 of the whole curve.
    /// </summary>
    private const float ElasticPeriod = 0.3f;
    private const float InOutElasticPeriod = 0.45f;

    /// <summary>Value of <paramref name="ease"/> at <paramref name="t"/> (normally in [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, BackOvershoot);

    /// <summary>As <see cref="Evaluate(Ease,float)"/>, with the overshoot of the Back curves given.</summary>
    public static float Evaluate(Ease ease, float t, float backOvershoot)
    {
        // The range of t is not enforced for all curves: InQuad at 1.2 gives 1.44, while the
        // Elastic curves hold 0 or 1 outside the range.
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // At 0.5 both branches give 0.5; at 0.75 the second gives -1 + 2.5 × 0.75 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // t - 1 is negative in the second half and an odd power keeps the sign, so the term is
            // added: 1 + 4 × (-0.25)³ = 0.9375 at 0.75. Even powers lose the sign, so Quart
            // subtracts.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * Cube(t - 1f);

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Pow4(t - 1f);

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f + 16f * Pow4(t - 1f) * (t - 1f);

            // The power never reaches zero: at t = 0 it would give 2^-10, about 0.001, so the
            // start is pinned to 0. OutExpo pins its end for the same reason.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);

            // Max keeps the root's argument from going negative when t slips past 1, which would
            // give NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - Square(2f * t - 2f))) + 1f);

            case Ease.InElastic: return InElastic(t, ElasticPeriod);
            case Ease.OutElastic: return OutElastic(t, ElasticPeriod);
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * InElastic(2f * t, InOutElasticPeriod) : 0.5f + 0.5f * OutElastic(2f * t - 1f, InOutElasticPeriod);

            // The curve first dips below 0, to about -0.1 near t = 0.42 with the default
            // overshoot. An overshoot of 0 leaves plain t³.
            case Ease.InBack: { float s = backOvershoot; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = backOvershoot; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float s = backOvershoot * InOutBackScale;
                // u runs from 0 to 2; the second half shifts it to -1..0 to reuse the OutBack
                // form.
                float u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at half height: at t = 0.25 it is 0.5 × (1 -
            // OutBounce(0.5)) = 0.5 × (1 - 0.765625), about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;

            default: return t;
        }
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float Pow4(float x) { x *= x; return x * x; }

    // Amplitude 1, so the phase shift is a quarter period.
    private static float OutElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        // The decaying wave has not quite died out at 1: with period 0.3 the formula would give
        // about 1.0005.
        if (t >= 1f) return 1f;
        // The shift makes the sine start at -1, which the added 1 brings to 0 at t = 0.
        float s = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float InElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = period / 4f;
        float u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        // Four parabolas that meet at height 1. N is D squared, so the first reaches 1 at t = 1 /
        // D. The later ones have their low points at 0.75, 0.9375 and 0.984375, and the last is
        // back at 1 when t = 1.
        const float N = 7.5625f, D = 2.75f;
        if (t < 1f / D) return N * t * t;
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
