using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;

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
        Assert.False(charge.AtFullCharge);
        Assert.InRange(charge.Charge, beforeReal * timeScale - 0.05f, beforeReal * timeScale + 0.02f);
        scene.Advance(afterReal - beforeReal);
        Assert.True(charge.AtFullCharge);
        Assert.Equal(1f, charge.Charge);
    }

    [Fact]
    public void Emission_follows_the_charge_and_the_full_charge_effect_plays_once()
    {
        var (scene, charge) = Charging(1f);
        var fx = new RecordingEffects();
        charge.Effects = fx;
        scene.Advance(0.5f);
        Assert.Equal(charge.Charge * 25f, charge.ChargeEmissionRate, 3);
        scene.Advance(1f);
        Assert.Equal(500f, charge.ChargeEmissionRate);
        Assert.Equal(1, fx.Full);

        charge.KeepCharging(); // already charging: no restart
        Assert.Equal(1f, charge.Charge);
        charge.ReleaseCharge();
        Assert.False(charge.IsCharging);
        Assert.False(charge.AtFullCharge);
        Assert.Equal(1f, charge.Charge); // still readable after release
        scene.Advance(0.2f);
        Assert.Equal(1f, charge.Charge);
        charge.KeepCharging();
        Assert.Equal(0f, charge.Charge);
    }

    private sealed class RecordingEffects : IChargeEffects
    {
        public int Full;
        public void ChargeStarted() { }
        public void EmissionRateChanged(float rate) { }
        public void FullChargeReached() => Full++;
        public void ChargeReleased() { }
    }
}

public sealed class DragInputControllerTests
{
    private sealed class Recorder : IDragListener
    {
        public readonly List<string> Calls = new();
        public Action? OnRelease;
        public void Dragged(Vector2 v) => Calls.Add($"Dragged {v.X:0.##} {v.Y:0.##}");
        public void DragReleased(Vector2 v) { Calls.Add($"Released {v.X:0.##} {v.Y:0.##}"); OnRelease?.Invoke(); }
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
        first.OnRelease = () => drag.RemoveListener(first);

        void Frame(float x, float y, bool pressed) { pointer.Position = new Vector2(x, y); pointer.Pressed = pressed; scene.AdvanceFrames(1); }
        Frame(100, 100, true);    // down: nobody hears of it
        Frame(190, 280, true);
        Frame(-80, 55, true);     // not clamped, may point anywhere
        Frame(280, 100, false);
        Frame(280, 100, false);   // idle
        string[] expected = { "Dragged 1 2", "Dragged -2 -0.5", "Released 2 0" };
        Assert.Equal(expected, first.Calls.ToArray());
        Assert.Equal(expected, second.Calls.ToArray());

        Frame(0, 0, true);
        Frame(90, 0, true);
        Assert.Equal(3, first.Calls.Count);
        Assert.Equal("Dragged 1 0", second.Calls[^1]);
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
        Assert.Equal(45f, drag.DragUnit);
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

public sealed class DirectorDragTests : PersistenceFixture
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

        for (int i = 0; i < 70; i++) rig.Frame(Start + new Vector2(180, 0), true);
        Assert.Equal(1f, rig.Player.LastMove!.Value.multiplier); // capped at one drag unit
        rig.Frame(Start + new Vector2(180, 0), false);
        var (dir, magnitude, heavy) = rig.Player.Attacked!.Value;
        Assert.True(heavy);
        Assert.Equal(1.25f, magnitude);
        Assert.Equal(new Vector3(2, 0, 0), dir); // passed as computed, not normalised
        Assert.Equal(6f, rig.Player.DashTarget!.Value.X, 3);
        Assert.Equal("Heavy", rig.Player.AnimKey);
    }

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
        rig.PointerOverUI = true;
        rig.Frame(new Vector2(630, y), false);
        Assert.Equal(cancelled, rig.Player.Attacked == null);
        Assert.Equal(cancelled, rig.Log.Contains("PlayIdle"));
        Assert.False(rig.Charge.IsCharging);
        Assert.False(rig.Director.IsDragging);
    }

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
        Assert.False(rig.Player.LastMove!.Value.shouldMove);
        Assert.False(rig.Charge.IsCharging);
        Assert.False(rig.Director.IsDragging);
    }
}
