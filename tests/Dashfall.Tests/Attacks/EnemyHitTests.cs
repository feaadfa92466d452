using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Player;

namespace Dashfall.Tests.Attacks;

/// <summary>
/// Attacks, projectiles and explosions reaching enemies: these end in the enemy's own push, so they hold
/// only together with the enemies' reactions.
/// </summary>
public sealed class EnemyHitTests
{
    [Fact]
    public void Two_colliders_of_one_enemy_in_the_volume_take_one_hit_from_a_pulse()
    {
        var rig = new CombatRig();
        var enemy = rig.Enemy(new Vector3(0, 0, 1.5f));
        rig.EnemyCollider(enemy, new Vector3(0, 0.5f, 0));
        rig.EnemyCollider(enemy, new Vector3(0, 1.5f, 0));
        // One pulse at time zero, with both multipliers at 1 so that the damage is not scaled: 1 -
        // 0.1 leaves 0.9. A second hit on the other collider would leave 0.8.
        var attack = rig.AttackAt(new Vector3(0, 1f, 1.5f), new Vector3(3, 3, 3), a =>
        {
            a.AttackTimings = new[] { 0f };
            a.Damage = 0.1f;
            a.MinDamageMultiplier = 1f;
            a.MaxDamageMultiplier = 1f;
        });
        rig.Scene.AdvanceFrames(1);
        // The identifier passed in is 20 and the enemy ends with 21, so the pulse carries the
        // number after the one given.
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.5f, false, 20);

        rig.Scene.Advance(0.05f);
        // Both colliders were inside the first pulse; the enemy took one hit of 0.1.
        Assert.Equal(21, enemy.LastHitID);
        Assert.Equal(1, rig.Combo.Increases);
        Assert.Equal(0.9f, enemy.HitPoints, 4);
    }

    [Fact]
    public void An_attack_whose_impact_starts_right_where_the_enemy_stands_pushes_it_along_the_attack()
    {
        var rig = new CombatRig();
        rig.Director.SetGameState(Dashfall.Flow.GameState.Ongoing);
        var enemy = rig.Enemy(new Vector3(0, 0, 2));
        rig.Scene.AdvanceFrames(1);
        // A blow hard enough to knock it down, so the push has a direction to keep.
        var attack = rig.AttackAt(Vector3.Zero, Vector3.One, a => { a.Damage = 5f; a.HitID = 9; });
        attack.OriginOfImpact = enemy.Transform.Position;

        rig.Director.PlayerAttackHitsEnemy(attack, enemy);
        rig.Scene.Advance(0.2f);

        // No direction to read off the two points: the blow goes the way the attack faces, never to NaN.
        var p = enemy.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"enemy at {p}");
        Assert.True(enemy.PushDirection == attack.Transform.Forward, $"pushed along {enemy.PushDirection}");
    }

    [Fact]
    public void A_player_projectile_pushes_the_enemy_it_hits_and_ends_unless_it_pierces()
    {
        var rig = new CombatRig();
        var enemy = rig.Enemy(new Vector3(0, 0, 3));
        rig.EnemyCollider(enemy, new Vector3(0, 1f, 0));
        var knife = rig.Projectile(new Vector3(0, 1, 0), Vector3.UnitZ, p => { p.Speed = 12f; p.Damage = 0.5f; p.HitID = 7; },
            Dashfall.Content.Player.CombatTemplates.ThrowingKnife);
        knife.Body!.UseGravity = false;
        rig.Scene.Advance(0.4f);

        Assert.True(knife.IsDestroyed);
        Assert.Equal(7, enemy.LastHitID);
        Assert.True(enemy.HitPoints < 1f);
    }

    [Fact]
    public void An_explosion_hits_an_enemy_in_reach()
    {
        var rig = new CombatRig();
        // Strength 0.2 also shrinks the blast to a fifth: radius 0.6, so the enemy stands right at it.
        var enemy = rig.Enemy(new Vector3(0.4f, 0, 0));
        rig.EnemyCollider(enemy, new Vector3(0, 0.3f, 0));
        rig.Scene.AdvanceFrames(1);
        rig.Director.MakeAnExplosion(Vector3.Zero, 0.2f);
        rig.Scene.AdvanceFrames(2);

        // Outside the combo an explosion deals 1.25 × its strength.
        Assert.Equal(1f - 1.25f * 0.2f, enemy.HitPoints, 3);
    }
}

public sealed class PropImpactTests
{
    [Theory]
    [InlineData(3f, false, 0f)]       // speed 10 × mass 3 = 30: not enough
    [InlineData(3.1f, true, 31f / 150f)]
    public void A_prop_pushes_an_enemy_only_when_speed_times_mass_passes_thirty(float mass, bool pushes, float magnitude)
    {
        var rig = new CombatRig();
        var trace = new StringWriter();
        rig.Parts.Trace = new GameTrace(trace, rig.Scene.Clock);
        var enemy = rig.Enemy(new Vector3(0, 0, 2));
        rig.EnemyCollider(enemy, new Vector3(0, 1f, 0));
        var prop = rig.Prop(new Vector3(0, 0.5f, 0), mass);
        rig.Scene.AdvanceFrames(1);
        prop.Velocity = new Vector3(0, 0, 10f);

        rig.Director.MovablePropHitsEnemy(prop, enemy);

        Assert.Equal(pushes, enemy.HitPoints < 1f);
        Assert.Equal(pushes, trace.ToString().Contains("\"event\":\"push\""));
        if (pushes)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(trace.ToString().Split('\n')[0]);
            Assert.Equal(magnitude, doc.RootElement.GetProperty("m").GetSingle(), 3);
            Assert.Equal("prop", doc.RootElement.GetProperty("cause").GetString());
        }
    }
}

/// <summary>
/// Every cause of a push meets the same guard: an enemy that is defeated, knocked down (flying or lying,
/// defeated or not) or asleep off screen is not pushed, counted into the combo, shown or slowed for.
/// </summary>
public sealed class PushGuardTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var cause in new[] { "attack", "projectile", "explosion", "enemy", "prop" })
            foreach (var state in new[] { "standing", "defeated", "knockedDown", "asleepOffScreen" })
                data.Add(cause, state);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void A_push_lands_only_on_an_enemy_that_can_be_hit_whatever_its_cause(string cause, string state)
    {
        var rig = new CombatRig();
        var trace = new StringWriter();
        rig.Parts.Trace = new GameTrace(trace, rig.Scene.Clock);
        rig.Director.SetGameState(Dashfall.Flow.GameState.Ongoing);
        var enemy = rig.Enemy(new Vector3(0, 0, 2));
        enemy.LastHitID = 3;
        rig.Scene.AdvanceFrames(1);
        switch (state)
        {
            case "defeated": enemy._run.State = Dashfall.Enemies.EnemyState.Defeated; break;
            case "knockedDown": enemy._run.State = Dashfall.Enemies.EnemyState.KnockedDown; break;
            case "asleepOffScreen": enemy._run.Alarmed = false; break;
        }

        switch (cause)
        {
            case "attack":
                var attack = rig.AttackAt(Vector3.Zero, Vector3.One, a => { a.Damage = 0.5f; a.HitID = 9; });
                rig.Director.PlayerAttackHitsEnemy(attack, enemy);
                break;
            case "projectile":
                var knife = rig.Projectile(Vector3.Zero, Vector3.UnitZ, p => { p.Damage = 0.5f; p.HitID = 9; });
                rig.Director.ProjectileHitsEnemy(knife, enemy, Vector3.UnitZ);
                break;
            case "explosion":
                var blast = Dashfall.Content.Player.CombatTemplates.Explosion.Instantiate(rig.Scene).GetComponent<Explosion>()!;
                rig.Director.ExplosionHitsEnemy(blast, enemy);
                break;
            case "enemy":
                var flying = rig.Enemy(new Vector3(0, 0, 1));
                flying._run.State = Dashfall.Enemies.EnemyState.KnockedDown;
                flying._run.PushMagnitude = 1f;
                flying._run.PushDirection = Vector3.UnitZ;
                flying.LastHitID = 9;
                rig.Director.EnemiesCollided(flying, enemy);
                break;
            case "prop":
                var prop = rig.Prop(new Vector3(0, 0.5f, 0), mass: 4f);
                rig.Scene.AdvanceFrames(1);
                prop.Velocity = new Vector3(0, 0, 10f);
                rig.Director.MovablePropHitsEnemy(prop, enemy);
                break;
        }

        bool lands = state == "standing";
        Assert.Equal(lands ? 1 : 0, rig.Combo.Increases);
        Assert.Equal(lands, enemy.HitPoints < 1f);
        Assert.Equal(lands, trace.ToString().Contains("\"event\":\"push\""));
        Assert.Equal(lands, rig.Effects.Played.Any(p => p.StartsWith("BlowFX", StringComparison.Ordinal)));
        // An ignored hit leaves no mark either: the enemy's last hit is still the one before.
        if (!lands) Assert.Equal(3, enemy.LastHitID);
    }
}
