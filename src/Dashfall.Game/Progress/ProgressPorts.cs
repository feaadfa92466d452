namespace Dashfall.Progress;

/// <summary>The coin wallet as the upgrade purchases see it: the stored coin count as a whole.</summary>
public interface ICoinWallet
{
    bool CanAfford(int coinCount);
    /// <summary>Deducts and persists; may go below zero, so callers ask <see cref="CanAfford"/> first.</summary>
    void SpendCoins(int spentCoinCount);
}

/// <summary>The wallet as the level sees it: coins credited at the level's multiplier.</summary>
public interface ICoinManager : ICoinWallet
{
    /// <summary>Coins credited per collected coin; 1 at the start of a level.</summary>
    int CoinMultiplier { get; }
    /// <summary>One coin reached the wallet: the stored count grows by the multiplier.</summary>
    void CollectCoin();
    void ResetCoinMultiplier();
    void IncreaseCoinMultiplier(int coinMultiplierIncrease);
    int GetCoinCount();
}

/// <summary>The play screen's coin counter.</summary>
public interface ICoinCounterUI
{
    void UpdateCoinText();
}

/// <summary>The reward game's multiplier panel.</summary>
public interface ICoinMultiplierUI
{
    void UpdateCoinMultiplierText(int coinMultiplier);
    void Hide();
}

/// <summary>What the director, the upgrades and the screens use of the weapon manager.</summary>
public interface IWeaponManager
{
    /// <summary>Always present once the game has started.</summary>
    Weapon? CurrentWeapon { get; }
    /// <summary>Every weapon in unlock order; entry 0 is available from the start.</summary>
    IReadOnlyList<Weapon> Weapons { get; }
    /// <summary>One entry per weapon: unlocked at the current level.</summary>
    IReadOnlyList<bool> WeaponAvailabilityIndex { get; }
    void UpdateWeaponState();
    void SelectWeapon(Weapon weapon);
    /// <summary>The attack animation for this release; null leaves the player's current one.</summary>
    string? PickAttackAnimKey(bool heavy);
    /// <summary>The weapon being worked towards after completing a level.</summary>
    WeaponProgress WeaponProgressForLevel(int completedLevelNo);
}

/// <summary>The weapon worked towards (none once all are unlocked), whether it was just unlocked, and the progress in [0, 1].</summary>
public readonly record struct WeaponProgress(Weapon? Weapon, bool NewUnlock, float Progress);

public interface ISkinManager
{
    Skin? CurrentSkin { get; }
    /// <summary>Every skin in display order.</summary>
    IReadOnlyList<Skin> Skins { get; }
    /// <summary>One entry per skin: available at the current level.</summary>
    IReadOnlyList<bool> SkinAvailabilityIndex { get; }
    int UnlockedSkinCount { get; }
    /// <summary>Available skins the skins screen has not shown yet.</summary>
    int UnseenSkinCount { get; }
    /// <summary>The skins screen was shown: every available skin counts as seen.</summary>
    void MarkSkinsSeen();
    void UpdateSkinState();
    void SelectSkin(Skin skin);
}

public interface IComboManager
{
    int ComboCount { get; }
    int ComboThreshold { get; }
    /// <summary>The fever: the count has reached the threshold.</summary>
    bool OnFire { get; }
    void SetUp();
    void ResetCombo();
    /// <summary>One more hit: every push of an enemy counts, whatever caused it.</summary>
    void IncreaseComboCount();
    /// <summary>Restarts the window without raising the count (a hit on a prop).</summary>
    void RefreshCombo();
}

/// <summary>Who wears the chosen look and weapon: the player, named here so progress need not know it.</summary>
public interface IWearer
{
    void UpdateSkin(Skin skin);
    void UpdateWeapon();
}

/// <summary>The on-screen combo counter.</summary>
public interface IScoreUI
{
    void UpdateComboCounter(int comboCount, float timeUntilComboEnds);
    void Hide();
}

/// <summary>The level being played, for what unlocks by level.</summary>
public interface ILevelNumber
{
    int LevelNo { get; }
}

/// <summary>The options progress obeys, read each time they matter.</summary>
public interface IProgressOptions
{
    float ComboPreservationDuration { get; }
    bool DisableSkins { get; }
}
