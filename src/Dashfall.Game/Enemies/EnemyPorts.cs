using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Player;

namespace Dashfall.Enemies;

/// <summary>What an enemy tells the fight: its defeat, and what its flight runs into.</summary>
public interface IEnemyEvents
{
    void EnemyDefeated(Enemy enemy);
    /// <summary>A knocked-down enemy flew into one still standing.</summary>
    void EnemiesCollided(Enemy pushingEnemy, Enemy pushedEnemy);
    /// <summary>A knocked-down enemy flew into a movable prop.</summary>
    void EnemyHitsMovableProp(Enemy enemy, Rigidbody prop);
    /// <summary>A movable prop ran into a standing enemy.</summary>
    void MovablePropHitsEnemy(Rigidbody prop, Enemy enemy);
}

/// <summary>What an enemy asks the fight to make: its throwing stars and the alarm it raises.</summary>
public interface IEnemySpawns
{
    Projectile ThrowShuriken(Enemy enemy, Vector3 position, Vector3 direction, float speedMultiplier);
    void MakeAlertSignal(Vector3 position);
}

/// <summary>The enemy counters the flow keeps the progress with.</summary>
public interface IEnemyManager
{
    /// <summary>Enemies alive on the board.</summary>
    int LivingEnemyCount { get; }
    int EnemyCount { get; set; }
    int DefeatedEnemyCount { get; set; }
    /// <summary>Takes a defeated enemy off the live list.</summary>
    /// <summary>False when the enemy was no longer on the board's list (already counted).</summary>
    bool RemoveEnemy(Enemy enemy);
    /// <summary>Every enemy left that is not a boss is far away and off screen.</summary>
    bool RestOfTheEnemiesAreIrrelevant();
    /// <summary>Counts the enemies left as defeated and removes them.</summary>
    void ClearTheRestofTheEnemies();
}
