/*
 * Runs tweens through a whole Scene, so that clock scaling, physics steps, the transform tree and
 * object destruction act on them together. Tests start tweens on transforms or on a Box, advance
 * the scene by seconds or by single frames, then compare positions and scales with the elapsed
 * time. The update mode decides which time a tween follows, and kills are tested by transform, by
 * scene object and by tree. The scene field is new for each test, because xUnit constructs the
 * class again for every one.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

/// <summary>Tweens as the game meets them: on transforms, driven by the frame loop.</summary>
public class SceneTweenTests
{
    private readonly Scene _scene = new();

    /// <summary>
    /// With a linear default, progress equals elapsed time over duration, so 0.25 s of a 0.5 s
    /// tween gives exactly half and the expected values stay simple.
    /// </summary>
    public SceneTweenTests() { _scene.Tweens.DefaultEase = Ease.Linear; }

    [Fact]
    public void Real_time_tweens_finish_while_game_time_stands_still()
    {
        var cover = new Box();
        var board = _scene.CreateObject("board").Transform;
        bool faded = false;
        _scene.Tweens.Float(cover, 1f, 0.5f).SetUpdate(TweenUpdateMode.RealTime).OnComplete(() => faded = true);
        board.TweenPositionY(10f, 0.5f);
        // The scale drops to zero after both tweens exist, so only their update mode can explain
        // why one finishes and the other never moves.
        _scene.Clock.TimeScale = 0f;

        _scene.Advance(0.25f);
        Assert.Equal(0.5f, cover.V, 2);
        _scene.Advance(0.3f);
        Assert.True(faded);
        Assert.Equal(1f, cover.V);
        Assert.Equal(0f, board.Position.Y);
        Assert.Equal(0, _scene.Clock.PhysicsStepCount);
    }

    [Fact]
    public void Slow_motion_slows_frame_tweens_but_not_real_time_ones()
    {
        var game = new Box(); var real = new Box();
        _scene.Tweens.Float(game, 1f, 1f);
        _scene.Tweens.Float(real, 1f, 1f).SetUpdate(TweenUpdateMode.RealTime);
        _scene.Clock.TimeScale = 0.25f;
        _scene.Advance(0.5f);
        // Half a real second at scale 0.25 is 0.125 game seconds, hence 0.125 of the way for the
        // frame tween.
        Assert.Equal(0.125f, game.V, 3);
        Assert.Equal(0.5f, real.V, 3);
    }

    [Fact]
    public void Physics_step_tweens_move_only_when_a_step_runs()
    {
        var dash = _scene.CreateObject("player").Transform;
        dash.TweenPositionZ(1f, 1f).SetUpdate(TweenUpdateMode.PhysicsStep);

        FrameLoop.RunFrame(_scene, 0.015f); // less than a step: no step yet
        Assert.Equal(0, _scene.Clock.PhysicsStepCount);
        Assert.Equal(0f, dash.Position.Z);

        // Frames of 0.015 s do not line up with steps of 0.02 s, so some frames run no step and z
        // must stay put in them. The tween covers one unit per second, so z equals steps times
        // 0.02, and 31 frames make 0.465 s, well before its end.
        for (int i = 0; i < 30; i++)
        {
            FrameLoop.RunFrame(_scene, 0.015f);
            Assert.Equal(_scene.Clock.PhysicsStepCount * 0.02f, dash.Position.Z, 4);
        }

        _scene.Clock.TimeScale = 0f;
        float z = dash.Position.Z;
        _scene.Advance(1f);
        Assert.Equal(z, dash.Position.Z);
    }

    [Fact]
    public void Killing_every_tween_on_the_player_leaves_others_running()
    {
        var player = _scene.CreateObject("player").Transform;
        var enemy = _scene.CreateObject("enemy").Transform;
        player.TweenPosition(new Vector3(0, 0, 10), 1f);
        player.TweenScale(2f, 1f);
        enemy.TweenPositionX(5f, 1f);
        _scene.Advance(0.5f);

        // The count covers the position and scale tweens. Killing leaves the player where it
        // stands, without jumping to the end value.
        Assert.Equal(2, player.KillTweens());
        var stoppedAt = player.Position;
        _scene.Advance(0.6f);
        Assert.Equal(stoppedAt, player.Position);
        Assert.Equal(5f, enemy.Position.X);
        Assert.False(player.IsTweening());

        // Asking by the scene object finds its transform's tweens too, but not a child's.
        var sword = _scene.CreateObject("sword", player).Transform;
        player.TweenLocalPositionX(1f, 1f);
        sword.TweenScale(2f, 1f);
        Assert.Equal(1, _scene.Tweens.KillAll(player.SceneObject));
        Assert.True(sword.IsTweening());
    }

    [Fact]
    public void Killing_the_tweens_of_a_tree_reaches_every_part_below_it_and_nothing_beside_it()
    {
        var model = _scene.CreateObject("model").Transform;
        var arm = _scene.CreateObject("arm", model).Transform;
        var hand = _scene.CreateObject("hand", arm).Transform;
        var other = _scene.CreateObject("other model").Transform;
        model.TweenLocalPositionY(1f, 1f);
        hand.TweenScale(2f, 1f);
        var swing = _scene.Tweens.CreateSequence().Append(arm.TweenLocalPositionX(1f, 1f)); // a part inside a sequence
        other.TweenScale(3f, 1f);
        _scene.Advance(0.2f);

        Assert.Equal(0, _scene.CreateObject("idle").Transform.KillTweensInTree());
        // The three are the model's own tween, the hand's two levels down, and the arm's inside
        // the sequence. Killing that part ends the whole sequence too, as `swing` shows below.
        Assert.Equal(3, model.KillTweensInTree());
        Assert.False(model.IsTweening() || arm.IsTweening() || hand.IsTweening());
        Assert.False(swing.IsActive);
        Assert.True(other.IsTweening());
        _scene.Advance(1f);
        Assert.Equal(3f, other.LocalScale.X, 3);
    }

    [Fact]
    public void A_destroyed_object_ends_its_tweens_without_another_write()
    {
        var coin = _scene.CreateObject("coin").Transform;
        int updates = 0, kills = 0;
        var spin = coin.TweenLocalPositionY(3f, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => updates++).OnKill(() => kills++);
        _scene.Advance(0.1f);
        coin.SceneObject.Destroy();
        _scene.AdvanceFrames(1); // the destroy happens at the end of this frame
        // Read after the frame that carries out the destroy, since the tween may still update
        // during it; from here on the count must not move.
        int before = updates;
        _scene.AdvanceFrames(3);
        Assert.Equal(before, updates);
        Assert.False(spin.IsActive);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Single_axis_tweens_leave_the_other_axes_free()
    {
        var parent = _scene.CreateObject("parent").Transform;
        // The parent's offset separates world from local space: reaching world x 110 means local x
        // 10, while the y tween works on the local value.
        parent.Position = new Vector3(100, 0, 0);
        var t = _scene.CreateObject("child", parent).Transform;
        t.TweenPositionX(110f, 1f);
        t.TweenLocalPositionY(4f, 1f);
        t.TweenScaleY(3f, 1f);
        for (int i = 0; i < 60; i++)
        {
            // The position is read afresh every frame so that this write keeps the x and y the
            // tweens have set. Sixty additions of 0.1 give z = 6, which would be lost if a
            // single-axis tween wrote back an old z.
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, p.Z + 0.1f); // the game moves z itself meanwhile
            FrameLoop.RunFrame(_scene, 1f / 60f);
        }
        // Sixty frames of 1/60 s can fall just short of one second through rounding, so a little
        // extra time lets the tweens finish.
        _scene.Advance(0.1f);
        Assert.Equal(110f, t.Position.X, 3);
        Assert.Equal(4f, t.LocalPosition.Y, 3);
        Assert.Equal(6f, t.LocalPosition.Z, 3);
        Assert.Equal(new Vector3(1, 3, 1), t.LocalScale);
    }

    [Fact]
    public void A_delayed_scale_tween_inside_a_frame_loop_starts_from_the_value_set_meanwhile()
    {
        // A pressed button: cap squashed at once, springs back after 0.1 s.
        var cap = _scene.CreateObject("cap").Transform;
        cap.LocalScale = new Vector3(0.9f, 0.1f, 0.9f);
        cap.TweenScaleY(1f, 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack);
        _scene.Advance(0.1f);
        // The delay has only just run out, so the cap should still be close to its squashed
        // height.
        Assert.Equal(0.1f, cap.LocalScale.Y, 2);
        float peak = 0f;
        // Forty frames last about 0.67 s, longer than the 0.5 s tween. Overshooting a 0.9 range by
        // ten percent peaks near 1.09, so the 1.05 threshold tolerates frames that miss the exact
        // peak.
        for (int i = 0; i < 40; i++) { FrameLoop.RunFrame(_scene, 1f / 60f); peak = MathF.Max(peak, cap.LocalScale.Y); }
        Assert.Equal(1f, cap.LocalScale.Y, 4);
        Assert.True(peak > 1.05f, $"OutBack should overshoot, peak {peak}");
    }
}
