using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Progress;

/// <summary>
/// The attack and defense tracks: levels that start at 1 and only grow, their prices, and the damage
/// multiplier 2^(attack − defense) that every exchange of blows goes through.
/// </summary>
public sealed class UpgradeManager : Component
{
    /// <summary>The test overrides in force (the all-off default outside test mode), set by the composition root.</summary>
    /// <summary>When set, the levels played with instead of the stored ones (taken as they are, 0 included).</summary>
    public int? FixedAttackLevel, FixedDefenseLevel;
    public IWeaponManager? WeaponManager;
    public Persistence Persistence = null!;
    /// <summary>Where purchases take their coins from.</summary>
    public ICoinWallet CoinWallet = null!;
    public GameTrace Trace = new();
    /// <summary>The run's counts; test rigs that build the manager alone leave it out.</summary>
    public CombatStats? Stats;

    private int _attackLevel = 1, _defenseLevel = 1;

    public int AttackLevel => _attackLevel;
    public int DefenseLevel => _defenseLevel;

    protected override void Awake()
    {
        // The store brought both into range when it was opened; 0 (never bought, or reset) is level 1.
        _attackLevel = Math.Max(Persistence.GetInt(KeyForInt.PlayerAttackLevel), 1);
        _defenseLevel = Math.Max(Persistence.GetInt(KeyForInt.PlayerDefenseLevel), 1);
        // Never stored: a test run must not leak into real progress.
        if (FixedAttackLevel is { } attack) _attackLevel = attack;
        if (FixedDefenseLevel is { } defense) _defenseLevel = defense;
    }

    /// <summary>50 × level + 50, never below 0 (a test override's negative level must not make buying pay) and
    /// never past <see cref="int.MaxValue"/>.</summary>
    public static int CostForUpgradeLevel(int upgradeLevel) => (int)Math.Clamp(50L * upgradeLevel + 50, 0, int.MaxValue);

    public void BuyAttackUpgrade() => Buy(ref _attackLevel, KeyForInt.PlayerAttackLevel, "attack");
    public void BuyDefenseUpgrade() => Buy(ref _defenseLevel, KeyForInt.PlayerDefenseLevel, "defense");
    public void RewardAttackUpgrade() => Raise(ref _attackLevel, KeyForInt.PlayerAttackLevel);
    public void RewardDefenseUpgrade() => Raise(ref _defenseLevel, KeyForInt.PlayerDefenseLevel);

    private void Buy(ref int level, KeyForInt key, string track)
    {
        if (level >= Progress.Persistence.MaxUpgradeLevel) return;
        int cost = CostForUpgradeLevel(level);
        if (!CoinWallet.CanAfford(cost)) return;
        CoinWallet.SpendCoins(cost);
        Raise(ref level, key);
        if (Stats != null)
        {
            Stats.UpgradesBought++;
            Stats.CoinsSpent += cost;
        }
        Trace.UpgradeBought(track, level, cost);
    }

    private void Raise(ref int level, KeyForInt key)
    {
        if (level < Progress.Persistence.MaxUpgradeLevel) level++;
        Persistence.SetInt(key, level);
    }

    public UpgradeState AttackUpgradeState() => StateFor(_attackLevel);
    public UpgradeState DefenseUpgradeState() => StateFor(_defenseLevel);

    private UpgradeState StateFor(int level)
    {
        int cost = CostForUpgradeLevel(level);
        return new UpgradeState(level, cost, CoinWallet.CanAfford(cost));
    }

    /// <summary>Exactly 2^(attack − defense), unclamped either way.</summary>
    public static float DamageMultiplier(int attackLevel, int defenseLevel)
    {
        // Integer exponent: ScaleB is exact for powers of two, where Pow could round.
        return (float)Math.ScaleB(1.0, attackLevel - defenseLevel);
    }

    /// <summary>What the player's hit on an enemy of this defense level is multiplied by.</summary>
    public float PlayerDamageMultiplier(int enemyDefenseLevel) => DamageMultiplier(_attackLevel, enemyDefenseLevel);

    /// <summary>What an enemy of this attack level deals to the player; the weapon's bonus defends only.</summary>
    public float EnemyDamageMultiplier(int enemyAttackLevel) =>
        DamageMultiplier(enemyAttackLevel, _defenseLevel + (WeaponManager?.CurrentWeapon?.DefenseBonus ?? 0));

    public float PlayerDamageMultiplier(Enemy enemy) => PlayerDamageMultiplier(enemy.DefenseLevel);
    public float EnemyDamageMultiplier(Enemy enemy) => EnemyDamageMultiplier(enemy.AttackLevel);

    public void ResetPersistentStatus()
    {
        Persistence.ResetInt(KeyForInt.PlayerAttackLevel);
        Persistence.ResetInt(KeyForInt.PlayerDefenseLevel);
        _attackLevel = 1;
        _defenseLevel = 1;
    }
}
