using System.Numerics;
using Dashfall.Engine;
using Dashfall.Enemies;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Flow.Combat;

/// <summary>
/// Every way an enemy gets pushed — a player's attack, a projectile, an explosion, a flying enemy, a
/// moving prop — and the one place where the push's magnitude and damage are worked out.
/// </summary>
public sealed class EnemyPushes(GameSession session, IComboManager combo, IFXManager effects, OptionsManager? options,
    UpgradeManager? upgrades, FlowOverrides overrides, GameTrace trace, CombatStats stats)
{
    // Knocked down (flying, lying, or sinking defeated), dead, or asleep off screen: whatever the cause,
    // the hit is ignored, so a corpse is not counted into the combo, fed to the fever or flung again.
    private static bool CannotBeHit(Enemy enemy) => enemy.IsInvulnerable;

    public void PlayerAttackHitsEnemy(Attack attack, Enemy enemy)
    {
        if (session.GameState != GameState.Ongoing || CannotBeHit(enemy)) return;
        // One pulse of an attack hits an enemy once, however many of its colliders the volume touches.
        if (attack.HitID == enemy.LastHitID) return;
        enemy.LastHitID = attack.HitID;

        // An enemy standing right at the point of impact is sent the way the attack faces.
        var direction = (enemy.Transform.Position - attack.OriginOfImpact).Normalized(attack.Transform.Forward);
        float magnitude = MathF.Max(attack.Charge, attack.MinMagnitude) * attack.MagnitudeMultiplier;
        trace.AttackHit(enemy.EnemyId, attack.HitID, attack.Charge, attack.MinMagnitude, attack.MagnitudeMultiplier);
        CheckForFeverSlowMoFX();
        PushEnemy(enemy, direction, magnitude, attack.Damage, attack.HitStyle, attack.MinDamageMultiplier, attack.MaxDamageMultiplier,
            GameTrace.CauseAttack);
    }

    public void ProjectileHitsEnemy(Projectile projectile, Enemy enemy, Vector3 directionVector)
    {
        if (CannotBeHit(enemy)) return;
        float d = projectile.Damage;
        if (projectile.Reflected) d = MathF.Max(4f * d, 0.5f);
        float magnitude = Math.Clamp(d, projectile.MinMagnitude, projectile.MaxMagnitude) * projectile.MagnitudeMultiplier;
        CheckForFeverSlowMoFX();
        enemy.LastHitID = projectile.HitID;
        PushEnemy(enemy, directionVector, magnitude, d, projectile.HitStyle, projectile.MinDamageMultiplier, projectile.MaxDamageMultiplier,
            GameTrace.CauseProjectile);
    }

    public void ExplosionHitsEnemy(Explosion explosion, Enemy enemy)
    {
        if (CannotBeHit(enemy)) return;
        var direction = (enemy.Transform.Position - explosion.Transform.Position).Normalized();
        PushEnemy(enemy, direction, 1.25f, explosion.Damage, HitStyle.Impact, 0f, 1f, GameTrace.CauseExplosion);
    }

    public void EnemiesCollided(Enemy pushingEnemy, Enemy pushedEnemy)
    {
        if (CannotBeHit(pushedEnemy)) return;
        // A chain of collisions from one blow hits each enemy once.
        if (pushingEnemy.LastHitID == pushedEnemy.LastHitID) return;
        pushedEnemy.LastHitID = pushingEnemy.LastHitID;
        float m = MathF.Max(0.5f * pushingEnemy.PushMagnitude, 0.25f);
        var away = (pushedEnemy.Transform.Position - pushingEnemy.Transform.Position).Normalized();
        var direction = (away + 3f * m * pushingEnemy.PushDirection).Normalized();
        PushEnemy(pushedEnemy, direction, m, 1f, HitStyle.Impact, 0f, 1f, GameTrace.CauseEnemy);
    }

    public void MovablePropHitsEnemy(Engine.Physics.Rigidbody prop, Enemy enemy)
    {
        if (CannotBeHit(enemy)) return;
        var velocity = prop.Velocity;
        float s = velocity.Length() * prop.Mass;
        if (s <= 30f) return;
        var direction = Flat((enemy.Transform.Position - prop.Transform.Position).Normalized() + velocity.Normalized() * s / 150f);
        PushEnemy(enemy, direction, s / 150f, 1f, HitStyle.Impact, 0f, 1f, GameTrace.CauseProp);
    }

    /// <summary>
    /// The push: counts into the combo, plays the blow, works out the damage (the attack's own below the fever,
    /// the combo curve above it, then the upgrade multiplier) and hands it to the enemy.
    /// </summary>
    public void PushEnemy(Enemy enemy, Vector3 direction, float m, float damage, HitStyle hitStyle = HitStyle.Impact,
        float minDmgMultiplier = 0f, float maxDmgMultiplier = 1f, string cause = GameTrace.CauseAttack)
    {
        if (CannotBeHit(enemy)) return;
        float f = minDmgMultiplier + (maxDmgMultiplier - minDmgMultiplier) * m;
        combo.IncreaseComboCount();
        stats.Hits++;
        if (combo.ComboCount > stats.MaxCombo) stats.MaxCombo = combo.ComboCount;
        var strength = PlayBlowFX(m, enemy.Transform.Position + 0.5f * direction, direction, hitStyle);

        int forMax = options?.ComboCountForMaxDamage ?? OptionsManager.DefaultComboCountForMaxDamage;
        float maxMultiplier = options?.MaxComboDamageMultiplier ?? OptionsManager.DefaultMaxComboDamageMultiplier;
        var (magnitude, baseDamage) = PushNumbers(m, damage, f, combo.ComboCount, combo.ComboThreshold, forMax, maxMultiplier);
        float upgrade = upgrades?.PlayerDamageMultiplier(enemy) ?? 1f;
        float finalDamage = baseDamage * upgrade;

        if (trace.Enabled) trace.Push(enemy.EnemyId, enemy.EnemyType.ToString(), cause, enemy.LastHitID, m, damage, minDmgMultiplier, maxDmgMultiplier,
            combo.ComboCount, combo.ComboThreshold, forMax, maxMultiplier, upgrade, magnitude, finalDamage, StrengthName(strength));
        enemy.BecomePushed(Flat(direction), magnitude, finalDamage);
    }

    /// <summary>
    /// Magnitude and damage (before upgrades) of a push of magnitude <paramref name="m"/>: below the fever the
    /// attack's damage times its factor <paramref name="f"/>; above it the combo curve, which also lifts weak pushes.
    /// </summary>
    public static (float magnitude, float damage) PushNumbers(float m, float baseDamage, float f, int comboCount, int comboThreshold,
        int comboCountForMaxDamage, float maxComboDamageMultiplier)
    {
        if (comboCount <= comboThreshold) return (m, f * baseDamage);
        float t = (comboCount - comboThreshold) / (float)(comboCountForMaxDamage - comboThreshold);
        float damage = (1.25f + (maxComboDamageMultiplier - 1.25f) * t) * m;
        if (m < 1.5f)
        {
            float s = Math.Clamp((comboCount - 10) / 40f, 0f, 1f);
            m = MathF.Min(1.5f, m * (1f + 0.5f * s));
        }
        return (m, damage);
    }

    public static FXStrength BlowStrength(float magnitude) =>
        magnitude >= 0.95f ? FXStrength.Extreme : magnitude >= 0.75f ? FXStrength.High : magnitude >= 0.5f ? FXStrength.Medium : FXStrength.Low;

    public FXStrength PlayBlowFX(float magnitude, Vector3 position, Vector3 direction, HitStyle hitStyle = HitStyle.Impact)
    {
        var strength = BlowStrength(magnitude);
        int pitch = Math.Min(combo.ComboCount / 2, 10);
        effects.PlayBlowFX(position, direction, strength, pitch, hitStyle);
        return strength;
    }

    public void CheckForFeverSlowMoFX()
    {
        if (combo.OnFire || overrides.SlowMotionOnEveryHit || (options?.SlowMoOnEveryHit ?? false))
            effects.PlayDefaultSlowMotionEffect();
    }

    private static string StrengthName(FXStrength s) => s switch
    {
        FXStrength.Low => "Low",
        FXStrength.Medium => "Medium",
        FXStrength.High => "High",
        _ => "Extreme",
    };

    internal static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized();
}
