/*
 * Checks how the game director starts a game and when it protects the player. Each test builds a
 * FlowRig, whose constructor already runs start-up, so the start tests store their progress first
 * and then read the log or the managers without advancing time. The invulnerability test instead
 * moves the pointer and the clock to open and close each window in turn on one director.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.TestSupport;

namespace Dashfall.Tests.Flow;

public sealed class GameDirectorStartTests : PersistenceFixture
{
    /// <summary>
    /// The first two rows differ in that null leaves the key unwritten while 0 writes it; both must
    /// lead to level 1.
    /// </summary>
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
        // Skipped for null so the case covers a store that has no such key, as on a first launch.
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
        // Bonus chests are switched off because the whole log is compared below and a chest drop
        // would add an entry.
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = true, DisableBonusChests = true }, persistence: Persistence);
        string[] expected =
        {
            "SetInterstitialConditions", "Combo.SetUp", "UpdateWeaponState", "ShowBanner", "UpdateDistance 14",
            "GameStarted 3", "ResetPlayer <0, 0, -4.5>", "ClearSectors", "Build 3", "UpdateLevel 3 1", "UpdateProgress 0",
            "CreateLevelEntrance", "ResetCombo", "CheckForInputHintActivation",
        };
        // Compares the full log, so an added, missing or reordered call fails the test, not just a
        // wrong argument.
        Assert.Equal(expected, rig.Log.ToArray());
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);
        Assert.True(rig.HomeZone.SceneObject.ActiveSelf);
        // Compares through the angle difference because Euler angles wrap: 310 and -50 degrees are
        // the same tilt.
        Assert.Equal(0f, MathEx.DeltaAngle(-50f, MathEx.ToEuler(rig.CameraPivot.Transform.LocalRotation).X), 3);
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
        // Drops the first director's start-up entries, so whatever remains at the end was caused
        // by the second.
        rig.Log.Clear();
        var second = rig.Scene.CreateObject("Director 2").AddComponent<GameDirector>(d => new FlowRigParts
        {
            Levels = rig.LevelManager, Sectors = rig.Board, Enemies = rig.Board, Publisher = rig.Board, Combo = rig.Board, Player = rig.Player,
        }.AttachTo(d));
        rig.Scene.AdvanceFrames(1);
        Assert.True(rig.Director.SceneObject.IsAlive);
        Assert.False(second.SceneObject.IsAlive);
        Assert.Empty(rig.Log); // no banner, no combo set-up, no second build of the level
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
        // The press alone is not yet a drag; this frame moves 100 pixels, about 1.1 units, and
        // starts one.
        rig.Frame(new Vector2(600, 500), true);
        Assert.True(rig.Director.PlayerIsInGracePeriod());
        // Twenty frames at sixty a second are about 0.33 seconds, past the 0.25 of the grace
        // period, with the drag still held.
        for (int i = 0; i < 20; i++) rig.Frame(new Vector2(600, 500), true);
        Assert.False(rig.Director.PlayerIsInvulnerable());
        rig.Frame(new Vector2(600, 500), false);

        rig.Director.StartReviveInvulnerability();
        // Brackets the end of the window: still protected at 1.9 seconds, no longer at 2.1.
        rig.Scene.Advance(1.9f);
        Assert.True(rig.Director.PlayerIsInvulnerable());
        rig.Scene.Advance(0.2f);
        Assert.False(rig.Director.PlayerIsInvulnerable());

        // Checked without advancing time, so the protection must begin with the call itself.
        rig.Director.ContinueToNextLevel();
        Assert.True(rig.Director.PlayerIsInvulnerable());
    }
}
