using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Level;
using Dashfall.Engine.Timing;
using Dashfall.Flow.Combat;
using Dashfall.Platform;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// The one component that coordinates the running game. It holds the scene's collaborators (all set by
/// the composition root, none looked up) and answers the operations the rest of the game asks of it by
/// handing them to its focused parts: the level flow, the dash control, the chest rules, the knock-out flow
/// and, in <c>flow/combat</c>, the player's guard and one resolver per kind of contact.
/// </summary>
public sealed class GameDirector : Component, IDragListener, IPlayerStunListener, IReviveOutcome, ILevelEvents, ICombatEvents, IDragGrace, IBoardHolder, IEnemyEvents, IEnemySpawns
{
    public const float GracePeriod = DashControl.GracePeriod;
    public const float ReviveInvulnerabilityDuration = PlayerGuard.ReviveInvulnerabilityDuration;
    public const float PlayerDistanceBehindCheckpoint = LevelFlow.PlayerDistanceBehindCheckpoint;

    public DragInputController? DragInputController;
    public ThemeManager? ThemeManager;
    public LevelManager? LevelManager;
    public CameraController? CameraController;
    public ISectorManager? SectorManager;
    public IEnemyManager? EnemyManager;
    public UpgradeManager? UpgradeManager;
    public EnvironmentManager? EnvironmentManager;
    public OptionsManager? OptionsManager;
    public IWeaponManager? WeaponManager;
    public ISkinManager? SkinManager;
    public IProgressBarUI? ProgressBarUI;
    public IPlayer? Player;
    public ChargeController? ChargeController;
    public HomeZone? HomeZone;
    public Transform? CameraPivotTransform;
    public ICameraDistanceController? CameraDistanceController;
    public SmoothFollow? CameraFollow;
    public IPublisherServices? Publisher;
    /// <summary>The input tutorial; none in tools and rigs that leave it out.</summary>
    public IInputHintManager? InputHintManager;
    /// <summary>Asks the user interface whether the pointer is over one of its elements.</summary>
    public Func<bool>? IsPointerOverUIObject;
    /// <summary>What a test run changes about the flow and the boards; none outside test mode.</summary>
    public FlowOverrides Overrides = FlowOverrides.None;

    // Set by the composition root.
    public IComboManager ComboManager = null!;
    public ITimeScaleManager TimeScaleManager = null!;
    public ICover Cover = null!;
    public IReviveUI ReviveUI = null!;
    public IScoreUI ScoreUI = null!;
    public ICoinManager CoinManager = null!;
    public ITestChestDropper TestChests = null!;

    // Feedback starts silent so rigs without it still run; the composition root gives the game's own.
    public IFXManager FxManager = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;
    public IHomeUI HomeUI = null!;
    public IWeaponProgressUI WeaponProgressUI = null!;

    // Templates of what the fight makes; the composition root sets them.
    public Template ShurikenTemplate = null!;
    public Template ExplosionTemplate = null!;
    public Template EnemyAlertSignalTemplate = null!;

    /// <summary>The event trace; records nothing unless the app gave it a file.</summary>
    public GameTrace Trace = new();
    public readonly CombatStats Stats = new();

    public float CameraAngle = -50f;
    public float CameraDistance = 14f;

    private readonly LevelFlow _level;
    private readonly DashControl _dash;
    private readonly ChestRules _chests;
    private readonly PlayerGuard _guard;
    private readonly KnockoutFlow _knockout;
    private readonly EnemyPushes _pushes;
    private readonly PlayerHits _playerHits;
    private readonly PropPushes _props;
    private readonly CombatSpawns _spawns;
    private readonly ChestAndBallHits _loot;
    private bool _startedUp;

    public GameDirector()
    {
        _level = new LevelFlow(this);
        _dash = new DashControl(this);
        _chests = new ChestRules(this);
        _guard = new PlayerGuard(this);
        _knockout = new KnockoutFlow(this);
        _pushes = new EnemyPushes(this);
        _playerHits = new PlayerHits(this);
        _props = new PropPushes(this);
        _spawns = new CombatSpawns(this);
        _loot = new ChestAndBallHits(this);
    }

    public GameState GameState => _level.GameState;
    internal void SetGameState(GameState state) => _level.GameState = state;
    public int LoseStreak { get => _chests.LoseStreak; set => _chests.LoseStreak = value; }
    public Vector3 CheckPointPosition => _level.CheckPointPosition;
    public int CheckPointSectorIndex { get => _level.CheckPointSectorIndex; set => _level.CheckPointSectorIndex = value; }
    public bool IsDragging => _dash.IsDragging;
    public float TimeSinceStartedDragging => _dash.TimeSinceStartedDragging;
    public bool HasReviveInvulnerable => _guard.HasReviveInvulnerable;

    protected override void Awake()
    {
        if (!Scene.ClaimSingleInstance(this)) SceneObject.Destroy();
    }

    protected override void OnDestroy() => Scene.ReleaseSingleInstance(this);

    protected override void OnEnable()
    {
        // A duplicate is already on its way out; starting it would build the level twice and hear every drag twice.
        if (!Scene.ClaimSingleInstance(this)) return;
        if (_startedUp) return;
        _startedUp = true;
        StartGame();
    }

    private void StartGame()
    {
        OptionsManager?.SetUp();
        ComboManager.SetUp();
        SkinManager?.UpdateSkinState();
        WeaponManager?.UpdateWeaponState();
        Scene.Tweens.Reserve(1250, 50);
        Publisher?.ShowBanner();

        CameraDistanceController?.UpdateDistance(CameraDistance);
        if (CameraPivotTransform != null) CameraPivotTransform.LocalRotation = Engine.MathEx.Euler(CameraAngle, 0f, 0f);
        CameraController?.UpdateInitialCameraPosition();
        CameraFollow?.UpdateInitialCameraRotation();

        DragInputController?.AddListener(this);
        LevelManager?.SetInitialLevel();
        _level.StartFirstLevel();
    }

    // ---- The level ----

    public void SetUpLevel() => _level.SetUpLevel();
    /// <summary>Replaces the board with level <paramref name="level"/>'s and counts its enemies afresh.</summary>
    public void BuildBoard(int level) => _level.BuildBoard(level);
    public void PlacePlayer() => _level.PlacePlayer();
    public void UpdateLevelProgress() => _level.UpdateLevelProgress();
    public void PlayerEnteredHomeZone(HomeZone zone) => _level.PlayerEnteredHomeZone(zone);
    public void PlayerExitedHomeZone() => _level.PlayerExitedHomeZone();
    public void PlayerEnteredExitZone() => _level.ContinueToNextLevel();
    public void ContinueToNextLevel() => _level.ContinueToNextLevel();
    /// <summary>Waits in game time, then asks for an interstitial; keeps running across level changes.</summary>
    public IEnumerator<Wait> DelayedInterstitial(float delay, bool ignoreConditions = false) => _level.DelayedInterstitial(delay, ignoreConditions);

    public void EnemyDefeated(Enemy enemy) => _level.EnemyDefeated(enemy);
    public void LevelCompleted() => _level.LevelCompleted();
    public void RewardGameEnded() => _level.RewardGameEnded();
    public void RewardTargetHit(int targetMultiplier) => _level.RewardTargetHit(targetMultiplier);
    /// <summary>The admin screen's restart: the same level from its start.</summary>
    public void ResetLevel() => _level.ResetLevel();
    public void PlayerOpenedEndChest() => _level.PlayerOpenedEndChest();

    // ---- Knock-out, revive, game over ----

    public void EnemyAttackKnocksPlayer(Vector3 directionVector) => _knockout.EnemyAttackKnocksPlayer(directionVector);
    public void AcceptRevive() => _knockout.AcceptRevive();
    public void RefuseRevive() => _knockout.RefuseRevive();
    public void GameOver(float initialDelay = 1f) => _knockout.GameOver(initialDelay);

    // ---- Combat ----

    public void PlayerAttackHitsEnemy(Attack attack, Enemy enemy) => _pushes.PlayerAttackHitsEnemy(attack, enemy);
    public void ProjectileHitsEnemy(Projectile projectile, Enemy enemy, Vector3 directionVector) => _pushes.ProjectileHitsEnemy(projectile, enemy, directionVector);
    public void ExplosionHitsEnemy(Explosion explosion, Enemy enemy) => _pushes.ExplosionHitsEnemy(explosion, enemy);
    public void EnemiesCollided(Enemy pushingEnemy, Enemy pushedEnemy) => _pushes.EnemiesCollided(pushingEnemy, pushedEnemy);
    public void MovablePropHitsEnemy(Rigidbody prop, Enemy enemy) => _pushes.MovablePropHitsEnemy(prop, enemy);
    public void PushEnemy(Enemy enemy, Vector3 directionVector, float magnitude, float damage, HitStyle hitStyle = HitStyle.Impact,
        float minDmgMultiplier = 0f, float maxDmgMultiplier = 1f) =>
        _pushes.PushEnemy(enemy, directionVector, magnitude, damage, hitStyle, minDmgMultiplier, maxDmgMultiplier);
    public void PlayBlowFX(float magnitude, Vector3 position, Vector3 direction, HitStyle hitStyle = HitStyle.Impact) =>
        _pushes.PlayBlowFX(magnitude, position, direction, hitStyle);
    public void CheckForFeverSlowMoFX() => _pushes.CheckForFeverSlowMoFX();

    public void EnemyAttackHitsPlayer(Enemy enemy, Attack attack) => _playerHits.EnemyAttackHitsPlayer(enemy, attack);
    public void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector) => _playerHits.ProjectileHitsPlayer(projectile, directionVector);

    public void PlayerAttackHitsMovableProp(Attack attack, Rigidbody prop) => _props.PlayerAttackHitsMovableProp(attack, prop);
    public void EnemyHitsMovableProp(Enemy enemy, Rigidbody prop) => _props.EnemyHitsMovableProp(enemy, prop);
    public void PushMovableProp(Rigidbody prop, Vector3 directionVector, float magnitude) => PropPushes.PushMovableProp(prop, directionVector, magnitude);

    public void PlayerAttackHitsChest(Chest chest) => _loot.PlayerAttackHitsChest(chest);
    public void PlayerBumpsIntoChest(Chest chest) => _loot.PlayerBumpsIntoChest(chest);
    public void PlayerAttackHitsRewardBall(RewardBall rewardBall) => _loot.PlayerAttackHitsRewardBall(rewardBall);

    public Projectile ThrowShuriken(Enemy enemy, Vector3 position, Vector3 direction, float speedMultiplier) =>
        _spawns.ThrowShuriken(enemy, position, direction, speedMultiplier);
    public void MakeAlertSignal(Vector3 position) => _spawns.MakeAlertSignal(position);
    public Explosion MakeAnExplosion(Vector3 position, float strengthMultiplier = 1f) => _spawns.MakeAnExplosion(position, strengthMultiplier);

    /// <summary>Asks the publisher services for an interstitial; whether one shows is theirs to decide.</summary>
    public void RequestInterstitial(bool ignoreConditions)
    {
        Stats.InterstitialRequests++;
        Publisher?.ShowInterstitial(null, ignoreConditions, null);
    }

    // ---- Chests ----

    public int DetermineBonusChestCount(int levelNo) => _chests.DetermineBonusChestCount(levelNo);
    public static int DetermineEndChestCount(int levelNo) => ChestRules.DetermineEndChestCount(levelNo);

    // ---- The player's guard ----

    public bool PlayerIsInGracePeriod() => _dash.PlayerIsInGracePeriod();
    public bool PlayerIsInvulnerable() => _guard.PlayerIsInvulnerable();
    public void StartReviveInvulnerability() => _guard.StartReviveInvulnerability();
    public void EndReviveInvulnerability() => _guard.EndReviveInvulnerability();

    /// <summary>A stun ends the combo and lets go of the charge, even while the finger stays down.</summary>
    public void PlayerBecomesStunned()
    {
        ComboManager.ResetCombo();
        ChargeController?.ReleaseCharge();
    }

    // ---- Drags ----

    public void Dragged(Vector2 dragVector) => _dash.Dragged(dragVector);
    public void DragReleased(Vector2 dragVector) => _dash.DragReleased(dragVector);

    // ---- level ports ----
    void Level.Devices.IDeviceEvents.ExplosiveWentOff(Vector3 at, float strengthMultiplier) => MakeAnExplosion(at, strengthMultiplier);
    void IZonePlacement.ZonePlaced(HomeZone zone) => zone.GameDirector = this;
    void IZonePlacement.ZonePlaced(ExitZone zone) => zone.GameDirector = this;

    // ---- player ports ----
    public Transform? BoardHolder => SectorManager?.BoardHolder;
}
