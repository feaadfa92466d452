/*
 * Checks the arithmetic of the audio mixer and the output limiter by calling them directly, with
 * no scene or voices. The mixer tests go from the static decibel conversions to a named parameter
 * that overrides the master level, then to groups whose gains multiply along their chain up to the
 * master. The limiter tests pass single samples through a static function.
 */
using Dashfall.Engine.Audio;

namespace Dashfall.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]        // boost is capped at +20 dB
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]        // the mute level is exact silence, not 10^-4
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_convert_to_linear_gain(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DbToLinear(db), 1e-4f);
    }

    /// <summary>
    /// The floor is -80 dB: zero and negative gains have no logarithm, and 1e-9 would come to -180
    /// dB, so these rows end on the floor too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void Linear_gain_converts_back_to_decibels(float linear, float db)
    {
        Assert.Equal(db, AudioMixer.LinearToDb(linear), 1e-3f);
    }

    [Theory]
    [InlineData(-6f, -6f)]
    [InlineData(-200f, -80f)]
    [InlineData(50f, 20f)]
    public void MasterVol_is_clamped_when_set(float set, float read)
    {
        var m = new AudioMixer();
        Assert.True(m.SetFloat("MasterVol", set));
        Assert.True(m.GetFloat("MasterVol", out var db));
        Assert.Equal(read, db);
    }

    [Fact]
    public void Bad_sets_change_nothing_and_clearing_returns_to_the_built_level()
    {
        var m = new AudioMixer();
        // This is the level to come back to: the sets below override it and ClearFloat drops the
        // override.
        m.Master.VolumeDb = -3f;
        Assert.False(m.SetFloat("Nope", -10f));
        Assert.False(m.GetFloat("Nope", out _));
        Assert.True(m.SetFloat("MasterVol", -80f));
        // NaN is refused, so the -80 dB set just before stays in force.
        Assert.False(m.SetFloat("MasterVol", float.NaN));
        m.GetFloat("MasterVol", out var muted);
        Assert.Equal(-80f, muted);
        Assert.Equal(0f, m.Master.LinearVolume);

        Assert.True(m.ClearFloat("MasterVol"));
        m.GetFloat("MasterVol", out var restored);
        Assert.Equal(-3f, restored);
    }

    [Fact]
    public void A_group_hears_the_product_of_its_chain()
    {
        var m = new AudioMixer();
        var sfx = m.CreateGroup("SFX", volumeDb: -6.0206f);
        var ui = m.CreateGroup("UI", sfx, -6.0206f);
        // Half times half under a master at 0 dB gives 0.25.
        Assert.Equal(0.25f, ui.LinearVolume, 1e-4f);
        m.SetFloat("MasterVol", -80f);
        Assert.Equal(0f, ui.LinearVolume);
        Assert.Same(ui, m.FindGroup("UI"));
    }
}

public class OutputLimiterTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(float.NaN, 0f)]
    public void Quiet_samples_pass_untouched(float x, float y) => Assert.Equal(y, OutputLimiter.Limit(x));

    [Fact]
    public void Loud_sums_bend_smoothly_and_never_pass_full_scale()
    {
        // Starting from the knee makes the first step prove that the curve does not dip where the
        // bending begins.
        float previous = OutputLimiter.Knee;
        for (float x = 0.81f; x < 20f; x *= 1.1f)
        {
            float y = OutputLimiter.Limit(x);
            Assert.True(y >= previous && y <= 1f, $"Limit({x}) = {y}");
            Assert.Equal(-y, OutputLimiter.Limit(-x));
            previous = y;
        }
        Assert.True(OutputLimiter.Limit(1f) > 0.9f);   // a single full-scale voice keeps most of its level
    }
}
