/*
 * Checks what the director does over the life of a level: building and rebuilding boards, keeping
 * or clearing the checkpoint, timing interstitials and winning once. Tests use a FlowRig, call the
 * director or a home zone directly, and then read the log and the counters of the fake board.
 * Delayed effects are checked by advancing the scene to just before and just after they are due.
 * Because start-up fills the log, tests that compare it exactly clear it first.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.Level;

namespace Dashfall.Tests.Flow;

public sealed class LevelFlowTests : PersistenceFixture
{
    [Fact]
    public void Level_one_hides_the_home_zone_and_builds_no_entrance_or_bonus_chest()
    {
        // Nothing is stored, so the rig starts on level 1, the level this test is about.
        var rig = new FlowRig(persistence: Persistence);
        Assert.False(rig.HomeZone.SceneObject.ActiveSelf);
        Assert.Contains("HomeUI.Hide", rig.Log);
        Assert.DoesNotContain("CreateLevelEntrance", rig.Log);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("DropBonusChests", StringComparison.Ordinal));
    }

    [Fact]
    public void The_entrance_is_built_once_per_level_entered_not_on_every_rebuild()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        rig.Director.SetUpLevel(); // a game over rebuilds the same level
        // Start-up made one entrance and the rebuild of the same level must not add another.
        Assert.Single(rig.Log, "CreateLevelEntrance");
        rig.Director.ContinueToNextLevel();
        // The next level is built after a transition, so time has to pass before the second
        // entrance shows up in the log.
        rig.Scene.Advance(0.5f);
        Assert.Equal(2, rig.Log.Count(l => l == "CreateLevelEntrance"));
    }

    [Fact]
    public void Enemies_before_the_checkpoint_count_into_the_total_and_the_progress()
    {
        // Set through beforeStart because the first build happens inside the rig's constructor.
        // The total is 6 + 4 = 10 and the progress 4 / 10 = 0.4.
        var rig = new FlowRig(beforeStart: r => { r.Board.EnemiesToBuild = 6; r.Board.DefeatedBeforeCheckpoint = 4; }, persistence: Persistence);
        Assert.Equal(10, rig.Board.EnemyCount);
        Assert.Equal(0.4f, rig.Board.LastProgress, 5);

        rig.Board.EnemiesToBuild = 0;
        rig.Board.DefeatedBeforeCheckpoint = 0;
        rig.Director.SetUpLevel();
        Assert.Equal(0, rig.Board.EnemyCount);
        Assert.Equal(0f, rig.Board.LastProgress); // no division by zero on an empty board
    }
}

public sealed class CheckpointTests : PersistenceFixture
{
    private static HomeZone Zone(FlowRig rig, int index, Vector3 at)
    {
        // The index and the event receiver are set in the initializer because wake-ups are no
        // longer held once the rig exists.
        var z = rig.Scene.CreateObject($"Checkpoint {index}").AddComponent<HomeZone>(h => { h.SectorIndex = index; h.Events = rig.Director; });
        z.Transform.Position = at;
        return z;
    }

    [Fact]
    public void Only_a_zone_beyond_the_checkpoint_becomes_the_checkpoint()
    {
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        rig.Log.Clear();

        // The start zone lies at the current checkpoint, not beyond it, so entering shows the home
        // screen and nothing more.
        rig.HomeZone.PlayerEntered();
        Assert.Equal(new[] { "HomeUI.Show" }, rig.Log.ToArray());
        Assert.Equal(0, rig.Director.CheckPointSectorIndex);

        rig.Log.Clear();
        // Lowered so that the return to 1 below proves that reaching a checkpoint heals the
        // player.
        rig.Player.HitPoints = 0.3f;
        Zone(rig, 3, new Vector3(10, 0, 30)).PlayerEntered();
        Assert.Equal(3, rig.Director.CheckPointSectorIndex);
        Assert.Equal(1f, rig.Player.HitPoints);
        Assert.Equal(new[] { "HomeUI.Show", "UpdateMaterialColor", "PlayUpgradeFX", "ShowCheckPointText" }, rig.Log.ToArray());

        rig.Log.Clear();
        // Index 2 lies before the checkpoint and index 3 equals it. Neither counts as beyond, so
        // there is no second heal, effect or checkpoint text.
        Zone(rig, 2, new Vector3(0, 0, 20)).PlayerEntered();
        Zone(rig, 3, new Vector3(0, 0, 20)).PlayerEntered();
        Assert.Equal(new[] { "HomeUI.Show", "HomeUI.Show" }, rig.Log.ToArray());

        // No time has passed since the checkpoint was reached, so this looks at 0.45 seconds and
        // the next step at 0.55, on either side of the delay. A single entry also shows that the
        // two later zones asked for none.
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
        // The player returns 4.5 units before the zone, 30 - 4.5 = 25.5, and keeps the zone's x of
        // 10. The ordinary start at -4.5 follows the same offset from the origin.
        Assert.Equal(new Vector3(10, 0, 25.5f), rig.Player.ResetAt);

        rig.Director.ContinueToNextLevel();
        // The checkpoint is cleared during the transition, so the state is checked before time
        // advances and the rest after it.
        Assert.Equal(GameState.Transitioning, rig.Director.GameState);
        rig.Scene.Advance(0.5f);
        Assert.Equal(0, rig.Director.CheckPointSectorIndex);
        Assert.Equal(new Vector3(0, 0, -4.5f), rig.Player.ResetAt);
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);
    }
}

public sealed class InterstitialTimingTests : PersistenceFixture
{
    // Each moment of the level, and what it asks for under each timing: the request and its delay, or none.
    public static TheoryData<InterstitialTiming, string, string?, float> Moments => new()
    {
        { InterstitialTiming.OnLastEnemyDefeat, "last enemy", "Interstitial True", 1.45f },
        { InterstitialTiming.OnLevelExit, "last enemy", null, 0f },
        { InterstitialTiming.OnEndChestHit, "last enemy", null, 0f },
        { InterstitialTiming.OnEndChestHit, "end chest", "Interstitial True", 0f },
        { InterstitialTiming.OnLevelExit, "end chest", null, 0f },
        // Once the cover is fully shown; the rig's cover shows at once (the real one's fade is its own test).
        { InterstitialTiming.OnLevelExit, "exit", "Interstitial False", 0f },
        { InterstitialTiming.OnLastEnemyDefeat, "exit", null, 0f },
        { InterstitialTiming.OnLastEnemyDefeat, "game over", "Interstitial False", 0.5f },
        { InterstitialTiming.OnEndChestHit, "game over", "Interstitial False", 0.5f },
    };

    [Theory, MemberData(nameof(Moments))]
    public void Interstitials_are_asked_for_at_the_moments_of_the_timing(InterstitialTiming timing, string moment, string? expected, float delay)
    {
        var rig = new FlowRig(persistence: Persistence);
        // Set after start-up, so the row holds only if the director reads the timing when the
        // moment arrives.
        rig.Options.InterstitialTiming = timing;
        // Lets the first frame pass before clearing, so anything it logs cannot be taken for a
        // result of the moment under test.
        rig.Scene.AdvanceFrames(1);
        rig.Log.Clear();
        switch (moment)
        {
            // The count is set to 1 so that this one defeat empties the board; the five enemies of
            // a normal build would leave four.
            case "last enemy": rig.Board.LivingEnemyCount = 1; rig.Director.EnemyDefeated(rig.Scene.CreateObject("Enemy").AddComponent<Dashfall.Enemies.Enemy>()); break;
            case "end chest": rig.Director.PlayerAttackHitsChest(rig.Scene.CreateObject("Chest").AddComponent<Dashfall.Level.Chest>()); break;
            case "exit": rig.Director.ContinueToNextLevel(); break;
            case "game over": rig.Director.GameOver(1f); break;
        }
        // For a delayed row this stops 0.05 seconds early and expects silence: with 1.45 the check
        // is at 1.40 and the final one at 1.50. Rows without a delay go straight to the short
        // advance below.
        if (delay > 0f)
        {
            rig.Scene.Advance(delay - 0.05f);
            Assert.DoesNotContain(rig.Log, l => l.StartsWith("Interstitial", StringComparison.Ordinal));
        }
        rig.Scene.Advance(0.1f);
        // Matching by prefix rules out both kinds of request, whether or not the conditions are
        // ignored.
        if (expected == null) Assert.DoesNotContain(rig.Log, l => l.StartsWith("Interstitial", StringComparison.Ordinal));
        else Assert.Single(rig.Log, expected);
    }

    [Fact]
    public void A_board_is_won_once_even_when_two_last_enemies_fall_in_the_same_pulse()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Scene.AdvanceFrames(1);
        rig.Log.Clear();
        // Both defeats follow without a frame between them. The first empties the board and the
        // second arrives when it is already won, so the reward stand must not be created again.
        rig.Board.LivingEnemyCount = 1;
        rig.Director.EnemyDefeated(rig.Scene.CreateObject("Enemy").AddComponent<Dashfall.Enemies.Enemy>());
        rig.Director.EnemyDefeated(rig.Scene.CreateObject("Enemy").AddComponent<Dashfall.Enemies.Enemy>());
        Assert.Single(rig.Log, "CreateRewardBallStand");

        // A new board can be won again. The build sets five living enemies, so the count is
        // lowered to 1 before the next defeat.
        rig.Director.BuildBoard(2);
        rig.Board.LivingEnemyCount = 1;
        rig.Director.EnemyDefeated(rig.Scene.CreateObject("Enemy").AddComponent<Dashfall.Enemies.Enemy>());
        // The log was not cleared after the first win, so two entries mean one for each board.
        Assert.Equal(2, rig.Log.Count(l => l == "CreateRewardBallStand"));
    }
}
