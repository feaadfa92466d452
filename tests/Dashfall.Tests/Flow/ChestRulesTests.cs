using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

public sealed class ChestRulesTests
{
    private static UpgradeState Affordable(int level) => new(level, 0, true);

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 0.1f)]
    [InlineData(2, 1.0f)]
    [InlineData(3, 0.1f)]
    [InlineData(4, 1.0f)]
    [InlineData(5, 0.1f)]
    [InlineData(6, 1.1f)]
    [InlineData(8, 1.6f)]
    public void Lose_streak_sets_the_base(int streak, float expected) =>
        Assert.Equal(expected, ChestRules.BonusChestBase(3, streak, 5, Affordable(1), Affordable(1)), 5);

    [Theory]
    // level, attack level, attack affordable, defense affordable, expected base (zero lose streak)
    [InlineData(31, 15, true, true, 0.1f)]       // expected attack level floor(2.5 × 6) = 15, not behind
    [InlineData(31, 13, true, true, 0.6f)]       // two levels behind
    [InlineData(31, 15, false, true, 0.35f)]
    [InlineData(31, 15, false, false, 0.6f)]
    [InlineData(8, 1, true, true, 0.35f)]        // floor(2.5 × 1) = 2: one behind
    public void Falling_behind_on_upgrades_raises_the_base(int level, int attackLevel, bool attackOk, bool defenseOk, float expected)
    {
        var attack = new UpgradeState(attackLevel, 0, attackOk);
        var defense = new UpgradeState(1, 0, defenseOk);
        Assert.Equal(expected, ChestRules.BonusChestBase(level, 0, 5, attack, defense), 5);
    }

    [Theory]
    // level, base, random value, expected count
    [InlineData(2, 5f, 0f, 0)]       // levels 1 and 2 never get chests
    [InlineData(3, 0.1f, 0.05f, 1)]
    [InlineData(3, 0.1f, 0.5f, 0)]
    [InlineData(30, 1.6f, 0f, 1)]    // capped at 1 up to level 30
    [InlineData(31, 1.6f, 0.5f, 2)]
    [InlineData(31, 1.6f, 0.7f, 1)]
    [InlineData(45, 2.0f, 0.9f, 2)]
    [InlineData(46, 2.25f, 0.2f, 3)]
    [InlineData(46, 9f, 0.99f, 3)]
    public void Whole_part_plus_a_chance_of_the_fraction_under_the_cap(int level, float b, float r, int expected) =>
        Assert.Equal(expected, ChestRules.BonusChestCountFromBase(level, b, r));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(85, 1)]
    [InlineData(86, 2)]
    [InlineData(150, 2)]
    [InlineData(151, 3)]
    public void End_chests_by_level(int level, int expected) => Assert.Equal(expected, GameDirector.DetermineEndChestCount(level));
}

public sealed class BonusChestDrawTests : PersistenceFixture
{
    [Theory]
    // level, lose streak, draws expected: the shared generator moves only when the fraction decides
    [InlineData(1, 2, 0)]   // no chests before level 3, nothing to draw
    [InlineData(2, 0, 0)]
    [InlineData(3, 2, 0)]   // base 1.0 and more (no coins: neither upgrade affordable) reaches the cap of 1
    [InlineData(3, 0, 1)]   // base 0.6: chance decides
    [InlineData(31, 0, 0)]  // far behind on upgrades: the cap of 2 is reached
    public void Only_a_fractional_base_under_the_cap_draws_from_the_shared_generator(int level, int loseStreak, int draws)
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Director.LoseStreak = loseStreak;
        var random = rig.Scene.Random;
        var before = random.State;
        rig.Director.DetermineBonusChestCount(level);
        var after = random.State;

        random.State = before;
        for (int i = 0; i < draws; i++) _ = random.Value;
        Assert.Equal(random.State, after);
    }
}
