/*
 * Builds the menu overlays and connects them to the game's managers and to one another. Equip
 * first creates each screen through its builder, then fills in its properties, because several
 * screens hold references to others and a reference can be set only once its target exists. The
 * game scene passed in must already carry its HUD and revive offer, since both are read during the
 * call. The returned record hands on the Escape key list, which PauseScreen.Equip later extends
 * with the pause.
 */
using Dashfall.Content.Flow;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>The home, collection, settings and admin overlays as the composition root wires them.</summary>
public sealed record ScreenParts(
    HomeUI Home,
    SettingsUI Settings,
    ControlsUI Controls,
    AdminUI Admin,
    SkinsUI Skins,
    WeaponsUI Weapons,
    WeaponProgressUI WeaponProgress,
    OverlayKeys Keys);

/// <summary>
/// Builds the home, collection, weapon-progress, settings and admin screens and wires them to the game's
/// managers.
/// </summary>
public static class Screens
{
    /// <summary><paramref name="resetTutorial"/> is the input tutorial's own reset, which the admin screen asks for.</summary>
    public static ScreenParts Equip(GameScene g, GameSceneSettings settings, IWeaponManager weaponManager, ISkinManager skinManager,
        Action resetTutorial)
    {
        var scene = g.Scene;
        var publisher = settings.Publisher;
        var overrides = settings.TestConfiguration.InForce;
        var texts = g.Texts;
        // One tint component serves all the screens built here, so they take their theme colours
        // from a single place.
        var tint = scene.CreateObject("Screen Colours").AddComponent<ThemeTint>(t => t.ThemeManager = g.Themes);

        var weapons = CollectionScreens.BuildWeapons(scene, tint, texts);
        weapons.WeaponManager = weaponManager;
        weapons.AudioManager = g.Audio;
        var skins = CollectionScreens.BuildSkins(scene, tint, texts);
        skins.SkinManager = skinManager;
        skins.AudioManager = g.Audio;

        var home = HomeScreen.Build(scene, tint, texts);
        home.UpgradeManager = g.Upgrades;
        TestOverrides.Apply(overrides, home);
        home.FxManager = g.Effects;
        home.OptionsManager = g.Options;
        home.Publisher = publisher;
        home.CoinsUI = g.Hud.Coins;
        home.WeaponsUI = weapons;
        home.SkinsUI = skins;
        // Home and skins refer to each other, so this half of the link has to wait until home is
        // built.
        skins.HomeUI = home;

        var progress = WeaponProgressScreen.Build(scene, tint, texts);
        progress.WeaponManager = weaponManager;
        progress.FxManager = g.Effects;

        var settingsUI = SettingsScreen.BuildSettings(scene, tint, texts);
        var controls = SettingsScreen.BuildControls(scene, tint, texts);
        var admin = SettingsScreen.BuildAdmin(scene, tint, texts);
        settingsUI.AudioManager = g.Audio;
        settingsUI.Display = settings.Display;
        settingsUI.ControlsUI = controls;
        controls.AudioManager = g.Audio;
        TestOverrides.Apply(overrides, settingsUI);
        settingsUI.AdminUI = admin;
        settingsUI.Publisher = publisher;
        settingsUI.Haptics = g.Haptics;
        admin.LevelRestart = g.Director;
        admin.TestManager = g.TestManager;
        admin.TimeScaleManager = g.TimeScale;
        admin.UpgradeManager = g.Upgrades;
        admin.OptionsManager = g.Options;
        admin.LevelManager = g.Levels;
        admin.Persistence = g.Persistence;
        admin.WeaponManager = weaponManager;
        admin.HomeUI = home;
        admin.SettingsUI = settingsUI;
        admin.CoinsUI = g.Hud.Coins;
        admin.Publisher = publisher;
        admin.ResetInputTutorial = resetTutorial;

        // The portrait models stand on their own layer, which only the portrait cameras draw.
        int portraitLayer = scene.Layers.NameToLayer(GameLayers.UI3DModel);
        // Clears just this layer's bit: for layer 8 the mask loses 256 and keeps the rest. The
        // check matters because C# takes an int shift count modulo 32, so -1 would clear layer 31.
        if (portraitLayer >= 0) g.CameraRig.Camera.CullingMask &= ~(1 << portraitLayer);

        // This is only the starting action: PauseScreen.Equip replaces it, so that Escape with no
        // overlay up opens the pause.
        var keys = new OverlayKeys { OpenSettings = settingsUI.Show };
        // Order is priority: entries added earlier get Escape first, so the revive offer comes
        // before the menus and settings after the admin and controls panels it links to. The
        // conditions are lambdas, evaluated when asked, not now.
        keys.Add(() => g.Revive.IsOffering, g.Revive.PressEscape);
        keys.Add(() => admin.IsShown, admin.PressCloseButton);
        keys.Add(() => controls.IsShown, controls.PressCloseButton);
        keys.Add(() => skins.IsShown, skins.PressCloseButton);
        keys.Add(() => weapons.IsShown, weapons.PressCloseButton);
        keys.Add(() => settingsUI.IsShown, settingsUI.Hide);
        return new ScreenParts(home, settingsUI, controls, admin, skins, weapons, progress, keys);
    }
}
