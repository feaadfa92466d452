/*
 * Compares Easing.Evaluate with values worked out by hand and with properties of the curves. One
 * table gives a point or two per curve, a second test checks both end points for every Ease value,
 * and the Back curves are sampled finely to measure their overshoot. Evaluate depends only on its
 * arguments here, so no setup is needed.
 */
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The points can be recomputed by hand: InExpo at 0.5 is 2^(5-10) = 0.03125, and InBounce at
    /// 0.5 is 1 - OutBounce(0.5) = 1 - 0.765625 = 0.234375.
    /// </summary>
    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.25f, 0.5f * (1f - MathF.Cos(MathF.PI / 4f)) },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.75f, 0.984375f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.25f, 0.5f * (1f - MathF.Sqrt(0.75f)) },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        // Period 0.3: at t = 0.5 the sine term is sin(5π/6) = 0.5.
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Curves_hit_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Walking the enum means a newly added Ease value is checked without editing this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease}(0) = {Easing.Evaluate(ease, 0f)}");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease}(1) = {Easing.Evaluate(ease, 1f)}");
        }
    }

    [Fact]
    public void Back_overshoots_by_ten_percent_and_in_out_back_keeps_that_depth()
    {
        float peak = float.MinValue, peakAt = 0f, dip = float.MaxValue;
        for (int i = 0; i <= 10000; i++)
        {
            float t = i / 10000f;
            float v = Easing.Evaluate(Ease.OutBack, t);
            if (v > peak) { peak = v; peakAt = t; }
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InOutBack, t));
        }
        // The InBack point above implies an overshoot s of 1.70158. That curve is lowest at t = 2s
        // / (3(s + 1)) = 0.42, so its mirror OutBack peaks at 0.58.
        Assert.Equal(1.1f, peak, 3);
        Assert.Equal(0.58f, peakAt, 2);
        // With the 1.525 factor each half of the in-out curve dips as deep as a full Back curve, scaled by half.
        Assert.Equal(-0.1f, dip, 2);
    }

    [Fact]
    public void Back_overshoot_can_be_chosen()
    {
        // No overshoot leaves the cubic underneath.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
        // At t = 0.5 OutBack equals 0.875 + 0.125s, which gives 0.875 for 0, about 1.088 for the
        // default and 1.25 for 3.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
    }
}
