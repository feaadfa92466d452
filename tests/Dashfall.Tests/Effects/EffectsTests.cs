/*
 * Checks FXManager and HapticFeedback: particle pools, rate limits, pulses, sounds, floating
 * labels and the saved haptics switch. Each test builds an EffectsRig, which wires a real
 * FXManager to a fake board that logs sounds and to a haptics service that logs pulses. A test
 * then calls the manager, moves time on with the scene's clock and reads the logs and particle
 * systems. Rate limits run on that clock, so calls without an advance between them happen at the
 * same instant.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Presentation;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.TestSupport;
using Dashfall.Tests.Flow;
using Dashfall.UI;

namespace Dashfall.Tests.Effects;

/// <summary>An effects manager with the game's looks, recorded sounds and pulses, and a player to follow.</summary>
internal sealed class EffectsRig
{
    public readonly Scene Scene = new();
    /// <summary>
    /// Each entry is the name of the audio method called, with its argument if it has one, in call
    /// order.
    /// </summary>
    public readonly List<string> Sounds = new();
    public readonly RecordingHapticsService Motor = new();
    public readonly HapticFeedback Haptics;
    public readonly OptionsManager Options;
    public readonly Transform Player;
    public readonly Transform Labels;
    public readonly FXManager Fx;

    /// <summary>
    /// The default store is new for each rig. A test that cares about saving passes one opened on a
    /// folder, which it can open again to see what was written.
    /// </summary>
    public EffectsRig(bool reducedParticleFX = false, KeyValueStore? store = null)
    {
        // One fake serves as both time scale manager and audio manager, so sounds the manager asks
        // for end up in Sounds.
        var board = new FakeBoard(Sounds);
        Haptics = new HapticFeedback(Motor, store ?? new KeyValueStore());
        Options = Scene.CreateObject("Options").AddComponent<OptionsManager>(o => o.ReducedParticleFX = reducedParticleFX);
        Player = Scene.CreateObject("Player").Transform;
        Labels = Scene.CreateObject("Labels").Transform;
        var messages = Scene.CreateObject("Scene Messages").AddComponent<SceneMessages>(m =>
        {
            m.SceneMessageTemplate = PlayScreen.SceneMessage;
            m.Holder = Labels;
        });
        Fx = Scene.CreateObject("FX").AddComponent<FXManager>(f =>
        {
            f.TimeScaleManager = board;
            f.AudioManager = board;
            f.OptionsManager = Options;
            f.Haptics = Haptics;
        });
        // Equip fills in the particle systems and the label source, so it needs the manager, the
        // player and the messages to exist already.
        EffectTemplates.Equip(Fx, Scene, Player, messages);
        // Past every rate limit's first window.
        Scene.Advance(1f);
    }

    /// <summary>
    /// Reads the labels in the order they were added. It is evaluated lazily, so a caller sees the
    /// labels present when it enumerates, and anything under Labels without a SceneMessage would
    /// throw.
    /// </summary>
    public IEnumerable<string> LabelTexts()
    {
        foreach (var t in Labels.Children) yield return t.SceneObject.GetComponent<SceneMessage>()!.MessageText.Text;
    }
}

public sealed class BlowBurstPoolTests
{
    [Fact]
    public void The_fifth_burst_of_a_strength_cuts_and_reuses_the_oldest_while_the_others_play_on()
    {
        var rig = new EffectsRig();
        var fx = rig.Fx;
        // Fills each slot once. Burst i sits at x = i, so a position later tells whether a slot
        // was reused.
        for (int i = 0; i < FXManager.PoolSize; i++) fx.PlayBlowParticles(new Vector3(i, 0f, 0f), Vector3.UnitZ, FXStrength.Medium);
        var first = fx.BlowParticlesInSlot(FXStrength.Medium, 0)!;
        var second = fx.BlowParticlesInSlot(FXStrength.Medium, 1)!;
        Assert.NotSame(first, second);
        rig.Scene.Advance(0.1f);
        Assert.True(first.IsPlaying);
        // Kept to show later that the second burst played on and was not restarted along with the
        // first.
        float secondTime = second.PlaybackTime;
        Assert.True(secondTime > 0.05f);

        // One burst more than the pool holds, so the choice of slot wraps round to 0.
        fx.PlayBlowParticles(new Vector3(9f, 1f, 2f), Vector3.UnitX, FXStrength.Medium);

        Assert.Same(first, fx.BlowParticlesInSlot(FXStrength.Medium, 0));
        // Playing a system still playing does nothing: starting over shows it was stopped first, and its old
        // sparks went with it, so the pool never holds more than one burst.
        Assert.Equal(0f, first.PlaybackTime);
        Assert.Equal(0, first.ParticleCount);
        Assert.Equal(new Vector3(9f, 1f, 2f), first.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, first.Transform.Forward) < 1e-4f);
        // Sparks are emitted when a frame runs and not inside the play call, which is why the
        // count was zero just above and is a full burst here.
        rig.Scene.AdvanceFrames(1);
        Assert.Equal(EffectTemplates.BlowSparkCounts[(int)FXStrength.Medium], first.ParticleCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), second.Transform.Position);
        Assert.True(second.PlaybackTime > secondTime);

        // Other strengths' pools are untouched, and the next Medium takes slot 1.
        foreach (var s in new[] { FXStrength.Low, FXStrength.High, FXStrength.Extreme })
            Assert.Null(fx.BlowParticlesInSlot(s, 0));
        // Slot 0 was just reused, so the turn passes to slot 1, whose burst moves from x = 1 to
        // the origin.
        fx.PlayBlowParticles(Vector3.Zero, Vector3.UnitZ, FXStrength.Medium);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        // No burst object is made once the pool is full.
        Assert.Equal(FXManager.PoolSize, fx.BlowParticlesHolder!.Children.Count(t => t.SceneObject.Name.Contains("Blow")));
    }

    [Fact]
    public void Every_effect_draws_blended_and_keeps_a_pool_no_bigger_than_it_can_have_alive()
    {
        var rig = new EffectsRig();
        var fx = rig.Fx;
        // A slot is null until its first burst, so each strength is played once before its system
        // can be added to the list below.
        foreach (var s in Enum.GetValues<FXStrength>()) fx.PlayBlowParticles(Vector3.Zero, Vector3.UnitZ, s);
        var systems = new List<Dashfall.Engine.Rendering.ParticleSystem>
        {
            fx.PlayerDustParticles!, fx.JumpParticles!, fx.ReviveParticles!, fx.CelebrationParticles!,
            fx.LevelCompleteParticles!, fx.PerfectLevelParticles!, fx.UpgradeParticles!,
        };
        foreach (var s in Enum.GetValues<FXStrength>()) systems.Add(fx.BlowParticlesInSlot(s, 0)!);
        fx.PlayLevelCompleteFX();
        fx.PlayPlayerDust();
        fx.PlayJumpParticles(Vector3.Zero);
        fx.PlayReviveFX();
        fx.PlayCelebrationFX();
        fx.PlayUpgradeFX();
        int peak = 0;
        // The counts are checked on every one of the 180 frames, since a system could outgrow its
        // pool for a moment and have shrunk again by the end.
        for (int f = 0; f < 180; f++)
        {
            rig.Scene.AdvanceFrames(1);
            foreach (var s in systems)
            {
                Assert.True(s.ParticleCount <= s.MaxParticles, $"{s.SceneObject.Name} outgrew its pool");
                peak = Math.Max(peak, s.ParticleCount);
            }
        }
        // Without any particles the size checks above would have proved nothing.
        Assert.True(peak > 0);
        foreach (var s in systems)
        {
            Assert.True(s.MaxParticles <= 50, $"{s.SceneObject.Name} keeps {s.MaxParticles}");
            // These systems wait for a call; one that played on waking would go off as soon as it
            // was created.
            Assert.False(s.PlayOnAwake);
        }
    }
}

public sealed class HapticsTests
{
    /// <summary>
    /// A blow pulses one step harder than a plain pulse of the same strength, except that Extreme
    /// is already at the heaviest. The value 7 is no named strength and must give no pulse either
    /// way, without throwing.
    /// </summary>
    [Theory]
    [InlineData(FXStrength.Low, HapticKind.Selection, HapticKind.ImpactLight)]
    [InlineData(FXStrength.Medium, HapticKind.ImpactLight, HapticKind.ImpactMedium)]
    [InlineData(FXStrength.High, HapticKind.ImpactMedium, HapticKind.ImpactHeavy)]
    [InlineData(FXStrength.Extreme, HapticKind.ImpactHeavy, HapticKind.ImpactHeavy)]
    [InlineData((FXStrength)7, null, null)]
    public void A_plain_pulse_and_a_blow_of_each_strength(FXStrength strength, HapticKind? plain, HapticKind? blow)
    {
        var rig = new EffectsRig();
        rig.Fx.PlayHapticFeedback(strength);
        // A null in the row becomes an empty list, so silence is compared in the same way as a
        // pulse.
        Assert.Equal(plain is { } p ? new[] { p } : Array.Empty<HapticKind>(), rig.Motor.Pulses.ToArray());
        // Cleared so that the blow's pulse is not counted together with the plain one.
        rig.Motor.Clear();
        rig.Fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, strength, 5);
        Assert.Equal(blow is { } b ? new[] { b } : Array.Empty<HapticKind>(), rig.Motor.Pulses.ToArray());
        Assert.Equal(strength == FXStrength.Extreme, rig.Sounds.Contains("PlayFeverOn"));
    }

    [Fact]
    public void A_blow_cut_by_the_rate_limit_gives_no_pulse()
    {
        var rig = new EffectsRig();
        rig.Fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.High, 0);
        // A tenth of a second is still inside the limit. The second blow is dropped whole: no
        // pulse is added, and slot 1 stays empty because no burst was started.
        rig.Scene.Advance(0.1f);
        rig.Fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.High, 0);
        Assert.Equal(new[] { HapticKind.ImpactHeavy }, rig.Motor.Pulses.ToArray());
        Assert.NotNull(rig.Fx.BlowParticlesInSlot(FXStrength.High, 0));
        Assert.Null(rig.Fx.BlowParticlesInSlot(FXStrength.High, 1));
    }

    [Fact]
    public void Switching_haptics_off_silences_every_pulse_and_is_on_disk_at_once()
    {
        // A random name keeps runs at the same time from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "dashfall-haptics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rig = new EffectsRig(store: KeyValueStore.Open(dir));
            Assert.True(rig.Haptics.On);

            rig.Haptics.On = false;
            // Opening the folder a second time reads what has been written, not what the first
            // store holds in memory. The key is stored inverted, 1 for off, and the fallback of −1
            // tells a missing key from a stored 0.
            Assert.Equal(1, KeyValueStore.Open(dir).GetInt(HapticFeedback.HapticOffKey, -1));
            rig.Fx.PlayHapticFeedback(FXStrength.Extreme);
            rig.Fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.Extreme, 5);
            // The coin calls go through the manager and the two after them straight to
            // HapticFeedback, so both routes are covered.
            rig.Fx.PlayCoinCollectStartFX();
            rig.Fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
            rig.Haptics.Success();
            rig.Haptics.Play(HapticKind.Failure);
            Assert.Empty(rig.Motor.Pulses);
            // The sounds are not the switch's business.
            Assert.Contains("PlayButton 0", rig.Sounds);

            // A later session starts with the switch where the player left it.
            var motor = new RecordingHapticsService();
            var next = new HapticFeedback(motor, KeyValueStore.Open(dir));
            Assert.False(next.On);
            next.ImpactHeavy();
            Assert.Empty(motor.Pulses);

            next.On = true;
            // Switching on again writes 0 and does not remove the key, since a missing key would
            // read as −1.
            Assert.Equal(0, KeyValueStore.Open(dir).GetInt(HapticFeedback.HapticOffKey, -1));
            next.Warning();
            Assert.Equal(new[] { HapticKind.Warning }, motor.Pulses.ToArray());
        }
        finally
        {
            // Runs even when an assertion has failed, so no folder is left behind.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

public sealed class CoinEffectsTests
{
    [Fact]
    public void Coin_ticks_come_at_most_once_per_twentieth_of_a_second_each_on_its_own_clock()
    {
        var rig = new EffectsRig();
        var fx = rig.Fx;
        // Two starts and two completions at one instant. One of each gets through, which shows
        // that the kinds do not block each other while a repeat of the same kind is cut.
        fx.PlayCoinCollectStartFX();
        fx.PlayCoinCollectStartFX();
        fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
        fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
        Assert.Equal(new[] { "PlayButton 0", "PlayPop 0" }, rig.Sounds.ToArray());
        // One pulse for each tick that got through, so a cut tick is silent in the hand as well.
        Assert.Equal(2, rig.Motor.Count(HapticKind.Selection));

        // Only 0.03 seconds since the last accepted ticks, less than the 0.05 required, so both
        // are cut.
        rig.Scene.Advance(0.03f);
        fx.PlayCoinCollectStartFX();
        fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
        Assert.Equal(2, rig.Sounds.Count);

        // Now 0.06 seconds since the accepted ticks. A cut tick must not restart the clock, or
        // only 0.03 would have passed and these would be cut too.
        rig.Scene.Advance(0.03f);
        fx.PlayCoinCollectStartFX();
        fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
        Assert.Equal(new[] { "PlayButton 0", "PlayPop 0", "PlayButton 0", "PlayPop 0" }, rig.Sounds.ToArray());
        Assert.Equal(4, rig.Motor.Count(HapticKind.Selection));
    }

    [Fact]
    public void Only_a_multiplier_above_one_floats_a_label_and_a_cut_tick_shows_none()
    {
        var rig = new EffectsRig();
        rig.Fx.PlayCoinCollectCompleteFX(1, Vector3.Zero);
        Assert.Empty(rig.LabelTexts());
        // Moves past the limit, so the next completion is not cut because of the one above.
        rig.Scene.Advance(0.1f);
        var at = new Vector3(3f, 1f, 4f);
        rig.Fx.PlayCoinCollectCompleteFX(5, at);
        // Comes at the same instant as the one before it, so it is cut and its x7 never appears.
        rig.Fx.PlayCoinCollectCompleteFX(7, at);
        Assert.Equal(new[] { "x5" }, rig.LabelTexts().ToArray());
        Assert.Equal(at.X, rig.Labels.GetChild(0).Position.X);
    }
}

public sealed class PlayerEffectsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_particle_effects_drop_the_dust_and_landing_puff_but_not_the_blows(bool reduced)
    {
        var rig = new EffectsRig(reducedParticleFX: reduced);
        var fx = rig.Fx;
        rig.Player.Position = new Vector3(4f, 0f, 6f);
        fx.PlayPlayerDust();
        var landing = new Vector3(-2f, 0f, 3f);
        fx.PlayJumpParticles(landing);
        fx.PlayBlowParticles(Vector3.Zero, Vector3.UnitZ, FXStrength.Low);
        // Particles are emitted when a frame runs, so the counts are read only after one.
        rig.Scene.AdvanceFrames(1);

        Assert.Equal(!reduced, fx.PlayerDustParticles!.ParticleCount > 0);
        Assert.Equal(!reduced, fx.JumpParticles!.ParticleCount > 0);
        // With reduced effects the call leaves before moving the system, which therefore stays at
        // the origin where it was made.
        Assert.Equal(reduced ? Vector3.Zero : landing, fx.JumpParticles.Transform.Position);
        Assert.True(fx.BlowParticlesInSlot(FXStrength.Low, 0)!.ParticleCount > 0);
        // The dust rises where the player is.
        Assert.Equal(4f, fx.PlayerDustParticles.Transform.Position.X, 3);
    }

    [Fact]
    public void The_level_end_streams_switch_on_together_and_off_together()
    {
        var rig = new EffectsRig();
        var fx = rig.Fx;
        var streams = new[] { fx.LevelCompleteParticles!, fx.PerfectLevelParticles! };
        Assert.All(streams, s => Assert.False(s.SceneObject.ActiveSelf));
        fx.PlayLevelCompleteFX();
        rig.Scene.Advance(0.5f);
        Assert.All(streams, s => Assert.True(s.SceneObject.ActiveSelf && s.IsPlaying && s.ParticleCount > 0));
        fx.StopLevelCompleteFX();
        // The negated condition requires all three at once: switched off, not playing, and no
        // particles left over to show when the object is next switched on.
        Assert.All(streams, s => Assert.False(s.SceneObject.ActiveSelf || s.IsPlaying || s.ParticleCount > 0));
    }

    [Fact]
    public void An_upgrade_sparkles_and_plays_the_star_sound_each_time()
    {
        var rig = new EffectsRig();
        rig.Fx.PlayUpgradeFX();
        // The second upgrade comes while the first burst still plays. It must sound again, and the
        // playback time of zero below shows that the burst was restarted.
        rig.Scene.Advance(0.2f);
        rig.Fx.PlayUpgradeFX();
        Assert.Equal(new[] { "PlayPerfectStars", "PlayPerfectStars" }, rig.Sounds.ToArray());
        Assert.True(rig.Fx.UpgradeParticles!.IsPlaying);
        Assert.Equal(0f, rig.Fx.UpgradeParticles.PlaybackTime);
    }

    [Fact]
    public void A_moment_played_again_before_its_burst_ends_starts_a_fresh_burst()
    {
        var rig = new EffectsRig();
        var revive = rig.Fx.ReviveParticles!;
        rig.Fx.PlayReviveFX();
        rig.Scene.Advance(0.3f);
        Assert.True(revive.IsPlaying);
        // Read before the second call, which starts the system over. The check that it is above
        // zero proves there was a burst to cut.
        int before = revive.ParticleCount;
        rig.Fx.PlayReviveFX();
        Assert.Equal(0f, revive.PlaybackTime);
        Assert.True(before > 0);
    }
}
