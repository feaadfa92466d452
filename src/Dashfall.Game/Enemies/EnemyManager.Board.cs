using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Enemies;

// What the enemy manager asks of the board and the player: the ground check behind a pushed enemy, and
// whether the enemies left after a boss still matter.
public sealed partial class EnemyManager
{
    /// <summary>The player's transform, for the distance test of <see cref="RestOfTheEnemiesAreIrrelevant"/>.</summary>
    public Transform? PlayerTransform;

    /// <summary>Where the player starts the board: new enemies face it.</summary>
    public Vector3 PlayerStartPosition;

    /// <summary>Non-boss enemies at least this far from the player and off screen no longer count.</summary>
    public const float IrrelevantDistance = 30f;

    private int GroundMask()
    {
        // Layers may be registered after this manager was enabled (a tool that builds a bare scene first).
        if (GroundCheckLayerMask == 0) GroundCheckLayerMask = Scene.Layers.GetMask(GameLayers.Ground);
        return GroundCheckLayerMask;
    }

    /// <summary>
    /// True when there is no ground two units behind the enemy: a ray from one unit above that point,
    /// straight down, two units long, meets nothing on the "Ground" layer. A pushed enemy faces whoever
    /// pushed it, so behind it is where it is flying.
    /// </summary>
    public bool EnemyShouldFallDown(Enemy enemy)
    {
        var t = enemy.Transform;
        var origin = t.Position + Vector3.UnitY - 2f * t.Forward;
        return !Scene.Physics.Raycast(origin, -Vector3.UnitY, 2f, GroundMask());
    }

    /// <summary>
    /// True when every enemy left that is not a boss stands at least 30 units from the player and is not
    /// on screen. Without a player every distance counts as far.
    /// </summary>
    public bool RestOfTheEnemiesAreIrrelevant()
    {
        var player = PlayerTransform;
        foreach (var e in Enemies)
        {
            if (e.IsBoss) continue;
            if (e.IsVisible) return false;
            if (player != null && Vector3.DistanceSquared(e.Transform.Position, player.Position) < IrrelevantDistance * IrrelevantDistance)
                return false;
        }
        return true;
    }
}
