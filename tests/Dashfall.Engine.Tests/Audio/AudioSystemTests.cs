/*
 * Checks which back end AudioSystem plays through and what muting does to its voices. Open takes a
 * factory for the device, so the tests can hand it a fake, a null or a throwing one. When no
 * device opens, Recorder shows what was played; with FakeDevice, its Started list does. The mute
 * tests pass a null back end to the constructor instead and read each voice's volume from Live.
 */
using Dashfall.Engine.Audio;

namespace Dashfall.Engine.Tests.Audio;

public class AudioSystemTests
{
    private sealed class FakeDevice : IAudioBackend
    {
        public readonly List<AudioPlay> Started = new();
        public bool Disposed;
        public string Name => "fake";
        public bool IsDevice => true;
        public void Prepare(AudioClip clip) { }
        public void Start(int voice, in AudioPlay play) => Started.Add(play);
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void Stop(int voice) { }
        public void Finished(int voice) { }
        public void Update() { }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Runs the action with a temporary log sink and returns only the messages that begin with
    /// "audio:", so other log output cannot upset the counts. The sink is removed even if the
    /// action throws, or it would go on collecting during later tests.
    /// </summary>
    private static List<string> CaptureAudioLog(Action act)
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) { if (message.StartsWith("audio:", StringComparison.Ordinal)) lock (lines) lines.Add(message); }
        Log.AddSink(Sink);
        try { act(); }
        finally { Log.RemoveSink(Sink); }
        return lines;
    }

    public static TheoryData<string, Func<IAudioBackend?>> MissingDevices => new()
    {
        { "not ready", () => null },
        { "native library missing", () => throw new DllNotFoundException("libraylib") },
    };

    [Theory]
    [MemberData(nameof(MissingDevices))]
    public void Without_a_device_the_null_back_end_takes_over_with_one_log_line(string why, Func<IAudioBackend?> open)
    {
        _ = why;
        var audio = new AudioSystem();
        // Starts as true so that the check below can pass only if Open ran and returned false.
        bool device = true;
        var lines = CaptureAudioLog(() => device = audio.Open(preferDevice: true, open));

        Assert.False(device);
        Assert.NotNull(audio.Recorder);
        Assert.Single(lines);

        var clip = new AudioClip("c", new float[100], 1000);
        audio.PlayClip(clip, 1f, 1f, 0f);
        Assert.Single(audio.Recorder!.Played);
    }

    [Fact]
    public void Headless_open_never_tries_the_device_and_logs_nothing()
    {
        var audio = new AudioSystem();
        bool tried = false;
        var lines = CaptureAudioLog(() => audio.Open(preferDevice: false, () => { tried = true; return null; }));
        Assert.False(tried);
        Assert.Empty(lines);
        Assert.False(audio.HasDevice);
    }

    [Fact]
    public void Opening_a_device_routes_voices_there_and_a_later_fallback_releases_it()
    {
        var audio = new AudioSystem();
        var dev = new FakeDevice();
        Assert.True(audio.Open(true, () => dev));
        Assert.Null(audio.Recorder);

        audio.PlayClip(new AudioClip("c", new float[1000], 1000), 0.5f, 1.5f, 0f);
        var p = Assert.Single(dev.Started);
        Assert.Equal(1.5f, p.Pitch);
        Assert.Equal(1, audio.ActiveVoiceCount);

        // Falling back must dispose the old device and drop its voice, although the one-second
        // clip has not played out.
        audio.Open(false);
        Assert.True(dev.Disposed);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }
}

public class AudioMuteTests
{
    [Fact]
    public void Muting_silences_the_voices_playing_and_those_started_after_and_clearing_it_brings_their_levels_back()
    {
        var device = new NullAudioBackend();
        var audio = new AudioSystem(device);
        var clip = new AudioClip("c", new float[10000], 1000);
        int playing = audio.PlayClip(clip, 0.5f, 1f, 0f);
        audio.Muted = true;
        // Live is keyed by the voice number that PlayClip returned.
        Assert.Equal(0f, device.Live[playing].Volume);
        int later = audio.PlayClip(clip, 0.8f, 1f, 1f);
        Assert.Equal(0f, device.Live[later].Volume);
        // The clip is 10000 samples at 1000 Hz, or 10 s, so at 2 s the voice is still running:
        // muting sets the level to zero without stopping it.
        Assert.True(audio.IsVoicePlaying(playing, 2f));

        audio.Muted = false;
        Assert.Equal(0.5f, device.Live[playing].Volume, 4);
        Assert.Equal(0.8f, device.Live[later].Volume, 4);
    }
}
