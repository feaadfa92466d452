/*
 * Runs thrown projectiles and explosions in a scene built by CombatRig and checks how they fly,
 * change sides, end and act on what they meet. Each test that needs motion places its objects,
 * advances the scene's clock by seconds or frames, then reads the object's state, the physics body
 * and the lists kept by the recording effects and sounds. A player has to be added before the
 * first projectile, because making a projectile asks the rig for its director and that closes the
 * setup. Thrown things and the explosions they leave are looked up as children of the board
 * holder, which is the parent they are given.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Player;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Tweens;
using Dashfall.Player;
using Dashfall.Presentation;

namespace Dashfall.Tests.Attacks;

/// <summary>
/// The end of a projectile has two stages here: IsDestroyed turns true when it stops acting, while
/// IsAlive stays true until its scene object is removed.
/// </summary>
public sealed class ProjectileTests
{
    [Fact]
    public void A_shuriken_thrown_for_a_spy_flies_level_at_a_quarter_over_its_speed_spinning_as_an_enemys()
    {
        var rig = new CombatRig();
        var thrower = rig.Enemy(new Vector3(0, 0, 10));
        // The throw is made by the director itself, not by the rig's helper, so layer, parent,
        // spin and speed are the ones a real enemy throw gets.
        var shuriken = rig.Director.ThrowShuriken(thrower, new Vector3(0, 1.2f, 9f), -Vector3.UnitZ, speedMultiplier: 1.25f);
        Assert.Same(rig.Board.BoardHolder, shuriken.Transform.Parent);
        rig.Scene.Advance(0.2f);

        // A multiplier of 1.25 giving 15 means an unmultiplied speed of 12.
        Assert.Equal(15f, shuriken.Speed, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -15f), shuriken.Body!.Velocity) < 0.01f, $"{shuriken.Body.Velocity}");
        Assert.Equal(1.2f, shuriken.Transform.Position.Y, 3);   // held at its height
        Assert.Equal(rig.Scene.Layers.NameToLayer(GameLayers.EnemyProjectile), shuriken.SceneObject.Layer);
        Assert.True(shuriken.ModelTransform!.IsTweening());
        // LifeTime counts down: about 2.5 at the throw, less the 0.2 seconds flown.
        Assert.Equal(2.3f, shuriken.LifeTime, 1);
    }

    /// <summary>
    /// Boosting doubles both values: speed 30 becomes 60 and damage 0.4 becomes 0.8. The swing's
    /// hit style decides only the second sound.
    /// </summary>
    [Theory]
    [InlineData(false, HitStyle.Slash, 30f, 0.4f, "Slash 16")]
    [InlineData(true, HitStyle.Impact, 60f, 0.8f, "Button 6")]
    public void Reflection_makes_it_the_players_at_the_new_speed_with_the_swings_identifier_and_feedback(bool boosted, HitStyle style, float speed,
        float damage, string styleSound)
    {
        var rig = new CombatRig();
        var player = rig.AddPlayer();
        // Both attacks get the style, so the expected sound does not depend on which of them the
        // swing uses.
        player.HeavyAttack!.HitStyle = style;
        player.LightAttack!.HitStyle = style;
        player.Attack(Vector3.UnitZ, 0.5f, isHeavyAttack: false);
        // It starts far from the player so that nothing but the Reflect call can touch it. HitID
        // 99 and a life of 0.3 are there to be replaced, by the swing's identifier and a fresh 2.5
        // seconds.
        var shuriken = rig.Projectile(new Vector3(10, 1, 10), -Vector3.UnitZ, p => { p.EnemyProjectile = true; p.Damage = 0.4f; p.HitID = 99; p.LifeTime = 0.3f; });
        rig.Scene.AdvanceFrames(1);
        // The swing and the frame before may have recorded something already; clearing both lists
        // leaves only what Reflect plays.
        rig.Sounds.Played.Clear();
        rig.Effects.Played.Clear();

        var away = Vector3.Normalize(new Vector3(1, 0, 1));
        shuriken.Reflect(away, boosted);
        Assert.Equal(player.CurrentHitID, shuriken.HitID);
        Assert.True(shuriken.Reflected);
        Assert.False(shuriken.EnemyProjectile);
        Assert.Equal(rig.Scene.Layers.NameToLayer(GameLayers.PlayerProjectile), shuriken.SceneObject.Layer);
        Assert.Equal((speed, damage, 2.5f), (shuriken.Speed, shuriken.Damage, shuriken.LifeTime));
        Assert.Equal(new[] { "Star 0", styleSound }, rig.Sounds.Played);
        Assert.Equal(new[] { "BlowParticles Low", "SlowMotion", "Haptic Medium" }, rig.Effects.Played);
        // The fields change at once, but the body's velocity is read only after another frame has
        // run.
        rig.Scene.AdvanceFrames(1);
        Assert.True(Vector3.Distance(away * speed, shuriken.Body!.Velocity) < 0.01f);
    }

    /// <summary>
    /// The knife flies mostly along the wall: of its speed of 12, about 11.5 is sideways and 3.4
    /// towards the wall. A threshold of 4 is therefore easily kept, while 20 is above even the
    /// launch speed and must end it.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]    // a glancing blow keeps enough speed: it bounces on
    [InlineData(20f, true)]    // the same blow below the threshold ends it
    public void After_hitting_a_wall_it_flies_on_or_ends_by_the_speed_it_kept(float minSpeed, bool destroyed)
    {
        var rig = new CombatRig();
        var wall = rig.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 4, 0.5f));
        var knife = rig.Projectile(new Vector3(0, 1, 1.5f), Vector3.Normalize(new Vector3(1, 0, 0.3f)), p =>
        {
            p.Speed = 12f;
            p.MinSpeedToStayAlive = minSpeed;
            p.ExplosionTemplate = CombatTemplates.SilentExplosion;
        }, CombatTemplates.ThrowingKnife);
        // With this off, touching the wall does not end the knife by itself, and the outcome rests
        // on MinSpeedToStayAlive.
        knife.ShouldBeDestroyedOnCollision = false;
        knife.Body!.UseGravity = false;
        rig.Scene.Advance(0.6f);

        Assert.Equal(destroyed, knife.IsDestroyed);
        // Only a knife that ended leaves an explosion under the board holder; one that bounces on
        // leaves none.
        Assert.Equal(destroyed ? 1 : 0, rig.Board.BoardHolder!.Children.Count(c => c.SceneObject.GetComponent<Explosion>() != null));
        if (!destroyed) Assert.True(knife.CurrentSpeed >= minSpeed);
    }

    [Fact]
    public void At_the_end_of_its_life_it_hides_stops_meeting_things_leaves_its_explosion_and_is_gone_half_a_second_later()
    {
        var rig = new CombatRig();
        var knife = rig.Projectile(Vector3.Zero, Vector3.UnitX, p =>
        {
            p.LifeTime = 0.3f;
            p.ExplosionTemplate = CombatTemplates.EnergyExplosion;
            p.ExplosionStrength = 1.5f;
            p.ExplosionSize = 0.5f;
        }, CombatTemplates.ThrowingKnife);
        // The steps straddle the life of 0.3: at 0.25 seconds it still flies, at 0.35 it has
        // ended.
        rig.Scene.Advance(0.25f);
        Assert.False(knife.IsDestroyed);
        rig.Scene.Advance(0.1f);
        Assert.True(knife.IsDestroyed);
        Assert.False(knife.ModelTransform!.SceneObject.ActiveSelf);
        Assert.False(knife.SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.True(knife.Body!.IsKinematic);
        var explosion = Assert.Single(rig.Board.BoardHolder!.Children.Select(c => c.SceneObject.GetComponent<Explosion>()).OfType<Explosion>());
        Assert.Equal(1.5f, explosion.Strength);
        // The given size wins over the strength: the scale is 0.5, not 1.5.
        Assert.Equal(new Vector3(0.5f), explosion.Transform.LocalScale);
        Assert.Same(rig.Director, explosion.Events);
        Assert.Same(rig.Effects, explosion.FxManager);

        // The object outlasts its end at 0.3 by half a second, so it is still there at 0.75
        // seconds and gone at 0.9.
        rig.Scene.Advance(0.4f);
        Assert.True(knife.IsAlive);
        rig.Scene.Advance(0.15f);
        Assert.False(knife.IsAlive);
    }

    [Fact]
    public void An_enemys_projectile_hurts_a_player_who_is_not_attacking_and_ends()
    {
        var rig = new CombatRig();
        var player = rig.AddPlayer();
        // The player never starts an attack, so the shuriken hits instead of being reflected: 0.4
        // damage takes full health of 1 down to 0.6.
        var shuriken = rig.Projectile(new Vector3(0, 1, 3), -Vector3.UnitZ, p => { p.EnemyProjectile = true; p.Damage = 0.4f; });
        rig.Scene.Advance(0.3f);

        Assert.True(shuriken.IsDestroyed);
        Assert.Equal(0.6f, player.HitPoints, 5);
        Assert.True(player.IsStunned);
    }

    [Fact]
    public void A_chest_it_flies_into_ends_it()
    {
        var rig = new CombatRig();
        var chest = rig.Scene.CreateObject("Chest");
        chest.Tag = "Chest";
        chest.Layer = rig.Scene.Layers.NameToLayer(GameLayers.Chest);
        chest.Transform.Position = new Vector3(0, 1, 3);
        // The chest's box is a trigger, so the knife is ended by entering it and not by a solid
        // collision. Its near face is at z 2.5, and 0.3 seconds at speed 12 covers 3.6.
        chest.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.5f, 1.5f, 1f); });
        var knife = rig.Projectile(new Vector3(0, 1, 0), Vector3.UnitZ, p => p.Speed = 12f, CombatTemplates.ThrowingKnife);
        knife.Body!.UseGravity = false;
        rig.Scene.Advance(0.3f);
        Assert.True(knife.IsDestroyed);
    }
}

/// <summary>
/// An explosion's reach and push follow from its strength, and it pushes only during a short window
/// at the start of a longer life.
/// </summary>
public sealed class ExplosionTests
{
    [Fact]
    public void Strength_sets_the_scale_unless_a_size_is_given()
    {
        // Strength and scale need no director or physics step, so a bare scene is enough.
        var e = CombatTemplates.SilentExplosion.Instantiate(new Dashfall.Engine.Scenes.Scene()).GetComponent<Explosion>()!;
        e.UpdateStrength(2f);
        Assert.Equal((2f, 2f, new Vector3(2f)), (e.Strength, e.Damage, e.Transform.LocalScale));
        e.UpdateStrength(1.5f, 0.75f);
        Assert.Equal((1.5f, new Vector3(0.75f)), (e.Strength, e.Transform.LocalScale));
    }

    [Fact]
    public void It_acts_only_for_its_first_tenth_of_a_second_throws_props_in_reach_and_is_gone_after_two_seconds()
    {
        var rig = new CombatRig();
        var near = rig.Prop(new Vector3(1.5f, 0f, 0f));
        var late = rig.Prop(new Vector3(30f, 0f, 0f));
        var e = rig.Director.MakeAnExplosion(Vector3.Zero, 1f);
        rig.Scene.AdvanceFrames(2);

        // Reach 3 × 1.5 = 4.5; at 1.5 from the centre two thirds of the impulse 200 is left, on a mass of 1.5.
        Assert.True(Vector3.Distance(new Vector3(200f * (2f / 3f) / 1.5f, 0, 0), near.Velocity) < 0.5f, $"{near.Velocity}");
        Assert.True(e.IsActive);

        rig.Scene.Advance(0.1f);
        Assert.False(e.IsActive);
        // Moved to 1.5 from the centre, as close as the first prop was, but after the active
        // window; its velocity staying zero shows that time, not distance, spares it.
        late.Position = new Vector3(0f, 0f, 1.5f);
        rig.Scene.AdvanceFrames(3);
        Assert.Equal(Vector3.Zero, late.Velocity);

        // This brings the total to 1.9 seconds plus five frames, just short of two; the next tenth
        // passes it.
        rig.Scene.Advance(1.8f);
        Assert.True(e.IsAlive);
        rig.Scene.Advance(0.1f);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// An empty string stands for an empty recording, so the silent kind must play nothing at all.
    /// For the ballistic kind, PropExplosion adds ExplosionFX and drops the BigExplosion sound.
    /// </summary>
    [Theory]
    [InlineData(ExplosionType.Ballistic, true, "ExplosionFX|BlowFX Extreme 5 Impact", "")]
    [InlineData(ExplosionType.Ballistic, false, "BlowFX Extreme 5 Impact", "BigExplosion")]
    [InlineData(ExplosionType.Energy, false, "BlowFX High 5 Impact", "EnergyExplosion")]
    [InlineData(ExplosionType.Silent, false, "", "")]
    public void Each_kind_plays_its_own_effects_and_sounds_and_every_kind_still_pushes(ExplosionType type, bool propExplosion, string effects, string sounds)
    {
        var rig = new CombatRig();
        var prop = rig.Prop(new Vector3(0f, 0f, 2f));
        // Holding the wake-ups lets the type, the prop flag and the wiring be set before the
        // explosion starts; otherwise it would wake as the template's silent kind with nothing to
        // play through.
        using (rig.Scene.HoldWakeUps())
        {
            var e = CombatTemplates.SilentExplosion.InstantiateWorld(rig.Scene, Vector3.Zero, Quaternion.Identity).GetComponent<Explosion>()!;
            e.ExplosionType = type;
            e.PropExplosion = propExplosion;
            rig.Wire(e);
        }
        rig.Scene.AdvanceFrames(2);

        Assert.Equal(effects, string.Join("|", rig.Effects.Played));
        Assert.Equal(sounds, string.Join("|", rig.Sounds.Played));
        Assert.True(prop.Velocity.Z > 1f);
    }

    [Fact]
    public void A_projectile_caught_in_it_is_sent_away_from_the_centre_as_the_players()
    {
        var rig = new CombatRig();
        // A zero direction keeps the shuriken in place at x -2, so the way it leaves comes from
        // the blast alone: straight away from the centre, along -x.
        var shuriken = rig.Projectile(new Vector3(-2f, 1f, 0f), Vector3.Zero, p => p.EnemyProjectile = true);
        rig.Scene.AdvanceFrames(1);
        rig.Director.MakeAnExplosion(new Vector3(0f, 1f, 0f));
        rig.Scene.AdvanceFrames(2);

        Assert.True(shuriken.Reflected);
        Assert.False(shuriken.EnemyProjectile);
        Assert.True(Vector3.Distance(-Vector3.UnitX, shuriken.Direction) < 1e-4f);
        // The same speed as a reflection that is not boosted, here reached without a player in the
        // scene.
        Assert.Equal(30f, shuriken.Speed);
    }
}
