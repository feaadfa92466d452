using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Input;

public class PointerCancelTests
{
    /// <summary>
    /// A press taken away reads as lifted once (WentUp with PressCancelled), then stays lifted while the device still
    /// holds it, and the device's next real press is an ordinary one again.
    /// </summary>
    [Theory]
    // frames the device keeps holding after the cancel, before it lets go
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_cancelled_press_is_lifted_once_and_the_held_device_is_ignored_until_it_lets_go(int heldAfter)
    {
        var scene = new Scene();
        var finger = new ScriptedPointer();
        scene.Pointer.Source = finger;
        var p = scene.Pointer;
        finger.PressAt(new Vector2(100, 200)).Hold(2);
        scene.AdvanceFrames(3);
        Assert.True(p.IsHeld);

        p.CancelPress();
        finger.Hold(heldAfter).Release();
        scene.AdvanceFrames(1);
        Assert.Equal((false, true, true), (p.IsHeld, p.WentUp, p.PressCancelled));
        for (int i = 0; i < heldAfter + 1; i++)
        {
            scene.AdvanceFrames(1);
            Assert.Equal((false, false, false, false), (p.IsHeld, p.WentDown, p.WentUp, p.PressCancelled));
        }

        finger.PressAt(new Vector2(300, 300)).Release();
        scene.AdvanceFrames(1);
        Assert.Equal((true, true, false), (p.WentDown, p.IsHeld, p.PressCancelled));
        scene.AdvanceFrames(1);
        Assert.Equal((true, false), (p.WentUp, p.PressCancelled));
    }

    [Fact]
    public void Cancelling_with_nothing_held_changes_nothing_and_the_next_press_counts()
    {
        var scene = new Scene();
        var finger = new ScriptedPointer();
        scene.Pointer.Source = finger;
        scene.AdvanceFrames(1);
        scene.Pointer.CancelPress();
        finger.PressAt(new Vector2(5, 5));
        scene.AdvanceFrames(1);
        Assert.True(scene.Pointer.WentDown);
        Assert.False(scene.Pointer.PressCancelled);
    }
}
