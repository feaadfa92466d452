using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Level;
using Dashfall.Engine.Timing;
using Dashfall.Flow.Combat;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// The one component that coordinates the running game: the board, the player, the enemies and the screens
/// report to it, and it hands each report and operation to one of the flow's services (the level flow, the
/// win, the dash control, the chest rules, the knock-out flow and, in <c>flow/combat</c>, the player's guard
/// and one resolver per kind of contact). It holds nothing else: the services hold their own collaborators.
/// </summary>
public sealed class GameDirector : Component, IDragListener, IPlayerStunListener, IReviveOutcome, ILevelRestart, ISpawnedContacts,
    ILevelEvents, ICombatEvents, IDragGrace, IEnemyEvents, IEnemySpawns
{
    public const float GracePeriod = DashControl.GracePeriod;
    public const float ReviveInvulnerabilityDuration = PlayerGuard.ReviveInvulnerabilityDuration;
    public const float PlayerDistanceBehindCheckpoint = LevelFlow.PlayerDistanceBehindCheckpoint;

    private FlowServices _flow = null!;
    private bool _startedUp;

    /// <summary>
    /// Gives the director the services it delegates to. The composition root calls it once, after making
    /// everything that reports here: those reports are why the director is made first and its flow last.
    /// </summary>
    public void Attach(FlowServices flow)
    {
        if (_flow != null) throw new InvalidOperationException("The director's flow is attached once.");
        _flow = flow;
    }

    public GameState GameState => _flow.Session.GameState;
    internal void SetGameState(GameState state) => _flow.Session.GameState = state;
    public int LoseStreak { get => _flow.Session.LoseStreak; set => _flow.Session.LoseStreak = value; }
    public Vector3 CheckPointPosition => _flow.Session.CheckPointPosition;
    public int CheckPointSectorIndex { get => _flow.Session.CheckPointSectorIndex; set => _flow.Session.CheckPointSectorIndex = value; }
    public bool IsDragging => _flow.Dash.IsDragging;
    public float TimeSinceStartedDragging => _flow.Dash.TimeSinceStartedDragging;
    public bool HasReviveInvulnerable => _flow.Guard.HasReviveInvulnerable;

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
        _flow.Start.Run(this);
    }

    // ---- The level ----

    public void SetUpLevel() => _flow.Level.SetUpLevel();
    /// <summary>Replaces the board with level <paramref name="level"/>'s and counts its enemies afresh.</summary>
    public void BuildBoard(int level) => _flow.Level.BuildBoard(level);
    public void PlacePlayer() => _flow.Level.PlacePlayer();
    public void UpdateLevelProgress() => _flow.Level.UpdateLevelProgress();
    public void PlayerEnteredHomeZone(HomeZone zone) => _flow.Level.PlayerEnteredHomeZone(zone);
    public void PlayerExitedHomeZone() => _flow.Level.PlayerExitedHomeZone();
    public void PlayerEnteredExitZone() => _flow.Level.ContinueToNextLevel();
    public void ContinueToNextLevel() => _flow.Level.ContinueToNextLevel();
    /// <summary>Waits in game time, then asks for an interstitial; keeps running across level changes.</summary>
    public IEnumerator<Wait> DelayedInterstitial(float delay, bool ignoreConditions = false) => _flow.Interstitials.Delayed(delay, ignoreConditions);

    public void EnemyDefeated(Enemy enemy) => _flow.Win.EnemyDefeated(enemy);
    public void LevelCompleted() => _flow.Win.LevelCompleted();
    public void RewardGameEnded() => _flow.Win.RewardGameEnded();
    public void RewardTargetHit(int targetMultiplier) => _flow.Win.RewardTargetHit(targetMultiplier);
    /// <summary>The admin screen's restart: the same level from its start.</summary>
    public void ResetLevel() => _flow.Level.ResetLevel();
    public void PlayerOpenedEndChest() => _flow.Win.PlayerOpenedEndChest();

    // ---- Knock-out, revive, game over ----

    public void EnemyAttackKnocksPlayer(Vector3 directionVector) => _flow.Knockout.EnemyAttackKnocksPlayer(directionVector);
    public void AcceptRevive() => _flow.Knockout.AcceptRevive();
    public void RefuseRevive() => _flow.Knockout.RefuseRevive();
    public void GameOver(float initialDelay = 1f) => _flow.Knockout.GameOver(initialDelay);

    // ---- Combat ----

    public void PlayerAttackHitsEnemy(Attack attack, Enemy enemy) => _flow.Pushes.PlayerAttackHitsEnemy(attack, enemy);
    public void ProjectileHitsEnemy(Projectile projectile, Enemy enemy, Vector3 directionVector) => _flow.Pushes.ProjectileHitsEnemy(projectile, enemy, directionVector);
    public void ExplosionHitsEnemy(Explosion explosion, Enemy enemy) => _flow.Pushes.ExplosionHitsEnemy(explosion, enemy);
    public void EnemiesCollided(Enemy pushingEnemy, Enemy pushedEnemy) => _flow.Pushes.EnemiesCollided(pushingEnemy, pushedEnemy);
    public void MovablePropHitsEnemy(Rigidbody prop, Enemy enemy) => _flow.Pushes.MovablePropHitsEnemy(prop, enemy);
    public void PushEnemy(Enemy enemy, Vector3 directionVector, float magnitude, float damage, HitStyle hitStyle = HitStyle.Impact,
        float minDmgMultiplier = 0f, float maxDmgMultiplier = 1f) =>
        _flow.Pushes.PushEnemy(enemy, directionVector, magnitude, damage, hitStyle, minDmgMultiplier, maxDmgMultiplier);
    public void PlayBlowFX(float magnitude, Vector3 position, Vector3 direction, HitStyle hitStyle = HitStyle.Impact) =>
        _flow.Pushes.PlayBlowFX(magnitude, position, direction, hitStyle);
    public void CheckForFeverSlowMoFX() => _flow.Pushes.CheckForFeverSlowMoFX();

    public void EnemyAttackHitsPlayer(Enemy enemy, Attack attack) => _flow.PlayerHits.EnemyAttackHitsPlayer(enemy, attack);
    public void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector) => _flow.PlayerHits.ProjectileHitsPlayer(projectile, directionVector);

    public void PlayerAttackHitsMovableProp(Attack attack, Rigidbody prop) => _flow.Props.PlayerAttackHitsMovableProp(attack, prop);
    public void EnemyHitsMovableProp(Enemy enemy, Rigidbody prop) => _flow.Props.EnemyHitsMovableProp(enemy, prop);
    public void PushMovableProp(Rigidbody prop, Vector3 directionVector, float magnitude) => PropPushes.PushMovableProp(prop, directionVector, magnitude);

    public void PlayerAttackHitsChest(Chest chest) => _flow.Loot.PlayerAttackHitsChest(chest);
    public void PlayerBumpsIntoChest(Chest chest) => _flow.Loot.PlayerBumpsIntoChest(chest);
    public void PlayerAttackHitsRewardBall(RewardBall rewardBall) => _flow.Loot.PlayerAttackHitsRewardBall(rewardBall);

    public Projectile ThrowShuriken(Enemy enemy, Vector3 position, Vector3 direction, float speedMultiplier) =>
        _flow.Spawns.ThrowShuriken(enemy, position, direction, speedMultiplier);
    public void MakeAlertSignal(Vector3 position) => _flow.Spawns.MakeAlertSignal(position);
    public Explosion MakeAnExplosion(Vector3 position, float strengthMultiplier = 1f) => _flow.Spawns.MakeAnExplosion(position, strengthMultiplier);

    /// <summary>Asks the publisher services for an interstitial; whether one shows is theirs to decide.</summary>
    public void RequestInterstitial(bool ignoreConditions) => _flow.Interstitials.Request(ignoreConditions);

    // ---- Chests ----

    public int DetermineBonusChestCount(int levelNo) => _flow.Chests.DetermineBonusChestCount(levelNo);
    public static int DetermineEndChestCount(int levelNo) => ChestRules.DetermineEndChestCount(levelNo);

    // ---- The player's guard ----

    public bool PlayerIsInGracePeriod() => _flow.Dash.PlayerIsInGracePeriod();
    public bool PlayerIsInvulnerable() => _flow.Guard.PlayerIsInvulnerable();
    public void StartReviveInvulnerability() => _flow.Guard.StartReviveInvulnerability();
    public void EndReviveInvulnerability() => _flow.Guard.EndReviveInvulnerability();

    /// <summary>A stun ends the combo and lets go of the charge, even while the finger stays down.</summary>
    public void PlayerBecomesStunned() => _flow.Dash.PlayerBecomesStunned();

    // ---- Drags ----

    public void Dragged(Vector2 dragVector) => _flow.Dash.Dragged(dragVector);
    public void DragReleased(Vector2 dragVector) => _flow.Dash.DragReleased(dragVector);

    // ---- What the fight makes reports here ----

    void ISpawnedContacts.ReportsFrom(Projectile projectile)
    {
        projectile.Events = this;
    }

    void ISpawnedContacts.ReportsFrom(Explosion explosion) => explosion.Events = this;

    // ---- level ports ----
    void Level.Devices.IDeviceEvents.ExplosiveWentOff(Vector3 at, float strengthMultiplier) => MakeAnExplosion(at, strengthMultiplier);
}
