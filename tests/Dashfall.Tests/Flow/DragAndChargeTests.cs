using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Tests.Flow;

public sealed class ChargeControllerTests
{
    /// <summary>
    /// One KeepCharging call is enough: the charge then grows by itself as the scene advances.
    /// </summary>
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
        // The charge follows scaled time: 4.8 real seconds at 0.2 give 0.96. The range allows more
        // lag than lead.
        Assert.InRange(charge.Charge, beforeReal * timeScale - 0.05f, beforeReal * timeScale + 0.02f);
        scene.Advance(afterReal - beforeReal);
        Assert.True(charge.AtFullCharge);
        // The value is capped: 5.1 s at 0.2 would be 1.02, yet exactly 1 is expected.
        Assert.Equal(1f, charge.Charge);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    // The steps are 0.02 × scale in floats, a hair short of it: summed, fifty of them stayed below 1.
    [Theory]
    [InlineData(1f, 60, 50)]    // one second held, frame by frame
    [InlineData(0.5f, 120, 100)]
    [InlineData(0.2f, 300, 250)] // slow motion: five real seconds are one of game time
    public void Exactly_one_second_of_game_time_held_is_a_full_charge_and_one_step_less_is_not(float timeScale, int frames, int steps)
    {
        var (scene, charge) = Charging(timeScale);
        var counter = scene.CreateObject("Counter").AddComponent<StepCounter>();
        scene.AdvanceFrames(frames - 2);
        // Step the rest one at a time, so the meter is read exactly one step before the second is up.
        while (counter.Steps < steps - 1) scene.AdvanceFrames(1, 0.02f * timeScale / 4f);
        Assert.Equal(steps - 1, counter.Steps);
        Assert.False(charge.AtFullCharge);
        Assert.InRange(charge.Charge, 1f - 0.02f * timeScale - 1e-4f, 1f - 0.02f * timeScale + 1e-4f);
        while (counter.Steps < steps) scene.AdvanceFrames(1, 0.02f * timeScale / 4f);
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
        // Below full charge the rate is 25 times the charge, so about 12.5 here; at full it jumps
        // to 500 instead of 25.
        Assert.Equal(charge.Charge * 25f, charge.ChargeEmissionRate, 3);
        // Runs half a second past the full charge, so an effect repeated on each step would be
        // counted more than once.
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
        // After a release the same call begins a new charge from zero, whereas during a charge it
        // leaves the value alone.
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
    /// <summary>
    /// Writes each call as text with at most two decimals. OnRelease runs inside the release
    /// notification, which lets a test change the listener list while it is being walked.
    /// </summary>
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
        // Measured from the press at (100, 100): 90 / 90 = 1 across and 180 / 90 = 2 up.
        Frame(190, 280, true);
        // (-80 - 100) / 90 = -2 and (55 - 100) / 90 = -0.5.
        Frame(-80, 55, true);     // not clamped, may point anywhere
        Frame(280, 100, false);
        Frame(280, 100, false);   // idle
        string[] expected = { "Dragged 1 2", "Dragged -2 -0.5", "Released 2 0" };
        Assert.Equal(expected, first.Calls.ToArray());
        Assert.Equal(expected, second.Calls.ToArray());

        // A new press sets a new origin, so x = 90 reads as 1; from the old origin it would be
        // about -0.11.
        Frame(0, 0, true);
        Frame(90, 0, true);
        // The three calls are those of the first gesture; a removed listener hears nothing of the
        // second.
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
        // 540 / 12 = 45: the unit comes from the window that appeared after the controller was
        // made.
        Assert.Equal(45f, drag.DragUnit);
        Assert.Equal(1f, heard[^1].X, 4);

        pointer.ScreenSize = new Vector2(1080, 1920); // a later resize keeps the unit
        Frame(190, true);
        // (190 - 100) / 45 = 2 with the kept unit; a unit taken again from the new width of 1080
        // would give 1.
        Assert.Equal(2f, heard[^1].X, 4);
    }

    /// <summary>
    /// Drags and releases share one list. The test never releases, so the last entry is the latest
    /// drag.
    /// </summary>
    private sealed class Listener : IDragListener
    {
        private readonly List<Vector2> _heard;
        public Listener(List<Vector2> heard) { _heard = heard; }
        public void Dragged(Vector2 v) => _heard.Add(v);
        public void DragReleased(Vector2 v) => _heard.Add(v);
    }
}
