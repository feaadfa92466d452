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
    public static GameDirector? instance { get; private set; }

    public const float GracePeriod = 0.25f;
    public const float ReviveInvulnerabilityDuration = 2f;
    public const float PlayerDistanceBehindCheckpoint = 4.5f;

    public DragInputController? dragInputController;
    public IFXManager? fxManager;
    public TestManager? testManager;
    public ThemeManager? themeManager;
    public IAudioManager? audioManager;
    public IComboManager? comboManager;
    public LevelManager? levelManager;
    public ICameraController? cameraController;
    public ISectorManager? sectorManager;
    public IEnemyManager? enemyManager;
    public UpgradeManager? upgradeManager;
    public IInputHintManager? inputHintManager;
    public IWeaponManager? weaponManager;
    public ISkinManager? skinManager;
    public EnvironmentManager? environmentManager;
    public OptionsManager? optionsManager;
    public IProgressBarUI? progressBarUI;
    public IHomeUI? homeUI;
    public IPlayer? player;
    public ChargeController? chargeController;
    public HomeZone? homeZone;
    public Transform? cameraPivotTransform;
    public ICameraDistanceController? cameraDistanceController;
    public ISmoothFollow? cameraFollow;
    public ICover? cover;
    public IPublisherServices? publisher;
    public ITimeScaleManager? timeScaleManager;
    /// <summary>Asks the user interface whether the pointer is over one of its elements.</summary>
    public Func<bool>? isPointerOverUIObject;

    public float _cameraAngle = -50f;
    public float _cameraDistance = 14f;
    private GameState _gameState = GameState.Ongoing;
    private int _loseStreak;
    private bool _hasJustEnteredLevel;
    private Vector3 _checkPointPosition;
    public int checkPointSectorIndex;
    private bool _dragging;
    private float _timeSinceStartedDragging;
    private bool _hasReviveInvulnerable;
    private bool _startedUp;

    public GameState gameState => _gameState;
    public int loseStreak { get => _loseStreak; set => _loseStreak = value; }
    public Vector3 checkPointPosition => _checkPointPosition;
    public bool isDragging => _dragging;
    public float timeSinceStartedDragging => _timeSinceStartedDragging;
    public bool hasReviveInvulnerable => _hasReviveInvulnerable;

    private int levelNo => levelManager?.levelNo ?? 1;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnEnable()
    {
        // A duplicate is already on its way out; starting it would build the level twice and hear every drag twice.
        if (instance != this) return;
        if (_startedUp) return;
        _startedUp = true;
        StartGame();
    }

    private void StartGame()
    {
        optionsManager?.SetUp();
        comboManager?.SetUp();
        skinManager?.UpdateSkinState();
        weaponManager?.UpdateWeaponState();
        Scene.Tweens.Reserve(1250, 50);
        publisher?.ShowBanner();

        if (testManager != null && testManager.overrideCameraPosition)
        {
            _cameraAngle = -testManager.overriddenCameraAngle;
            _cameraDistance = testManager.overriddenCameraDistance;
        }
        cameraDistanceController?.UpdateDistance(_cameraDistance);
        if (cameraPivotTransform != null) cameraPivotTransform.LocalRotation = MathEx.Euler(_cameraAngle, 0f, 0f);
        cameraController?.UpdateInitialCameraPosition();
        cameraFollow?.UpdateInitialCameraRotation();

        dragInputController?.AddListener(this);
        levelManager?.SetInitialLevel();

        _hasJustEnteredLevel = true;
        _checkPointPosition = Vector3.Zero;
        checkPointSectorIndex = 0;
        SetUpLevel();
    }

    public void SetUpLevel()
    {
        int level = levelNo;
        int tier = levelManager?.tierNo ?? 0;
        publisher?.GameStarted(level.ToString(CultureInfo.InvariantCulture));

        if (themeManager != null)
        {
            themeManager.UpdateThemeWithLevelNo(level, tier);
            environmentManager?.UpdateEnvironmentLevel(tier, themeManager.currentTheme.positiveColor);
        }

        PlacePlayer();
        chargeController?.ReleaseCharge();

        BuildBoard(level);

        progressBarUI?.UpdateLevel(level, 1);
        UpdateLevelProgress();

        if (level < 2 || (testManager != null && testManager.hideHomeZone))
        {
            homeZone?.SceneObject.SetActive(false);
            PlayerExitedHomeZone();
        }
        else
        {
            if (_hasJustEnteredLevel)
            {
                _hasJustEnteredLevel = false;
                sectorManager?.CreateLevelEntrance();
            }
            homeZone?.SceneObject.SetActive(true);
        }

        if (testManager == null || !testManager.disableBonusChests)
        {
            int n = DetermineBonusChestCount(level);
            if (n > 0) sectorManager?.DropBonusChests(n);
        }

        comboManager?.ResetCombo();
        inputHintManager?.CheckForInputHintActivation();
        _gameState = GameState.Ongoing;
    }

    /// <summary>Replaces the board with level <paramref name="level"/>'s and counts its enemies afresh.</summary>
    public void BuildBoard(int level)
    {
        if (enemyManager != null) enemyManager.defeatedEnemyCount = 0;
        sectorManager?.ClearSectors();
        sectorManager?.BuildAndPopulateSectors(level);
        if (enemyManager != null) enemyManager.enemyCount = enemyManager.livingEnemyCount + enemyManager.defeatedEnemyCount;
    }

    public void PlacePlayer() =>
        player?.ResetPlayer(_checkPointPosition + new Vector3(0f, 0f, -PlayerDistanceBehindCheckpoint));

    public void UpdateLevelProgress()
    {
        if (progressBarUI == null || enemyManager == null) return;
        // A board without enemies shows an empty bar instead of dividing by zero.
        float progress = enemyManager.enemyCount > 0 ? enemyManager.defeatedEnemyCount / (float)enemyManager.enemyCount : 0f;
        progressBarUI.UpdateProgress(progress, true, 1f);
    }

    public int DetermineBonusChestCount(int levelNo)
    {
        if (levelNo < 3) return 0;
        var attack = upgradeManager?.AttackUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        var defense = upgradeManager?.DefenseUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        int levelPerTier = optionsManager?.levelPerTier ?? OptionsManager.DefaultLevelPerTier;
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
        if (s >= 6) b = 1.1f + 0.25f * (s - 6);
        else if (s >= 1) b = s % 2 == 0 ? 1.0f : 0.1f;
        else b = 0.1f;

        int expectedAttackLevel = (int)MathF.Floor(2.5f * ((levelNo - 1) / levelPerTier));
        int behind = expectedAttackLevel - attack.level;
        if (behind >= 1) b += 0.25f * behind;
        if (!attack.canBeAfforded) b += 0.25f;
        if (!defense.canBeAfforded) b += 0.25f;
        return b;
    }

    /// <summary>Whole part of the base, plus one more with the chance of its fraction; capped by level.</summary>
    public static int BonusChestCountFromBase(int levelNo, float b, float randomValue)
    {
        if (levelNo < 3) return 0;
        int cap = BonusChestCap(levelNo);
        if (b >= cap) return cap;
        int whole = (int)MathF.Floor(b);
        return whole + (randomValue < b - whole ? 1 : 0);
    }

    public static int DetermineEndChestCount(int levelNo) => levelNo <= 85 ? 1 : levelNo <= 150 ? 2 : 3;

    public bool PlayerIsInGracePeriod() => _dragging && _timeSinceStartedDragging < GracePeriod;

    public bool PlayerIsInvulnerable() =>
        _gameState != GameState.Ongoing
        || (player?.isAttacking ?? false)
        || PlayerIsInGracePeriod()
        || _hasReviveInvulnerable;

    public void StartReviveInvulnerability()
    {
        _hasReviveInvulnerable = true;
        Schedule(ReviveInvulnerabilityDuration, EndReviveInvulnerability);
    }

    public void EndReviveInvulnerability() => _hasReviveInvulnerable = false;

    // ---- Home zones, checkpoints and the exit ----

    public void PlayerEnteredHomeZone(HomeZone zone)
    {
        homeUI?.Show();
        // The start zone (index 0) and zones behind the checkpoint only show the home screen.
        if (zone.sectorIndex <= checkPointSectorIndex) return;
        _checkPointPosition = zone.Transform.Position;
        checkPointSectorIndex = zone.sectorIndex;
        if (player != null)
        {
            player.hitPoints = 1f;
            player.UpdateMaterialColor();
        }
        fxManager?.PlayUpgradeFX();
        homeUI?.ShowCheckPointText();
        StartRoutine(DelayedFS(0.5f, ignoreConditions: false));
    }

    public void PlayerExitedHomeZone() => homeUI?.Hide();

    public void PlayerEnteredExitZone() => ContinueToNextLevel();

    public void ContinueToNextLevel()
    {
        _hasJustEnteredLevel = true;
        _gameState = GameState.Transitioning;
        _checkPointPosition = Vector3.Zero;
        checkPointSectorIndex = 0;

        var background = themeManager?.currentTheme.backgroundColor ?? Color.Black;
        if (cover != null) cover.Show(background, 0.25f, CoverShown);
        else CoverShown();
        StartRoutine(TransitionForLevelSetUp(0.3f));
    }

    private void CoverShown()
    {
        if (optionsManager != null && optionsManager.fsTiming == FSTiming.OnLevelExit)
            publisher?.ShowInterstitial(null, false, null);
    }

    private IEnumerator<Wait> TransitionForLevelSetUp(float delay)
    {
        yield return Wait.Seconds(delay);
        SetUpLevel();
        cover?.Hide(themeManager?.currentTheme.backgroundColor ?? Color.Black, 0.25f);
    }

    /// <summary>Waits in game time, then asks for an interstitial; keeps running across level changes.</summary>
    public IEnumerator<Wait> DelayedFS(float delay, bool ignoreConditions = false)
    {
        yield return Wait.Seconds(delay);
        publisher?.ShowInterstitial(null, ignoreConditions, null);
    }

    // ---- Drags ----

    private bool PointerOverUIAboveTheBottom() =>
        (isPointerOverUIObject?.Invoke() ?? false) && UIHelper.IsPointerOverTheBottom(Scene.Pointer);

    public void Dragged(Vector2 dragVector)
    {
        if (_gameState != GameState.Ongoing) return;
        if (player != null && player.isBusy) return;
        if (PointerOverUIAboveTheBottom()) return;

        if (player != null)
        {
            if (player.isStunned)
            {
                player.StopMovement();
                return;
            }
            var d = new Vector3(dragVector.X, 0f, dragVector.Y);
            if (d.Length() < 0.005f) d = player.Transform.Forward;
            player.UpdateMoveSpeed(true, d.Normalized(), MathF.Min(dragVector.Length(), 1f));
        }

        if (!_dragging)
        {
            _dragging = true;
            _timeSinceStartedDragging = 0f;
        }
        _timeSinceStartedDragging += Time.DeltaTime;
        chargeController?.KeepCharging();
    }

    public void DragReleased(Vector2 dragVector)
    {
        if (_gameState != GameState.Ongoing) return;
        if (player != null && player.isBusy) return;

        if (PointerOverUIAboveTheBottom())
        {
            player?.StopMovement();
            chargeController?.ReleaseCharge();
            _dragging = false;
            player?.PlayIdle();
            return;
        }

        timeScaleManager?.RestoreTimeScale();
        player?.StopMovement();
        chargeController?.ReleaseCharge();
        _dragging = false;
        if (player == null) return;

        var d = new Vector3(dragVector.X, 0f, dragVector.Y);
        if (d.Length() < 0.005f) d = player.Transform.Forward;
        else player.Transform.Rotation = MathEx.LookRotation(d.Normalized());

        float c = chargeController?.charge ?? 0f;
        bool heavy = c >= 1f;
        float magnitude = MathF.Max(heavy ? 1.25f : c, 0.2f);
        // Passed as computed: the attack normalises what it needs.
        player.Attack(d, magnitude, heavy);

        var attack = player.currentAttack;
        float distance = attack != null ? MoveDistanceForCharge(c, attack) : 0f;
        string? key = weaponManager?.PickAttackAnimKey(heavy);
        var target = player.Transform.Position + d.Normalized() * distance;
        if (key != null) player.SelectAttackAnimKey(key);
        player.PlayAttackAnim();
        if (attack != null) player.DashTo(target, attack);
        audioManager?.PlayBattlecry();
        fxManager?.PlayPlayerDust();

        if (optionsManager != null && optionsManager.zoomOutAfterAttack && attack != null)
        {
            float m = MathEx.Lerp(optionsManager.minZoomOutMultiplier, optionsManager.maxZoomOutMultiplier, c);
            cameraDistanceController?.PlayZoomOutAnimation(m, attack.movementDelayDuration, attack.movementDuration, attack.movementEase);
        }
    }

    public static float MoveDistanceForCharge(float charge, IAttackMovement attack) =>
        MathEx.Lerp(attack.minMoveDistance, attack.maxMoveDistance, charge);
}
