/*
 * Checks the synthesised sounds and the clip type that holds them. Names turns the catalogue into
 * test cases, so a sound added there is tested without any change here, and Maker finds its
 * factory again by name. The remaining tests cover the parameters, the seam of the music loop, the
 * built library and the conversion between float and 16-bit samples.
 */
using Dashfall.Engine.Audio;

namespace Dashfall.Engine.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in Synth.Catalog) d.Add(name);
        return d;
    }

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a duplicate in the catalogue fails
    /// the tests here.
    /// </summary>
    private static Func<AudioClip> Maker(string name) => Synth.Catalog.Single(c => c.Name == name).Make;

    /// <summary>
    /// The root mean square tells a sound with some body from one that is silent but for a short
    /// peak. The span must not be empty, or the result is NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_deterministic_bounded_audible_and_ends_quietly(string name)
    {
        var make = Maker(name);
        // The factory runs twice so that the two clips can be compared sample by sample. State
        // carried from one call to the next would show as a difference.
        var a = make();
        var b = make();

        Assert.Equal(name, a.Name);
        Assert.Equal(Synth.SampleRate, a.SampleRate);
        Assert.True(a.Samples.SequenceEqual(b.Samples), "same parameters must give the same samples");
        Assert.InRange(a.Length, 0.04f, 5f);

        // The clip constructor clamps, so an unstable filter would show as silence or a flat-topped wave, not as |x| > 1.
        float peak = a.Peak();
        Assert.InRange(peak, 0.3f, 0.96f);
        Assert.True(Rms(a.Samples) > 0.02f, $"{name} is nearly silent");
        int clipped = 0;
        foreach (var s in a.Samples) if (MathF.Abs(s) >= 0.999f) clipped++;
        Assert.Equal(0, clipped);
        // A last sample far from zero would jump to silence and be heard as a click.
        Assert.True(MathF.Abs(a.Samples[^1]) < 0.02f, $"{name} ends with a click");
    }

    [Fact]
    public void Parameters_shape_the_sound()
    {
        Assert.False(Synth.Whoosh(0).Samples.SequenceEqual(Synth.Whoosh(1).Samples));
        Assert.False(Synth.Battlecry(CryVoice.Low, 0).Samples.SequenceEqual(Synth.Battlecry(CryVoice.High, 0).Samples));
        float small = Synth.Explosion(ExplosionSize.Small).Length;
        float medium = Synth.Explosion(ExplosionSize.Medium).Length;
        float big = Synth.Explosion(ExplosionSize.Big).Length;
        Assert.True(small < medium && medium < big);
        Assert.Equal(0.5f, Synth.Whoosh(duration: 0.5f).Length, 1e-3f);
    }

    [Fact]
    public void The_fever_loop_is_a_whole_number_of_beats_and_loops_without_a_jump()
    {
        var loop = Synth.FeverLoop(bpm: 120f, beats: 8);
        // 8 beats × 60 / 120 = 4 s.
        Assert.Equal(4f, loop.Length, 1e-3f);
        var s = loop.Samples;
        // When looping, the last sample is followed by the first, so these two have to lie close
        // together.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f);
    }

    [Fact]
    public void The_library_holds_every_named_sound_once()
    {
        var lib = Synth.BuildLibrary();
        // Equal counts mean that no entry replaced another of the same name.
        Assert.Equal(Synth.Catalog.Count, lib.Count);
        Assert.Contains("explosion_energy", lib.Keys);
        Assert.Contains("battlecry_high_2", lib.Keys);
    }

    [Fact]
    public void Clips_sanitise_samples_and_convert_to_16_bit()
    {
        var c = new AudioClip("x", new[] { 2f, -3f, float.NaN, 0.5f, -1f }, 8000);
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f, -1f }, c.Samples.ToArray());
        // Floats are scaled by 32767, so -1 becomes -32767 and 0.5 gives 16383.5, rounded up to
        // 16384.
        Assert.Equal(new short[] { 32767, -32767, 0, 16384, -32767 }, c.ToPcm16());
        // The way back divides by 32768: short.MinValue becomes exactly -1 and 16384 exactly 0.5.
        var back = AudioClip.FromPcm16("y", new short[] { short.MinValue, 0, 16384 }, 8000);
        Assert.Equal(new[] { -1f, 0f, 0.5f }, back.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("z", new float[1], 0));
    }
}
