/*
 * Checks the full-screen colour cover: showing it with a callback, hiding it towards another
 * colour, and the timed flash that does both. Each test gets a fresh scene and cover, starts an
 * effect and advances the scene to chosen moments, reading the group's alpha, the image's tint and
 * whether the object is active. The effects run on game time, so the clock's time scale stretches
 * them.
 */
using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class CoverTests
{
    private static readonly Color Sand = new(0.9f, 0.8f, 0.6f, 1f);
    private static readonly Color Sea = new(0.2f, 0.4f, 0.8f, 1f);
    private readonly Scene _scene = new();
    private readonly Cover _cover;

    public CoverTests() => _cover = CoverScreen.Build(_scene);

    private float Alpha => _cover.CanvasGroup.Alpha;
    private bool Active => _cover.CanvasGroup.SceneObject.ActiveSelf;

    [Fact]
    public void It_starts_hidden_and_never_catches_the_pointer_even_when_fully_shown()
    {
        Assert.False(Active);
        // Even with a duration of zero, a frame is advanced before the alpha is read.
        _cover.Show(Sand, 0f, () => { });
        _scene.AdvanceFrames(1);
        Assert.Equal(1f, Alpha);
        Assert.False(_scene.UI.IsPointerOverUI());
        Assert.Null(_scene.UI.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void Show_tints_and_fades_in_on_game_time_and_calls_back_once_fully_shown()
    {
        _scene.Clock.TimeScale = 0.5f;
        int shown = 0;
        _cover.Show(Sand.WithAlpha(0.3f), 0.25f, () => shown++);
        Assert.True(Active);
        Assert.Equal(Sand, _cover.CoverImage.Color);   // the opacity is the group's, the tint stays opaque

        _scene.Advance(0.4f);   // 0.2 s of game time
        Assert.Equal(0, shown);
        Assert.InRange(Alpha, 0.5f, 0.99f);
        // 0.52 s at half speed is 0.26 s of game time, just past the 0.25 s fade, so the callback
        // has run by now.
        _scene.Advance(0.12f);
        Assert.Equal(1, shown);
        Assert.Equal(1f, Alpha);
        // More time after the fade must not call back a second time.
        _scene.Advance(1f);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Hide_tweens_the_tint_towards_the_new_theme_while_fading_out()
    {
        _cover.Show(Sand, 0f, () => { });
        _cover.Hide(Sea, 0.25f);
        _scene.Advance(0.1f);
        var mid = _cover.CoverImage.Color;
        // Blue rises from 0.6 in Sand to 0.8 in Sea, so a value strictly between them proves a
        // gradual tint rather than a jump.
        Assert.True(mid.B > Sand.B && mid.B < Sea.B, $"tint half way: {mid}");
        Assert.InRange(Alpha, 0.05f, 0.95f);
        _scene.Advance(0.2f);
        AssertColor(Sea, _cover.CoverImage.Color);
        Assert.Equal(0f, Alpha);
        Assert.False(Active);
    }

    [Fact]
    public void The_game_over_flash_waits_fades_in_holds_and_fades_out_on_game_time()
    {
        // The default game over: 0.8 s wait, 0.2 s in, 0.05 s hold, 0.2 s out.
        _cover.Flash(Sand, 0.8f, 0.2f, 0.05f, 0.2f);
        // With those durations the fade in spans 0.8 to 1.0 s, the hold lasts until 1.05 s and the
        // fade out ends at 1.25 s. One sample falls in each phase, and the wide ranges leave the
        // easing open.
        var samples = new (float at, float min, float max)[]
        {
            (0.75f, 0f, 0f), (0.9f, 0.2f, 0.9f), (1.02f, 1f, 1f), (1.15f, 0.2f, 0.95f), (1.3f, 0f, 0f),
        };
        float now = 0f;
        foreach (var (at, min, max) in samples)
        {
            // The sample times count from the start of the flash, while Advance takes a step, so
            // the difference is passed.
            _scene.Advance(at - now);
            now = at;
            Assert.True(Alpha >= min - 1e-3f && Alpha <= max + 1e-3f, $"at {at}: alpha {Alpha}");
        }
        Assert.False(Active);
    }

    [Fact]
    public void A_new_show_takes_over_from_a_running_flash()
    {
        _cover.Flash(Sand, 0.1f, 0.2f, 0.05f, 0.2f);
        // The flash is half way through its fade in, which runs from 0.1 to 0.3 s.
        _scene.Advance(0.2f);
        bool shown = false;
        _cover.Show(Sea, 0.25f, () => shown = true);
        // This reaches 0.7 s on the flash's timeline, past its end at 0.55 s, so a flash still
        // running would have hidden the cover by now.
        _scene.Advance(0.5f);
        Assert.True(shown);
        Assert.Equal(1f, Alpha);   // the flash's fade-out no longer runs
        AssertColor(Sea, _cover.CoverImage.Color);
    }

    /// <summary>
    /// Compares channel by channel with a small tolerance, since a tween may end a rounding error
    /// away from its target.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 1e-4f);
        Assert.Equal(expected.G, actual.G, 1e-4f);
        Assert.Equal(expected.B, actual.B, 1e-4f);
        Assert.Equal(expected.A, actual.A, 1e-4f);
    }
}
