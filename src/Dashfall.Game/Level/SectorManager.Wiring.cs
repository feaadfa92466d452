using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Level;

// The builder's links to the game flow: what the pieces it makes report to, and the feedback, options and
// counts it hands them. The composition root sets them all.
public sealed partial class SectorManager
{
    public ILevelEvents? Events;
    public IFXManager Effects = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;
    public ICoinOptions? Options;
    public CombatStats? Stats;
    public GameTrace? Trace;

    private void ConfigureCheckPoint(SceneObject checkPoint, int sectorIndex)
    {
        var zone = checkPoint.GetComponent<HomeZone>();
        if (zone == null) return;
        zone.SectorIndex = sectorIndex;
        zone.Events = Events;
    }

    private void AssignCoinReferences(Coin coin)
    {
        coin.CoinManager = CoinManager;
        coin.Effects = Effects;
        coin.Options = Options;
        coin.Stats = Stats;
        coin.Trace = Trace;
    }
}
