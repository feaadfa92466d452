/*
 * Checks how CanvasHelper shows, hides and fades a canvas group. Show and Hide act at once, while
 * DOShow and DOHide need the scene to be advanced before they finish. The tests follow four
 * properties together: active, alpha, interactable and blocking raycasts.
 */
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class CanvasHelperTests
{
    private readonly Scene _scene = new();
    private readonly CanvasGroup _group;

    /// <summary>
    /// The test framework creates a new instance for each test, so each one starts with its own
    /// scene and group.
    /// </summary>
    public CanvasHelperTests()
    {
        var canvas = UIBuild.Canvas(_scene, "Canvas");
        _group = UIBuild.Group(canvas.Transform, "Overlay");
    }

    private (bool active, float alpha, bool interactable, bool blocks) State() =>
        (_group.SceneObject.ActiveSelf, _group.Alpha, _group.Interactable, _group.BlocksRaycasts);

    [Fact]
    public void Show_and_hide_set_all_four_properties_at_once()
    {
        CanvasHelper.Hide(_group);
        Assert.Equal((false, 0f, false, false), State());
        CanvasHelper.Show(_group);
        Assert.Equal((true, 1f, true, true), State());
    }

    [Fact]
    public void A_fade_in_is_visible_at_once_but_takes_touches_only_once_it_is_complete_even_at_time_scale_zero()
    {
        CanvasHelper.Hide(_group);
        _scene.Clock.TimeScale = 0f;

        CanvasHelper.DOShow(_group, 0.2f, delay: 0.1f);
        Assert.True(_group.SceneObject.ActiveSelf);
        _scene.Advance(0.1f);
        Assert.Equal(0f, _group.Alpha, 1e-3f);   // still in its delay
        // The fade covers 0.1 s to 0.3 s, so this is its midpoint; the wide range leaves room for
        // easing. The last step reaches 0.32 s, just past the end.
        _scene.Advance(0.1f);
        Assert.InRange(_group.Alpha, 0.3f, 0.95f);
        Assert.False(_group.Interactable);
        Assert.False(_group.BlocksRaycasts);
        _scene.Advance(0.12f);
        Assert.Equal((true, 1f, true, true), State());
    }

    [Fact]
    public void A_fade_in_on_a_shown_group_keeps_it_opaque_and_restores_touches_when_it_ends()
    {
        CanvasHelper.Show(_group);
        // Touches are switched off by hand first; otherwise the final check would pass without the
        // fade doing anything.
        _group.Interactable = false;
        CanvasHelper.DOShow(_group, 0.25f);
        _scene.Advance(0.1f);
        Assert.Equal(1f, _group.Alpha);
        _scene.Advance(0.2f);
        Assert.True(_group.Interactable);
    }

    [Fact]
    public void A_fade_out_keeps_its_touches_until_it_ends_then_deactivates_even_at_time_scale_zero()
    {
        CanvasHelper.Show(_group);
        _scene.Clock.TimeScale = 0f;
        CanvasHelper.DOHide(_group, 0.25f);
        // At 0.15 s of 0.25 s the fade is under way, and the second step takes it to 0.3 s, past
        // its end.
        _scene.Advance(0.15f);
        Assert.True(_group.Alpha is > 0f and < 1f);
        Assert.True(_group.Interactable);
        Assert.True(_group.BlocksRaycasts);
        Assert.True(_group.SceneObject.ActiveSelf);
        _scene.Advance(0.15f);
        Assert.Equal((false, 0f, false, false), State());
    }
}
