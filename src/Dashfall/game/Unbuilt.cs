using System.Numerics;
using Dashfall.Engine;
using Dashfall.Flow;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall;

/// <summary>
/// Every collaborator the game already calls but nobody has built yet, each as one do-nothing default.
/// A component's field starts as the default here; building the real thing means deleting its entry and
/// wiring the real one in the composition root, so what is still missing can be read off this one file.
/// </summary>
public static class Unbuilt
{
    public static readonly IFXManager Effects = new NoEffects();
    public static readonly IAudioManager Audio = new NoAudio();
    public static readonly IPlayerSounds PlayerSounds = new NoAudio();
    public static readonly IInputHintManager InputHints = new NoInputHints();
    public static readonly IWeaponManager Weapons = new NoWeapons();
    public static readonly ISkinManager Skins = new NoSkins();
    public static readonly IHomeUI Home = new NoHomeUI();
    public static readonly IChargeEffects ChargeEffects = new NoChargeEffects();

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

    private sealed class NoAudio : IAudioManager, IPlayerSounds
    {
        public void PlayBattlecry() { }
        public void PlayButton(int pitchLevel = 0) { }
        public void PlayWhoosh(int pitchLevel) { }
        public void PlayPop(int pitchLevel = 0) { }
        public void PlayFeverOn() { }
        public void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0) { }
        public void PlaySlash(int pitchLevel) { }
        public void PlayStar(int level = 0) { }
        public void PlayBigExplosion(int pitchLevel = 0) { }
        public void PlayEnergyExplosion(int pitchLevel = 0) { }
        public void PlayEnemyDefeat() { }
        public void PlayLevelComplete() { }
    }

    private sealed class NoInputHints : IInputHintManager
    {
        public void CheckForInputHintActivation() { }
    }

    private sealed class NoWeapons : IWeaponManager
    {
        public Weapon? CurrentWeapon => null;
        public void UpdateWeaponState() { }
        public string? PickAttackAnimKey(bool heavy) => null;
    }

    private sealed class NoSkins : ISkinManager
    {
        public void UpdateSkinState() { }
    }

    private sealed class NoHomeUI : IHomeUI
    {
        public void Show() { }
        public void Hide() { }
        public void ShowCheckPointText() { }
    }

    private sealed class NoChargeEffects : IChargeEffects
    {
        public void ChargeStarted() { }
        public void EmissionRateChanged(float rate) { }
        public void FullChargeReached() { }
        public void ChargeReleased() { }
    }
}
