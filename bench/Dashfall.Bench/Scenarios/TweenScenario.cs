/*
 * Measures tween cost through two benchmark scenarios that differ in where tweens are created. The
 * first starts its whole population in Setup, so its frames only advance tweens that already run;
 * the second kills and creates tweens inside each frame. Both need Setup first, because it fills
 * the scene and arrays that RunFrame and Teardown use. Objects, arrays and callback delegates are
 * made in Setup to keep their allocations out of the frames.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Bench.Scenarios;

/// <summary>
/// The tween load the game reserves for: 1250 looping tweens on 1250 objects (positions, rotations,
/// colours, plain floats; frame, physics-step and real-time), driven through the real frame loop.
/// Steady play should allocate nothing per frame.
/// </summary>
public sealed class TweenScenario : IBenchScenario
{
    private const int Count = 1250;
    private Scene _scene = null!;
    private float[] _floats = null!;
    private Color[] _colours = null!;

    public string Name => "tweens-1250";
    public string Description => "1250 looping position/rotation/colour/float tweens on 1250 objects through the frame loop";

    public void Setup()
    {
        _scene = new Scene();
        var tweens = _scene.Tweens;
        tweens.Reserve(1250, 50);
        _floats = new float[Count];
        _colours = new Color[Count];
        var floats = _floats;
        var colours = _colours;
        for (int i = 0; i < Count; i++)
        {
            var t = _scene.CreateObject($"o{i}").Transform;
            // Lays the objects out on a grid 50 wide: object 1249 lands at x 49, z 24.
            t.LocalPosition = new Vector3(i % 50, 0, i / 50);
            // Durations run from 0.5 to 2 seconds in seven steps. Since 5 and 7 share no factor,
            // each tween kind below meets all seven.
            float duration = 0.5f + (i % 7) * 0.25f;
            // The lambdas need a copy per iteration: a for loop has one shared i, which would read
            // 1250, past the arrays' end, once the loop is over.
            int index = i;
            switch (i % 5)
            {
                case 0:
                    t.TweenLocalPositionY(2f, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenRotation(new Vector3(0, 360, 0), duration, RotateMode.WorldAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                case 2:
                    // The creation delegates allocate once, here; the frames below must not.
                    tweens.To(() => colours[index], c => colours[index] = c, new Color(1, 0.5f, 0, 1), duration)
                        .SetTarget(t).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3:
                    tweens.To(() => floats[index], v => floats[index] = v, 1f, duration)
                        .SetTarget(t).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Restart).SetUpdate(TweenUpdateMode.RealTime);
                    break;
                // The target is relative to the grid position, so object 4 swings between z 0 and
                // z 1.
                default:
                    t.TweenLocalPosition(t.LocalPosition + new Vector3(0, 0, 1), duration)
                        .SetUpdate(TweenUpdateMode.PhysicsStep).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
    }

    public void RunFrame(FrameStats stats) => FrameLoop.RunFrame(_scene, 1f / 60f);

    public void Teardown()
    {
        // Every tween loops endlessly, so a different count means some ended or were never
        // started. The check must precede KillAll.
        if (_scene.Tweens.ActiveCount != Count)
            throw new InvalidOperationException($"expected {Count} running tweens, found {_scene.Tweens.ActiveCount}");
        _scene.Tweens.KillAll();
        _scene.Clear();
    }
}

/// <summary>
/// Steady play's other half: every frame, 100 objects have their tweens killed and get a new dash-like
/// physics-step move, and a short sequence is built and thrown away. Reserved capacity means no allocation.
/// </summary>
public sealed class TweenChurnScenario : IBenchScenario
{
    private const int Count = 100;
    private Scene _scene = null!;
    private Transform[] _objects = null!;
    private Action _onDone = null!;
    private int _completed;

    public string Name => "tweens-churn-100";
    public string Description => "100 tweens killed and recreated plus one sequence built and killed every frame";

    public void Setup()
    {
        _scene = new Scene();
        _scene.Tweens.Reserve(1250, 50);
        _objects = new Transform[Count];
        for (int i = 0; i < Count; i++) _objects[i] = _scene.CreateObject($"o{i}").Transform;
        // One delegate serves all the moves, so attaching it creates no closure per frame.
        _onDone = () => _completed++;
    }

    public void RunFrame(FrameStats stats)
    {
        for (int i = 0; i < Count; i++)
        {
            var t = _objects[i];
            t.KillTweens();
            // The move lasts 0.3 seconds, about 18 frames, so the next frame's kill normally cuts
            // it short. Its target is taken from the current Z, which keeps the object moving
            // forward.
            t.TweenPosition(new Vector3(i, 0, t.Position.Z + 1f), 0.3f)
                .SetEase(Ease.OutSine).SetUpdate(TweenUpdateMode.PhysicsStep).OnComplete(_onDone);
        }
        var pulse = _objects[0];
        var s = _scene.Tweens.CreateSequence()
            .Append(pulse.TweenScale(1.1f, 0.1f)).Append(pulse.TweenScale(1f, 0.1f))
            .AppendInterval(0.6f).SetLoops(-1);
        FrameLoop.RunFrame(_scene, 1f / 60f);
        // Killed only after the frame has run it; as it loops endlessly, skipping this would leave
        // one more sequence running each frame.
        s.Kill();
    }

    public void Teardown()
    {
        _scene.Tweens.KillAll();
        _scene.Clear();
    }
}
