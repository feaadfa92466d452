using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The weapon-progress panel: under the level bar, the weapon's picture on the left and its unlock bar and
/// percentage on the right, with gold sparks for an unlock. It only shows: nothing on it takes the pointer,
/// so the reward game and the walk to the exit go on beneath it.
/// </summary>
public static class WeaponProgressScreen
{
    public const int SortingOrder = 15;
    public static readonly Vector2 PanelPosition = new(0f, -300f), PanelSize = new(760f, 250f);
    public static readonly Vector2 BarSize = new(400f, 44f);

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static WeaponProgressUI Build(Scene scene, ThemeTint tint, Texts texts)
    {
        var canvas = UIBuild.Canvas(scene, "Weapon Progress Screen", SortingOrder);
        var overlay = UIBuild.Group(canvas.Transform, "WeaponProgress Overlay");
        var o = overlay.Transform;
        var panel = UIKit.Panel(o, "WeaponProgressPanel", PanelPosition, PanelSize, tint, Top, Top);
        var p = panel.Transform;
        foreach (var image in panel.SceneObject.GetComponentsInChildren<UIImage>()) image.RaycastTarget = false;

        UIKit.Decor(UIKit.Rounded(p, "WeaponFrame", new Vector2(-250f, 0f), new Vector2(200f), UIKit.NearBlack.WithAlpha(0.85f), 28f));
        var weapon = UIKit.Decor(UIBuild.Image(p, "WeaponImage", new Vector2(-250f, 0f), new Vector2(184f), Color.White));
        texts.Bind(UIKit.PanelText(p, "WeaponProgressTitle", new Vector2(90f, 68f), new Vector2(BarSize.X, 60f), "", UIKit.CaptionSize + 8f),
            TextKey.NewWeapon);
        UIKit.Decor(UIKit.Rounded(p, "ProgressTrack", new Vector2(90f, -6f), BarSize + new Vector2(12f), Color.White, 28f));
        UIKit.Decor(UIKit.Rounded(p, "ProgressBack", new Vector2(90f, -6f), BarSize, new Color(0f, 0f, 0f, 0.18f), 22f));
        var fill = UIKit.Decor(UIBuild.FilledImage(p, "ProgressFill", new Vector2(90f, -6f), BarSize, UIKit.DefaultPositive,
            UIFillMethod.Horizontal, 0f, UIShape.RoundedRectangle));
        fill.Roundness = UIKit.Roundness(22f, BarSize);
        tint.PositiveImages.Add(fill);
        var percent = UIKit.PanelText(p, "ProgressText", new Vector2(90f, -74f), new Vector2(BarSize.X, 60f), "0%", UIKit.CaptionSize + 8f);

        var sparks = Sparks(o, "HighlightParticles", PanelPosition - new Vector2(0f, PanelSize.Y / 2f), PanelSize, Top);

        return canvas.SceneObject.AddComponent<WeaponProgressUI>(w =>
        {
            w.CanvasGroup = overlay;
            w.Panel = panel;
            w.WeaponImage = weapon;
            w.ProgressFillImage = fill;
            w.ProgressText = percent;
            w.HighlightParticles = sparks;
        });
    }

    /// <summary>Gold sparks over a rectangle of the screen, for a moment worth celebrating.</summary>
    public static UIParticles Sparks(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = UIBuild.Rect(parent, name, position, size, anchor);
        return rect.SceneObject.AddComponent<UIParticles>(s => s.Color = UIKit.Gold);
    }
}
