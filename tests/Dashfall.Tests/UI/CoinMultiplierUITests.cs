/*
 * Drives the coin multiplier panel of a real play screen through hiding, sliding in, pulsing and
 * changing its number. PlayScreen.Build supplies the panel, and the tests move time by advancing
 * the scene, so a value read straight after a call is what that call set itself. X, Scale and
 * Active read the live panel on each use, so a value needed for a later comparison has to be saved
 * first.
 */
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class CoinMultiplierUITests
{
    private readonly Scene _scene = new();
    private readonly CoinMultiplierUI _panel;

    public CoinMultiplierUITests() => _panel = PlayScreen.Build(_scene, null, null, () => 0).CoinMultiplier;

    private float X => _panel.RectTransform.AnchoredPosition.X;
    private float Scale => _panel.RectTransform.Transform.LocalScale.X;
    private bool Active => _panel.CanvasGroup.SceneObject.ActiveSelf;

    [Fact]
    public void It_starts_hidden_in_its_place()
    {
        Assert.False(_panel.IsShown);
        Assert.False(Active);
        Assert.Equal(0f, _panel.CanvasGroup.Alpha);
        Assert.Equal(PlayScreen.CoinMultiplierPosition.X, _panel.OriginalRectTransformX);
    }

    [Fact]
    public void The_first_hit_slides_it_in_from_the_right_and_it_pulses_while_it_stays()
    {
        float home = _panel.OriginalRectTransformX;
        _panel.UpdateCoinMultiplierText(3);
        Assert.True(_panel.IsShown);
        Assert.True(Active);
        Assert.Equal(1f, _panel.CanvasGroup.Alpha);
        Assert.Equal("x3", _panel.CoinMultiplierText.Text);
        Assert.Equal(home + 450f, X);

        _scene.Advance(0.15f);
        Assert.Equal(home, X, 2);

        // The starting extremes are ones the first sample replaces. Sixty frames of samples catch
        // the pulse near its top of 1.05 and near its rest at 1 without knowing its phase.
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 60; i++)
        {
            _scene.AdvanceFrames(1);
            low = MathF.Min(low, Scale);
            high = MathF.Max(high, Scale);
        }
        Assert.InRange(high, 1.045f, 1.0501f);
        Assert.InRange(low, 0.999f, 1.01f);
    }

    [Fact]
    public void Later_hits_only_change_the_number()
    {
        float home = _panel.OriginalRectTransformX;
        _panel.UpdateCoinMultiplierText(3);
        _scene.Advance(0.3f);
        _panel.UpdateCoinMultiplierText(9);
        Assert.Equal("x9", _panel.CoinMultiplierText.Text);
        Assert.Equal(home, X, 2);
    }

    [Fact]
    public void Hiding_takes_it_away_and_stops_its_pulse_and_the_next_level_slides_it_in_again()
    {
        _panel.UpdateCoinMultiplierText(4);
        _scene.Advance(0.4f);
        _panel.Hide();
        Assert.False(_panel.IsShown);
        Assert.False(Active);
        // Saved as it stands after hiding rather than assumed to be 1; a pulse still running would
        // move it during the next 0.3 s.
        float scale = Scale;
        _scene.Advance(0.3f);
        Assert.Equal(scale, Scale);

        _panel.Hide();
        Assert.False(Active);

        // After a hide this counts as a first hit again: the call itself must put the panel 450 to
        // the right and its scale back at 1, before a frame passes.
        _panel.UpdateCoinMultiplierText(2);
        Assert.Equal(_panel.OriginalRectTransformX + 450f, X);
        Assert.Equal(1f, Scale);
        Assert.Equal("x2", _panel.CoinMultiplierText.Text);
    }
}
