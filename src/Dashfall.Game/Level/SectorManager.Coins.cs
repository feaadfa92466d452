using Dashfall.Progress;

namespace Dashfall.Level;

// The wallet the coins of the board pay into.
public sealed partial class SectorManager
{
    public ICoinManager CoinManager = null!;

    /// <summary>Gives a coin made here its wallet and kind, before its first frame.</summary>
    internal void ConfigureCoin(Coin coin, CoinType coinType)
    {
        AssignCoinReferences(coin);
        coin.CoinType = coinType;
    }
}
