/*
 * Covers an attack's timing and what it throws, on a small combat scene built by CombatRig that
 * records sounds, effects and combo refreshes. A test configures an attack, advances a frame,
 * starts the attack, then moves game time and reads identifiers, recorded names or projectiles.
 * AttackPulseTests starts attacks directly to check melee pulses and extra sounds, while
 * RangedAttackTests checks volleys, partly through a player's weapon. In both, the hit identifier
 * shows how many pulses and throws have happened so far.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Player;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Tests.Attacks;

public sealed class AttackPulseTests
{
    [Fact]
    public void Pulses_follow_the_timetable_in_game_time_each_with_the_next_identifier_a_haptic_pulse_and_the_swing_sound()
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0, 50), Vector3.One, a =>
        {
            // The entries are gaps, not points in time: 0, 0.1, 0.1 puts pulses at 0, 0.1 and 0.2
            // seconds.
            a.AttackTimings = new[] { 0f, 0.1f, 0.1f };
            a.HapticStrength = FXStrength.High;
            a.DefaultSoundEffect = SoundEffectType.Impact;
        });
        rig.Scene.AdvanceFrames(1);

        attack.StartAttack(new Vector3(1, 0, 2), Vector3.UnitZ, 0.5f, false, hitID: 10);
        // The first gap is zero, so the pulse happens inside StartAttack, with no time advanced,
        // and moves the identifier from 10 to 11.
        Assert.Equal(11, attack.HitID);
        Assert.True(attack.IsHitCollisionEnabled);
        Assert.Equal(new Vector3(1, 0, 2), attack.OriginOfImpact);
        Assert.Equal(0.5f, attack.Charge);

        rig.Scene.Advance(0.05f);
        Assert.Equal(11, attack.HitID);
        rig.Scene.Advance(0.1f);   // 0.15 s
        Assert.Equal(12, attack.HitID);
        rig.Scene.Advance(0.1f);   // 0.25 s
        Assert.Equal(13, attack.HitID);
        rig.Scene.Advance(0.5f);   // the timetable is spent; the volume stays on
        Assert.Equal(13, attack.HitID);
        Assert.True(attack.IsHitCollisionEnabled);

        // Three entries for three pulses: the long last advance added none.
        Assert.Equal(new[] { "Haptic High", "Haptic High", "Haptic High" }, rig.Effects.Played);
        Assert.Equal(new[] { "Impact 4", "Impact 4", "Impact 4" }, rig.Sounds.Played); // charge 0.5: pitch level 4
    }

    [Fact]
    public void Slow_motion_stretches_the_pulses_in_real_time()
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0, 50), Vector3.One, a => a.AttackTimings = new[] { 0f, 0.1f });
        rig.Scene.AdvanceFrames(1);
        rig.Scene.Clock.TimeScale = 0.5f;
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.5f, false, 0);
        // RunFrame takes real seconds and the clock halves them. The second pulse is due at 0.1 s
        // of game time, so it must still be missing here and present after the next six frames.
        for (int i = 0; i < 9; i++) FrameLoop.RunFrame(rig.Scene, 0.015f); // 0.135 s real, 0.0675 s game
        Assert.Equal(1, attack.HitID);
        for (int i = 0; i < 6; i++) FrameLoop.RunFrame(rig.Scene, 0.015f); // 0.225 s real, 0.1125 s game
        Assert.Equal(2, attack.HitID);
    }

    /// <summary>
    /// A null and an empty timetable behave alike. The pitch fits the charge times 8, rounded and
    /// capped at 8: 0.2 gives 1.6 and so 2, while 1.25 would give 10 and stays at 8.
    /// </summary>
    [Theory]
    [InlineData(null, 0.2f, 2)]
    [InlineData(new float[0], 1f, 8)]
    [InlineData(null, 1.25f, 8)]   // a heavy swing
    [InlineData(null, 0f, 0)]      // an enemy's
    public void Without_a_timetable_one_pulse_comes_at_once_and_the_pitch_follows_the_charge(float[]? timings, float charge, int pitch)
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0, 50), Vector3.One, a => a.AttackTimings = timings);
        rig.Scene.AdvanceFrames(1);
        // The counts are known before the attack starts. One pulse is reported even without a
        // timetable.
        Assert.Equal(1, attack.MeleeHitCount);
        Assert.Equal(0, attack.RangedHitCount);

        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, charge, false, 5);
        rig.Scene.Advance(0.5f);
        // One pulse raises 5 to 6, and half a second brings no second one.
        Assert.Equal(6, attack.HitID);
        Assert.Equal(new[] { $"Whoosh {pitch}" }, rig.Sounds.Played);
        Assert.Equal(new[] { "Haptic Medium" }, rig.Effects.Played);
    }

    [Fact]
    public void Ending_the_attack_switches_the_volume_off_and_cancels_the_pulses_volleys_and_sounds_still_to_come()
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0, 50), Vector3.One, a =>
        {
            // The second pulse, the volley and the extra sound are all due at 0.2 s, and the
            // attack ends at 0.1 s, so each would show up later if its timer survived.
            a.AttackTimings = new[] { 0f, 0.2f };
            a.HasRangedAttack = true;
            a.ProjectileTemplate = CombatTemplates.ThrowingKnife;
            a.ProjectileTimings = new[] { 0.2f };
            a.PlaysAdditionalSoundEffects = true;
            a.SoundEffectTimings = new[] { 0.2f };
            a.AttackSoundEffectTypes = new[] { SoundEffectType.Thunder };
        });
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.5f, false, 0);
        rig.Scene.Advance(0.1f);
        attack.EndAttack();
        Assert.False(attack.IsHitCollisionEnabled);

        rig.Scene.Advance(0.5f);
        Assert.Equal(1, attack.HitID);
        Assert.False(attack.IsHitCollisionEnabled);
        // Projectiles are placed under the board holder, so no children means the volley was
        // cancelled.
        Assert.Empty(rig.Board.BoardHolder!.Children);
        Assert.Equal(new[] { "Whoosh 4" }, rig.Sounds.Played);
    }

    [Fact]
    public void The_extra_sound_timetable_cycles_through_its_sounds()
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0, 50), Vector3.One, a =>
        {
            a.DefaultSoundEffect = SoundEffectType.Whoosh;
            a.PlaysAdditionalSoundEffects = true;
            // Gaps again: sounds fall at 0.1, 0.1 and 0.2 s. There are two sounds for three
            // entries, so the third wraps round to Spark.
            a.SoundEffectTimings = new[] { 0.1f, 0f, 0.1f };
            a.AttackSoundEffectTypes = new[] { SoundEffectType.Spark, SoundEffectType.Thunder };
        });
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 1f, false, 0);
        // The pulse's own sound comes at the start and is separate from the extra timetable.
        Assert.Equal(new[] { "Whoosh 8" }, rig.Sounds.Played);
        rig.Scene.Advance(0.15f);
        Assert.Equal(new[] { "Whoosh 8", "Spark 8", "Thunder 8" }, rig.Sounds.Played);
        rig.Scene.Advance(0.1f);
        Assert.Equal(new[] { "Whoosh 8", "Spark 8", "Thunder 8", "Spark 8" }, rig.Sounds.Played);
    }

    [Fact]
    public void Each_pulse_reaches_what_is_already_inside_the_volume_once_and_no_more()
    {
        var rig = new CombatRig();
        // A prop held in place inside the volume: every pulse refreshes the combo once, stays in between do not.
        rig.Prop(new Vector3(0, 0.5f, 1f), kinematic: true);
        var attack = rig.AttackAt(new Vector3(0, 0.5f, 1f), new Vector3(2, 2, 2), a =>
        {
            // Pulses at 0, 0.1 and 0.2 s. The checks at 0.05, 0.15 and 0.65 s therefore expect
            // one, two and three refreshes, and the long last stretch shows that lingering inside
            // the volume adds none.
            a.AttackTimings = new[] { 0f, 0.1f, 0.1f };
            a.MinMagnitude = 0.1f; // a weak blow: the prop is not shifted out of the volume
        });
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.2f, false, 0);

        rig.Scene.Advance(0.05f);
        Assert.Equal(1, rig.Combo.Refreshes);
        rig.Scene.Advance(0.1f);
        Assert.Equal(2, rig.Combo.Refreshes);
        rig.Scene.Advance(0.5f);
        Assert.Equal(3, rig.Combo.Refreshes);

        // Switched off, the volume reaches nothing; the next start reaches the prop again.
        attack.DisableHitCollision();
        rig.Scene.Advance(0.2f);
        Assert.Equal(3, rig.Combo.Refreshes);
        // The prop has not moved, so this refresh shows that a new start forgets what the earlier
        // pulses had already reached.
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.2f, false, 10);
        rig.Scene.Advance(0.05f);
        Assert.Equal(4, rig.Combo.Refreshes);
    }
}

public sealed class RangedAttackTests
{
    /// <summary>
    /// Gives a player a weapon whose heavy attack is a trigger box with a ranged attack, then runs
    /// one frame. The callback runs after the defaults are set, so a test can override them, even
    /// switching the ranged part off.
    /// </summary>
    private static (CombatRig rig, Dashfall.Player.Player player) Thrower(Action<Attack> heavy)
    {
        var rig = new CombatRig();
        var weapon = new Weapon
        {
            WeaponID = "Test Throws",
            LightAttackTemplate = PlayerContent.LightAttack,
            HeavyAttackTemplate = new("Throw", (scene, parent) =>
            {
                // On the attack layer, as every hit volume is: the thrower's own knives pass through it.
                var o = scene.CreateObject("Throw", parent);
                o.Layer = scene.Layers.NameToLayer(GameLayers.Attack);
                o.AddComponent<Dashfall.Engine.Physics.BoxCollider>(b => b.IsTrigger = true);
                o.AddComponent<Attack>(a =>
                {
                    a.HasRangedAttack = true;
                    a.ProjectileTemplate = CombatTemplates.ThrowingKnife;
                    heavy(a);
                });
                return o;
            }),
        };
        var player = rig.AddPlayer(weapon);
        rig.Scene.AdvanceFrames(1);
        return (rig, player);
    }

    /// <summary>
    /// Reads the projectiles from the board holder's children in child order, which the tests rely
    /// on as the order of throwing. It expects nothing but projectiles there.
    /// </summary>
    private static List<Projectile> Thrown(CombatRig rig) =>
        rig.Board.BoardHolder!.Children.Select(c => c.SceneObject.GetComponent<Projectile>()!).ToList();

    [Fact]
    public void A_volley_spreads_its_throws_about_the_direction_from_the_right_hand_and_takes_two_identifiers_each()
    {
        var (rig, player) = Thrower(a =>
        {
            a.ProjectileSpreadAngles = new[] { -15f, 0f, 15f };
            a.ProjectileDamage = 0.8f;
            a.ProjectileMinMagnitude = 0.3f;
            a.ProjectileMaxMagnitude = 2f;
            a.ProjectileMagnitudeMultiplier = 1.5f;
            a.ProjectileMinDamageMultiplier = 0.2f;
            a.ProjectileMaxDamageMultiplier = 3f;
            a.ProjectileLifetime = 1.5f;
            a.ExplosionTemplate = CombatTemplates.EnergyExplosion;
            a.ExplosionStrength = 1.4f;
            a.ExplosionSize = 0.7f;
        });
        // The hand's position is taken before the attack, as the point each throw must start from.
        var hand = player.RightHandTransform!.Position;
        player.Attack(Vector3.UnitZ, 1.25f, isHeavyAttack: true);
        var attack = player.HeavyAttack!;
        // Three spread angles still make one volley, because the count is of volleys and not of
        // knives.
        Assert.Equal(1, attack.RangedHitCount);
        Assert.Equal(1 + 6, attack.HitID); // one melee pulse, then three throws of two identifiers each

        var thrown = Thrown(rig);
        Assert.Equal(3, thrown.Count);
        // The melee pulse takes 1, then the throws take 2 and 3, 4 and 5, 6 and 7. A projectile
        // carries the second of its pair.
        Assert.Equal(new[] { 3, 5, 7 }, thrown.Select(p => p.HitID));
        // Each angle is a yaw about the vertical axis applied to the aim, so the middle throw
        // flies straight along +z.
        var expected = new[] { -15f, 0f, 15f }.Select(a => MathEx.Euler(0f, a, 0f).Rotate(Vector3.UnitZ)).ToArray();
        for (int i = 0; i < 3; i++)
        {
            var p = thrown[i];
            Assert.True(Vector3.Distance(expected[i], p.Direction) < 1e-4f, $"throw {i} along {p.Direction}");
            Assert.True(Vector3.Distance(expected[i], p.Transform.Forward) < 1e-4f);
            Assert.True(Vector3.Distance(hand, p.Transform.Position) < 1e-4f);
            Assert.False(p.EnemyProjectile);
            Assert.Same(rig.Director, p.Events);
            Assert.Same(rig.Holder, p.Board);
            Assert.Same(rig.Player, p.Player);
            Assert.Same(rig.Effects, p.FxManager);
            Assert.Same(rig.Sounds, p.AudioManager);
            // The charge scales the damage without a cap: 0.8 times 1.25 gives 1.
            Assert.Equal(0.8f * 1.25f, p.Damage, 5);
            Assert.Equal((0.3f, 2f, 1.5f, 0.2f, 3f), (p.MinMagnitude, p.MaxMagnitude, p.MagnitudeMultiplier, p.MinDamageMultiplier, p.MaxDamageMultiplier));
            Assert.Equal(1.5f, p.LifeTime);
            Assert.Same(CombatTemplates.EnergyExplosion, p.ExplosionTemplate);
            Assert.Equal((1.4f, 0.7f), (p.ExplosionStrength, p.ExplosionSize));
        }
        // -15° turns the direction away from +x, 15° towards it.
        Assert.True(thrown[0].Direction.X < 0f && thrown[2].Direction.X > 0f);
    }

    /// <summary>
    /// A light throw's speed runs from base to maximum with the charge: 10 + (20 - 10) * 0.5 gives
    /// 15. A heavy one stays at 10 whatever its charge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 15f)]
    [InlineData(0f, false, 10f)]
    [InlineData(1.5f, false, 20f)]  // the charge is clamped to 1
    [InlineData(1.25f, true, 10f)]  // a heavy throw keeps the base speed
    public void A_throw_flies_at_the_speed_its_charge_gives(float charge, bool heavy, float speed)
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(Vector3.Zero, Vector3.One, a =>
        {
            a.HasRangedAttack = true;
            a.ProjectileTemplate = CombatTemplates.ThrowingKnife;
            a.ProjectileSpeed = 10f;
            a.ProjectileMaxSpeed = 20f;
            a.ProjectileDamage = 2f;
        });
        rig.Scene.AdvanceFrames(1);
        // The aim has length 3 on purpose: if it were not normalised, the direction would be wrong
        // and the flight three times too fast.
        attack.StartAttack(Vector3.Zero, new Vector3(0, 0, 3), charge, heavy, 0);
        var p = Assert.Single(Thrown(rig));
        Assert.Equal(speed, p.Speed, 4);
        // Damage uses the charge unclamped, unlike speed: at 1.5 the damage is 3 while the speed
        // stops at 20.
        Assert.Equal(2f * charge, p.Damage, 4);
        Assert.Equal(Vector3.UnitZ, p.Direction); // normalised
        rig.Scene.AdvanceFrames(1);
        // The body's real velocity is compared after a frame, to one decimal place, so small
        // changes from the physics step do not matter.
        Assert.Equal(speed, p.Body!.Velocity.Z, 1);
    }

    [Fact]
    public void Volleys_follow_their_timetable_and_rise_by_the_vertical_angle()
    {
        var (rig, player) = Thrower(a =>
        {
            // Volleys at 0 and 0.2 s: one is out at once, still one at 0.1 s, and two at 0.25 s.
            a.ProjectileTimings = new[] { 0f, 0.2f };
            a.ProjectileVerticalAngle = 30f;
        });
        player.Attack(Vector3.UnitX, 1.25f, isHeavyAttack: true);
        Assert.Single(Thrown(rig));
        rig.Scene.Advance(0.1f);
        Assert.Single(Thrown(rig));
        rig.Scene.Advance(0.15f);
        var thrown = Thrown(rig);
        Assert.Equal(2, thrown.Count);
        // The flat aim along +x raised by 30 degrees: the cosine, about 0.866, stays along x and
        // the sine, 0.5, goes up.
        var up = new Vector3(MathF.Cos(MathF.PI / 6f), 0.5f, 0f);
        Assert.True(Vector3.Distance(up, thrown[1].Direction) < 1e-4f, $"{thrown[1].Direction}");
        Assert.Equal(3, player.HitID); // the player reserved one pulse and two volleys
        // The attack counts differently from the player: one for the pulse and two for each of the
        // two throws, so 5 where the player reserved 3.
        Assert.Equal(1 + 4, player.HeavyAttack!.HitID);
    }

    [Fact]
    public void An_attack_without_a_ranged_part_throws_nothing()
    {
        var (rig, player) = Thrower(a => a.HasRangedAttack = false);
        Assert.Equal(0, player.HeavyAttack!.RangedHitCount);
        player.Attack(Vector3.UnitZ, 1.25f, isHeavyAttack: true);
        // Time passes before the look, so a volley that came late would be found as well.
        rig.Scene.Advance(0.3f);
        Assert.Empty(Thrown(rig));
    }
}
