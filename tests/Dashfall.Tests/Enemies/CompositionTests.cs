/*
 * Pins down how EnemyManager turns a level number, a boss flag and a random source into a group:
 * its archetype, head count, formation and elite flag. Some tests sample thousands of groups from
 * seeded generators, so their results repeat from run to run. Others compare the generator's State
 * before and after, because the number of draws matters as well: one draw more or fewer would
 * shift whatever is drawn next from the same generator. The archetype weights and the gaps between
 * enemies are checked directly.
 */
using Dashfall.Enemies;
using Dashfall.Engine.Randomness;
using Dashfall.Level;

namespace Dashfall.Tests.Enemies;

public class CompositionTests
{
    /// <summary>
    /// The seed depends on the level (level 1 gives 36), so each level has its own repeatable
    /// sequence. The generator is made during enumeration: going through the result twice yields
    /// the same groups again, which is why callers that need several passes take a list.
    /// </summary>
    private static IEnumerable<EnemyComposition> Ordinary(int level, int groups = 2000)
    {
        var rng = new SharedRandom(level * 31 + 5);
        for (int i = 0; i < groups; i++) yield return EnemyManager.DetermineEnemyComposition(rng, level, false);
    }

    /// <summary>
    /// The weights are relative: at level 4, Basic has 16 of 24, or two groups in three. The text
    /// also fixes the order of the entries, so adding an archetype in another place fails here even
    /// with equal weights.
    /// </summary>
    [Theory]
    [InlineData(1, "Basic:16")]
    [InlineData(4, "Basic:16 BasicRanged:8")]
    [InlineData(8, "Basic:16 BasicRanged:8 Big:8")]
    [InlineData(9, "Basic:16 BasicRanged:16 Big:8")]
    [InlineData(11, "Basic:16 BasicRanged:16 Big:8 Fast:8")]
    [InlineData(16, "Basic:16 BasicRanged:16 Big:8 Fast:8 Giant:4")]
    [InlineData(26, "Basic:16 BasicRanged:16 Big:8 Fast:8 Giant:4 SwordMaster:4")]
    [InlineData(31, "Basic:16 BasicRanged:16 Big:8 Fast:8 Giant:4 SwordMaster:4 Spy:4")]
    [InlineData(36, "Basic:16 BasicRanged:16 Big:8 Fast:8 Giant:4 SwordMaster:4 Spy:4 Sensei:2")]
    [InlineData(41, "Basic:16 BasicRanged:16 Big:8 Fast:8 Giant:4 SwordMaster:4 Spy:4 Sensei:2 Titan:2")]
    public void Archetypes_unlock_by_level_with_their_weights(int level, string expected)
    {
        var picker = EnemyManager.OrdinaryArchetypePicker(level);
        Assert.Equal(expected, string.Join(" ", picker.Weights.Select(w => $"{w.Key}:{w.Value}")));
    }

    [Fact]
    public void Level_one_groups_are_five_to_ten_basic_enemies_in_a_circle()
    {
        var groups = Ordinary(1).ToList();
        Assert.All(groups, g =>
        {
            Assert.Equal(EnemyType.Basic, g.EnemyType);
            Assert.InRange(g.EnemyCount, 5, 10);
            Assert.Equal(FormationType.Circle, g.FormationType);
            Assert.False(g.IsElite);
        });
        // Five to ten makes six values, and all must turn up, so a range narrower than intended
        // fails too.
        Assert.Equal(6, groups.Select(g => g.EnemyCount).Distinct().Count());
    }

    /// <summary>
    /// The remainders are 3 % 3 = 0 for Rectangle, 7 % 3 = 1 for Circle and 11 % 3 = 2 for
    /// Triangle.
    /// </summary>
    [Theory]
    [InlineData(3, FormationType.Rectangle)]
    [InlineData(7, FormationType.Circle)]
    [InlineData(11, FormationType.Triangle)]
    public void Formation_follows_the_level_number_modulo_three(int level, FormationType formation)
    {
        Assert.All(Ordinary(level, 50), g => Assert.Equal(formation, g.FormationType));
    }

    /// <summary>
    /// Both ends of each range must actually be drawn, not just respected. The two Giant rows mark
    /// the step from level 30, with one head, to level 31, with up to three.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Big, 40, 1, 4)]
    [InlineData(EnemyType.Giant, 30, 1, 1)]
    [InlineData(EnemyType.Giant, 31, 1, 3)]
    [InlineData(EnemyType.SwordMaster, 40, 1, 3)]
    [InlineData(EnemyType.Spy, 40, 1, 3)]
    [InlineData(EnemyType.Sensei, 45, 1, 1)]
    [InlineData(EnemyType.Titan, 45, 1, 1)]
    [InlineData(EnemyType.Fast, 45, 5, 10)]
    public void Head_counts_by_archetype(EnemyType type, int level, int min, int max)
    {
        // Rare archetypes need the large sample: by the weights of level 41, Titan has 2 of 64, or
        // about 190 groups in 6000.
        var counts = Ordinary(level, 6000).Where(g => g.EnemyType == type).Select(g => g.EnemyCount).ToList();
        Assert.NotEmpty(counts);
        Assert.Equal(min, counts.Min());
        Assert.Equal(max, counts.Max());
    }

    [Fact]
    public void Only_big_crowds_from_level_36_can_be_elite_about_one_in_twenty()
    {
        Assert.DoesNotContain(Ordinary(35, 4000), g => g.IsElite);
        var at36 = Ordinary(36, 20000).ToList();
        Assert.DoesNotContain(at36, g => g.IsElite && g.EnemyType is not (EnemyType.Basic or EnemyType.BasicRanged or EnemyType.Fast));
        var basics = at36.Where(g => g.EnemyType == EnemyType.Basic).ToList();
        // Basic has 16 of 62 at this level, so roughly 5000 groups are counted, enough for a
        // one-in-twenty chance to stay well inside the band.
        Assert.InRange(basics.Count(g => g.IsElite) / (double)basics.Count, 0.03, 0.07);
    }

    [Fact]
    public void A_group_that_cannot_be_elite_makes_no_elite_draw()
    {
        // Replay archetype and head count by hand: for a Big group nothing else may be drawn.
        var rng = new SharedRandom(0);
        int bigGroups = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            rng.InitState(seed);
            var g = EnemyManager.DetermineEnemyComposition(rng, 36, false);
            // The state after the real call is the target: the replay from the same seed must end
            // on exactly this state.
            var after = rng.State;
            rng.InitState(seed);
            var type = EnemyManager.OrdinaryArchetypePicker(36).SelectOne(rng);
            Assert.Equal(g.EnemyType, type);
            // The upper bound of Range is exclusive, so this is the draw of 1 to 4 heads. Equal
            // states then prove that nothing followed it.
            if (type == EnemyType.Big) { rng.Range(1, 5); bigGroups++; Assert.Equal(after, rng.State); }
            // Basic can be elite, so its replay needs one more draw after the 5 to 10 heads.
            // Reading Value advances the generator, though the result is thrown away.
            if (type == EnemyType.Basic) { rng.Range(5, 11); _ = rng.Value; Assert.Equal(after, rng.State); }
        }
        // Big has 8 of 62, so about 39 of the 300 seeds should reach its branch; this makes sure
        // that the branch was tested.
        Assert.True(bigGroups > 10);
    }

    [Theory]
    [InlineData(1, EnemyType.BasicRanged, 5, FormationType.Triangle, false)]
    [InlineData(2, EnemyType.Big, 1, FormationType.Circle, false)]
    [InlineData(8, EnemyType.Basic, 5, FormationType.Rectangle, true)]
    [InlineData(13, EnemyType.BasicRanged, 5, FormationType.Circle, true)]
    [InlineData(20, EnemyType.SwordMaster, 1, FormationType.Circle, false)]
    [InlineData(25, EnemyType.SwordMaster, 3, FormationType.Triangle, false)]
    [InlineData(29, EnemyType.Sensei, 1, FormationType.Circle, true)]
    [InlineData(30, EnemyType.Titan, 1, FormationType.Circle, false)]
    public void Boss_groups_of_the_first_thirty_levels_come_from_the_table_without_draws(
        int level, EnemyType type, int count, FormationType formation, bool elite)
    {
        var rng = new SharedRandom(77);
        // Taken before the call, to show that a group from the table leaves the random sequence
        // where it was.
        var state = rng.State;
        Assert.Equal(new EnemyComposition(type, count, formation, elite), EnemyManager.DetermineEnemyComposition(rng, level, true));
        Assert.Equal(state, rng.State);
    }

    [Fact]
    public void Later_boss_groups_are_circles_of_the_strong_archetypes()
    {
        var rng = new SharedRandom(5);
        // Runs through levels 31 to 230, which covers every remainder modulo three, so the
        // formation rule of ordinary groups would show up as something other than a circle.
        var bosses = Enumerable.Range(0, 3000).Select(i => EnemyManager.DetermineEnemyComposition(rng, 31 + i % 200, true)).ToList();
        Assert.All(bosses, b => Assert.Equal(FormationType.Circle, b.FormationType));
        Assert.DoesNotContain(bosses, b => b.EnemyType is EnemyType.SwordMaster or EnemyType.Spy);
        // The nine archetypes of the ordinary weights less SwordMaster and Spy leave seven, and
        // each must appear.
        Assert.Equal(7, bosses.Select(b => b.EnemyType).Distinct().Count());
        Assert.All(bosses.Where(b => b.EnemyType is EnemyType.Basic or EnemyType.BasicRanged or EnemyType.Big or EnemyType.Fast),
            b => { Assert.Equal(10, b.EnemyCount); Assert.True(b.IsElite); });
        Assert.Equal(new[] { 1, 2 }, bosses.Where(b => b.EnemyType == EnemyType.Giant).Select(b => b.EnemyCount).Distinct().OrderBy(c => c));
        Assert.Contains(bosses, b => b.EnemyType == EnemyType.Sensei && b.IsElite);
        Assert.All(bosses.Where(b => b.EnemyType == EnemyType.Titan), b => Assert.Equal(1, b.EnemyCount));
        // Level 0 or below uses the same rule.
        Assert.Equal(FormationType.Circle, EnemyManager.DetermineEnemyComposition(rng, 0, true).FormationType);
    }

    /// <summary>
    /// The rows sit on both sides of each step: a Rectangle narrows from 1.5 at 4 heads to 1.25 at
    /// 5, and from 1.25 at 9 to 0.9 at 10. A Triangle steps after 3 and after 6, while a Circle has
    /// the same gap for 1 and 10.
    /// </summary>
    [Theory]
    [InlineData(FormationType.Rectangle, 10, 0.9f)]
    [InlineData(FormationType.Rectangle, 4, 1.5f)]
    [InlineData(FormationType.Rectangle, 5, 1.25f)]
    [InlineData(FormationType.Rectangle, 7, 1.25f)]
    [InlineData(FormationType.Rectangle, 9, 1.25f)]
    [InlineData(FormationType.Triangle, 7, 1.0f)]
    [InlineData(FormationType.Triangle, 3, 1.5f)]
    [InlineData(FormationType.Triangle, 4, 1.25f)]
    [InlineData(FormationType.Triangle, 6, 1.25f)]
    [InlineData(FormationType.Circle, 1, 1.5f)]
    [InlineData(FormationType.Circle, 10, 1.5f)]
    public void Gaps_by_formation_and_count(FormationType formation, int count, float gap)
    {
        Assert.Equal(gap, EnemyManager.GapSize(formation, count));
    }
}
