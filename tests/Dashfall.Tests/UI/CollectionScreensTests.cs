/*
 * Checks the skins and weapons screens and the weapon progress panel, mostly inside a ScreenRig
 * with fake collections whose unlocked and seen counts set up each case. A test shows a screen,
 * presses cells or advances the scene clock, then reads colours, texts, recorded calls and sounds.
 * Portraits depend on time: they start with live cameras or models and keep only the picture
 * afterwards. The progress panel is followed along its animation, first the slide, then the fill,
 * then the effects of an unlock.
 */
using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.UI;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class CollectionScreensTests
{
    [Fact]
    public void Seven_skins_fill_a_three_column_grid_with_the_seventh_alone_in_the_third_row()
    {
        var rig = new ScreenRig(skins: new FakeSkins(7, unlocked: 7, seen: 7));
        var skins = rig.Screens.Skins;
        skins.Show();
        Assert.Equal(7, skins.Cells.Count);
        // Seven cells in three columns need three rows, and rows lie 300 apart, so the section is
        // 3 × 300 = 900 high.
        Assert.Equal(900f, skins.CellSection.SizeDelta.Y);
        // Cell i sits at x = (i % 3 − 1) × 300 and y = −(i / 3) × 300. Cell 5 is column 2 of row
        // 1, giving (300, −300); cell 6 starts row 2 at (−300, −600).
        var at = skins.Cells.Select(c => c.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        Assert.Equal(new Vector2(-300f, 0f), at[0]);
        Assert.Equal(new Vector2(300f, -300f), at[5]);
        Assert.Equal(new Vector2(-300f, -600f), at[6]);
        Assert.Equal("SkinCell/6", skins.Cells[6].SceneObject.Name);
    }

    [Fact]
    public void Cells_unlocked_since_the_last_opening_wear_the_new_border_until_the_next_and_locked_ones_show_their_level()
    {
        // With four unlocked and two seen, cells 2 and 3 are the new ones and cell 4 is locked.
        // Cell 0 is the selected one, so its border shows that colour.
        var fake = new FakeSkins(5, unlocked: 4, seen: 2);
        var rig = new ScreenRig(skins: fake);
        var skins = rig.Screens.Skins;
        skins.Show();

        var borders = skins.Cells.Select(c => c.BorderImage.Color).ToList();
        Assert.Equal(skins.SelectedCellColor, borders[0]);
        Assert.Equal(skins.UnselectedCellColor, borders[1]);
        Assert.Equal(skins.NewUnlockCellColor, borders[2]);
        Assert.Equal(skins.NewUnlockCellColor, borders[3]);
        Assert.Equal(skins.UnselectedCellColor, borders[4]);
        var locked = skins.Cells[4];
        Assert.False(locked.IsAvailable);
        Assert.True(locked.LevelRequirementText.SceneObject.ActiveSelf);
        Assert.Equal("等级20", locked.LevelRequirementText.Text);
        Assert.False(skins.Cells[3].LevelRequirementText.SceneObject.ActiveSelf);
        // Opening the screen marks the skins as seen at once, while the borders drawn for this
        // opening keep the new colour. Only the next Show colours them afresh.
        Assert.Equal(0, fake.UnseenSkinCount);

        skins.PressCloseButton();
        rig.Scene.Advance(0.3f);
        skins.Show();
        Assert.Equal(skins.UnselectedCellColor, skins.Cells[2].BorderImage.Color);
    }

    [Fact]
    public void Touching_a_locked_cell_does_nothing_and_an_unlocked_one_is_chosen_at_once()
    {
        var fake = new FakeSkins(4, unlocked: 2, seen: 2);
        var rig = new ScreenRig(skins: fake);
        var skins = rig.Screens.Skins;
        skins.Show();
        rig.Scene.Advance(0.3f);
        // Counts the pop sounds played so far. The tests compare with a count taken after the
        // screen has opened, so sounds from the opening do not matter.
        int Pops() => rig.Scene.Audio.Recorder!.Played.Count(p => p.SourceName == rig.Game.Audio.PopAS.Name);
        var pops = Pops();

        skins.Cells[3].PressCell();
        // A locked press must leave three things alone: the stored choice, the selected cell and
        // the sound.
        Assert.Empty(fake.Selected);
        Assert.Same(skins.Cells[0], skins.SelectedCell);
        Assert.Equal(pops, Pops());

        skins.Cells[1].PressCell();
        Assert.Equal(new[] { "Skin1" }, fake.Selected);
        Assert.Equal(skins.SelectedCellColor, skins.Cells[1].BorderImage.Color);
        Assert.Equal(skins.UnselectedCellColor, skins.Cells[0].BorderImage.Color);
        Assert.Equal(pops + 1, Pops());
    }

    [Fact]
    public void Portraits_are_photographed_on_the_first_opening_and_frozen_after_four_tenths_of_a_second()
    {
        var rig = new ScreenRig(skins: new FakeSkins(3, unlocked: 3, seen: 3));
        var skins = rig.Screens.Skins;
        // The count before opening is the baseline: three portraits add a camera each, and
        // freezing them must bring the number back to it.
        int cameras = rig.Scene.Rendering.Cameras.Count;
        skins.Show();
        Assert.All(skins.Cells, c => Assert.NotNull(rig.Scene.Rendering.GetRenderTexture(c.SkinRawImage.Sprite!)));
        Assert.Equal(cameras + 3, rig.Scene.Rendering.Cameras.Count);
        int portraitLayer = rig.Scene.Layers.NameToLayer(GameLayers.UI3DModel);
        // The bit of the portrait layer must be clear in the game camera's mask, or the models
        // posed for the pictures would also appear in the game view.
        Assert.Equal(0, rig.Game.CameraRig.Camera.CullingMask & (1 << portraitLayer));

        rig.Scene.Advance(0.45f);
        Assert.True(skins.PortraitsFrozen);
        Assert.Equal(cameras, rig.Scene.Rendering.Cameras.Count);
        // The pictures have to outlive the cameras that took them, since the cells go on showing
        // these textures.
        Assert.All(skins.Cells, c => Assert.NotNull(rig.Scene.Rendering.GetRenderTexture(c.SkinRawImage.Sprite!)));
    }

    [Fact]
    public void Weapons_show_unlocked_ones_white_and_locked_ones_dark_with_ten_levels_a_step_and_pick_on_touch()
    {
        // Weapons 0 and 1 are unlocked, 2 and 3 locked. The level shown is ten times the index, so
        // cells 2 and 3 read 20 and 30.
        var fake = new FakeWeapons(4, unlocked: 2);
        var rig = new ScreenRig(weapons: fake);
        var weapons = rig.Screens.Weapons;
        weapons.Show();
        var cells = weapons.WeaponCells;
        Assert.Equal(4, cells.Count);
        Assert.Equal("Weapon/Weapon2", cells[2].WeaponImage.Sprite);
        Assert.Equal(weapons.AvailableWeaponColor, cells[1].WeaponImage.Color);
        Assert.Equal(weapons.UnavailableWeaponColor, cells[2].WeaponImage.Color);
        Assert.Equal("等级20", cells[2].LevelRequirementText.Text);
        Assert.Equal("等级30", cells[3].LevelRequirementText.Text);
        Assert.Equal(weapons.SelectedCellColor, cells[0].BorderImage.Color);

        // The locked cell is pressed first, so the single recorded call proves that this press
        // never reached the manager.
        cells[3].PressCell();
        cells[1].PressCell();
        Assert.Equal(new[] { "Select Weapon1" }, fake.Calls);
        Assert.Equal(weapons.SelectedCellColor, cells[1].BorderImage.Color);
        Assert.Equal(weapons.UnselectedCellColor, cells[0].BorderImage.Color);
    }

    [Fact]
    public void A_weapon_held_in_both_hands_is_pictured_as_a_pair_side_by_side_and_a_single_one_alone()
    {
        // The fake starts empty and takes the game's real weapons, all available, because the test
        // measures their actual models.
        var real = new FakeWeapons(0, unlocked: 0);
        foreach (var w in Dashfall.Content.Player.WeaponContent.All) { real.List.Add(w); real.Available.Add(true); }
        // The screen alone: the game's would have frozen its pictures, models gone, before a test could look.
        var scene = new Dashfall.Engine.Scenes.Scene();
        GameLayers.Define(scene);
        // Wake-ups are held until the block ends, so the screen already has its WeaponManager when
        // its components wake.
        using (scene.HoldWakeUps())
        {
            var tint = scene.CreateObject("Tint").AddComponent<ThemeTint>();
            CollectionScreens.BuildWeapons(scene, tint).WeaponManager = real;
        }

        // The box starts from the first renderer and not from an empty one, which would pull the
        // origin into it. The model must therefore have at least one renderer.
        Bounds Of(Dashfall.Engine.Scenes.SceneObject model)
        {
            var renderers = model.GetComponentsInChildren<Renderer>();
            var b = renderers[0].Bounds;
            foreach (var r in renderers) b.Encapsulate(r.Bounds);
            return b;
        }
        // Finds the root that holds the weapon's portrait, climbs from each renderer to the
        // nearest object whose name ends in "Model", and drops repeats, so a model of many parts
        // counts once. Single fails if the holder is missing or doubled, and a renderer with no
        // such ancestor makes the climb fail past the root.
        Dashfall.Engine.Scenes.SceneObject[] ModelsOf(Weapon weapon)
        {
            var holder = scene.Roots.Single(o => o.Name == "Portrait " + WeaponsUI.SpriteName(weapon));
            return holder.GetComponentsInChildren<Renderer>().Select(r => r.SceneObject.Transform)
                .Select(t => { while (!t.SceneObject.Name.EndsWith("Model", StringComparison.Ordinal)) t = t.Parent!; return t.SceneObject; })
                .Distinct().ToArray();
        }

        var pair = ModelsOf(Dashfall.Content.Player.WeaponContent.TwinDaggers);
        Assert.Equal(new[] { "Dagger Model", "Left Dagger Model" }, pair.Select(m => m.Name).OrderBy(n => n).ToArray());
        Assert.False(Of(pair[0]).Intersects(Of(pair[1])), "the two daggers overlap");
        Assert.Single(ModelsOf(Dashfall.Content.Player.WeaponContent.Hammer));

        // Once the picture is taken, both halves go.
        scene.Advance(WeaponsUI.PortraitSeconds + 0.1f);
        // ModelsOf must still find the holder, so an empty result means the models are gone while
        // their root remains.
        Assert.Empty(ModelsOf(Dashfall.Content.Player.WeaponContent.TwinDaggers));
    }
}

public class WeaponProgressUITests
{
    /// <summary>
    /// Shows the panel for the third weapon without advancing time, so the caller sees the first
    /// moment of the animation. The panel's start values can be checked only before the first
    /// Advance.
    /// </summary>
    private static (ScreenRig rig, WeaponProgressUI panel, Weapon weapon) Shown(bool newUnlock, float progress)
    {
        var rig = new ScreenRig();
        var panel = rig.Screens.WeaponProgress;
        var weapon = rig.Weapons.List[2];
        panel.Show(weapon, newUnlock, progress);
        return (rig, panel, weapon);
    }

    [Fact]
    public void The_panel_slides_in_and_fills_from_the_last_level_to_this_one_counting_the_percentage()
    {
        var (rig, panel, _) = Shown(newUnlock: false, progress: 0.3f);
        float rest = panel.RestingX;
        Assert.Equal(rest - 450f, panel.Panel.AnchoredPosition.X);
        // The fill starts one tenth below the new progress: for 0.3 it begins at 0.2, the level
        // before.
        Assert.Equal(0.2f, panel.ProgressFillImage.FillAmount, 4);
        Assert.Equal("20%", panel.ProgressText.Text);
        Assert.Equal("Weapon/Weapon2", panel.WeaponImage.Sprite);

        // Slide and fill run one after the other. At 0.55 s the panel is at rest and the fill has
        // barely left 0.2; at 1.05 s it is halfway, at 25%; by 1.65 s it has reached 0.3.
        rig.Scene.Advance(0.55f);
        Assert.Equal(rest, panel.Panel.AnchoredPosition.X, 1);
        Assert.InRange(panel.ProgressFillImage.FillAmount, 0.2f, 0.21f);
        rig.Scene.Advance(0.5f);
        Assert.Equal("25%", panel.ProgressText.Text);
        rig.Scene.Advance(0.6f);
        Assert.Equal(0.3f, panel.ProgressFillImage.FillAmount, 4);
        Assert.Equal("30%", panel.ProgressText.Text);
        Assert.False(panel.HighlightParticles!.IsPlaying);
        Assert.DoesNotContain(rig.Weapons.Calls, c => c.StartsWith("Select", StringComparison.Ordinal));

        panel.Hide();
        Assert.False(panel.CanvasGroup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_weapon_just_unlocked_is_chosen_when_the_fill_reaches_the_end_and_the_panel_sparkles_and_pulses()
    {
        var (rig, panel, weapon) = Shown(newUnlock: true, progress: 1f);
        // The two steps bracket the end of the fill: at 1.4 s the weapon is not yet chosen, at 1.6
        // s it is, together with the particles and the sound.
        rig.Scene.Advance(1.4f);
        Assert.DoesNotContain("Select " + weapon.WeaponID, rig.Weapons.Calls);
        rig.Scene.Advance(0.2f);
        Assert.Contains("Select " + weapon.WeaponID, rig.Weapons.Calls);
        Assert.True(panel.HighlightParticles!.IsPlaying);
        Assert.True(rig.Game.Effects.UpgradeParticles!.IsPlaying);
        Assert.Single(rig.Scene.Audio.Recorder!.Played, p => p.SourceName == rig.Game.Audio.PerfectStarsAS.Name);
        Assert.Equal("100%", panel.ProgressText.Text);
        rig.Scene.Advance(0.25f);
        Assert.True(panel.Panel.Transform.LocalScale.X > 1.02f);

        panel.Hide();
        Assert.Equal(0, panel.HighlightParticles.SparkCount);
        // Hiding must also stop the pulse, so the scale read right after it may not change in the
        // next 0.3 s.
        float scale = panel.Panel.Transform.LocalScale.X;
        rig.Scene.Advance(0.3f);
        Assert.Equal(scale, panel.Panel.Transform.LocalScale.X);
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12, 13.5 becomes 14 and 30.5 becomes 30.
    /// Rounding halves up would break the first and third rows.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.305f, "30%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_even(float value, string shown) =>
        Assert.Equal(shown, WeaponProgressUI.Percent(value));
}
