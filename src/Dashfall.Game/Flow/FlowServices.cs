/*
 * Builds the services behind the running game and keeps them together in one record. Compose
 * unpacks the parts, then makes each service after the ones its constructor takes, so dependencies
 * run one way and the statements cannot be freely reordered. The services cooperate through shared
 * instances: one session carries the game state, and one routine starter ties timed work to a
 * single component. The director receives the finished record and forwards its calls to it.
 */
using Dashfall.Engine.Scenes;
using Dashfall.Flow.Combat;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Player;
using Dashfall.Level;

namespace Dashfall.Flow;

/// <summary>The flow's services, made once from its parts; the director delegates every operation to one of them.</summary>
public sealed record FlowServices(
    GameSession Session,
    GameStart Start,
    LevelFlow Level,
    LevelWin Win,
    ChestRules Chests,
    DashControl Dash,
    PlayerGuard Guard,
    KnockoutFlow Knockout,
    EnemyPushes Pushes,
    PlayerHits PlayerHits,
    PropPushes Props,
    CombatSpawns Spawns,
    ChestAndBallHits Loot,
    Interstitials Interstitials)
{
    /// <summary>
    /// Makes the services bottom-up, each from what it uses. <paramref name="routineOwner"/> owns their timed
    /// routines; <paramref name="contacts"/> hears what the shurikens and explosions they make run into.
    /// </summary>
    public static FlowServices Compose(FlowParts parts, Component routineOwner, ISpawnedContacts contacts)
    {
        var (scene, player, publisher, overrides) = (parts.Scene, parts.Player, parts.Publisher, parts.Overrides);
        var (progress, board, screens, feedback) = (parts.Progress, parts.Board, parts.Screens, parts.Feedback);
        var (camera, scenery) = (parts.Camera, parts.Scenery);
        // Interstitials, guard, level and knockout get this one instance, so switching off or
        // destroying routineOwner stops their pending waits together.
        var routines = new FlowRoutines(routineOwner);
        var session = new GameSession();
        var interstitials = new Interstitials(publisher, feedback.Stats, routines);
        var chests = new ChestRules(session, progress.Upgrades, progress.Options, scene.Random);
        var dash = new DashControl(session, scene, player, parts.Input, progress, feedback, camera.Zoom);
        var guard = new PlayerGuard(session, player, dash, routines);
        // Takes the contacts interface rather than a hit resolver, so it can be made before pushes
        // and playerHits, which handle what the spawned objects run into.
        var spawns = new CombatSpawns(scene, parts.Templates, board.Sectors, player, progress.Upgrades, feedback.Effects, feedback.Audio, feedback.Trace,
            contacts);
        var pushes = new EnemyPushes(session, progress.Combo, feedback.Effects, progress.Options, progress.Upgrades, overrides, feedback.Trace,
            feedback.Stats);
        var props = new PropPushes(player, progress.Combo, progress.Upgrades, pushes);
        var level = new LevelFlow(session, scene, player, publisher, overrides, parts.Input.Charge, progress, board, screens, feedback, scenery,
            chests, interstitials, routines);
        var win = new LevelWin(session, player, publisher, progress, board, screens, feedback, camera, level, interstitials);
        // Needs guard and spawns for an accepted revive, and level for the rebuild after a game
        // over, so it follows all three.
        var knockout = new KnockoutFlow(session, player, publisher, overrides, progress, board.Enemies, screens, feedback, camera, scenery,
            guard, spawns, level, interstitials, routines);
        var playerHits = new PlayerHits(player, guard, progress.Combo, parts.Input.Charge, progress.Upgrades, feedback.Trace, knockout);
        var loot = new ChestAndBallHits(player, guard, board.Sectors, progress, feedback.Effects, interstitials, feedback.Trace, feedback.Stats);
        // Only stores its collaborators here; the first level is not set up until Run is called.
        var start = new GameStart(scene, publisher, progress, camera, parts.Input.Drag, level);
        return new FlowServices(session, start, level, win, chests, dash, guard, knockout, pushes, playerHits, props, spawns, loot,
            interstitials);
    }
}
