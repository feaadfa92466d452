using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Player;

namespace Dashfall.Flow.Combat;

/// <summary>What the fight makes: enemies' shurikens, alert signals, explosions.</summary>
public sealed class CombatSpawns
{
    public const float AlertSignalInterval = 0.5f;
    public const float AlertSignalRadius = 5f;

    private readonly GameDirector _d;
    private float _lastSignalTime = float.NegativeInfinity;

    public CombatSpawns(GameDirector director) => _d = director;

    public Projectile ThrowShuriken(Enemy enemy, Vector3 position, Vector3 direction, float speedMultiplier)
    {
        // Filled before it wakes: the launch reads its direction and speed.
        using (_d.Scene.HoldWakeUps())
        {
            var obj = _d.ShurikenTemplate.InstantiateWorld(_d.Scene, position, MathEx.LookRotation(direction), _d.SectorManager?.BoardHolder);
            var projectile = obj.GetComponent<Projectile>()!;
            projectile.Events = _d;
            projectile.Board = _d;
            projectile.Player = _d.Player;
            projectile.FxManager = _d.FxManager;
            projectile.AudioManager = _d.AudioManager;
            projectile.Direction = direction;
            projectile.Damage = _d.UpgradeManager?.EnemyDamageMultiplier(enemy) ?? 1f;
            projectile.EnemyProjectile = true;
            projectile.Speed *= speedMultiplier;
            return projectile;
        }
    }

    /// <summary>At most one signal every half second of game time; the rest are dropped.</summary>
    public void MakeAlertSignal(Vector3 position)
    {
        float now = _d.Scene.Clock.Time;
        if (now - _lastSignalTime <= AlertSignalInterval) return;
        _lastSignalTime = now;
        using (_d.Scene.HoldWakeUps())
        {
            var obj = _d.EnemyAlertSignalTemplate.InstantiateWorld(_d.Scene, position, Quaternion.Identity, _d.SectorManager?.BoardHolder);
            var signal = obj.GetComponent<EnemyAlertSignal>()!;
            signal.TimedSignal = true;
            signal.Radius = AlertSignalRadius;
        }
        _d.Trace.AlertSignal(position);
    }

    public Explosion MakeAnExplosion(Vector3 position, float strengthMultiplier = 1f)
    {
        using (_d.Scene.HoldWakeUps())
        {
            var obj = _d.ExplosionTemplate.InstantiateWorld(_d.Scene, position, Quaternion.Identity, _d.SectorManager?.BoardHolder);
            var explosion = obj.GetComponent<Explosion>()!;
            explosion.Events = _d;
            explosion.FxManager = _d.FxManager;
            explosion.AudioManager = _d.AudioManager;
            explosion.UpdateStrength(strengthMultiplier);
            return explosion;
        }
    }
}
