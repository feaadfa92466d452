/*
 * Exercises enemy behaviour on a simulated scene: alerting, the think, wind-up, strike and
 * recovery cycle, attack slots, lunges, throws, separation, chasing and chained collisions. Apart
 * from the separation test, which calls a pure function, each test builds its own EnemyRig, places
 * the player, spawns enemies and runs a frame or two before acting, so that visibility is settled
 * first. Time moves only when a test asks for it, through Advance, AdvanceFrames or StepUntil,
 * which gives null when its condition is not met within the limit. Private run state is read
 * through _run where no public property shows it.
 */
using System.Numerics;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Tweens;

namespace Dashfall.Tests.Enemies;

public class EnemyAwarenessTests
{
    [Fact]
    public void An_alert_spreads_to_enemies_within_its_signal_and_no_further()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -8f);
        var first = rig.Spawn(EnemyType.Basic, 0f, 0f);
        var near = rig.Spawn(EnemyType.Basic, 3f, 0f);
        var far = rig.Spawn(EnemyType.Basic, 12f, 0f);
        // Visibility is worked out while a frame runs, and an enemy that is not visible is
        // invulnerable, so the check below needs this frame.
        rig.Scene.AdvanceFrames(1);
        Assert.False(first.IsInvulnerable);   // on screen: it can be hit before it is alerted

        first.Activate();
        Assert.True(first.Activated);
        Assert.False(first.IsWary);
        // Activated is set at once but IsWary follows within this quarter second, together with
        // the switch to Thinking and the alert signal in the trace.
        rig.Scene.Advance(0.25f);
        Assert.True(first.IsWary);
        Assert.Equal(EnemyState.Thinking, first.State);
        Assert.True(first.IsAIRunning);
        Assert.Contains("\"event\":\"alertSignal\"", rig.TraceLines.ToString());

        // By now 0.55 s have passed since the activation. The neighbour 3 units away has been
        // reached and has turned wary in its turn, while the one 12 units away stays untouched.
        rig.Scene.Advance(0.3f);
        Assert.True(near.Activated);
        Assert.True(near.IsWary);
        Assert.False(far.Activated);
        Assert.False(far.IsWary);
    }

    [Theory]
    [InlineData(true, 10f, true)]
    [InlineData(true, 35f, false)]   // too far from the player
    [InlineData(false, 10f, false)]  // off screen
    public void Only_an_enemy_on_screen_and_near_the_player_raises_the_alarm(bool onScreen, float distance, bool signal)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -distance);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        // Switching the camera object off puts the enemy off screen without moving anything, so
        // the distance to the player stays the one in the row.
        rig.Camera.SceneObject.SetActive(onScreen);
        rig.Scene.AdvanceFrames(2);
        Assert.Equal(onScreen, e.IsVisible);
        Assert.Equal(!onScreen, e.IsInvulnerable);
        // Called directly, so nothing but the signal's own conditions decides. The trace is the
        // evidence, as no other enemy is there to react.
        e.MakeAlertSignal();
        Assert.Equal(signal, rig.TraceLines.ToString().Contains("alertSignal"));
    }

    [Fact]
    public void A_player_already_in_range_when_it_becomes_aware_is_wound_up_for_at_once()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        Assert.Equal(EnemyState.Thinking, e.State);
        // The detector reports the player already inside on the next physics step.
        Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.05f));
        Assert.Equal(EnemyState.WindingUp, e.State);
        // Winding up takes a place in the melee attackers' list, which is what the quota is
        // counted against.
        Assert.Equal(new[] { e }, rig.Enemies.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee]);
        Assert.Equal("Attack Prepare", NextState(rig, e));
        Assert.False(e.CharacterAnimator!.GetBool("Move"));
        Assert.True(e.CharacterAnimator.GetBool("Is Wary"));
    }

    /// <summary>
    /// The animator changes state while a frame runs, so the name is read after one more frame.
    /// Each call therefore moves game time on; check anything that depends on exact times before
    /// calling it.
    /// </summary>
    private static string NextState(EnemyRig rig, Enemy e)
    {
        rig.Scene.AdvanceFrames(1);
        return e.CharacterAnimator!.CurrentStateName;
    }

    [Fact]
    public void Reaching_the_player_off_screen_it_falls_back_to_thinking_a_quarter_think_before_deciding_again()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -8f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        rig.StepUntil(() => e.State is EnemyState.Chasing or EnemyState.WindingUp, 2f);
        // The camera goes off, and a frame runs, before the player is brought into range. In the
        // other order the enemy could still count as visible at the moment it decides.
        rig.Camera.SceneObject.SetActive(false);
        rig.Scene.AdvanceFrames(1);

        // Placed relative to where the enemy stands now, since it may have moved while chasing.
        rig.PlacePlayer(e.Transform.Position.X, e.Transform.Position.Z - 1.5f);
        Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.2f));
        Assert.Equal(EnemyState.Thinking, e.State);
        // ThinkTime counts upwards. Starting at 0.75 leaves 0.25 s of a one-second think, and the
        // 0.02 above it allows for a physics step that has already been added.
        Assert.InRange(e._run.ThinkTime, 0.75f, 0.77f);
        Assert.Equal("Think", NextState(rig, e));
        // Falling back must leave no entry behind, or the enemy would hold a slot while it only
        // thinks.
        Assert.Empty(rig.Enemies.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee]);
    }
}

public class EnemyAttackTests
{
    /// <summary>
    /// The rows fit a tenth of a second per unit of distance, held between 0.1 and 0.3 s and then
    /// divided by the archetype's speed. At distance 2 that is 0.2 s for Basic, 0.2 / 2 = 0.1 s for
    /// Fast and 0.2 / 0.5 = 0.4 s for Giant; at distance 5 it stops at 0.3 s.
    /// </summary>
    [Theory]
    // archetype, distance to the player, lunge seconds
    [InlineData(EnemyType.Basic, 2f, 0.2f)]
    [InlineData(EnemyType.Basic, 3f, 0.3f)]
    [InlineData(EnemyType.Basic, 5f, 0.3f)]
    [InlineData(EnemyType.Basic, 0.5f, 0.1f)]
    [InlineData(EnemyType.Fast, 2f, 0.1f)]    // twice as fast
    [InlineData(EnemyType.Giant, 2f, 0.4f)]   // half as fast
    public void A_lunge_ends_one_unit_short_of_the_player_with_the_hit_volume_on_only_while_it_moves(EnemyType type, float distance, float seconds)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -distance);
        var e = rig.Spawn(type, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        int hitBefore = e.Attack!.HitID;

        // Skips thinking and wind-up and goes straight to the strike, which starts the lunge,
        // switches the hit volume on and takes a new HitID before any time passes.
        e.AttackComplete();
        Assert.Equal(seconds, e.LastLungeDuration, 4);
        Assert.True(e.Attack.IsHitCollisionEnabled);
        Assert.Equal(hitBefore + 1, e.Attack.HitID);
        Assert.True(e.IsRecovering);
        rig.Scene.Advance(seconds + 0.05f);
        Assert.False(e.Attack.IsHitCollisionEnabled);
        // The player stands at -distance, so the end point is one unit nearer the origin. At
        // distance 0.5 that is +0.5: the enemy slides backwards to make the gap.
        Assert.Equal(-(distance - 1f), e.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The period is recovery plus wind-up, measured from strike to strike: 0.75 + 0.75 = 1.5 s for
    /// Basic and 0.5 + 0.5 = 1.0 s for Fast.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Basic, 0.75f, 1.5f)]   // wind-up 0.75 s, recovery 0.75 s
    [InlineData(EnemyType.Fast, 0.5f, 1.0f)]
    public void Strikes_repeat_after_the_recovery_and_a_fresh_wind_up(EnemyType type, float windUp, float period)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(type, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        var wound = rig.StepUntil(() => e.State is EnemyState.Chasing or EnemyState.WindingUp, 2f)!.Value;
        var first = rig.StepUntil(() => e.Attack!.IsHitCollisionEnabled, 2f)!.Value;
        Assert.InRange(first - wound, windUp - 0.03f, windUp + 0.07f);
        // Without waiting for the hit volume to go off, the next search would find the first
        // strike still running and measure a period of nearly zero.
        rig.StepUntil(() => !e.Attack!.IsHitCollisionEnabled, 1f);
        var second = rig.StepUntil(() => e.Attack!.IsHitCollisionEnabled, 3f)!.Value;
        Assert.InRange(second - first, period - 0.03f, period + 0.1f);
    }

    [Fact]
    public void With_a_quota_of_one_the_second_enemy_thinks_and_retries_every_quarter_think()
    {
        var rig = new EnemyRig(levelNo: 10);
        rig.PlacePlayer(0f, 0f);
        var a = rig.Spawn(EnemyType.Basic, -1.5f, 1f);
        var b = rig.Spawn(EnemyType.Basic, 1.5f, 1f);
        rig.Scene.AdvanceFrames(1);
        a.BecomeAwareOfPlayer();
        // The head start of 0.02 s lets the first enemy finish thinking first, so it is certain
        // which of the two gets the slot. Both stand about 1.8 units from the player.
        rig.Scene.Advance(0.02f);
        b.BecomeAwareOfPlayer();
        var melee = rig.Enemies.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee];

        rig.StepUntil(() => a.State is EnemyState.Chasing or EnemyState.WindingUp, 2f);
        rig.Scene.Advance(0.1f);
        Assert.Equal(new[] { a }, melee);
        Assert.Equal(EnemyState.Thinking, b.State);

        // Between the first enemy's wind-up and its strike the second keeps asking, and keeps thinking.
        var retries = new List<float>();
        // ThinkTime only grows while an enemy thinks, so a drop between two readings marks a
        // refused try that set it back to three quarters.
        float last = b._run.ThinkTime;
        while (!a.IsRecovering)
        {
            // Short steps keep two resets from falling between readings. The loop ends with the
            // first enemy's strike, which sets IsRecovering.
            rig.Scene.Advance(0.02f, 0.02f);
            if (b._run.ThinkTime < last) retries.Add(rig.Scene.Clock.Time);
            last = b._run.ThinkTime;
            Assert.True(melee.Count <= 1);
        }
        // With fewer than two retries the interval check below would have nothing to compare and
        // would pass unproved.
        Assert.True(retries.Count >= 2);
        // A quarter think, rounded up to whole physics steps.
        for (int i = 1; i < retries.Count; i++) Assert.InRange(retries[i] - retries[i - 1], 0.24f, 0.3f);

        // The strike frees the slot; the second takes it at its next try.
        var bWinds = rig.StepUntil(() => b.State is EnemyState.Chasing or EnemyState.WindingUp, 0.3f);
        Assert.NotNull(bWinds);
        Assert.Equal(new[] { b }, melee);
    }

    [Fact]
    public void A_spy_throws_three_shurikens_ten_degrees_apart_at_its_own_speed()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -6f);
        var e = rig.Spawn(EnemyType.Spy, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        var hand = e.ThrowingHandTransform!.Position;
        e.AttackComplete();
        Assert.Equal(1.5f, e._run.RecoveryTime);
        // Searched from the scene's roots, so it does not matter which object the shurikens hang
        // under. No time has passed since the throw, so they are still at the hand.
        var thrown = rig.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Dashfall.Player.Projectile>()).ToList();
        Assert.Equal(3, thrown.Count);
        var toPlayer = Vector3.Normalize(new Vector3(0f, 0f, -6f) - e.Transform.Position);
        var angles = thrown.Select(p => Engine.MathEx.SignedAngle(toPlayer, p.Direction, Vector3.UnitY)).ToList();
        Assert.Equal(0f, angles[0], 2);
        // The second may go to either side, so its size is checked here and the third must then
        // mirror it.
        Assert.Equal(10f, MathF.Abs(angles[1]), 2);
        Assert.Equal(-angles[1], angles[2], 2);
        Assert.All(thrown, p =>
        {
            Assert.Equal(12f * 1.25f, p.Speed, 4);
            Assert.True(p.EnemyProjectile);
            Assert.Equal(hand, p.Transform.Position);
        });
    }

    /// <summary>
    /// Close to the player the chance of throwing next is 0.2 whatever came before. Farther off it
    /// is 0.8 after a melee attack but falls back to 0.2 after a throw, so long runs of throws stay
    /// rare.
    /// </summary>
    [Theory]
    // distance to the player, throwing before, chance of throwing next
    [InlineData(1.5f, false, 0.2f)]
    [InlineData(1.5f, true, 0.2f)]
    [InlineData(6f, false, 0.8f)]
    [InlineData(6f, true, 0.2f)]
    public void After_each_attack_the_sensei_chooses_its_next_style(float distance, bool throwing, float chance)
    {
        var rig = new EnemyRig();
        // A fixed seed makes the share repeatable. For 400 trials at 0.2 or 0.8 the standard
        // deviation is 0.02, so the band of 0.07 is three and a half of them.
        rig.Scene.Random.InitState(17);
        rig.PlacePlayer(0f, -distance);
        var e = rig.Spawn(EnemyType.Sensei, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        const int Trials = 400;
        int throwers = 0;
        for (int i = 0; i < Trials; i++)
        {
            // AttackComplete overwrites the style and may start a lunge, so style and position are
            // put back for each trial and the tween is killed before it can move the enemy.
            e._run.FightsRanged = throwing;
            e.Transform.Position = Vector3.Zero;
            e.AttackComplete();
            e.Transform.KillTweens();
            if (e.IsRangedEnemy)
            {
                throwers++;
                Assert.Equal(15f, e.AttackProximityDetector!.Radius);
                Assert.Equal(0.75f, e.AttackCooldownDuration);
            }
            else
            {
                Assert.Equal(4f, e.AttackProximityDetector!.Radius);
                Assert.Equal(0.5f, e.AttackCooldownDuration);
            }
        }
        Assert.InRange(throwers / (float)Trials, chance - 0.07f, chance + 0.07f);
    }

    [Fact]
    public void A_neighbour_fighting_the_player_repels_five_times_as_strongly()
    {
        // The push points away from the neighbour with a strength of 0.25 / distance: 0.25 / 0.5 =
        // 0.5 here, five times that when the neighbour is fighting, and 0.25 / 0.1 = 2.5 at the
        // smallest distance counted.
        var idle = Enemy.SeparationFrom(Vector3.Zero, new Vector3(0.5f, 0f, 0f), neighbourInRange: false);
        var fighting = Enemy.SeparationFrom(Vector3.Zero, new Vector3(0.5f, 0f, 0f), neighbourInRange: true);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), idle);
        Assert.Equal(5f * idle, fighting);
        // Closer than 0.1 counts as 0.1.
        Assert.Equal(2.5f, Enemy.SeparationFrom(Vector3.Zero, new Vector3(0.01f, 0f, 0f), false).Length(), 4);
    }

    [Fact]
    public void A_chasing_enemy_reports_its_speed_share_and_brakes_once_the_player_is_in_range()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -12f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        rig.StepUntil(() => e.State is EnemyState.Chasing or EnemyState.WindingUp, 2f);
        rig.Scene.Advance(0.5f);
        var a = e.CharacterAnimator!;
        Assert.True(a.GetBool("Move"));
        // The animator is given the current speed divided by 9, so the walk cycle keeps pace with
        // the actual movement.
        Assert.Equal(e.CurrentVelocity.Length() / 9f, a.GetFloat("MoveSpeedMultiplier"), 4);
        Assert.True(e.Transform.Position.Z < -1f);

        var reached = rig.StepUntil(() => e.PlayerInRange, 3f);
        Assert.NotNull(reached);
        rig.Scene.Advance(0.3f);
        Assert.False(a.GetBool("Move"));
        // Braking, not walking on through the player.
        Assert.True(Vector3.Distance(e.Transform.Position, rig.Player.Transform.Position) > 1f);
    }
}

public class EnemyCollisionTests
{
    [Fact]
    public void A_chain_of_collisions_from_one_blow_pushes_each_enemy_once()
    {
        // The enemies stand in a row along X with gaps of 3, 4 and 6 units, and the push along +X
        // sends each into the next.
        var rig = new EnemyRig();
        rig.PlacePlayer(-10f, 0f);
        var a = rig.Spawn(EnemyType.Basic, -4f, 0f);
        var b = rig.Spawn(EnemyType.Basic, -1f, 0f);
        var c = rig.Spawn(EnemyType.Basic, 3f, 0f);
        var alreadyHit = rig.Spawn(EnemyType.Basic, 9f, 0f);
        rig.Scene.AdvanceFrames(1);
        foreach (var e in rig.Enemies.Enemies) e.Activate();
        rig.Scene.Advance(0.3f);

        // The blow is known by its HitID. Giving the last enemy the same number beforehand makes
        // it look already struck by this very blow.
        a.LastHitID = 7;
        alreadyHit.LastHitID = 7;
        rig.Director.PushEnemy(a, Vector3.UnitX, 1f, 1f);
        Assert.True(a.IsPushed);
        rig.Scene.Advance(1f);

        Assert.True(b.IsPushed);
        Assert.Equal(7, b.LastHitID);
        // Half the first blow's magnitude, and a quarter more because the blow of damage 1 defeats it.
        Assert.Equal(0.5f * 1.25f, b.PushMagnitude, 4);
        Assert.True(c.IsPushed);
        Assert.Equal(7, c.LastHitID);
        // The last of the chain was already hit by this blow: it stands.
        Assert.False(alreadyHit.IsPushed);
        // The combo grows once for each of a, b and c. A fourth entry would mean that the marked
        // enemy, or one of the three a second time, had been counted.
        Assert.Equal(3, rig.Log.Count(l => l == "IncreaseComboCount"));
    }
}
