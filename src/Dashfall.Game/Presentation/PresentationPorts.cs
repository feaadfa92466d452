using System.Numerics;

namespace Dashfall.Presentation;

/// <summary>Strength of blow effects and haptic pulses.</summary>
public enum FXStrength
{
    Low = 0,
    Medium = 1,
    High = 2,
    Extreme = 3,
}

/// <summary>Chooses the hit sounds and travels with the push.</summary>
public enum HitStyle
{
    Impact = 0,
    Slash = 1,
}

public enum SoundEffectType
{
    Whoosh = 0,
    Impact = 1,
    Spark = 2,
    SmallExplosion = 3,
    MediumExplosion = 4,
    BigExplosion = 5,
    EnergyExplosion = 6,
    Thunder = 7,
}

/// <summary>Where the effects put a floating word over the board (the play screen's messages).</summary>
public interface ISceneMessages
{
    void ShowAt(string text, Vector3 worldPosition);
}

/// <summary>The effect calls the game makes.</summary>
public interface IFXManager
{
    void PlayPlayerDust();
    void PlayUpgradeFX();
    /// <summary>The whole blow: particles, camera shake, haptic pulse and sounds at the combo's pitch.</summary>
    void PlayBlowFX(Vector3 position, Vector3 direction, FXStrength strength, int pitchLevel, HitStyle hitStyle = HitStyle.Impact);
    void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength);
    void PlayExplosionFX();
    /// <summary>The standard short slow-motion moment.</summary>
    void PlayDefaultSlowMotionEffect();
    void PlayJumpParticles(Vector3 position);
    void PlayReviveFX();
    void PlayCelebrationFX();
    void PlayLevelCompleteFX();
    void StopLevelCompleteFX();
    void PlayHapticFeedback(FXStrength hapticStrength);
    void PlayCoinCollectStartFX();
    void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position);
}

/// <summary>The sound calls the game makes.</summary>
public interface IAudioManager
{
    void PlayBattlecry();
    void PlayButton(int pitchLevel = 0);
    void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0);
    void PlaySlash(int pitchLevel);
    void PlayStar(int level = 0);
    /// <summary>The reward jingle of an upgrade, a new checkpoint, an unlocked weapon and each tutorial step.</summary>
    void PlayPerfectStars();
    void PlayBigExplosion(int pitchLevel = 0);
    void PlayEnergyExplosion(int pitchLevel = 0);
    void PlayEnemyDefeat();
    void PlayLevelComplete();
    void PlayPop(int pitchLevel = 0);
    void PlayFeverOn();
}

/// <summary>The owner of the speed of game time.</summary>
public interface ITimeScaleManager
{
    /// <summary>The game is paused (the player's pause, not the admin screen's stop).</summary>
    bool IsPaused => false;
    void RestoreTimeScale();
    /// <summary>From the default scale to <paramref name="timeScale"/> and back over <paramref name="duration"/> real seconds, eases included.</summary>
    void PlaySlowMotionEffect(float timeScale, float duration, float easeInDuration = 0f, float easeOutDuration = 0f);
}

public interface ICameraDistanceController
{
    void UpdateDistance(float defaultDistance);
    /// <summary>Pulls the camera back by <paramref name="distanceMultiplier"/> with the dash's own timing.</summary>
    void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration);
    void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration, Dashfall.Engine.Tweens.Ease ease) =>
        PlayZoomOutAnimation(distanceMultiplier, delay, duration);
}

/// <summary>The knock-out sounds, beyond the flow's own sound calls.</summary>
public interface IPlayerSounds
{
    void PlayWhoosh(int pitchLevel);
    void PlayPop(int pitchLevel);
}

/// <summary>The glow, particles, sound and pulse that go with the charge; the scene supplies them.</summary>
public interface IChargeEffects
{
    /// <summary>Charging began: start glow and stream play, the stream at a constant rate of 1.</summary>
    void ChargeStarted();
    /// <summary>Each physics step while charging, the stream's emission rate.</summary>
    void EmissionRateChanged(float rate);
    /// <summary>The meter reached 1 for the first time in this charge: burst, button sound at pitch 8, selection pulse.</summary>
    void FullChargeReached();
    /// <summary>The start glow stops and is cleared, the stream stops.</summary>
    void ChargeReleased();
}

/// <summary>The player's choices the effects obey, read when an effect plays.</summary>
public interface IEffectOptions
{
    /// <summary>Leave out the optional particles.</summary>
    bool ReducedParticleFX { get; }
}
