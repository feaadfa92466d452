using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

/// <summary>The game's screens as --ui-tree lists them for scripts and the bot.</summary>
public class ScreenListingTests
{
    [Fact]
    public void With_every_screen_open_each_element_has_a_path_of_its_own_and_the_revive_buttons_are_told_apart()
    {
        var rig = new ScreenRig(config: new TestConfiguration { IsInTestMode = true });
        var s = rig.Screens;
        // The offer first: the settings stop game time, and its refuse button comes on game time.
        rig.Game.Revive.Show();
        rig.Scene.Advance(ReviveUI.RefuseButtonDelay + ReviveUI.RefuseButtonFadeSeconds + 0.2f);
        s.Home.Show();
        s.Settings.Show();
        s.Admin.Show();
        s.Skins.Show();
        s.Weapons.Show();
        s.WeaponProgress.Show(rig.Weapons.List[1], newUnlock: true, unlockProgress: 0.5f);
        rig.Scene.Advance(0.6f);

        var entries = UITree.Collect(rig.Scene, new Vector2(540f, 960f));

        Assert.Empty(entries.GroupBy(e => e.Path).Where(g => g.Count() > 1).Select(g => g.Key));
        // The short names scripts tripped on are still there, beside the paths; alone they find nothing.
        Assert.True(entries.Count(e => e.Name == "Face") > 2 && entries.Count(e => e.Name == "Lip") > 2);
        Assert.Null(UITree.Find(entries, "Face"));
        Assert.Null(UITree.Find(entries, "Lip"));
        var continueButton = UITree.Find(entries, "Continue Button/Face");
        var refuseButton = UITree.Find(entries, "Refuse Button/Face");
        Assert.Equal(("button", "Face", "继续"), (continueButton?.Kind, continueButton?.Name, continueButton?.Text));
        Assert.Equal(("button", "Face", "不了，谢谢"), (refuseButton?.Kind, refuseButton?.Name, refuseButton?.Text));
        // The names the bot and the walks click by are each one element.
        foreach (var name in new[] { "AttackUpgradeButton", "DefenseUpgradeButton", "SkinsButton", "SkinsCloseButton", "SettingsButton",
                     "AdminButton", "AdminLevelInput", "AdminLevelToggle", "AdminCloseButton", "Level Text", "SkinCell/1" })
            Assert.True(UITree.Find(entries, name) != null, name);
    }
}
