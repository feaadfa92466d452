using Dashfall.Content.Enemies;
using Dashfall.Content.Flow;
using Dashfall.Content.Player;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Content.Installers;

/// <summary>
/// The director first, since the board, the player and the screens report to it; its flow last, made from
/// everything else, and attached to it: the one cycle of the composition, closed in one place.
/// </summary>
public static class FlowInstaller
{
    /// <param name="startGame">False leaves the director asleep, so nothing starts (tools, tests).</param>
    public static GameDirector MakeDirector(Scene scene, bool startGame)
    {
        var directorObject = scene.CreateObject("Game Director");
        if (!startGame) directorObject.SetActive(false);
        return directorObject.AddComponent<GameDirector>();
    }

    public static FlowServices Install(GameDirector director, GameSceneSettings settings, CoreParts core, BoardParts board, PlayerParts player,
        FeedbackParts feedback, EnvironmentManager environment, PlayScreens play, UI.ScreenParts screens)
    {
        var scene = director.Scene;
        var rig = player.CameraRig;
        var parts = new FlowParts(
            Scene: scene,
            Player: player.Player,
            Publisher: settings.Publisher,
            Overrides: TestOverrides.ForFlow(core.Overrides),
            Input: new FlowInput(core.Drag, core.Charge, scene.UI.IsPointerOverUI),
            Progress: new FlowProgress(core.Levels, core.Options, core.Upgrades, feedback.Weapons, feedback.Skins, feedback.Combo, core.Coins),
            Board: new FlowBoard(board.Sectors, board.Enemies, board.Sectors, player.StartZone),
            Screens: new FlowScreens(play.Hud.ProgressBar, play.Hud.Score, screens.Home, screens.WeaponProgress, play.Revive, play.Cover,
                play.InputHints),
            Feedback: new FlowFeedback(feedback.Effects, feedback.Audio, feedback.TimeScale, core.Trace, core.Stats),
            Camera: TestOverrides.Apply(core.Overrides, new FlowCamera(rig.Pivot, rig.Distance, rig.Controller, rig.Follow)),
            Scenery: new FlowScenery(core.Themes, environment),
            Templates: new FightTemplates(CombatTemplates.Shuriken, CombatTemplates.Explosion, EnemyTemplates.AlertSignal));
        var flow = FlowServices.Compose(parts, director, director);
        director.Attach(flow);
        return flow;
    }
}
