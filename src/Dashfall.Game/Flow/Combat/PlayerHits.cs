using System.Numerics;
using Dashfall.Engine.Tweens;
using Dashfall.Enemies;
using Dashfall.Player;

namespace Dashfall.Flow.Combat;

/// <summary>What reaches the player: an enemy's strike, an enemy's projectile.</summary>
public sealed class PlayerHits
{
    public const float MeleeDamage = 0.5f;
    public const string CauseMelee = "melee", CauseProjectile = "projectile";

    private readonly GameDirector _d;

    public PlayerHits(GameDirector director) => _d = director;

    public void EnemyAttackHitsPlayer(Enemy enemy, Attack attack)
    {
        var player = _d.Player;
        if (player == null || _d.PlayerIsInvulnerable()) return;
        _d.ComboManager.ResetCombo();
        var direction = attack.Transform.Forward;
        _d.ChargeController?.ReleaseCharge();
        float damage = MeleeDamage * (_d.UpgradeManager?.EnemyDamageMultiplier(enemy) ?? 1f);
        Hurt(player, damage, direction, CauseMelee);
    }

    public void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector)
    {
        var player = _d.Player;
        if (player == null) return;
        float d = projectile.Damage;
        if (player.IsAttacking)
        {
            // A light projectile stops the dash where it is; a heavy one is batted back boosted.
            if (d < 1f) player.Transform.KillTweens();
            projectile.Reflect(player.Transform.Forward, boosted: d >= 1f);
            return;
        }
        projectile.DestroyProjectile();
        if (_d.PlayerIsInvulnerable()) return;
        _d.ChargeController?.ReleaseCharge();
        Hurt(player, d, directionVector, CauseProjectile);
    }

    private void Hurt(IPlayer player, float damage, Vector3 direction, string cause)
    {
        player.TakeDamage(damage);
        _d.Trace.PlayerDamaged(damage, player.HitPoints, cause);
        if (player.HitPoints > 0f) player.BecomeStunned(direction, 3.5f, 0.5f);
        else _d.EnemyAttackKnocksPlayer(direction);
    }
}
