/*
 * Checks the player's timers, hit identifiers, knock-out, health colouring and equipment on a
 * fresh PlayerFixture per case. Timer tests start a stun or an attack and count physics steps
 * until it ends; one step is 0.02 s of game time unless the test changes it. Health tests read the
 * colour and texture of the model's renderers. Equipment tests change the skin or weapon and
 * advance a frame before they look for what was removed.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Xunit;
using PlayerComponent = Dashfall.Player.Player;

namespace Dashfall.Tests.Player;

public sealed class TimerAndHealthTests
{
    [Theory]
    [InlineData(1f, 18)]    // 0.35 s of game time in 0.02 s steps
    [InlineData(0.5f, 35)]  // slow motion: shorter steps of game time, more of them
    public void A_stun_lasts_its_duration_in_physics_steps_of_game_time(float timeScale, int steps)
    {
        var f = new PlayerFixture(withModel: false);
        f.Scene.Clock.TimeScale = timeScale;
        // The fixed step shrinks with the time scale. At half speed it is 0.01 s and the stun
        // takes 35 steps; at full speed 0.35 / 0.02 is 17.5, rounded up to 18.
        f.Scene.Clock.FixedDeltaTime = 0.02f * timeScale;
        // The player walks first, so the later check that it does not move shows that the stun
        // stopped it.
        f.Player.UpdateMoveSpeed(true, Vector3.UnitX, 1f);

        f.Player.BecomeStunned(0.35f);
        Assert.True(f.Player.IsStunned);
        Assert.False(f.Player.ShouldMove);
        Assert.Equal(1, f.Stuns.Count);
        Assert.InRange(f.StepsUntil(() => !f.Player.IsStunned), steps, steps + 1);
    }

    [Fact]
    public void A_second_stun_restarts_the_timer_with_its_own_duration()
    {
        var f = new PlayerFixture(withModel: false);
        f.Player.BecomeStunned(0.35f);
        // Ten steps use up 0.2 s and leave 0.15 s. The second stun must then read 0.5, neither the
        // remainder nor the sum of 0.65.
        f.StepsUntil(() => false, maxSteps: 10);
        f.Player.BecomeStunned(0.5f);
        Assert.Equal(0.5f, f.Player.TimeUntilStunEnds, 4);
        Assert.InRange(f.StepsUntil(() => !f.Player.IsStunned), 25, 26);
        Assert.Equal(2, f.Stuns.Count);
    }

    [Fact]
    public void Starting_an_attack_while_one_runs_restarts_the_timer_and_plays_the_recovery_at_the_end()
    {
        var f = new PlayerFixture();
        // The chosen key also names the recovery: the state expected at the end is this key
        // followed by "Recover".
        f.Player.SelectAttackAnimKey("Attack Forehand");
        f.Player.Attack(Vector3.UnitZ, 0.5f, false);
        Assert.Same(f.Player.LightAttack, f.Player.CurrentAttack);
        // Ten steps are 0.2 s, so the light attack's 0.3 s is still running when the heavy one
        // starts.
        f.StepsUntil(() => false, maxSteps: 10);
        Assert.True(f.Player.IsAttacking);

        f.Player.PlayAttackAnim();
        f.Player.Attack(Vector3.UnitZ, 1.25f, true);
        Assert.Same(f.Player.HeavyAttack, f.Player.CurrentAttack);
        Assert.Equal(0.5f, f.Player.TimeUntilAttackEnds, 4); // the heavy attack's own duration, not what was left
        Assert.InRange(f.StepsUntil(() => !f.Player.IsAttacking), 26, 27);

        // The recovery state is read one frame after the attack has ended, once the animator has
        // been advanced.
        f.Scene.AdvanceFrames(1);
        Assert.Equal("Attack Forehand Recover", f.Player.CharacterAnimator!.CurrentStateName);
    }

    [Fact]
    public void Each_attack_reserves_one_identifier_per_pulse_and_per_throw()
    {
        var f = new PlayerFixture(withModel: false);
        f.Player.Attack(Vector3.UnitZ, 0.5f, false);   // three melee pulses, the first at once
        Assert.Equal(1, f.Player.LightAttack!.HitID);
        Assert.Equal(3, f.Player.HitID);
        Assert.True(f.Player.LightAttack.IsHitCollisionEnabled);
        // The numbering carries on from the light attack's 1 to 3: the heavy pulse takes 4 and the
        // volleys 5 and 6. The volleys count even though there is nothing to throw.
        f.Player.Attack(Vector3.UnitZ, 1.25f, true);   // one pulse and two volleys (nothing to throw here)
        Assert.Equal(4, f.Player.HeavyAttack!.HitID);
        Assert.Equal(6, f.Player.HitID);
        Assert.Equal(Vector3.Zero, f.Player.HeavyAttack.OriginOfImpact);
        Assert.Equal(1.25f, f.Player.HeavyAttack.Charge);
        // Starting one attack ends the other.
        Assert.False(f.Player.LightAttack.IsHitCollisionEnabled);
        Assert.True(f.Player.HeavyAttack.IsHitCollisionEnabled);

        f.Player.ResetPlayer(Vector3.Zero);
        Assert.Equal(0, f.Player.HitID);
    }

    [Fact]
    public void Knock_out_throws_the_player_once_and_a_second_push_changes_nothing()
    {
        var f = new PlayerFixture();
        f.Player.BecomePushed(new Vector3(0, 0, -1));
        Assert.True(f.Player.IsDead);
        Assert.Equal(PlayerComponent.KnockedOutColliderSize, f.Player.BoxCollider!.Size);
        // The exact list also shows that building the fixture plays no sound.
        Assert.Equal(new[] { "Whoosh 0", "Pop 0" }, f.Sounds.Played);

        // The second push comes 0.2 s into the fall and points sideways. If it counted, x would
        // leave 0 and two more sounds would be noted.
        f.Scene.Advance(0.2f);
        f.Player.BecomePushed(new Vector3(1, 0, 0));
        f.Scene.Advance(1.2f);
        var p = f.Player.Transform.Position;
        Assert.Equal(-8f, p.Z, 2);
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(2, f.Sounds.Played.Count);
        Assert.Equal("Fall", f.Player.CharacterAnimator!.CurrentStateName);
        // It looks back where the blow came from.
        Assert.Equal(1f, f.Player.Transform.Forward.Z, 3);

        f.Player.ResetPlayer(new Vector3(2, 0, 3));
        Assert.False(f.Player.IsDead);
        Assert.Equal(PlayerComponent.StandingColliderSize, f.Player.BoxCollider.Size);
        Assert.Equal(new Vector3(2, 0, 3), f.Player.Transform.Position);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_blow_and_a_swing_leaves_nothing_running()
    {
        var f = new PlayerFixture();
        // Sets up everything a reset has to clear: an edge contact, a slowing prop, lost health, a
        // blow with its slide and a swing.
        f.Player.EnterMovementBlocker(f.Blocker(180f));
        f.Player.AddMovementSlower(f.Prop(5f));
        f.Player.TakeDamage(0.7f);
        f.Player.BecomeStunned(new Vector3(1, 0, 0), 4f, 0.6f);
        f.Player.Attack(Vector3.UnitZ, 0.5f, false);
        // 0.1 s in, the blow has 0.5 s left and the swing 0.2 s, so the reset interrupts both.
        f.StepsUntil(() => false, maxSteps: 5);
        Assert.True(f.Player.IsBusy);

        f.Player.ResetPlayer(new Vector3(0, 0, -4.5f));
        Assert.False(f.Player.IsStunned);
        Assert.False(f.Player.IsAttacking);
        Assert.Equal(0f, f.Player.TimeUntilStunEnds);
        Assert.Equal(1f, f.Player.HitPoints);
        // Back at full hit points the model's grey is 1, so the reset must recolour the model as
        // well as restore the number.
        Assert.Equal(1f, f.Player.Renderers[0].SharedMaterial!.Color.G, 4);
        Assert.Empty(f.Player.MovementBlockers);
        Assert.Empty(f.Player.MovementSlowers);
        Assert.Equal(1f, f.Player.Transform.Forward.Z, 4);

        // Neither the blow's slide nor the edge's push carries on after the reset.
        f.Scene.Advance(1f);
        // The comparison is exact, so even a small leftover slide or push would fail it.
        Assert.Equal(new Vector3(0, 0, -4.5f), f.Player.Transform.Position);
        Assert.Equal(1, f.Stuns.Count);
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.7f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(0f, 0.4f, false)]
    [InlineData(-0.3f, 0.4f, false)]
    public void Hit_points_grey_the_model_and_an_out_player_loses_its_texture(float hitPoints, float grey, bool textured)
    {
        // The grey runs from 0.4 to 1 with hit points clamped to 0 to 1: 0.5 gives 0.4 + 0.6 × 0.5
        // = 0.7, and 1.5 gives 1. At zero or below it stays at 0.4 and the texture goes.
        var f = new PlayerFixture();
        // Setting the value directly allows numbers outside 0 to 1 to be tried; the recolouring is
        // then asked for by hand.
        f.Player.HitPoints = hitPoints;
        f.Player.UpdateMaterialColor();

        var renderers = f.Player.Renderers;
        Assert.Equal(2, renderers.Count); // the NOEDIT detail is left out
        var m = renderers[0].SharedMaterial!;
        // Both parts get the same recoloured copy, so one colour change reaches the whole model.
        Assert.Same(m, renderers[1].SharedMaterial);
        Assert.Equal(grey, m.Color.R, 4);
        Assert.Equal(grey, m.Color.B, 4);
        Assert.Equal(1f, m.Color.A);
        Assert.Equal(textured ? "gi.png" : null, m.Texture);
        // Never the authored material itself: other models share it.
        Assert.NotSame(PlayerFixture.ModelMaterial, m);
        Assert.Equal(0.9f, PlayerFixture.ModelMaterial.Color.R);
        var eye = f.Player.CharacterModel!.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name.Contains("NOEDIT"));
        Assert.Same(PlayerFixture.DetailMaterial, eye.SharedMaterial);
    }

    [Fact]
    public void Damage_lowers_hit_points_and_regreys_the_model()
    {
        var f = new PlayerFixture();
        // Unlike the test above, this one leaves the recolouring to TakeDamage. 0.75 hit points
        // give a grey of 0.4 + 0.6 × 0.75 = 0.85.
        f.Player.TakeDamage(0.25f);
        Assert.Equal(0.75f, f.Player.HitPoints);
        Assert.Equal(MathEx.Lerp(0.4f, 1f, 0.75f), f.Player.Renderers[0].SharedMaterial!.Color.G, 4);
    }

    [Fact]
    public void A_new_skin_replaces_the_model_and_rearms_the_hands()
    {
        var f = new PlayerFixture();
        var first = f.Player.CharacterModel!;
        var firstLight = f.Player.LightAttack!;
        // The skin is the one already worn, yet the model and the attacks must be built again.
        f.Player.UpdateSkin(PlayerFixture.Skin);
        // The frame lets the removal of the old objects take effect before IsAlive is read.
        f.Scene.AdvanceFrames(1);
        Assert.False(first.IsAlive);
        Assert.False(firstLight.IsAlive);
        Assert.NotSame(first, f.Player.CharacterModel);
        Assert.Equal("HandR", f.Player.RightHandTransform!.SceneObject.Name);
        Assert.True(f.Player.RightHandTransform.IsChildOf(f.Player.CharacterModel!.Transform));
        // CurrentAttack must point at the new light attack and not at the one that went with the
        // old equipment.
        Assert.Same(f.Player.LightAttack, f.Player.CurrentAttack);
        Assert.Same(f.Player.Transform, f.Player.LightAttack!.Transform.Parent);
    }

    [Fact]
    public void A_weapon_change_puts_its_models_in_the_hands_and_drops_the_old_ones()
    {
        var f = new PlayerFixture();
        // The with expression copies the shared weapon, so the static one stays as it is and the
        // pair keeps its attack templates.
        var twoHanded = PlayerFixture.Weapon with
        {
            WeaponID = "Pair",
            WeaponObjectTemplate = new Template("Right Blade", (scene, parent) => scene.CreateObject("Right Blade", parent)),
            LeftWeaponObjectTemplate = new Template("Left Blade", (scene, parent) => scene.CreateObject("Left Blade", parent)),
        };
        f.Player.DefaultWeapon = twoHanded;
        f.Player.UpdateWeapon();
        f.Scene.AdvanceFrames(1);
        Assert.Equal("Right Blade", f.Player.RightHandTransform!.GetChild(0).SceneObject.Name);
        Assert.Equal("Left Blade", f.Player.LeftHandTransform!.GetChild(0).SceneObject.Name);

        // A one-handed weapon leaves the left hand empty.
        f.Player.DefaultWeapon = twoHanded with { LeftWeaponObjectTemplate = null };
        f.Player.UpdateWeapon();
        f.Scene.AdvanceFrames(1);
        // One child means that the earlier right blade was removed and not joined by a second.
        Assert.Equal(1, f.Player.RightHandTransform.ChildCount);
        Assert.Equal(0, f.Player.LeftHandTransform.ChildCount);
        Assert.Same(f.Player.LightAttack, f.Player.CurrentAttack);
        // Three weapons have been equipped by now, counting the fixture's own, with two attacks
        // each. Only the last light and heavy pair may be left of those six.
        Assert.Equal(2, f.Player.Transform.Children.Count(c => c.SceneObject.GetComponent<Dashfall.Player.Attack>() != null));
    }

    [Fact]
    public void A_weapon_with_its_own_animation_set_brings_it_and_one_without_keeps_the_players()
    {
        var f = new PlayerFixture();
        var animator = f.Player.CharacterAnimator!;
        var spearSet = new Dashfall.Engine.Animation.AnimatorController("Spear");
        f.Player.DefaultWeapon = PlayerFixture.Weapon with { AnimatorController = spearSet };
        f.Player.UpdateWeapon();
        Assert.Same(spearSet, animator.Controller);

        // This weapon brings no set of its own, so the player's AnimatorController must return and
        // the spear's must not linger.
        f.Player.DefaultWeapon = PlayerFixture.Weapon;
        f.Player.UpdateWeapon();
        Assert.Same(Dashfall.Content.Player.PlayerContent.AnimatorController, animator.Controller);
    }
}
