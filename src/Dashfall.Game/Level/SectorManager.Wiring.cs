using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Level;

// The builder's links to the game flow: the zones and coins it makes report to the director.
public sealed partial class SectorManager
{
    public GameDirector? GameDirector;

    private void ConfigureCheckPoint(SceneObject checkPoint, int sectorIndex)
    {
        var zone = checkPoint.GetComponent<HomeZone>();
        if (zone == null) return;
        zone.GameDirector = GameDirector;
        zone.SectorIndex = sectorIndex;
    }

    private void AssignCoinReferences(Coin coin)
    {
        coin.GameDirector = GameDirector;
        coin.CoinManager = CoinManager;
    }
}
