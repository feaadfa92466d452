/*
 * Renders voices to 16-bit samples without a sound device and checks the result sample by sample,
 * then checks the WAV writer that stores such samples. Rig joins an AudioSystem to an
 * OfflineMixBackend whose clock is the Now field. A test sets Now, makes a change, moves Now on
 * and calls RenderTo, after which Out holds the samples up to that time. The writer tests use
 * memory streams for the header and for failures, and temporary folders for the way a finished
 * file replaces an older one.
 */
using System.Buffers.Binary;
using Dashfall.Engine.Audio;

namespace Dashfall.Engine.Tests.Audio;

public class OfflineMixTests
{
    /// <summary>
    /// At 1000 samples a second one sample is one millisecond, so times in seconds turn into sample
    /// indexes by eye: 0.25 s is index 250.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>An audio system mixing offline against a hand-set clock, the output collected.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The back end reads this through a lambda whenever it asks for the time, so it must be
        /// set before the call that should happen at that moment.
        /// </summary>
        public double Now;
        public readonly List<short> Out = new();
        public readonly OfflineMixBackend Mix;
        public readonly AudioSystem Audio;

        public Rig()
        {
            // The samples arrive as a span and are copied into the list as they come, so Out grows
            // with each piece rendered.
            Mix = new OfflineMixBackend(() => Now, s => Out.AddRange(s.ToArray()), Rate);
            Audio = new AudioSystem();
            Audio.UseBackend(Mix);
        }

        /// <summary>
        /// Rounds to the nearest index, since a product such as 0.29 × 1000 may fall just below the
        /// whole number, and scales back so that 32767 reads as 1. The time must already have been
        /// rendered.
        /// </summary>
        public float At(double seconds) => Out[(int)Math.Round(seconds * Rate)] / 32767f;

        /// <summary>First and last sample index that is not silent, or (-1, -1).</summary>
        public (int first, int last) Span()
        {
            int first = Out.FindIndex(s => s != 0), last = Out.FindLastIndex(s => s != 0);
            return (first, last);
        }
    }

    private static AudioClip Constant(float value, float seconds, int rate = Rate)
    {
        // The length is in the clip's own rate: 0.5 s at 2000 Hz makes 1000 samples, at 1000 Hz
        // 500.
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, value);
        return new AudioClip("constant", s, rate);
    }

    [Theory]
    [InlineData(1f, 1000, 500)]    // the clip's own length
    [InlineData(2f, 1000, 250)]    // twice as fast: half as long
    [InlineData(0.5f, 1000, 1000)]
    [InlineData(1f, 2000, 500)]    // a clip recorded at twice the output rate is resampled: its length stays
    public void A_voice_sounds_from_its_start_time_for_its_length_at_its_pitch(float pitch, int clipRate, int expectedSamples)
    {
        var rig = new Rig();
        rig.Now = 0.25;
        rig.Audio.PlayClip(Constant(0.5f, 0.5f, clipRate), 0.6f, pitch, 0.25f);
        rig.Now = 2.0;
        // Rendering to 2.0 s yields 2000 samples, with silence filled in before and after the
        // voice. The voice begins at index 250, and its length may differ by one sample because
        // resampling can round at the end.
        rig.Mix.RenderTo(rig.Now);

        Assert.Equal(2000, rig.Out.Count);
        var (first, last) = rig.Span();
        Assert.Equal(250, first);
        Assert.InRange(last - first + 1, expectedSamples - 1, expectedSamples + 1);
        Assert.Equal(0.3f, rig.At(0.3), 3);   // sample × volume, well under the limiter's ceiling
    }

    [Fact]
    public void Volume_changes_stops_and_loops_take_effect_at_the_clock()
    {
        var rig = new Rig();
        var source = new AudioClip("loop", Enumerable.Repeat(0.4f, 100).ToArray(), Rate);
        // The clip lasts 0.1 s. It is muted until 0.05 s and stopped at 0.08 s, so only samples 50
        // to 79 are heard. The changes are made before anything is explicitly rendered, so each
        // must take effect at the clock time of its call and not at the final RenderTo.
        int voice = rig.Audio.PlayClip(source, 1f, 1f, 0f);
        rig.Audio.Mixer.SetFloat(AudioMixer.MasterVolumeParameter, AudioMixer.SilentDb);   // muted from the start
        rig.Now = 0.05;
        rig.Audio.Mixer.ClearFloat(AudioMixer.MasterVolumeParameter);                      // heard from 0.05 s
        rig.Now = 0.08;
        rig.Audio.StopVoice(voice);
        rig.Now = 0.2;
        rig.Mix.RenderTo(rig.Now);
        Assert.Equal((50, 79), rig.Span());
        Assert.Equal(0.4f, rig.At(0.06), 3);

        var looping = new Rig();
        int id = looping.Audio.PlayClip(source, 1f, 1f, 0f);
        // The voice number from PlayClip is also the back end's own, so the loop can be set on it
        // directly. The 100-sample clip then repeats until the stop at 0.35 s, making 350 samples,
        // 0 to 349, without a silent gap at either end.
        looping.Mix.SetLoop(id, true);
        looping.Now = 0.35;
        looping.Mix.Stop(id);
        looping.Now = 0.5;
        looping.Mix.RenderTo(looping.Now);
        Assert.Equal((0, 349), looping.Span());
    }

    [Fact]
    public void A_pile_up_of_loud_voices_stays_under_the_ceiling_and_quiet_sound_passes_untouched()
    {
        var rig = new Rig();
        var loud = Constant(1f, 0.2f);
        // Eight full-scale voices add up to 8.0, far beyond what a 16-bit sample can hold, so the
        // limiter has to act from the first sample.
        for (int i = 0; i < 8; i++) rig.Audio.PlayClip(loud, 1f, 1f, 0f);
        rig.Now = 0.2;
        rig.Audio.PlayClip(Constant(0.25f, 1f), 1f, 1f, 0.2f);
        rig.Now = 1.0;
        rig.Mix.RenderTo(rig.Now);

        // The ceiling in 16-bit units. Samples must stay within it on both sides, and the loud
        // stretch, the first 200 samples, must also reach it exactly, which shows that the mix is
        // not turned down more than needed.
        int ceiling = (int)MathF.Round(PeakLimiter.Ceiling * 32767f);
        Assert.All(rig.Out, s => Assert.InRange((int)s, -ceiling, ceiling));
        Assert.Equal(ceiling, rig.Out.Take(200).Max(s => (int)s));
        // The gain comes back over a few release times, so the quiet clip ends up as it was.
        Assert.InRange(rig.At(0.9), 0.245f, 0.25f);
        // The quiet clip starts at 0.2 s, as the loud ones end. Ten milliseconds later it must
        // still be under half its level, 0.125, because the gain is only starting to recover.
        Assert.True(rig.At(0.21) < 0.25f * 0.5f, "the limiter let go at once instead of releasing");
    }

    [Fact]
    public void Nothing_is_handed_out_once_closed_and_time_never_runs_backwards()
    {
        var rig = new Rig();
        rig.Audio.PlayClip(Constant(0.5f, 1f), 1f, 1f, 0f);
        rig.Now = 0.3;
        rig.Mix.RenderTo(0.3);
        // A time before the one already rendered adds nothing and takes nothing back: the count
        // stays at 0.3 × 1000 = 300.
        rig.Mix.RenderTo(0.1);
        Assert.Equal(300, rig.Out.Count);
        // Closing renders the remaining 0.1 s, bringing the total to 400 samples. The stop and the
        // new voice at 0.9 s must then leave the output as it is.
        rig.Mix.Close(0.4);
        rig.Now = 0.9;
        rig.Audio.StopAll();
        rig.Audio.PlayClip(Constant(0.5f, 1f), 1f, 1f, 0.9f);
        Assert.Equal(400, rig.Out.Count);
    }

    [Fact]
    public void The_wav_header_carries_the_format_and_the_sizes_patched_at_the_end()
    {
        var stream = new MemoryStream();
        // The sizes are known only once the samples are written, so the bytes are examined after
        // the using block has disposed the writer. MemoryStream.ToArray still works on a closed
        // stream.
        using (var wav = new WavWriter(stream, 22050))
        {
            wav.Write(new short[] { 1, -2, 3 });
            wav.Write(new short[] { short.MaxValue });
        }
        var b = stream.ToArray();
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own eight leading bytes: 44 of header less 8, plus 8 of
        // samples, gives 44.
        Assert.Equal(44 - 8 + 8u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));          // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));          // mono
        Assert.Equal(22050u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 22050 samples of two bytes each, on one channel.
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(8u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40)));
        // The samples start at byte 44, so the second one is at 46; reading it back as -2 checks
        // both sign and byte order.
        Assert.Equal(-2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(46)));
    }

    [Fact]
    public void A_wav_file_appears_under_its_name_only_when_finished_and_disposing_finishes_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashfall-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "run.wav");
            // An existing file shows that the old recording stays whole while the new one grows in
            // the ".part" file beside it.
            File.WriteAllText(path, "an older run");
            var wav = WavWriter.CreateFile(path, 8000);
            wav.Write(new short[800]);
            Assert.Equal("an older run", File.ReadAllText(path));
            Assert.True(File.Exists(path + ".part"));
            wav.Dispose();   // as when a run ends early: what was made is kept
            Assert.False(File.Exists(path + ".part"));
            Assert.Equal(44 + 1600, new FileInfo(path).Length);
            Assert.Throws<InvalidOperationException>(() => wav.Write(new short[1]));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task A_write_that_fails_is_kept_and_told_once_and_leaves_no_half_made_file()
    {
        var failures = new List<Exception>();
        // Room for the header and 100 bytes. The first 40 samples take 80 bytes and reach 124; the
        // next 40 would reach 204, past the limit of 144. The third write and Finish must neither
        // throw nor report a second failure.
        var full = new FullDisk(capacity: 44 + 100);
        var wav = new WavWriter(full, 8000, failures.Add);
        wav.Write(new short[40]);
        wav.Write(new short[40]);   // past the room left: fails, without throwing
        wav.Write(new short[40]);
        wav.Finish();
        Assert.Single(failures);
        Assert.Same(failures[0], wav.Failure);

        string dir = Path.Combine(Path.GetTempPath(), "dashfall-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string fifo = Path.Combine(dir, "run.wav");
            // The FIFO is put at the ".part" name because that is the one CreateFile opens first.
            Assert.Equal(0, Storage.Native.MakeFifo(fifo + ".part"));
            // A FIFO where the recording goes would block the run at the open.
            var open = Task.Run(() => WavWriter.CreateFile(fifo, 8000));
            // The open runs in a task raced against ten seconds, so a blocked open fails the test
            // instead of hanging it.
            Assert.True(await Task.WhenAny(open, Task.Delay(10_000)) == open, "opening the recording blocked");
            Assert.Contains("not a regular file", Assert.IsAssignableFrom<IOException>(open.Exception!.InnerException).Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>A seekable stream that takes <c>capacity</c> bytes and then fails like a full disk.</summary>
    private sealed class FullDisk(int capacity) : MemoryStream
    {
        /// <summary>
        /// Sends span writes through the array overload, so one capacity check covers both.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is stored, so a write that does not fit leaves none of its
            // bytes behind.
            if (Position + count > capacity) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }
}
