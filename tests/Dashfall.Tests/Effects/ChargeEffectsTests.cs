/*
 * Checks how the charge effects follow the charge meter: the particle stream's rate, the burst at
 * full charge, and the sound and pulse that go with it. The constructor, which xunit runs anew for
 * each test, joins a ChargeController to a ChargeEffects whose sounds and pulses are recorded in
 * lists. Tests then drive the controller, advance the scene's clock and read the particle systems
 * and the records.
 */
using Dashfall.Content;
using Dashfall.Content.Presentation;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.TestSupport;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Effects;

public sealed class ChargeEffectsTests
{
    private readonly Scene _scene = new();
    private readonly List<string> _sounds = new();
    private readonly RecordingHapticsService _motor = new();
    private readonly ChargeEffects _effects;
    private readonly ChargeController _charge;

    public ChargeEffectsTests()
    {
        var player = _scene.CreateObject("Player").Transform;
        _effects = new ChargeEffects(new FakeBoard(_sounds), new HapticFeedback(_motor, new KeyValueStore()));
        EffectTemplates.EquipCharge(_effects, _scene, player);
        _charge = _scene.CreateObject("Charge").AddComponent<ChargeController>(c => c.Effects = _effects);
        _scene.Advance(0.1f);
    }

    /// <summary>
    /// Entries hold the method name and its argument, so the pitch level is what tells this cue
    /// from other button sounds.
    /// </summary>
    private int FullChargeSounds() => _sounds.Count(s => s == $"PlayButton {ChargeEffects.FullChargePitchLevel}");

    [Fact]
    public void The_stream_follows_the_meter_and_the_full_charge_cue_comes_once_per_charge()
    {
        _charge.KeepCharging();
        Assert.True(_effects.InitialParticles!.IsPlaying);
        Assert.True(_effects.ChargeParticles!.IsEmitting);
        // With the meter still at zero the stream already runs at a rate of 1.
        Assert.Equal(1f, _effects.ChargeParticles.RateOverTime);

        _scene.Advance(0.5f);
        // Half a second brings the meter to about one half, so the rate is near 12.5 of 25; the
        // range of 10 to 15 allows for frame steps.
        Assert.InRange(_effects.ChargeParticles.RateOverTime, 0.4f * 25f, 0.6f * 25f);
        Assert.False(_effects.ChargeBurstParticles!.IsPlaying);
        Assert.Equal(0, FullChargeSounds());

        // This makes 1.2 seconds in all, enough to fill the meter. The rate then jumps to 500
        // instead of continuing along the slope.
        _scene.Advance(0.7f);
        Assert.True(_effects.ChargeBurstParticles.IsPlaying);
        Assert.Equal(500f, _effects.ChargeParticles.RateOverTime);
        Assert.Equal(1, FullChargeSounds());
        Assert.Equal(1, _motor.Count(HapticKind.Selection));
        // The stream at its full rate is held to its pool, and the pool is not empty.
        Assert.InRange(_effects.ChargeParticles.ParticleCount, 1, _effects.ChargeParticles.MaxParticles);

        // The meter stays full for another second here, which must not repeat the cue.
        _scene.Advance(1f);
        Assert.Equal(1, FullChargeSounds());
        Assert.Equal(1, _motor.Count(HapticKind.Selection));

        _charge.ReleaseCharge();
        Assert.Equal(0, _effects.InitialParticles.ParticleCount);
        Assert.False(_effects.ChargeParticles.IsEmitting);

        // A second full charge gives its own cue.
        _charge.KeepCharging();
        _scene.Advance(1.1f);
        Assert.Equal(2, FullChargeSounds());
        Assert.Equal(2, _motor.Count(HapticKind.Selection));
    }

    [Fact]
    public void A_charge_released_early_gives_no_full_charge_cue()
    {
        _charge.KeepCharging();
        // Just short of a full meter. The second advance, after the release, shows that the meter
        // does not go on filling by itself.
        _scene.Advance(0.9f);
        _charge.ReleaseCharge();
        _scene.Advance(1f);
        Assert.Equal(0, FullChargeSounds());
        Assert.Empty(_motor.Pulses);
        Assert.False(_effects.ChargeBurstParticles!.IsPlaying);
        Assert.Equal(0, _effects.ChargeParticles!.ParticleCount);
    }
}
