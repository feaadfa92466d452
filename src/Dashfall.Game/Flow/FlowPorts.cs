using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Flow;

/// <summary>What an attack offers the dash: how far, when and how long the player moves.</summary>
public interface IAttackMovement
{
    float MinMoveDistance { get; }
    float MaxMoveDistance { get; }
    float MovementDelayDuration { get; }
    float MovementDuration { get; }
    Dashfall.Engine.Tweens.Ease MovementEase => Dashfall.Engine.Tweens.Ease.OutSine;
}

/// <summary>The player character as the flow drives it.</summary>
public interface IPlayer
{
    Transform Transform { get; }
    float HitPoints { get; set; }
    bool IsAttacking { get; }
    bool IsBusy { get; }
    bool IsStunned { get; }
    IAttackMovement? CurrentAttack { get; }
    /// <summary>The hit identifier of the attack now running (a reflected projectile takes it); 0 when none.</summary>
    int CurrentHitID { get; }
    void TakeDamage(float damage);
    /// <summary>A blow: slides <paramref name="distance"/> along the direction over <paramref name="duration"/> and is stunned as long.</summary>
    void BecomeStunned(Vector3 directionVector, float distance, float duration);
    /// <summary>The knock-out: thrown along the direction.</summary>
    void BecomePushed(Vector3 directionVector);
    void ResetPlayer(Vector3 position);
    void UpdateMaterialColor();
    void UpdateMoveSpeed(bool shouldMove, Vector3 direction, float moveSpeedMultiplier);
    void StopMovement();
    void PlayIdle();
    void Attack(Vector3 direction, float attackMagnitude, bool isHeavyAttack);
    void SelectAttackAnimKey(string attackAnimKey);
    void PlayAttackAnim();
    /// <summary>Kills the player's running tweens and moves it to <paramref name="target"/> on the physics step, the dash.</summary>
    void DashTo(Vector3 target, IAttackMovement attack);
}

/// <summary>The board builder as the flow drives it.</summary>
public interface ISectorManager
{
    /// <param name="nextBoardFollows">A board is built at once: what of the old one can serve it waits for it.</param>
    void ClearSectors(bool nextBoardFollows = false);
    void BuildAndPopulateSectors(int levelNo, Dashfall.Level.LevelBuildRules rules);
    void CreateLevelEntrance();
    /// <summary>Slides the exit in behind the last sector.</summary>
    void CreateLevelExit(bool fastAnimation = false);
    /// <summary>The reward game's fan of targets in the last sector, laid out from the level number alone.</summary>
    void CreateRewardTargets(int levelNo);
    void CreateRewardBallStand();
    void RemoveRewardTargets();
    void DropRewardChests(int chestCount);
    /// <summary>The coins an opened chest sprays out.</summary>
    void CreateChestCoins(Dashfall.Level.Chest chest, int levelNo);
    /// <summary>Parent of everything on the current board; thrown projectiles and explosions go under it.</summary>
    Transform? BoardHolder { get; }
    void DropBonusChests(int count);
}

/// <summary>The enemy counters the flow keeps the progress with.</summary>
public interface IEnemyManager
{
    /// <summary>Enemies alive on the board.</summary>
    int LivingEnemyCount { get; }
    int EnemyCount { get; set; }
    int DefeatedEnemyCount { get; set; }
    /// <summary>Takes a defeated enemy off the live list.</summary>
    /// <summary>False when the enemy was no longer on the board's list (already counted).</summary>
    bool RemoveEnemy(Dashfall.Enemies.Enemy enemy);
    /// <summary>Every enemy left that is not a boss is far away and off screen.</summary>
    bool RestOfTheEnemiesAreIrrelevant();
    /// <summary>Counts the enemies left as defeated and removes them.</summary>
    void ClearTheRestofTheEnemies();
}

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

/// <summary>Drops the test chest a tester asked for at level set-up.</summary>
public interface ITestChestDropper
{
    void DropTestChest();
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
