/*
 * Checks how a press, drag and release become walking, charging and a dash attack. Tests feed the
 * rig one pointer state per frame at sixty frames a second; held frames move the player and fill
 * the charge, and the release either attacks or cancels. The outcome is read from what the rig's
 * player last recorded: LastMove, Attacked, DashTarget and AnimKey. A null there means that the
 * command never came, which differs from a command to stop.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;

namespace Dashfall.Tests.Flow;

public sealed class DashControlTests : PersistenceFixture
{
    private static readonly Vector2 Start = new(540, 960);

    /// <summary>Presses at the centre, holds for <paramref name="seconds"/> at <paramref name="offset"/> pixels, releases.</summary>
    private static void Drag(FlowRig rig, Vector2 offset, float seconds)
    {
        rig.Frame(Start, true);
        // Rounded and not truncated, because a length such as 59 / 60 can come back from the
        // multiplication slightly below 59 and would lose a frame. The press frame and the release
        // frame come on top of this count.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) rig.Frame(Start + offset, true);
        rig.Frame(Start + offset, false);
    }

    /// <summary>
    /// With no drag there is no direction to take, so the attack uses the player's facing, set to
    /// +X here. Half a second gives a charge of about 0.5, hence a dash of about 2 + 4 × 0.5 = 4
    /// and a zoom of about 1.1 + 0.4 × 0.5 = 1.3.
    /// </summary>
    [Fact]
    public void A_press_held_in_place_strikes_along_the_facing_direction()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Player.Transform.Rotation = Engine.MathEx.LookRotation(Vector3.UnitX);
        Drag(rig, Vector2.Zero, 0.5f);

        var (dir, magnitude, heavy) = rig.Player.Attacked!.Value;
        Assert.False(heavy);
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(rig.Charge.Charge, magnitude, 4);
        Assert.InRange(magnitude, 0.45f, 0.55f);
        // Dash distance interpolates 2 → 6 by the charge.
        var expectedX = 2f + 4f * rig.Charge.Charge;
        Assert.Equal(expectedX, rig.Player.DashTarget!.Value.X, 3);
        Assert.Equal("Light", rig.Player.AnimKey);
        Assert.Contains("RestoreTimeScale", rig.Log);
        Assert.Contains("PlayBattlecry", rig.Log);
        Assert.Equal(1.1f + 0.4f * rig.Charge.Charge, rig.Board.Zoom!.Value, 3);
    }

    /// <summary>
    /// One drag unit is 90 pixels: 45 give a walking multiplier of 0.5, and 180 would give 2 but
    /// are capped at 1.
    /// </summary>
    [Fact]
    public void A_drag_walks_towards_it_and_a_full_charge_is_a_heavy_attack()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Frame(Start, true);
        rig.Frame(Start + new Vector2(0, 45), true); // half a drag unit up
        var move = rig.Player.LastMove!.Value;
        Assert.True(move.shouldMove);
        Assert.Equal(Vector3.UnitZ, move.direction);
        Assert.Equal(0.5f, move.multiplier, 4);

        // Seventy frames are ten more than a full charge needs, so the release is surely heavy.
        for (int i = 0; i < 70; i++) rig.Frame(Start + new Vector2(180, 0), true);
        Assert.Equal(1f, rig.Player.LastMove!.Value.multiplier); // capped at one drag unit
        rig.Frame(Start + new Vector2(180, 0), false);
        var (dir, magnitude, heavy) = rig.Player.Attacked!.Value;
        Assert.True(heavy);
        Assert.Equal(1.25f, magnitude);
        Assert.Equal(new Vector3(2, 0, 0), dir); // passed as computed, not normalised
        // 2 + 4 × 1 = 6: neither the direction's length of 2 nor the heavy magnitude of 1.25,
        // which would give 7, stretches the dash.
        Assert.Equal(6f, rig.Player.DashTarget!.Value.X, 3);
        Assert.Equal("Heavy", rig.Player.AnimKey);
    }

    /// <summary>
    /// The charge fills in steps of 0.02 seconds, not once per frame: 59 frames last 0.983 seconds
    /// and hold 49 whole steps, so 0.98. The fiftieth step doesn't give 1.0 but jumps to the heavy
    /// 1.25.
    /// </summary>
    [Theory]
    [InlineData(60, true, 1.25f)]   // exactly one second held: fifty steps, a full charge
    [InlineData(59, false, 0.98f)]  // a frame short: forty-nine steps
    public void Holding_exactly_one_second_strikes_heavy_and_a_frame_less_light(int frames, bool heavy, float magnitude)
    {
        var rig = new FlowRig(persistence: Persistence);
        Drag(rig, Vector2.Zero, frames / 60f);
        var (_, gotMagnitude, gotHeavy) = rig.Player.Attacked!.Value;
        Assert.Equal(heavy, gotHeavy);
        Assert.Equal(magnitude, gotMagnitude, 3);
        Assert.Equal(heavy ? "Heavy" : "Light", rig.Player.AnimKey);
    }

    /// <summary>
    /// One held frame charges far less than 0.2, so the value seen here is the lower limit.
    /// </summary>
    [Fact]
    public void A_quick_tap_strikes_with_the_minimum_magnitude()
    {
        var rig = new FlowRig(persistence: Persistence);
        Drag(rig, new Vector2(90, 0), 1f / 60f);
        Assert.Equal(0.2f, rig.Player.Attacked!.Value.magnitude);
    }

    [Theory]
    [InlineData(1500f, true)]   // over the UI above the bottom eighth: cancelled
    [InlineData(100f, false)]   // over the UI inside the bottom eighth (240 px): attacks
    public void A_release_over_the_interface_cancels_only_above_the_bottom(float y, bool cancelled)
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Frame(new Vector2(540, y), true);
        for (int i = 0; i < 10; i++) rig.Frame(new Vector2(630, y), true);
        // Set only just before the release, since a press that starts over the interface is
        // ignored altogether and would never reach the choice tested here. Cancelled or not, the
        // release must end both the charge and the drag.
        rig.PointerOverUI = true;
        rig.Frame(new Vector2(630, y), false);
        Assert.Equal(cancelled, rig.Player.Attacked == null);
        Assert.Equal(cancelled, rig.Log.Contains("PlayIdle"));
        Assert.False(rig.Charge.IsCharging);
        Assert.False(rig.Director.IsDragging);
    }

    /// <summary>
    /// Takes the three blocks in turn on one rig, lifting each before the next, so a failure points
    /// at a single cause.
    /// </summary>
    [Fact]
    public void Drags_are_ignored_while_transitioning_busy_or_over_the_interface()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Director.ContinueToNextLevel();
        Drag(rig, new Vector2(90, 0), 0.2f);
        Assert.Null(rig.Player.LastMove);
        Assert.Null(rig.Player.Attacked);
        Assert.False(rig.Director.IsDragging);
        rig.Scene.Advance(0.5f); // the next level is up

        rig.Player.IsBusy = true;
        Drag(rig, new Vector2(90, 0), 0.2f);
        Assert.Null(rig.Player.Attacked);
        Assert.False(rig.Charge.IsCharging);
        rig.Player.IsBusy = false;

        rig.PointerOverUI = true;
        rig.Frame(new Vector2(540, 960), true);
        rig.Frame(new Vector2(630, 960), true);
        // LastMove has been null since the rig was built, so this also proves that the drag made
        // while the player was busy didn't move them.
        Assert.Null(rig.Player.LastMove);
        Assert.False(rig.Charge.IsCharging);
    }

    [Fact]
    public void While_stunned_dragging_only_stops_the_player()
    {
        var rig = new FlowRig(persistence: Persistence);
        rig.Player.IsStunned = true;
        rig.Frame(Start, true);
        for (int i = 0; i < 10; i++) rig.Frame(Start + new Vector2(90, 0), true);
        // LastMove must hold a value here: a stunned player is actively told to stop, whereas in a
        // transition no move is sent at all.
        Assert.False(rig.Player.LastMove!.Value.shouldMove);
        Assert.False(rig.Charge.IsCharging);
        Assert.False(rig.Director.IsDragging);
    }
}
