/*
 * Covers the way from a level's hue to what the player sees: colour arithmetic, then the theme
 * built from a hue, then the scenery, light, fog and water coloured from the theme. The classes
 * share AssertHSV, which compares colours by hue, saturation and value. Most managers are added to
 * a bare Scene and called directly; the last test builds the whole game scene to check that the
 * colours reach the water material.
 */
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Presentation;

public sealed class ColorHelperTests
{
    /// <summary>
    /// Wrapping keeps the fractional part measured upwards from zero: -0.25 becomes 0.75 and 3.5
    /// becomes 0.5. The interval is half open, so 1 itself maps to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(3.5f, 0.5f)]
    public void Normalized_wraps_into_the_unit_interval(float v, float expected) =>
        Assert.Equal(expected, ColorHelper.Normalized(v), 5);

    [Fact]
    public void HSV_operations_keep_the_other_components_and_drop_alpha()
    {
        // The alpha starts at 0.2 so that its loss can be seen: ColorWithValue has to return an
        // alpha of 1.
        var c = ColorHelper.FromHSV(0.3f, 0.8f, 0.6f).WithAlpha(0.2f);
        AssertHSV(ColorHelper.ColorWithValue(c, 0.9f), 0.3f, 0.8f, 0.9f);
        AssertHSV(ColorHelper.ColorWithSaturation(c, 0.1f), 0.3f, 0.1f, 0.6f);
        // 0.3 + 0.9 = 1.2, which wraps to a hue of 0.2.
        AssertHSV(ColorHelper.ColorByAddingHue(c, 0.9f), 0.2f, 0.8f, 0.6f);
        // The two arguments replace hue and value; the saturation of 0.8 stays.
        AssertHSV(ColorHelper.ColorByOverriding(c, 0.7f, 0.5f), 0.7f, 0.8f, 0.5f);
        AssertHSV(ColorHelper.ColorByAddingValue(c, 0.1f), 0.3f, 0.8f, 0.7f);
        Assert.Equal(1f, ColorHelper.ColorWithValue(c, 0.9f).A);
        Assert.Equal(0.2f, ColorHelper.ColorWithAlpha(c.WithAlpha(1), 0.2f).A);
    }

    [Fact]
    public void A_colour_choice_gives_each_colour_an_equal_share()
    {
        // Four colours get a quarter each, and a boundary belongs to the colour below it: 0.25 is
        // still red, 0.26 is green.
        var g = ColorHelper.GradientColor(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        Assert.Equal(Color.Red, g.Evaluate(0f));
        Assert.Equal(Color.Red, g.Evaluate(0.25f));
        Assert.Equal(Color.Green, g.Evaluate(0.26f));
        Assert.Equal(Color.White, g.Evaluate(1f));
        // The fixed seed makes the draws repeatable. 4000 draws over four colours give about 1000
        // each. A colour that was never drawn has no entry in counts, but the test still fails
        // then, because three colours sharing 4000 draws push at least one above 1150.
        var rng = new Dashfall.Engine.Randomness.SharedRandom(3);
        var counts = new Dictionary<Color, int>();
        for (int i = 0; i < 4000; i++) { var c = g.Sample(rng); counts[c] = counts.GetValueOrDefault(c) + 1; }
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    /// <summary>
    /// Compares to three decimals, since the trip through RGB costs some precision. Alpha is not
    /// compared, and hues just above 0 and just below 1 count as far apart although they look
    /// alike.
    /// </summary>
    internal static void AssertHSV(Color c, float h, float s, float v)
    {
        var hsv = ColorHelper.HSV(c);
        Assert.Equal(h, hsv.hue, 3);
        Assert.Equal(s, hsv.saturation, 3);
        Assert.Equal(v, hsv.value, 3);
    }
}

public sealed class ThemeManagerTests : PersistenceFixture
{
    /// <summary>
    /// The rows trace a dip with sloping sides: full value up to 0.12, down to 0.8 at 0.22, level
    /// until 0.44, and back to full at 0.54. The rows at 0.17 and 0.49 sit half way along the
    /// slopes, hence 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1f)]
    [InlineData(0.12f, 1f)]
    [InlineData(0.17f, 0.9f)]
    [InlineData(0.22f, 0.8f)]
    [InlineData(0.3f, 0.8f)]
    [InlineData(0.44f, 0.8f)]
    [InlineData(0.49f, 0.9f)]
    [InlineData(0.54f, 1f)]
    [InlineData(0.7f, 1f)]
    public void Yellows_and_greens_are_darkened(float hue, float expected) =>
        Assert.Equal(expected, ThemeManager.ValueMultiplierForHue(hue), 4);

    [Fact]
    public void Theme_colours_for_a_hue()
    {
        // Hue 0.3 lies in the darkened range, where the multiplier is 0.8: the positive colour's
        // value is 0.95 * 0.8 = 0.76 and the enemy colour's 1 * 0.8 = 0.8. At hue 0.7 the
        // multiplier is 1, so 0.95 stays. The player colour passes through untouched.
        var green = ThemeManager.ThemeForHue(0.3f, Color.Blue);
        ColorHelperTests.AssertHSV(green.PositiveColor, 0.3f, 0.95f, 0.76f);
        ColorHelperTests.AssertHSV(green.EnemyColor, 0.3f, 1f, 0.8f);
        ColorHelperTests.AssertHSV(green.BackgroundColor, 0.3f, 0.4f, 0.65f);
        Assert.Equal(Color.Blue, green.PlayerColor);
        ColorHelperTests.AssertHSV(ThemeManager.ThemeForHue(0.7f, Color.Blue).PositiveColor, 0.7f, 0.95f, 0.95f);
    }

    [Fact]
    public void Hue_steps_per_level_with_a_tier_jitter_and_leaves_the_shared_random_alone()
    {
        var scene = new Scene();
        scene.Random.InitState(1234);
        var tm = scene.CreateObject("Theme").AddComponent<ThemeManager>(t => t.RandomSeedOffset = 17);
        // Taken before any theme is computed and compared at the end: working out a theme must not
        // use up numbers from the scene's random sequence, or other users of it would get
        // different results.
        var before = scene.Random.State;

        float Hue(int level, int tier) => ColorHelper.HSV(tm.ComputeTheme(level, tier).EnemyColor).hue;
        // Normalizing the difference keeps the step positive when the hue passes 1 between the two
        // levels, as from 0.98 to 0.04, which gives 0.06.
        float Step(float a, float b) => ColorHelper.Normalized(b - a);
        Assert.Equal(0.06513f, Step(Hue(6, 1), Hue(7, 1)), 3);
        // Within one tier the steps add up evenly, so four levels move the hue by 4 * 0.06513 =
        // 0.2605.
        Assert.Equal(4 * 0.06513f, Step(Hue(6, 1), Hue(10, 1)), 3);
        // Here the tier changes along with the level, and its jitter makes the step differ from
        // the regular one.
        Assert.NotEqual(0.06513f, Step(Hue(5, 0), Hue(6, 1)), 3);
        Assert.Equal(before, scene.Random.State);
        Assert.Equal(Hue(8, 1), Hue(8, 1));
    }

    [Fact]
    public void Listeners_hear_the_theme_when_they_register_and_on_each_change()
    {
        var scene = new Scene();
        var tm = scene.CreateObject("Theme").AddComponent<ThemeManager>();
        var heard = new List<Theme>();
        // Registration itself delivers the current theme, so a late listener need not wait for the
        // next level. The update below brings the count to two.
        tm.AddThemeListener(new Listener(heard));
        Assert.Single(heard);
        tm.UpdateThemeWithLevelNo(3, 0);
        Assert.Equal(2, heard.Count);
        Assert.Equal(tm.CurrentTheme, heard[^1]);
    }

    [Fact]
    public void The_override_colour_sets_the_hue_only_in_test_mode()
    {
        var overriding = ColorHelper.FromHSV(0.6f, 0.5f, 0.5f);
        foreach (var testMode in new[] { true, false })
        {
            var scene = new Scene();
            var config = new TestConfiguration { IsInTestMode = testMode, OverrideThemeColor = true, OverridingThemeColor = overriding };
            var tm = scene.CreateObject("Theme").AddComponent<ThemeManager>(t => TestOverrides.Apply(config.InForce, t));
            float hue = ColorHelper.HSV(tm.ComputeTheme(1, 0).EnemyColor).hue;
            // Checks both directions: in test mode the hue must match the override, and outside it
            // the hue must not land within 0.001 of 0.6.
            Assert.Equal(testMode, MathF.Abs(hue - 0.6f) < 1e-3f);
        }
    }

    private sealed class Listener(List<Theme> heard) : IThemeUpdateListener
    {
        public void ThemeUpdated(Theme theme) => heard.Add(theme);
    }
}

public sealed class EnvironmentManagerTests : PersistenceFixture
{
    [Fact]
    public void Presets_cycle_by_tier_and_scenery_lives_only_while_a_preset_wants_it()
    {
        var scene = new Scene();
        // Counts how often the template is instantiated, which tells reused rocks from rebuilt
        // ones.
        int built = 0;
        var rocks = new Template("Rocks", (s, p) => { built++; return s.CreateObject("Rocks", p); });
        var water = scene.CreateObject("Water");
        var withRocks = new LevelEnvironment { Name = "A", HasRocks = true, RockYOffset = 1, HasWater = true, WaterYOffset = 0.5f };
        var bare = new LevelEnvironment { Name = "B" };
        var em = scene.CreateObject("Env").AddComponent<EnvironmentManager>(e =>
        {
            // The same preset stands at two neighbouring places, so going from 0 to 1 changes the
            // index but not the scenery, and the rocks must survive.
            e.Environments = new List<LevelEnvironment> { withRocks, withRocks, bare };
            e.RocksTemplate = rocks;
            e.WaterPlane = water;
        });

        em.UpdateEnvironmentLevel(0, Color.Red);
        var firstRocks = em.Rocks!;
        // The offsets are added to base heights: rocks at -8 + 1 = -7, water at -2 + 0.5 = -1.5.
        Assert.Equal(-7f, firstRocks.Transform.Position.Y);
        Assert.Equal(-1.5f, water.Transform.Position.Y);
        em.UpdateEnvironmentLevel(1, Color.Red);
        Assert.Same(firstRocks, em.Rocks);
        Assert.Equal(1, built);

        // The bare preset wants neither: the manager lets go of its rocks, while the water plane
        // is kept and switched off.
        em.UpdateEnvironmentLevel(2, Color.Red);
        Assert.Same(bare, em.CurrentEnvironment);
        Assert.Null(em.Rocks);
        Assert.False(water.ActiveSelf);

        // Three presets wrap around, so 3 and 6 both select index 0. The rocks given up at index 2
        // have to be built anew, which makes two builds.
        em.UpdateEnvironmentLevel(3, Color.Red);
        Assert.Same(withRocks, em.CurrentEnvironment);
        Assert.Equal(2, built);
        em.UpdateEnvironmentLevel(6, Color.Red);
        Assert.Same(withRocks, em.CurrentEnvironment);
    }

    [Fact]
    public void Light_fog_and_water_colours_follow_the_theme_colour()
    {
        var theme = ColorHelper.FromHSV(0.55f, 0.95f, 0.9f);
        // The derived colours take their hue from the theme, 0.55, and have saturations and values
        // of their own instead of the theme's 0.95 and 0.9.
        var c = EnvironmentManager.ColorsFor(theme);
        ColorHelperTests.AssertHSV(c.LightColor, 0.55f, 0.1f, 1f);
        ColorHelperTests.AssertHSV(c.FogColor, 0.55f, 0.5f, 1f);
        Assert.Equal(c.FogColor, c.BackgroundColor);
        ColorHelperTests.AssertHSV(c.WaterMainColor, 0.55f, 0.6f, 0.95f);
        ColorHelperTests.AssertHSV(c.WaterDepthColor, 0.55f, 0.6f, 0.4f);
        ColorHelperTests.AssertHSV(c.WaterSColor, 0.55f, 0.5f, 0.5f);
    }

    [Fact]
    public void The_game_s_water_takes_all_three_of_its_colours_at_every_level()
    {
        var scene = new Scene();
        var game = Dashfall.Content.GameScene.Build(scene, new Dashfall.Content.GameSceneSettings());
        Dashfall.Engine.Hosting.FrameLoop.AdvanceFrames(scene, 2);
        // includeInactive finds the renderer even if the current preset has switched the water
        // off. The material is fetched once, so both levels must write their colours into this
        // same object.
        var water = game.Environment.WaterPlane!.GetComponentInChildren<Dashfall.Engine.Rendering.MeshRenderer>(includeInactive: true)!.SharedMaterial!;
        foreach (int level in new[] { 1, 4 })
        {
            game.Levels.LevelNo = level;
            game.Director.SetUpLevel();
            var c = game.Environment.CurrentColors;
            // The material keeps its own alpha; the theme supplies just the red, green and blue of
            // the main colour.
            Assert.Equal(c.WaterMainColor.WithAlpha(water.Color.A), water.Color);
            Assert.Equal(c.WaterDepthColor, water.GetColor("_DepthColor"));
            Assert.Equal(c.WaterSColor, water.GetColor("_SColor"));
        }
    }
}
