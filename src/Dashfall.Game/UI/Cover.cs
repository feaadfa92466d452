using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Flow;

namespace Dashfall.UI;

/// <summary>
/// The full-screen cover that hides a level change, tinted with the theme's background. Its fades run on
/// game time: a level change pauses nothing, and the game over's cover slows down with its slow motion.
/// It never takes touches, so an invisible cover cannot swallow the drags behind it.
/// </summary>
public sealed class Cover : Component, ICover
{
    public CanvasGroup CanvasGroup = null!;
    public UIImage CoverImage = null!;

    private bool _enabledOnce;

    public bool IsShowing => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
        CoverImage.RaycastTarget = false;
        CanvasGroup.Alpha = 0f;
        CanvasGroup.SceneObject.SetActive(false);
    }

    public void Show(Color color, float duration, Action onShown)
    {
        Begin(color);
        if (duration <= 0f)
        {
            CanvasGroup.Alpha = 1f;
            onShown();
            return;
        }
        Scene.Tweens.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, duration).OnComplete(onShown);
    }

    public void Hide(Color color, float duration)
    {
        Scene.Tweens.KillAll(CanvasGroup);
        Scene.Tweens.KillAll(CoverImage);
        var tint = color.WithAlpha(1f);
        if (duration <= 0f)
        {
            CoverImage.Color = tint;
            Clear();
            return;
        }
        Scene.Tweens.To(CoverImage, static i => i.Color, static (i, c) => i.Color = c, tint, duration);
        Scene.Tweens.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, duration).OnComplete(Clear);
    }

    public void Flash(Color color, float delay, float fadeIn, float hold, float fadeOut)
    {
        Begin(color);
        Scene.Tweens.CreateSequence()
            .AppendInterval(MathF.Max(0f, delay))
            .Append(Scene.Tweens.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, fadeIn))
            .AppendInterval(MathF.Max(0f, hold))
            .Append(Scene.Tweens.To(CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, fadeOut))
            .SetTarget(CanvasGroup)
            .OnComplete(Clear);
    }

    // A new fade takes over from any still running: two tweens on one opacity would fight.
    private void Begin(Color color)
    {
        Scene.Tweens.KillAll(CanvasGroup);
        Scene.Tweens.KillAll(CoverImage);
        CoverImage.Color = color.WithAlpha(1f);
        CanvasGroup.SceneObject.SetActive(true);
    }

    private void Clear()
    {
        CanvasGroup.Alpha = 0f;
        CanvasGroup.SceneObject.SetActive(false);
    }
}
