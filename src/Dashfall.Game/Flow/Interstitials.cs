using Dashfall.Engine.Timing;
using Dashfall.Platform;

namespace Dashfall.Flow;

/// <summary>Asks the publisher services for interstitials, now or after a wait; whether one shows is theirs to decide.</summary>
public sealed class Interstitials(IPublisherServices? publisher, CombatStats stats, FlowRoutines routines)
{
    public void Request(bool ignoreConditions)
    {
        stats.InterstitialRequests++;
        publisher?.ShowInterstitial(null, ignoreConditions, null);
    }

    /// <summary>Waits in game time, then asks; keeps running across level changes.</summary>
    public IEnumerator<Wait> Delayed(float delay, bool ignoreConditions)
    {
        yield return Wait.Seconds(delay);
        Request(ignoreConditions);
    }

    public void RequestAfter(float delay, bool ignoreConditions) => routines.Start(Delayed(delay, ignoreConditions));
}
