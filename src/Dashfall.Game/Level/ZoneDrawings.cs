using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;

namespace Dashfall.Level;

/// <summary>
/// A home or checkpoint zone's glowing drawing: the icon glow, the background and the background glow,
/// each a flat image whose colour the zone fades.
/// </summary>
public sealed class HomeZoneDrawing
{
    private readonly ImageRenderer? _iconGlow, _background, _backgroundGlow;

    public HomeZoneDrawing(ImageRenderer? iconGlow, ImageRenderer? background, ImageRenderer? backgroundGlow)
    {
        _iconGlow = iconGlow;
        _background = background;
        _backgroundGlow = backgroundGlow;
    }

    /// <summary>The drawing whose images are named <paramref name="iconGlowName"/>, … below <paramref name="root"/>.</summary>
    public static HomeZoneDrawing Find(SceneObject root, string iconGlowName, string backgroundName, string backgroundGlowName) =>
        new(Image(root, iconGlowName), Image(root, backgroundName), Image(root, backgroundGlowName));

    public void FadeTo(Color iconGlow, Color background, Color backgroundGlow, float duration)
    {
        Fade(_iconGlow, iconGlow, duration);
        Fade(_background, background, duration);
        Fade(_backgroundGlow, backgroundGlow, duration);
    }

    private static void Fade(ImageRenderer? image, Color to, float duration)
    {
        if (image == null || !image.IsAlive) return;
        var tweens = image.Scene.Tweens;
        tweens.KillAll(image);
        if (duration <= 0f) { image.Color = to; return; }
        tweens.To(image, static r => r.Color, static (r, c) => r.Color = c, to, duration);
    }

    public static ImageRenderer? Image(SceneObject root, string name) =>
        root.Transform.FindDeep(name)?.SceneObject.GetComponent<ImageRenderer>();
}

/// <summary>
/// The exit's arrow drawing: the arrow (meshes sharing one material) and its glow pulse between two
/// colours, and the arrow swells, back and forth for as long as the exit stands.
/// </summary>
public sealed class ExitZoneDrawing
{
    private readonly Transform? _arrow;
    private readonly MeshRenderer? _arrowRenderer;
    private readonly ImageRenderer? _glow;

    public ExitZoneDrawing(Transform? arrow, ImageRenderer? glow)
    {
        _arrow = arrow;
        _glow = glow;
        _arrowRenderer = arrow?.SceneObject.GetComponentInChildren<MeshRenderer>();
    }

    public void StartPulse(Color inactiveColor, Color activeColor, float halfPeriod, float pulseScale)
    {
        if (_arrowRenderer?.SharedMaterial is { } material)
        {
            material.Color = inactiveColor;
            // Tweened through the renderer so the pulse dies with the exit; the chevrons share the material.
            _arrowRenderer.Scene.Tweens.To(_arrowRenderer, static r => r.SharedMaterial!.Color, static (r, c) => r.SharedMaterial!.Color = c, activeColor, halfPeriod)
                .SetLoops(-1, LoopType.Yoyo);
        }
        if (_glow != null)
        {
            _glow.Color = inactiveColor.WithAlpha(0f);
            _glow.Scene.Tweens.To(_glow, static r => r.Color, static (r, c) => r.Color = c, activeColor, halfPeriod)
                .SetLoops(-1, LoopType.Yoyo);
        }
        _arrow?.TweenScale(new Vector3(pulseScale), halfPeriod).SetLoops(-1, LoopType.Yoyo);
    }
}
