/*
 * Checks the fan of reward targets: how many a level has, and their angles, distances, multipliers
 * and swings. Most tests call the static SectorManager.RewardTargetLayout directly, which needs no
 * scene. The last two build a RewardRig and check that the targets made on the board match that
 * layout and swing in time. The rule behind them is that a level gets the same fan each time,
 * whatever state the shared generator is in.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Randomness;
using Dashfall.Level;

namespace Dashfall.Tests.Reward;

public class RewardLayoutTests
{
    /// <summary>
    /// Sorted, because the tests sort the drawn multipliers before comparing. Which target gets
    /// which multiplier is left open.
    /// </summary>
    private static readonly int[] ValidMultiplierSets5 = { 1, 1, 2, 2, 4 };

    [Fact]
    public void Level_one_lays_five_standing_targets_across_the_fan_the_same_way_every_time()
    {
        var random = new SharedRandom(12345);
        var before = random.State;

        var first = SectorManager.RewardTargetLayout(random, 1);
        // The layout must leave the caller's generator in the state it found it, or creating
        // targets would shift later draws.
        Assert.Equal(before, random.State);
        _ = random.Value; // the generator moves on between the two calls
        var second = SectorManager.RewardTargetLayout(random, 1);

        Assert.Equal(first, second);
        // Five targets divide the 50 degrees into four steps of 12.5 and the distances from 9 to
        // 17 into four steps of 2.
        Assert.Equal(new[] { -25f, -12.5f, 0f, 12.5f, 25f }, first.Select(t => t.Angle));
        Assert.Equal(new[] { 9f, 11f, 13f, 15f, 17f }, first.Select(t => t.Distance));
        Assert.Equal(ValidMultiplierSets5, first.Select(t => t.Multiplier).Order());
        Assert.All(first, t => Assert.False(t.Swings));
    }

    /// <summary>
    /// The number of targets repeats five levels apart: levels 3 and 8 have four, 4 and 9 have
    /// five, 5 and 10 have one.
    /// </summary>
    [Theory]
    // level, targets, swing times of the swinging ones (sorted), multiplier sets it may draw
    [InlineData(2, 3, new float[0], "1,3,5|2,2,5")]
    [InlineData(3, 4, new[] { 3f }, "1,2,3,4|1,1,3,5")]
    [InlineData(4, 5, new[] { 3f, 3f }, "1,1,2,2,4")]
    [InlineData(5, 1, new[] { 0.75f }, "8")]
    [InlineData(6, 2, new[] { 1f, 8f }, "3,6|4,5")]
    [InlineData(8, 4, new[] { 2f, 2f, 3f, 6f }, "1,2,3,4|1,1,3,5")]
    [InlineData(9, 5, new[] { 2f, 3f, 3f, 6f }, "1,1,2,2,4")]
    [InlineData(10, 1, new[] { 0.75f }, "8")]
    public void Each_level_has_its_count_of_targets_swings_and_multipliers(int levelNo, int count, float[] swings, string sets)
    {
        var layout = SectorManager.RewardTargetLayout(new SharedRandom(7), levelNo);

        Assert.Equal(count, layout.Count);
        Assert.Equal(swings, layout.Where(t => t.Swings).Select(t => t.SwingSeconds).Order());
        // A target that stands still carries -1 as its swing time, so Swings has to be checked
        // before the time is used.
        Assert.All(layout.Where(t => !t.Swings), t => Assert.Equal(-1f, t.SwingSeconds));
        // Sorting makes the text independent of the order across the fan: multipliers drawn as 5,
        // 2, 2 become "2,2,5".
        var drawn = string.Join(",", layout.Select(t => t.Multiplier).Order());
        Assert.Contains(drawn, sets.Split('|'));
        // A lone target has no neighbours to spread between, so it takes the middle distance, (9 +
        // 17) / 2 = 13, and one of the two edges. Several targets run from the near left edge to
        // the far right one.
        if (count == 1)
        {
            Assert.Equal(13f, layout[0].Distance);
            Assert.Equal(25f, MathF.Abs(layout[0].Angle));
        }
        else
        {
            Assert.Equal(-25f, layout[0].Angle);
            Assert.Equal(25f, layout[^1].Angle);
            Assert.Equal(9f, layout[0].Distance);
            Assert.Equal(17f, layout[^1].Distance);
        }
    }

    /// <summary>
    /// The level is varied rather than the seed, because a given level keeps its fan. The lone
    /// targets use levels 5 to 200 in steps of five, the pairs levels 6 to 201.
    /// </summary>
    [Fact]
    public void Both_edges_of_the_fan_and_both_multiplier_sets_come_up_over_the_levels()
    {
        // The draws really are drawn: across the levels with a lone target, both edges appear; across the
        // two-target levels, both sets.
        var loneAngles = Enumerable.Range(1, 40).Select(k => 5 * k).Select(l => SectorManager.RewardTargetLayout(new SharedRandom(), l)[0].Angle).ToHashSet();
        var pairs = Enumerable.Range(0, 40).Select(k => 5 * k + 6)
            .Select(l => string.Join(",", SectorManager.RewardTargetLayout(new SharedRandom(), l).Select(t => t.Multiplier).Order())).ToHashSet();

        Assert.Equal(new HashSet<float> { -25f, 25f }, loneAngles);
        Assert.Equal(new HashSet<string> { "3,6", "4,5" }, pairs);
    }

    [Fact]
    public void The_targets_made_in_the_last_sector_follow_the_layout_and_leave_the_shared_generator_alone()
    {
        var rig = new RewardRig(levelNo: 1);
        // Read after the rig has built its board, so that the draws made for the board do not
        // count.
        var before = rig.Scene.Random.State;

        rig.Sectors.CreateRewardTargets(1);

        Assert.Equal(before, rig.Scene.Random.State);
        // A separate generator gives the same layout as the scene's own, which makes it usable as
        // the expected value.
        var layout = SectorManager.RewardTargetLayout(new SharedRandom(), 1);
        var made = rig.Sectors.RewardTargets;
        Assert.Equal(layout.Select(t => t.Multiplier), made.Select(t => t.CoinMultiplier));

        rig.Scene.Advance(2f); // the last one starts 0.8 s late and rises for 0.5 s
        var centre = rig.LastSector.WorldPosition;
        for (int i = 0; i < made.Count; i++)
        {
            // Angle 0 points along +Z from the sector's centre, and positive angles turn towards
            // +X. The first target, at -25 degrees and distance 9, stands at about x = -3.80, z =
            // 8.16.
            float a = layout[i].Angle * MathEx.Deg2Rad, d = layout[i].Distance;
            var expected = centre + new Vector3(d * MathF.Sin(a), 0f, d * MathF.Cos(a));
            var at = made[i].TargetBase.Transform.Position;
            Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"target {i} stands at {at}, not {expected}");
            // Multipliers start at 1 and the colours at index 0, hence the subtraction.
            Assert.Equal(rig.Sectors.TargetColors[layout[i].Multiplier - 1], made[i].CoinMultiplierText!.Color);
            Assert.Equal("×" + layout[i].Multiplier, made[i].CoinMultiplierText!.Text);
        }

        // A second reward game of the same level offers the same fan.
        rig.Sectors.CreateRewardTargets(1);
        Assert.Equal(made.Select(t => t.CoinMultiplier), rig.Sectors.RewardTargets.Select(t => t.CoinMultiplier));
    }

    [Fact]
    public void Level_five_offers_one_eight_times_target_that_sweeps_to_the_other_edge_in_three_quarters_of_a_second()
    {
        var rig = new RewardRig(levelNo: 5);
        rig.Sectors.CreateRewardTargets(5);
        var target = Assert.Single(rig.Sectors.RewardTargets);
        float start = Yaw(target);

        Assert.Equal(8, target.CoinMultiplier);
        Assert.Equal(25f, MathF.Abs(start), 2);
        rig.Scene.Advance(0.75f);
        // One swing time covers one crossing, so the way there and back takes 1.5 s. Precision 0
        // compares whole degrees.
        Assert.Equal(-start, Yaw(target), 0);
        rig.Scene.Advance(0.75f);
        Assert.Equal(start, Yaw(target), 0);
    }

    /// <summary>
    /// Turns the +Z axis by the target's local rotation and reads its heading in degrees, with the
    /// same sign as the layout's angles.
    /// </summary>
    private static float Yaw(RewardTarget t)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, t.Transform.LocalRotation);
        return MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
    }
}
