/*
 * Plays the reward game on a real board through RewardRig: a ball drops onto a stand, the player
 * strikes it, and it bursts targets that raise the coin multiplier. Tests move time on with
 * Scene.Advance and then inspect the ball, stand and targets. The end of the game is seen from
 * outside, as a RemoveRewardTargets call that the director makes on the counting board. Setup
 * calls go straight to the sector manager and so are not counted.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Level;

namespace Dashfall.Tests.Reward;

public class RewardGameTests
{
    /// <summary>
    /// CountingBoard records calls by method name, so nameof keeps this in step with the interface.
    /// </summary>
    private const string GameEnded = nameof(ISectorManager.RemoveRewardTargets);

    [Fact]
    public void The_ball_landing_on_its_stand_does_not_end_the_game()
    {
        var rig = new RewardRig();
        // Started by hand rather than with StartRewardGame, whose settling time would skip the
        // drop this test watches.
        rig.Sectors.CreateRewardTargets(1);
        rig.Sectors.CreateRewardBallStand();
        var rest = rig.Stand.Transform.Position.Y + Dashfall.Content.Models.RewardModels.BallRestHeight;

        rig.Scene.Advance(1f);
        Assert.True(rig.Ball.Transform.Position.Y > rest + 1f, "the ball is still dropping");
        // Both colliders stay off during the fall, so that the landing cannot pass for the ball
        // leaving its stand. They are on once it has landed.
        Assert.False(rig.Stand.SphereCollider!.Enabled);
        Assert.False(rig.Ball.Collider!.Enabled);

        rig.Scene.Advance(9f);
        Assert.True(rig.Stand.BallLanded);
        Assert.True(rig.Stand.SphereCollider.Enabled);
        Assert.True(rig.Ball.Collider.Enabled);
        Assert.InRange(rig.Ball.Transform.Position.Y, rest - 0.01f, rest + 0.26f); // bobbing on the stand
        Assert.Equal(0, rig.Board.Count(GameEnded));
        Assert.False(rig.Stand.GameEnded);
        Assert.True(rig.Ball.IsAlive);
    }

    /// <summary>
    /// The forward share of a cut is the cosine of its yaw: cos 40° is about 0.77 and starts the
    /// ball, cos 66° is about 0.41 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]      // straight up the board
    [InlineData(40f, true)]     // forward 0.77
    [InlineData(66f, false)]    // forward 0.41
    [InlineData(90f, false)]    // sideways
    [InlineData(-90f, false)]
    [InlineData(180f, false)]   // back down the board
    public void Only_a_cut_up_the_board_starts_the_ball(float yaw, bool starts)
    {
        var rig = new RewardRig().StartRewardGame(1);
        var restPosition = rig.Ball.Transform.Position;

        rig.StrikeBall(yaw);
        rig.Scene.Advance(0.5f);

        Assert.Equal(starts, rig.Ball.IsHit);
        Assert.Equal(starts, rig.Stand.HasExited);
        Assert.Equal(!starts, rig.Stand.PlayerPusherMovementBlocker!.SceneObject.ActiveSelf);
        if (!starts)
        {
            rig.Scene.Advance(3f);
            // Height is left out of the distance because the resting ball bobs up and down.
            Assert.True(Vector3.Distance(restPosition with { Y = 0 }, rig.Ball.Transform.Position with { Y = 0 }) < 0.01f, "the ball stays on its stand");
            Assert.Equal(0, rig.Board.Count(GameEnded));
        }
    }

    [Fact]
    public void A_ball_cut_up_the_board_bursts_the_middle_target_and_ends_the_game_once_it_leaves_the_stand()
    {
        var rig = new RewardRig().StartRewardGame(1);
        var middle = rig.Sectors.RewardTargets[2]; // the one straight ahead, 13 units out
        var player = rig.Player;

        rig.StrikeBall(0f);
        rig.Scene.Advance(0.2f);
        // The way up is open for the player, and the board behind is hidden and closed.
        Assert.DoesNotContain(rig.Stand.PlayerPusherMovementBlocker!, player.MovementBlockers);
        // The player stands in the last sector, so that one is skipped: it must stay visible while
        // those behind it vanish.
        Assert.All(rig.Sectors.Sectors.SkipLast(1), s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.True(rig.LastSector.DirectionLeadsToOutside(Direction.Down));

        rig.Scene.Advance(4f);
        Assert.True(middle.IsBurst);
        Assert.Equal(new[] { middle.CoinMultiplier }, rig.Wallet.MultiplierIncreases);
        Assert.Equal(1, rig.Wallet.SlowMotions);
        Assert.Equal(1, rig.Board.Count(GameEnded));
        Assert.True(rig.Stand.GameEnded);
        Assert.False(rig.Ball.Collider!.Enabled);

        // The extra time would expose a second ending. The count must still be 1 although the ball
        // and targets have since been removed.
        rig.Scene.Advance(4f);
        Assert.Equal(1, rig.Board.Count(GameEnded));
        Assert.False(rig.Ball.IsAlive);
        // The targets sank away and are gone.
        Assert.All(rig.Sectors.RewardTargets, t => Assert.False(t.IsAlive));
    }

    [Fact]
    public void The_pusher_holds_a_walking_player_behind_the_ball_until_the_ball_is_struck()
    {
        var rig = new RewardRig().StartRewardGame(1);
        var ballZ = rig.Ball.Transform.Position.Z;
        var player = rig.Player;
        // The player starts four units behind the ball and two to the side, walking straight up
        // the board, and must be stopped one to 2.2 units short of it.
        player.ResetPlayer(new Vector3(rig.Ball.Transform.Position.X + 2f, 0f, ballZ - 4f));

        player.UpdateMoveSpeed(true, Vector3.UnitZ, 1f);
        rig.Scene.Advance(3f);
        Assert.InRange(player.Transform.Position.Z, ballZ - 2.2f, ballZ - 1f);

        // Opens the way without a strike. The walking order given earlier still holds, so the
        // player moves on unprompted.
        rig.Stand.ExitScene();
        rig.Scene.Advance(1f);
        Assert.True(player.Transform.Position.Z > ballZ - 0.5f, "the way up the board is open");
    }

    [Fact]
    public void A_target_burst_by_the_ball_reports_its_multiplier_once_and_nothing_else_bursts_it()
    {
        var rig = new RewardRig();
        // No stand is created, so the only body carrying the ball's tag is the probe placed below.
        rig.Sectors.CreateRewardTargets(1);
        rig.Scene.Advance(1.5f);
        var target = rig.Sectors.RewardTargets[4];
        var face = target.TargetBase.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var label = target.CoinMultiplierText!;

        // Something that is not the ball passes through: nothing happens.
        var other = Probes.Probe(rig.Scene, "Enemy", face);
        rig.Scene.AdvanceFrames(3);
        Assert.False(target.IsBurst);
        other.Destroy();

        var ball = Probes.Probe(rig.Scene, RewardBall.RewardBallTag, face);
        rig.Scene.AdvanceFrames(3);
        // Leaving and coming back gives the target a second contact, which must not report the
        // multiplier again.
        ball.Transform.Position = face + new Vector3(0f, 0f, 10f);
        rig.Scene.AdvanceFrames(3);
        ball.Transform.Position = face;
        rig.Scene.AdvanceFrames(3);

        Assert.True(target.IsBurst);
        Assert.Equal(new[] { target.CoinMultiplier }, rig.Wallet.MultiplierIncreases);
        Assert.False(target.TargetBodyParent.ActiveSelf);
        // The label hangs from the target itself, not from the body that was just deactivated, so
        // it can still rise and fade out.
        Assert.Same(target.Transform, label.Transform.Parent);
        Assert.Contains("EnemyDefeat", rig.Sounds.Played);
        rig.Scene.Advance(0.6f);
        Assert.Equal(0f, label.Color.A, 2);
        Assert.Equal(5f, label.Transform.LocalPosition.Y, 2);
        Assert.All(rig.Sectors.RewardTargets.Where(t => t != target), t => Assert.False(t.IsBurst));
    }
}
