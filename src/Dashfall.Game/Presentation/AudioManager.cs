using Dashfall.Engine.Audio;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Level.Random;
using static Dashfall.Presentation.AudioSourceHelper;

namespace Dashfall.Presentation;

/// <summary>
/// Every sound of the game goes through here: one source per kind of sound, one play call per kind.
/// Integer arguments are pitch levels (a semitone each), so rising combos and charges climb a scale.
/// Sound on or off mutes the mixer and is remembered in the store. One per scene.
/// </summary>
public sealed class AudioManager : Component, IAudioManager, IPlayerSounds
{
    /// <summary>Raw store key, outside the progress keys: 1 is sound off, absent or 0 sound on.</summary>
    public const string SoundOffKey = "SoundOff";
    /// <summary>Decibels of the muted master level.</summary>
    public const float MutedDb = AudioMixer.SilentDb;

    public AudioMixer Mixer = null!;
    public KeyValueStore Store = null!;
    /// <summary>Pitch variation and clip picks draw here rather than from the scene's generator, so what
    /// is heard never shifts the game's seeded draws.</summary>
    public SharedRandom Random = new(0x5EED);

    public AudioSource LevelCompleteAS = null!;
    public IReadOnlyList<AudioClip> LevelCompleteClips = Array.Empty<AudioClip>();
    public AudioSource ButtonAS = null!;
    public AudioSource PopAS = null!;
    public IReadOnlyList<AudioClip> PopClips = Array.Empty<AudioClip>();
    public AudioSource WhooshAS = null!;
    public IReadOnlyList<AudioClip> WhooshClips = Array.Empty<AudioClip>();
    public AudioSource BattlecryAS = null!;
    public AudioSource BigExplosionAS = null!;
    public AudioSource MediumExplosionAS = null!;
    public AudioSource SmallExplosionAS = null!;
    public AudioSource EnergyExplosionAS = null!;
    public AudioSource ImpactAS = null!;
    public AudioSource SlashAS = null!;
    public IReadOnlyList<AudioClip> SlashClips = Array.Empty<AudioClip>();
    public AudioSource EnemyDefeatAS = null!;
    public AudioSource FeverOnAS = null!;
    public AudioSource StarAS = null!;
    public AudioSource StarsAS = null!;
    public AudioSource PerfectStarsAS = null!;
    public AudioSource SparkAS = null!;
    public AudioSource ThunderAS = null!;

    private MagicBag<AudioClip>? _levelCompleteClipBag;
    private MagicBag<AudioClip>? _battlecryClipBag;
    private bool _enabledOnce;

    /// <summary>The current skin's cries; none until a skin is chosen.</summary>
    public MagicBag<AudioClip>? BattlecryClipBag => _battlecryClipBag;

    protected override void Awake()
    {
        if (!Scene.ClaimSingleInstance(this)) SceneObject.Destroy();
    }

    protected override void OnDestroy() => Scene.ReleaseSingleInstance(this);

    protected override void OnEnable()
    {
        if (_enabledOnce || !Scene.ClaimSingleInstance(this)) return;
        _enabledOnce = true;
        if (LevelCompleteClips.Count > 0) _levelCompleteClipBag = new MagicBag<AudioClip>(LevelCompleteClips);
        SetMixerFXVol(SoundOn);
    }

    protected override void Start()
    {
        // The device opens after the scene is built; uploading here keeps the first hit of a level from stalling.
        var audio = Scene.Audio;
        foreach (var source in Sources()) if (source?.Clip != null) audio.Preload(source.Clip);
        foreach (var list in new[] { LevelCompleteClips, PopClips, WhooshClips, SlashClips })
            foreach (var clip in list) audio.Preload(clip);
        if (_battlecryClipBag != null) foreach (var clip in _battlecryClipBag.Elements) audio.Preload(clip);
    }

    private AudioSource?[] Sources() => new AudioSource?[]
    {
        LevelCompleteAS, ButtonAS, PopAS, WhooshAS, BattlecryAS, BigExplosionAS, MediumExplosionAS, SmallExplosionAS,
        EnergyExplosionAS, ImpactAS, SlashAS, EnemyDefeatAS, FeverOnAS, StarAS, StarsAS, PerfectStarsAS, SparkAS, ThunderAS,
    };

    // ---- Sound on and off ----

    public bool SoundOn
    {
        get => Store.GetInt(SoundOffKey, 0) == 0;
        set
        {
            SetMixerFXVol(value);
            Store.SetInt(SoundOffKey, value ? 0 : 1);
            Store.Save();
        }
    }

    /// <summary>On hands "MasterVol" back to the mixer's own level; off holds it at silence.</summary>
    public void SetMixerFXVol(bool on)
    {
        if (on) Mixer.ClearFloat(AudioMixer.MasterVolumeParameter);
        else Mixer.SetFloat(AudioMixer.MasterVolumeParameter, MutedDb);
    }

    // ---- Play operations ----

    public void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0)
    {
        switch (soundEffectType)
        {
            case SoundEffectType.Whoosh: PlayWhoosh(pitchLevel); break;
            case SoundEffectType.Impact: PlayImpact(pitchLevel); break;
            case SoundEffectType.Spark: PlaySpark(pitchLevel); break;
            case SoundEffectType.SmallExplosion: PlaySmallExplosion(pitchLevel); break;
            case SoundEffectType.MediumExplosion: PlayMediumExplosion(pitchLevel); break;
            case SoundEffectType.BigExplosion: PlayBigExplosion(pitchLevel); break;
            case SoundEffectType.EnergyExplosion: PlayEnergyExplosion(pitchLevel); break;
            case SoundEffectType.Thunder: PlayThunder(pitchLevel); break;
        }
    }

    public void PlayWhoosh(int pitchLevel = 0) => PlayClip(WhooshAS, WhooshClips, Random, pitchLevel);
    public void PlayPop(int pitchLevel = 0) => PlayClip(PopAS, PopClips, Random, pitchLevel);
    public void PlaySlash(int pitchLevel) => PlayClip(SlashAS, SlashClips, Random, pitchLevel);
    public void PlayImpact(int pitchLevel) => PlayClip(ImpactAS, pitchLevel);
    public void PlaySmallExplosion(int pitchLevel) => PlayClip(SmallExplosionAS, pitchLevel);
    public void PlayMediumExplosion(int pitchLevel) => PlayClip(MediumExplosionAS, pitchLevel);
    public void PlayBigExplosion(int pitchLevel = 0) => PlayClip(BigExplosionAS, pitchLevel);
    public void PlayEnergyExplosion(int pitchLevel = 0) => PlayClip(EnergyExplosionAS, pitchLevel);
    public void PlaySpark(int level = 0) => PlayClip(SparkAS, level);
    public void PlayThunder(int level = 0) => PlayClip(ThunderAS, level);
    public void PlayButton(int pitchLevel = 0) => PlayClip(ButtonAS, pitchLevel);
    public void PlayStar(int level = 0) => PlayClip(StarAS, level);

    /// <summary>Never the same jingle twice in a row; plays at whatever pitch the source last had.</summary>
    public void PlayLevelComplete()
    {
        if (_levelCompleteClipBag == null) return;
        PlayClip(LevelCompleteAS, _levelCompleteClipBag.RandomPick(Random), Random, randomizePitch: false);
    }

    public void PlayBattlecry()
    {
        if (_battlecryClipBag == null) return;
        PlayClip(BattlecryAS, _battlecryClipBag.RandomPick(Random), Random);
    }

    public void PlayEnemyDefeat() => PlayClip(EnemyDefeatAS, Random);
    public void PlayFeverOn() => PlayClip(FeverOnAS, Random);
    public void PlayStars() => PlayClip(StarsAS, Random, randomizePitch: false);
    public void PlayPerfectStars() => PlayClip(PerfectStarsAS, Random, randomizePitch: false);

    /// <summary>A new bag over the chosen skin's cries; a skin without any falls silent.</summary>
    public void SetBattlecryClips(IReadOnlyList<AudioClip> clips)
    {
        _battlecryClipBag = clips.Count > 0 ? new MagicBag<AudioClip>(clips) : null;
        if (_battlecryClipBag != null && SceneObject != null)
            foreach (var clip in clips) Scene.Audio.Preload(clip);
    }
}
