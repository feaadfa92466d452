using Dashfall.Engine.Randomness;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// The chest rules: how many bonus chests a level starts with (more for players who keep losing or fall
/// behind on upgrades) and how many end chests wait at its exit.
/// </summary>
public sealed class ChestRules(GameSession session, UpgradeManager? upgrades, OptionsManager? options, SharedRandom random)
{
    public int DetermineBonusChestCount(int levelNo)
    {
        if (levelNo < 3) return 0;
        var attack = upgrades?.AttackUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        var defense = upgrades?.DefenseUpgradeState() ?? new UpgradeState(1, UpgradeManager.CostForUpgradeLevel(1), true);
        int levelPerTier = options?.LevelPerTier ?? OptionsManager.DefaultLevelPerTier;
        float b = BonusChestBase(levelNo, session.LoseStreak, levelPerTier, attack, defense);
        // Chance is drawn only when the fraction decides: the shared sequence must not move otherwise.
        float r = b < BonusChestCap(levelNo) ? random.Value : 0f;
        return BonusChestCountFromBase(levelNo, b, r);
    }

    public static int BonusChestCap(int levelNo) => levelNo <= 30 ? 1 : levelNo <= 45 ? 2 : 3;

    /// <summary>The expected number of bonus chests: more for players who keep losing or fall behind on upgrades.</summary>
    public static float BonusChestBase(int levelNo, int loseStreak, int levelPerTier, UpgradeState attack, UpgradeState defense)
    {
        int s = loseStreak;
        float b;
        if (s >= 6) b = 1.1f + 0.25f * (s - 6);
        else if (s >= 1) b = s % 2 == 0 ? 1.0f : 0.1f;
        else b = 0.1f;

        int expectedAttackLevel = (int)MathF.Floor(2.5f * ((levelNo - 1) / levelPerTier));
        int behind = expectedAttackLevel - attack.Level;
        if (behind >= 1) b += 0.25f * behind;
        if (!attack.CanBeAfforded) b += 0.25f;
        if (!defense.CanBeAfforded) b += 0.25f;
        return b;
    }

    /// <summary>Whole part of the base, plus one more with the chance of its fraction; capped by level.</summary>
    public static int BonusChestCountFromBase(int levelNo, float b, float randomValue)
    {
        if (levelNo < 3) return 0;
        int cap = BonusChestCap(levelNo);
        if (b >= cap) return cap;
        int whole = (int)MathF.Floor(b);
        return whole + (randomValue < b - whole ? 1 : 0);
    }

    public static int DetermineEndChestCount(int levelNo) => levelNo <= 85 ? 1 : levelNo <= 150 ? 2 : 3;
}
