using System.Globalization;
using Dashfall.Enemies;
using Dashfall.Platform;
using Dashfall.Player;

namespace Dashfall.Flow;

/// <summary>
/// The level won: enemies counted down to the last one that matters, the reward game, the end chests and
/// the way out, the lose streak cleared and the level number raised.
/// </summary>
public sealed class LevelWin(GameSession session, IPlayer? player, IPublisherServices? publisher, FlowProgress progress, FlowBoard board,
    FlowScreens screens, FlowFeedback feedback, FlowCamera camera, LevelFlow level, Interstitials interstitials)
{
    private int LevelNo => progress.LevelNo;

    public void EnemyDefeated(Enemy enemy)
    {
        var enemies = board.Enemies;
        if (enemies == null) return;
        // One the boss's defeat already cleared (and counted) can still be struck down in the same frame.
        if (!enemies.RemoveEnemy(enemy)) return;
        enemies.DefeatedEnemyCount++;
        feedback.Stats.EnemiesDefeated++;
        level.UpdateLevelProgress();
        if (enemies.LivingEnemyCount == 0)
        {
            LevelCompleted();
        }
        else if (enemy.IsBoss && enemies.RestOfTheEnemiesAreIrrelevant())
        {
            enemies.ClearTheRestofTheEnemies();
            level.UpdateLevelProgress();
            LevelCompleted();
        }
    }

    public void LevelCompleted()
    {
        if (session.LevelCompleted) return;
        session.LevelCompleted = true;
        if (player != null)
        {
            player.HitPoints = 1f;
            player.UpdateMaterialColor();
        }
        feedback.Audio.PlayLevelComplete();
        feedback.Effects.PlayDefaultSlowMotionEffect();
        feedback.Effects.PlayCelebrationFX();
        camera.Follow?.ZoomOutForRewardGame();
        if (progress.Options != null && progress.Options.InterstitialTiming == InterstitialTiming.OnLastEnemyDefeat)
            interstitials.RequestAfter(1.45f, ignoreConditions: true);
        feedback.Trace.Mark("levelCompleted");
        feedback.Stats.LevelsCompleted++;
        board.Sectors?.CreateRewardTargets(LevelNo);
        board.Sectors?.CreateRewardBallStand();
    }

    public void RewardTargetHit(int targetMultiplier)
    {
        progress.Coins.IncreaseCoinMultiplier(targetMultiplier);
        feedback.Trace.RewardTargetHit(targetMultiplier, progress.Coins.CoinMultiplier);
        feedback.TimeScale.PlaySlowMotionEffect(0.2f, 0.5f, 0.025f, 0.1f);
    }

    public void PlayerOpenedEndChest()
    {
        if (progress.Options?.ForceOpeningChests ?? false) board.Sectors?.CreateLevelExit(fastAnimation: true);
    }

    /// <summary>The way out once the level is won: the exit, the lose streak cleared, the win reported, the level raised.</summary>
    public void RewardGameEnded()
    {
        camera.Follow?.RestoreDefaultOffsetValues();
        board.Sectors?.RemoveRewardTargets();
        int levelNo = LevelNo;
        board.Sectors?.DropRewardChests(ChestRules.DetermineEndChestCount(levelNo));
        if (!(progress.Options?.ForceOpeningChests ?? false)) board.Sectors?.CreateLevelExit(fastAnimation: false);
        session.LoseStreak = 0;
        feedback.Stats.RewardMultipliers.Add(progress.Coins.CoinMultiplier);
        publisher?.GameFinished(true, board.Enemies?.DefeatedEnemyCount ?? 0, levelNo.ToString(CultureInfo.InvariantCulture));
        feedback.Audio.PlayLevelComplete();
        feedback.Effects.PlayCelebrationFX();
        feedback.Effects.PlayLevelCompleteFX();
        if (progress.Weapons?.WeaponProgressForLevel(levelNo) is { Weapon: { } weapon } result)
            screens.WeaponProgress.Show(weapon, result.NewUnlock, result.Progress);
        progress.Levels?.IncrementLevel();
    }
}
