using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Tweens;
using Dashfall.Enemies;
using Dashfall.Player;
using Dashfall.Progress;

namespace Dashfall.Flow.Combat;

/// <summary>Props set flying: by the player's strike, by a flying enemy.</summary>
public sealed class PropPushes(IPlayer? player, IComboManager combo, UpgradeManager? upgrades, EnemyPushes pushes)
{
    public const string RewardBallTag = "RewardBall";

    public void PlayerAttackHitsMovableProp(Attack attack, Rigidbody prop)
    {
        float attackLevel = upgrades?.AttackLevel ?? 1;
        float k = 1f + Math.Clamp(attackLevel / 40f, 0f, 1f);
        if (prop.Mass > 3f)
        {
            // The dash stops at a heavy prop, and the blow lands twice as hard.
            player?.Transform.KillTweens();
            k *= 2f;
        }
        float m = prop.SceneObject.CompareTag(RewardBallTag)
            ? attack.Charge
            : MathF.Max(attack.MinMagnitude, attack.Charge) * attack.MagnitudeMultiplier;
        combo.RefreshCombo();
        var direction = attack.Transform.Forward;
        if (m >= 0.4f) prop.Transform.Position += direction;
        pushes.PlayBlowFX(m, prop.Transform.Position + 0.5f * direction, direction, attack.HitStyle);
        PushMovableProp(prop, direction, k * m);
    }

    public void EnemyHitsMovableProp(Enemy enemy, Rigidbody prop)
    {
        if (enemy.IsDead || (!enemy.IsVisible && !enemy.Activated)) return;
        float m = enemy.PushMagnitude;
        var direction = ((prop.Transform.Position - enemy.Transform.Position).Normalized() + 1.5f * m * enemy.PushDirection).Normalized();
        PushMovableProp(prop, direction, 0.5f * m);
    }

    public static void PushMovableProp(Rigidbody prop, Vector3 direction, float m)
    {
        // A prop on the ground is lifted a little, so it flies instead of scraping.
        if (prop.Transform.Position.Y < 0.3f) direction += Vector3.UnitY * (m > 0.75f ? 0.05f : 0.1f);
        prop.AddForce(direction.Normalized() * m * 100f, ForceMode.Impulse);
    }
}
