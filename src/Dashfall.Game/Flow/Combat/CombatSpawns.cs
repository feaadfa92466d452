using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Level;

namespace Dashfall.Flow.Combat;

/// <summary>Who hears the contacts of what the fight makes: each shuriken and explosion is handed to it when made.</summary>
public interface ISpawnedContacts
{
    void ReportsFrom(Projectile projectile);
    void ReportsFrom(Explosion explosion);
}

/// <summary>The current board's holder as the player's side reads it: where thrown things and blasts go.</summary>
public sealed class BoardHolderOf(ISectorManager? sectors) : IBoardHolder
{
    public Transform? BoardHolder => sectors?.BoardHolder;
}

/// <summary>What the fight makes: enemies' shurikens, alert signals, explosions.</summary>
public sealed class CombatSpawns(Scene scene, FightTemplates templates, ISectorManager? sectors, IPlayer? player, UpgradeManager? upgrades,
    IFXManager effects, IAudioManager audio, GameTrace trace, ISpawnedContacts contacts)
{
    public const float AlertSignalInterval = 0.5f;
    public const float AlertSignalRadius = 5f;

    private float _lastSignalTime = float.NegativeInfinity;
    private readonly BoardHolderOf _board = new(sectors);

    public Projectile ThrowShuriken(Enemy enemy, Vector3 position, Vector3 direction, float speedMultiplier)
    {
        // Filled before it wakes: the launch reads its direction and speed.
        using (scene.HoldWakeUps())
        {
            var obj = templates.Shuriken.InstantiateWorld(scene, position, MathEx.LookRotation(direction), sectors?.BoardHolder);
            var projectile = obj.GetComponent<Projectile>()!;
            contacts.ReportsFrom(projectile);
            projectile.Player = player;
            projectile.Board = _board;
            projectile.FxManager = effects;
            projectile.AudioManager = audio;
            projectile.Direction = direction;
            projectile.Damage = upgrades?.EnemyDamageMultiplier(enemy) ?? 1f;
            projectile.EnemyProjectile = true;
            projectile.Speed *= speedMultiplier;
            return projectile;
        }
    }

    /// <summary>At most one signal every half second of game time; the rest are dropped.</summary>
    public void MakeAlertSignal(Vector3 position)
    {
        float now = scene.Clock.Time;
        if (now - _lastSignalTime <= AlertSignalInterval) return;
        _lastSignalTime = now;
        using (scene.HoldWakeUps())
        {
            var obj = templates.AlertSignal.InstantiateWorld(scene, position, Quaternion.Identity, sectors?.BoardHolder);
            var signal = obj.GetComponent<EnemyAlertSignal>()!;
            signal.TimedSignal = true;
            signal.Radius = AlertSignalRadius;
        }
        trace.AlertSignal(position);
    }

    public Explosion MakeAnExplosion(Vector3 position, float strengthMultiplier = 1f)
    {
        using (scene.HoldWakeUps())
        {
            var obj = templates.Explosion.InstantiateWorld(scene, position, Quaternion.Identity, sectors?.BoardHolder);
            var explosion = obj.GetComponent<Explosion>()!;
            contacts.ReportsFrom(explosion);
            explosion.FxManager = effects;
            explosion.AudioManager = audio;
            explosion.UpdateStrength(strengthMultiplier);
            return explosion;
        }
    }
}
