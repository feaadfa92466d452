/*
 * Checks the input tutorial step by step: walk, charge, release, then swipe, with a reward sound
 * for each step done and a stored flag at the end. The nested Rig wires the manager to real drag
 * input, charge, sound and storage, and its Reach methods play a run up to a given step. Tests
 * script the pointer, move the player and advance the clock, then read the manager's status and
 * the hints' opacity. Others drive the overlay directly to sample its animations. Scripted input
 * runs only as frames advance, so every press needs enough frames after it.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.UI;
using Status = Dashfall.UI.InputHintManager.InputMonitorStatus;
using Dashfall.Content.Presentation;

namespace Dashfall.Tests.UI;

/// <summary>
/// The tutorial with the real overlay, drag input, charge and sound around it. A stand-in for the director
/// is the first drag listener, as in the game: it feeds the charge while the finger is held and lets go on
/// release, so the tutorial reads the charge the release reached.
/// </summary>
public sealed class InputHintTests
{
    /// <summary>
    /// The drag calls arrive even while the finger holds still, which is how a press without
    /// movement fills the charge.
    /// </summary>
    private sealed class ChargeFeeder(ChargeController charge) : IDragListener
    {
        public void Dragged(Vector2 dragVector) => charge.KeepCharging();
        public void DragReleased(Vector2 dragVector) => charge.ReleaseCharge();
    }

    private sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly ScriptedPointer Pointer = new(new Vector2(1080f, 1920f));
        public readonly Persistence Persistence;
        public readonly DragInputController Drag;
        public readonly ChargeController Charge;
        public readonly Transform Player;
        public readonly InputHintManager Hints;
        public InputHintUI UI => Hints.InputHintUI;

        /// <summary>
        /// Builds the parts in order of need. Passing a store lets two rigs share saved data, as
        /// two sessions of one game would; without one, each rig starts as a first run.
        /// </summary>
        public Rig(KeyValueStore? store = null)
        {
            Persistence = new Persistence(store ?? new KeyValueStore());
            Scene.Pointer.Source = Pointer;
            Drag = Scene.CreateObject("Drag").AddComponent<DragInputController>();
            Charge = Scene.CreateObject("Charge").AddComponent<ChargeController>();
            // The feeder must be added before the tutorial starts listening, because the tutorial
            // reads the charge that this listener has just released.
            Drag.AddListener(new ChargeFeeder(Charge));
            Player = Scene.CreateObject("Player").Transform;
            var audio = SoundBank.BuildAudioManager(Scene, Persistence);
            var ui = InputHintScreen.Build(Scene);
            // The manager's references are filled in by the callback, so it is complete when
            // AddComponent returns.
            Hints = Scene.CreateObject("Input Hint Manager").AddComponent<InputHintManager>(m =>
            {
                m.InputHintUI = ui;
                m.AudioManager = audio;
                m.DragInputController = Drag;
                m.ChargeController = Charge;
                m.PlayerTransform = Player;
                m.Persistence = Persistence;
            });
        }

        public bool OverlayActive => UI.SceneObject.ActiveSelf;
        public float FreeMovementAlpha => UI.FreeMovementCanvasGroup.Alpha;
        public float AttackHintAlpha => UI.AttackHintCanvasGroup.Alpha;

        /// <summary>When the reward sound played, in real seconds.</summary>
        public List<float> Rewards() =>
            Scene.Audio.Recorder!.Played.Where(p => p.SourceName == "Perfect Stars").Select(p => p.Time).ToList();

        public void Advance(float seconds) => Scene.Advance(seconds);

        /// <summary>Press, hold still for <paramref name="holdFrames"/>, move by <paramref name="move"/> pixels, let go.</summary>
        public void Swipe(int holdFrames, Vector2 move)
        {
            var at = new Vector2(540f, 700f);
            Pointer.PressAt(at).Hold(holdFrames).MoveTo(at + move).Release();
            // The four extra frames leave room for the press, the move and the release, so the
            // script is played out before the next step is queued.
            Scene.AdvanceFrames(holdFrames + 4);
        }

        /// <summary>
        /// The tutorial waits half a second after activation; 0.55 s is just enough for the first
        /// hint to be up and movement to be watched.
        /// </summary>
        public void StartRun()
        {
            Hints.CheckForInputHintActivation();
            Advance(0.55f);
        }

        /// <summary>
        /// Sets a position along z and does not add to the last one: WalkPlayer(3.2f) followed by
        /// WalkPlayer(3.5f) moves the player only 0.3.
        /// </summary>
        public void WalkPlayer(float distance) => Player.Position = new Vector3(0f, 0f, distance);

        /// <summary>
        /// Walks past the three units needed, then holds until the charge is full. Only 68 of the
        /// 70 held frames are played, so the finger is still down on return and the caller decides
        /// when to release.
        /// </summary>
        public void ReachReleaseStep()
        {
            StartRun();
            WalkPlayer(3.2f);
            Scene.AdvanceFrames(2);
            Pointer.PressAt(new Vector2(540f, 700f)).Hold(70);
            Scene.AdvanceFrames(68);
        }

        /// <summary>
        /// Lets go of the full charge and waits out the pause of one second before the swipe hint.
        /// </summary>
        public void ReachSwipeStep()
        {
            ReachReleaseStep();
            Pointer.Release();
            Scene.AdvanceFrames(6);
            Advance(1.1f);
        }
    }

    [Fact]
    public void A_first_run_walks_through_moving_charging_releasing_and_swiping_in_that_order()
    {
        var rig = new Rig();
        Assert.False(rig.OverlayActive);

        rig.Hints.CheckForInputHintActivation();
        // The checks at 0.45 s and 0.55 s bracket the delay of half a second before the overlay
        // appears.
        rig.Advance(0.45f);
        Assert.False(rig.OverlayActive);
        rig.Advance(0.1f);
        Assert.True(rig.OverlayActive);
        Assert.Equal(1f, rig.FreeMovementAlpha);
        Assert.True(rig.UI.FreeMovementHandIsMoving);
        Assert.Equal(Status.Transitioning, rig.Hints.Status);

        // Exactly three units is not yet far enough; the first frame beyond it is.
        rig.WalkPlayer(3f);
        rig.Advance(0.5f);
        Assert.True(rig.Hints.IsWatchingMovement);
        Assert.Empty(rig.Rewards());
        rig.WalkPlayer(3.01f);
        // One frame must do it all: end the movement watch, play the reward and start watching the
        // charge.
        rig.Scene.AdvanceFrames(1);
        Assert.False(rig.Hints.IsWatchingMovement);
        Assert.Single(rig.Rewards());
        Assert.True(rig.Hints.IsWatchingCharge);
        Assert.Equal("松手攻击!", rig.UI.AttackHintText.Text);
        rig.Advance(0.3f);
        Assert.Equal(0f, rig.FreeMovementAlpha);
        Assert.False(rig.UI.FreeMovementHandIsMoving);
        Assert.Equal(1f, rig.AttackHintAlpha);

        // A short press lets go before the charge is full: not listening yet, so nothing happens.
        rig.Swipe(20, new Vector2(0f, 200f));
        Assert.False(rig.Hints.IsListening);
        Assert.Single(rig.Rewards());

        // Held until full, then stopped and let go where it was pressed: the release still counts.
        rig.Pointer.PressAt(new Vector2(540f, 700f)).Hold(70);
        // The finger is still down here. The full charge alone moves the status on and starts the
        // listening, before any release.
        rig.Scene.AdvanceFrames(68);
        Assert.Equal(Status.CheckingForTouchRelease, rig.Hints.Status);
        Assert.True(rig.Hints.IsListening);
        rig.Pointer.Release();
        rig.Scene.AdvanceFrames(6);
        Assert.Equal(2, rig.Rewards().Count);
        Assert.Equal(Status.Transitioning, rig.Hints.Status);

        // A second of pause, then the swipe.
        rig.Advance(0.9f);
        Assert.Equal(Status.Transitioning, rig.Hints.Status);
        rig.Advance(0.2f);
        Assert.Equal(Status.CheckingForSwipe, rig.Hints.Status);
        Assert.Equal("快速滑动攻击!", rig.UI.AttackHintText.Text);

        // A slow press and a tap in place are ignored; the hint stays.
        rig.Swipe(30, new Vector2(0f, 300f));
        rig.Swipe(3, Vector2.Zero);
        Assert.Equal(Status.CheckingForSwipe, rig.Hints.Status);
        Assert.Equal(2, rig.Rewards().Count);
        Assert.False(rig.Hints.HasCompletedInputTutorial);

        // A quick flick finishes it: the reward twice in the same instant, the flag stored, the listener gone.
        rig.Swipe(3, new Vector2(0f, 300f));
        var rewards = rig.Rewards();
        // One reward for walking, one for the release and two for the swipe make four.
        Assert.Equal(4, rewards.Count);
        Assert.Equal(rewards[2], rewards[3]);
        Assert.True(rig.Persistence.GetBool(KeyForBool.HasCompletedInputTutorial));
        // Reads the raw store as well: the flag is kept as the integer 1 under a prefixed key.
        // Changing either would make saved games lose the completed tutorial.
        Assert.Equal(1, rig.Persistence.Store.GetInt("KEY_BOOL_HasCompletedInputTutorial", 0));
        Assert.False(rig.Hints.IsListening);

        // Once the swipe hint has faded, the message fades in, holds a second, fades out over half a second
        // and takes the overlay down.
        rig.Advance(0.45f);
        Assert.Equal(1f, rig.UI.CongratzCanvasGroup.Alpha);
        Assert.Equal(0f, rig.AttackHintAlpha);
        Assert.True(rig.OverlayActive);
        rig.Advance(1.5f);
        Assert.False(rig.OverlayActive);
    }

    [Fact]
    public void Once_completed_it_never_runs_again_even_in_a_new_game_on_the_same_store()
    {
        var store = new KeyValueStore();
        var first = new Rig(store);
        first.ReachSwipeStep();
        first.Swipe(3, new Vector2(0f, 300f));
        Assert.True(first.Hints.HasCompletedInputTutorial);

        // The first rig tests the same session, the second a new game that knows of the completion
        // only through the shared store.
        foreach (var rig in new[] { first, new Rig(store) })
        {
            // The first rig already has its rewards from the finished run and the new one has
            // none, so each is compared with its own count.
            int rewards = rig.Rewards().Count;
            for (int level = 0; level < 2; level++)
            {
                rig.Hints.CheckForInputHintActivation();
                rig.Advance(3f);
                Assert.False(rig.OverlayActive);
                Assert.False(rig.Hints.IsWatchingMovement);
                // The player goes to 10 and then to 20, well over three units in each round, so a
                // movement watch left running would react.
                rig.WalkPlayer(10f * (level + 1));
                rig.Swipe(70, new Vector2(0f, 300f));
                Assert.False(rig.Hints.IsListening);
                Assert.Equal(rewards, rig.Rewards().Count);
            }
        }
    }

    [Fact]
    public void A_new_level_set_up_during_a_run_starts_it_again_without_hearing_releases_twice()
    {
        var rig = new Rig();
        rig.ReachReleaseStep();
        Assert.True(rig.Hints.IsListening);

        // The level is lost and set up again: the player is placed far from where the run began.
        rig.Hints.CheckForInputHintActivation();
        // The player moves after the restart but before the delay ends. The run must take its
        // starting point when it begins, at −20; measured from the old start, this jump alone
        // would count as walking and play a reward.
        rig.WalkPlayer(-20f);
        rig.Advance(0.3f);
        Assert.False(rig.Hints.IsListening);
        Assert.False(rig.Hints.IsWatchingMovement);
        Assert.Single(rig.Rewards());
        rig.Advance(0.3f);
        Assert.True(rig.Hints.IsWatchingMovement);
        Assert.Equal(new Vector3(0f, 0f, -20f), rig.Hints.InitialPlayerPosition);
        Assert.Equal(1f, rig.FreeMovementAlpha);
        rig.Advance(0.3f);
        Assert.Equal(0f, rig.AttackHintAlpha);

        // Through the steps again: one reward per step, never two.
        rig.WalkPlayer(-16f);
        rig.Scene.AdvanceFrames(2);
        rig.Pointer.PressAt(new Vector2(540f, 700f)).Hold(70);
        rig.Scene.AdvanceFrames(68);
        rig.Pointer.Release();
        rig.Scene.AdvanceFrames(6);
        // One reward is left from the first run, and walking and releasing add one each. A
        // listener registered twice would push the count beyond three.
        Assert.Equal(3, rig.Rewards().Count);
        rig.Advance(1.1f);
        Assert.Equal(Status.CheckingForSwipe, rig.Hints.Status);
    }

    [Fact]
    public void Resetting_during_the_release_step_hides_the_hints_and_stops_the_watchers_but_keeps_listening()
    {
        // The reset is tried at two points: here while the charge is watched, and further down
        // with a second rig that already listens for the release.
        var rig = new Rig();
        rig.StartRun();
        rig.WalkPlayer(3.5f);
        rig.Scene.AdvanceFrames(2);
        Assert.True(rig.Hints.IsWatchingCharge);
        rig.Hints.ResetTutorial();
        Assert.False(rig.Hints.IsWatchingCharge);
        rig.Advance(0.3f);
        Assert.Equal(0f, rig.AttackHintAlpha);
        Assert.False(rig.UI.HandIsAnimating);
        Assert.False(rig.UI.AttackImageIsAnimating);

        var listening = new Rig();
        listening.ReachReleaseStep();
        listening.Hints.ResetTutorial();
        listening.Advance(0.3f);
        Assert.Equal(0f, listening.AttackHintAlpha);
        Assert.Equal(0f, listening.FreeMovementAlpha);
        Assert.True(listening.Hints.IsListening);
    }

    [Fact]
    public void The_hand_traces_a_closed_figure_eight_every_two_seconds()
    {
        var rig = new Rig();
        // Starting the tutorial directly skips the activation delay, so the hand is at the first
        // point of its path straight away.
        rig.Hints.StartTutorial();
        var hand = rig.UI.HandImage;
        Assert.Equal(InputHintUI.FigureEight[0], hand.LocalPosition);
        float minX = float.MaxValue, maxX = float.MinValue;
        bool crossedCentre = false;
        // The loop takes 120 frames, two seconds. These 119 stop one short of it and gather how
        // far the hand swings and whether it comes within 6 units of the centre, where the two
        // halves of the eight meet.
        for (int frame = 0; frame < 119; frame++)
        {
            rig.Scene.AdvanceFrames(1);
            var p = hand.LocalPosition;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            crossedCentre |= p.Length() < 6f;
        }
        Assert.InRange(minX, -200f, -185f);
        Assert.InRange(maxX, 185f, 200f);
        Assert.True(crossedCentre);
        // The last frame closes the loop. The tolerance of 12 allows for the hand being slightly
        // off the exact starting point.
        rig.Scene.AdvanceFrames(1);
        Assert.True(Vector3.Distance(InputHintUI.FigureEight[0], hand.LocalPosition) < 12f, $"{hand.LocalPosition}");
    }

    [Fact]
    public void The_release_and_swipe_loops_press_let_go_and_flick_on_their_beats()
    {
        var rig = new Rig();
        var ui = rig.UI;
        var icon = ui.AttackImage.Transform;
        var hand = ui.AttackHandImage.Transform;
        var ring = ui.TouchImage.Transform;

        // No tutorial run has been started, so the test switches the overlay on itself.
        rig.Hints.InputHintUI.SceneObject.SetActive(true);
        ui.ShowReleaseTouchHint();
        // (time into the cycle, icon y, hand scale, hand opacity, ring scale)
        var release = new (float t, float iconY, float handScale, float handAlpha, float ringScale)[]
        {
            (1f, -50f, 0.95f, 1f, 1.05f), (1.25f, 750f, 1.3f, 0.5f, 0.2f), (1.7f, 750f, 1.3f, 0.5f, 0.2f), (2.75f, -50f, 0.95f, 1f, 1.05f),
        };
        // The times count from the start of the hint, so each pass advances only the difference:
        // 1, 0.25, 0.45 and 1.05 s. The row at 2.75 s repeats the values at 1 s, showing that the
        // loop has come round.
        float now = 0f;
        foreach (var (t, iconY, handScale, handAlpha, ringScale) in release)
        {
            rig.Advance(t - now);
            now = t;
            Assert.True(MathF.Abs(icon.LocalPosition.Y - iconY) < 8f, $"icon y at {t}: {icon.LocalPosition.Y}");
            Assert.True(MathF.Abs(hand.LocalScale.X - handScale) < 0.02f, $"hand scale at {t}: {hand.LocalScale.X}");
            Assert.True(MathF.Abs(ui.AttackHandImage.Alpha - handAlpha) < 0.03f, $"hand alpha at {t}: {ui.AttackHandImage.Alpha}");
            Assert.True(MathF.Abs(ring.LocalScale.X - ringScale) < 0.02f, $"ring scale at {t}: {ring.LocalScale.X}");
        }

        // The release loop is still running when the swipe hint replaces it. Icon, hand and ring
        // must jump to the new start values at once, with nothing left of the old loop's positions
        // or scales.
        ui.ShowSwipeHint();
        Assert.Equal(0f, icon.LocalPosition.Y);
        Assert.Equal(1.5f, hand.LocalScale.X);
        Assert.Equal(0f, ui.TouchImage.Color.A);
        // The icon waits a second and shoots to 500; the hand touches down at 0.9 s and flicks up by 1.0 s.
        var swipe = new (float t, float iconY, float handY, float handScale, float ringAlpha)[]
        {
            (0.5f, 0f, 0f, 1.5f, 0f), (0.9f, 0f, 0f, 1f, 0.5f), (1.0f, 0f, 250f, 1f, 0.5f), (1.25f, 500f, 250f, 1.49f, 0.01f), (1.7f, 500f, 0f, 1.5f, 0f),
        };
        now = 0f;
        foreach (var (t, iconY, handY, handScale, ringAlpha) in swipe)
        {
            rig.Advance(t - now);
            now = t;
            Assert.True(MathF.Abs(icon.LocalPosition.Y - iconY) < 8f, $"icon y at {t}: {icon.LocalPosition.Y}");
            Assert.True(MathF.Abs(hand.LocalPosition.Y - handY) < 8f, $"hand y at {t}: {hand.LocalPosition.Y}");
            Assert.True(MathF.Abs(hand.LocalScale.X - handScale) < 0.12f, $"hand scale at {t}: {hand.LocalScale.X}");
            Assert.True(MathF.Abs(ui.TouchImage.Color.A - ringAlpha) < 0.12f, $"ring alpha at {t}: {ui.TouchImage.Color.A}");
            // The ring marks where the finger touches, so it has to move with the hand on each
            // beat.
            Assert.Equal(hand.LocalPosition.Y, ring.LocalPosition.Y, 1e-3f);
        }

        ui.HideSwipeHint();
        // No time is advanced, so hiding must stop both animations at once and not when the fade
        // ends.
        Assert.False(ui.HandIsAnimating);
        Assert.False(ui.AttackImageIsAnimating);
    }

    [Fact]
    public void The_praise_comes_in_once_the_swipe_caption_has_gone_never_over_it()
    {
        var rig = new Rig();
        rig.ReachSwipeStep();
        rig.Pointer.PressAt(new Vector2(540f, 700f)).Hold(3).MoveTo(new Vector2(540f, 1000f)).Release();
        var drawn = new List<Dashfall.Engine.UI.UIDrawCommand>();
        int captionFrames = 0, praiseFrames = 0, firstPraise = -1;
        for (int f = 0; f < 60; f++)
        {
            rig.Scene.AdvanceFrames(1);
            // Asks for the draw commands and not the objects' states, so the check covers what
            // actually reaches the screen in each frame.
            rig.Scene.UI.BuildDrawCommands(drawn, rig.Pointer.ScreenSize);
            bool caption = drawn.Any(c => c.Text == "快速滑动攻击!");
            bool praise = drawn.Any(c => c.Text == "太棒了!");
            Assert.False(caption && praise, $"frame {f}: both captions drawn");
            if (caption) captionFrames++;
            // Keeps the first frame only; −1 means that the praise has not been drawn yet.
            if (praise && firstPraise < 0) firstPraise = f;
            if (praise) praiseFrames++;
        }
        Assert.True(rig.Hints.HasCompletedInputTutorial);
        Assert.True(captionFrames > 5, "the swipe caption still fades out");
        // The caption is drawn from frame 0 on, so its frame count is also the index of the first
        // frame without it. The praise must start there or within three frames: no overlap and no
        // long gap.
        Assert.InRange(firstPraise, captionFrames, captionFrames + 3);
        Assert.True(praiseFrames > 30);
    }

    [Fact]
    public void The_congratulation_springs_in_from_the_left_and_the_game_wires_the_real_tutorial()
    {
        var rig = new Rig();
        rig.Hints.InputHintUI.SceneObject.SetActive(true);
        rig.UI.ShowCongratzMessage();
        var caption = rig.UI.CongratzText.Transform;
        // The caption starts 200 units left of its resting place, and 0.8 s is enough for the
        // spring to settle within the tolerance.
        Assert.Equal(-200f, caption.LocalPosition.X);
        rig.Advance(0.8f);
        Assert.Equal(0f, caption.LocalPosition.X, 1f);
        Assert.Equal("太棒了!", rig.UI.CongratzText.Text);

        // The hints never take the finger from the board: a press on the hand still reaches the game.
        rig.Hints.StartTutorial();
        rig.Advance(0.1f);
        var rect = rig.UI.HandImage.SceneObject.GetComponent<Dashfall.Engine.UI.RectTransform>()!.GetScreenRect(rig.Pointer.ScreenSize)!.Value;
        // The screen rectangle's y runs the other way from the pointer's, so it is turned over to
        // put the finger on the drawn hand.
        rig.Pointer.PressAt(new Vector2(rect.Center.X, rig.Pointer.ScreenSize.Y - rect.Center.Y)).Hold(2);
        rig.Scene.AdvanceFrames(1);
        Assert.False(rig.Scene.UI.IsPointerOverUI());

        var game = GameScene.Build(new Scene(), new GameSceneSettings());
        // The test never activates the tutorial here, so the built game must do so itself; 0.7 s
        // covers the delay of half a second.
        game.Scene.Advance(0.7f);
        Assert.True(game.InputHints.IsWatchingMovement);
    }
}
