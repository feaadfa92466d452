using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Scene scene, Action<ParticleSystem> configure)
    {
        var o = scene.CreateObject("FX");
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = 100f;
            p.startSpeed = 1f;
            configure(p);
        });
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_and_lifetime_removes_them()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.rateOverTime = 20f; p.startLifetime = 0.5f; p.duration = 10f; });
        scene.Advance(1f, 0.05f);
        // At steady state half a second's worth is alive.
        Assert.InRange(ps.particleCount, 9, 11);

        var longLived = Make(scene, p => { p.rateOverTime = 20f; p.duration = 10f; });
        scene.Advance(1f, 0.05f);
        Assert.InRange(longLived.particleCount, 19, 21);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_repeat_when_looping()
    {
        var scene = new Scene();
        var bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        var looping = Make(scene, p => { p.duration = 1f; p.loop = true; p.bursts = bursts; });
        var once = Make(scene, p => { p.duration = 1f; p.loop = false; p.bursts = bursts; });

        var counts = new List<(float at, int looping, int once)>();
        foreach (var at in new[] { 0.25f, 0.75f, 1.25f, 2.25f })
        {
            while (scene.Clock.Time < at - 1e-4f) FrameLoop.RunFrame(scene, 0.05f);
            counts.Add((at, looping.particleCount, once.particleCount));
        }
        Assert.Equal(new[] { (0.25f, 5, 5), (0.75f, 8, 8), (1.25f, 13, 8), (2.25f, 21, 8) }, counts);
        Assert.True(looping.isEmitting);
        Assert.False(once.isEmitting);
        Assert.True(once.isPlaying, "a finished system plays on while its particles live");
    }

    [Fact]
    public void A_finished_system_stops_playing_when_its_last_particle_dies()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.duration = 0.2f; p.loop = false; p.bursts = new[] { new ParticleBurst(0f, 4) }; p.startLifetime = 0.5f; });
        scene.Advance(0.3f, 0.05f);
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.isPlaying);
        scene.Advance(0.5f, 0.05f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Stop_keeps_live_particles_clear_removes_them_and_play_restarts_the_cycle()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.rateOverTime = 10f; p.duration = 5f; p.bursts = new[] { new ParticleBurst(0f, 7) }; });
        scene.Advance(0.5f, 0.05f);
        int before = ps.particleCount;
        Assert.InRange(before, 11, 13);

        ps.Stop();
        scene.Advance(0.5f, 0.05f);
        Assert.Equal(before, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        scene.AdvanceFrames(1, 0.05f);
        Assert.Equal(7, ps.particleCount); // the time-0 burst fires again, rate adds none yet
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "Clear does not stop a system");
    }

    [Fact]
    public void Emission_is_capped_by_max_particles_and_frozen_at_time_scale_zero()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.maxParticles = 6; p.bursts = new[] { new ParticleBurst(0f, 50) }; });
        scene.AdvanceFrames(1);
        Assert.Equal(6, ps.particleCount);

        var timed = Make(scene, p => { p.rateOverTime = 100f; p.startLifetime = 0.1f; });
        scene.Clock.TimeScale = 0f;
        scene.Advance(1f);
        Assert.Equal(0, timed.particleCount);
    }

    [Fact]
    public void Start_colours_from_a_list_use_only_and_all_of_the_listed_colours()
    {
        var scene = new Scene();
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        var ps = Make(scene, p => { p.maxParticles = 300; p.bursts = new[] { new ParticleBurst(0f, 300) }; p.startColor = ParticleColor.RandomFromList(palette); });
        scene.AdvanceFrames(1);
        var seen = new Dictionary<Color, int>();
        foreach (var p in ps.particles) seen[p.startColor] = seen.GetValueOrDefault(p.startColor) + 1;
        Assert.Equal(palette.OrderBy(c => c.r + 2 * c.g + 4 * c.b), seen.Keys.OrderBy(c => c.r + 2 * c.g + 4 * c.b));
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_shared_random_generator()
    {
        var scene = new Scene();
        scene.Random.InitState(1234);
        var before = scene.Random.State;
        Make(scene, p => { p.rateOverTime = 50f; p.startSpeed = new MinMax(1, 5); p.startColor = ParticleColor.Between(Color.Red, Color.Blue); p.shape = ParticleShape.Sphere; });
        scene.Advance(1f);
        Assert.Equal(before, scene.Random.State);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_fall_with_gravity()
    {
        var scene = new Scene();
        var ps = Make(scene, p => { p.shape = ParticleShape.Point; p.startSpeed = 0f; p.gravityModifier = 1f; p.bursts = new[] { new ParticleBurst(0f, 1) }; });
        scene.AdvanceFrames(1, 0.02f);
        var start = ps.particles[0].position;
        ps.Transform.Position = new Vector3(10, 0, 0);
        scene.Advance(0.5f, 0.02f);
        var p0 = ps.particles[0];
        Assert.Equal(start.X, p0.position.X, 3);
        // About g t² / 2 after half a second.
        Assert.InRange(p0.position.Y - start.Y, -1.35f, -1.1f);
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
        var g = new Gradient(GradientMode.Fixed, colors.Select((c, i) => new GradientKey(c, (i + 1) / 3f)).ToArray());
        Assert.Equal(colors[expected], g.Evaluate(t));
    }
}
