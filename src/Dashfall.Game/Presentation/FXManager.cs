using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Platform;

namespace Dashfall.Presentation;

/// <summary>
/// The game's feedback on hits and big moments: a rate-limited blow (pooled particle burst, camera shake,
/// haptic pulse, sounds at the combo's pitch), slow-motion moments, dust and landing puffs, the revive,
/// celebration, level-complete and upgrade bursts, and the coin ticks with their multiplier labels.
/// </summary>
public sealed class FXManager : Component, IFXManager
{
    public const float BlowInterval = 0.2f;
    public const float ExplosionSlowMotionInterval = 0.05f;
    public const float CoinFXFrequencyThreshold = 0.05f;
    /// <summary>Bursts of one strength that can play at once; the next one cuts the oldest.</summary>
    public const int PoolSize = 4;

    public CameraController? CameraController;
    public ITimeScaleManager TimeScaleManager = null!;
    public IAudioManager AudioManager = Silent.Audio;
    /// <summary>Real seconds the default slow-motion moment lasts.</summary>
    public float DefaultSlowMotionSeconds = 0.5f;
    /// <summary>Reduced particle effects drop the dust and landing puffs; none plays them.</summary>
    public IEffectOptions? OptionsManager;
    /// <summary>The pulses, behind the player's switch; none in scenes that feel nothing.</summary>
    public HapticFeedback? Haptics;
    /// <summary>Where the coin multiplier labels float up; none shows no labels.</summary>
    public ISceneMessages? SceneMessages;

    /// <summary>
    /// The blow burst of each strength: a template whose root carries the particle system. A scene that sets
    /// none (rule tests, tools) plays blows without bursts.
    /// </summary>
    public Template? LowStrengthBlowParticlesTemplate;
    public Template? MediumStrengthBlowParticlesTemplate;
    public Template? HighStrengthBlowParticlesTemplate;
    public Template? ExtremeStrengthBlowParticlesTemplate;
    /// <summary>Where the pooled bursts live; the scene root when unset, so no board clearing takes them.</summary>
    public Transform? BlowParticlesHolder;

    // Placed in the scene; each is optional so a scene can leave a moment without its look.
    public ParticleSystem? PlayerDustParticles;
    public ParticleSystem? JumpParticles;
    public ParticleSystem? ReviveParticles;
    public ParticleSystem? CelebrationParticles;
    public ParticleSystem? LevelCompleteParticles;
    public ParticleSystem? PerfectLevelParticles;
    public ParticleSystem? UpgradeParticles;

    private float _lastBlowFXTime = float.NegativeInfinity;
    private float _lastExplosionSlowMotionTime = float.NegativeInfinity;
    private float _timeAtLastCoinCollectStartFX = float.NegativeInfinity;
    private float _timeAtLastCoinCollectCompleteFX = float.NegativeInfinity;

    // One pool and next slot per strength, indexed by the strength's value; slots fill on first use.
    private readonly ParticleSystem?[][] _blowParticles = new ParticleSystem?[4][];
    private readonly int[] _blowParticleIndex = new int[4];

    protected override void Awake()
    {
        for (int i = 0; i < _blowParticles.Length; i++) _blowParticles[i] = new ParticleSystem?[PoolSize];
    }

    /// <summary>Shake length and strength of each blow strength.</summary>
    public static (float duration, float magnitude) ShakeFor(FXStrength strength) => strength switch
    {
        FXStrength.Medium => (0.175f, 1f),
        FXStrength.High => (0.25f, 1.5f),
        FXStrength.Extreme => (0.25f, 2f),
        _ => (0.15f, 0.5f),
    };

    /// <summary>The pitch the blow's sounds play at.</summary>
    public static int SoundPitchFor(FXStrength strength, int pitchLevel) => strength switch
    {
        FXStrength.Low or FXStrength.Medium => pitchLevel - 5,
        FXStrength.High => pitchLevel - 3,
        FXStrength.Extreme => pitchLevel - 1,
        _ => 0,
    };

    public void PlayBlowFX(Vector3 position, Vector3 direction, FXStrength strength, int pitchLevel, HitStyle hitStyle = HitStyle.Impact)
    {
        // A burst of simultaneous hits makes one blow.
        float now = Time.Time;
        if (now - _lastBlowFXTime <= BlowInterval) return;
        _lastBlowFXTime = now;
        PlayBlowParticles(position, direction, strength);
        var (duration, magnitude) = ShakeFor(strength);
        CameraController?.ShakeCamera(duration, direction * magnitude);
        PlayBlowPulse(strength);
        int p = SoundPitchFor(strength, pitchLevel);
        AudioManager.PlaySoundEffect(SoundEffectType.SmallExplosion, p);
        if (hitStyle == HitStyle.Slash) AudioManager.PlaySlash(p);
        else
        {
            AudioManager.PlaySoundEffect(SoundEffectType.Impact, p);
            if (strength == FXStrength.Extreme) AudioManager.PlaySoundEffect(SoundEffectType.MediumExplosion, pitchLevel - 5);
        }
    }

    /// <summary>The pulse a blow of this strength gives; a blow feels one step harder than a plain pulse of its strength.</summary>
    public static HapticKind? BlowPulseFor(FXStrength strength) => strength switch
    {
        FXStrength.Low => HapticKind.ImpactLight,
        FXStrength.Medium => HapticKind.ImpactMedium,
        FXStrength.High or FXStrength.Extreme => HapticKind.ImpactHeavy,
        _ => null,
    };

    /// <summary>The pulse <see cref="PlayHapticFeedback"/> gives for a strength.</summary>
    public static HapticKind? PulseFor(FXStrength strength) => strength switch
    {
        FXStrength.Low => HapticKind.Selection,
        FXStrength.Medium => HapticKind.ImpactLight,
        FXStrength.High => HapticKind.ImpactMedium,
        FXStrength.Extreme => HapticKind.ImpactHeavy,
        _ => null,
    };

    private void PlayBlowPulse(FXStrength strength)
    {
        if (BlowPulseFor(strength) is { } kind) Haptics?.Play(kind);
        if (strength == FXStrength.Extreme) AudioManager.PlayFeverOn();
    }

    public void PlayDefaultSlowMotionEffect() =>
        TimeScaleManager.PlaySlowMotionEffect(0.2f, DefaultSlowMotionSeconds, 0.1f, 0.1f);

    public void PlayExplosionFX()
    {
        AudioManager.PlayBigExplosion(0);
        float now = Time.Time;
        if (now - _lastExplosionSlowMotionTime <= ExplosionSlowMotionInterval) return;
        _lastExplosionSlowMotionTime = now;
        PlayDefaultSlowMotionEffect();
    }

    /// <summary>The template of a strength's burst; anything but Medium, High and Extreme gets the low one.</summary>
    public Template? GetBlowParticlesTemplate(FXStrength strength) => strength switch
    {
        FXStrength.Medium => MediumStrengthBlowParticlesTemplate,
        FXStrength.High => HighStrengthBlowParticlesTemplate,
        FXStrength.Extreme => ExtremeStrengthBlowParticlesTemplate,
        _ => LowStrengthBlowParticlesTemplate,
    };

    private static int PoolOf(FXStrength strength) => strength is >= FXStrength.Low and <= FXStrength.Extreme ? (int)strength : 0;

    /// <summary>The burst in one slot of a strength's pool, null while that slot was never used.</summary>
    public ParticleSystem? BlowParticlesInSlot(FXStrength strength, int slot) => _blowParticles[PoolOf(strength)][slot];

    public void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength)
    {
        int pool = PoolOf(strength);
        var slots = _blowParticles[pool];
        int i = _blowParticleIndex[pool];
        var system = slots[i];
        if (system == null)
        {
            var template = GetBlowParticlesTemplate(strength);
            if (template == null) return;
            system = template.Instantiate(Scene, BlowParticlesHolder).GetComponent<ParticleSystem>()
                ?? throw new InvalidOperationException($"{template} has no {nameof(ParticleSystem)}.");
            slots[i] = system;
        }
        else
        {
            // The oldest of the four: cut it so it can start over here.
            system.Stop(clear: true);
        }
        _blowParticleIndex[pool] = (i + 1) % PoolSize;
        var t = system.Transform;
        t.Position = position;
        if (direction.LengthSquared() > 1e-8f) t.Rotation = MathEx.LookRotation(direction);
        system.Play();
    }

    private bool ReducedParticleFX => OptionsManager?.ReducedParticleFX ?? false;

    public void PlayPlayerDust()
    {
        if (ReducedParticleFX) return;
        Restart(PlayerDustParticles);
    }

    public void PlayJumpParticles(Vector3 position)
    {
        if (ReducedParticleFX || JumpParticles == null) return;
        JumpParticles.Transform.Position = position;
        Restart(JumpParticles);
    }

    public void PlayReviveFX() => Restart(ReviveParticles);
    public void PlayCelebrationFX() => Restart(CelebrationParticles);

    public void PlayUpgradeFX()
    {
        Restart(UpgradeParticles);
        AudioManager.PlayPerfectStars();
    }

    public void PlayLevelCompleteFX()
    {
        SwitchOnAndPlay(LevelCompleteParticles);
        SwitchOnAndPlay(PerfectLevelParticles);
    }

    public void StopLevelCompleteFX()
    {
        StopAndSwitchOff(LevelCompleteParticles);
        StopAndSwitchOff(PerfectLevelParticles);
    }

    // Play does nothing on a system still playing, and a second moment should show as a fresh burst.
    private static void Restart(ParticleSystem? system)
    {
        if (system == null) return;
        system.Stop();
        system.Play();
    }

    private static void SwitchOnAndPlay(ParticleSystem? system)
    {
        if (system == null) return;
        system.SceneObject.SetActive(true);
        system.Play();
    }

    private static void StopAndSwitchOff(ParticleSystem? system)
    {
        if (system == null) return;
        system.Stop(clear: true);
        system.SceneObject.SetActive(false);
    }

    public void PlayHapticFeedback(FXStrength hapticStrength)
    {
        if (PulseFor(hapticStrength) is { } kind) Haptics?.Play(kind);
    }

    public void PlayCoinCollectStartFX()
    {
        // A flock of coins arriving together ticks once.
        float now = Time.Time;
        if (now - _timeAtLastCoinCollectStartFX <= CoinFXFrequencyThreshold) return;
        _timeAtLastCoinCollectStartFX = now;
        Haptics?.Selection();
        AudioManager.PlayButton(0);
    }

    public void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position)
    {
        float now = Time.Time;
        if (now - _timeAtLastCoinCollectCompleteFX <= CoinFXFrequencyThreshold) return;
        _timeAtLastCoinCollectCompleteFX = now;
        Haptics?.Selection();
        AudioManager.PlayPop(0);
        if (coinMultiplier > 1) ShowMultiplierFX(coinMultiplier, position);
    }

    public void ShowMultiplierFX(int coinMultiplier, Vector3 position) =>
        ShowSceneMessage("x" + coinMultiplier.ToString(CultureInfo.InvariantCulture), position);

    public void ShowSceneMessage(string text, Vector3 position) => SceneMessages?.ShowAt(text, position);
}
