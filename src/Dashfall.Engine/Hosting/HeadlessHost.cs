using System.Diagnostics;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Hosting;

/// <summary>
/// Runs the same frame loop as the window, with no window, on a fixed 1/60 s frame, as fast as the
/// machine allows. Used by the command line's --headless mode, tools and tests.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public Scene Scene { get; }
    public int FramesRun { get; private set; }
    public double RealSecondsElapsed => _wall.Elapsed.TotalSeconds;
    /// <summary>Wall-clock seconds the last frame took.</summary>
    public double LastFrameWorkSeconds { get; private set; }
    /// <summary>Called after every frame (frame statistics).</summary>
    public Action? FrameEnded { get; set; }
    private readonly Stopwatch _wall = new();

    /// <summary>The length of the coming frame, asked once before it (a replay's recorded frames); null: <see cref="FrameTime"/>.</summary>
    public Func<float>? NextFrameTime { get; set; }
    /// <summary>Called before every frame, after <see cref="NextFrameTime"/>, and after it once its work is done.</summary>
    public Action? BeforeFrame { get; set; }
    public Action? AfterFrame { get; set; }

    public HeadlessHost(Scene scene, IPointerSource? pointer = null)
    {
        Scene = scene;
        if (pointer != null) scene.Pointer.Source = pointer;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames) => RunUntil(() => false, frames);

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Runs until the condition holds (checked before each frame) or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        _wall.Start();
        try
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                float dt = NextFrameTime?.Invoke() ?? FrameTime;
                BeforeFrame?.Invoke();
                long start = Stopwatch.GetTimestamp();
                FrameLoop.RunFrame(Scene, dt);
                LastFrameWorkSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                FramesRun++;
                AfterFrame?.Invoke();
                FrameEnded?.Invoke();
            }
            return condition();
        }
        finally { _wall.Stop(); }
    }
}
