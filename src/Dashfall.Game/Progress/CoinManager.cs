using Dashfall.Engine.Scenes;
using Dashfall.Platform;

namespace Dashfall.Progress;

/// <summary>
/// The wallet. The count itself lives only in the stored progress; this keeps the level's multiplier and
/// tells the counters. Counts saturate at 0 and <see cref="int.MaxValue"/> instead of wrapping.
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
        Persistence.SetInt(KeyForInt.CoinCount, Add(GetCoinCount(), CoinMultiplier));
        CoinsUI.UpdateCoinText();
    }

    public void ResetCoinMultiplier()
    {
        CoinMultiplier = 1;
        CoinMultiplierUI.Hide();
    }

    public void IncreaseCoinMultiplier(int coinMultiplierIncrease)
    {
        CoinMultiplier = Math.Max(1, Add(CoinMultiplier, coinMultiplierIncrease));
        CoinMultiplierUI.UpdateCoinMultiplierText(CoinMultiplier);
    }

    public void EarnCoins(int earnedCoinCount) => Persistence.SetInt(KeyForInt.CoinCount, Add(GetCoinCount(), Math.Max(0, earnedCoinCount)));

    /// <summary>Callers ask <see cref="CanAfford"/> first; a count that would go below zero stops at zero, and a
    /// negative price takes nothing (it must never pay the player).</summary>
    public void SpendCoins(int spentCoinCount)
    {
        Persistence.SetInt(KeyForInt.CoinCount, Add(GetCoinCount(), -Math.Max(0, spentCoinCount)));
        Haptics?.Play(HapticKind.Success);
    }

    /// <summary>a + b without wrapping: beyond the int range the sum stays at its end.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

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
