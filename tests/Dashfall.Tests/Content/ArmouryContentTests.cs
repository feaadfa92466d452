/*
 * Guards the weapon and look catalogues, and then checks that the composed game really dresses the
 * player from them. The content tests instantiate attack and character templates in bare scenes
 * and compare them with the records that name them, so that keys, poses, hands, cries and textures
 * agree. The composition tests fill a key-value store before GameScene is built on it, because the
 * stored choice is read on the way up, and then look at the managers, the player's hands and the
 * store.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Flow;
using Dashfall.Content.Models;
using Dashfall.Content.Player;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Player;
using Dashfall.Progress;

namespace Dashfall.Tests.Content;

public sealed class ArmouryContentTests
{
    private static Attack Made(Template t) => t.Instantiate(new Scene()).GetComponent<Attack>()!;

    /// <summary>
    /// Yields identifiers, not weapons, so each case is named after its weapon; WeaponNamed turns
    /// the text back into the record and throws if an identifier is missing or doubled.
    /// </summary>
    public static TheoryData<string> WeaponIds()
    {
        var d = new TheoryData<string>();
        foreach (var w in WeaponContent.All) d.Add(w.WeaponID);
        return d;
    }

    private static Weapon WeaponNamed(string id) => WeaponContent.All.Single(w => w.WeaponID == id);

    [Fact]
    public void Six_weapons_in_unlock_order_with_the_katana_first_and_their_own_ids_and_pictures()
    {
        Assert.True(WeaponContent.All.Count >= 6);
        Assert.Same(PlayerContent.DefaultWeapon, WeaponContent.All[0]);
        Assert.Equal(WeaponContent.All.Count, WeaponContent.All.Select(w => w.WeaponID).Distinct().Count());
        Assert.Equal(WeaponContent.All.Count, WeaponContent.All.Select(w => w.WeaponSprite).Distinct().Count());
        Assert.All(WeaponContent.All, w => Assert.StartsWith("Weapon/", w.WeaponSprite));
    }

    [Theory, MemberData(nameof(WeaponIds))]
    public void A_weapon_states_its_attacks_keys_and_its_animation_set_plays_each_of_them(string id)
    {
        var w = WeaponNamed(id);
        var light = Made(w.LightAttackTemplate!);
        var heavy = Made(w.HeavyAttackTemplate!);
        // The manager draws from the record; the attack carries the same keys.
        Assert.Equal(light.AnimationKeys, w.LightAttackAnimationKeys);
        Assert.Equal(heavy.AnimationKeys, w.HeavyAttackAnimationKeys);
        // Without these two checks a weapon with no keys would pass, since the loop below would
        // have nothing to examine.
        Assert.NotEmpty(w.LightAttackAnimationKeys);
        Assert.NotEmpty(w.HeavyAttackAnimationKeys);

        var set = w.AnimatorController!;
        var driver = WeaponPoses.CreateDriver();
        foreach (var key in w.LightAttackAnimationKeys.Concat(w.HeavyAttackAnimationKeys))
        {
            // A key is the name of a state and of a parameter alike, and a second state with the
            // recover suffix has to exist. Adding an attack key therefore means adding all three
            // to the weapon's animation set.
            Assert.NotNull(set.FindState(key));
            Assert.NotNull(set.FindState(key + PlayerContent.RecoverSuffix));
            Assert.NotNull(set.FindParameter(key));
        }
        // A state refers to its pose by identifier only, so a misspelt one would show up nowhere
        // else in this test.
        foreach (var state in set.States) Assert.True(driver.HasPose(state.PoseId), $"{id}: no pose {state.PoseId}");
        foreach (var p in new[] { "Move", "MoveSpeedMultiplier", "Idle", "Stunned", "Fall" }) Assert.NotNull(set.FindParameter(p));
    }

    [Fact]
    public void Every_weapon_plays_its_own_way()
    {
        // Reach, timing, push, damage and movement together: no two weapons may share the same light or heavy feel.
        static string Feel(Attack a) => string.Join("|", a.AttackDuration, a.MeleeHitCount, a.Damage, a.MagnitudeMultiplier, a.MaxMoveDistance,
            a.MovementDuration, a.SceneObject.GetComponent<BoxCollider>()!.Size, a.HitStyle, a.ForcesConcentration, a.HasRangedAttack);
        // The joined text makes two attacks equal only if all ten values agree, so differing in
        // one is enough. Light attacks are compared with light ones and heavy with heavy; a
        // weapon's light attack may resemble another's heavy one.
        var light = WeaponContent.All.Select(w => Feel(Made(w.LightAttackTemplate!))).ToList();
        var heavy = WeaponContent.All.Select(w => Feel(Made(w.HeavyAttackTemplate!))).ToList();
        Assert.Equal(light.Count, light.Distinct().Count());
        Assert.Equal(heavy.Count, heavy.Distinct().Count());
        Assert.Equal(WeaponContent.All.Count, WeaponContent.All.Select(w => w.AnimatorController).Distinct().Count());
    }

    [Fact]
    public void The_throwing_weapon_throws_two_fans_of_knives_on_a_full_charge_only()
    {
        var kunai = WeaponContent.Kunai;
        Assert.False(Made(kunai.LightAttackTemplate!).HasRangedAttack);
        var heavy = Made(kunai.HeavyAttackTemplate!);
        Assert.True(heavy.HasRangedAttack);
        Assert.Same(CombatTemplates.ThrowingKnife, heavy.ProjectileTemplate);
        // Two throws with five angles each make ten knives for one heavy attack.
        Assert.Equal(2, heavy.RangedHitCount);
        Assert.Equal(5, heavy.ProjectileSpreadAngles!.Length);
        // The other weapons throw nothing.
        Assert.All(WeaponContent.All.Where(w => w != kunai), w => Assert.False(Made(w.HeavyAttackTemplate!).HasRangedAttack));
    }

    [Fact]
    public void Two_handed_weapons_fill_both_hands()
    {
        foreach (var w in new[] { WeaponContent.TwinDaggers, WeaponContent.Gauntlets, WeaponContent.Kunai })
        {
            Assert.NotNull(w.WeaponObjectTemplate);
            Assert.NotNull(w.LeftWeaponObjectTemplate);
        }
        Assert.Null(WeaponContent.Hammer.LeftWeaponObjectTemplate);
    }

    [Fact]
    public void Looks_come_two_from_the_start_and_the_rest_by_levels_up_to_forty()
    {
        var skins = SkinContent.All;
        Assert.True(skins.Count >= 8);
        Assert.Same(SkinContent.Fighter, PlayerContent.DefaultSkin);
        Assert.Equal(skins.Count, skins.Select(s => s.SkinID).Distinct().Count());
        Assert.Equal(2, skins.Count(s => s.UnlockMethod == UnlockMethod.ByDefault));
        // The target is read only for looks unlocked by levels; the looks with other unlock
        // methods would distort the range and the order.
        var targets = skins.Where(s => s.UnlockMethod == UnlockMethod.ByLevelCompletion).Select(s => s.UnlockIntTarget).ToList();
        Assert.All(targets, t => Assert.InRange(t, 1, 40));
        // The catalogue itself has to list these looks by rising level. Two looks may share a
        // level, since equal neighbours do not upset the comparison.
        Assert.Equal(targets.OrderBy(t => t), targets);
        Assert.Equal(40, targets.Max());
    }

    [Fact]
    public void Every_look_has_hands_its_own_animator_and_at_least_two_cries_of_its_own()
    {
        var scene = new Scene();
        // Shared by all the looks, so a cry is refused whether it was seen on another look or
        // twice on the same one.
        var seen = new HashSet<Dashfall.Engine.Audio.AudioClip>();
        foreach (var s in SkinContent.All)
        {
            var model = s.CharacterModel!.Instantiate(scene);
            Assert.NotNull(model.Transform.FindDeep(s.RightHandTransformName));
            Assert.NotNull(model.Transform.FindDeep(s.LeftHandTransformName));
            // A missing animator and an animator without a pose driver both give null here and
            // fail alike.
            Assert.NotNull(model.GetComponent<Animator>()?.PoseDriver);
            var cries = s.AudioSet.BattlecryClips;
            Assert.True(cries.Count >= 2, s.SkinID);
            foreach (var c in cries)
            {
                Assert.True(seen.Add(c), $"{s.SkinID} shares the cry {c.Name}");
                Assert.InRange(c.Length, 0.15f, 0.8f);
            }
        }
        // The set above tells clips apart as objects; this adds that no two different cries carry
        // the same name.
        Assert.Equal(seen.Count, seen.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Every_look_greys_its_chest_and_arms_and_ships_the_texture_that_colours_them()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "textures");
        var scene = new Scene();
        var colours = new HashSet<string?>();
        foreach (var s in SkinContent.All)
        {
            var main = ModelParts.MainRenderers(s.CharacterModel!.Instantiate(scene));
            Assert.Contains(main, r => r.SceneObject.Name == "Chest");
            var material = main[0].SharedMaterial!;
            // The player multiplies the main colour by its grey level, so the look's own colour is in the texture.
            Assert.Equal(Dashfall.Engine.Color.White, material.Color);
            // A look may do without a texture. One that names a texture must have the picture
            // beside the test binaries, in the assets folder.
            if (material.Texture != null) Assert.True(File.Exists(Path.Combine(folder, material.Texture + ".png")), material.Texture);
            colours.Add(material.Texture);
        }
        // Looks without a texture all count as a single null entry. Two fewer colours than looks
        // are tolerated, so eight looks need at least six different entries.
        Assert.True(colours.Count >= SkinContent.All.Count - 2, "looks share their garment colour");
    }

    [Fact]
    public void A_test_configuration_names_weapons_and_looks_by_identifier()
    {
        var c = TestConfigurationJson.Parse("""{ "isInTestMode": true, "overrideWeapon": true, "weapon": "Spear", "overrideSkin": true, "skin": "Oni" }""");
        // Same, not Equal: the parser must hand back the catalogue's own records, not copies with
        // the same values.
        Assert.Same(WeaponContent.Spear, c.Weapon);
        Assert.Same(SkinContent.Oni, c.Skin);
    }
}

/// <summary>The composed game wears what is stored.</summary>
public sealed class ArmouryCompositionTests
{
    /// <summary>
    /// The store must hold its values before this is called. The two frames let the scene start up
    /// before anything is read.
    /// </summary>
    private static GameScene Game(KeyValueStore store, TestConfiguration? config = null)
    {
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, TestConfiguration = config ?? TestConfiguration.Default });
        scene.AdvanceFrames(2);
        return game;
    }

    /// <summary>
    /// Looks for a child whose name ends in "Model" and passes over those already being destroyed,
    /// because a replaced weapon can still hang in the hand until the scene runs on. A missing hand
    /// and an empty one both give null.
    /// </summary>
    private static string? HeldIn(Transform? hand) => hand?.Children.FirstOrDefault(c => !c.SceneObject.IsDestroying && c.SceneObject.Name.EndsWith("Model", StringComparison.Ordinal))?.SceneObject.Name;

    [Fact]
    public void A_fresh_save_starts_with_the_katana_and_the_fighter_and_stores_both()
    {
        var store = new KeyValueStore();
        var game = Game(store);
        Assert.Same(WeaponContent.Katana, game.Weapons.CurrentWeapon);
        Assert.Same(SkinContent.Fighter, game.Skins.CurrentSkin);
        Assert.Equal("Katana", store.GetString("KEY_STRING_WeaponID", ""));
        // The fighter is stored under the identifier "Default", so a save holds that text and not
        // the look's name.
        Assert.Equal("Default", store.GetString("KEY_STRING_SkinID", ""));
        Assert.Equal("Katana Model", HeldIn(game.Player.RightHandTransform));
    }

    [Fact]
    public void The_stored_look_and_weapon_are_worn_with_the_looks_cries_and_the_weapons_attacks()
    {
        var store = new KeyValueStore();
        store.SetString("KEY_STRING_SkinID", "Oni");
        store.SetString("KEY_STRING_WeaponID", "TwinDaggers");
        var game = Game(store);

        Assert.Equal("Oni Model", game.Player.CharacterModel!.Name);
        Assert.Equal("Dagger Model", HeldIn(game.Player.RightHandTransform));
        Assert.Equal("Left Dagger Model", HeldIn(game.Player.LeftHandTransform));
        Assert.Same(WeaponContent.DaggerSet, game.Player.CharacterAnimator!.Controller);
        Assert.Equal(WeaponContent.TwinDaggers.LightAttackAnimationKeys, game.Player.LightAttack!.AnimationKeys);
        Assert.Equal(SkinContent.Oni.AudioSet.BattlecryClips, game.Audio.BattlecryClipBag!.Elements);

        // Choosing again re-dresses the player and keeps the weapon in the new hands.
        game.Skins.SelectSkin(SkinContent.Kitsune);
        // No frame is stepped after the two choices, so the new model, the new weapon and the
        // emptied left hand have to be in place as soon as the calls return.
        game.Weapons.SelectWeapon(WeaponContent.Hammer);
        Assert.Equal("Kitsune Model", game.Player.CharacterModel!.Name);
        Assert.Equal("Hammer Model", HeldIn(game.Player.RightHandTransform));
        Assert.Null(HeldIn(game.Player.LeftHandTransform));
        Assert.Equal("Hammer", store.GetString("KEY_STRING_WeaponID", ""));
        Assert.Equal("Kitsune", store.GetString("KEY_STRING_SkinID", ""));
        Assert.Same(game.Weapons, game.Upgrades.WeaponManager);
    }

    [Fact]
    public void The_test_weapon_is_held_from_the_start_over_the_stored_one()
    {
        var store = new KeyValueStore();
        store.SetString("KEY_STRING_WeaponID", "Hammer");
        // The store still says Hammer, so finding the Kunai in the hand shows that the override
        // wins. The ranged heavy attack shows that the attacks were exchanged along with the
        // model.
        var game = Game(store, new TestConfiguration { IsInTestMode = true, OverrideWeapon = true, Weapon = WeaponContent.Kunai });
        Assert.Same(WeaponContent.Kunai, game.Weapons.CurrentWeapon);
        Assert.Equal("Kunai Model", HeldIn(game.Player.RightHandTransform));
        Assert.True(game.Player.HeavyAttack!.HasRangedAttack);
    }
}
