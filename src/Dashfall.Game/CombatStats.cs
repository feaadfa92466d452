namespace Dashfall;

/// <summary>What a run has been through, for the end-of-run report.</summary>
public sealed class CombatStats
{
    public int EnemiesDefeated;
    /// <summary>Pushes of enemies, by whatever cause.</summary>
    public int Hits;
    public int MaxCombo;
    public int Knockouts;
    public int Revives;
    public int GameOvers;
    public int LevelsCompleted;
    /// <summary>Coins that reached the wallet, one each: as many as the trace's coinCredited lines.</summary>
    public int CoinsCollected;
    /// <summary>What those coins added to the wallet, each the level's multiplier when it was paid.</summary>
    public int CoinsCredited;
    public int ChestsOpened;
    public int InterstitialRequests;
    /// <summary>Explosive props set off, by whatever cause.</summary>
    public int Explosions;
    public int ButtonsPressed;
    /// <summary>Upgrades paid for with coins (not those a rewarded video gave), and the coins they took.</summary>
    public int UpgradesBought;
    public int CoinsSpent;
    /// <summary>The coin multiplier each finished reward game reached, in level order.</summary>
    public readonly List<int> RewardMultipliers = new();
}
