/*
 * Checks how a walk order becomes movement, by reading the player's position after simulated time.
 * Each test builds its own PlayerFixture without a model, registers blockers or slowing props,
 * gives the order through UpdateMoveSpeed and only then advances the scene. A full-strength walk
 * covers 10 units per second, the figure behind the expected distances.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Xunit;

namespace Dashfall.Tests.Player;

public sealed class WalkingTests
{
    // Edge yaws: 180 is the far (+z) edge pushing back along −z, −90 the right (+x) edge pushing along −x.
    public static TheoryData<string, Vector3, float[], Vector3> EdgeCases => new()
    {
        { "open board", new Vector3(1, 0, 0), Array.Empty<float>(), new Vector3(10, 0, 0) },
        { "straight at the far edge stops", new Vector3(0, 0, 1), new[] { 180f }, Vector3.Zero },
        { "slanting into the far edge keeps the parallel part", new Vector3(0.6f, 0, 0.8f), new[] { 180f }, new Vector3(6, 0, 0) },
        { "walking along the far edge is untouched", new Vector3(-1, 0, 0), new[] { 180f }, new Vector3(-10, 0, 0) },
        { "walking away from the edge is never sped up", new Vector3(0, 0, -1), new[] { 180f }, new Vector3(0, 0, -10) },
        { "into a corner stops both axes", new Vector3(0.6f, 0, 0.8f), new[] { 180f, -90f }, Vector3.Zero },
    };

    /// <summary>
    /// The push cancels the outward part and no more. In the slanting case the walk is (6, 0, 8)
    /// per second; adding a full 10-unit push would leave z at -2, where 0 is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_zones_take_away_only_the_outward_part_of_a_walk(string _, Vector3 direction, float[] edges, Vector3 perSecond)
    {
        var f = new PlayerFixture(withModel: false);
        foreach (var yaw in edges) f.Player.EnterMovementBlocker(f.Blocker(yaw));
        f.Player.UpdateMoveSpeed(true, direction, 1f);
        f.Scene.Advance(1f);
        var moved = f.Player.Transform.Position;
        Assert.Equal(perSecond.X, moved.X, 1);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(perSecond.Z, moved.Z, 1);
    }

    /// <summary>
    /// The cases fit 1 - mass / 10 with a floor of 0.25: 9.5 would give 0.05 and is held at 0.25.
    /// Adding 2 and 5 together would give 0.3, so 0.5 shows that masses are not summed.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 5f }, 0.5f)]
    [InlineData(new[] { 2f, 5f }, 0.5f)]   // the heaviest prop decides
    [InlineData(new[] { 7.5f }, 0.25f)]
    [InlineData(new[] { 9.5f }, 0.25f)]    // never below the floor
    public void Heavy_props_slow_the_walk(float[] masses, float factor)
    {
        var f = new PlayerFixture(withModel: false);
        foreach (var m in masses) f.Player.AddMovementSlower(f.Prop(m));
        Assert.Equal(factor, f.Player.SlowingFactor(), 4);

        f.Player.UpdateMoveSpeed(true, Vector3.UnitX, 0.5f);
        f.Scene.Advance(1f);
        Assert.Equal(10f * 0.5f * factor, f.Player.Transform.Position.X, 1);
    }

    [Fact]
    public void A_standing_player_inside_an_edge_zone_is_pushed_back_onto_the_board()
    {
        var f = new PlayerFixture(withModel: false);
        f.Player.EnterMovementBlocker(f.Blocker(180f));
        // With no walk to cancel, the push acts in full: 10 units per second along −z for half a
        // second gives -5.
        f.Scene.Advance(0.5f);
        Assert.Equal(-5f, f.Player.Transform.Position.Z, 1);
        Assert.Equal(0f, f.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void A_walk_order_turns_the_player_and_ends_a_running_attack()
    {
        var f = new PlayerFixture(withModel: false);
        f.Player.Attack(Vector3.UnitZ, 0.5f, false);
        Assert.True(f.Player.IsAttacking);
        // No time passes after this order, so the turn and the end of the attack must both happen
        // inside the call.
        f.Player.UpdateMoveSpeed(true, Vector3.UnitX, 1f);
        Assert.False(f.Player.IsAttacking);
        Assert.Equal(1f, f.Player.Transform.Forward.X, 4);
    }
}
