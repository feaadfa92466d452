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
