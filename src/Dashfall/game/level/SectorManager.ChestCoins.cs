namespace Dashfall.Level;

// Coins out of opened chests.
public sealed partial class SectorManager
{
    public void CreateChestCoins(Chest chest, int levelNo) => throw new NotImplementedException();
}
