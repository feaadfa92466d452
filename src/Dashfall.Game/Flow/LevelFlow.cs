using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Player;

namespace Dashfall.Flow;

/// <summary>
/// The level flow: sets each level up from its number, keeps the checkpoint a failed level restarts from,
/// and covers the way to the next level.
/// </summary>
public sealed class LevelFlow(GameSession session, Scene scene, IPlayer? player, IPublisherServices? publisher, FlowOverrides overrides,
    ChargeController? charge, FlowProgress progress, FlowBoard board, FlowScreens screens, FlowFeedback feedback, FlowScenery scenery,
    ChestRules chests, Interstitials interstitials, FlowRoutines routines)
{
    public const float PlayerDistanceBehindCheckpoint = 4.5f;

    private int LevelNo => progress.LevelNo;

    public void StartFirstLevel()
    {
        session.HasJustEnteredLevel = true;
        session.CheckPointPosition = Vector3.Zero;
        session.CheckPointSectorIndex = 0;
        SetUpLevel();
    }

    public void SetUpLevel()
    {
        int level = LevelNo;
        int tier = progress.Levels?.TierNo ?? 0;
        publisher?.GameStarted(level.ToString(CultureInfo.InvariantCulture));

        if (scenery.Themes is { } themes)
        {
            themes.UpdateThemeWithLevelNo(level, tier);
            scenery.Environment?.UpdateEnvironmentLevel(tier, themes.CurrentTheme.PositiveColor);
        }

        PlacePlayer();
        charge?.ReleaseCharge();

        BuildBoard(level);

        screens.ProgressBar?.UpdateLevel(level, 1);
        UpdateLevelProgress();

        if (level < 2 || overrides.HideHomeZone)
        {
            board.HomeZone?.SceneObject.SetActive(false);
            PlayerExitedHomeZone();
        }
        else
        {
            if (session.HasJustEnteredLevel)
            {
                session.HasJustEnteredLevel = false;
                board.Sectors?.CreateLevelEntrance();
            }
            board.HomeZone?.SceneObject.SetActive(true);
        }

        if (!overrides.NoBonusChests)
        {
            int n = chests.DetermineBonusChestCount(level);
            if (n > 0) board.Sectors?.DropBonusChests(n);
        }
        if (overrides.DropTestChest) board.TestChests.DropTestChest();

        progress.Combo.ResetCombo();
        screens.InputHints?.CheckForInputHintActivation();
        session.GameState = GameState.Ongoing;
        feedback.Trace.LevelStarted(level);
    }

    /// <summary>The build request for <paramref name="level"/>: options, the resumed checkpoint and the board's overrides.</summary>
    public LevelBuildRules BuildRulesFor(int level)
    {
        var options = progress.Options;
        int levelPerTier = options?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier;
        return BoardRequest.For(level, LevelManager.TierForLevel(level, levelPerTier), session.CheckPointSectorIndex, options, overrides.Board);
    }

    public void BuildBoard(int level)
    {
        session.LevelCompleted = false;
        var enemies = board.Enemies;
        if (enemies != null) enemies.DefeatedEnemyCount = 0;
        board.Sectors?.ClearSectors(nextBoardFollows: true);
        board.Sectors?.BuildAndPopulateSectors(level, BuildRulesFor(level));
        if (enemies != null) enemies.EnemyCount = enemies.LivingEnemyCount + enemies.DefeatedEnemyCount;
        // The board's bodies and bounds now, behind the cover, rather than in the first frame it is shown.
        scene.SettleNewObjects();
    }

    public void PlacePlayer() =>
        player?.ResetPlayer(session.CheckPointPosition + new Vector3(0f, 0f, -PlayerDistanceBehindCheckpoint));

    public void UpdateLevelProgress()
    {
        var enemies = board.Enemies;
        if (screens.ProgressBar == null || enemies == null) return;
        // A board without enemies shows an empty bar instead of dividing by zero.
        float share = enemies.EnemyCount > 0 ? enemies.DefeatedEnemyCount / (float)enemies.EnemyCount : 0f;
        screens.ProgressBar.UpdateProgress(share, true, 1f);
    }

    /// <summary>The admin screen's restart: the same level from its start.</summary>
    public void ResetLevel()
    {
        progress.Combo.ResetCombo();
        session.CheckPointSectorIndex = 0;
        screens.Score.Hide();
        session.GameState = GameState.Transitioning;
        SetUpLevel();
    }

    // ---- Home zones, checkpoints and the exit ----

    public void PlayerEnteredHomeZone(HomeZone zone)
    {
        screens.Home.Show();
        // The start zone (index 0) and zones behind the checkpoint only show the home screen.
        if (zone.SectorIndex <= session.CheckPointSectorIndex) return;
        session.CheckPointPosition = zone.Transform.Position;
        session.CheckPointSectorIndex = zone.SectorIndex;
        if (player != null)
        {
            player.HitPoints = 1f;
            player.UpdateMaterialColor();
        }
        feedback.Effects.PlayUpgradeFX();
        screens.Home.ShowCheckPointText();
        interstitials.RequestAfter(0.5f, ignoreConditions: false);
    }

    public void PlayerExitedHomeZone() => screens.Home.Hide();

    public void ContinueToNextLevel()
    {
        session.HasJustEnteredLevel = true;
        session.GameState = GameState.Transitioning;
        session.CheckPointPosition = Vector3.Zero;
        session.CheckPointSectorIndex = 0;
        progress.Coins.ResetCoinMultiplier();
        screens.WeaponProgress.Hide();

        var background = scenery.Themes?.CurrentTheme.BackgroundColor ?? Color.Black;
        screens.Cover.Show(background, 0.25f, CoverShown);
        routines.Start(TransitionForLevelSetUp(0.3f));
    }

    private void CoverShown()
    {
        // The win's sparks follow the player; once the board is hidden they have nothing left to celebrate.
        feedback.Effects.StopLevelCompleteFX();
        if (progress.Options != null && progress.Options.InterstitialTiming == InterstitialTiming.OnLevelExit)
            interstitials.Request(false);
    }

    private IEnumerator<Wait> TransitionForLevelSetUp(float delay)
    {
        yield return Wait.Seconds(delay);
        SetUpLevel();
        screens.Cover.Hide(scenery.Themes?.CurrentTheme.BackgroundColor ?? Color.Black, 0.25f);
    }
}
