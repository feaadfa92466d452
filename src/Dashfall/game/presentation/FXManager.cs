using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Player;

namespace Dashfall.Presentation;

/// <summary>
/// The game's feedback on hits and big moments. What a hit already does: a rate-limited blow with its
/// camera shake and sounds at the combo's pitch, and the slow-motion moments. The particle bursts and the
/// haptic pulses come with the effects work: until then their calls do nothing.
/// </summary>
public sealed class FXManager : Component, IFXManager
{
    public const float BlowInterval = 0.2f;
    public const float ExplosionSlowMotionInterval = 0.05f;

    public CameraController? CameraController;
    public ITimeScaleManager TimeScaleManager = null!;
    public IAudioManager AudioManager = Unbuilt.Audio;
    public TestConfiguration Overrides = TestConfiguration.Default;

    private float _lastBlowFXTime = float.NegativeInfinity;
    private float _lastExplosionSlowMotionTime = float.NegativeInfinity;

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
        int p = SoundPitchFor(strength, pitchLevel);
        AudioManager.PlaySoundEffect(SoundEffectType.SmallExplosion, p);
        if (hitStyle == HitStyle.Slash) AudioManager.PlaySlash(p);
        else
        {
            AudioManager.PlaySoundEffect(SoundEffectType.Impact, p);
            if (strength == FXStrength.Extreme) AudioManager.PlaySoundEffect(SoundEffectType.MediumExplosion, pitchLevel - 5);
        }
    }

    public void PlayDefaultSlowMotionEffect() =>
        TimeScaleManager.PlaySlowMotionEffect(0.2f, Overrides.AlwaysPlaySlowMoFX ? 1f : 0.5f, 0.1f, 0.1f);

    public void PlayExplosionFX()
    {
        AudioManager.PlayBigExplosion(0);
        float now = Time.Time;
        if (now - _lastExplosionSlowMotionTime <= ExplosionSlowMotionInterval) return;
        _lastExplosionSlowMotionTime = now;
        PlayDefaultSlowMotionEffect();
    }

    public void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength) { }
    public void PlayPlayerDust() { }
    public void PlayUpgradeFX() { }
    public void PlayJumpParticles(Vector3 position) { }
    public void PlayReviveFX() { }
    public void PlayCelebrationFX() { }
    public void PlayLevelCompleteFX() { }
    public void StopLevelCompleteFX() { }
    public void PlayHapticFeedback(FXStrength hapticStrength) { }
    public void PlayCoinCollectStartFX() { }
    public void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position) { }
}
