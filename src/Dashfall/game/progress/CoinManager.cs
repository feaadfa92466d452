using Dashfall.Engine.Scenes;
using Dashfall.Platform;

namespace Dashfall.Progress;

/// <summary>
/// The wallet. The count itself lives only in the stored progress, so it survives a crash between
/// coins; this keeps the level's multiplier and tells the counters.
/// </summary>
public sealed class CoinManager : Component, ICoinManager
{
    public Persistence Persistence = null!;
    public ICoinCounterUI CoinsUI = NoCoinCounter.Instance;
    public ICoinMultiplierUI CoinMultiplierUI = NoMultiplierPanel.Instance;
    /// <summary>The success pulse of a purchase; none in a scene without a vibration motor.</summary>
    public IHapticsService? Haptics;

    /// <summary>Coins credited per collected coin; 1 at the start of a level, raised by the reward game.</summary>
    public int CoinMultiplier { get; set; } = 1;

    public void CollectCoin()
    {
        Persistence.SetInt(KeyForInt.CoinCount, GetCoinCount() + CoinMultiplier);
        CoinsUI.UpdateCoinText();
    }

    public void ResetCoinMultiplier()
    {
        CoinMultiplier = 1;
        CoinMultiplierUI.Hide();
    }

    public void IncreaseCoinMultiplier(int coinMultiplierIncrease)
    {
        CoinMultiplier += coinMultiplierIncrease;
        CoinMultiplierUI.UpdateCoinMultiplierText(CoinMultiplier);
    }

    public void EarnCoins(int earnedCoinCount) => Persistence.SetInt(KeyForInt.CoinCount, GetCoinCount() + earnedCoinCount);

    /// <summary>May take the count below zero: callers ask <see cref="CanAfford"/> first.</summary>
    public void SpendCoins(int spentCoinCount)
    {
        Persistence.SetInt(KeyForInt.CoinCount, GetCoinCount() - spentCoinCount);
        Haptics?.Play(HapticKind.Success);
    }

    public bool CanAfford(int coinCount) => GetCoinCount() >= coinCount;

    public int GetCoinCount() => Persistence.GetInt(KeyForInt.CoinCount);

    public void SetCoinCount(int coinCount) => Persistence.SetInt(KeyForInt.CoinCount, coinCount);

    // Until the play screen's counter and the reward game's panel are wired, nothing shows the count.
    private sealed class NoCoinCounter : ICoinCounterUI
    {
        public static readonly NoCoinCounter Instance = new();
        public void UpdateCoinText() { }
    }

    private sealed class NoMultiplierPanel : ICoinMultiplierUI
    {
        public static readonly NoMultiplierPanel Instance = new();
        public void UpdateCoinMultiplierText(int coinMultiplier) { }
        public void Hide() { }
    }
}
