using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Velk;

namespace Dashfall.Tests.Flow;

public sealed class ChargeControllerTests
{
    private static (Scene scene, ChargeController charge) Charging(float timeScale)
    {
        var scene = new Scene();
        scene.Clock.TimeScale = timeScale;
        scene.Clock.FixedDeltaTime = 0.02f * timeScale; // as the time-scale owner keeps it
        var charge = scene.CreateObject("Charge").AddComponent<ChargeController>();
        charge.KeepCharging();
        return (scene, charge);
    }

    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(0.2f, 4.8f, 5.1f)]  // one second of game time is five real seconds at 0.2
    public void A_full_charge_takes_one_second_of_game_time(float timeScale, float beforeReal, float afterReal)
    {
        var (scene, charge) = Charging(timeScale);
        scene.Advance(beforeReal);
        Assert.False(charge.atFullCharge);
        Assert.InRange(charge.charge, beforeReal * timeScale - 0.05f, beforeReal * timeScale + 0.02f);
        scene.Advance(afterReal - beforeReal);
        Assert.True(charge.atFullCharge);
        Assert.Equal(1f, charge.charge);
    }

    [Fact]
    public void Emission_follows_the_charge_and_the_full_charge_effect_plays_once()
    {
        var (scene, charge) = Charging(1f);
        var fx = new RecordingEffects();
        charge.effects = fx;
        scene.Advance(0.5f);
        Assert.Equal(charge.charge * 25f, charge.chargeEmissionRate, 3);
        scene.Advance(1f);
        Assert.Equal(500f, charge.chargeEmissionRate);
        Assert.Equal(1, fx.full);

        charge.KeepCharging(); // already charging: no restart
        Assert.Equal(1f, charge.charge);
        charge.ReleaseCharge();
        Assert.False(charge.isCharging);
        Assert.False(charge.atFullCharge);
        Assert.Equal(1f, charge.charge); // still readable after release
        scene.Advance(0.2f);
        Assert.Equal(1f, charge.charge);
        charge.KeepCharging();
        Assert.Equal(0f, charge.charge);
    }

    private sealed class RecordingEffects : IChargeEffects
    {
        public int full;
        public void ChargeStarted() { }
        public void EmissionRateChanged(float rate) { }
        public void FullChargeReached() => full++;
        public void ChargeReleased() { }
    }
}

public sealed class DragInputControllerTests
{
    private sealed class Recorder : IDragListener
    {
        public readonly List<string> calls = new();
        public Action? onRelease;
        public void Dragged(Vector2 v) => calls.Add($"Dragged {v.X:0.##} {v.Y:0.##}");
        public void DragReleased(Vector2 v) { calls.Add($"Released {v.X:0.##} {v.Y:0.##}"); onRelease?.Invoke(); }
    }

    [Fact]
    public void Drags_are_measured_in_twelfths_of_the_screen_width_from_where_the_pointer_went_down()
    {
        var scene = new Scene();
        var pointer = new ScriptedPointer { ScreenSize = new Vector2(1080, 1920) }; // unit = 90 px
        scene.Pointer.Source = pointer;
        var drag = scene.CreateObject("Input").AddComponent<DragInputController>();
        var first = new Recorder();
        var second = new Recorder();
        drag.AddListener(first);
        drag.AddListener(second);
        // The first listener leaves during the release; the second must still hear it.
        first.onRelease = () => drag.RemoveListener(first);

        void Frame(float x, float y, bool pressed) { pointer.Position = new Vector2(x, y); pointer.Pressed = pressed; scene.AdvanceFrames(1); }
        Frame(100, 100, true);    // down: nobody hears of it
        Frame(190, 280, true);
        Frame(-80, 55, true);     // not clamped, may point anywhere
        Frame(280, 100, false);
        Frame(280, 100, false);   // idle
        string[] expected = { "Dragged 1 2", "Dragged -2 -0.5", "Released 2 0" };
        Assert.Equal(expected, first.calls.ToArray());
        Assert.Equal(expected, second.calls.ToArray());

        Frame(0, 0, true);
        Frame(90, 0, true);
        Assert.Equal(3, first.calls.Count);
        Assert.Equal("Dragged 1 0", second.calls[^1]);
    }
}

public sealed class DragUnitTests
{
    [Fact]
    public void A_unit_taken_before_the_screen_exists_is_measured_on_the_first_real_screen_and_then_kept()
    {
        // The game scene is composed before the window opens: no pointer yet, so no real screen width.
        var scene = new Scene();
        var drag = scene.CreateObject("Input").AddComponent<DragInputController>();
        var heard = new List<Vector2>();
        drag.AddListener(new Listener(heard));

        var pointer = new ScriptedPointer { ScreenSize = new Vector2(540, 960) }; // the window: unit = 45 px
        scene.Pointer.Source = pointer;
        void Frame(float x, bool pressed) { pointer.Position = new Vector2(x, 300); pointer.Pressed = pressed; scene.AdvanceFrames(1); }
        Frame(100, true);
        Frame(145, true);
        Assert.Equal(45f, drag.dragUnit);
        Assert.Equal(1f, heard[^1].X, 4);

        pointer.ScreenSize = new Vector2(1080, 1920); // a later resize keeps the unit
        Frame(190, true);
        Assert.Equal(2f, heard[^1].X, 4);
    }

    private sealed class Listener : IDragListener
    {
        private readonly List<Vector2> _heard;
        public Listener(List<Vector2> heard) { _heard = heard; }
        public void Dragged(Vector2 v) => _heard.Add(v);
        public void DragReleased(Vector2 v) => _heard.Add(v);
    }
}

public sealed class DirectorDragTests : GameStaticsFixture
{
    private static readonly Vector2 Start = new(540, 960);

    /// <summary>Presses at the centre, holds for <paramref name="seconds"/> at <paramref name="offset"/> pixels, releases.</summary>
    private static void Drag(FlowRig rig, Vector2 offset, float seconds)
    {
        rig.Frame(Start, true);
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) rig.Frame(Start + offset, true);
        rig.Frame(Start + offset, false);
    }

    [Fact]
    public void A_press_held_in_place_strikes_along_the_facing_direction()
    {
        var rig = new FlowRig();
        rig.player.Transform.Rotation = Engine.MathEx.LookRotation(Vector3.UnitX);
        Drag(rig, Vector2.Zero, 0.5f);

        var (dir, magnitude, heavy) = rig.player.attacked!.Value;
        Assert.False(heavy);
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(rig.charge.charge, magnitude, 4);
        Assert.InRange(magnitude, 0.45f, 0.55f);
        // Dash distance interpolates 2 → 6 by the charge.
        var expectedX = 2f + 4f * rig.charge.charge;
        Assert.Equal(expectedX, rig.player.dashTarget!.Value.X, 3);
        Assert.Equal("Light", rig.player.animKey);
        Assert.Contains("RestoreTimeScale", rig.log);
        Assert.Contains("PlayBattlecry", rig.log);
        Assert.Equal(1.1f + 0.4f * rig.charge.charge, rig.board.zoom!.Value, 3);
    }

    [Fact]
    public void A_drag_walks_towards_it_and_a_full_charge_is_a_heavy_attack()
    {
        var rig = new FlowRig();
        rig.Frame(Start, true);
        rig.Frame(Start + new Vector2(0, 45), true); // half a drag unit up
        var move = rig.player.lastMove!.Value;
        Assert.True(move.shouldMove);
        Assert.Equal(Vector3.UnitZ, move.direction);
        Assert.Equal(0.5f, move.multiplier, 4);

        for (int i = 0; i < 70; i++) rig.Frame(Start + new Vector2(180, 0), true);
        Assert.Equal(1f, rig.player.lastMove!.Value.multiplier); // capped at one drag unit
        rig.Frame(Start + new Vector2(180, 0), false);
        var (dir, magnitude, heavy) = rig.player.attacked!.Value;
        Assert.True(heavy);
        Assert.Equal(1.25f, magnitude);
        Assert.Equal(new Vector3(2, 0, 0), dir); // passed as computed, not normalised
        Assert.Equal(6f, rig.player.dashTarget!.Value.X, 3);
        Assert.Equal("Heavy", rig.player.animKey);
    }

    [Fact]
    public void A_quick_tap_strikes_with_the_minimum_magnitude()
    {
        var rig = new FlowRig();
        Drag(rig, new Vector2(90, 0), 1f / 60f);
        Assert.Equal(0.2f, rig.player.attacked!.Value.magnitude);
    }

    [Theory]
    [InlineData(1500f, true)]   // over the UI above the bottom eighth: cancelled
    [InlineData(100f, false)]   // over the UI inside the bottom eighth (240 px): attacks
    public void A_release_over_the_interface_cancels_only_above_the_bottom(float y, bool cancelled)
    {
        var rig = new FlowRig();
        rig.Frame(new Vector2(540, y), true);
        for (int i = 0; i < 10; i++) rig.Frame(new Vector2(630, y), true);
        rig.pointerOverUI = true;
        rig.Frame(new Vector2(630, y), false);
        Assert.Equal(cancelled, rig.player.attacked == null);
        Assert.Equal(cancelled, rig.log.Contains("PlayIdle"));
        Assert.False(rig.charge.isCharging);
        Assert.False(rig.director.isDragging);
    }

    [Fact]
    public void Drags_are_ignored_while_transitioning_busy_or_over_the_interface()
    {
        var rig = new FlowRig();
        rig.director.ContinueToNextLevel();
        Drag(rig, new Vector2(90, 0), 0.2f);
        Assert.Null(rig.player.lastMove);
        Assert.Null(rig.player.attacked);
        Assert.False(rig.director.isDragging);
        rig.scene.Advance(0.5f); // the next level is up

        rig.player.isBusy = true;
        Drag(rig, new Vector2(90, 0), 0.2f);
        Assert.Null(rig.player.attacked);
        Assert.False(rig.charge.isCharging);
        rig.player.isBusy = false;

        rig.pointerOverUI = true;
        rig.Frame(new Vector2(540, 960), true);
        rig.Frame(new Vector2(630, 960), true);
        Assert.Null(rig.player.lastMove);
        Assert.False(rig.charge.isCharging);
    }

    [Fact]
    public void While_stunned_dragging_only_stops_the_player()
    {
        var rig = new FlowRig();
        rig.player.isStunned = true;
        rig.Frame(Start, true);
        for (int i = 0; i < 10; i++) rig.Frame(Start + new Vector2(90, 0), true);
        Assert.False(rig.player.lastMove!.Value.shouldMove);
        Assert.False(rig.charge.isCharging);
        Assert.False(rig.director.isDragging);
    }
}
