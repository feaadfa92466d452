/*
 * Checks how level numbers, options and testers' switches behave when the managers are put
 * together in a scene, and how a tester's JSON becomes a configuration record. AddComponent takes
 * a callback that hands a component its configuration and storage; the test manager acts on them
 * as it is added, so stored values have to be written first. Managers built one after the other
 * over the same Persistence see what the earlier ones saved, which is how several tests play a
 * second start of the game. The JSON tests need no scene: they parse text and look at the record
 * or at the exception that names the bad field.
 */
using System.Reflection;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

public sealed class LevelManagerTests : PersistenceFixture
{
    /// <summary>
    /// Each call makes a new scene with new managers over the test's one Persistence, so a second
    /// call sees what the first one saved. The level manager comes last because it is given the
    /// other two.
    /// </summary>
    private (LevelManager, TestManager) Make(TestConfiguration config)
    {
        var scene = new Scene();
        var test = scene.CreateObject("Test").AddComponent<TestManager>(t => { t.TestConfiguration = config; t.Persistence = Persistence; });
        var options = scene.CreateObject("Options").AddComponent<OptionsManager>();
        var level = scene.CreateObject("Level").AddComponent<LevelManager>(l => { l.LevelJump = test; l.OptionsManager = options; l.Persistence = Persistence; });
        return (level, test);
    }

    /// <summary>
    /// The tier is the whole part of (level - 1) / 5: level 5 gives 4 / 5 = 0, level 6 gives 5 / 5
    /// = 1 and level 31 gives 30 / 5 = 6. The cases stand on both sides of a boundary, where an
    /// off-by-one error would show.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(31, 6)]
    public void Tiers_are_five_levels_each(int level, int tier)
    {
        var (lm, _) = Make(TestConfiguration.Default);
        lm.LevelNo = level;
        Assert.Equal(tier, lm.TierNo);
    }

    [Fact]
    public void Winning_raises_and_persists_the_level_unless_the_admin_keeps_it()
    {
        var (lm, _) = Make(TestConfiguration.Default);
        lm.SetInitialLevel();
        Assert.Equal(1, lm.LevelNo);
        lm.IncrementLevel();
        Assert.Equal(2, lm.LevelNo);
        Assert.Equal(2, Persistence.GetInt(KeyForInt.HighestLevelReached));
        // These three keys must be stored before the next Make, since the test manager reads them
        // when it is added. Test mode must be on as well, or the stored switch is ignored.
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, true);
        Persistence.SetBool(KeyForBool.KeepLoadingSpecificLevel, true);
        Persistence.SetInt(KeyForInt.SpecificLevel, 20);
        var (kept, _) = Make(new TestConfiguration { IsInTestMode = true });
        kept.SetInitialLevel();
        kept.IncrementLevel();
        Assert.Equal(20, kept.LevelNo);
        // The stored highest level has moved from 2 to the admin's 20, but no further: a win does
        // not make it 21.
        Assert.Equal(20, Persistence.GetInt(KeyForInt.HighestLevelReached));
    }
}

public sealed class OptionsManagerTests : PersistenceFixture
{
    /// <summary>
    /// The first row is the baseline, and each later row shows only what its cohort changes from
    /// it. The third column stands for three options that switch together.
    /// </summary>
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
        var o = scene.CreateObject("Options").AddComponent<OptionsManager>(x => x.CohortName = cohort);
        // Zero before SetUp shows that the strength comes from SetUp, so the cohort name has to be
        // in place before that call.
        Assert.Equal(0f, o.EnemyStrengthLevelPerTier);
        o.SetUp();
        Assert.Equal(strength, o.EnemyStrengthLevelPerTier);
        Assert.Equal(always, o.EnemiesAlwaysFallOffTheEdge);
        Assert.Equal(always, o.BumpsOpenChests);
        Assert.Equal(always, o.ForceOpeningChests);
        Assert.Equal(disableSkins, o.DisableSkins);
        Assert.Equal(accessory, o.AccessoryLevelRequirementMultiplier);
        Assert.Equal(early, o.PlaceNewAccessorySetEarly);
        // Tier length and interstitial timing are the same for every cohort listed, so they are
        // checked against constants and have no column.
        Assert.Equal(5, o.LevelPerTier);
        Assert.Equal(InterstitialTiming.OnLevelExit, o.InterstitialTiming);
    }

    [Fact]
    public void Test_overrides_set_zoom_and_clear_checkpoints_for_good()
    {
        var scene = new Scene();
        var config = new TestConfiguration
        {
            IsInTestMode = true, DisableCheckpoints = true,
            OverrideZoomOutAfterAttack = true, ZoomOutAfterAttack = false, MinZoomOutMultiplier = 1.2f, MaxZoomOutMultiplier = 2f,
        };
        // The overrides are applied before SetUp, and the checks after it show that SetUp keeps
        // them instead of writing its own values over them.
        var o = scene.CreateObject("Options").AddComponent<OptionsManager>(x => TestOverrides.Apply(config.InForce, x));
        o.SetUp();
        Assert.False(o.AddCheckPoints);
        Assert.Equal((false, 1.2f, 2f), (o.ZoomOutAfterAttack, o.MinZoomOutMultiplier, o.MaxZoomOutMultiplier));

        // The same options object is used again with both overrides off. Zoom returns to true, 1.1
        // and 1.5, while checkpoints stay off: clearing that switch in the record does not bring
        // them back.
        TestOverrides.Apply(config with { DisableCheckpoints = false, OverrideZoomOutAfterAttack = false }, o);
        o.SetUp();
        Assert.False(o.AddCheckPoints);
        Assert.Equal((true, 1.1f, 1.5f), (o.ZoomOutAfterAttack, o.MinZoomOutMultiplier, o.MaxZoomOutMultiplier));
    }
}

public sealed class TestManagerTests : PersistenceFixture
{
    /// <summary>A record with every switch on, as if a tester forgot them all.</summary>
    private static TestConfiguration AllSwitchesOn(bool testMode)
    {
        // Works on a new record, because setting properties on the shared Default would leak into
        // other tests.
        var c = new TestConfiguration();
        // Reflection picks up a newly added switch without an edit here. CanWrite passes over
        // computed properties, which have nothing to set.
        foreach (var p in typeof(TestConfiguration).GetProperties())
            if (p.PropertyType == typeof(bool) && p.CanWrite) p.SetValue(c, true);
        // Must follow the loop, which has just set this switch to true along with the others.
        typeof(TestConfiguration).GetProperty("IsInTestMode")!.SetValue(c, testMode);
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outside_test_mode_every_switch_in_force_is_off(bool testMode)
    {
        var config = AllSwitchesOn(testMode);
        var inForce = config.InForce;
        int switches = 0;
        foreach (var p in typeof(TestConfiguration).GetProperties().Where(p => p.PropertyType == typeof(bool) && p.CanWrite))
        {
            // In test mode each switch must come through as true. Outside it, each must equal its
            // value in Default, whatever the record says.
            bool expected = testMode || (bool)p.GetValue(TestConfiguration.Default)!;
            // Compared inside Assert.True so that a failure gives the name of the switch, which
            // Assert.Equal on two booleans would not.
            Assert.True(expected == (bool)p.GetValue(inForce)!, p.Name);
            switches++;
        }
        // The count includes IsInTestMode itself. Adding or removing a writable bool property
        // fails here until the number is brought up to date.
        Assert.Equal(39, switches); // every switch of the record was looked at
        // Values other than switches fall back to their defaults too: nothing of the record leaks out.
        Assert.Equal(testMode ? config : TestConfiguration.Default, inForce);

        var test = new Scene().CreateObject("Test").AddComponent<TestManager>(t => { t.TestConfiguration = config; t.Persistence = Persistence; });
        // Asks for the very same object, not an equal one, so InForce may not build a new record
        // at each read.
        Assert.Same(inForce, test.Overrides);
        // Off: the object is deactivated, yet still answers.
        Assert.Equal(testMode, test.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_test_mode_it_loads_the_admin_values_and_the_coin_override()
    {
        // Stored before the manager exists, because adding it is what loads these values; no later
        // call in the test does so.
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, true);
        Persistence.SetInt(KeyForInt.SpecificLevel, 33);
        var config = new TestConfiguration { IsInTestMode = true, OverrideCoinCount = true, OverriddenCoinCount = 999 };
        var test = new Scene().CreateObject("Test").AddComponent<TestManager>(t => { t.TestConfiguration = config; t.Persistence = Persistence; });
        Assert.True(test.LoadSpecificLevel);
        Assert.Equal(33, test.SpecificLevel);
        Assert.Equal(999, Persistence.GetInt(KeyForInt.CoinCount));
        // Storage still says to load a specific level, yet with test mode off the manager answers
        // false. The override of 5 differs from the stored 999, so a write that should not happen
        // would be seen.
        var off = new Scene().CreateObject("Test").AddComponent<TestManager>(t => { t.TestConfiguration = config with { IsInTestMode = false, OverriddenCoinCount = 5 }; t.Persistence = Persistence; });
        Assert.False(off.LoadSpecificLevel);
        Assert.Equal(999, Persistence.GetInt(KeyForInt.CoinCount));
    }

    [Fact]
    public void The_first_instance_stays_and_a_duplicate_destroys_its_object()
    {
        var scene = new Scene();
        var first = scene.CreateObject("A").AddComponent<TestManager>(t => t.Persistence = Persistence);
        // Set after the first manager and before the second, so that only the second could replace
        // 40 with its 999.
        Persistence.SetInt(KeyForInt.CoinCount, 40);
        var second = scene.CreateObject("B").AddComponent<TestManager>(t =>
        {
            t.TestConfiguration = new TestConfiguration { IsInTestMode = true, OverrideCoinCount = true, OverriddenCoinCount = 999 };
            t.Persistence = Persistence;
        });
        // Another scene's manager is no duplicate: scenes side by side each keep their own.
        var elsewhere = new Scene().CreateObject("C").AddComponent<TestManager>(t => t.Persistence = Persistence);
        // Lets one frame pass before looking at which objects live, so a destruction put off until
        // the end of the frame still counts.
        scene.AdvanceFrames(1);
        Assert.True(first.SceneObject.IsAlive);
        Assert.False(second.SceneObject.IsAlive);
        Assert.True(elsewhere.SceneObject.IsAlive);
        // The duplicate's own switches never reached storage.
        Assert.Equal(40, Persistence.GetInt(KeyForInt.CoinCount));
    }
}

public sealed class TestConfigurationJsonTests
{
    /// <summary>The keys testers' files use; renaming a record member must never change one.</summary>
    private static readonly string[] FileKeys =
    {
        "isInTestMode", "skipThroughLevels", "overrideLevel", "customLevel", "extendLevelLength", "extraLevelLength",
        "disableCheckpoints", "overrideSlotCount", "slotCount", "noZeroSlots", "overrideSkin", "skin",
        "enablePlayerModelOutlines", "overridePlayerSize", "playerSize", "overridePlayerSpeed", "playerSpeed",
        "overrideWeapon", "weapon", "overrideAttackAnimKey", "attackAnimKey", "overrideThemeColor",
        "overridingThemeColor", "preventThemeColorAdjustments", "overrideWaterColor", "waterColor",
        "overrideEnvironment", "environment", "overrideEnemyBaseColorIndex", "overriddenEnemyBaseColorIndex",
        "overrideEnemyColorDirectly", "enemyColor", "overrideEnemyComposition", "overridingEnemyTypes",
        "overridingEnemyCounts", "testChest", "hideHomeZone", "disableBonusChests", "disableRewardedAds",
        "hideEnemyCoins", "hideSceneCoins", "overrideUpgradeLevels", "overriddenAttackUpgradeLevel",
        "overriddenDefenseUpgradeLevel", "overrideCoinCount", "overriddenCoinCount", "overrideSASCount",
        "overriddenSASCount", "overrideSASPrefab", "overriddenSASPrefabs", "placeSASEarly", "overrideEnemyModels",
        "overriddenEnemyTheme", "alwaysPlaySlowMoFX", "overrideCameraPosition", "overriddenCameraAngle",
        "overriddenCameraDistance", "cameraXOffset", "cameraYOffset", "cameraZOffset",
        "overrideDynamicCameraRotation", "enableDynamicCameraRotation", "maxDynamicCameraRotationAngle",
        "dynamicCameraRotationSmoothFollowTime", "overrideZoomOutAfterAttack", "zoomOutAfterAttack",
        "minZoomOutMultiplier", "maxZoomOutMultiplier", "overrideTimeScale", "timeScale"
    };

    [Fact]
    public void Every_field_keeps_the_key_files_are_written_with()
    {
        // KeyOf turns a property into its file key. Only writable properties are asked, as only
        // those can be filled from a file.
        var keys = typeof(TestConfiguration).GetProperties().Where(p => p.CanWrite).Select(TestConfigurationJson.KeyOf);
        // Both sides are sorted, so the order of declaration does not matter, but a missing, extra
        // or renamed key fails. A new record member needs its key added to FileKeys.
        Assert.Equal(FileKeys.OrderBy(k => k, StringComparer.Ordinal), keys.OrderBy(k => k, StringComparer.Ordinal));
        // These keys say SAS where the members say AccessorySet, so parsing must use the same
        // mapping as KeyOf and not the plain member name.
        var c = TestConfigurationJson.Parse("""{ "isInTestMode": true, "overrideSASCount": true, "overriddenSASCount": 4, "placeSASEarly": true }""");
        Assert.Equal((true, 4, true), (c.OverrideAccessorySetCount, c.OverriddenAccessorySetCount, c.PlaceAccessorySetEarly));
    }

    [Fact]
    public void Fields_read_by_name_with_identifiers_colours_and_enemy_names()
    {
        var catalog = ContentCatalog.WithBuiltIns();
        // The bonus of 1 marks this weapon, so the check on it below shows that the identifier was
        // looked up in the catalog passed to Parse.
        catalog.Add(new Weapon { WeaponID = "Katana", DefenseBonus = 1 });
        var c = TestConfigurationJson.Parse("""
            {
              "isInTestMode": true, "overrideEnvironment": true, "environment": "Temple",
              "weapon": "Katana", "playerSpeed": 12.5, "slotCount": 3, "attackAnimKey": "Slash 2",
              "waterColor": "#FF000080", "enemyColor": [0, 0.5, 1],
              "overridingEnemyTypes": ["Basic", "Titan"], "overridingEnemyCounts": [2, 3, 4]
            }
            """, catalog);
        Assert.True(c.IsInTestMode);
        // The record refers to the catalog's own object, not to a copy with the same values.
        Assert.Same(catalog.Environments["Temple"], c.Environment);
        Assert.Equal(1, c.Weapon!.DefenseBonus);
        Assert.Equal(12.5f, c.PlayerSpeed);
        Assert.Equal(3, c.SlotCount);
        Assert.Equal("Slash 2", c.AttackAnimKey);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502, compared to
        // four decimals.
        Assert.Equal(128 / 255f, c.WaterColor.A, 4);
        // A colour given as three numbers is opaque: the parser fills in alpha 1.
        Assert.Equal(new Dashfall.Engine.Color(0, 0.5f, 1, 1), c.EnemyColor);
        Assert.Equal(new[] { EnemyType.Basic, EnemyType.Titan }, c.OverridingEnemyTypes);
        // Three counts beside two enemy types are accepted as written; the parser does not require
        // the lists to match in length.
        Assert.Equal(new[] { 2, 3, 4 }, c.OverridingEnemyCounts);
        Assert.Equal(0.5f, c.TimeScale); // untouched fields keep their defaults
    }

    /// <summary>
    /// Keys are case-sensitive, and values are not converted: a fraction is no slot count and 1 is
    /// no boolean. The enemy name "3" matters because Enum.Parse by itself would accept a number as
    /// text. A key given twice is refused rather than letting the last one win.
    /// </summary>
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
        // For a bad item inside a list, the error names the field that holds the list, not the
        // item.
        Assert.Equal(field, e.Field);
        Assert.Contains($"'{field}'", e.Message);
    }

    /// <summary>
    /// Covers text that does not parse, such as the cut-off tru, as well as valid JSON whose root
    /// is an array. No single field is to blame, so the message must carry the source name instead.
    /// </summary>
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
        // The new GUID makes sure that no such file exists, even when test runs share the temp
        // folder.
        string path = Path.Combine(Path.GetTempPath(), $"dashfall-missing-{Guid.NewGuid():N}.json");
        // Load reports the missing file as a TestConfigurationException, so a caller has one
        // exception type to catch for both a bad path and bad content.
        var e = Assert.Throws<TestConfigurationException>(() => TestConfigurationJson.Load(path));
        Assert.Contains(path, e.Message);
    }
}
