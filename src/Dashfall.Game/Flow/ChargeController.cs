using Dashfall.Engine.Scenes;
using Dashfall.Presentation;

namespace Dashfall.Flow;

/// <summary>
/// The dash charge: fills on the physics step in game time while the finger is held, so slow motion
/// slows it too. The value reached stays readable after release until the next charge begins.
/// </summary>
public sealed class ChargeController : Component
{
    public IChargeEffects Effects = Silent.ChargeEffects;
    public int ChargeParticleCount = 25;
    public int FullChargeParticleCount = 500;
    /// <summary>Charge per second of game time.</summary>
    public float ChargeSpeed = 1f;

    public bool IsCharging;
    public bool AtFullCharge;
    private float _charge;
    // Game time held, summed wide: the meter is read from it rather than built up step by step.
    private double _heldTime;

    /// <summary>
    /// A step is 0.02 × scale in floats, a hair short of it, so a second's worth of steps sums to just under
    /// a second: within this of full counts as full.
    /// </summary>
    public const double FullChargeTolerance = 1e-4;

    /// <summary>0 to 1; written only here.</summary>
    public float Charge => _charge;

    /// <summary>The stream's emission rate as last set.</summary>
    public float ChargeEmissionRate { get; private set; }

    public void KeepCharging()
    {
        if (IsCharging) return;
        _charge = 0f;
        _heldTime = 0d;
        IsCharging = true;
        ChargeEmissionRate = 1f;
        Effects.ChargeStarted();
    }

    public void ReleaseCharge()
    {
        IsCharging = false;
        AtFullCharge = false;
        Effects.ChargeReleased();
    }

    protected override void FixedUpdate()
    {
        if (!IsCharging) return;
        _heldTime += Time.DeltaTime;
        double filled = _heldTime * ChargeSpeed;
        _charge = (float)Math.Min(filled, 1d);
        if (filled >= 1d - FullChargeTolerance)
        {
            if (!AtFullCharge)
            {
                AtFullCharge = true;
                Effects.FullChargeReached();
            }
            _charge = 1f;
        }
        ChargeEmissionRate = AtFullCharge ? FullChargeParticleCount : _charge * ChargeParticleCount;
        Effects.EmissionRateChanged(ChargeEmissionRate);
    }
}
