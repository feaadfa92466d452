using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

public sealed class GameDirectorStartTests : PersistenceFixture
{
    public static TheoryData<int?, bool, bool, int, int> InitialLevels => new()
    {
        // stored highest, test mode, load specific (stored), specific level (stored), expected
        { null, false, false, 0, 1 },
        { 0, false, false, 0, 1 },
        { 7, false, false, 0, 7 },
        { 7, true, true, 12, 12 },
        { 7, true, false, 12, 7 },
        { 7, false, true, 12, 7 },  // the admin values count only in test mode
    };

    [Theory, MemberData(nameof(InitialLevels))]
    public void The_first_level_comes_from_the_level_reached_or_the_admin_jump(int? stored, bool testMode, bool loadSpecific, int specific, int expected)
    {
        if (stored != null) Persistence.SetInt(KeyForInt.HighestLevelReached, stored.Value);
        Persistence.SetBool(KeyForBool.LoadSpecificLevel, loadSpecific);
        Persistence.SetInt(KeyForInt.SpecificLevel, specific);
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = testMode }, persistence: Persistence);
        Assert.Equal(expected, rig.LevelManager.LevelNo);
        Assert.Contains($"Build {expected}", rig.Log);
    }

    [Fact]
    public void Start_up_runs_in_order_and_builds_the_level_behind_the_start()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 3);
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = true, DisableBonusChests = true }, persistence: Persistence);
        string[] expected =
        {
            "SetInterstitialConditions", "Combo.SetUp", "UpdateWeaponState", "ShowBanner", "UpdateDistance 14",
            "GameStarted 3", "ResetPlayer <0, 0, -4.5>", "ClearSectors", "Build 3", "UpdateLevel 3 1", "UpdateProgress 0",
            "CreateLevelEntrance", "ResetCombo", "CheckForInputHintActivation",
        };
        Assert.Equal(expected, rig.Log.ToArray());
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);
        Assert.True(rig.HomeZone.SceneObject.ActiveSelf);
        Assert.Equal(0f, MathEx.DeltaAngle(-50f, MathEx.ToEuler(rig.CameraPivot.Transform.LocalRotation).X), 3);
    }

    [Fact]
    public void Level_one_hides_the_home_zone_and_builds_no_entrance_or_bonus_chest()
    {
        var rig = new FlowRig(persistence: Persistence);
        Assert.False(rig.HomeZone.SceneObject.ActiveSelf);
        Assert.Contains("HomeUI.Hide", rig.Log);
        Assert.DoesNotContain("CreateLevelEntrance", rig.Log);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("DropBonusChests"));
    }

    [Fact]
    public void The_entrance_is_built_once_per_level_entered_not_on_every_rebuild()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        rig.Director.SetUpLevel(); // a game over rebuilds the same level
        Assert.Single(rig.Log, "CreateLevelEntrance");
        rig.Director.ContinueToNextLevel();
        rig.Scene.Advance(0.5f);
        Assert.Equal(2, rig.Log.Count(l => l == "CreateLevelEntrance"));
    }

    [Fact]
    public void Enemies_before_the_checkpoint_count_into_the_total_and_the_progress()
    {
        var rig = new FlowRig(beforeStart: r => { r.Board.EnemiesToBuild = 6; r.Board.DefeatedBeforeCheckpoint = 4; }, persistence: Persistence);
        Assert.Equal(10, rig.Board.EnemyCount);
        Assert.Equal(0.4f, rig.Board.LastProgress, 5);

        rig.Board.EnemiesToBuild = 0;
        rig.Board.DefeatedBeforeCheckpoint = 0;
        rig.Director.SetUpLevel();
        Assert.Equal(0, rig.Board.EnemyCount);
        Assert.Equal(0f, rig.Board.LastProgress); // no division by zero on an empty board
    }

    [Fact]
    public void Camera_override_tilts_the_pivot_by_the_inverted_angle()
    {
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = true, OverrideCameraPosition = true, OverriddenCameraAngle = 40, OverriddenCameraDistance = 20 }, persistence: Persistence);
        Assert.Equal(0f, MathEx.DeltaAngle(-40f, MathEx.ToEuler(rig.CameraPivot.Transform.LocalRotation).X), 3);
        Assert.Contains("UpdateDistance 20", rig.Log);
    }

    [Fact]
    public void A_second_director_destroys_its_own_object_without_starting_a_game()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Log.Clear();
        var second = rig.Scene.CreateObject("Director 2").AddComponent<GameDirector>(d =>
        {
            d.LevelManager = rig.LevelManager;
            d.SectorManager = rig.Board; d.EnemyManager = rig.Board; d.Publisher = rig.Board; d.ComboManager = rig.Board;
            d.Player = rig.Player;
        });
        rig.Scene.AdvanceFrames(1);
        Assert.True(rig.Director.SceneObject.IsAlive);
        Assert.False(second.SceneObject.IsAlive);
        Assert.Empty(rig.Log); // no banner, no combo set-up, no second build of the level
    }
}

public sealed class CheckpointTests : PersistenceFixture
{
    private static HomeZone Zone(FlowRig rig, int index, Vector3 at)
    {
        var z = rig.Scene.CreateObject($"Checkpoint {index}").AddComponent<HomeZone>(h => { h.SectorIndex = index; h.GameDirector = rig.Director; });
        z.Transform.Position = at;
        return z;
    }

    [Fact]
    public void Only_a_zone_beyond_the_checkpoint_becomes_the_checkpoint()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        rig.Log.Clear();

        rig.HomeZone.PlayerEntered();
        Assert.Equal(new[] { "HomeUI.Show" }, rig.Log.ToArray());
        Assert.Equal(0, rig.Director.CheckPointSectorIndex);

        rig.Log.Clear();
        rig.Player.HitPoints = 0.3f;
        Zone(rig, 3, new Vector3(10, 0, 30)).PlayerEntered();
        Assert.Equal(3, rig.Director.CheckPointSectorIndex);
        Assert.Equal(1f, rig.Player.HitPoints);
        Assert.Equal(new[] { "HomeUI.Show", "UpdateMaterialColor", "PlayUpgradeFX", "ShowCheckPointText" }, rig.Log.ToArray());

        rig.Log.Clear();
        Zone(rig, 2, new Vector3(0, 0, 20)).PlayerEntered();
        Zone(rig, 3, new Vector3(0, 0, 20)).PlayerEntered();
        Assert.Equal(new[] { "HomeUI.Show", "HomeUI.Show" }, rig.Log.ToArray());

        rig.Scene.Advance(0.45f);
        Assert.DoesNotContain("Interstitial False", rig.Log);
        rig.Scene.Advance(0.1f);
        Assert.Single(rig.Log, "Interstitial False");
    }

    [Fact]
    public void A_rebuild_keeps_the_checkpoint_and_a_level_change_clears_it()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        Zone(rig, 3, new Vector3(10, 0, 30)).PlayerEntered();

        rig.Director.SetUpLevel();
        Assert.Equal(new Vector3(10, 0, 25.5f), rig.Player.ResetAt);

        rig.Director.ContinueToNextLevel();
        Assert.Equal(GameState.Transitioning, rig.Director.GameState);
        rig.Scene.Advance(0.5f);
        Assert.Equal(0, rig.Director.CheckPointSectorIndex);
        Assert.Equal(new Vector3(0, 0, -4.5f), rig.Player.ResetAt);
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);
    }
}

public sealed class BonusChestTests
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
    [InlineData(1, 1)] [InlineData(85, 1)] [InlineData(86, 2)] [InlineData(150, 2)] [InlineData(151, 3)]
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

public sealed class InvulnerabilityTests : PersistenceFixture
{
    [Fact]
    public void Each_window_makes_the_player_invulnerable_and_ends_on_time()
    {
        var rig = new FlowRig(persistence: Persistence);
        Assert.False(rig.Director.PlayerIsInvulnerable());

        rig.Player.IsAttacking = true;
        Assert.True(rig.Director.PlayerIsInvulnerable());
        rig.Player.IsAttacking = false;

        // Grace period: the first 0.25 s of game time of a drag.
        rig.Frame(new Vector2(500, 500), true);
        rig.Frame(new Vector2(600, 500), true);
        Assert.True(rig.Director.PlayerIsInGracePeriod());
        for (int i = 0; i < 20; i++) rig.Frame(new Vector2(600, 500), true);
        Assert.False(rig.Director.PlayerIsInvulnerable());
        rig.Frame(new Vector2(600, 500), false);

        rig.Director.StartReviveInvulnerability();
        rig.Scene.Advance(1.9f);
        Assert.True(rig.Director.PlayerIsInvulnerable());
        rig.Scene.Advance(0.2f);
        Assert.False(rig.Director.PlayerIsInvulnerable());

        rig.Director.ContinueToNextLevel();
        Assert.True(rig.Director.PlayerIsInvulnerable());
    }
}
