/*
 * Checks that Normalized returns a unit vector, or the fallback when the squared length does not
 * exceed a threshold or a component is NaN. A table pins the edge cases with default and custom
 * thresholds, and a seeded random sweep repeats the comparison over many magnitudes. Where there
 * is a direction, both demand exact equality with Vector3.Normalize.
 */
using System.Numerics;

namespace Dashfall.Engine.Tests;

public class MathExTests
{
    /// <summary>
    /// Its length is 2, so a fallback that had been normalised on the way out would show up as (0,
    /// 1, 0).
    /// </summary>
    private static readonly Vector3 Fallback = new(0f, 2f, 0f);

    // x, y, z, the threshold (0 stands for the default), whether the vector has a direction.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(-0f, 1e-7f, -0f, 0f, false)]
    [InlineData(1e-6f, 0f, 0f, 0f, false)]        // exactly the default threshold: still no direction
    [InlineData(5e-7f, -5e-7f, 5e-7f, 0f, false)]
    [InlineData(2e-6f, 0f, 0f, 0f, true)]
    [InlineData(5e-6f, 0f, 0f, 1e-10f, false)]    // a coarser threshold turns this one down
    [InlineData(2e-5f, -1e-5f, 0f, 1e-10f, true)]
    [InlineData(float.NaN, 1f, 0f, 0f, false)]
    [InlineData(1f, float.NaN, float.NaN, 0f, false)]
    [InlineData(3f, 4f, 0f, 0f, true)]
    [InlineData(1e-3f, -2e-3f, 5e-4f, 0f, true)]
    [InlineData(-1e15f, 3e14f, 7e14f, 0f, true)]
    [InlineData(0.35f, -1f, 0.55f, 1e-4f, true)]
    public void Normalized_gives_a_unit_vector_or_the_fallback(float x, float y, float z, float threshold, bool hasDirection)
    {
        var v = new Vector3(x, y, z);
        // The threshold is a squared length: 5e-6 squares to 2.5e-11 and fails against 1e-10,
        // while (2e-5, -1e-5, 0) gives 5e-10 and passes.
        float t = threshold > 0f ? threshold : MathEx.NormalizeMinLengthSquared;
        var plain = v.Normalized(minLengthSquared: t);
        var withFallback = v.Normalized(Fallback, t);
        if (!hasDirection)
        {
            Assert.Equal(Vector3.Zero, plain);
            Assert.Equal(Fallback, withFallback);   // as given, not normalised
            return;
        }
        Assert.Equal(plain, withFallback);
        Assert.True(float.IsFinite(plain.X) && float.IsFinite(plain.Y) && float.IsFinite(plain.Z), $"{v} gave {plain}");
        Assert.Equal(1f, plain.Length(), 5);
        // A reversed vector would also have length 1; the positive dot product rules it out.
        Assert.True(Vector3.Dot(plain, v) > 0f);
        // The callers used to normalise themselves; what they get must not move by a bit.
        Assert.Equal(Vector3.Normalize(v), plain);
    }

    [Fact]
    public void Normalized_never_gives_NaN_for_finite_vectors_and_keeps_to_its_threshold()
    {
        var rng = new Random(7);
        for (int i = 0; i < 20000; i++)
        {
            // Exponents run from -12 to 12, so lengths fall on both sides of the threshold.
            float scale = MathF.Pow(10f, (float)(rng.NextDouble() * 24.0 - 12.0));
            var v = new Vector3((float)(rng.NextDouble() * 2.0 - 1.0), (float)(rng.NextDouble() * 2.0 - 1.0), (float)(rng.NextDouble() * 2.0 - 1.0)) * scale;
            if (i % 4 == 0) v.Y = 0f;
            var n = v.Normalized(Fallback);
            if (v.LengthSquared() <= MathEx.NormalizeMinLengthSquared)
            {
                Assert.Equal(Fallback, n);
                continue;
            }
            Assert.False(float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z), $"{v} gave {n}");
            Assert.InRange(n.Length(), 1f - 1e-6f, 1f + 1e-6f);
            Assert.Equal(Vector3.Normalize(v), n);
        }
    }
}
