/*
 * Tests what survives between two runs of the game: the typed keys and their stored form, and the
 * attack and defense levels kept under them. PersistenceFixture supplies the Persistence that a
 * test shares with the managers it builds, so values can be planted before a manager starts and
 * read back afterwards. Calling Make a second time in a test therefore acts as the next start of
 * the game on the same saved data.
 */
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Progress;

public sealed class PersistenceTests : PersistenceFixture
{
    [Fact]
    public void Keys_are_the_type_prefix_and_the_member_name()
    {
        // The keys are spelled out because saved data is found by them: renaming an enum member
        // would change its key and leave the old value unread.
        Assert.Equal("KEY_BOOL_HasCompletedInputTutorial", Persistence.StringKeyForPersistenceKey(KeyForBool.HasCompletedInputTutorial));
        Assert.Equal("KEY_INT_HighestLevelReached", Persistence.StringKeyForPersistenceKey(KeyForInt.HighestLevelReached));
        Assert.Equal("KEY_INT_CoinCount", Persistence.StringKeyForPersistenceKey(KeyForInt.CoinCount));
        Assert.Equal("KEY_STRING_WeaponID", Persistence.StringKeyForPersistenceKey(KeyForString.WeaponID));
        Assert.Equal(5, (int)KeyForInt.CoinCount);
    }

    [Fact]
    public void Bools_are_stored_as_integers_and_any_non_zero_reads_true()
    {
        Persistence.SetBool(KeyForBool.HasCompletedInputTutorial, true);
        Assert.Equal(1, Persistence.Store.GetInt("KEY_BOOL_HasCompletedInputTutorial"));
        // Writes past SetBool to plant a number it would not store itself; 7 still has to read as
        // true.
        Persistence.Store.SetInt("KEY_BOOL_LoadSpecificLevel", 7);
        Assert.True(Persistence.GetBool(KeyForBool.LoadSpecificLevel));
        Persistence.ResetBool(KeyForBool.HasCompletedInputTutorial);
        // The default of -1 tells a stored 0 from a missing key, so resetting must write the value
        // and not delete it.
        Assert.Equal(0, Persistence.Store.GetInt("KEY_BOOL_HasCompletedInputTutorial", -1));
    }

    [Fact]
    public void A_fresh_store_reads_neutral_values_and_reset_writes_every_key()
    {
        Assert.Equal(0, Persistence.GetInt(KeyForInt.HighestLevelReached));
        Assert.Equal("", Persistence.GetString(KeyForString.SkinID));
        Assert.False(Persistence.GetBool(KeyForBool.LoadSpecificLevel));

        Persistence.SetInt(KeyForInt.CoinCount, 300);
        Persistence.SetString(KeyForString.SkinID, "Ronin");
        Persistence.Reset();
        foreach (var k in Enum.GetValues<KeyForBool>()) Assert.Equal(0, Persistence.Store.GetInt(Persistence.StringKeyForPersistenceKey(k), -1));
        foreach (var k in Enum.GetValues<KeyForInt>()) Assert.Equal(0, Persistence.Store.GetInt(Persistence.StringKeyForPersistenceKey(k), -1));
        foreach (var k in Enum.GetValues<KeyForString>())
        {
            // A missing string key reads the same as a reset one, as SkinID showed on the fresh
            // store, so HasKey is what proves the write.
            Assert.True(Persistence.Store.HasKey(Persistence.StringKeyForPersistenceKey(k)));
            Assert.Equal("", Persistence.GetString(k));
        }
    }
}

public sealed class UpgradeManagerTests : PersistenceFixture
{
    /// <summary>
    /// Supplies CurrentWeapon, whose defense bonus the upgrade tests set; the other members do
    /// nothing or return empty results.
    /// </summary>
    private sealed class FakeWeapons : IWeaponManager
    {
        public Weapon? CurrentWeapon { get; set; }
        public void UpdateWeaponState() { }
        public string? PickAttackAnimKey(bool heavy) => "";
        public IReadOnlyList<Weapon> Weapons => Array.Empty<Weapon>();
        public IReadOnlyList<bool> WeaponAvailabilityIndex => Array.Empty<bool>();
        public void SelectWeapon(Weapon weapon) => CurrentWeapon = weapon;
        public WeaponProgress WeaponProgressForLevel(int completedLevelNo) => default;
    }

    /// <summary>
    /// Makes a new scene and wallet on each call, but wallet and upgrades use the test's one
    /// Persistence, so levels and coins carry over. The weapon's bonus is zero unless a test asks
    /// for one.
    /// </summary>
    private UpgradeManager Make(TestConfiguration? config = null, int defenseBonus = 0)
    {
        var scene = new Scene();
        var wallet = scene.CreateObject("Coins").AddComponent<CoinManager>(c => c.Persistence = Persistence);
        return scene.CreateObject("Upgrades").AddComponent<UpgradeManager>(u =>
        {
            TestOverrides.Apply((config ?? TestConfiguration.Default).InForce, u);
            u.Persistence = Persistence;
            u.CoinWallet = wallet;
            u.WeaponManager = new FakeWeapons { CurrentWeapon = new Weapon { DefenseBonus = defenseBonus } };
        });
    }

    /// <summary>
    /// The cost is 50 * (level + 1), so level 10 costs 550 to leave.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(10, 550)]
    public void The_next_level_costs_fifty_per_current_level_plus_fifty(int level, int cost) =>
        Assert.Equal(cost, UpgradeManager.CostForUpgradeLevel(level));

    /// <summary>
    /// The result is 2 to the power of attack minus defense: 5 against 2 gives 8, 2 against 5 gives
    /// 1/8. Powers of two are exact in a float, so no tolerance is needed. The last row, 2 to the
    /// 40th, would overflow a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 1, 2f)]
    [InlineData(1, 2, 0.5f)]
    [InlineData(5, 2, 8f)]
    [InlineData(2, 5, 0.125f)]
    [InlineData(40, 0, 1099511627776f)]
    public void Damage_multiplier_is_two_to_the_level_difference(int attack, int defense, float expected) =>
        Assert.Equal(expected, UpgradeManager.DamageMultiplier(attack, defense));

    [Fact]
    public void Buying_needs_the_coins_and_persists_the_new_level()
    {
        var up = Make();
        // An empty store reads as level 1, whose next level costs 100. With no coins the purchase
        // below must change nothing.
        Assert.Equal(new UpgradeState(1, 100, false), up.AttackUpgradeState());
        up.BuyAttackUpgrade();
        Assert.Equal(1, up.AttackLevel);

        // The coins are written to the store after the wallet was made, and the wallet has to see
        // them. Having exactly the price is enough and leaves zero.
        Persistence.SetInt(KeyForInt.CoinCount, 100);
        Assert.True(up.AttackUpgradeState().CanBeAfforded);
        up.BuyAttackUpgrade();
        Assert.Equal(2, up.AttackLevel);
        Assert.Equal(0, Persistence.GetInt(KeyForInt.CoinCount));
        Assert.Equal(2, Persistence.GetInt(KeyForInt.PlayerAttackLevel));
        Assert.Equal(1, up.DefenseLevel);

        up.RewardDefenseUpgrade(); // free, even with an empty wallet
        Assert.Equal(new UpgradeState(2, 150, false), up.DefenseUpgradeState());
        Assert.Equal(2, Persistence.GetInt(KeyForInt.PlayerDefenseLevel));

        Assert.Equal(2, Make().AttackLevel); // the next start reads the stored levels
    }

    [Fact]
    public void Overridden_levels_are_taken_as_they_are_and_never_stored()
    {
        Persistence.SetInt(KeyForInt.PlayerAttackLevel, 9);
        var up = Make(new TestConfiguration { IsInTestMode = true, OverrideUpgradeLevels = true });
        // The override's level is 0 and stays 0, whereas a stored 0 would read as level 1. The
        // cost follows from it: 50 * (0 + 1) = 50.
        Assert.Equal(0, up.AttackLevel);
        Assert.Equal(50, up.AttackUpgradeState().Cost);
        Assert.Equal(9, Persistence.GetInt(KeyForInt.PlayerAttackLevel));

        // Without the master switch the stored level stands.
        Assert.Equal(9, Make(new TestConfiguration { OverrideUpgradeLevels = true }).AttackLevel);
    }

    [Fact]
    public void Weapon_defense_bonus_protects_the_player_only()
    {
        var up = Make(defenseBonus: 2);
        // The bonus adds to the player's defense level: 1 against 1 + 2 gives 2 to the -2, or
        // 0.25. The player's own attack ignores it, so 1 against 1 stays at 1.
        Assert.Equal(0.25f, up.EnemyDamageMultiplier(enemyAttackLevel: 1));
        Assert.Equal(1f, up.PlayerDamageMultiplier(enemyDefenseLevel: 1));
    }

    [Fact]
    public void Resetting_stores_zero_and_reads_back_as_level_one()
    {
        Persistence.SetInt(KeyForInt.PlayerAttackLevel, 5);
        Persistence.SetInt(KeyForInt.PlayerDefenseLevel, 4);
        var up = Make();
        up.ResetPersistentStatus();
        Assert.Equal((1, 1), (up.AttackLevel, up.DefenseLevel));
        // GetInt alone could not tell a written zero from a missing key, so the key's presence is
        // checked first.
        Assert.True(Persistence.Store.HasKey("KEY_INT_PlayerAttackLevel"));
        Assert.Equal(0, Persistence.GetInt(KeyForInt.PlayerAttackLevel));
        // The running manager already shows level 1; a new one must reach the same level from the
        // stored zeros.
        var next = Make();
        Assert.Equal((1, 1), (next.AttackLevel, next.DefenseLevel));
    }
}
