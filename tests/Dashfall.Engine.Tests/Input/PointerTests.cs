/*
 * Tests the pointer of a scene, fed by a scripted source that the constructor attaches. Script
 * calls only queue actions. Frame then advances the scene by one frame, in which the pointer
 * samples its source, and returns the down, held and up flags for that frame. A test therefore
 * queues first and steps afterwards, and the flags must be read before the next step.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Input;

public class PointerTests
{
    private readonly Scene _scene = new();
    private readonly ScriptedPointer _script = new();
    private Pointer P => _scene.Pointer;

    public PointerTests() { _scene.Pointer.Source = _script; }

    private (bool down, bool held, bool up) Frame()
    {
        _scene.AdvanceFrames(1);
        return (P.WentDown, P.IsHeld, P.WentUp);
    }

    [Fact]
    public void Press_hold_release_raises_each_edge_for_exactly_one_frame()
    {
        // The press frame and two hold frames count as held, the release has a frame of its own,
        // and the frame after it is quiet.
        _script.PressAt(new Vector2(100, 200)).Hold(2).Release();
        Assert.Equal((true, true, false), Frame());
        Assert.Equal(new Vector2(100, 200), P.Position);
        Assert.Equal((false, true, false), Frame());
        Assert.Equal((false, true, false), Frame());
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
        Assert.True(_script.IsIdle);
    }

    [Fact]
    public void Actions_queued_between_frames_each_get_their_own_frame()
    {
        // Applied at once, this press and release would vanish between two samples.
        _script.PressAt(new Vector2(10, 10)).MoveTo(new Vector2(40, 50)).Release();
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((false, true, false), Frame());
        // The move went from (10, 10) to (40, 50).
        Assert.Equal(new Vector2(30, 40), P.Delta);
        Assert.Equal((false, false, true), Frame());
        Assert.Equal(new Vector2(40, 50), P.Position);
        // DownPosition keeps the place of the press, although the pointer has moved and been
        // released since.
        Assert.Equal(new Vector2(10, 10), P.DownPosition);
    }

    [Fact]
    public void A_drag_plan_moves_in_a_straight_line_and_releases_after_its_duration()
    {
        var from = new Vector2(540, 500);
        var to = new Vector2(540, 1100);
        // The returned count includes the release: 30 held frames and one more.
        int frames = _script.Drag(from, to, seconds: 0.5f);   // 30 frames at 60 fps
        Assert.Equal(31, frames);

        int downAt = -1, upAt = -1;
        var positions = new List<Vector2>();
        for (int f = 0; f < frames; f++)
        {
            _scene.AdvanceFrames(1);
            if (P.WentDown) downAt = f;
            if (P.WentUp) upAt = f;
            if (P.IsHeld) positions.Add(P.Position);
        }

        Assert.Equal(0, downAt);
        Assert.Equal(30, upAt);
        Assert.Equal(0.5f, (upAt - downAt) / 60f, 1e-4f);
        Assert.Equal(from, positions[0]);
        Assert.Equal(to, positions[^1]);
        // The pointer is no longer held in the release frame, so 30 positions are collected, not
        // 31.
        Assert.Equal(30, positions.Count);
        // Thirty positions have 29 gaps, so the 600 units are covered in steps of about 20.69.
        // This is why the last held frame already lies on the end point.
        for (int i = 1; i < positions.Count; i++) Assert.Equal(600f / 29f, positions[i].Y - positions[i - 1].Y, 1e-3f);
        Assert.Equal(to, P.Position);
    }

    [Fact]
    public void Losing_the_source_while_held_releases_the_pointer_where_it_was()
    {
        _script.PressAt(new Vector2(5, 6));
        Frame();
        // No release was ever queued, so the up edge in the next frame has to come from the
        // pointer itself.
        P.Source = null;
        Assert.Equal((false, false, true), Frame());
        Assert.Equal(new Vector2(5, 6), P.Position);
        Assert.Equal(Pointer.DefaultScreenSize, P.ScreenSize);
    }

    [Fact]
    public void Screen_size_defaults_to_portrait_reference_and_follows_the_source()
    {
        Assert.Equal(new Vector2(1080, 1920), P.ScreenSize);
        _script.ScreenSize = new Vector2(540, 960);
        // No frame is advanced in this test: the size is read from the source directly.
        Assert.Equal(new Vector2(540, 960), P.ScreenSize);
    }
}
