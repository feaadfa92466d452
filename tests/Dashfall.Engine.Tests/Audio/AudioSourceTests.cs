/*
 * Drives an audio source inside a real scene and reads the outcome from the recording back end.
 * The constructor builds the source on a scene object named "sfx" and takes the scene's recorder,
 * so each test starts with a fresh pair. Tests set up the source, start voices and move the scene
 * clock with Advance. They then look at Played, the history of starts, or at Live, the voices
 * still sounding, keyed by voice id.
 */
using Dashfall.Engine.Audio;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second, a 0.5 s clip is 500 samples.
    /// </summary>
    private const int Rate = 1000;
    private readonly Scene _scene = new();
    private readonly AudioSource _source;
    private readonly NullAudioBackend _rec;

    public AudioSourceTests()
    {
        _source = _scene.CreateObject("sfx").AddComponent<AudioSource>();
        _rec = _scene.Audio.Recorder!;
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * Rate)], Rate);

    // 0.1 s frames: the real clock lands on round numbers.
    private void Advance(float seconds) => _scene.Advance(seconds, 0.1f);

    [Fact]
    public void Plays_are_recorded_with_clip_volume_pitch_time_and_mixer_gain()
    {
        var a = Clip("a", 1f);
        _source.Clip = a;
        _source.Volume = 0.8f;
        _source.Pitch = 2f;
        Advance(0.5f);
        _source.Play();

        // The mixer is halved after the first Play, so the first record must still show 0.8: a
        // record holds the gain at its start.
        _scene.Audio.Mixer.SetFloat("MasterVol", -6.0206f);
        _source.PlayOneShot(Clip("b", 1f), 0.5f);

        Assert.Equal(2, _rec.Played.Count);
        var first = _rec.Played[0];
        Assert.Same(a, first.Clip);
        Assert.Equal(0.8f, first.Volume, 1e-5f);
        Assert.Equal(2f, first.Pitch);
        Assert.Equal(0.5f, first.Time, 1e-4f);
        Assert.False(first.OneShot);
        Assert.Equal("sfx", first.SourceName);
        Assert.Equal("Master", first.GroupName);

        var second = _rec.Played[1];
        Assert.True(second.OneShot);
        // SourceVolume leaves the mixer out: source 0.8 × one-shot 0.5 = 0.4. Volume includes it:
        // 0.4 × 0.5 = 0.2.
        Assert.Equal(0.4f, second.SourceVolume, 1e-5f);
        Assert.Equal(0.2f, second.Volume, 1e-4f);
        Assert.Equal(1, _rec.CountOf("b"));
    }

    [Fact]
    public void Muting_the_mixer_silences_voices_already_playing_and_clearing_restores_them()
    {
        _source.Clip = Clip("loop", 0.5f);
        _source.Loop = true;
        _source.Volume = 0.6f;
        _source.Play();
        // The id is kept because the voice must go quiet and come back under the same key, not be
        // stopped and started anew.
        int voice = Assert.Single(_rec.Live).Key;

        _scene.Audio.Mixer.SetFloat("MasterVol", -80f);
        Assert.Equal(0f, _rec.Live[voice].Volume);
        _scene.Audio.Mixer.ClearFloat("MasterVol");
        Assert.Equal(0.6f, _rec.Live[voice].Volume, 1e-5f);
    }

    [Fact]
    public void A_clip_stops_playing_after_its_length_divided_by_pitch()
    {
        _source.Clip = Clip("half", 0.5f);
        _source.Pitch = 2f;          // 0.25 s of real time
        _source.Play();
        Advance(0.2f);
        Assert.True(_source.IsPlaying);
        // This brings the clock to 0.3 s, past the end at 0.25 s.
        Advance(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Empty(_rec.Live);
    }

    [Fact]
    public void Changing_pitch_mid_play_keeps_the_part_already_played()
    {
        _source.Clip = Clip("one", 1f);
        _source.Play();
        Advance(0.5f);               // half the clip played at pitch 1
        _source.Pitch = 0.5f;        // the other half now takes 1 s
        // The clock reaches 1.4 s and the voice is due to end at 0.5 + 0.5 / 0.5 = 1.5 s. If the
        // new pitch were applied to the whole clip, the end would move to 2 s and the last check
        // would fail.
        Advance(0.9f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _rec.Live.Values.Single().Pitch);
        Advance(0.2f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Loops_play_until_stopped_and_ending_a_loop_lets_the_pass_finish()
    {
        _source.Clip = Clip("loop", 0.5f);
        _source.Loop = true;
        _source.Play();
        // Four full passes take 2.0 s, which leaves the voice 0.2 s into the next one.
        Advance(2.2f);
        Assert.True(_source.IsPlaying);
        _source.Loop = false;        // 0.2 s into its fifth pass: 0.3 s left
        Advance(0.2f);
        Assert.True(_source.IsPlaying);
        // The clock is now at 2.6 s, past the end of the last pass at 2.5 s.
        Advance(0.2f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_while_one_shots_overlap_and_Stop_ends_them_all()
    {
        _source.Clip = Clip("main", 1f);
        _source.Play();
        _source.Play();
        Assert.Single(_rec.Live);
        // One-shots get voices of their own, so the same clip can sound twice beside the main
        // voice.
        _source.PlayOneShot(Clip("shot", 1f));
        _source.PlayOneShot(Clip("shot", 1f));
        Assert.Equal(3, _rec.Live.Count);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_rec.Live);
        Assert.Equal(1 + 3, _rec.StopCount);   // the restart cut one voice, Stop three
    }

    [Fact]
    public void Disabled_or_inactive_sources_are_silent_and_deactivating_stops_them()
    {
        _source.Clip = Clip("c", 1f);
        _source.Enabled = false;
        _source.Play();
        _source.PlayOneShot(_source.Clip);
        // Played is checked rather than Live, which shows that the calls were ignored and not
        // started and then cut.
        Assert.Empty(_rec.Played);

        _source.Enabled = true;
        _source.Play();
        Assert.True(_source.IsPlaying);
        // No frame is advanced after this, so the voice has to end within the call itself.
        _source.SceneObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        Assert.Empty(_rec.Live);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        _source.Play();
        Assert.Empty(_rec.Played);
        Assert.False(_source.IsPlaying);
    }
}
