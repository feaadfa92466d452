/*
 * Checks what a hit volume does to each kind of thing it touches: props, projectiles, the player
 * and the reward ball. Each test places the target inside or in front of the volume, runs a frame,
 * switches the volume on and runs a few more frames so the contact is handled. The result is read
 * from the target's own state and from the rig's recorders. The attack's source and direction
 * decide which contacts count.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Tweens;
using Dashfall.Player;

namespace Dashfall.Tests.Attacks;

public sealed class ContactRoutingTests
{
    [Theory]
    [InlineData(AttackSource.Player)]
    [InlineData(AttackSource.Enemy)]   // whoever swings, a prop is struck like a player's prop hit
    public void A_prop_in_the_volume_is_struck_along_the_attack_whoever_swings(AttackSource source)
    {
        var rig = new CombatRig();
        var prop = rig.Prop(new Vector3(0, 0.5f, 1f));
        // The volume is centred on the prop, so they overlap from the start and no movement is
        // needed.
        var attack = rig.AttackAt(new Vector3(0, 0.5f, 1f), new Vector3(2, 2, 2), a => a.AttackSource = source);
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.5f, false, 0);
        rig.Scene.AdvanceFrames(2);

        Assert.Equal(1, rig.Combo.Refreshes);
        // A lower bound is enough here: it shows the prop was driven along the swing. The exact
        // strength is checked with the heavier prop below.
        Assert.True(prop.Velocity.Z > 10f, $"{prop.Velocity}");
        Assert.Contains("BlowFX Medium 0 Impact", rig.Effects.Played);
    }

    [Fact]
    public void A_prop_of_mass_4_at_attack_level_40_stops_the_dash_and_takes_four_times_the_blow()
    {
        var rig = new CombatRig(attackLevel: 40);
        var player = rig.AddPlayer();
        var prop = rig.Prop(new Vector3(0, 0.5f, 1.5f), mass: 4f);
        rig.Scene.AdvanceFrames(1);
        player.Attack(Vector3.UnitZ, 0.5f, isHeavyAttack: false);
        // Needs the attack that the call above has just made current, so the order of the two
        // calls matters.
        player.DashTo(new Vector3(0, 0, -6), player.CurrentAttack!);   // away from the prop, so only the blow meets it
        rig.Scene.AdvanceFrames(2);

        // The contact must have ended the dash; without it the player would still be moving after
        // two frames.
        Assert.False(player.Transform.IsTweening());
        // k = 2 × 2, m = 0.5: an impulse of 200 on a body of mass 4.
        var expected = Vector3.UnitZ * 200f / 4f;
        // 200 / 4 = 50 units per second along the swing; the tolerance leaves room for the physics
        // steps in between.
        Assert.True(Vector3.Distance(expected, prop.Velocity) < 0.5f, $"{prop.Velocity}");
    }

    [Theory]
    [InlineData(0.5f, false, 30f, 0.4f)]    // a light swing stops where it meets the projectile
    [InlineData(1.25f, true, 60f, 0.8f)]    // a full one carries on and sends it back twice as hard
    public void A_projectile_in_the_players_swing_is_reflected_along_the_swing(float charge, bool heavy, float speed, float damage)
    {
        var rig = new CombatRig();
        var player = rig.AddPlayer();
        // A direction of zero keeps the shuriken hanging in front of the player, so the swing is
        // sure to meet it.
        var shuriken = rig.Projectile(new Vector3(0, 1f, 1.8f), Vector3.Zero, p => { p.EnemyProjectile = true; p.Damage = 0.4f; });
        rig.Scene.AdvanceFrames(1);
        player.Attack(Vector3.UnitZ, charge, heavy);
        player.DashTo(new Vector3(0, 0, -6), player.CurrentAttack!);
        rig.Scene.AdvanceFrames(2);

        Assert.True(shuriken.Reflected);
        Assert.False(shuriken.EnemyProjectile);
        Assert.Equal(Vector3.UnitZ, shuriken.Direction);
        Assert.Equal(speed, shuriken.Speed);
        // The light swing returns the damage of 0.4 unchanged, and the full one doubles it to 0.8.
        Assert.Equal(damage, shuriken.Damage, 5);
        // The projectile takes over the number of the swing that sent it back.
        Assert.Equal(player.CurrentHitID, shuriken.HitID);
        // The dash goes on after the heavy swing and is stopped by the light one.
        Assert.Equal(heavy, player.Transform.IsTweening());
    }

    [Fact]
    public void An_enemys_strike_hurts_and_stuns_the_player()
    {
        var rig = new CombatRig();
        var player = rig.AddPlayer();
        var enemy = rig.Enemy(new Vector3(0, 0, 2));
        // Turns the enemy to face the player at the origin, so the blow pushes towards −z.
        enemy.Transform.Rotation = Dashfall.Engine.MathEx.LookRotation(-Vector3.UnitZ);
        // An enemy's hit volume sits below it on a layer that meets the player.
        var attack = rig.AttackAt(new Vector3(0, 1f, 1f), new Vector3(1.5f, 2f, 1.5f), a => a.AttackSource = AttackSource.Enemy,
            parent: enemy.Transform, layer: GameLayers.Enemy);
        rig.Scene.AdvanceFrames(1);
        // Switches the volume on directly, without a timetable or a new start.
        attack.EnableHitCollision();
        rig.Scene.AdvanceFrames(2);

        // An unhurt player has 1 hit point, so one strike takes half.
        Assert.Equal(0.5f, player.HitPoints, 5);
        Assert.True(player.IsStunned);
        // Driven back along the strike.
        rig.Scene.Advance(0.6f);
        Assert.True(player.Transform.Position.Z < -3f, $"{player.Transform.Position}");
    }

    [Fact]
    public void A_player_attack_ignores_the_player_and_an_enemy_attack_ignores_projectiles()
    {
        var rig = new CombatRig();
        var player = rig.AddPlayer();
        var shuriken = rig.Projectile(new Vector3(3, 1f, 0f), Vector3.Zero, p => p.EnemyProjectile = true);
        // Placed on a layer that does meet the player, so the missing hit comes from the attack's
        // source and not from the layers.
        rig.AttackAt(new Vector3(0, 1f, 0f), new Vector3(2, 2, 2), a => a.AttackSource = AttackSource.Player, layer: GameLayers.Enemy)
            .EnableHitCollision();
        // The volume surrounds the waiting shuriken; a player's swing there would send it back.
        rig.AttackAt(new Vector3(3, 1f, 0f), new Vector3(2, 2, 2), a => a.AttackSource = AttackSource.Enemy).EnableHitCollision();
        rig.Scene.AdvanceFrames(3);

        Assert.Equal(1f, player.HitPoints);
        Assert.False(shuriken.Reflected);
    }

    [Theory]
    [InlineData(0f, false, true)]     // up the board: struck once
    [InlineData(60f, false, false)]   // forward z = 0.5: passes through
    [InlineData(0f, true, false)]     // already struck: never again
    public void The_reward_ball_is_struck_only_by_a_swing_up_the_board_and_only_once(float yaw, bool alreadyHit, bool struck)
    {
        var rig = new CombatRig();
        var ball = rig.Scene.CreateObject("Reward Ball");
        ball.Tag = Attack.RewardBallTag;
        ball.Layer = rig.Scene.Layers.NameToLayer(GameLayers.RewardBall);
        ball.Transform.Position = new Vector3(0, 0.5f, 1f);
        ball.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var target = ball.AddComponent<Dashfall.Level.RewardBall>(b => b.IsHit = alreadyHit);
        var attack = rig.AttackAt(new Vector3(0, 0.5f, 1f), new Vector3(2, 2, 2), _ => { });
        // Turned before the first frame and the start, because the direction passed below is the
        // volume's own forward: 60° gives z = cos 60° = 0.5.
        attack.Transform.Rotation = Dashfall.Engine.MathEx.Euler(0f, yaw, 0f);
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, attack.Transform.Forward, 1f, false, 0);
        rig.Scene.AdvanceFrames(2);
        attack.EnableHitCollision();   // a second pulse still finds it struck
        rig.Scene.AdvanceFrames(2);

        // A ball that was hit beforehand stays hit, so this line cannot tell whether the third
        // case struck it again.
        Assert.Equal(struck || alreadyHit, target.IsHit);
        // The combo count settles that: one refresh for a real strike, despite the second pulse,
        // and none for a ball missed or already hit.
        Assert.Equal(struck ? 1 : 0, rig.Combo.Refreshes);
    }
}
