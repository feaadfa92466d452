/*
 * Applies enemy strikes and projectiles to the player. Both end in Hurt, which takes the damage,
 * then stuns the player or starts the knockout. An attacking player ignores strikes but reflects
 * projectiles.
 */
using System.Numerics;
using Dashfall.Engine.Tweens;
using Dashfall.Enemies;
using Dashfall.Player;
using Dashfall.Progress;

namespace Dashfall.Flow.Combat;

/// <summary>What reaches the player: an enemy's strike, an enemy's projectile.</summary>
public sealed class PlayerHits(IPlayer? player, PlayerGuard guard, IComboManager combo, ChargeController? charge,
    UpgradeManager? upgrades, GameTrace trace, KnockoutFlow knockout)
{
    public const float MeleeDamage = 0.5f;
    public const string CauseMelee = "melee", CauseProjectile = "projectile";

    public void EnemyAttackHitsPlayer(Enemy enemy, Attack attack)
    {
        if (player == null || guard.PlayerIsInvulnerable()) return;
        combo.ResetCombo();
        var direction = attack.Transform.Forward;
        charge?.ReleaseCharge();
        // A multiplier of 1.5 gives 0.75; without upgrades it stays 0.5.
        float damage = MeleeDamage * (upgrades?.EnemyDamageMultiplier(enemy) ?? 1f);
        Hurt(player, damage, direction, CauseMelee);
    }

    public void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector)
    {
        if (player == null) return;
        // CombatSpawns set this with the enemy's damage multiplier at the throw, so it is not
        // applied again.
        float d = projectile.Damage;
        // Tested before the guard, which also counts an attacking player as invulnerable and would
        // return without a reflection.
        if (player.IsAttacking)
        {
            // A light projectile stops the dash where it is; a heavy one is batted back boosted.
            if (d < 1f) player.Transform.KillTweens();
            projectile.Reflect(player.Transform.Forward, boosted: d >= 1f);
            return;
        }
        // Used up even when the guard then spares the player.
        projectile.DestroyProjectile();
        if (guard.PlayerIsInvulnerable()) return;
        charge?.ReleaseCharge();
        Hurt(player, d, directionVector, CauseProjectile);
    }

    private void Hurt(IPlayer hurt, float damage, Vector3 direction, string cause)
    {
        hurt.TakeDamage(damage);
        trace.PlayerDamaged(damage, hurt.HitPoints, cause);
        // Read after the damage: exactly zero is already a knockout.
        if (hurt.HitPoints > 0f) hurt.BecomeStunned(direction, 3.5f, 0.5f);
        else knockout.EnemyAttackKnocksPlayer(direction);
    }
}
