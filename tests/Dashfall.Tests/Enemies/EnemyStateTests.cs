using System.Numerics;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Player;

namespace Dashfall.Tests.Enemies;

public class EnemyStateTests
{
    // Runs physics for up to <paramref name="seconds"/>; the time of the next strike (a lunge, which starts a
    // new pulse of the hit volume, or a star thrown), or null.
    private static float? FirstStrike(EnemyRig rig, Enemy e, float seconds)
    {
        int thrown = Thrown(rig);
        int pulse = e.Attack!.HitID;
        return rig.StepUntil(() => e.Attack.HitID != pulse || Thrown(rig) > thrown, seconds);
    }

    private static int Thrown(EnemyRig rig) => rig.Scene.Roots.Sum(r => r.GetComponentsInChildren<Projectile>().Count);

    [Theory]
    [InlineData(EnemyType.Basic, false)]
    [InlineData(EnemyType.BasicRanged, false)]
    // Slid out of range by a blow, with the player stepping back in while it is still stunned.
    [InlineData(EnemyType.Basic, true)]
    public void A_stun_in_the_wind_up_holds_the_strike_back_for_the_stun_and_a_fresh_wind_up(EnemyType type, bool playerComesBack)
    {
        var rig = new EnemyRig();
        // Close enough that the bump's slide leaves the player in range.
        rig.PlacePlayer(0f, -0.5f);
        var e = rig.Spawn(type, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        Assert.NotNull(rig.StepUntil(() => e.State == EnemyState.WindingUp, 2f));
        rig.Scene.Advance(0.5f, 0.02f);   // most of the 0.75 s wind-up
        Assert.Equal(EnemyState.WindingUp, e.State);

        float stunnedAt = rig.Scene.Clock.Time;
        e.BecomeStunned(playerCollision: !playerComesBack);
        Assert.Equal(EnemyState.Stunned, e.State);
        Assert.Empty(rig.Enemies.RegisteredAttackersListDictionary[e.AttackerRegistryKey]);
        if (playerComesBack)
        {
            Assert.NotNull(rig.StepUntil(() => !e.PlayerInRange, 0.3f));
            rig.PlacePlayer(e.Transform.Position.X, e.Transform.Position.Z - 1f);
            Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.1f));
            Assert.Equal(EnemyState.Stunned, e.State);
        }

        var strike = FirstStrike(rig, e, 2f);
        Assert.NotNull(strike);
        // The 0.5 s stun, then the whole 0.75 s wind-up again (the throw keeps its own numbers).
        Assert.True(strike - stunnedAt >= 1.2f, $"struck {strike - stunnedAt} s after the stun");
    }

    [Fact]
    public void A_stun_before_the_enemy_is_aware_outlasts_its_first_think()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -0.5f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        float bumpedAt = rig.Scene.Clock.Time;
        e.BecomeStunned(playerCollision: true);
        Assert.Equal(EnemyState.Thinking, e.State);
        Assert.True(e.IsStunned);

        // In range at once, it takes the slot but stays stunned: the stun runs, then a wind-up, then the strike.
        Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.1f));
        Assert.Equal(EnemyState.Stunned, e.State);
        var strike = FirstStrike(rig, e, 3f);
        Assert.NotNull(strike);
        Assert.True(strike - bumpedAt >= 1.2f, $"struck {strike - bumpedAt} s after the bump");
    }

    [Theory]
    // archetype, damage (0.6 leaves a Basic down but alive, 1 defeats it)
    [InlineData(EnemyType.Basic, 0.6f)]
    [InlineData(EnemyType.Basic, 1f)]
    [InlineData(EnemyType.BasicRanged, 0.6f)]
    [InlineData(EnemyType.BasicRanged, 1f)]
    public void A_knocked_down_or_defeated_enemy_never_strikes_until_it_is_up(EnemyType type, float damage)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(type, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        Assert.NotNull(rig.StepUntil(() => e.State == EnemyState.WindingUp, 2f));

        e.BecomePushed(Vector3.UnitZ, 0.1f, damage);
        bool defeated = damage >= 1f;
        Assert.Equal(defeated ? EnemyState.Defeated : EnemyState.KnockedDown, e.State);
        Assert.Empty(rig.Enemies.RegisteredAttackersListDictionary[e.AttackerRegistryKey]);

        var strike = FirstStrike(rig, e, 6f);
        if (defeated)
        {
            Assert.Null(strike);
            return;
        }
        // It gets up after 1.8 to 2.8 s, thinks a second and winds up before it strikes again.
        Assert.NotNull(strike);
        Assert.False(e.IsPushed);
        Assert.True(strike - 0.02f >= 1.8f + 1f);
    }

    [Theory]
    [InlineData("playerLeaves", EnemyState.Chasing)]
    [InlineData("strikes", EnemyState.Recovering)]
    [InlineData("stunned", EnemyState.Stunned)]
    [InlineData("knockedDown", EnemyState.KnockedDown)]
    [InlineData("defeated", EnemyState.Defeated)]
    public void However_it_leaves_the_wind_up_the_enemy_gives_up_its_attackers_slot(string how, EnemyState next)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        Assert.NotNull(rig.StepUntil(() => e.State == EnemyState.WindingUp, 2f));
        var melee = rig.Enemies.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee];
        Assert.Equal(new[] { e }, melee);

        switch (how)
        {
            case "playerLeaves":
                rig.PlacePlayer(0f, -12f);
                Assert.NotNull(rig.StepUntil(() => !e.PlayerInRange, 0.1f));
                break;
            case "strikes": Assert.NotNull(FirstStrike(rig, e, 1f)); break;
            case "stunned": e.BecomeStunned(playerCollision: false); break;
            case "knockedDown": e.BecomePushed(Vector3.UnitZ, 0.1f, 0.6f); break;
            case "defeated": e.BecomePushed(Vector3.UnitZ, 0.1f, 1f); break;
        }
        Assert.Equal(next, e.State);
        Assert.Empty(melee);
    }

    [Fact]
    public void A_think_that_interrupts_a_recovery_hands_the_recovery_back_when_it_is_over()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(EnemyType.Giant, 0f, 0f);   // 1.5 s recovery after a strike
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        Assert.NotNull(FirstStrike(rig, e, 3f));
        Assert.Equal(EnemyState.Recovering, e.State);

        // Off screen, the player leaving and coming back sends it into a think instead of a wind-up.
        rig.Camera.SceneObject.SetActive(false);
        rig.PlacePlayer(0f, -12f);
        Assert.NotNull(rig.StepUntil(() => !e.PlayerInRange, 0.2f));
        rig.PlacePlayer(e.Transform.Position.X, e.Transform.Position.Z - 2f);
        Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.2f));
        Assert.Equal(EnemyState.Thinking, e.State);
        Assert.True(e.IsRecovering);
        float left = e._run.RecoveryTime;

        // Seen again, the next try goes back to the recovery from where it was (the slot waits for its end).
        rig.Camera.SceneObject.SetActive(true);
        Assert.NotNull(rig.StepUntil(() => e.State != EnemyState.Thinking, 1f));
        Assert.Equal(EnemyState.Recovering, e.State);
        Assert.True(e._run.RecoveryTime <= left && e._run.RecoveryTime > left - 0.05f);
        Assert.Null(FirstStrike(rig, e, left - 0.05f));
    }
    [Theory]
    [InlineData("recovering")]   // after a strike: a Giant recovers 1.5 s
    [InlineData("stunned")]
    public void A_recovering_enemy_takes_no_attackers_slot_and_then_holds_one_only_while_it_can_strike(string how)
    {
        var rig = new EnemyRig(levelNo: 11);   // two melee attackers at once
        rig.PlacePlayer(0f, -2f);
        var e = rig.Spawn(EnemyType.Giant, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomeAwareOfPlayer();
        var melee = rig.Enemies.RegisteredAttackersListDictionary[AttackerRegistryKey.MainMelee];
        if (how == "recovering") Assert.NotNull(FirstStrike(rig, e, 3f));
        else
        {
            Assert.NotNull(rig.StepUntil(() => e.State == EnemyState.WindingUp, 2f));
            e.BecomeStunned(playerCollision: false);
        }
        Assert.True(e.IsRecovering);

        // The player steps away and back while it recovers.
        rig.PlacePlayer(e.Transform.Position.X, e.Transform.Position.Z - 12f);
        Assert.NotNull(rig.StepUntil(() => !e.PlayerInRange, 0.2f));
        rig.PlacePlayer(e.Transform.Position.X, e.Transform.Position.Z - 2f);
        Assert.NotNull(rig.StepUntil(() => e.PlayerInRange, 0.2f));
        Assert.True(e.IsRecovering);
        Assert.DoesNotContain(e, melee);

        // Its recovery over, it winds up on one slot, and gives it back with the strike.
        Assert.NotNull(rig.StepUntil(() => e.State == EnemyState.WindingUp, 2f));
        Assert.Equal(new[] { e }, melee);
        Assert.NotNull(FirstStrike(rig, e, 3f));
        Assert.Empty(melee);
    }
}
