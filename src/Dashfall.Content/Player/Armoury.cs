/*
 * Puts the weapon and skin managers on one scene object and registers the same authored content in
 * a catalogue. Equip fills each manager in its AddComponent callback, then hands the weapon
 * manager to the player and the upgrade manager. AddTo shares only the content lists with Equip.
 */
using Dashfall.Content.Flow;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using PlayerComponent = Dashfall.Player.Player;

namespace Dashfall.Content.Player;

/// <summary>The weapon and skin managers with the authored armoury and looks, wired to whoever uses them.</summary>
public static class Armoury
{
    public static (WeaponManager Weapons, SkinManager Skins) Equip(SceneObject managers, TestConfiguration overrides, Persistence persistence,
        LevelManager levels, OptionsManager options, PlayerComponent player, AudioManager audio, UpgradeManager upgrades)
    {
        var weapons = managers.AddComponent<WeaponManager>(w =>
        {
            // Overrides go on first, so a member also assigned below ends with the value assigned
            // below.
            TestOverrides.Apply(overrides, w);
            w.LevelManager = levels;
            w.Persistence = persistence;
            w.Player = player;
            w.DefaultWeapon = WeaponContent.Katana;
            // A new list, so adding or removing entries leaves WeaponContent.All unchanged; the
            // Weapon objects themselves are shared.
            w.WeaponList = new List<Weapon>(WeaponContent.All);
        });
        var skins = managers.AddComponent<SkinManager>(s =>
        {
            TestOverrides.Apply(overrides, s);
            s.OptionsManager = options;
            s.LevelManager = levels;
            s.Persistence = persistence;
            s.AudioManager = audio;
            s.Player = player;
            s.DefaultSkin = SkinContent.Fighter;
            s.SkinList = new List<Skin>(SkinContent.All);
        });
        // Player and weapon manager refer to each other, so this half waits until AddComponent has
        // returned the manager.
        player.WeaponManager = weapons;
        upgrades.WeaponManager = weapons;
        return (weapons, skins);
    }

    /// <summary>Lets data files (the test configuration) name weapons and looks by identifier.</summary>
    public static void AddTo(ContentCatalog catalog)
    {
        foreach (var w in WeaponContent.All) catalog.Add(w);
        foreach (var s in SkinContent.All) catalog.Add(s);
    }
}
