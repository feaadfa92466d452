using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.UI;
using Dashfall.Platform;

namespace Dashfall.App;

/// <summary>Paints a placeholder advertisement break over the game: a dimmed screen, its label and a progress bar.</summary>
public static class BreakOverlay
{
    public static void Append(List<UIDrawCommand> commands, PlaceholderBreak? current, Vector2 screen)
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
            Text = b.Label, FontSize = 44f * u, Color = Color.White, Align = UITextAlign.Center,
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
