namespace Dashfall.Level;

// The reward game's pieces in the last sector: the fan of targets and the ball's stand.
public sealed partial class SectorManager
{
    public void CreateRewardTargets(int levelNo) => throw new NotImplementedException();
    public void CreateRewardBallStand() => throw new NotImplementedException();
    public void RemoveRewardTargets() => throw new NotImplementedException();
}
