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
    public static readonly IComboManager Combo = new NoCombo();
    public static readonly IInputHintManager InputHints = new NoInputHints();
    public static readonly IWeaponManager Weapons = new NoWeapons();
    public static readonly ISkinManager Skins = new NoSkins();
    public static readonly IHomeUI Home = new NoHomeUI();
    public static readonly ICover Cover = new NoCover();
    public static readonly ITimeScaleManager TimeScale = new NoTimeScale();
    public static readonly IChargeEffects ChargeEffects = new NoChargeEffects();
    /// <summary>Chests come with the level loop; until then a requested test chest is not dropped.</summary>
    public static readonly ITestChestDropper TestChests = new NoTestChests();

    private sealed class NoEffects : IFXManager
    {
        public void PlayPlayerDust() { }
        public void PlayUpgradeFX() { }
    }

    private sealed class NoAudio : IAudioManager, IPlayerSounds
    {
        public void PlayBattlecry() { }
        public void PlayButton(int pitchLevel = 0) { }
        public void PlayWhoosh(int pitchLevel) { }
        public void PlayPop(int pitchLevel) { }
    }

    private sealed class NoCombo : IComboManager
    {
        public void SetUp() { }
        public void ResetCombo() { }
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

    // Without a cover the level change is not hidden, but it still happens: the callback runs at once.
    private sealed class NoCover : ICover
    {
        public void Show(Color color, float duration, Action onShown) => onShown();
        public void Hide(Color color, float duration) { }
    }

    private sealed class NoTimeScale : ITimeScaleManager
    {
        public void RestoreTimeScale() { }
    }

    private sealed class NoChargeEffects : IChargeEffects
    {
        public void ChargeStarted() { }
        public void EmissionRateChanged(float rate) { }
        public void FullChargeReached() { }
        public void ChargeReleased() { }
    }

    private sealed class NoTestChests : ITestChestDropper
    {
        public void DropTestChest() { }
    }
}
