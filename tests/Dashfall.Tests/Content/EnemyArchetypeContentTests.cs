/*
 * Checks that the enemy archetype table holds one entry per EnemyType in enum order, and that its
 * constructor throws for any of three broken arrangements.
 */
using Dashfall.Content.Enemies;
using Dashfall.Enemies;

namespace Dashfall.Tests.Content;

public class EnemyArchetypeContentTests
{
    [Fact]
    public void The_table_has_one_archetype_per_enemy_type_in_type_order()
    {
        Assert.Equal(Enum.GetValues<EnemyType>(), EnemyArchetypeContent.Table.All.Select(a => a.Type));
        foreach (var type in Enum.GetValues<EnemyType>()) Assert.Equal(type, EnemyArchetypeContent.Table.For(type).Type);
    }

    [Fact]
    public void A_table_with_a_type_missing_or_out_of_order_is_refused()
    {
        var all = EnemyArchetypeContent.Table.All;
        Assert.Throws<ArgumentException>(() => new EnemyArchetypeTable(all.Take(all.Count - 1)));
        Assert.Throws<ArgumentException>(() => new EnemyArchetypeTable(all.Reverse()));
        // Relabelling each entry as Basic keeps the count right, so only a check of the types
        // themselves can refuse it.
        Assert.Throws<ArgumentException>(() => new EnemyArchetypeTable(all.Select(a => a with { Type = EnemyType.Basic })));
    }
}
