/*
 * Runs the game from level to level and from drag to dash. The first OnEnable starts the game
 * once, and SetUpLevel then prepares theme, player, board, progress bar and chests before
 * declaring play ongoing. Home zones call in to move the checkpoint, and the exit zone starts a
 * covered transition that ends in SetUpLevel again. Drag callbacks steer and charge while held,
 * and the release turns the charge into an attack and a dash. _gameState gates the drags and
 * protects the player outside play, while the checkpoint decides where PlacePlayer puts the
 * player.
 */
using Dashfall.Platform;
using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Presentation;
using Dashfall.Progress;
using Velk;

namespace Dashfall.Flow;

/// <summary>
/// Coordinates the running game: builds each level from the level number, keeps the checkpoint a failed
/// level restarts from, decides the bonus chests, and turns the player's drags into walking, charge and
/// the dash. Every collaborator is set by the composition root; none is looked up.
/// </summary>
public sealed class GameDirector : Component, IDragListener
{
    /// <summary>
    /// Claimed in Awake by the first director and given up in its OnDestroy; a later one destroys
    /// its own scene object instead.
    /// </summary>
    public static GameDirector? Instance { get; private set; }

    public const float GracePeriod = 0.25f;
    public const float ReviveInvulnerabilityDuration = 2f;
    public const float PlayerDistanceBehindCheckpoint = 4.5f;

    /// <summary>
    /// The collaborators are nullable and are checked for null where they are used, so a scene can
    /// run with some of them left out.
    /// </summary>
    public DragInputController? DragInputController;
    public IFXManager? FxManager;
    public TestManager? TestManager;
    public ThemeManager? ThemeManager;
    public IAudioManager? AudioManager;
    public IComboManager? ComboManager;
    public LevelManager? LevelManager;
    public ICameraController? CameraController;
    public ISectorManager? SectorManager;
    public IEnemyManager? EnemyManager;
    public UpgradeManager? UpgradeManager;
    public IInputHintManager? InputHintManager;
    public IWeaponManager? WeaponManager;
    public ISkinManager? SkinManager;
    public EnvironmentManager? EnvironmentManager;
    public OptionsManager? OptionsManager;
    public IProgressBarUI? ProgressBarUI;
    public IHomeUI? HomeUI;
    public IPlayer? Player;
    public ChargeController? ChargeController;
    public HomeZone? HomeZone;
    public Transform? CameraPivotTransform;
    public ICameraDistanceController? CameraDistanceController;
    public ISmoothFollow? CameraFollow;
    public ICover? Cover;
    public IPublisherServices? Publisher;
    public ITimeScaleManager? TimeScaleManager;
    /// <summary>Asks the user interface whether the pointer is over one of its elements.</summary>
    public Func<bool>? IsPointerOverUIObject;

    public float CameraAngle = -50f;
    public float CameraDistance = 14f;
    private GameState _gameState = GameState.Ongoing;
    private int _loseStreak;
    /// <summary>
    /// True from entering a level until its entrance has been made, so that a restart within the
    /// level does not make a second one.
    /// </summary>
    private bool _hasJustEnteredLevel;
    private Vector3 _checkPointPosition;
    public int CheckPointSectorIndex;
    private bool _dragging;
    /// <summary>
    /// Grows by the frame time on each accepted Dragged call, so calls turned away early, as when
    /// the player is stunned, do not add to it.
    /// </summary>
    private float _timeSinceStartedDragging;
    private bool _hasReviveInvulnerable;
    private bool _startedUp;

    public GameState GameState => _gameState;
    public int LoseStreak { get => _loseStreak; set => _loseStreak = value; }
    public Vector3 CheckPointPosition => _checkPointPosition;
    public bool IsDragging => _dragging;
    public float TimeSinceStartedDragging => _timeSinceStartedDragging;
    public bool HasReviveInvulnerable => _hasReviveInvulnerable;

    private int LevelNo => LevelManager?.LevelNo ?? 1;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        else if (Instance != this) SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    protected override void OnEnable()
    {
        // A duplicate is already on its way out; starting it would build the level twice and hear every drag twice.
        if (Instance != this) return;
        // Switching the component off and on again must not restart the game or add the drag
        // listener twice.
        if (_startedUp) return;
        _startedUp = true;
        StartGame();
    }

    private void StartGame()
    {
        OptionsManager?.SetUp();
        ComboManager?.SetUp();
        SkinManager?.UpdateSkinState();
        WeaponManager?.UpdateWeaponState();
        Scene.Tweens.Reserve(1250, 50);
        Publisher?.ShowBanner();

        if (TestManager != null && TestManager.OverrideCameraPosition)
        {
            // The override is given as a positive angle while the pivot uses a negative one: 50
            // becomes -50, the same as the default.
            CameraAngle = -TestManager.OverriddenCameraAngle;
            CameraDistance = TestManager.OverriddenCameraDistance;
        }
        // Distance and pivot angle are set before the two initial-camera calls, so that those work
        // from the final placement.
        CameraDistanceController?.UpdateDistance(CameraDistance);
        if (CameraPivotTransform != null) CameraPivotTransform.LocalRotation = MathEx.Euler(CameraAngle, 0f, 0f);
        CameraController?.UpdateInitialCameraPosition();
        CameraFollow?.UpdateInitialCameraRotation();

        DragInputController?.AddListener(this);
        // Must come before SetUpLevel, which reads the level and tier numbers from the level
        // manager.
        LevelManager?.SetInitialLevel();

        _hasJustEnteredLevel = true;
        _checkPointPosition = Vector3.Zero;
        CheckPointSectorIndex = 0;
        SetUpLevel();
    }

    /// <summary>
    /// Used for a fresh level and for a restart alike: the checkpoint fields are left as they are,
    /// so the caller decides the starting place by resetting them or not.
    /// </summary>
    public void SetUpLevel()
    {
        int level = LevelNo;
        int tier = LevelManager?.TierNo ?? 0;
        // The invariant culture keeps the level's text the same whatever the device's language.
        Publisher?.GameStarted(level.ToString(CultureInfo.InvariantCulture));

        if (ThemeManager != null)
        {
            // The theme changes first because the environment takes its colour from the theme that
            // has just become current.
            ThemeManager.UpdateThemeWithLevelNo(level, tier);
            EnvironmentManager?.UpdateEnvironmentLevel(tier, ThemeManager.CurrentTheme.PositiveColor);
        }

        PlacePlayer();
        ChargeController?.ReleaseCharge();

        BuildBoard(level);

        ProgressBarUI?.UpdateLevel(level, 1);
        // Needs the counts that BuildBoard has just set; run earlier, it would show the previous
        // board's progress.
        UpdateLevelProgress();

        if (level < 2 || (TestManager != null && TestManager.HideHomeZone))
        {
            HomeZone?.SceneObject.SetActive(false);
            // With the zone switched off there is no leaving it, so the home screen is hidden by a
            // direct call.
            PlayerExitedHomeZone();
        }
        else
        {
            if (_hasJustEnteredLevel)
            {
                _hasJustEnteredLevel = false;
                SectorManager?.CreateLevelEntrance();
            }
            HomeZone?.SceneObject.SetActive(true);
        }

        if (TestManager == null || !TestManager.DisableBonusChests)
        {
            int n = DetermineBonusChestCount(level);
            if (n > 0) SectorManager?.DropBonusChests(n);
        }

        ComboManager?.ResetCombo();
        InputHintManager?.CheckForInputHintActivation();
        // Comes last, so that after a level change drags stay ignored until the new level is
        // complete.
        _gameState = GameState.Ongoing;
    }

    /// <summary>Replaces the board with level <paramref name="level"/>'s and counts its enemies afresh.</summary>
    public void BuildBoard(int level)
    {
        // Zeroed before building, because groups already beaten may be counted as defeated while
        // the board is populated.
        if (EnemyManager != null) EnemyManager.DefeatedEnemyCount = 0;
        SectorManager?.ClearSectors();
        SectorManager?.BuildAndPopulateSectors(level);
        // Taken after building. With 12 living enemies and 3 counted as defeated the total is 15,
        // and the bar starts at 3 / 15 = 0.2.
        if (EnemyManager != null) EnemyManager.EnemyCount = EnemyManager.LivingEnemyCount + EnemyManager.DefeatedEnemyCount;
    }

    /// <summary>
    /// Places the player 4.5 behind the checkpoint along z; a checkpoint at z = 40 gives 35.5, and
    /// a new level at the origin gives -4.5.
    /// </summary>
    public void PlacePlayer() =>
        Player?.ResetPlayer(_checkPointPosition + new Vector3(0f, 0f, -PlayerDistanceBehindCheckpoint));

    public void UpdateLevelProgress()
    {
        if (ProgressBarUI == null || EnemyManager == null) return;
        // A board without enemies shows an empty bar instead of dividing by zero.
        float progress = EnemyManager.EnemyCount > 0 ? EnemyManager.DefeatedEnemyCount / (float)EnemyManager.EnemyCount : 0f;
        ProgressBarUI.UpdateProgress(progress, true, 1f);
    }

    /// <summary>
    /// Gathers the inputs and leaves the sums to the static methods below, which touch no scene
    /// state. Levels 1 and 2 return before any random number is drawn.
    /// </summary>
    public int DetermineBonusChestCount(int levelNo)
    {
        if (levelNo < 3) return 0;
        // Without an upgrade manager both upgrades count as level 1 and affordable, so
        // affordability adds nothing to the base.
        var attack = UpgradeManager?.AttackUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        var defense = UpgradeManager?.DefenseUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        int levelPerTier = OptionsManager?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier;
        float b = BonusChestBase(levelNo, _loseStreak, levelPerTier, attack, defense);
        // Chance is drawn only when the fraction decides: the shared sequence must not move otherwise.
        float r = b < BonusChestCap(levelNo) ? Scene.Random.Value : 0f;
        return BonusChestCountFromBase(levelNo, b, r);
    }

    public static int BonusChestCap(int levelNo) => levelNo <= 30 ? 1 : levelNo <= 45 ? 2 : 3;

    /// <summary>The expected number of bonus chests: more for players who keep losing or fall behind on upgrades.</summary>
    public static float BonusChestBase(int levelNo, int loseStreak, int levelPerTier, UpgradeState attack, UpgradeState defense)
    {
        int s = loseStreak;
        float b;
        // From the sixth loss on, the base climbs by 0.25 a loss: 1.1 at 6 and 1.6 at 8. Below
        // that, streaks of 2 and 4 give 1.0, while 0, 1, 3 and 5 give 0.1.
        if (s >= 6) b = 1.1f + 0.25f * (s - 6);
        else if (s >= 1) b = s % 2 == 0 ? 1.0f : 0.1f;
        else b = 0.1f;

        // The inner division is between integers, so the expected level rises by whole tiers, and
        // levelPerTier must not be zero. Level 12 with 5 levels per tier gives 11 / 5 = 2 and
        // floor(2.5 * 2) = 5; an attack level of 3 is then 2 behind and adds 0.5.
        int expectedAttackLevel = (int)MathF.Floor(2.5f * ((levelNo - 1) / levelPerTier));
        int behind = expectedAttackLevel - attack.Level;
        if (behind >= 1) b += 0.25f * behind;
        if (!attack.CanBeAfforded) b += 0.25f;
        if (!defense.CanBeAfforded) b += 0.25f;
        return b;
    }

    /// <summary>Whole part of the base, plus one more with the chance of its fraction; capped by level.</summary>
    public static int BonusChestCountFromBase(int levelNo, float b, float randomValue)
    {
        if (levelNo < 3) return 0;
        int cap = BonusChestCap(levelNo);
        // Returning here also means that the whole part below is under the cap, so the extra chest
        // cannot exceed it.
        if (b >= cap) return cap;
        int whole = (int)MathF.Floor(b);
        // At level 40 the cap is 2; a base of 1.35 gives 1 chest, or 2 when the random value is
        // below 0.35.
        return whole + (randomValue < b - whole ? 1 : 0);
    }

    public static int DetermineEndChestCount(int levelNo) => levelNo <= 85 ? 1 : levelNo <= 150 ? 2 : 3;

    /// <summary>
    /// Covers the first 0.25 s of a drag and ends with the release, since _dragging must still be
    /// set.
    /// </summary>
    public bool PlayerIsInGracePeriod() => _dragging && _timeSinceStartedDragging < GracePeriod;

    public bool PlayerIsInvulnerable() =>
        _gameState != GameState.Ongoing
        || (Player?.IsAttacking ?? false)
        || PlayerIsInGracePeriod()
        || _hasReviveInvulnerable;

    /// <summary>
    /// Sets the flag at once and schedules its clearing for 2 s later; PlayerIsInvulnerable reads
    /// it.
    /// </summary>
    public void StartReviveInvulnerability()
    {
        _hasReviveInvulnerable = true;
        Schedule(ReviveInvulnerabilityDuration, EndReviveInvulnerability);
    }

    public void EndReviveInvulnerability() => _hasReviveInvulnerable = false;

    // ---- Home zones, checkpoints and the exit ----

    public void PlayerEnteredHomeZone(HomeZone zone)
    {
        HomeUI?.Show();
        // The start zone (index 0) and zones behind the checkpoint only show the home screen.
        if (zone.SectorIndex <= CheckPointSectorIndex) return;
        // Reached when the zone lies beyond the current checkpoint, so walking back into the same
        // zone does not heal the player again.
        _checkPointPosition = zone.Transform.Position;
        CheckPointSectorIndex = zone.SectorIndex;
        if (Player != null)
        {
            // Health is restored before the colour is refreshed, so that the refresh works from
            // full hit points.
            Player.HitPoints = 1f;
            Player.UpdateMaterialColor();
        }
        FxManager?.PlayUpgradeFX();
        HomeUI?.ShowCheckPointText();
        StartRoutine(DelayedInterstitial(0.5f, ignoreConditions: false));
    }

    public void PlayerExitedHomeZone() => HomeUI?.Hide();

    public void PlayerEnteredExitZone() => ContinueToNextLevel();

    /// <summary>
    /// Leaves play at once, which blocks drags and protects the player, and resets the checkpoint
    /// so that the next level starts at the origin and its zones count from index 1.
    /// </summary>
    public void ContinueToNextLevel()
    {
        _hasJustEnteredLevel = true;
        _gameState = GameState.Transitioning;
        _checkPointPosition = Vector3.Zero;
        CheckPointSectorIndex = 0;

        var background = ThemeManager?.CurrentTheme.BackgroundColor ?? Color.Black;
        // Without a cover the callback is called directly, so an interstitial due on level exit is
        // still requested.
        if (Cover != null) Cover.Show(background, 0.25f, CoverShown);
        else CoverShown();
        // Runs on its own delay and not on the cover's callback. The 0.3 s is longer than the 0.25
        // s given to the cover, so the board is swapped behind it.
        StartRoutine(TransitionForLevelSetUp(0.3f));
    }

    private void CoverShown()
    {
        if (OptionsManager != null && OptionsManager.FsTiming == InterstitialTiming.OnLevelExit)
            Publisher?.ShowInterstitial(null, false, null);
    }

    private IEnumerator<Wait> TransitionForLevelSetUp(float delay)
    {
        yield return Wait.Seconds(delay);
        SetUpLevel();
        // The theme is read again because SetUpLevel may have changed it since the cover was
        // shown.
        Cover?.Hide(ThemeManager?.CurrentTheme.BackgroundColor ?? Color.Black, 0.25f);
    }

    /// <summary>Waits in game time, then asks for an interstitial; keeps running across level changes.</summary>
    public IEnumerator<Wait> DelayedInterstitial(float delay, bool ignoreConditions = false)
    {
        yield return Wait.Seconds(delay);
        Publisher?.ShowInterstitial(null, ignoreConditions, null);
    }

    // ---- Drags ----

    private bool PointerOverUIAboveTheBottom() =>
        (IsPointerOverUIObject?.Invoke() ?? false) && UIHelper.IsPointerOverTheBottom(Scene.Pointer);

    /// <summary>
    /// Called while a drag is held: it moves the player, advances the drag clock and keeps the
    /// charge building. A pointer over the interface blocks this, except at the bottom of the
    /// screen, where drags still count.
    /// </summary>
    public void Dragged(Vector2 dragVector)
    {
        if (_gameState != GameState.Ongoing) return;
        if (Player != null && Player.IsBusy) return;
        if (PointerOverUIAboveTheBottom()) return;

        if (Player != null)
        {
            if (Player.IsStunned)
            {
                Player.StopMovement();
                return;
            }
            var d = new Vector3(dragVector.X, 0f, dragVector.Y);
            // A drag this short has no usable direction, so the player's facing stands in for it;
            // the speed still comes from the drag's own length, capped at 1.
            if (d.Length() < 0.005f) d = Player.Transform.Forward;
            Player.UpdateMoveSpeed(true, d.Normalized(), MathF.Min(dragVector.Length(), 1f));
        }

        if (!_dragging)
        {
            _dragging = true;
            _timeSinceStartedDragging = 0f;
        }
        _timeSinceStartedDragging += Time.DeltaTime;
        ChargeController?.KeepCharging();
    }

    public void DragReleased(Vector2 dragVector)
    {
        if (_gameState != GameState.Ongoing) return;
        if (Player != null && Player.IsBusy) return;

        // Letting go over the interface cancels the drag: movement and charge end and the player
        // goes idle, with no attack.
        if (PointerOverUIAboveTheBottom())
        {
            Player?.StopMovement();
            ChargeController?.ReleaseCharge();
            _dragging = false;
            Player?.PlayIdle();
            return;
        }

        TimeScaleManager?.RestoreTimeScale();
        Player?.StopMovement();
        ChargeController?.ReleaseCharge();
        _dragging = false;
        if (Player == null) return;

        var d = new Vector3(dragVector.X, 0f, dragVector.Y);
        // A very short drag attacks the way the player already faces; a longer one turns the
        // player first.
        if (d.Length() < 0.005f) d = Player.Transform.Forward;
        else Player.Transform.Rotation = MathEx.LookRotation(d.Normalized());

        float c = ChargeController?.Charge ?? 0f;
        bool heavy = c >= 1f;
        // A full charge jumps to 1.25, a partial one counts as it is, and 0.2 is the floor: 0.05
        // gives 0.2, 0.6 stays 0.6.
        float magnitude = MathF.Max(heavy ? 1.25f : c, 0.2f);
        // Passed as computed: the attack normalises what it needs.
        Player.Attack(d, magnitude, heavy);

        // Read after Attack, so that it belongs to the attack just started. When it is null the
        // attack animation still plays, but there is no dash and no zoom.
        var attack = Player.CurrentAttack;
        float distance = attack != null ? MoveDistanceForCharge(c, attack) : 0f;
        string? key = WeaponManager?.PickAttackAnimKey(heavy);
        // The direction is normalised here because d still carries the drag's length, which would
        // otherwise stretch the dash.
        var target = Player.Transform.Position + d.Normalized() * distance;
        // Has to come before PlayAttackAnim to affect this attack; a null key leaves the player's
        // own selection in place.
        if (key != null) Player.SelectAttackAnimKey(key);
        Player.PlayAttackAnim();
        if (attack != null) Player.DashTo(target, attack);
        AudioManager?.PlayBattlecry();
        FxManager?.PlayPlayerDust();

        if (OptionsManager != null && OptionsManager.ZoomOutAfterAttack && attack != null)
        {
            // Uses the raw charge, as the dash distance does, and the attack's own delay, duration
            // and ease, so that the zoom keeps time with the dash.
            float m = MathEx.Lerp(OptionsManager.MinZoomOutMultiplier, OptionsManager.MaxZoomOutMultiplier, c);
            CameraDistanceController?.PlayZoomOutAnimation(m, attack.MovementDelayDuration, attack.MovementDuration, attack.MovementEase);
        }
    }

    /// <summary>
    /// Takes the charge itself and not the raised magnitude: with distances of 2 and 6, a charge of
    /// 0 moves 2 and a charge of 0.5 moves 4.
    /// </summary>
    public static float MoveDistanceForCharge(float charge, IAttackMovement attack) =>
        MathEx.Lerp(attack.MinMoveDistance, attack.MaxMoveDistance, charge);
}
