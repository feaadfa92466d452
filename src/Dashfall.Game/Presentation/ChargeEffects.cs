using Dashfall.Engine.Rendering;

namespace Dashfall.Presentation;

/// <summary>
/// What the player sees, hears and feels of the charge: a glow at the feet when it starts, a stream that
/// thickens with the meter, and a burst, the button sound at pitch 8 and a selection pulse once it is full.
/// Any system left unset is simply not shown.
/// </summary>
public sealed class ChargeEffects : IChargeEffects
{
    public const int FullChargePitchLevel = 8;

    private readonly IAudioManager _audio;
    private readonly HapticFeedback? _haptics;

    public ParticleSystem? InitialParticles;
    public ParticleSystem? ChargeParticles;
    public ParticleSystem? ChargeBurstParticles;

    public ChargeEffects(IAudioManager audio, HapticFeedback? haptics)
    {
        _audio = audio;
        _haptics = haptics;
    }

    public void ChargeStarted()
    {
        InitialParticles?.Play();
        if (ChargeParticles == null) return;
        ChargeParticles.RateOverTime = 1f;
        ChargeParticles.Play();
    }

    public void EmissionRateChanged(float rate)
    {
        if (ChargeParticles != null) ChargeParticles.RateOverTime = rate;
    }

    public void FullChargeReached()
    {
        // A burst still fading from the last charge starts over rather than being skipped.
        ChargeBurstParticles?.Stop();
        ChargeBurstParticles?.Play();
        _audio.PlayButton(FullChargePitchLevel);
        _haptics?.Selection();
    }

    public void ChargeReleased()
    {
        InitialParticles?.Stop(clear: true);
        ChargeParticles?.Stop();
    }
}
