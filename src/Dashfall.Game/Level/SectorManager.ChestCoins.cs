namespace Dashfall.Level;

// Coins out of opened chests, a component of its own that the builder makes beside itself on first need.
public sealed partial class SectorManager
{
    private ChestCoins? _chestCoins;

    /// <summary>The chests' coin spray, made and wired the first time a chest opens.</summary>
    public ChestCoins ChestCoins => _chestCoins ??= SceneObject.AddComponent<ChestCoins>(c => c.Board = this);

    /// <summary>Coins in a chest of <paramref name="levelNo"/>: twice as many in a bonus chest, never more than the cap.</summary>
    public static int ChestCoinCount(int levelNo, bool bonusChest) => Level.ChestCoins.ChestCoinCount(levelNo, bonusChest);

    public void CreateChestCoins(Chest chest, int levelNo) => ChestCoins.CreateChestCoins(chest, levelNo);
}
