/*
 * Tests how weapons and skins unlock with the level, how the chosen one is stored and restored,
 * and how test overrides take precedence. ArmouryRig wires real managers to one Persistence and
 * one LevelManager, so changing LevelNo or a stored string is enough to change what they report.
 * Stored values have to be in place before the managers are created, which is what the rig's
 * callback is for. The weapon tests also cover the random choice of attack animations, using
 * seeded generators.
 */
using Dashfall.Content.Flow;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.Progress;

/// <summary>The managers on their own: a scene, a store, the level and options managers; no player.</summary>
internal sealed class ArmouryRig
{
    public readonly Scene Scene = new();
    public readonly Persistence Persistence = new();
    public readonly LevelManager Levels;
    public readonly OptionsManager Options;
    public readonly WeaponManager Weapons;
    public readonly SkinManager Skins;

    /// <summary>
    /// Without explicit keys a weapon gets one light and one heavy key built from its identifier,
    /// such as "Maul Light", so a test can tell from the key which weapon it came from.
    /// </summary>
    public static Weapon W(string id, string[]? light = null, string[]? heavy = null) => new()
    {
        WeaponID = id,
        LightAttackAnimationKeys = light ?? new[] { id + " Light" },
        HeavyAttackAnimationKeys = heavy ?? new[] { id + " Heavy" },
    };

    /// <summary>
    /// Null and 0 differ: null makes a skin available by default, while 0 makes it a
    /// level-completion skin whose target is already met at level 1.
    /// </summary>
    public static Skin S(string id, int? target = null) => new()
    {
        SkinID = id,
        UnlockMethod = target == null ? UnlockMethod.ByDefault : UnlockMethod.ByLevelCompletion,
        UnlockIntTarget = target ?? 0,
    };

    /// <summary>
    /// The instances are shared by all rigs, which lets tests compare by reference with
    /// Assert.Same. Tests must therefore not change them.
    /// </summary>
    public static readonly Weapon[] FourWeapons =
    {
        W("Blade", new[] { "Cut A", "Cut B" }), W("Pair", new[] { "Jab L", "Jab R", "Cross" }), W("Maul"), W("Pike"),
    };

    /// <summary>
    /// The order matters: the expected arrays in the skin tests follow it position by position.
    /// </summary>
    public static readonly Skin[] Looks = { S("Plain"), S("Hat"), S("Five", 5), S("Zero", 0), S("Forty", 40) };

    public ArmouryRig(int levelNo = 1, IEnumerable<Weapon>? weapons = null, TestConfiguration? overrides = null, Action<Persistence>? stored = null)
    {
        // Runs before any manager exists, so they find the stored values from their very first
        // moment, as after a restart.
        stored?.Invoke(Persistence);
        var o = Scene.CreateObject("Managers");
        var config = overrides ?? TestConfiguration.Default;
        // Options and levels come first because the weapon and skin managers below are given
        // references to them while being added.
        Options = o.AddComponent<OptionsManager>(m => TestOverrides.Apply(config, m));
        Levels = o.AddComponent<LevelManager>(l => { l.Persistence = Persistence; l.LevelNo = levelNo; });
        var list = (weapons ?? FourWeapons).ToList();
        Weapons = o.AddComponent<WeaponManager>(w =>
        {
            TestOverrides.Apply(config, w);
            w.LevelManager = Levels;
            w.Persistence = Persistence;
            // An empty list leaves no default either, which is the state the empty armoury test
            // needs.
            w.DefaultWeapon = list.Count > 0 ? list[0] : null;
            w.WeaponList = list;
        });
        Skins = o.AddComponent<SkinManager>(s =>
        {
            TestOverrides.Apply(config, s);
            s.OptionsManager = Options;
            s.LevelManager = Levels;
            s.Persistence = Persistence;
            s.DefaultSkin = Looks[0];
            s.SkinList = Looks.ToList();
        });
    }

    /// <summary>
    /// A missing key reads as an empty string, so a test comparing with a real identifier also
    /// proves that something was stored.
    /// </summary>
    public string Stored(KeyForString key) => Persistence.Store.GetString(Persistence.StringKeyForPersistenceKey(key), "");
}

public sealed class WeaponManagerTests
{
    /// <summary>
    /// The rows sit on both sides of each step: level 10 still has one weapon and level 11 has two.
    /// Level 500 shows that the count stops at the length of the list.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    [InlineData(31, 4)]
    [InlineData(500, 4)]
    public void A_weapon_unlocks_every_ten_levels(int levelNo, int unlocked)
    {
        var rig = new ArmouryRig(levelNo);
        var expected = Enumerable.Range(0, 4).Select(i => i < unlocked).ToArray();
        Assert.Equal(expected, rig.Weapons.WeaponAvailabilityIndex);
    }

    /// <summary>
    /// Index -1 stands for no weapon left to work towards. Completing level 9 gives 0.9 towards
    /// weapon 1, level 10 unlocks it at 1, and level 11 starts weapon 2 at 0.1. With four weapons
    /// level 30 unlocks the last one, so 31 has no target; with three that point comes at 21.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1, false, 0.1f)]
    [InlineData(4, 9, 1, false, 0.9f)]
    [InlineData(4, 10, 1, true, 1f)]
    [InlineData(4, 11, 2, false, 0.1f)]
    [InlineData(4, 30, 3, true, 1f)]
    [InlineData(4, 31, -1, false, 0f)]
    [InlineData(3, 20, 2, true, 1f)]
    [InlineData(3, 21, -1, false, 0f)]
    public void The_progress_after_a_won_level_names_the_weapon_worked_towards(int weaponCount, int completed, int index, bool newUnlock, float progress)
    {
        // The rig stays at level 1 in every row, so the result has to come from the completed
        // level passed in, not from LevelManager.
        var rig = new ArmouryRig(weapons: ArmouryRig.FourWeapons.Take(weaponCount));
        var p = rig.Weapons.WeaponProgressForLevel(completed);
        Assert.Same(index < 0 ? null : ArmouryRig.FourWeapons[index], p.Weapon);
        Assert.Equal(newUnlock, p.NewUnlock);
        Assert.Equal(progress, p.Progress, 5);
    }

    [Fact]
    public void A_first_start_selects_and_stores_the_first_weapon()
    {
        var first = ArmouryRig.W("First");
        var rig = new ArmouryRig(weapons: new[] { first, ArmouryRig.W("Second") });
        // Clearing the default that the rig supplied forces the manager to fall back to the first
        // entry of the list.
        rig.Weapons.DefaultWeapon = null;
        rig.Weapons.UpdateWeaponState();
        Assert.Same(first, rig.Weapons.CurrentWeapon);
        Assert.Equal("First", rig.Stored(KeyForString.WeaponID));
    }

    [Theory]
    [InlineData("Pike", "Pike")]      // stored and applied though locked at level 1
    [InlineData("Melted", "Blade")]   // no longer exists: the default stays
    [InlineData("pike", "Blade")]     // identifiers match exactly
    public void The_stored_weapon_is_applied_when_it_still_exists(string stored, string expected)
    {
        var rig = new ArmouryRig(stored: p => p.SetString(KeyForString.WeaponID, stored));
        rig.Weapons.UpdateWeaponState();
        Assert.Equal(expected, rig.Weapons.CurrentWeapon!.WeaponID);
        // An unknown identifier is left in the store even though the default is held. Skins behave
        // differently: there the worn one overwrites it.
        Assert.Equal(stored, rig.Stored(KeyForString.WeaponID));
    }

    [Fact]
    public void The_test_weapon_is_held_from_creation_and_the_stored_choice_is_left_alone()
    {
        var test = ArmouryRig.W("Test Weapon");
        var config = new TestConfiguration { IsInTestMode = true, OverrideWeapon = true, Weapon = test }.InForce;
        var rig = new ArmouryRig(overrides: config, stored: p => p.SetString(KeyForString.WeaponID, "Maul"));
        // Checked before UpdateWeaponState, so the override must already apply when the component
        // is created. The update that follows must not replace it with the stored "Maul".
        Assert.Same(test, rig.Weapons.CurrentWeapon);
        rig.Weapons.UpdateWeaponState();
        Assert.Same(test, rig.Weapons.CurrentWeapon);
        Assert.Equal("Test Weapon Light", rig.Weapons.PickAttackAnimKey(false));
    }

    [Fact]
    public void Selecting_a_weapon_stores_it_and_restarts_its_draws_so_the_first_two_never_repeat()
    {
        var pair = ArmouryRig.FourWeapons[1];
        // Independent draws from three keys would repeat about one time in three, so forty seeds
        // make it very unlikely that such a fault slips through.
        for (int seed = 0; seed < 40; seed++)
        {
            var rig = new ArmouryRig();
            rig.Weapons.Random = new SharedRandom(seed);
            rig.Weapons.SelectWeapon(pair);
            string a = rig.Weapons.PickAttackAnimKey(false)!, b = rig.Weapons.PickAttackAnimKey(false)!;
            Assert.NotEqual(a, b);
            rig.Weapons.PickAttackAnimKey(false);
            // A fresh selection forgets the cycle that was under way: three new distinct keys follow.
            rig.Weapons.SelectWeapon(pair);
            var cycle = Enumerable.Range(0, 3).Select(_ => rig.Weapons.PickAttackAnimKey(false)).ToHashSet();
            Assert.Equal(3, cycle.Count);
        }
        Assert.Equal("Pair", new ArmouryRig().Let(r => r.Weapons.SelectWeapon(pair)).Stored(KeyForString.WeaponID));
    }

    [Fact]
    public void Light_and_heavy_draw_from_their_own_keys_and_a_single_key_costs_no_random_number()
    {
        var rig = new ArmouryRig();
        var random = new SharedRandom(7);
        rig.Weapons.Random = random;
        rig.Weapons.SelectWeapon(ArmouryRig.FourWeapons[0]);
        // The state is noted after the selection, so only the draw itself is measured. With a
        // single heavy key it must stay equal, because using up a number would shift every later
        // draw from the shared generator.
        var before = random.State;
        Assert.Equal("Blade Heavy", rig.Weapons.PickAttackAnimKey(true));
        Assert.Equal(before, random.State);
        Assert.Contains(rig.Weapons.PickAttackAnimKey(false), new[] { "Cut A", "Cut B" });

        // A weapon without animation keys yields null instead of throwing, so callers have to
        // expect it.
        rig.Weapons.SelectWeapon(new Weapon { WeaponID = "Bare" });
        Assert.Null(rig.Weapons.PickAttackAnimKey(false));
    }

    [Fact]
    public void The_test_animation_key_wins_over_every_draw()
    {
        var config = new TestConfiguration { IsInTestMode = true, OverrideAttackAnimKey = true, AttackAnimKey = "Pose" }.InForce;
        var rig = new ArmouryRig(overrides: config);
        Assert.Equal("Pose", rig.Weapons.PickAttackAnimKey(false));
        Assert.Equal("Pose", rig.Weapons.PickAttackAnimKey(true));
    }

    [Fact]
    public void An_empty_armoury_keeps_what_it_holds()
    {
        var rig = new ArmouryRig(weapons: Array.Empty<Weapon>());
        rig.Weapons.UpdateWeaponState();
        Assert.Null(rig.Weapons.CurrentWeapon);
        Assert.Null(rig.Weapons.WeaponProgressForLevel(3).Weapon);
    }
}

public sealed class SkinManagerTests
{
    /// <summary>
    /// A target counts as completed only once the player is past it: at level 5 the skin "Five" is
    /// still locked, at level 6 it is open.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, false, true, false })]
    [InlineData(5, new[] { true, true, false, true, false })]
    [InlineData(6, new[] { true, true, true, true, false })]
    [InlineData(41, new[] { true, true, true, true, true })]
    public void A_skin_unlocks_once_its_target_level_is_completed(int levelNo, bool[] expected)
    {
        var rig = new ArmouryRig(levelNo);
        Assert.Equal(expected, rig.Skins.SkinAvailabilityIndex);
        Assert.Equal(expected.Count(e => e), rig.Skins.UnlockedSkinCount);
    }

    [Theory]
    [InlineData("", "Plain")]          // first start
    [InlineData("Forty", "Forty")]     // worn although still locked
    [InlineData("Retired", "Plain")]   // no longer exists
    public void The_stored_skin_is_worn_and_stored_again(string stored, string worn)
    {
        var rig = new ArmouryRig(stored: p => p.SetString(KeyForString.SkinID, stored));
        rig.Skins.UpdateSkinState();
        Assert.Equal(worn, rig.Skins.CurrentSkin!.SkinID);
        // Whatever ends up worn is written back, so both an empty and an outdated identifier are
        // replaced by "Plain".
        Assert.Equal(worn, rig.Stored(KeyForString.SkinID));
    }

    [Fact]
    public void With_skins_disabled_the_default_overwrites_the_stored_skin_and_the_test_skin_wins_over_both()
    {
        var rig = new ArmouryRig(stored: p => p.SetString(KeyForString.SkinID, "Hat"));
        // "Hat" is unlocked by default, so only this switch can be the reason it is not worn.
        rig.Options.DisableSkins = true;
        rig.Skins.UpdateSkinState();
        Assert.Equal("Plain", rig.Skins.CurrentSkin!.SkinID);
        Assert.Equal("Plain", rig.Stored(KeyForString.SkinID));

        // The target of 99 is far beyond the rig's level 1, so the override also has to ignore the
        // lock.
        var test = ArmouryRig.S("Test Look", 99);
        var config = new TestConfiguration { IsInTestMode = true, OverrideSkin = true, Skin = test }.InForce;
        var overridden = new ArmouryRig(overrides: config);
        overridden.Options.DisableSkins = true;
        overridden.Skins.UpdateSkinState();
        Assert.Same(test, overridden.Skins.CurrentSkin);
    }

    [Fact]
    public void Unseen_skins_count_from_a_missing_key_and_clear_when_the_screen_has_shown_them()
    {
        var rig = new ArmouryRig(levelNo: 6);
        // At level 6 all but "Forty" are unlocked. The missing key counts as zero seen, which
        // leaves 4 - 0 = 4.
        Assert.Equal(4, rig.Skins.UnseenSkinCount);
        rig.Skins.MarkSkinsSeen();
        Assert.Equal(4, rig.Persistence.GetInt(KeyForInt.AlreadySeenSkinCount));
        Assert.Equal(0, rig.Skins.UnseenSkinCount);
        // Level 41 unlocks "Forty" as the fifth skin, and 5 - 4 leaves one unseen.
        rig.Levels.LevelNo = 41;
        Assert.Equal(1, rig.Skins.UnseenSkinCount);
        // The admin screen may set the level back: the badge never goes below nothing.
        rig.Levels.LevelNo = 1;
        rig.Skins.MarkSkinsSeen();
        // Replaces the number just stored with one above the three skins unlocked at level 1.
        // Plain subtraction would give 3 - 9 = -6, but the badge shows 0.
        rig.Persistence.SetInt(KeyForInt.AlreadySeenSkinCount, 9);
        Assert.Equal(0, rig.Skins.UnseenSkinCount);
    }
}

internal static class RigExtensions
{
    /// <summary>
    /// Returns the value it was given, so an action without a result can sit in the middle of an
    /// expression.
    /// </summary>
    public static T Let<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
