/*
 * Checks the combo counter: a hit pops it to a size set by the count, it stands for half the combo
 * window, fades over the other half, and can be hidden early by a drop. The tests call
 * UpdateComboCounter or Hide, advance the scene and read alpha, scale and height through three
 * small properties. Most cases turn on one animation replacing another, so the waits are chosen to
 * expose a leftover tween.
 */
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class ScoreUITests
{
    private readonly Scene _scene = new();
    private readonly ScoreUI _score;

    public ScoreUITests() => _score = PlayScreen.Build(_scene, null, null, () => 0).Score;

    private float Alpha => _score.CanvasGroup.Alpha;
    private float Scale => _score.ComboCounterTransform.Transform.LocalScale.X;
    private float Y => _score.ComboCounterTransform.AnchoredPosition.Y;

    [Theory]
    [InlineData(1, "x1!", 1.0f)]
    [InlineData(3, "x3!", 1.1f)]
    [InlineData(7, "x7!", 1.3f)]
    [InlineData(12, "x12!", 1.3f)]
    public void A_hit_pops_the_counter_from_small_to_a_size_that_grows_with_the_count_up_to_seven(int count, string text, float settled)
    {
        // The rows below fit 1 + 0.05 * (count - 1) with the count capped at seven: 3 gives 1.1,
        // while 7 and 12 both give 1.3.
        Assert.Equal(0f, Alpha);
        _score.UpdateComboCounter(count, 3f);
        Assert.Equal(text, _score.ComboCountText.Text);
        Assert.Equal(1f, Alpha);
        Assert.Equal(0.8f, Scale, 3);

        _scene.Advance(0.6f);
        Assert.Equal(settled, Scale, 3);
    }

    [Fact]
    public void The_counter_stands_for_half_the_window_then_fades_over_the_other_half()
    {
        _score.UpdateComboCounter(12, 3f);
        // With a window of 3 s the fade runs from 1.5 s to 3 s. The samples fall at 1.45 s, 2.25 s
        // and 3.1 s: before, within and after it.
        _scene.Advance(1.45f);
        Assert.Equal(1f, Alpha);
        _scene.Advance(0.8f);
        Assert.InRange(Alpha, 0.01f, 0.99f);
        _scene.Advance(0.85f);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void A_new_hit_restarts_the_wait_so_the_counter_stays_while_hits_keep_coming()
    {
        _score.UpdateComboCounter(12, 3f);
        _scene.Advance(2f);
        Assert.True(Alpha < 1f);
        _score.UpdateComboCounter(13, 3f);
        Assert.Equal(1f, Alpha);
        // This is 3.4 s after the first hit but 1.4 s after the second, so full alpha proves that
        // the wait began again.
        _scene.Advance(1.4f);
        Assert.Equal(1f, Alpha);
        Assert.Equal("x13!", _score.ComboCountText.Text);
    }

    [Fact]
    public void Its_fade_runs_on_game_time_like_the_combo_window()
    {
        _scene.Clock.TimeScale = 0.5f;
        _score.UpdateComboCounter(12, 3f);
        // Three real seconds are only one and a half of game time: the fade has not begun.
        _scene.Advance(2.9f);
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void Hiding_drops_and_fades_the_counter_and_a_second_hide_does_not_restart_it()
    {
        _score.UpdateComboCounter(12, 3f);
        _scene.Advance(0.5f);
        _score.Hide();
        Assert.True(_score.Hiding);
        _scene.Advance(0.75f);
        float halfway = Y;
        Assert.InRange(halfway, -299f, -1f);
        _score.Hide();
        // That makes 1.55 s since the first Hide, but only 0.8 s since the second.
        _scene.Advance(0.8f);
        // Had the second call started over, the drop would still be under way from the halfway point.
        Assert.Equal(-300f, Y, 1);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void A_hit_during_the_hide_brings_the_counter_straight_back()
    {
        _score.UpdateComboCounter(12, 3f);
        _score.Hide();
        _scene.Advance(0.5f);
        _score.UpdateComboCounter(14, 3f);
        Assert.False(_score.Hiding);
        Assert.Equal(1f, Alpha);
        Assert.Equal(0f, Y);
        // By now 1.7 s have passed since Hide, long enough for its drop to have finished had it
        // kept running, yet the new hit's 1.5 s of standing are not over.
        _scene.Advance(1.2f);
        Assert.Equal(0f, Y);
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void Hiding_a_counter_that_never_showed_leaves_it_out_of_sight_where_it_rests()
    {
        _score.Hide();
        _score.Hide();
        _scene.Advance(2f);
        Assert.Equal(0f, Alpha);
        // No drop is played for an invisible counter, so it keeps its resting height for the next
        // hit.
        Assert.Equal(0f, Y);
    }
}
