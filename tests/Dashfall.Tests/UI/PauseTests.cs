using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

/// <summary>The whole game with the pause a window run has, a finger on the screen and the trace in a string.</summary>
internal sealed class PauseRig
{
    public readonly StringWriter TraceText = new();
    // Past the input tutorial, whose first step keeps a release from dashing.
    public readonly ScreenRig Rig;
    public readonly ScriptedPointer Finger = new(new Vector2(1080f, 1920f));
    public readonly PauseUI Pause;
    public int Quits;

    public PauseRig()
    {
        Rig = new(seed: store => new Persistence(store).SetBool(KeyForBool.HasCompletedInputTutorial, true),
            trace: scene => new GameTrace(TraceText, scene.Clock));
        Rig.Scene.Pointer.Source = Finger;
        Pause = PauseScreen.Equip(Rig.Game, () => Quits++);
        Rig.Scene.AdvanceFrames(2);
    }

    /// <summary>The trace's pause lines, as (event, cause, game time).</summary>
    public List<(string, string, float)> PauseLines() =>
        TraceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() is "paused" or "resumed")
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("cause").GetString()!, e.GetProperty("t").GetSingle()))
            .ToList();

    /// <summary>A drag up the board from the lower middle: held, then lifted, a dash.</summary>
    public void Dash(int holdFrames) =>
        Finger.PressAt(new Vector2(540f, 700f)).Hold(holdFrames).MoveTo(new Vector2(540f, 1000f)).Release();
}

public class PauseTests
{
    private static (float, float, int, Vector3, float, Vector3) State(PauseRig r, Engine.Scenes.Transform probe)
    {
        var clock = r.Rig.Scene.Clock;
        return (clock.Time, clock.FixedTime, clock.PhysicsStepCount, r.Rig.Game.Player.Transform.Position, r.Rig.Game.Charge.Charge,
            probe.Position);
    }

    [Fact]
    public void A_pause_stands_game_time_physics_and_game_tweens_still_silences_the_sound_and_the_resume_goes_on_exactly()
    {
        // Two games played alike; one pauses for two seconds in the middle of a dash.
        var paused = new PauseRig();
        var straight = new PauseRig();
        Engine.Scenes.Transform Probe(PauseRig r)
        {
            var t = r.Rig.Scene.CreateObject("Probe").Transform;
            t.TweenPosition(new Vector3(10f, 0f, 0f), 3f).SetEase(Ease.Linear);
            return t;
        }
        var probeA = Probe(paused);
        var probeB = Probe(straight);
        foreach (var r in new[] { paused, straight }) r.Dash(30);
        // Not on a whole physics step: part of one is owed when the pause comes, and must still be owed after it.
        paused.Rig.Scene.AdvanceFrames(41);
        straight.Rig.Scene.AdvanceFrames(41);
        Assert.True(paused.Rig.Game.Player.IsAttacking, "the dash is under way when the pause comes");

        paused.Pause.PressPauseButton();
        Assert.True(paused.Pause.IsPaused);
        var atPause = State(paused, probeA);
        paused.Rig.Scene.Advance(2f);
        Assert.Equal(atPause, State(paused, probeA));
        Assert.True(paused.Rig.Scene.Audio.Muted);
        Assert.Equal(1f, paused.Pause.CanvasGroup.Alpha);

        paused.Pause.PressResumeButton();
        Assert.False(paused.Rig.Scene.Audio.Muted);
        // Frame by frame, the paused game is where the other one is: the same steps at the same frames, the same places.
        for (int frame = 0; frame < 90; frame++)
        {
            paused.Rig.Scene.AdvanceFrames(1);
            straight.Rig.Scene.AdvanceFrames(1);
            Assert.Equal(State(straight, probeB), State(paused, probeA));
        }
        float t = MathF.Round(atPause.Item1, 5);
        Assert.Equal(new[] { ("paused", "button", t), ("resumed", "button", t) }, paused.PauseLines());
    }

    public static TheoryData<string, float, bool> HeldPressCases => new()
    {
        // what, the height the finger presses at (pixels from the bottom of 1920), lifted while paused
        { "lifted during the pause", 700f, true },
        // Over the bottom eighth a press on an overlay still drags: only the pause itself can stop this one.
        { "lifted during the pause, in the bottom eighth", 100f, true },
        { "still held across the resume, lifted once the overlay has gone", 700f, false },
    };

    [Theory]
    [MemberData(nameof(HeldPressCases))]
    public void A_press_held_when_the_pause_comes_ends_without_a_dash(string what, float y, bool liftedWhilePaused)
    {
        var r = new PauseRig();
        var player = r.Rig.Game.Player;
        r.Finger.PressAt(new Vector2(540f, y)).Hold(40).MoveTo(new Vector2(540f, y + 120f));
        r.Rig.Scene.AdvanceFrames(45);
        Assert.True(r.Rig.Game.Charge.IsCharging, "charging before the pause");

        var atPause = player.Transform.Position;
        float timeAtPause = r.Rig.Scene.Clock.Time;
        r.Pause.PressPauseKey();
        r.Rig.Scene.AdvanceFrames(30);
        if (liftedWhilePaused)
        {
            r.Finger.Release();
            r.Rig.Scene.AdvanceFrames(10);
        }
        // A dash let loose here would also have set the time going again under the pause.
        Assert.True(timeAtPause == r.Rig.Scene.Clock.Time, $"{what}: game time ran on in the pause");
        r.Pause.PressPauseKey();
        r.Rig.Scene.AdvanceFrames(40);
        if (!liftedWhilePaused) r.Finger.Release();
        r.Rig.Scene.AdvanceFrames(60);

        Assert.False(player.IsAttacking, what);
        Assert.False(r.Rig.Game.Charge.IsCharging, what);
        Assert.False(r.Rig.Game.Director.IsDragging, what);
        // Neither dashed nor walked on along the old drag: where the pause found the player.
        Assert.True(atPause == player.Transform.Position, $"{what}: the player moved from {atPause} to {player.Transform.Position}");
    }

    [Fact]
    public void Escape_opens_the_pause_when_nothing_else_is_up_and_closes_the_overlays_above_it_first()
    {
        var r = new PauseRig();
        var keys = r.Rig.Screens.Keys;
        keys.PressEscape();
        Assert.Equal(PauseUI.CauseKey, r.Pause.Cause);

        r.Pause.PressSettingsButton();
        r.Rig.Scene.Advance(0.3f);
        Assert.True(r.Rig.Screens.Settings.IsShown);
        keys.PressEscape();
        Assert.False(r.Rig.Screens.Settings.IsShown);
        Assert.True(r.Pause.IsPaused);
        keys.PressEscape();
        Assert.False(r.Pause.IsPaused);

        r.Pause.PressPauseButton();
        r.Pause.PressQuitButton();
        Assert.Equal(1, r.Quits);
    }

    public static TheoryData<string, string[], string?, string[]> WindowCases => new()
    {
        // what happens, in order → the cause in force at the end (null: playing), the trace's pause lines
        { "minimised, then restored: back in play", new[] { "minimise", "restore" }, null, new[] { "paused minimised", "resumed minimised" } },
        { "focus lost: the pause waits for the player", new[] { "focus" }, "focus", new[] { "paused focus" } },
        { "focus lost as the window is minimised: the restore resumes", new[] { "focus", "minimise", "restore" }, null,
            new[] { "paused focus", "resumed minimised" } },
        { "paused by the player, then minimised and restored: still paused", new[] { "key", "minimise", "restore" }, "key", new[] { "paused key" } },
        { "a second pause is no second line", new[] { "button", "key-pause", "focus" }, "button", new[] { "paused button" } },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void The_window_pauses_and_resumes_as_its_cause_says(string what, string[] steps, string? cause, string[] lines)
    {
        var r = new PauseRig();
        foreach (var step in steps)
        {
            switch (step)
            {
                case "minimise": r.Pause.WindowMinimised(); break;
                case "restore": r.Pause.WindowRestored(); break;
                case "focus": r.Pause.WindowFocusLost(); break;
                case "key": r.Pause.PressPauseKey(); break;
                case "key-pause": r.Pause.Pause(PauseUI.CauseKey); break;
                case "button": r.Pause.PressPauseButton(); break;
            }
            r.Rig.Scene.AdvanceFrames(3);
        }
        Assert.True(cause == r.Pause.Cause, $"{what}: paused for {r.Pause.Cause ?? "nothing"}");
        Assert.Equal(cause != null, r.Rig.Game.TimeScale.IsPaused);
        Assert.Equal(lines, r.PauseLines().Select(l => l.Item1 + " " + l.Item2).ToArray());
    }

    [Fact]
    public void Nothing_pauses_while_the_revive_offer_stands_and_its_countdown_runs_on()
    {
        var r = new PauseRig();
        var revive = r.Rig.Game.Revive;
        r.Rig.Game.Director.EnemyAttackKnocksPlayer(Vector3.UnitZ);
        r.Rig.Scene.Advance(KnockoutFlow.ReviveOfferDelay + 0.3f);
        Assert.True(revive.IsOffering);

        foreach (var cause in new[] { PauseUI.CauseKey, PauseUI.CauseButton, PauseUI.CauseFocus, PauseUI.CauseMinimised })
            Assert.False(r.Pause.Pause(cause));
        r.Rig.Screens.Keys.PressEscape();
        Assert.False(r.Pause.IsPaused);
        r.Rig.Scene.Advance(ReviveUI.TimerSeconds);
        Assert.True(revive.HasTimedOut);
        Assert.Empty(r.PauseLines());
    }
}
