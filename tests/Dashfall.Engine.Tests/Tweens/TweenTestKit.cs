using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

/// <summary>A float the tests tween, and a manager driven by hand in fixed slices.</summary>
internal sealed class Box
{
    public float V;
    public int Writes;
}

internal static class TweenTestKit
{
    public static TweenManager NewManager() => new(new Clock()) { DefaultEase = Ease.Linear };

    public static Tween Float(this TweenManager m, Box b, float end, float duration) =>
        m.To(() => b.V, v => { b.V = v; b.Writes++; }, end, duration);

    /// <summary>Runs frame updates of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this TweenManager m, float seconds, float step = 0.01f, TweenUpdateMode mode = TweenUpdateMode.Frame)
    {
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++) m.Update(mode, step);
    }
}
