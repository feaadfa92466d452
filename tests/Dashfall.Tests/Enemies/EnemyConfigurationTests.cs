/*
 * Checks how an Enemy takes its settings from an archetype, tier, elite flag and strength rules,
 * how an EnemyManager limits simultaneous attackers, and how it picks and caches enemy materials.
 * Each class has a small factory that builds a fresh Scene, so no state passes between tests.
 * Configuration runs through UpdateEnemy, which must be called before the enemy's levels, colour
 * or registry key are read. The attacker lists likewise need InitializeAttackerRegistry first,
 * because the level passed there sets the quota.
 */
using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Enemies;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Tests.Enemies;

public class EnemyConfigurationTests
{
    /// <summary>
    /// Shared baseline: 3 strength levels per tier, no forced edge falls and no forced colour
    /// index. Tests vary it through "with" copies, so the baseline itself stays unchanged.
    /// </summary>
    private static readonly EnemyStrengthRules Default = new(3f, 5, false, null);

    /// <summary>
    /// Tier 0, not elite and the baseline rules are the defaults, so a call naming only a type
    /// shows the archetype's own values with nothing added.
    /// </summary>
    private static Enemy Configured(EnemyType type, int tier = 0, bool elite = false, EnemyStrengthRules? rules = null)
    {
        var scene = new Scene();
        var enemy = scene.CreateObject("Enemy").AddComponent<Enemy>();
        enemy.UpdateEnemy(EnemyArchetypeContent.Table.For(type), tier, elite, false, rules ?? Default);
        return enemy;
    }

    [Fact]
    public void An_elite_tier_two_giant_gets_its_levels_colour_and_coins()
    {
        var giant = Configured(EnemyType.Giant, tier: 2, elite: true);
        Assert.Equal(13, giant.AttackLevel);
        Assert.Equal(13, giant.DefenseLevel);
        Assert.Equal(16, giant.ColorIndex);
        Assert.Equal(21, giant.CoinDropCount);
        Assert.Equal(EnemyModel.SamuraiGrunt, giant.EnemyModel);
        Assert.Equal(1.6f, giant.Size);
    }

    [Theory]
    // type, model, radius (-1 = template's), ranged, triple, cooldown, max speed, size, coins, hurt streak, attack, defense, colour
    [InlineData(EnemyType.Basic, EnemyModel.Ninja, -1f, false, false, 0.75f, 9f, 1f, 1, 5, 0, 0, 0)]
    [InlineData(EnemyType.BasicRanged, EnemyModel.Ninja, 15f, true, false, 0.75f, 9f, 1f, 1, 5, 0, 0, 2)]
    [InlineData(EnemyType.Fast, EnemyModel.VillageMan, -1f, false, false, 0.5f, 15f, 1f, 2, 5, 1, 1, 1)]
    [InlineData(EnemyType.Big, EnemyModel.Samurai, 4f, false, false, 1f, 6f, 1.2f, 3, 8, 2, 2, 0)]
    [InlineData(EnemyType.Sensei, EnemyModel.Sensei, 12f, true, false, 0.75f, 12f, 1f, 15, 12, 3, 5, 1)]
    [InlineData(EnemyType.Titan, EnemyModel.SamuraiLeader, 3f, false, false, 1.5f, 10f, 2.5f, 15, 15, 6, 6, 2)]
    [InlineData(EnemyType.SwordMaster, EnemyModel.VillageWoman, 6f, false, false, 0.6f, 10f, 1f, 7, 10, 6, 2, 0)]
    [InlineData(EnemyType.Spy, EnemyModel.Geisha, 20f, true, true, 0.75f, 10f, 1f, 7, 6, 3, 3, 1)]
    public void Archetype_settings(EnemyType type, EnemyModel model, float radius, bool ranged, bool triple, float cooldown,
        float maxSpeed, float size, int coins, int hurtStreak, int attack, int defense, int colour)
    {
        var e = Configured(type);
        Assert.Equal(model, e.EnemyModel);
        // The -1 in the data stands for null: the archetype names no attack radius of its own. A
        // real radius must match exactly.
        Assert.Equal(radius < 0 ? null : radius, e.Archetype.AttackRangeRadius);
        Assert.Equal(ranged, e.IsRangedEnemy);
        // The key follows from the ranged flag alone and decides which attacker list, and so which
        // quota, the enemy counts against.
        Assert.Equal(ranged ? AttackerRegistryKey.MainRanged : AttackerRegistryKey.MainMelee, e.AttackerRegistryKey);
        Assert.Equal(triple, e.Archetype.TripleShot);
        Assert.Equal(cooldown, e.AttackCooldownDuration);
        Assert.Equal(maxSpeed, e.Archetype.MaxSpeed);
        Assert.Equal(size, e.Size);
        Assert.Equal(coins, e.CoinDropCount);
        Assert.Equal(hurtStreak, e.Archetype.HurtStreakThreshold);
        // At tier 0 without elite these three are the archetype's starting levels and colour, to
        // which higher tiers add.
        Assert.Equal((attack, defense, colour), (e.AttackLevel, e.DefenseLevel, e.ColorIndex));
    }

    [Fact]
    public void Thresholds_keep_their_defaults_where_the_archetype_sets_none()
    {
        var basic = Configured(EnemyType.Basic);
        // Basic sets none of these, so the tuple shows the fallbacks: fall resistance 0.5, edge
        // stumbling 1, player stopping 0.1.
        Assert.Equal((0.5f, 1f, 0.1f), (basic.Archetype.FallResistHPThreshold, basic.EdgeStumbleResistHPThreshold, basic.Archetype.DamageThresholdForStoppingPlayer));
        var fast = Configured(EnemyType.Fast);
        // Fast raises only its fall resistance threshold; its edge value of 1 equals the fallback.
        // A stopping threshold of 0 differs from an unset one, which would read 0.1.
        Assert.Equal((1f, 1f, 0f, 2f), (fast.Archetype.FallResistHPThreshold, fast.EdgeStumbleResistHPThreshold, fast.Archetype.DamageThresholdForStoppingPlayer, fast.Archetype.MeleeAttackSpeedMultiplier));
        var big = Configured(EnemyType.Big);
        Assert.Equal((0.25f, 0.5f, 0.15f, 0.75f), (big.Archetype.FallResistHPThreshold, big.EdgeStumbleResistHPThreshold, big.Archetype.DamageThresholdForStoppingPlayer, big.Archetype.MeleeAttackSpeedMultiplier));
        Assert.Equal(1.25f, Configured(EnemyType.Spy).Archetype.RangedAttackSpeedMultiplier);
    }

    [Fact]
    public void Always_falling_off_the_edge_lifts_every_edge_threshold_to_one_and_the_colour_index_can_be_forced()
    {
        var always = Default with { EnemiesAlwaysFallOffTheEdge = true };
        // Runs over the whole enum so that types with a lower threshold of their own are covered
        // too; Big, for example, goes from 0.5 to 1.
        foreach (var type in Enum.GetValues<EnemyType>()) Assert.Equal(1f, Configured(type, rules: always).EdgeStumbleResistHPThreshold);

        var forced = Default with { OverriddenBaseColorIndex = 40 };
        // The forced index replaces the part that comes from the tier, while the archetype's own
        // offset still counts: 40 + Titan's 2 = 42, with nothing added for tier 3.
        Assert.Equal(42, Configured(EnemyType.Titan, tier: 3, rules: forced).ColorIndex);
        // A cohort with 2.5 levels per tier rounds the strength down.
        Assert.Equal(2, Configured(EnemyType.Basic, tier: 1, rules: Default with { EnemyStrengthLevelPerTier = 2.5f }).AttackLevel);
    }
}

public class AttackerQuotaTests
{
    /// <summary>
    /// Makes four enemies of each kind because the largest quota is 3 and the test also needs
    /// melee[quota], the first one refused. None is registered yet.
    /// </summary>
    private static (EnemyManager manager, Enemy[] melee, Enemy[] ranged) Setup(int level)
    {
        var scene = new Scene();
        var manager = scene.CreateObject("Enemies").AddComponent<EnemyManager>();
        manager.InitializeAttackerRegistry(level);
        Enemy Make(EnemyType t)
        {
            var e = scene.CreateObject("Enemy").AddComponent<Enemy>();
            e.UpdateEnemy(EnemyArchetypeContent.Table.For(t), 0, false, false, new EnemyStrengthRules(3f, 5, true, null));
            return e;
        }
        return (manager, Enumerable.Range(0, 4).Select(_ => Make(EnemyType.Basic)).ToArray(),
            Enumerable.Range(0, 4).Select(_ => Make(EnemyType.BasicRanged)).ToArray());
    }

    /// <summary>
    /// The levels sit on both sides of each step: 10 and 11 for one to two, 25 and 26 for two to
    /// three. Level 300 shows that the quota stops growing at 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(25, 2)]
    [InlineData(26, 3)]
    [InlineData(300, 3)]
    public void Quotas_cap_melee_and_ranged_attackers_separately(int level, int quota)
    {
        var (m, melee, ranged) = Setup(level);
        for (int i = 0; i < quota; i++)
        {
            // Asking does not take a slot, so each enemy asks first and then registers. With a
            // quota of 2, the first two pass and the third is refused.
            Assert.False(m.ExceededAttackQuota(melee[i]));
            m.RegisterAttacker(melee[i]);
        }
        Assert.True(m.ExceededAttackQuota(melee[quota]));
        // A full melee list leaves the ranged list untouched, so the first archer may still
        // attack.
        Assert.False(m.ExceededAttackQuota(ranged[0]));

        // A refused enemy gets its turn once one deregisters; deregistering an absent one changes nothing.
        m.DeregisterAttacker(melee[quota]);
        // Still refused: the enemy just deregistered never held a slot, so none was freed.
        Assert.True(m.ExceededAttackQuota(melee[quota]));
        m.DeregisterAttacker(melee[0]);
        Assert.False(m.ExceededAttackQuota(melee[quota]));
        Assert.Equal(quota - 1, m.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee].Count);

        // A new level starts with empty lists.
        m.InitializeAttackerRegistry(level);
        Assert.Empty(m.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee]);
    }

    [Fact]
    public void An_enemy_that_registers_twice_holds_one_slot_and_one_deregistration_frees_it()
    {
        // Level 11 gives a quota of 2. If the repeated registration took a second slot, melee[1]
        // would be refused below.
        var (m, melee, _) = Setup(11);
        m.RegisterAttacker(melee[0]);
        m.RegisterAttacker(melee[0]);
        Assert.False(m.ExceededAttackQuota(melee[1]));
        m.DeregisterAttacker(melee[0]);
        Assert.Empty(m.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee]);
    }
}

public class EnemyMaterialTests
{
    /// <summary>
    /// Gives the theme a white base material with a texture, so that later checks can tell whether
    /// a stage keeps or drops the texture and whether the base is altered.
    /// </summary>
    private static (EnemyManager manager, Enemy enemy, Scene scene) Setup()
    {
        var scene = new Scene();
        var manager = scene.CreateObject("Enemies").AddComponent<EnemyManager>(m => m.EnemyTheme = EnemyTemplates.DefaultTheme with
        {
            BaseEnemyMaterial = new Material("Enemy", Color.White) { Texture = "cloth" },
        });
        var enemy = scene.CreateObject("Enemy").AddComponent<Enemy>();
        return (manager, enemy, scene);
    }

    /// <summary>
    /// The lower bound belongs to the healthier stage: 0.7 is still stage 1 and 0.35 still stage 2.
    /// Stage 0 needs full health, stage 3 covers what is left above zero, and zero or less is stage
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.99f, 1)]
    [InlineData(0.7f, 1)]
    [InlineData(0.69f, 2)]
    [InlineData(0.35f, 2)]
    [InlineData(0.01f, 3)]
    [InlineData(0f, 4)]
    [InlineData(-0.5f, 4)]
    public void Damage_stages_by_hit_points(float hitPoints, int stage)
    {
        Assert.Equal(stage, EnemyManager.DamageStage(hitPoints));
    }

    [Fact]
    public void Materials_are_cached_by_colour_index_and_stage_and_shared()
    {
        var (m, enemy, scene) = Setup();
        var other = scene.CreateObject("Other").AddComponent<Enemy>();
        // Two enemies with equal colour index and health must share one material, since the cache
        // looks at those values and not at the enemy.
        enemy.ColorIndex = other.ColorIndex = 12;
        enemy.HitPoints = other.HitPoints = 0.2f;

        var a = m.MaterialForEnemy(enemy);
        Assert.Same(a, m.MaterialForEnemy(other));
        // The key is the colour index, an underscore and the damage stage: index 12 at 0.2 health
        // is stage 3, hence "12_3".
        Assert.True(m.EnemyMaterialDictionary.ContainsKey("12_3"));

        other.HitPoints = 1f;
        var full = m.MaterialForEnemy(other);
        Assert.NotSame(a, full);
        other.HitPoints = 0f;
        var defeated = m.MaterialForEnemy(other);
        Assert.NotSame(full, defeated);
        // Four lookups made only three entries. Keys are sorted because a dictionary promises no
        // order.
        Assert.Equal(new[] { "12_0", "12_3", "12_4" }, m.EnemyMaterialDictionary.Keys.OrderBy(k => k));
    }

    [Fact]
    public void Each_stage_darkens_the_base_hue_and_the_last_one_is_grey_without_texture()
    {
        var (m, enemy, _) = Setup();
        enemy.ColorIndex = 5;
        // Each colour index moves the hue by 0.06513, so index 5 gives about 0.326.
        float hue = 5 * 0.06513f;
        float[] values = { 1f, 0.85f, 0.7f, 0.55f };
        // One health value from inside each of stages 0 to 3, paired by position with the
        // brightness above, which drops 0.15 per stage.
        float[] hitPoints = { 1f, 0.8f, 0.5f, 0.1f };
        for (int stage = 0; stage < 4; stage++)
        {
            enemy.HitPoints = hitPoints[stage];
            var mat = m.MaterialForEnemy(enemy);
            Color.RGBToHSV(mat.Color, out float h, out float s, out float v);
            Assert.Equal(hue, h, 3);
            Assert.Equal(1f, s, 3);
            Assert.Equal(values[stage], v, 3);
            Assert.Equal("cloth", mat.Texture);
        }
        enemy.HitPoints = 0f;
        var grey = m.MaterialForEnemy(enemy);
        // The defeated grey ignores the colour index, so every hue ends in the same look.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), grey.Color);
        Assert.Null(grey.Texture);
        // The theme's base material itself is never changed.
        Assert.Equal(Color.White, m.EnemyTheme.BaseEnemyMaterial.Color);
    }

    [Fact]
    public void Hues_wrap_around_and_a_negative_index_wraps_up()
    {
        Color.RGBToHSV(EnemyManager.BaseColorForIndex(20), out float h20, out _, out _);
        // 20 steps make 1.3026, and dropping the whole turn leaves 0.3026.
        Assert.Equal(20 * 0.06513f - 1f, h20, 3);
        Color.RGBToHSV(EnemyManager.BaseColorForIndex(-2), out float hNeg, out _, out _);
        // Two steps back make -0.13026, which must come out as 0.86974 rather than as a negative
        // hue.
        Assert.Equal(1f - 2 * 0.06513f, hNeg, 3);
    }
}
