using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Level;

namespace Dashfall.Player;

/// <summary>What the player needs of an enemy it runs into.</summary>
public interface IPlayerBumpTarget
{
    /// <summary>Pushed, dead, or not yet seen and not activated: bumps are ignored.</summary>
    bool IsInvulnerable { get; }
    Vector3 Position { get; }
    void BecomeStunned(bool playerCollision, bool stopPlayer);
}

/// <summary>Told when the player gets stunned: the combo ends and the charge is released.</summary>
public interface IPlayerStunListener
{
    void PlayerBecomesStunned();
}

/// <summary>
/// Where attack volumes, projectiles and explosions report what they touched. They work out no damage
/// and decide nothing: whoever hears this resolves the hit.
/// </summary>
public interface ICombatEvents
{
    void PlayerAttackHitsEnemy(Attack attack, Enemy enemy);
    void PlayerAttackHitsMovableProp(Attack attack, Rigidbody prop);
    void PlayerAttackHitsRewardBall(RewardBall rewardBall);
    void EnemyAttackHitsPlayer(Enemy enemy, Attack attack);
    void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector);
    void ProjectileHitsEnemy(Projectile projectile, Enemy enemy, Vector3 directionVector);
    void ExplosionHitsEnemy(Explosion explosion, Enemy enemy);
}

/// <summary>Whether a drag has only just begun: a player who runs into an enemy then does not bounce off it.</summary>
public interface IDragGrace
{
    bool PlayerIsInGracePeriod();
}

/// <summary>
/// The parent of everything on the current board. Throws and their explosions go under it, so clearing
/// the board takes them along; it changes with every board, so it is asked each time.
/// </summary>
public interface IBoardHolder
{
    Transform? BoardHolder { get; }
}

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
