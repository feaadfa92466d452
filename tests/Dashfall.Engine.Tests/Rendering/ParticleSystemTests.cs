/*
 * Runs particle systems in a real scene and checks how many particles live, where they are and
 * what colour they have. Each system comes from Make, which sets quiet defaults before the test's
 * own settings; the scene is then stepped by a chosen time and the system is read back. Expected
 * counts follow from rate, bursts, lifetime and cap, with ranges where step rounding or chance
 * plays a part. The last test evaluates a Gradient alone and needs no scene.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// With no rate and a 100 second lifetime, a count changes only through what the test asks for.
    /// The configure callback runs last, so it can override these defaults.
    /// </summary>
    private static ParticleSystem Make(Scene scene, Action<ParticleSystem> configure)
    {
        var o = scene.CreateObject("FX");
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 100f;
            p.StartSpeed = 1f;
            configure(p);
        });
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_and_lifetime_removes_them()
    {
        var scene = new Scene();
        // 20 per second times 0.5 s of life leaves about 10 alive.
        var ps = Make(scene, p => { p.RateOverTime = 20f; p.StartLifetime = 0.5f; p.Duration = 10f; });
        scene.Advance(1f, 0.05f);
        // At steady state half a second's worth is alive.
        Assert.InRange(ps.ParticleCount, 9, 11);

        // This one keeps the 100 second lifetime from Make, so all of the roughly 20 particles
        // emitted in one second are still there.
        var longLived = Make(scene, p => { p.RateOverTime = 20f; p.Duration = 10f; });
        scene.Advance(1f, 0.05f);
        Assert.InRange(longLived.ParticleCount, 19, 21);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_repeat_when_looping()
    {
        var scene = new Scene();
        var bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        var looping = Make(scene, p => { p.Duration = 1f; p.Loop = true; p.Bursts = bursts; });
        var once = Make(scene, p => { p.Duration = 1f; p.Loop = false; p.Bursts = bursts; });

        var counts = new List<(float at, int looping, int once)>();
        // The sample times lie a quarter second away from the bursts, so a burst landing one step
        // early or late does not change the counts. The loop's small tolerance stops rounding in
        // the summed clock from adding a frame.
        foreach (var at in new[] { 0.25f, 0.75f, 1.25f, 2.25f })
        {
            while (scene.Clock.Time < at - 1e-4f) FrameLoop.RunFrame(scene, 0.05f);
            counts.Add((at, looping.ParticleCount, once.ParticleCount));
        }
        // The looping system adds 5 and 3 in turn: 5, 8, then 13 in the second cycle, then 13 + 3
        // + 5 = 21 in the third. The other stays at 5 + 3 = 8.
        Assert.Equal(new[] { (0.25f, 5, 5), (0.75f, 8, 8), (1.25f, 13, 8), (2.25f, 21, 8) }, counts);
        Assert.True(looping.IsEmitting);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying, "a finished system plays on while its particles live");
    }

    [Fact]
    public void A_finished_system_stops_playing_when_its_last_particle_dies()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.Duration = 0.2f; p.Loop = false; p.Bursts = new[] { new ParticleBurst(0f, 4) }; p.StartLifetime = 0.5f; });
        // At 0.3 s the 0.2 s cycle is over but the particles, which live 0.5 s, are not; by 0.8 s
        // they are gone.
        scene.Advance(0.3f, 0.05f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        scene.Advance(0.5f, 0.05f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_keeps_live_particles_clear_removes_them_and_play_restarts_the_cycle()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.RateOverTime = 10f; p.Duration = 5f; p.Bursts = new[] { new ParticleBurst(0f, 7) }; });
        scene.Advance(0.5f, 0.05f);
        int before = ps.ParticleCount;
        // The burst gives 7 and the rate 10 × 0.5 = 5, so about 12.
        Assert.InRange(before, 11, 13);

        ps.Stop();
        scene.Advance(0.5f, 0.05f);
        Assert.Equal(before, ps.ParticleCount);
        // An explicit Stop ends playing at once even with live particles, unlike a system that
        // runs out by itself.
        Assert.False(ps.IsPlaying);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        // One step of 0.05 s at 10 per second is only half a particle, so the burst alone shows
        // up.
        scene.AdvanceFrames(1, 0.05f);
        Assert.Equal(7, ps.ParticleCount); // the time-0 burst fires again, rate adds none yet
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "Clear does not stop a system");
    }

    [Fact]
    public void Emission_is_capped_by_max_particles_and_frozen_at_time_scale_zero()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.MaxParticles = 6; p.Bursts = new[] { new ParticleBurst(0f, 50) }; });
        scene.AdvanceFrames(1);
        Assert.Equal(6, ps.ParticleCount);

        // A small burst system still takes as many extra particles as asked for, up to its cap.
        var small = Make(scene, p => { p.MaxParticles = 40; p.StartLifetime = 5f; p.Bursts = new[] { new ParticleBurst(0f, 3) }; });
        // Emit acts at once, before any frame has run, so this system's own burst of 3 is not in
        // the count.
        small.Emit(30);
        Assert.Equal(30, small.ParticleCount);
        // Only 10 places are left under the cap of 40, so 20 of these 30 are dropped.
        small.Emit(30);
        Assert.Equal(40, small.ParticleCount);

        var timed = Make(scene, p => { p.RateOverTime = 100f; p.StartLifetime = 0.1f; });
        scene.Clock.TimeScale = 0f;
        // Without the zero time scale about 10 particles would be alive here (100 per second × 0.1
        // s).
        scene.Advance(1f);
        Assert.Equal(0, timed.ParticleCount);
    }

    [Fact]
    public void Start_colours_from_a_list_use_only_and_all_of_the_listed_colours()
    {
        var scene = new Scene();
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        var ps = Make(scene, p => { p.MaxParticles = 300; p.Bursts = new[] { new ParticleBurst(0f, 300) }; p.StartColor = ParticleColor.RandomFromList(palette); });
        scene.AdvanceFrames(1);
        var seen = new Dictionary<Color, int>();
        foreach (var p in ps.Particles) seen[p.StartColor] = seen.GetValueOrDefault(p.StartColor) + 1;
        // Both sides are sorted by the same key because the dictionary's order says nothing about
        // the palette's order. The weights 1, 2 and 4 keep the three colours apart.
        Assert.Equal(palette.OrderBy(c => c.R + 2 * c.G + 4 * c.B), seen.Keys.OrderBy(c => c.R + 2 * c.G + 4 * c.B));
        // An even pick gives about 100 of each; the range is wide enough for ordinary random
        // spread.
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_shared_random_generator()
    {
        var scene = new Scene();
        scene.Random.InitState(1234);
        var before = scene.Random.State;
        // Speed, colour and shape are all set to vary, so each would disturb the shared generator
        // if it drew from it.
        Make(scene, p => { p.RateOverTime = 50f; p.StartSpeed = new MinMax(1, 5); p.StartColor = ParticleColor.Between(Color.Red, Color.Blue); p.Shape = ParticleShape.Sphere; });
        scene.Advance(1f);
        Assert.Equal(before, scene.Random.State);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_fall_with_gravity()
    {
        var scene = new Scene();
        // A point shape with zero start speed leaves gravity as the only thing that moves the
        // particle.
        var ps = Make(scene, p => { p.Shape = ParticleShape.Point; p.StartSpeed = 0f; p.GravityModifier = 1f; p.Bursts = new[] { new ParticleBurst(0f, 1) }; });
        scene.AdvanceFrames(1, 0.02f);
        var start = ps.Particles[0].Position;
        ps.Transform.Position = new Vector3(10, 0, 0);
        // With g near 9.81, 9.81 × 0.25 / 2 is about 1.23 down; the range leaves room for the
        // error of stepping by 0.02 s.
        scene.Advance(0.5f, 0.02f);
        var p0 = ps.Particles[0];
        Assert.Equal(start.X, p0.Position.X, 3);
        // About g t² / 2 after half a second.
        Assert.InRange(p0.Position.Y - start.Y, -1.35f, -1.1f);
    }

    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.33f, 0)]
    [InlineData(0.34f, 1)]
    [InlineData(0.66f, 1)]
    [InlineData(0.67f, 2)]
    [InlineData(1.0f, 2)]
    public void A_fixed_gradient_steps_to_the_first_key_at_or_after_the_position(float t, int expected)
    {
        var colors = new[] { Color.Red, Color.Green, Color.Blue };
        // The keys sit at 1/3, 2/3 and 1. So 0.33 still takes the first colour, while 0.34 has
        // passed that key and takes the second.
        var g = new Gradient(GradientMode.Fixed, colors.Select((c, i) => new GradientKey(c, (i + 1) / 3f)).ToArray());
        Assert.Equal(colors[expected], g.Evaluate(t));
    }
}
