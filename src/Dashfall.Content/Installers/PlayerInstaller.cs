using Dashfall.Content.Enemies;
using Dashfall.Content.Flow;
using Dashfall.Content.Level;
using Dashfall.Content.Player;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Level;

namespace Dashfall.Content.Installers;

public sealed record PlayerParts(PlayerComponent Player, CameraRigParts CameraRig, HomeZone StartZone);

/// <summary>The player, the camera rig that follows it, its standing alarm and the home zone at the board's start.</summary>
public static class PlayerInstaller
{
    /// <summary>How near the player comes before a group wakes.</summary>
    public const float PlayerAlertRadius = 7f;

    public static PlayerParts Install(Scene scene, CoreParts core, BoardParts board, GameDirector director)
    {
        var player = PlayerTemplates.Player(overrides: core.Overrides).Instantiate(scene).GetComponent<PlayerComponent>()!;
        var rig = PlayerTemplates.Parts(PlayerTemplates.CameraRig(player.Transform, fieldOfView: 60f, distance: 14f, zOffset: -3.5f).Instantiate(scene));
        TestOverrides.Apply(core.Overrides, rig.Follow);
        player.Events = director;
        player.DragGrace = director;
        player.Board = board.Holder;
        player.StunListener = director;
        player.CameraFollow = rig.Follow;
        player.Haptics = core.Haptics;
        // Made after the board, which places it and sends its enemies after it.
        board.Sectors.Player = player;
        board.Enemies.PlayerTransform = player.Transform;
        // The player carries a standing alarm: groups wake as it comes near, then wake each other.
        EnemyTemplates.PlayerAlertSignal(PlayerAlertRadius).Instantiate(scene, player.Transform);
        var startZone = LevelTemplates.StartZone.Instantiate(scene).GetComponent<HomeZone>()!;
        startZone.Events = director;
        return new PlayerParts(player, rig, startZone);
    }
}
