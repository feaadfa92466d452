/*
 * Creates the enemy manager and then the sector manager on the shared managers object, and links
 * them to each other. The enemy manager comes first because the sector manager's set-up needs it,
 * and the link back is made once both exist. Audio and effects are not available yet:
 * FeedbackInstaller assigns them later, which is why the attack set-up reads them through the
 * enemy manager.
 */
using Dashfall.Content.Enemies;
using Dashfall.Content.Flow;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Flow.Combat;
using Dashfall.Level;

namespace Dashfall.Content.Installers;

/// <summary>
/// Handed to the player and feedback installers and the flow, which finish the wiring.
/// </summary>
public sealed record BoardParts(EnemyManager Enemies, SectorManager Sectors, BoardHolderOf Holder);

/// <summary>The board builder and the enemy manager, which name each other.</summary>
public static class BoardInstaller
{
    public static BoardParts Install(Scene scene, CoreParts core, GameDirector director)
    {
        var enemies = core.Managers.AddComponent<EnemyManager>(e =>
        {
            e.Events = director;
            e.Spawns = director;
            e.Trace = core.Trace;
            e.Options = core.Options;
            e.Archetypes = EnemyArchetypeContent.Table;
            e.EnemyTemplate = EnemyTemplates.Enemy;
            e.EnemyTheme = EnemyTemplates.DefaultTheme;
            // Must follow the default theme above, which would otherwise overwrite the tester's.
            TestOverrides.Apply(core.Overrides, e);
            e.PlayerStartPosition = new System.Numerics.Vector3(0f, 0f, -GameDirector.PlayerDistanceBehindCheckpoint);
        });
        var sectors = core.Managers.AddComponent<SectorManager>(s =>
        {
            s.Events = director;
            s.Options = core.Options;
            s.Stats = core.Stats;
            s.Trace = core.Trace;
            s.EnemyManager = enemies;
            LevelTemplates.Equip(s);
            RewardTemplates.Equip(s);
            AccessorySets.Equip(scene, s, core.Themes);
            s.CoinManager = core.Coins;
            s.Haptics = core.Haptics;
        });
        // A cycle: each asks the other while a board is built.
        enemies.SectorManager = sectors;
        var holder = new BoardHolderOf(sectors);
        // Read when an enemy is made, after the feedback exists.
        enemies.ArmAttack = a =>
        {
            a.Events = director;
            a.Board = holder;
            a.FxManager = enemies.FxManager;
            a.AudioManager = enemies.AudioManager;
        };
        // The holder returned is the same one each armed attack receives.
        return new BoardParts(enemies, sectors, holder);
    }
}
