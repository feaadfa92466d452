using System.Numerics;

namespace Dashfall.Level.Devices;

/// <summary>What the signal devices tell the flow.</summary>
public interface IDeviceEvents
{
    /// <summary>An explosive went off at <paramref name="at"/>; the blast it makes is the flow's.</summary>
    void ExplosiveWentOff(Vector3 at, float strengthMultiplier);
}
