using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;

namespace Dashfall.UI;

/// <summary>
/// How every overlay is shown and hidden. The fades run on real time, so an overlay still fades while the
/// game is paused or in slow motion; an overlay takes touches only once it is fully shown.
/// </summary>
public static class CanvasHelper
{
    public static void Show(CanvasGroup canvasGroup)
    {
        canvasGroup.SceneObject.SetActive(true);
        canvasGroup.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Alpha = 1f;
    }

    public static void Hide(CanvasGroup canvasGroup)
    {
        canvasGroup.SceneObject.SetActive(false);
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Alpha = 0f;
    }

    /// <summary>Active at once; the opacity rises to 1 after <paramref name="delay"/>, and touches count once it has.</summary>
    public static Tween DOShow(CanvasGroup canvasGroup, float duration, float delay = 0f)
    {
        canvasGroup.SceneObject.SetActive(true);
        return canvasGroup.Scene.Tweens.To(canvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, duration)
            .SetDelay(delay)
            .SetUpdate(TweenUpdateMode.RealTime)
            .OnComplete(() =>
            {
                canvasGroup.Interactable = true;
                canvasGroup.BlocksRaycasts = true;
            });
    }

    /// <summary>The opacity falls to 0 after <paramref name="delay"/>; only then do touches stop and the object goes inactive.</summary>
    public static Tween DOHide(CanvasGroup canvasGroup, float duration, float delay = 0f)
    {
        return canvasGroup.Scene.Tweens.To(canvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, duration)
            .SetDelay(delay)
            .SetUpdate(TweenUpdateMode.RealTime)
            .OnComplete(() =>
            {
                canvasGroup.Interactable = false;
                canvasGroup.BlocksRaycasts = false;
                canvasGroup.SceneObject.SetActive(false);
            });
    }
}
