using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.UI;

namespace Dashfall.App;

/// <summary>
/// The frame overlay F3 shows over the game in the window: the last seconds of frame work as a graph (a bar a frame,
/// lines at 8 ms and at a 60 Hz frame) and the recent median, 99th percentile and worst frame with the last
/// frame's draw calls, instances and allocated bytes. Off, it adds nothing to the frame; on, its figures are
/// worked out four times a second.
/// </summary>
public sealed class FrameOverlay
{
    public const int ToggleKey = 3;
    /// <summary>The graph's top, in milliseconds: two 60 Hz frames.</summary>
    public const float GraphTopMs = 33.3f;
    private const float RefreshSeconds = 0.25f;
    private const float FrameAt60HzMs = 1000f / 60f;

    private static readonly Color Panel = new(0.02f, 0.03f, 0.05f, 0.72f);
    private static readonly Color Calm = new(0.45f, 0.85f, 0.55f, 0.95f);
    private static readonly Color Busy = new(0.98f, 0.78f, 0.3f, 0.95f);
    private static readonly Color Late = new(0.95f, 0.35f, 0.3f, 0.95f);
    private static readonly Color Guide = new(1f, 1f, 1f, 0.35f);

    private readonly FrameStats _stats;
    private readonly float[] _recent = new float[FrameStats.RecentCapacity];
    private readonly float[] _sorted = new float[FrameStats.RecentCapacity];
    private string _line1 = "", _line2 = "";
    private float _refreshedAt = float.NegativeInfinity;

    public FrameOverlay(FrameStats stats) => _stats = stats;

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        _refreshedAt = float.NegativeInfinity;
    }

    /// <summary>Adds the overlay's drawing to <paramref name="commands"/> when it is shown, at the left under the top bar.</summary>
    public void Append(List<UIDrawCommand> commands, Vector2 screen, float realTime)
    {
        if (!Visible) return;
        int n = _stats.CopyRecent(_recent);
        if (realTime - _refreshedAt >= RefreshSeconds)
        {
            Refresh(n);
            _refreshedAt = realTime;
        }

        float u = MathF.Max(0.5f, MathF.Min(screen.X / 540f, screen.Y / 960f));
        // Below the top bar (settings, level, wallet), which stays readable.
        var origin = new Vector2(8f, 112f) * u;
        var graph = new Vector2(FrameStats.RecentCapacity, 90f) * u;
        float font = 13f * u;
        var panelSize = new Vector2(graph.X + 16f * u, graph.Y + 3f * font + 28f * u);
        commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Position = origin, Size = panelSize, Color = Panel });
        var graphPos = origin + new Vector2(8f * u, 8f * u + 2.4f * font);
        commands.Add(Text(_line1, origin + new Vector2(8f, 6f) * u, graph.X, font));
        commands.Add(Text(_line2, origin + new Vector2(8f * u, 6f * u + 1.2f * font), graph.X, font));

        float barWidth = graph.X / FrameStats.RecentCapacity;
        float bottom = graphPos.Y + graph.Y;
        // The newest frame at the right edge.
        float left = graphPos.X + (FrameStats.RecentCapacity - n) * barWidth;
        for (int i = 0; i < n; i++)
        {
            float ms = _recent[i];
            float h = MathF.Max(1f, MathF.Min(ms, GraphTopMs) / GraphTopMs * graph.Y);
            commands.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Rect, Position = new Vector2(left + i * barWidth, bottom - h), Size = new Vector2(MathF.Max(1f, barWidth), h),
                Color = ms > FrameAt60HzMs ? Late : ms > FrameStats.SlowFrameMs ? Busy : Calm,
            });
        }
        foreach (float guide in (ReadOnlySpan<float>)[(float)FrameStats.SlowFrameMs, FrameAt60HzMs])
        {
            float y = bottom - guide / GraphTopMs * graph.Y;
            commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Position = new Vector2(graphPos.X, y), Size = new Vector2(graph.X, MathF.Max(1f, u)), Color = Guide });
        }
    }

    private static UIDrawCommand Text(string text, Vector2 at, float width, float size) => new()
    {
        Kind = UIDrawKind.Text, Position = at, Size = new Vector2(width, size * 1.2f), Text = text, FontSize = size,
        Color = Color.White, Align = UITextAlign.Left,
    };

    private void Refresh(int n)
    {
        var last = _stats.Last;
        if (n == 0)
        {
            _line1 = "frame -";
        }
        else
        {
            Array.Copy(_recent, _sorted, n);
            Array.Sort(_sorted, 0, n);
            float median = _sorted[(n - 1) / 2], p99 = _sorted[(int)Math.Ceiling(0.99 * n) - 1], max = _sorted[n - 1];
            _line1 = string.Create(CultureInfo.InvariantCulture, $"frame {median:0.00} ms  p99 {p99:0.00}  max {max:0.00}  (last {n})");
        }
        _line2 = string.Create(CultureInfo.InvariantCulture, $"draws {last.DrawCalls}  instances {last.Instances}  bytes {last.Bytes}");
    }
}
