/*
 * Checks how a blow is settled, from its bare numbers up to the end of a level. The push tests
 * call static functions on EnemyPushes and need no scene. The flow tests build a FlowRig, call its
 * Director as the game would, and read the outcome from the rig's log, its board and the game
 * state. Time passes only when a test advances the scene, so delays are pinned by asserting just
 * before and just after they are due. Where a test clears the log, it does so after the rig is
 * built, so that start-up entries can't satisfy or upset its assertions.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Flow.Combat;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Tests.Flow;

public sealed class PushNumbersTests
{
    /// <summary>
    /// Above a combo of 10 the damage follows a straight line from 1.25 at 10 to 16 at 200. At 50
    /// it gives 1.25 + 14.75 × 40 / 190, about 4.36, which is multiplied by the m passed in, 1.2,
    /// and not by the raised magnitude of 1.5. The raise grows with the combo too: at 11, one step
    /// of the forty up to 50, a push of 1 gains 0.5 / 40 and becomes 1.0125. The line isn't clamped
    /// at 200, so 390 gives 1.25 + 29.5 = 30.75.
    /// </summary>
    public static TheoryData<string, float, float, int, float, float> Cases => new()
    {
        // name, m, f, combo, expected magnitude, expected damage (base damage 2)
        { "below the fever the attack's damage and factor count", 0.3f, 0.5f, 10, 0.3f, 1.0f },
        { "from the eleventh hit the combo curve replaces them", 1.0f, 0.5f, 11, 1.0125f, 1.25f + 14.75f / 190f },
        { "at fifty a weak push is raised to at most 1.5", 1.2f, 0.5f, 50, 1.5f, (1.25f + 14.75f * 40f / 190f) * 1.2f },
        { "a strong push keeps its magnitude", 1.5f, 0.5f, 80, 1.5f, (1.25f + 14.75f * 70f / 190f) * 1.5f },
        { "past two hundred the factor keeps growing", 2f, 0.5f, 390, 2f, 30.75f * 2f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Damage_follows_the_attack_below_the_fever_and_the_combo_curve_above(string _, float m, float f, int combo, float magnitude, float damage)
    {
        // The fixed arguments are the base damage 2, the combo where the fever starts, the combo
        // where the curve reaches its top, and that top, 16. The table is worked out from them, so
        // changing one here means recalculating the rows. In the first row damage is 2 × 0.5 = 1,
        // and the magnitude of 0.3 plays no part in it.
        var (gotMagnitude, gotDamage) = EnemyPushes.PushNumbers(m, 2f, f, combo, 10, 200, 16f);
        Assert.Equal(magnitude, gotMagnitude, 4);
        Assert.Equal(damage, gotDamage, 4);
    }

    /// <summary>
    /// These are samples inside each band and not its edges: Extreme starts somewhere above 0.75
    /// and no later than 0.95, and 1.25, the magnitude of a fully charged dash, still falls in it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, FXStrength.Low)]
    [InlineData(0.5f, FXStrength.Medium)]
    [InlineData(0.75f, FXStrength.High)]
    [InlineData(0.95f, FXStrength.Extreme)]
    [InlineData(1.25f, FXStrength.Extreme)]
    public void Blow_strength_grows_with_the_magnitude(float m, FXStrength strength) => Assert.Equal(strength, EnemyPushes.BlowStrength(m));
}

/// <summary>
/// Each rig is given the fixture's Persistence, so a value a test saves before building the rig is
/// what the game starts from.
/// </summary>
public sealed class CombatFlowTests : PersistenceFixture
{
    private static Enemy BareEnemy(Scene scene) => scene.CreateObject("Enemy").AddComponent<Enemy>();

    private static Attack EnemyAttack(Scene scene, Vector3 facing)
    {
        var a = scene.CreateObject("Strike").AddComponent<Attack>(x => x.AttackSource = AttackSource.Enemy);
        a.Transform.Rotation = Engine.MathEx.LookRotation(facing);
        return a;
    }

    /// <summary>
    /// Two hits of 0.5 use up the player's health. The first only stuns and leaves the game
    /// ongoing; the second pushes the player over and moves the game to Transitioning, after which
    /// a third hit must add no TakeDamage entry.
    /// </summary>
    [Fact]
    public void A_melee_hit_costs_half_the_hit_points_and_the_second_knocks_the_player_out()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Scene.AdvanceFrames(1);
        var enemy = BareEnemy(rig.Scene);
        enemy.AttackLevel = 1; // equal to the player's defense
        var attack = EnemyAttack(rig.Scene, Vector3.UnitX);
        rig.Log.Clear();

        rig.Director.EnemyAttackHitsPlayer(enemy, attack);
        // The whole remaining sequence is compared, so the order matters and any extra entry
        // fails. Sound and effect entries, which start with "Play", are left out so that they can
        // change freely.
        Assert.Equal(new[] { "ResetCombo", "TakeDamage 0.5", "BecomeStunned 3.5 0.5" }, rig.Log.Where(l => !l.StartsWith("Play", StringComparison.Ordinal)).ToArray());
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);

        rig.Director.EnemyAttackHitsPlayer(enemy, attack);
        Assert.Contains("BecomePushed", rig.Log);
        Assert.Equal(GameState.Transitioning, rig.Director.GameState);
        // Knocked out, the player cannot be hurt again.
        int before = rig.Log.Count(l => l.StartsWith("TakeDamage", StringComparison.Ordinal));
        rig.Director.EnemyAttackHitsPlayer(enemy, attack);
        Assert.Equal(before, rig.Log.Count(l => l.StartsWith("TakeDamage", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Measured from the knock-out, the interstitial is asked for between 0.45 and 0.55 seconds,
    /// and the level is rebuilt between 0.55 and 1.05. The state stays Transitioning until the
    /// rebuild, so input can't reach a board that is about to go.
    /// </summary>
    [Fact]
    public void Without_a_rewarded_video_a_knock_out_is_a_game_over_that_rebuilds_the_level_after_a_second()
    {
        // Saved before the rig is built, because the level it starts on comes from this value; the
        // 4 in the "GameFinished" and "Build" entries below is the same number.
        Persistence.SetInt(KeyForInt.HighestLevelReached, 4);
        var rig = new FlowRig(persistence: Persistence);
        rig.Scene.AdvanceFrames(1);
        rig.Log.Clear();

        rig.Director.EnemyAttackKnocksPlayer(new Vector3(1f, 5f, 0f));
        Assert.Equal(1, rig.Director.LoseStreak);
        Assert.Contains("GameFinished False 4", rig.Log);
        Assert.Contains("PlaySlowMotionEffect 0.15 0.5 0.1 0.1", rig.Log);
        Assert.Contains("Cover.Flash 0.8 0.2 0.05 0.2", rig.Log);
        Assert.DoesNotContain("ReviveUI.Show", rig.Log);

        rig.Scene.Advance(0.45f);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Interstitial", StringComparison.Ordinal));
        rig.Scene.Advance(0.1f);
        Assert.Contains("Interstitial False", rig.Log);
        Assert.DoesNotContain("Build 4", rig.Log);
        Assert.Equal(GameState.Transitioning, rig.Director.GameState);
        rig.Scene.Advance(0.5f);
        Assert.Contains("Build 4", rig.Log);
        Assert.Equal(GameState.Ongoing, rig.Director.GameState);
    }

    /// <summary>
    /// The offer appears between 0.7 and 0.8 seconds after the knock-out. While it stands the loss
    /// isn't counted yet, so the streak is 0; with no offer to wait for, the streak is already 1.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // the test switch hides every rewarded video
    public void A_rewarded_video_brings_the_revive_offer_three_quarters_of_a_second_later(bool disableRewardedAds, bool offered)
    {
        var rig = new FlowRig(new TestConfiguration { IsInTestMode = true, DisableRewardedAds = disableRewardedAds }, persistence: Persistence);
        rig.Board.RewardedAvailable = true;
        rig.Scene.AdvanceFrames(1);
        rig.Director.EnemyAttackKnocksPlayer(Vector3.UnitZ);
        rig.Scene.Advance(0.7f);
        Assert.DoesNotContain("ReviveUI.Show", rig.Log);
        rig.Scene.Advance(0.1f);
        Assert.Equal(offered, rig.Log.Contains("ReviveUI.Show"));
        Assert.Equal(offered ? 0 : 1, rig.Director.LoseStreak);
    }

    [Fact]
    public void An_accepted_revive_stands_the_player_up_with_a_blast_and_two_seconds_of_safety()
    {
        var rig = new FlowRig(persistence: Persistence, parts: p => p.Explosion = Dashfall.Content.Player.CombatTemplates.SilentExplosion);
        rig.Board.RewardedAvailable = true;
        rig.Scene.AdvanceFrames(1);
        // Moved away from the start before the knock-out, so the reset entry proves that the
        // player is revived where they fell and not at the level's starting point.
        rig.Player.Transform.Position = new Vector3(3f, 0f, 7f);
        rig.Director.EnemyAttackKnocksPlayer(Vector3.UnitZ);
        rig.Scene.Advance(1f);
        rig.Director.AcceptRevive();

        Assert.Contains("ResetPlayer <3, 0, 7>", rig.Log);
        // Single fails on two blasts as well as on none, so a revive that set off its explosion
        // twice would be caught here.
        var blast = rig.Scene.Roots.Select(r => r.GetComponent<Explosion>()).Single(e => e != null)!;
        Assert.Equal(ReviveStrength, blast.Strength);
        Assert.Equal(GameState.Transitioning, rig.Director.GameState);
        rig.Scene.Advance(0.1f);
        Assert.Equal(GameState.Ongoing, rig.Director.GameState); // input is back after 0.05 s
        Assert.True(rig.Director.PlayerIsInvulnerable());
        rig.Scene.Advance(1.8f);
        Assert.True(rig.Director.PlayerIsInvulnerable());
        rig.Scene.Advance(0.2f);
        Assert.False(rig.Director.PlayerIsInvulnerable()); // two seconds after the revive
        Assert.Equal(0, rig.Director.LoseStreak);
    }

    /// <summary>
    /// Taken from KnockoutFlow, so tuning the blast doesn't break the test; what is checked is that
    /// the flow passes its own strength on to the explosion.
    /// </summary>
    private const float ReviveStrength = KnockoutFlow.ReviveExplosionStrength;

    [Fact]
    public void A_refused_revive_rebuilds_the_level_a_quarter_second_later()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Board.RewardedAvailable = true;
        rig.Scene.AdvanceFrames(1);
        rig.Director.EnemyAttackKnocksPlayer(Vector3.UnitZ);
        rig.Scene.Advance(1f);
        // Building the rig may already have logged builds, so the test compares against this
        // count. The refusal must add nothing after 0.2 seconds and exactly one build by 0.3.
        int builds = rig.Log.Count(l => l.StartsWith("Build", StringComparison.Ordinal));
        rig.Director.RefuseRevive();
        Assert.Contains("Cover.Flash 0.05 0.2 0.05 0.2", rig.Log);
        rig.Scene.Advance(0.2f);
        Assert.Equal(builds, rig.Log.Count(l => l.StartsWith("Build", StringComparison.Ordinal)));
        rig.Scene.Advance(0.1f);
        Assert.Equal(builds + 1, rig.Log.Count(l => l.StartsWith("Build", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Walks a level from its last blow to its exit. With three enemies alive an ordinary defeat
    /// completes nothing; once the board calls the rest irrelevant, a boss's defeat clears them and
    /// completes the level. The level number then rises only when the reward game ends.
    /// </summary>
    [Fact]
    public void The_last_enemy_or_a_boss_with_only_far_enemies_left_completes_the_level()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Scene.AdvanceFrames(1);
        var boss = BareEnemy(rig.Scene);
        boss.IsBoss = true;
        rig.Board.LivingEnemyCount = 3;
        rig.Log.Clear();

        rig.Director.EnemyDefeated(BareEnemy(rig.Scene));
        Assert.DoesNotContain("PlayLevelComplete", rig.Log);
        rig.Board.RestOfTheEnemiesIrrelevant = true;
        rig.Director.EnemyDefeated(boss);
        Assert.Contains("ClearTheRest", rig.Log);
        Assert.Contains("PlayLevelComplete", rig.Log);
        Assert.Equal(0, rig.Board.LivingEnemyCount);
        // One the clear took, struck down by the same blow, neither counts again nor completes the level twice.
        var straggler = BareEnemy(rig.Scene);
        // Membership of Cleared is what makes the director ignore this defeat, so both the defeat
        // count and the single completion entry must stay as they were.
        rig.Board.Cleared.Add(straggler);
        int defeated = rig.Board.DefeatedEnemyCount;
        rig.Director.EnemyDefeated(straggler);
        Assert.Single(rig.Log, l => l == "PlayLevelComplete");
        Assert.Equal(defeated, rig.Board.DefeatedEnemyCount);
        // The reward game starts; the level is raised only when it ends.
        Assert.Contains("CreateRewardTargets 1", rig.Log);
        Assert.Contains("CreateRewardBallStand", rig.Log);
        Assert.Equal(1, rig.LevelManager.LevelNo);

        rig.Director.RewardGameEnded();
        Assert.Equal(2, rig.LevelManager.LevelNo);
        Assert.Contains("DropRewardChests 1", rig.Log);
        int raised = rig.Log.IndexOf("DropRewardChests 1");
        Assert.DoesNotContain("CreateLevelExit False", rig.Log); // the control cohort's exit waits for an opened end chest
        rig.Director.PlayerOpenedEndChest();
        // IndexOf returns -1 for a missing entry, and raised is at least 0, so this one comparison
        // fails both when the exit is never made and when it comes before the chests.
        Assert.True(rig.Log.IndexOf("CreateLevelExit True") > raised);
    }

    [Fact]
    public void Fever_hits_play_slow_motion_and_the_switches_force_it()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Director.CheckForFeverSlowMoFX();
        Assert.DoesNotContain("PlayDefaultSlowMotionEffect", rig.Log);
        // A combo of exactly 10 is enough for slow motion, while the push numbers above change
        // only from 11.
        rig.Board.ComboCount = 10;
        rig.Director.CheckForFeverSlowMoFX();
        Assert.Single(rig.Log, "PlayDefaultSlowMotionEffect");

        // This rig's combo is never raised, so the single entry can come only from the switch.
        var forced = new FlowRig(new TestConfiguration { IsInTestMode = true, AlwaysPlaySlowMoFX = true }, persistence: Persistence);
        forced.Director.CheckForFeverSlowMoFX();
        Assert.Single(forced.Log, "PlayDefaultSlowMotionEffect");
    }

    /// <summary>
    /// Requests come at 1.0, 1.3 and 1.6 seconds. The third is only 0.3 after the refused one but
    /// 0.6 after the first, so it succeeds only if a refused request doesn't restart the wait.
    /// </summary>
    [Fact]
    public void Alert_signals_asked_for_within_half_a_second_make_only_the_first()
    {
        var made = new List<EnemyAlertSignal>();
        // The template records each signal as it is made, so the count doesn't depend on how long
        // a signal stays in the scene.
        var signalTemplate = new Template("Signal", (scene, parent) =>
        {
            var o = scene.CreateObject("Signal", parent);
            made.Add(o.AddComponent<EnemyAlertSignal>());
            return o;
        });
        var rig = new FlowRig(persistence: Persistence, parts: p => p.AlertSignal = signalTemplate);
        int Signals() => made.Count;
        rig.Scene.Advance(1f);
        rig.Director.MakeAlertSignal(Vector3.Zero);
        rig.Scene.Advance(0.3f);
        rig.Director.MakeAlertSignal(Vector3.Zero);
        Assert.Equal(1, Signals());
        rig.Scene.Advance(0.3f);
        rig.Director.MakeAlertSignal(Vector3.Zero);
        Assert.Equal(2, Signals());
        var signal = made[^1];
        Assert.True(signal.TimedSignal);
        Assert.Equal(5f, signal.Radius);
    }
}
