using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Flow;

public interface IProgressBarUI
{
    void UpdateLevel(int currentLevel, int waveCount);
    void UpdateProgress(float progress, bool animated, float duration);
}

public interface IHomeUI
{
    void Show();
    void Hide();
    void ShowCheckPointText();
}

/// <summary>The panel that shows the next weapon's unlock progress after a won level.</summary>
public interface IWeaponProgressUI
{
    void Show(Progress.Weapon weapon, bool newUnlock, float unlockProgress);
    void Hide();
}

public interface IInputHintManager
{
    void CheckForInputHintActivation();
}

/// <summary>The full-screen cover that hides a level change.</summary>
public interface ICover
{
    /// <summary>Tints the cover and fades it in; <paramref name="onShown"/> runs once it is fully shown.</summary>
    void Show(Dashfall.Engine.Color color, float duration, Action onShown);
    /// <summary>Tweens the tint to <paramref name="color"/> while fading the cover out.</summary>
    void Hide(Dashfall.Engine.Color color, float duration);
    /// <summary>Tinted <paramref name="color"/>: waits, fades in, holds, fades out (game time); the game over's brief cover.</summary>
    void Flash(Dashfall.Engine.Color color, float delay, float fadeIn, float hold, float fadeOut);
}

/// <summary>The revive offer shown after a knock-out.</summary>
public interface IReviveUI
{
    void Show();
    void Hide();
}

/// <summary>Who hears how a revive offer ended: exactly one call per answered offer.</summary>
public interface IReviveOutcome
{
    void AcceptRevive();
    void RefuseRevive();
}

/// <summary>The admin screen's restart: the same level from its start.</summary>
public interface ILevelRestart
{
    void ResetLevel();
}

/// <summary>
/// The admin screen's level jump, read when the level is chosen: the screen changes it while the game runs,
/// so it cannot be handed over once. Answers no jump outside test mode.
/// </summary>
public interface ILevelJump
{
    bool LoadSpecificLevel { get; }
    int SpecificLevel { get; }
    bool KeepLoadingSpecificLevel { get; }
}

/// <summary>Where the pointer stands relative to the user interface.</summary>
public static class UIHelper
{
    /// <summary>True everywhere except the bottom eighth of the screen (pointer y is measured from the bottom).</summary>
    public static bool IsPointerOverTheBottom(Dashfall.Engine.Input.Pointer pointer) =>
        pointer.Position.Y > pointer.ScreenSize.Y / 8f;
}
