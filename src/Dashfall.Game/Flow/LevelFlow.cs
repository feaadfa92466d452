using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Timing;
using Dashfall.Level;

namespace Dashfall.Flow;

/// <summary>
/// The director's level flow: sets each level up from its number, keeps the checkpoint a failed level
/// restarts from, and covers the way to the next level.
/// </summary>
public sealed class LevelFlow
{
    public const float PlayerDistanceBehindCheckpoint = 4.5f;

    private readonly GameDirector _d;
    private GameState _gameState = GameState.Ongoing;
    private bool _hasJustEnteredLevel;
    private Vector3 _checkPointPosition;

    public LevelFlow(GameDirector director) => _d = director;

    public GameState GameState { get => _gameState; set => _gameState = value; }
    public Vector3 CheckPointPosition => _checkPointPosition;
    public int CheckPointSectorIndex { get; set; }

    private int LevelNo => _d.LevelManager?.LevelNo ?? 1;

    public void StartFirstLevel()
    {
        _hasJustEnteredLevel = true;
        _checkPointPosition = Vector3.Zero;
        CheckPointSectorIndex = 0;
        SetUpLevel();
    }

    public void SetUpLevel()
    {
        int level = LevelNo;
        int tier = _d.LevelManager?.TierNo ?? 0;
        _d.Publisher?.GameStarted(level.ToString(CultureInfo.InvariantCulture));

        if (_d.ThemeManager != null)
        {
            _d.ThemeManager.UpdateThemeWithLevelNo(level, tier);
            _d.EnvironmentManager?.UpdateEnvironmentLevel(tier, _d.ThemeManager.CurrentTheme.PositiveColor);
        }

        PlacePlayer();
        _d.ChargeController?.ReleaseCharge();

        BuildBoard(level);

        _d.ProgressBarUI?.UpdateLevel(level, 1);
        UpdateLevelProgress();

        if (level < 2 || _d.Overrides.HideHomeZone)
        {
            _d.HomeZone?.SceneObject.SetActive(false);
            PlayerExitedHomeZone();
        }
        else
        {
            if (_hasJustEnteredLevel)
            {
                _hasJustEnteredLevel = false;
                _d.SectorManager?.CreateLevelEntrance();
            }
            _d.HomeZone?.SceneObject.SetActive(true);
        }

        if (!_d.Overrides.NoBonusChests)
        {
            int n = _d.DetermineBonusChestCount(level);
            if (n > 0) _d.SectorManager?.DropBonusChests(n);
        }
        if (_d.Overrides.DropTestChest) _d.TestChests.DropTestChest();

        _d.ComboManager.ResetCombo();
        _d.InputHintManager?.CheckForInputHintActivation();
        _gameState = GameState.Ongoing;
        _d.Trace.LevelStarted(level);
    }

    /// <summary>The build request for <paramref name="level"/>: options, the resumed checkpoint and the board's overrides.</summary>
    public LevelBuildRules BuildRulesFor(int level)
    {
        int levelPerTier = _d.OptionsManager?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier;
        return LevelBuildRules.For(level, LevelManager.TierForLevel(level, levelPerTier), CheckPointSectorIndex, _d.OptionsManager, _d.Overrides.Board);
    }

    private bool _levelCompleted;

    public void BuildBoard(int level)
    {
        _levelCompleted = false;
        var enemies = _d.EnemyManager;
        if (enemies != null) enemies.DefeatedEnemyCount = 0;
        _d.SectorManager?.ClearSectors(nextBoardFollows: true);
        _d.SectorManager?.BuildAndPopulateSectors(level, BuildRulesFor(level));
        if (enemies != null) enemies.EnemyCount = enemies.LivingEnemyCount + enemies.DefeatedEnemyCount;
        // The board's bodies and bounds now, behind the cover, rather than in the first frame it is shown.
        _d.Scene.SettleNewObjects();
    }

    public void PlacePlayer() =>
        _d.Player?.ResetPlayer(_checkPointPosition + new Vector3(0f, 0f, -PlayerDistanceBehindCheckpoint));

    public void UpdateLevelProgress()
    {
        var enemies = _d.EnemyManager;
        if (_d.ProgressBarUI == null || enemies == null) return;
        // A board without enemies shows an empty bar instead of dividing by zero.
        float progress = enemies.EnemyCount > 0 ? enemies.DefeatedEnemyCount / (float)enemies.EnemyCount : 0f;
        _d.ProgressBarUI.UpdateProgress(progress, true, 1f);
    }

    // ---- Enemies defeated, the level won ----

    public void EnemyDefeated(Dashfall.Enemies.Enemy enemy)
    {
        var enemies = _d.EnemyManager;
        if (enemies == null) return;
        // One the boss's defeat already cleared (and counted) can still be struck down in the same frame.
        if (!enemies.RemoveEnemy(enemy)) return;
        enemies.DefeatedEnemyCount++;
        _d.Stats.EnemiesDefeated++;
        UpdateLevelProgress();
        if (enemies.LivingEnemyCount == 0)
        {
            LevelCompleted();
        }
        else if (enemy.IsBoss && enemies.RestOfTheEnemiesAreIrrelevant())
        {
            enemies.ClearTheRestofTheEnemies();
            UpdateLevelProgress();
            LevelCompleted();
        }
    }

    public void LevelCompleted()
    {
        // One win per board, whatever reports it: a second reward game would raise the level twice.
        if (_levelCompleted) return;
        _levelCompleted = true;
        if (_d.Player != null)
        {
            _d.Player.HitPoints = 1f;
            _d.Player.UpdateMaterialColor();
        }
        _d.AudioManager.PlayLevelComplete();
        _d.FxManager.PlayDefaultSlowMotionEffect();
        _d.FxManager.PlayCelebrationFX();
        _d.CameraFollow?.ZoomOutForRewardGame();
        if (_d.OptionsManager != null && _d.OptionsManager.InterstitialTiming == InterstitialTiming.OnLastEnemyDefeat)
            _d.StartRoutine(DelayedInterstitial(1.45f, ignoreConditions: true));
        _d.Trace.Mark("levelCompleted");
        _d.Stats.LevelsCompleted++;
        _d.SectorManager?.CreateRewardTargets(LevelNo);
        _d.SectorManager?.CreateRewardBallStand();
    }

    public void RewardTargetHit(int targetMultiplier)
    {
        _d.CoinManager.IncreaseCoinMultiplier(targetMultiplier);
        _d.Trace.RewardTargetHit(targetMultiplier, _d.CoinManager.CoinMultiplier);
        _d.TimeScaleManager.PlaySlowMotionEffect(0.2f, 0.5f, 0.025f, 0.1f);
    }

    public void ResetLevel()
    {
        _d.ComboManager.ResetCombo();
        CheckPointSectorIndex = 0;
        _d.ScoreUI.Hide();
        _gameState = GameState.Transitioning;
        SetUpLevel();
    }

    public void PlayerOpenedEndChest()
    {
        if (_d.OptionsManager?.ForceOpeningChests ?? false) _d.SectorManager?.CreateLevelExit(fastAnimation: true);
    }

    /// <summary>The way out once the level is won: the exit, the lose streak cleared, the win reported, the level raised.</summary>
    public void RewardGameEnded()
    {
        _d.CameraFollow?.RestoreDefaultOffsetValues();
        _d.SectorManager?.RemoveRewardTargets();
        int level = LevelNo;
        _d.SectorManager?.DropRewardChests(GameDirector.DetermineEndChestCount(level));
        if (!(_d.OptionsManager?.ForceOpeningChests ?? false)) _d.SectorManager?.CreateLevelExit(fastAnimation: false);
        _d.LoseStreak = 0;
        _d.Stats.RewardMultipliers.Add(_d.CoinManager.CoinMultiplier);
        _d.Publisher?.GameFinished(true, _d.EnemyManager?.DefeatedEnemyCount ?? 0, level.ToString(CultureInfo.InvariantCulture));
        _d.AudioManager.PlayLevelComplete();
        _d.FxManager.PlayCelebrationFX();
        _d.FxManager.PlayLevelCompleteFX();
        if (_d.WeaponManager?.WeaponProgressForLevel(level) is { Weapon: { } weapon } progress)
            _d.WeaponProgressUI.Show(weapon, progress.NewUnlock, progress.Progress);
        _d.LevelManager?.IncrementLevel();
    }

    // ---- Home zones, checkpoints and the exit ----

    public void PlayerEnteredHomeZone(HomeZone zone)
    {
        _d.HomeUI.Show();
        // The start zone (index 0) and zones behind the checkpoint only show the home screen.
        if (zone.SectorIndex <= CheckPointSectorIndex) return;
        _checkPointPosition = zone.Transform.Position;
        CheckPointSectorIndex = zone.SectorIndex;
        if (_d.Player != null)
        {
            _d.Player.HitPoints = 1f;
            _d.Player.UpdateMaterialColor();
        }
        _d.FxManager.PlayUpgradeFX();
        _d.HomeUI.ShowCheckPointText();
        _d.StartRoutine(DelayedInterstitial(0.5f, ignoreConditions: false));
    }

    public void PlayerExitedHomeZone() => _d.HomeUI.Hide();

    public void ContinueToNextLevel()
    {
        _hasJustEnteredLevel = true;
        _gameState = GameState.Transitioning;
        _checkPointPosition = Vector3.Zero;
        CheckPointSectorIndex = 0;
        _d.CoinManager.ResetCoinMultiplier();
        _d.WeaponProgressUI.Hide();

        var background = _d.ThemeManager?.CurrentTheme.BackgroundColor ?? Color.Black;
        _d.Cover.Show(background, 0.25f, CoverShown);
        _d.StartRoutine(TransitionForLevelSetUp(0.3f));
    }

    private void CoverShown()
    {
        // The win's sparks follow the player; once the board is hidden they have nothing left to celebrate.
        _d.FxManager.StopLevelCompleteFX();
        if (_d.OptionsManager != null && _d.OptionsManager.InterstitialTiming == InterstitialTiming.OnLevelExit)
            _d.RequestInterstitial(false);
    }

    private IEnumerator<Wait> TransitionForLevelSetUp(float delay)
    {
        yield return Wait.Seconds(delay);
        SetUpLevel();
        _d.Cover.Hide(_d.ThemeManager?.CurrentTheme.BackgroundColor ?? Color.Black, 0.25f);
    }

    public IEnumerator<Wait> DelayedInterstitial(float delay, bool ignoreConditions)
    {
        yield return Wait.Seconds(delay);
        _d.RequestInterstitial(ignoreConditions);
    }
}
