using System.Reflection;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

public sealed class LevelManagerTests : GameStaticsFixture
{
    private static (LevelManager, TestManager) Make(TestConfiguration config)
    {
        var scene = new Scene();
        var test = scene.CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = config);
        var options = scene.CreateObject("Options").AddComponent<OptionsManager>();
        var level = scene.CreateObject("Level").AddComponent<LevelManager>(l => { l.testManager = test; l.optionsManager = options; });
        return (level, test);
    }

    [Theory]
    [InlineData(1, 0)] [InlineData(5, 0)] [InlineData(6, 1)] [InlineData(10, 1)] [InlineData(11, 2)] [InlineData(31, 6)]
    public void Tiers_are_five_levels_each(int level, int tier)
    {
        var (lm, _) = Make(TestConfiguration.Default);
        lm.levelNo = level;
        Assert.Equal(tier, lm.tierNo);
    }

    [Fact]
    public void Winning_raises_and_persists_the_level_unless_the_admin_keeps_it()
    {
        var (lm, _) = Make(TestConfiguration.Default);
        lm.SetInitialLevel();
        Assert.Equal(1, lm.levelNo);
        lm.IncrementLevel();
        Assert.Equal(2, lm.levelNo);
        Assert.Equal(2, Persistence.GetInt(KeyForInt.HighestLevelReached));

        TestManager.ResetForTests();
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, true);
        Persistence.SetBool(KeyForBool.KeepLoadingSpecificLevel, true);
        Persistence.SetInt(KeyForInt.SpecificLevel, 20);
        var (kept, _) = Make(new TestConfiguration { isInTestMode = true });
        kept.SetInitialLevel();
        kept.IncrementLevel();
        Assert.Equal(20, kept.levelNo);
        Assert.Equal(20, Persistence.GetInt(KeyForInt.HighestLevelReached));
    }
}

public sealed class OptionsManagerTests : GameStaticsFixture
{
    public static TheoryData<string, float, bool, bool, float, bool> Cohorts => new()
    {
        // cohort, enemy strength per tier, always fall/bumps/force, disable skins, accessory multiplier, place early
        { "", 3.0f, true, false, 1.0f, false },
        { "2.5 Enemy Skill Level Per Tier", 2.5f, true, false, 1.0f, false },
        { "Prev Control - v2.2.0", 3.0f, false, false, 1.0f, false },
        { "Disable Skins", 3.0f, true, true, 1.0f, false },
        { "Spotlight Traps", 3.0f, true, false, 0.68f, true },
        { "spotlight traps", 3.0f, true, false, 1.0f, false }, // exact, case-sensitive
    };

    [Theory, MemberData(nameof(Cohorts))]
    public void Cohort_switches_its_options(string cohort, float strength, bool always, bool disableSkins, float accessory, bool early)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Options").AddComponent<OptionsManager>(x => x.cohortName = cohort);
        Assert.Equal(0f, o.enemyStrengthLevelPerTier);
        o.SetUp();
        Assert.Equal(strength, o.enemyStrengthLevelPerTier);
        Assert.Equal(always, o.enemiesAlwaysFallOffTheEdge);
        Assert.Equal(always, o.bumpsOpenChests);
        Assert.Equal(always, o.forceOpeningChests);
        Assert.Equal(disableSkins, o.disableSkins);
        Assert.Equal(accessory, o.accessoryLevelRequirementMultiplier);
        Assert.Equal(early, o.placeNewSASEarly);
        Assert.Equal(5, o.levelPerTier);
        Assert.Equal(FSTiming.OnLevelExit, o.fsTiming);
    }

    [Fact]
    public void Test_overrides_set_zoom_and_clear_checkpoints_for_good()
    {
        var scene = new Scene();
        var config = new TestConfiguration
        {
            isInTestMode = true, disableCheckpoints = true,
            overrideZoomOutAfterAttack = true, zoomOutAfterAttack = false, minZoomOutMultiplier = 1.2f, maxZoomOutMultiplier = 2f,
        };
        var test = scene.CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = config);
        var o = scene.CreateObject("Options").AddComponent<OptionsManager>(x => x.testManager = test);
        o.SetUp();
        Assert.False(o.addCheckPoints);
        Assert.Equal((false, 1.2f, 2f), (o.zoomOutAfterAttack, o.minZoomOutMultiplier, o.maxZoomOutMultiplier));

        test.testConfiguration = config with { disableCheckpoints = false, overrideZoomOutAfterAttack = false };
        o.SetUp();
        Assert.False(o.addCheckPoints);
        Assert.Equal((true, 1.1f, 1.5f), (o.zoomOutAfterAttack, o.minZoomOutMultiplier, o.maxZoomOutMultiplier));
    }
}

public sealed class TestManagerTests : GameStaticsFixture
{
    private static readonly string[] DirectFields = { "overrideThemeColor", "overridingThemeColor", "overrideEnemyComposition", "overridingEnemyTypes", "overridingEnemyCounts" };

    /// <summary>A record with every switch on, as if a tester forgot them all.</summary>
    private static TestConfiguration AllSwitchesOn(bool testMode)
    {
        var c = new TestConfiguration();
        foreach (var p in typeof(TestConfiguration).GetProperties())
            if (p.PropertyType == typeof(bool) && p.CanWrite) p.SetValue(c, true);
        typeof(TestConfiguration).GetProperty("isInTestMode")!.SetValue(c, testMode);
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_switch_answers_false_outside_test_mode(bool testMode)
    {
        var test = new Scene().CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = AllSwitchesOn(testMode));
        var plainBools = new HashSet<string> { "isInTestMode", "skipThroughLevels", "extendLevelLength", "noZeroSlots", "enableDynamicCameraRotation", "zoomOutAfterAttack" };
        int gated = 0;
        foreach (var p in typeof(TestManager).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (p.PropertyType != typeof(bool) || plainBools.Contains(p.Name)) continue;
            Assert.True(typeof(TestConfiguration).GetProperty(p.Name) != null, $"{p.Name} has no field in the record");
            Assert.Equal(testMode, (bool)p.GetValue(test)!);
            gated++;
        }
        Assert.Equal(31, gated);
        foreach (var f in DirectFields) Assert.Null(typeof(TestManager).GetProperty(f));
        // Off: the object is deactivated, yet still answers.
        Assert.Equal(testMode, test.SceneObject.ActiveSelf);
        Assert.Equal(1f, test.playerSize);
    }

    [Fact]
    public void In_test_mode_it_loads_the_admin_values_and_the_coin_override()
    {
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, true);
        Persistence.SetInt(KeyForInt.SpecificLevel, 33);
        var config = new TestConfiguration { isInTestMode = true, overrideCoinCount = true, overriddenCoinCount = 999 };
        var test = new Scene().CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = config);
        Assert.True(test.loadSpecificLevel);
        Assert.Equal(33, test.specificLevel);
        Assert.Equal(999, Persistence.GetInt(KeyForInt.CoinCount));

        TestManager.ResetForTests();
        var off = new Scene().CreateObject("Test").AddComponent<TestManager>(t => t.testConfiguration = config with { isInTestMode = false, overriddenCoinCount = 5 });
        Assert.False(off.loadSpecificLevel);
        Assert.Equal(999, Persistence.GetInt(KeyForInt.CoinCount));
    }

    [Fact]
    public void The_first_instance_stays_and_a_duplicate_destroys_its_object()
    {
        var scene = new Scene();
        var first = scene.CreateObject("A").AddComponent<TestManager>();
        Persistence.SetInt(KeyForInt.CoinCount, 40);
        var second = scene.CreateObject("B").AddComponent<TestManager>(t => t.testConfiguration =
            new TestConfiguration { isInTestMode = true, overrideCoinCount = true, overriddenCoinCount = 999 });
        scene.AdvanceFrames(1);
        Assert.Same(first, TestManager.Instance);
        Assert.False(second.SceneObject.IsAlive);
        // The duplicate's own switches never reached storage.
        Assert.Equal(40, Persistence.GetInt(KeyForInt.CoinCount));
    }
}

public sealed class TestConfigurationJsonTests
{
    [Fact]
    public void Fields_read_by_name_with_identifiers_colours_and_enemy_names()
    {
        var catalog = ContentCatalog.WithBuiltIns();
        catalog.Add(new Weapon { weaponID = "Katana", defenseBonus = 1 });
        var c = TestConfigurationJson.Parse("""
            {
              "isInTestMode": true, "overrideEnvironment": true, "environment": "Temple",
              "weapon": "Katana", "playerSpeed": 12.5, "slotCount": 3, "attackAnimKey": "Slash 2",
              "waterColor": "#FF000080", "enemyColor": [0, 0.5, 1],
              "overridingEnemyTypes": ["Basic", "Titan"], "overridingEnemyCounts": [2, 3, 4]
            }
            """, catalog);
        Assert.True(c.isInTestMode);
        Assert.Same(catalog.environments["Temple"], c.environment);
        Assert.Equal(1, c.weapon!.defenseBonus);
        Assert.Equal(12.5f, c.playerSpeed);
        Assert.Equal(3, c.slotCount);
        Assert.Equal("Slash 2", c.attackAnimKey);
        Assert.Equal(128 / 255f, c.waterColor.a, 4);
        Assert.Equal(new Dashfall.Engine.Color(0, 0.5f, 1, 1), c.enemyColor);
        Assert.Equal(new[] { EnemyType.Basic, EnemyType.Titan }, c.overridingEnemyTypes);
        Assert.Equal(new[] { 2, 3, 4 }, c.overridingEnemyCounts);
        Assert.Equal(0.5f, c.timeScale); // untouched fields keep their defaults
    }

    [Theory]
    [InlineData("""{ "isInTestmode": true }""", "isInTestmode")]
    [InlineData("""{ "playerSpeed": "fast" }""", "playerSpeed")]
    [InlineData("""{ "slotCount": 2.5 }""", "slotCount")]
    [InlineData("""{ "isInTestMode": 1 }""", "isInTestMode")]
    [InlineData("""{ "environment": "Moon" }""", "environment")]
    [InlineData("""{ "customLevel": "Board 7" }""", "customLevel")]
    [InlineData("""{ "overridingEnemyTypes": ["Basic", "Dragon"] }""", "overridingEnemyTypes")]
    [InlineData("""{ "overridingEnemyTypes": ["3"] }""", "overridingEnemyTypes")]
    [InlineData("""{ "waterColor": "blue" }""", "waterColor")]
    [InlineData("""{ "slotCount": 1, "slotCount": 2 }""", "slotCount")]
    public void Unusable_fields_are_errors_that_name_the_field(string json, string field)
    {
        var e = Assert.Throws<TestConfigurationException>(() => TestConfigurationJson.Parse(json));
        Assert.Equal(field, e.field);
        Assert.Contains($"'{field}'", e.Message);
    }

    [Theory]
    [InlineData("{ \"isInTestMode\": tru }")]
    [InlineData("[true]")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_is_an_error(string json)
    {
        var e = Assert.Throws<TestConfigurationException>(() => TestConfigurationJson.Parse(json, source: "cfg.json"));
        Assert.Contains("cfg.json", e.Message);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_the_path()
    {
        string path = Path.Combine(Path.GetTempPath(), $"dashfall-missing-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<TestConfigurationException>(() => TestConfigurationJson.Load(path));
        Assert.Contains(path, e.Message);
    }
}
