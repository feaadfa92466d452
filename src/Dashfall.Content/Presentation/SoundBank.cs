using Dashfall.Engine.Audio;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Presentation;

/// <summary>
/// The game's clips, synthesised once per process and shared by every scene (clips are immutable), and
/// the builder of the audio manager with one source per kind of sound under it.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    /// <summary>Made on first use; later scenes reuse the same clips.</summary>
    public static SoundBank Shared => SharedBank.Value;

    public IReadOnlyList<AudioClip> LevelComplete { get; }
    public IReadOnlyList<AudioClip> Pops { get; }
    public IReadOnlyList<AudioClip> Whooshes { get; }
    public IReadOnlyList<AudioClip> Slashes { get; }
    /// <summary>The cries heard until a skin brings its own.</summary>
    public IReadOnlyList<AudioClip> DefaultBattlecries { get; }
    public AudioClip Button { get; }
    public AudioClip SmallExplosion { get; }
    public AudioClip MediumExplosion { get; }
    public AudioClip BigExplosion { get; }
    public AudioClip EnergyExplosion { get; }
    public AudioClip Impact { get; }
    public AudioClip EnemyDefeat { get; }
    public AudioClip FeverOn { get; }
    public AudioClip Star { get; }
    public AudioClip Stars { get; }
    public AudioClip PerfectStars { get; }
    public AudioClip Spark { get; }
    public AudioClip Thunder { get; }

    private SoundBank()
    {
        LevelComplete = new[] { Synth.Jingle(0), Synth.Jingle(1), Synth.Jingle(2) };
        Pops = new[] { Synth.Pop(0), Synth.Pop(1), Synth.Pop(2) };
        Whooshes = new[] { Synth.Whoosh(0), Synth.Whoosh(1, 0.26f, 600f, 3000f), Synth.Whoosh(2, 0.34f, 400f, 2200f) };
        Slashes = new[] { Synth.Slash(0), Synth.Slash(1, 0.27f), Synth.Slash(2, 0.33f) };
        DefaultBattlecries = new[] { Synth.Battlecry(CryVoice.Low, 0), Synth.Battlecry(CryVoice.Low, 1) };
        Button = Synth.ButtonClick();
        SmallExplosion = Synth.Explosion(ExplosionSize.Small);
        MediumExplosion = Synth.Explosion(ExplosionSize.Medium);
        BigExplosion = Synth.Explosion(ExplosionSize.Big);
        EnergyExplosion = Synth.EnergyExplosion();
        Impact = Synth.Impact();
        EnemyDefeat = Synth.EnemyDefeat();
        FeverOn = Synth.FeverOn();
        Star = Synth.Star();
        Stars = Synth.Stars();
        PerfectStars = Synth.Stars(perfect: true);
        Spark = Synth.Spark();
        Thunder = Synth.Thunder();
    }

    private readonly Dictionary<(Voice, CryShape), AudioClip> _cries = new();

    /// <summary>A character's battle cries, one per shape in its voice; each is made once and shared.</summary>
    public IReadOnlyList<AudioClip> Battlecries(Voice voice, params CryShape[] shapes)
    {
        var clips = new AudioClip[shapes.Length];
        lock (_cries)
        {
            for (int i = 0; i < shapes.Length; i++)
            {
                if (!_cries.TryGetValue((voice, shapes[i]), out var clip)) _cries[(voice, shapes[i])] = clip = Voices.Cry(voice, shapes[i]);
                clips[i] = clip;
            }
        }
        return clips;
    }

    /// <summary>
    /// The scene's audio manager on its own object (a duplicate destroys only that), its sources on
    /// children, routed to the scene's mixer and remembering sound on/off in the progress store.
    /// </summary>
    public static AudioManager BuildAudioManager(Scene scene, Persistence persistence, Transform? parent = null)
    {
        var bank = Shared;
        var root = scene.CreateObject("Audio Manager", parent);

        AudioSource Source(string name, AudioClip? clip = null, float volume = 1f)
        {
            var s = scene.CreateObject(name, root.Transform).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Volume = volume;
            return s;
        }

        return root.AddComponent<AudioManager>(a =>
        {
            a.Mixer = scene.Audio.Mixer;
            a.Store = persistence.Store;
            a.LevelCompleteAS = Source("Level Complete");
            a.LevelCompleteClips = bank.LevelComplete;
            a.ButtonAS = Source("Button", bank.Button, 0.8f);
            a.PopAS = Source("Pop");
            a.PopClips = bank.Pops;
            a.WhooshAS = Source("Whoosh", volume: 0.8f);
            a.WhooshClips = bank.Whooshes;
            a.BattlecryAS = Source("Battlecry");
            a.BigExplosionAS = Source("Big Explosion", bank.BigExplosion);
            a.MediumExplosionAS = Source("Medium Explosion", bank.MediumExplosion);
            a.SmallExplosionAS = Source("Small Explosion", bank.SmallExplosion);
            a.EnergyExplosionAS = Source("Energy Explosion", bank.EnergyExplosion);
            a.ImpactAS = Source("Impact", bank.Impact);
            a.SlashAS = Source("Slash");
            a.SlashClips = bank.Slashes;
            a.EnemyDefeatAS = Source("Enemy Defeat", bank.EnemyDefeat);
            a.FeverOnAS = Source("Fever On", bank.FeverOn);
            a.StarAS = Source("Star", bank.Star);
            a.StarsAS = Source("Stars", bank.Stars);
            a.PerfectStarsAS = Source("Perfect Stars", bank.PerfectStars);
            a.SparkAS = Source("Spark", bank.Spark, 0.8f);
            a.ThunderAS = Source("Thunder", bank.Thunder);
            a.SetBattlecryClips(bank.DefaultBattlecries);
        });
    }
}
