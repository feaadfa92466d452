using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Platform;
using Dashfall.Text;

namespace Dashfall.App;

/// <summary>
/// Paints a placeholder advertisement break over the game: a dimmed screen, its label, how to skip it and a
/// progress bar; and lets a click or tap on it skip the break.
/// </summary>
public static class BreakOverlay
{
    /// <summary>
    /// Call once a frame before the break is ticked: a press that began while the break showed skips it.
    /// Returns true when it did.
    /// </summary>
    public static bool SkipOnPress(LocalPublisherServices publisher, Pointer pointer)
    {
        if (!publisher.IsBreakShowing || !pointer.WentDown) return false;
        publisher.SkipBreak();
        return true;
    }

    public static void Append(List<UIDrawCommand> commands, PlaceholderBreak? current, Vector2 screen, Texts texts)
    {
        if (current is not { } b) return;
        float u = MathF.Min(screen.X / 1080f, screen.Y / 1920f);
        commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Position = Vector2.Zero, Size = screen, Color = new Color(0.05f, 0.06f, 0.09f, 0.88f) });
        var panel = new Vector2(900f, 420f) * u;
        var topLeft = (screen - panel) / 2f;
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect, Position = topLeft, Size = panel, Color = new Color(0.16f, 0.18f, 0.24f, 1f),
            Shape = UIShape.RoundedRectangle, Roundness = 0.15f,
        });
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Position = topLeft + new Vector2(40f, 70f) * u, Size = new Vector2(panel.X - 80f * u, 140f * u),
            Text = BreakScreen.Label(b.Kind, texts), FontSize = 44f * u, Color = Color.White, Align = UITextAlign.Center,
        });
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Position = topLeft + new Vector2(40f, 190f) * u, Size = new Vector2(panel.X - 80f * u, 80f * u),
            Text = BreakScreen.SkipHint(b.Kind, texts), FontSize = 36f * u, Color = new Color(1f, 1f, 1f, 0.7f), Align = UITextAlign.Center,
        });
        var bar = new Vector2(panel.X - 160f * u, 36f * u);
        var barPos = topLeft + new Vector2(80f * u, panel.Y - 130f * u);
        commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Position = barPos, Size = bar, Color = new Color(1f, 1f, 1f, 0.15f), Shape = UIShape.RoundedRectangle, Roundness = 1f });
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect, Position = barPos, Size = bar, Color = new Color(0.98f, 0.78f, 0.3f, 1f),
            Shape = UIShape.RoundedRectangle, Roundness = 1f, Fill = UIFillMethod.Horizontal, FillAmount = b.Progress,
        });
    }
}
