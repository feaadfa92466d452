/*
 * Plays the whole game through a gamepad whose presses are scripted ahead and used up as frames
 * advance. Rig puts the pad in as the scene's gamepad and wraps the finger pointer in a
 * GamepadPointer, so the stick acts as a drag on the board. The tests then check that drag and the
 * pause screen's focus.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;

namespace Dashfall.Tests.UI;

/// <summary>The composed game played with a scripted pad, as the window plays the real one.</summary>
public class GamepadPlayTests
{
    private static (PauseRig rig, ScriptedGamepad pad) Rig()
    {
        var r = new PauseRig();
        var pad = new ScriptedGamepad();
        var scene = r.Rig.Scene;
        scene.Gamepad.Source = pad;
        var ui = scene.UI;
        // PadWalksScreens is a function, so the pointer can ask again whenever it needs to and
        // follow the focus as screens come and go.
        scene.Pointer.Source = new GamepadPointer(r.Finger, scene.Gamepad) { PadWalksScreens = () => ui.PadFocus != null };
        return (r, pad);
    }

    [Fact]
    public void The_stick_walks_and_charges_and_letting_it_go_dashes_the_way_it_pointed()
    {
        var (r, pad) = Rig();
        var player = r.Rig.Game.Player;
        var start = player.Transform.Position;
        // The script holds the stick for 50 frames, then rests it for 5. The first 40 frames see
        // it held; 12 more pass the release at 50.
        pad.Stick(new Vector2(0f, 1f), 50).Stick(Vector2.Zero, 5);
        r.Rig.Scene.AdvanceFrames(40);
        Assert.True(r.Rig.Game.Charge.IsCharging, "pushing the stick fills the charge");
        Assert.True(player.Transform.Position.Z > start.Z + 0.5f, $"the stick walks up the board: {start} -> {player.Transform.Position}");
        r.Rig.Scene.AdvanceFrames(12);
        Assert.True(player.IsAttacking, "letting the stick go dashes");
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitZ) > 0.9f, $"facing up the board: {player.Transform.Forward}");
    }

    [Fact]
    public void Start_pauses_and_resumes_and_the_dpad_walks_the_pause_screen()
    {
        var (r, pad) = Rig();
        pad.Press(GamepadButtons.Start);
        r.Rig.Scene.AdvanceFrames(3);
        Assert.True(r.Pause.IsPaused);
        // Once shown, the pause's buttons take the pad's focus and A.
        r.Rig.Scene.Advance(0.3f);
        pad.Press(GamepadButtons.DpadUp);
        r.Rig.Scene.AdvanceFrames(3);
        Assert.NotNull(r.Rig.Scene.UI.PadFocus);
        pad.Press(GamepadButtons.Start);
        r.Rig.Scene.AdvanceFrames(3);
        Assert.False(r.Pause.IsPaused);
        Assert.Equal(new[] { "gamepad", "gamepad" }, r.PauseLines().Select(l => l.Item2));
    }
}
