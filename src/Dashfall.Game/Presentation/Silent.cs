/*
 * Supplies do-nothing implementations of the effect, sound and charge interfaces, so a component
 * can call its feedback without null checks. Callers reach them only through the static fields,
 * typed as interfaces because the classes behind them are private. The instances hold no state, so
 * any number of components can share one.
 */
using System.Numerics;

namespace Dashfall.Presentation;

/// <summary>
/// Feedback that plays nothing, for components made without the game around them (tools, tests, a
/// projectile before its thrower fills it in). The game's own feedback is wired by the composition root.
/// </summary>
public static class Silent
{
    public static readonly IFXManager Effects = new NoEffects();
    /// <summary>
    /// FXManager starts with this as its AudioManager, so its sound calls work before a real
    /// manager is assigned.
    /// </summary>
    public static readonly IAudioManager Audio = new NoAudio();
    public static readonly IPlayerSounds PlayerSounds = new NoAudio();
    public static readonly IChargeEffects ChargeEffects = new NoChargeEffects();

    private sealed class NoChargeEffects : IChargeEffects
    {
        public void ChargeStarted() { }
        public void EmissionRateChanged(float rate) { }
        public void FullChargeReached() { }
        public void ChargeReleased() { }
    }

    /// <summary>
    /// Calls return at once with no side effects: a blow shakes no camera, and an explosion or
    /// slow-motion call leaves the time scale alone.
    /// </summary>
    private sealed class NoEffects : IFXManager
    {
        public void PlayPlayerDust() { }
        public void PlayUpgradeFX() { }
        public void PlayBlowFX(Vector3 position, Vector3 direction, FXStrength strength, int pitchLevel, HitStyle hitStyle = HitStyle.Impact) { }
        public void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength) { }
        public void PlayExplosionFX() { }
        public void PlayDefaultSlowMotionEffect() { }
        public void PlayJumpParticles(Vector3 position) { }
        public void PlayReviveFX() { }
        public void PlayCelebrationFX() { }
        public void PlayLevelCompleteFX() { }
        public void StopLevelCompleteFX() { }
        public void PlayHapticFeedback(FXStrength hapticStrength) { }
        public void PlayCoinCollectStartFX() { }
        public void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position) { }
    }

    /// <summary>
    /// One class serves both sound interfaces, though Audio and PlayerSounds hold separate
    /// instances of it.
    /// </summary>
    private sealed class NoAudio : IAudioManager, IPlayerSounds
    {
        public void PlayBattlecry() { }
        public void PlayButton(int pitchLevel = 0) { }
        public void PlayWhoosh(int pitchLevel) { }
        /// <summary>
        /// Implements PlayPop of both interfaces, since default values are not part of a signature.
        /// </summary>
        public void PlayPop(int pitchLevel = 0) { }
        public void PlayFeverOn() { }
        public void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0) { }
        public void PlaySlash(int pitchLevel) { }
        public void PlayStar(int level = 0) { }
        public void PlayPerfectStars() { }
        public void PlayBigExplosion(int pitchLevel = 0) { }
        public void PlayEnergyExplosion(int pitchLevel = 0) { }
        public void PlayEnemyDefeat() { }
        public void PlayLevelComplete() { }
    }
}
