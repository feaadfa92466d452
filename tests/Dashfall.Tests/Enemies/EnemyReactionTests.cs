/*
 * Checks what a hit does to an enemy: stun, knock-down, flight, fall off the board, defeat, coins,
 * and the parts it creates on waking and on the first blow. Each test builds an EnemyRig, places
 * the player, spawns enemies and runs one frame before the blow. It then advances scene time and
 * reads positions, states, the trace and the log. BecomePushed takes a direction, a magnitude and
 * a damage, and the health left over decides between stun and knock-down. The waiting times are
 * chosen to fall just before or after a phase ends, so changed durations break them.
 */
using System.Numerics;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Level;

namespace Dashfall.Tests.Enemies;

public class EnemyReactionTests
{
    [Theory]
    // archetype, damage, stunned (else knocked down), gets up again
    [InlineData(EnemyType.Basic, 0.4f, true, false)]    // 0.6 left, fall-resist 0.5
    [InlineData(EnemyType.Basic, 0.6f, false, true)]
    [InlineData(EnemyType.Big, 0.7f, true, false)]      // 0.3 left, fall-resist 0.25
    [InlineData(EnemyType.Big, 0.8f, false, true)]      // 0.2 left: down, but up again
    [InlineData(EnemyType.Fast, 0.01f, false, true)]    // fall-resist 1: any damage knocks it down
    [InlineData(EnemyType.Titan, 0.85f, true, false)]   // fall-resist 0.1
    [InlineData(EnemyType.Giant, 1f, false, false)]     // nothing left: down for good
    public void A_hit_stuns_or_knocks_down_by_the_health_it_leaves(EnemyType type, float damage, bool stunned, bool getsUp)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-4f, 0f);
        var e = rig.Spawn(type, 0f, 0f);
        rig.Scene.AdvanceFrames(1);

        // Health starts at 1, so what is left is 1 minus the damage, compared with the archetype's
        // fall resistance. Basic hit for 0.4 keeps 0.6, above 0.5, and is only stunned.
        e.BecomePushed(Vector3.UnitX, 0.5f, damage);
        Assert.Equal(stunned, e.IsStunned);
        Assert.Equal(!stunned, e.IsPushed);
        if (stunned)
        {
            Assert.True(e.IsRecovering);
            Assert.True(e.IsWary);
            // A blow that stuns also wakes the enemy, and the waking is traced first.
            Assert.Equal(new[] { "aware", "stunned" }, rig.TracedStates(e));
            return;
        }
        Assert.Equal(damage >= 1f ? EnemyState.Defeated : EnemyState.KnockedDown, e.State);
        Assert.False(e.IsAIRunning);
        Assert.Equal(damage >= 1f, e.IsDead);
        // Long enough for a survivor to lie, get up and think again. A defeated enemy needs the
        // extra two seconds to sink and be destroyed.
        rig.Scene.Advance(3.5f);
        if (!getsUp) rig.Scene.Advance(2f);
        if (getsUp)
        {
            Assert.False(e.IsPushed);
            Assert.True(e.IsWary);
            Assert.Equal(EnemyState.Thinking, e.State);
            // The collider is off while the enemy is down, so getting up must switch it back on
            // and bring it back to the enemy's own origin, or later hits would miss.
            Assert.True(e.Collider!.Enabled);
            Assert.Equal(Vector3.Zero, e.Collider.Transform.LocalPosition);
        }
        else
        {
            // Defeated where it lay: it sinks and is gone.
            Assert.False(e.SceneObject.IsAlive);
            // Lethal damage defeats at the moment of the hit, so that is traced before the
            // knock-down. In a fall off the board the order is the other way round.
            Assert.Equal(new[] { "defeated", "knockedDown" }, rig.TracedStates(e));
        }
    }

    /// <summary>
    /// Even 0.8 damage leaves a Titan 0.2 health, above its fall resistance of 0.1, so each row is
    /// a stun. The slide is 1.5 units after touching the player, 2 after a blow that stops the
    /// player and 4 after a stronger one.
    /// </summary>
    [Theory]
    // playerCollision, damage on a Titan (stops the player below 0.75), slide distance, seconds
    [InlineData(true, 0f, 1.5f, 0.35f)]
    [InlineData(false, 0.05f, 2f, 0.2f)]
    [InlineData(false, 0.8f, 4f, 0.25f)]
    public void A_stun_slides_the_enemy_back_from_the_player(bool playerCollision, float damage, float distance, float seconds)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-3f, 0f);
        var e = rig.Spawn(EnemyType.Titan, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        // A five second dash outlasts the test, so if it is inactive, the blow stopped it.
        var dash = rig.Player.Transform.TweenPosition(new Vector3(-3f, 0f, 10f), 5f);

        // The push points towards the player on purpose. The enemy still slides towards positive
        // X, so the slide follows the player's position and not the push direction.
        if (playerCollision) e.BecomeStunned(true, false);
        else e.BecomePushed(-Vector3.UnitX, 0.5f, damage);

        Assert.True(e.IsStunned);
        // Only a blow weaker than the Titan's threshold stops the player's dash.
        Assert.Equal(!playerCollision && damage < 0.75f, !dash.IsActive);
        rig.Scene.Advance(seconds / 2f);
        // Halfway through the time the slide must be under way but not finished, which rules out a
        // jump straight to the end.
        Assert.InRange(e.Transform.Position.X, 0.3f * distance, distance - 0.1f);
        rig.Scene.Advance(seconds / 2f + 0.1f);
        // The extra 0.1 seconds lets the slide finish, and the position must then stay at the full
        // distance.
        Assert.Equal(distance, e.Transform.Position.X, 2);
    }

    [Fact]
    public void A_stunned_enemy_with_no_ground_behind_it_does_not_slide()
    {
        var rig = new EnemyRig();
        float edge = EnemyRig.GroundHalfSize;
        rig.PlacePlayer(edge - 3f, 0f);
        var e = rig.Spawn(EnemyType.Basic, edge - 1f, 0f);
        rig.Scene.AdvanceFrames(1);
        // This stun would slide 1.5 units, but the ground ends 1 unit behind the enemy, so it
        // stays where it is.
        e.BecomeStunned(true, false);
        rig.Scene.Advance(0.5f);
        Assert.Equal(edge - 1f, e.Transform.Position.X, 3);
    }

    [Fact]
    public void Hits_within_the_preservation_time_build_a_streak_that_defeats_outright()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-4f, 0f);
        var quick = rig.Spawn(EnemyType.Basic, 0f, -3f);   // threshold 5
        var slow = rig.Spawn(EnemyType.Basic, 0f, 3f);
        rig.Scene.AdvanceFrames(1);

        // A push of magnitude 1 adds 3 to the streak. The tiny damage keeps health near full, so
        // only the streak can defeat the enemy.
        quick.BecomePushed(Vector3.UnitX, 1f, 0.01f);
        slow.BecomePushed(Vector3.UnitX, 1f, 0.01f);
        Assert.Equal(3, quick.HurtStreak);
        rig.Scene.Advance(1f);
        quick.BecomePushed(Vector3.UnitX, 1f, 0.01f);
        // One second later the streak is still kept: 3 + 3 = 6 passes Basic's threshold of 5 and
        // defeats it with 0.98 health left.
        Assert.Equal(6, quick.HurtStreak);
        Assert.True(quick.IsDead);

        rig.Scene.Advance(0.1f);
        slow.BecomePushed(Vector3.UnitX, 1f, 0.01f);
        // At 1.1 seconds the first hit has lapsed, so the count starts again and shows 3 instead
        // of 6.
        Assert.Equal(3, slow.HurtStreak);
        Assert.False(slow.IsPushed);
        rig.Scene.Advance(0.3f);
        slow.BecomePushed(Vector3.UnitX, 0.8f, 0.01f);
        // A push of 0.8 adds only 1, and 0.3 seconds is soon enough to keep the streak: 3 + 1 = 4,
        // still under the threshold, so it is a stun.
        Assert.Equal(4, slow.HurtStreak);
        Assert.True(slow.IsStunned);
    }

    [Fact]
    public void A_knock_down_flies_nine_units_per_magnitude_and_lands_one_further()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-6f, 0f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);

        e.BecomePushed(Vector3.UnitX, 1f, 0.6f);
        // The enemy is moved one unit along the push at once, before the flight begins.
        Assert.Equal(1f, e.Transform.Position.X, 4);
        // It looks back at what hit it.
        Assert.True(Vector3.Dot(e.Transform.Forward, -Vector3.UnitX) > 0.999f);
        // 1 for the first shift, 9 for the flight at magnitude 1 and 1 for the landing make 11.
        Assert.Equal(11f, e.FallThrowPosition.X, 4);
        rig.Scene.Advance(0.32f);
        // The flight part ends after about 0.32 seconds at 10; the last unit belongs to the
        // landing checked next.
        Assert.Equal(10f, e.Transform.Position.X, 1);
        rig.Scene.Advance(1.1f);
        Assert.Equal(11f, e.Transform.Position.X, 2);
        Assert.Equal(0f, e.Transform.Position.Y, 4);
        Assert.False(e.Collider!.Enabled);
        Assert.Contains("PlayJumpParticles", rig.Log);
    }

    [Fact]
    public void A_defeating_knock_down_flies_a_quarter_further()
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-6f, 0f);
        var e = rig.Spawn(EnemyType.Basic, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        e.BecomePushed(Vector3.UnitX, 1f, 1f);
        // A lethal blow multiplies the magnitude by 1.25, which lengthens both parts: 9 becomes
        // 11.25 and the landing 1.25, so the end is at 13.5.
        Assert.Equal(1.25f, e.PushMagnitude);
        Assert.Equal(1f + 11.25f + 1.25f, e.FallThrowPosition.X, 4);
        Assert.Contains("PlayEnemyDefeat", rig.Log);
    }

    [Fact]
    public void Off_the_board_it_is_defeated_at_once_flies_on_and_down_and_is_gone_after_four_seconds()
    {
        var rig = new EnemyRig();
        // Five units from the edge is less than the ten that a push of magnitude 1 covers, so the
        // flight ends past the ground.
        float p = EnemyRig.GroundHalfSize - 5f;
        rig.PlacePlayer(p - 4f, 0f);
        var e = rig.Spawn(EnemyType.Basic, p, 0f);
        rig.Scene.AdvanceFrames(1);

        e.BecomePushed(Vector3.UnitX, 1f, 0.6f);
        Assert.Equal(p + 131f, e.FurtherThrowPosition.X, 3);
        rig.Scene.Advance(0.28f);
        // The push leaves 0.4 health, so the enemy still lives while flying. Defeat comes only
        // once the flight has carried it out, between 0.28 and 0.34 seconds.
        Assert.False(e.IsDead);
        rig.Scene.Advance(0.06f);
        Assert.True(e.IsDead);
        Assert.DoesNotContain(e, rig.Enemies.Enemies);
        Assert.Equal(1, rig.Enemies.DefeatedEnemyCount);
        // A fall makes no defeat sound.
        Assert.DoesNotContain("PlayEnemyDefeat", rig.Log);
        Assert.Equal(new[] { "knockedDown", "fell", "defeated" }, rig.TracedStates(e));

        rig.Scene.Advance(3.85f);
        // 4.19 seconds after the push it still exists, and by 4.39 it is gone, which puts the
        // removal four seconds after the defeat and not after the push.
        Assert.True(e.SceneObject.IsAlive);
        Assert.InRange(e.Transform.Position.X, p + 120f, p + 131f);
        Assert.True(e.Transform.Position.Y < -70f);
        rig.Scene.Advance(0.2f);
        Assert.False(e.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(21)]
    public void Coins_drop_at_the_feet_and_evenly_on_a_circle(int coins)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-6f, 0f);
        var e = rig.Spawn(EnemyType.Basic, 2f, 1f);
        // Copies the archetype with another coin count; tier 0 without elite adds no coins to it.
        e.UpdateEnemy(e.Archetype with { CoinDropCount = coins }, 0, false, false, default);
        rig.Scene.AdvanceFrames(1);
        var at = e.Transform.Position;
        var back = -e.Transform.Forward;

        e.Die();
        var dropped = rig.EnemyCoins().ToList();
        Assert.Equal(coins, dropped.Count);
        // The first coin lies at the enemy's own position and flies straight back; only the others
        // form the circle.
        Assert.Equal(at, dropped[0].Transform.Position);
        Assert.Equal(back, dropped[0].Direction);
        var angles = new List<float>();
        foreach (var c in dropped.Skip(1))
        {
            var offset = c.Transform.Position - at;
            Assert.Equal(1.5f, offset.Length(), 4);
            Assert.Equal(0f, offset.Y, 5);
            // Backwards and a little outwards.
            Assert.True(Vector3.Distance(back + 0.1f * offset, c.Direction) < 1e-4f);
            angles.Add(MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI);
        }
        angles.Sort();
        // With 3 coins the two on the circle are 180 degrees apart, with 21 the twenty are 18
        // apart. Sorting makes neighbours adjacent, and with a single coin the loop does not run,
        // so the division by zero is not reached.
        for (int i = 1; i < angles.Count; i++) Assert.Equal(360f / (coins - 1), angles[i] - angles[i - 1], 2);
        // Counted once however often it is told.
        e.Die();
        Assert.Equal(coins, rig.EnemyCoins().Count());
    }

    [Fact]
    public void Coins_of_an_enemy_falling_off_the_board_fly_straight_up()
    {
        var rig = new EnemyRig();
        float p = EnemyRig.GroundHalfSize - 5f;
        rig.PlacePlayer(p - 4f, 0f);
        var e = rig.Spawn(EnemyType.Big, p, 0f);
        rig.Scene.AdvanceFrames(1);
        // Big keeps 0.1 health, below its fall resistance of 0.25, so it is knocked down and
        // thrown over the edge. The 0.4 seconds below lead past the moment of defeat, when the
        // coins drop.
        e.BecomePushed(Vector3.UnitX, 1f, 0.9f);
        rig.Scene.Advance(0.4f);
        var dropped = rig.EnemyCoins().ToList();
        Assert.Equal(3, dropped.Count);
        Assert.All(dropped, c => Assert.Equal(Vector3.UnitY, c.Direction));
    }

    [Theory]
    // Big: edge-stumble threshold 0.5
    [InlineData(0.4f, true)]
    [InlineData(1f, false)]
    public void A_stunned_enemy_sliding_into_the_edge_stumbles_over_it_or_stops_there(float hitPoints, bool stumbles)
    {
        var rig = new EnemyRig();
        // A trigger standing at x = 3 marks the edge. The slide from 0 would end at 4, so the
        // enemy meets it on the way.
        var edge = rig.Scene.CreateObject("Edge", rig.Sector.Transform);
        edge.Tag = MovementBlocker.OutsideTag;
        edge.Layer = rig.Scene.Layers.NameToLayer(GameLayers.Outside);
        edge.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 0f), Engine.MathEx.Euler(0f, -90f, 0f));
        edge.AddComponent<Engine.Physics.BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(10f, 4f, 3f); c.Center = new Vector3(0f, 1f, -1.5f); });
        edge.AddComponent<MovementBlocker>();
        rig.PlacePlayer(-1f, 0f);
        var e = rig.Spawn(EnemyType.Big, 0f, 0f);
        rig.Scene.AdvanceFrames(1);
        // Set directly, so that health alone separates the two cases: 0.4 is below Big's threshold
        // of 0.5 and goes over, full health stops short.
        e.HitPoints = hitPoints;

        e.BecomeStunned(false, false);   // a 4-unit slide away from the player, towards the edge
        rig.Scene.Advance(0.5f);
        Assert.Equal(stumbles, e.IsPushed);
        if (stumbles)
        {
            // Stumbling costs health but leaves a little, so the enemy is pushed onwards and not
            // yet defeated by the stumble itself.
            Assert.Equal(0.05f, e.HitPoints, 4);
            Assert.True(e.PushDirection.X > 0.99f);
        }
        else Assert.True(e.Transform.Position.X < 2.9f, $"stopped at {e.Transform.Position.X}");
    }

    [Theory]
    // archetype, attack range once awake (the default sphere, or the archetype's own)
    [InlineData(EnemyType.Basic, 2.5f)]
    [InlineData(EnemyType.Spy, 20f)]
    public void An_enemy_makes_its_detectors_when_it_wakes_and_its_bursts_at_the_first_blow(EnemyType type, float range)
    {
        var rig = new EnemyRig();
        rig.PlacePlayer(-30f, 0f);
        var e = rig.Spawn(type, 0f, 0f);
        var other = rig.Spawn(type, 0f, 6f);
        rig.Scene.AdvanceFrames(1);
        // Inactive children are counted too, because a part may be made and left switched off, as
        // the defeat trails are below.
        int Detectors(Enemy x) => x.SceneObject.GetComponentsInChildren<Dashfall.Player.ProximityDetector>(includeInactive: true).Count;
        int Bursts(Enemy x) => x.SceneObject.GetComponentsInChildren<Dashfall.Engine.Rendering.ParticleSystem>(includeInactive: true).Count;
        Assert.Equal((0, 0), (Detectors(e), Bursts(e)));

        // Waking is called directly, with the player 30 units away and so outside either range.
        e.BecomeAwareOfPlayer();
        Assert.Equal(5, Detectors(e));
        Assert.All(e.SceneObject.GetComponentsInChildren<Dashfall.Player.ProximityDetector>(includeInactive: true), d => Assert.True(d.IsRunning));
        // Basic has no radius of its own and gets the default 2.5, while Spy's own 20 replaces it.
        Assert.Equal(range, e.AttackProximityDetector!.Radius);
        Assert.Equal(0, Bursts(e));

        // The bursts keep the colour the enemy had unhurt, as when they were made with it.
        var colour = ((Dashfall.Engine.Rendering.MeshRenderer)e.Renderers.First(r => r is Dashfall.Engine.Rendering.MeshRenderer)).SharedMaterial!.Color;
        e.BecomePushed(Vector3.UnitX, 0.5f, 0.2f);
        Assert.Equal(3, Bursts(e));
        Assert.Equal(colour, e.DamageParticles!.StartColor.Colors[0]);
        Assert.True(e.DamageParticles.IsPlaying);
        Assert.False(e.DefeatTrails!.SceneObject.ActiveSelf);
        // The one left asleep made nothing.
        Assert.Equal((0, 0), (Detectors(other), Bursts(other)));
    }
}
