/*
 * Checks how the audio manager turns a call such as PlayButton into a recorded play: which source
 * sounds, which clip it picks and at what pitch and volume. The constructor builds a fresh scene
 * and manager for each test case, and the tests then read the plays back from the scene's
 * recording backend through Recorder and Last. Later tests cover delayed plays, the sound switch
 * with its saved state across a simulated relaunch, the rule of one manager per scene, and the
 * shared sound bank. Tests that need a store on disk, a changed mixer level or a second manager
 * build their own beside the shared one.
 */
using Dashfall.Content;
using Dashfall.Content.Presentation;
using Dashfall.Engine.Audio;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Wide enough for the seven-decimal pitches in the test data and for float rounding in the
    /// power function.
    /// </summary>
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// The random part keeps test instances from sharing saved state. The path is only a name until
    /// the sound switch test opens a store there, which is why Dispose checks that the directory
    /// exists before deleting it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-audio-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        _audio = SoundBank.BuildAudioManager(_scene, new Persistence());
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Single makes the lookup throw when no source, or more than one, carries the name, so a test
    /// can't go on with the wrong source.
    /// </summary>
    private AudioSource SourceNamed(string name) => _audio.GetComponentsInChildren<AudioSource>().Single(s => s.Name == name);

    private NullAudioBackend Recorder => _scene.Audio.Recorder!;
    /// <summary>
    /// The latest play. It throws a readable failure when nothing has been played, instead of
    /// letting a null reach the assertion.
    /// </summary>
    private AudioPlay Last => Recorder.Last ?? throw new Xunit.Sdk.XunitException("nothing was played");

    /// <summary>
    /// The pitch is 2^(level / 12), so twelve levels make an octave: level 3 gives 2^0.25 = 1.1892,
    /// level 12 gives 2 and level -12 gives 0.5. Each row checks the formula first and then the
    /// pitch that a real button play carries.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.0594631f)]
    [InlineData(3, 1.1892071f)]
    [InlineData(8, 1.5874011f)]
    [InlineData(12, 2f)]
    [InlineData(-1, 0.9438743f)]
    [InlineData(-12, 0.5f)]
    public void A_pitch_level_climbs_one_semitone_per_level(int level, float pitch)
    {
        Assert.Equal(pitch, AudioSourceHelper.PitchForLevel(level), Tolerance);
        _audio.PlayButton(level);
        Assert.Equal("Button", Last.SourceName);
        Assert.Equal(pitch, Last.Pitch, Tolerance);
    }

    [Fact]
    public void Level_zero_is_exactly_the_plain_pitch() => Assert.Equal(1f, AudioSourceHelper.PitchForLevel(0));

    /// <summary>
    /// Source names are written out because they are not the enum names: SmallExplosion plays on
    /// "Small Explosion". The member is public and static so that MemberData can read it.
    /// </summary>
    public static TheoryData<SoundEffectType, string> Dispatch => new()
    {
        { SoundEffectType.Whoosh, "Whoosh" },
        { SoundEffectType.Impact, "Impact" },
        { SoundEffectType.Spark, "Spark" },
        { SoundEffectType.SmallExplosion, "Small Explosion" },
        { SoundEffectType.MediumExplosion, "Medium Explosion" },
        { SoundEffectType.BigExplosion, "Big Explosion" },
        { SoundEffectType.EnergyExplosion, "Energy Explosion" },
        { SoundEffectType.Thunder, "Thunder" },
    };

    [Fact]
    public void The_dispatch_table_names_every_sound_effect_type()
    {
        // Compared as sets, so a new enum value without a row in Dispatch fails here rather than
        // going untested.
        var covered = Dispatch.Select(row => (SoundEffectType)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<SoundEffectType>().ToHashSet(), covered);
    }

    [Theory]
    [MemberData(nameof(Dispatch))]
    public void A_sound_effect_plays_on_its_own_source_at_the_given_level(SoundEffectType type, string sourceName)
    {
        _audio.PlaySoundEffect(type, 3);
        // One call must make exactly one play; an effect that also sounded on a second source
        // would fail here.
        Assert.Single(Recorder.Played);
        Assert.Equal(sourceName, Last.SourceName);
        Assert.Equal(MathF.Pow(AudioSourceHelper.Scale, 3), Last.Pitch, Tolerance);

        // Called without a level right after level 3, to show that the pitch goes back to 1 and
        // the raised one does not linger on the source.
        _audio.PlaySoundEffect(type);
        Assert.Equal(1f, Last.Pitch, Tolerance);
    }

    [Fact]
    public void Sounds_with_a_list_pick_from_it_and_those_without_play_their_own_clip()
    {
        var bank = SoundBank.Shared;
        var picked = new HashSet<AudioClip>();
        for (int i = 0; i < 40; i++)
        {
            _audio.PlayWhoosh();
            Assert.Contains(Last.Clip, bank.Whooshes);
            picked.Add(Last.Clip);
            _audio.PlaySlash(2);
            Assert.Contains(Last.Clip, bank.Slashes);
            _audio.PlayPop(4);
            Assert.Contains(Last.Clip, bank.Pops);
            Assert.Equal(AudioSourceHelper.PitchForLevel(4), Last.Pitch, Tolerance);
        }
        // Each picked clip was already found in the bank's list, so equal counts mean that every
        // whoosh variant came up within the 40 draws.
        Assert.Equal(bank.Whooshes.Count, picked.Count);

        _audio.PlayThunder(3);
        Assert.Same(bank.Thunder, Last.Clip);
        _audio.PlayStar(2);
        Assert.Same(bank.Star, Last.Clip);
    }

    /// <summary>
    /// What a cue without a level does to its source's pitch: Random draws a new one for each play,
    /// Kept leaves whatever the source already has.
    /// </summary>
    public enum PitchRule { Random, Kept }

    public static TheoryData<string, string, PitchRule> PitchRules => new()
    {
        { nameof(AudioManager.PlayBattlecry), "Battlecry", PitchRule.Random },
        { nameof(AudioManager.PlayEnemyDefeat), "Enemy Defeat", PitchRule.Random },
        { nameof(AudioManager.PlayFeverOn), "Fever On", PitchRule.Random },
        { nameof(AudioManager.PlayLevelComplete), "Level Complete", PitchRule.Kept },
        { nameof(AudioManager.PlayStars), "Stars", PitchRule.Kept },
        { nameof(AudioManager.PlayPerfectStars), "Perfect Stars", PitchRule.Kept },
    };

    [Theory]
    [MemberData(nameof(PitchRules))]
    public void Cues_without_a_level_play_at_a_random_pitch_or_keep_the_last_one(string operation, string sourceName, PitchRule rule)
    {
        // Type.EmptyTypes selects the overload without parameters. If a cue gained a parameter,
        // GetMethod would return null and the Invoke below would throw.
        var play = typeof(AudioManager).GetMethod(operation, Type.EmptyTypes)!;
        var source = SourceNamed(sourceName);
        // A marker value set before the first play. Kept cues must report exactly 1.25, which a
        // float holds without rounding, so that comparison needs no tolerance.
        source.Pitch = 1.25f;
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            play.Invoke(_audio, null);
            Assert.Equal(sourceName, Last.SourceName);
            pitches.Add(Last.Pitch);
            if (rule == PitchRule.Kept) Assert.Equal(1.25f, Last.Pitch);
            else Assert.InRange(Last.Pitch, AudioSourceHelper.RandomPitchMin, AudioSourceHelper.RandomPitchMax);
        }
        Assert.Equal(20, Recorder.Played.Count);
        // A constant pitch inside the range would pass every InRange check, so the spread is
        // tested too: more than 10 different values in 20 plays.
        if (rule == PitchRule.Random) Assert.True(pitches.Count > 10, $"only {pitches.Count} distinct pitches");
    }

    /// <summary>
    /// Collects the clip of each play in order. A call that plays nothing leaves Last unchanged, so
    /// its clip is listed twice and shows up as a repeat in AssertNoRepeats.
    /// </summary>
    private List<AudioClip> Draws(Action play, int count)
    {
        var clips = new List<AudioClip>();
        for (int i = 0; i < count; i++)
        {
            play();
            clips.Add(Last.Clip);
        }
        return clips;
    }

    /// <summary>
    /// Compares each clip with the one before it by reference. Lists of no or one clip pass, as
    /// there is no pair to compare.
    /// </summary>
    private static void AssertNoRepeats(List<AudioClip> clips)
    {
        for (int i = 1; i < clips.Count; i++)
            Assert.False(ReferenceEquals(clips[i], clips[i - 1]), $"draw {i} repeated {clips[i].Name}");
    }

    [Fact]
    public void Level_complete_jingles_never_come_twice_in_a_row_and_all_get_heard()
    {
        var clips = Draws(_audio.PlayLevelComplete, 60);
        AssertNoRepeats(clips);
        // Set equality works both ways: no clip from outside the list, and none of the list left
        // unheard in 60 draws.
        Assert.Equal(SoundBank.Shared.LevelComplete.ToHashSet(), clips.ToHashSet());
    }

    [Fact]
    public void Battle_cries_come_from_the_clips_last_set_without_repeating()
    {
        AssertNoRepeats(Draws(_audio.PlayBattlecry, 30));

        var skin = new[] { Synth.Battlecry(CryVoice.High, 0), Synth.Battlecry(CryVoice.High, 1), Synth.Battlecry(CryVoice.High, 2) };
        _audio.SetBattlecryClips(skin);
        var clips = Draws(_audio.PlayBattlecry, 30);
        AssertNoRepeats(clips);
        Assert.All(clips, c => Assert.Contains(c, skin));

        // With a single clip the no-repeat rule has to give way, since there is no other clip to
        // choose.
        _audio.SetBattlecryClips(new[] { skin[1] });
        Assert.All(Draws(_audio.PlayBattlecry, 5), c => Assert.Same(skin[1], c));

        // An empty list must make the call silent without throwing. The count is compared because
        // Last would still show the earlier cry.
        _audio.SetBattlecryClips(Array.Empty<AudioClip>());
        int before = Recorder.Played.Count;
        _audio.PlayBattlecry();
        Assert.Equal(before, Recorder.Played.Count);
    }

    [Fact]
    public void A_delayed_play_waits_game_seconds_then_sets_the_pitch_and_plays()
    {
        var thunder = SourceNamed("Thunder");
        // At half speed 0.9 s of real time is 0.45 s of game time, short of the 0.5 s delay; the
        // further 0.2 s brings it to 0.55 s and the clip plays. Level 12 then gives pitch 2.
        _scene.Clock.TimeScale = 0.5f;
        AudioSourceHelper.PlayClip(_audio, thunder, 0.5f, 12);
        _scene.Advance(0.9f);   // 0.45 s of game time
        Assert.Empty(Recorder.Played);
        _scene.Advance(0.2f);
        Assert.Equal("Thunder", Last.SourceName);
        Assert.Equal(2f, Last.Pitch, Tolerance);
    }

    /// <summary>
    /// Reads the volume through the mixer's named parameter and fails if the mixer does not know
    /// that name.
    /// </summary>
    private static float MasterDb(Scene scene)
    {
        Assert.True(scene.Audio.Mixer.GetFloat(AudioMixer.MasterVolumeParameter, out float db));
        return db;
    }

    [Fact]
    public void Sound_off_mutes_the_master_volume_is_saved_at_once_and_holds_at_the_next_launch()
    {
        var store = KeyValueStore.Open(_dir);
        var scene = new Scene();
        scene.Audio.Mixer.Master.VolumeDb = -6f;   // the mixer's own level, which sound on returns to
        var audio = SoundBank.BuildAudioManager(scene, new Persistence(store));
        Assert.True(audio.SoundOn);
        Assert.Equal(-6f, MasterDb(scene));

        audio.SoundOn = false;
        Assert.Equal(AudioMixer.SilentDb, MasterDb(scene));
        // Read from the directory rather than from the open store, so the value must already be
        // written. The key is inverted, 1 meaning muted, and the default of -1 tells a missing key
        // from a stored 0.
        Assert.Equal(1, KeyValueStore.ReadSnapshot(_dir).GetInt("SoundOff", -1));
        audio.PlayButton();
        // A muted play is still recorded, only with volume 0.
        Assert.Equal(0f, scene.Audio.Recorder!.Last!.Value.Volume);

        var relaunched = new Scene();
        var again = SoundBank.BuildAudioManager(relaunched, new Persistence(KeyValueStore.Open(_dir)));
        Assert.False(again.SoundOn);
        Assert.Equal(AudioMixer.SilentDb, MasterDb(relaunched));

        again.SoundOn = true;
        // The new scene's mixer starts at 0 dB, and that is the level restored here; the -6 dB
        // belonged to the first scene's mixer and is not saved.
        Assert.Equal(0f, MasterDb(relaunched));
        Assert.Equal(0, KeyValueStore.ReadSnapshot(_dir).GetInt("SoundOff", -1));
        again.PlayButton();
        Assert.True(relaunched.Audio.Recorder!.Last!.Value.Volume > 0f);
    }

    [Fact]
    public void A_second_audio_manager_in_the_scene_destroys_its_own_object_only()
    {
        var store = new KeyValueStore();
        var second = SoundBank.BuildAudioManager(_scene, new Persistence(store));
        // The checks wait one frame, so they hold whether the object goes at once or at the end of
        // the frame.
        _scene.AdvanceFrames(1);
        Assert.False(second.SceneObject.IsAlive);
        Assert.DoesNotContain(second.SceneObject, _scene.Roots);
        Assert.Equal(1, _scene.Roots.Count(o => o.Name == "Audio Manager"));
        Assert.True(_audio.IsAlive);
        _audio.PlayButton();
        Assert.Equal("Button", Last.SourceName);

        // Claims are per scene: another scene keeps its own.
        var other = new Scene();
        Assert.True(SoundBank.BuildAudioManager(other, new Persistence()).IsAlive);
    }

    [Fact]
    public void The_bank_is_made_once_and_has_variants_for_every_no_repeat_list()
    {
        // One shared instance matters because the other tests compare clips by reference with
        // those in the bank.
        Assert.Same(SoundBank.Shared, SoundBank.Shared);
        var lists = new[] { SoundBank.Shared.LevelComplete, SoundBank.Shared.Whooshes, SoundBank.Shared.Slashes, SoundBank.Shared.Pops, SoundBank.Shared.DefaultBattlecries };
        foreach (var list in lists)
        {
            // A list needs two clips or more for a draw to differ from the one before it.
            Assert.True(list.Count >= 2);
            Assert.Equal(list.Count, list.Select(c => c.Name).Distinct().Count());
        }
    }
}
