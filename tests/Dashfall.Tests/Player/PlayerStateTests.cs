/*
 * Checks how the player's states override one another: a knock-out refuses later orders, a stun's
 * end cuts a swing short, and a reset clears the lot. Give turns an order's name into the matching
 * player call, so that one theory covers each kind of order. Results are read from the player's
 * activity, timers and hit identifiers and from the fixture's recorders. Durations are counted in
 * physics steps of 0.02 s. RecordingCombatEvents serves as the listener that is wired in late.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Enemies;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.Tests.Attacks;
using Xunit;

namespace Dashfall.Tests.Player;

public sealed class PlayerStateTests
{
    /// <summary>
    /// Each name needs a case in Give. One without it would do nothing, and the theory's last
    /// assertion would fail.
    /// </summary>
    public static TheoryData<string> Orders => new() { "attack", "walk", "stun", "blow" };

    private static void Give(PlayerFixture f, string order)
    {
        switch (order)
        {
            case "attack": f.Player.Attack(Vector3.UnitX, 1.25f, true); break;
            case "walk": f.Player.UpdateMoveSpeed(true, Vector3.UnitX, 1f); break;
            case "stun": f.Player.BecomeStunned(0.35f); break;
            case "blow": f.Player.BecomeStunned(Vector3.UnitX, 3.5f, 0.5f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_knocked_out_player_takes_no_order_until_it_is_placed_anew(string order)
    {
        var f = new PlayerFixture();
        // Taken before the knock-out: starting an attack reserves identifiers, so an unchanged
        // number shows that the order was refused early.
        int hitID = f.Player.HitID;
        f.Player.BecomePushed(new Vector3(0, 0, -1));
        // Drops the knock-out's own sounds, so that whatever is heard afterwards comes from the
        // order.
        f.Sounds.Played.Clear();

        Give(f, order);
        Assert.Equal(PlayerActivity.KnockedOut, f.Player.Activity);
        Assert.False(f.Player.IsAttacking);
        Assert.False(f.Player.IsStunned);
        Assert.False(f.Player.HeavyAttack!.IsHitCollisionEnabled);
        Assert.Equal(hitID, f.Player.HitID);
        Assert.Equal(0, f.Stuns.Count);
        Assert.Empty(f.Sounds.Played);
        // 1.2 seconds are enough for the fall to finish, so a slide added by the blow or by
        // walking would show in the final position.
        f.Scene.Advance(1.2f);
        // Only the fall moved it: 8 units back, nothing sideways.
        Assert.Equal(new Vector3(0, 0, -8), Round(f.Player.Transform.Position));
        Assert.Equal("Fall", f.Player.CharacterAnimator!.CurrentStateName);

        // The same order has to work after the reset, which shows that the knock-out blocked it
        // and not the order's own arguments.
        f.Player.ResetPlayer(Vector3.Zero);
        Give(f, order);
        Assert.NotEqual(PlayerActivity.KnockedOut, f.Player.Activity);
        Assert.True(f.Player.IsAttacking || f.Player.IsStunned || f.Player.ShouldMove);
    }

    [Fact]
    public void A_knock_out_ends_a_running_stun_so_the_fallen_player_stays_down()
    {
        var f = new PlayerFixture();
        var trail = f.Scene.CreateObject("Trail", f.Player.Transform).AddComponent<ParticleSystem>();
        f.Player.TrailParticles = trail;
        f.Player.BecomeStunned(Vector3.UnitX, 3.5f, 0.5f);
        // Five steps are 0.1 s, so 0.4 s of the stun is left when the push arrives. The 0.8 s
        // below runs past that point, where a stun still counting would have ended the fall pose.
        f.StepsUntil(() => false, maxSteps: 5);
        f.Player.BecomePushed(new Vector3(0, 0, -1));
        Assert.False(f.Player.IsStunned);

        // Past the end the stun would have had: the fall pose holds and the trail still streams.
        f.Scene.Advance(0.8f);
        Assert.Equal("Fall", f.Player.CharacterAnimator!.CurrentStateName);
        Assert.True(trail.IsPlaying);
        Assert.True(f.Player.IsDead);
    }

    [Fact]
    public void A_release_during_a_stun_still_strikes_and_the_stuns_end_cuts_the_swing_short()
    {
        var f = new PlayerFixture(withModel: false);
        // The swing is made far longer than the stun, so the one that ends it can be told from the
        // step count.
        f.Player.LightAttack!.AttackDuration = 2f;
        f.Player.BecomeStunned(0.35f);
        f.Player.Attack(Vector3.UnitZ, 0.5f, false);
        Assert.Equal(PlayerActivity.Attacking, f.Player.Activity);
        // Striking out of a stun keeps the player busy: drags wait for one of the two to end.
        Assert.True(f.Player.IsBusy);

        // 0.35 s in steps of 0.02 s is 17.5, so the stun ends on the 18th step, with one more
        // allowed for rounding.
        int steps = f.StepsUntil(() => !f.Player.IsAttacking);
        Assert.InRange(steps, 18, 19); // the stun's 0.35 s, not the swing's 2 s
        Assert.Equal(PlayerActivity.Idle, f.Player.Activity);
        Assert.False(f.Player.LightAttack.IsHitCollisionEnabled);
    }

    [Fact]
    public void Placing_the_player_anew_stops_the_last_lifes_timers_so_a_new_swing_runs_its_full_length()
    {
        var f = new PlayerFixture(withModel: false);
        f.Player.UpdateMoveSpeed(true, Vector3.UnitX, 1f);
        f.Player.BecomeStunned(0.2f);
        f.Player.Attack(Vector3.UnitZ, 0.5f, false); // 0.3 s
        // Three steps are 0.06 s, so both the stun and the swing are still running when the reset
        // comes.
        f.StepsUntil(() => false, maxSteps: 3);

        f.Player.ResetPlayer(Vector3.Zero);
        Assert.Equal(PlayerActivity.Idle, f.Player.Activity);
        // Comparing tuples checks both timers, the identifier counter and the walking speed at
        // once.
        Assert.Equal((0f, 0f, 0, 0f), (f.Player.TimeUntilAttackEnds, f.Player.TimeUntilStunEnds, f.Player.HitID, f.Player.MoveSpeedMultiplier));

        // One second is 50 steps. A leftover stun or swing timer would end this attack within
        // about 10 or 15.
        f.Player.HeavyAttack!.AttackDuration = 1f;
        f.Player.Attack(Vector3.UnitZ, 1.25f, true);
        Assert.Equal(3, f.Player.HitID); // counted from 0 again: one pulse and two volleys
        // Neither the old stun's end (0.2 s) nor the old swing's (0.3 s) reaches the new one.
        Assert.InRange(f.StepsUntil(() => !f.Player.IsAttacking), 50, 52);
        Assert.Equal(0, f.Player.TimeUntilStunEnds);
    }

    [Fact]
    public void Collaborators_wired_after_the_weapon_was_equipped_reach_the_attack_that_starts()
    {
        var f = new PlayerFixture(withModel: false);
        var events = new RecordingCombatEvents();
        var effects = new RecordingEffects();
        // The constructor has already created the attacks by now, so the player must hand over its
        // current collaborators when an attack starts, not when the weapon is equipped.
        f.Player.Events = events;
        f.Player.FxManager = effects;
        f.Sounds.Played.Clear();

        f.Player.Attack(Vector3.UnitZ, 0.5f, false);
        var attack = f.Player.LightAttack!;
        Assert.Same(events, attack.Events);
        Assert.Same(f.Player, attack.Owner);
        Assert.Equal(new[] { "Haptic Medium" }, effects.Played);
        Assert.Equal(new[] { "Whoosh 4" }, f.Sounds.Played);
    }

    /// <summary>
    /// Rounds to two decimals so that small errors summed over many steps do not break an exact
    /// vector comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

/// <summary>
/// Notes the kind of each event in order but not who took part, so it cannot tell two enemies
/// apart.
/// </summary>
internal sealed class RecordingCombatEvents : ICombatEvents
{
    public readonly List<string> Heard = new();
    public void PlayerAttackHitsEnemy(Attack attack, Enemy enemy) => Heard.Add("attack→enemy");
    public void PlayerAttackHitsMovableProp(Attack attack, Rigidbody prop) => Heard.Add("attack→prop");
    public void PlayerAttackHitsRewardBall(RewardBall rewardBall) => Heard.Add("attack→ball");
    public void EnemyAttackHitsPlayer(Enemy enemy, Attack attack) => Heard.Add("enemy attack→player");
    public void ProjectileHitsPlayer(Projectile projectile, Vector3 directionVector) => Heard.Add("projectile→player");
    public void ProjectileHitsEnemy(Projectile projectile, Enemy enemy, Vector3 directionVector) => Heard.Add("projectile→enemy");
    public void ExplosionHitsEnemy(Explosion explosion, Enemy enemy) => Heard.Add("explosion→enemy");
}
