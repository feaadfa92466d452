/*
 * Checks that button changes arriving between frames reach the scene's pointer one per frame, so a
 * press and release inside a single frame are both seen. A scripted mouse pushes its changes into
 * a PressQueue and keeps the current level; the scene samples it as frames advance, and the
 * pointer's flags are turned into a word and compared with a table. Another test follows a fast
 * tap through the UI to a click, and the last drives the queue directly, without a scene.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.Input;

public class PressQueueTests
{
    /// <summary>A mouse as the window library delivers it: button events between frames, and a level read once a frame.</summary>
    private sealed class Device : IPointerSource
    {
        public readonly PressQueue Queue = new();
        public bool Level;
        public Vector2 At;
        public Vector2 ScreenSize => new(1080, 1920);

        /// <summary>
        /// The level changes together with the push, so once the queue has run dry the fallback
        /// sample agrees with the last change delivered.
        /// </summary>
        public void Event(bool pressed, Vector2 at) { Level = pressed; At = at; Queue.Push(pressed, at); }
        public PointerSample Sample() => Queue.Next(Level, At);
    }

    private readonly Scene _scene = new();
    private readonly Device _mouse = new();

    public PressQueueTests() { _scene.Pointer.Source = _mouse; }

    private string Frame()
    {
        _scene.AdvanceFrames(1);
        var p = _scene.Pointer;
        // WentDown is asked before IsHeld because both are true on the frame of a press; "held"
        // therefore means a later frame.
        return p.WentDown ? "down" : p.WentUp ? "up" : p.IsHeld ? "held" : "-";
    }

    /// <summary>
    /// In the last row the second press arrives while the first release still waits. Frame 2 hands
    /// out that release, frame 3 the press, and frame 4, with nothing queued, falls back to the
    /// level, which gives "held".
    /// </summary>
    public static TheoryData<string, bool[][], string[]> Arrivals() => new()
    {
        // Each inner array: the button events that arrive before that frame.
        { "a tap inside one frame", new[] { new[] { true, false }, Array.Empty<bool>(), Array.Empty<bool>() }, new[] { "down", "up", "-" } },
        { "a slow click", new[] { new[] { true }, Array.Empty<bool>(), new[] { false }, Array.Empty<bool>() }, new[] { "down", "held", "up", "-" } },
        { "two taps inside one frame", new[] { new[] { true, false, true, false }, Array.Empty<bool>(), Array.Empty<bool>(), Array.Empty<bool>(), Array.Empty<bool>() },
            new[] { "down", "up", "down", "up", "-" } },
        { "release and press again inside one frame", new[] { new[] { true }, new[] { false, true }, Array.Empty<bool>(), new[] { false } },
            new[] { "down", "up", "down", "up" } },
        { "a tap, then a press the next frame", new[] { new[] { true, false }, new[] { true }, Array.Empty<bool>(), Array.Empty<bool>() },
            new[] { "down", "up", "down", "held" } },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Every_press_and_release_reaches_the_pointer_one_change_a_frame(string arrival, bool[][] events, string[] expected)
    {
        var seen = new List<string>();
        foreach (var before in events)
        {
            foreach (bool pressed in before) _mouse.Event(pressed, new Vector2(300, 400));
            seen.Add(Frame());
        }
        Assert.True(expected.SequenceEqual(seen), $"{arrival}: [{string.Join(", ", seen)}]");
    }

    [Fact]
    public void A_tap_inside_one_frame_clicks_the_button_it_was_made_on()
    {
        var canvas = UIBuild.Canvas(_scene, "Canvas");
        var button = UIBuild.Button(canvas.Transform, "B", Vector2.Zero, new Vector2(300, 150), Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Pressed and released on the button, then the mouse moved away, all before the next frame.
        _mouse.Event(true, new Vector2(540, 960));
        _mouse.Event(false, new Vector2(540, 960));
        // Moves the mouse without queueing a change, so the click can come about only if queued
        // changes keep the position they were made at.
        _mouse.At = new Vector2(100, 100);
        _scene.AdvanceFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void With_nothing_queued_the_level_rules_and_a_full_queue_keeps_the_newest()
    {
        var q = new PressQueue();
        Assert.Equal(new PointerSample(new Vector2(1, 2), true), q.Next(true, new Vector2(1, 2)));
        // Even numbers press and odd ones release. Five pushes too many drop numbers 0 to 4, which
        // leaves number 5, a release at x = 5, at the front.
        for (int i = 0; i < PressQueue.Capacity + 5; i++) q.Push(i % 2 == 0, new Vector2(i, 0));
        Assert.Equal(PressQueue.Capacity, q.Pending);
        // The oldest kept change is a release (a press was dropped at the front); the state was pressed.
        Assert.Equal(new PointerSample(new Vector2(5, 0), false), q.Next(true, default));
    }
}
