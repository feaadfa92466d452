using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// Walks a first-time player through the controls: move freely, hold until the charge is full, let go,
/// then attack with a quick swipe. It only watches; the game plays on as usual while a hint is up. Once
/// the swipe is done the completion is stored and the tutorial never runs again.
/// </summary>
public sealed class InputHintManager : Component, IInputHintManager, IDragListener
{
    public enum InputMonitorStatus
    {
        CheckingForTouchRelease = 0,
        Transitioning = 1,
        CheckingForSwipe = 2,
    }

    public const float ActivationDelay = 0.5f;
    /// <summary>Units the character must walk away from where it stood.</summary>
    public const float MovementDistance = 3f;
    public const float SwipeStepDelay = 1f;
    /// <summary>A release counts as a swipe only below this charge, and only when the finger moved.</summary>
    public const float SwipeMaxCharge = 0.25f, SwipeMinLength = 0.01f;

    public InputHintUI InputHintUI = null!;
    public IAudioManager? AudioManager;
    public DragInputController DragInputController = null!;
    public ChargeController ChargeController = null!;
    public Transform PlayerTransform = null!;
    public Persistence Persistence = null!;
    public GameTrace Trace = new();

    private Vector3 _initialPlayerPosition;
    private InputMonitorStatus _inputMonitorStatus = InputMonitorStatus.Transitioning;
    private RoutineHandle _movementWatcher, _chargeWatcher;
    // Pending starts of the next step; a new run must not inherit the old run's.
    private RoutineHandle _startDelay, _swipeDelay;
    private bool _listening;
    private Func<IEnumerator<Wait>>? _watchMovement, _watchCharge;

    public InputMonitorStatus Status => _inputMonitorStatus;
    public Vector3 InitialPlayerPosition => _initialPlayerPosition;
    public bool IsWatchingMovement => _movementWatcher.IsRunning;
    public bool IsWatchingCharge => _chargeWatcher.IsRunning;
    public bool IsListening => _listening;
    public bool HasCompletedInputTutorial => Persistence.GetBool(KeyForBool.HasCompletedInputTutorial);

    protected override void Awake() => InputHintUI.SceneObject.SetActive(false);

    /// <summary>At the end of every level set-up: a run begins shortly after, unless the tutorial was completed.</summary>
    public void CheckForInputHintActivation()
    {
        // A lost level restarts the run: the old run's watchers must not fire on the player being placed anew.
        StopRun();
        if (HasCompletedInputTutorial)
        {
            InputHintUI.SceneObject.SetActive(false);
            return;
        }
        _startDelay = Schedule(ActivationDelay, StartTutorial);
    }

    public void StartTutorial()
    {
        // Not the start delay: this may be running inside it.
        _startDelay = default;
        StopRun();
        InputHintUI.SceneObject.SetActive(true);
        if (InputHintUI.AttackHintCanvasGroup.Alpha > 0f) InputHintUI.HideSwipeHint();
        InputHintUI.ShowFreeMovementHint();
        _inputMonitorStatus = InputMonitorStatus.Transitioning;
        _initialPlayerPosition = PlayerTransform.Position;
        _movementWatcher = StartRoutine((_watchMovement ??= WatchMovement)());
        Trace.TutorialStep("freeMovement");
    }

    /// <summary>The admin screen opened: watchers stop and the hints go; a listener already registered stays.</summary>
    public void ResetTutorial()
    {
        StopWatchers();
        InputHintUI.HideFreeMovementHint();
        InputHintUI.HideReleaseTouchHint();
    }

    // ---- The steps ----

    public void CompletePlayerMovement()
    {
        PlayRewardSound();
        InputHintUI.HideFreeMovementHint();
        StartCheckingForPlayerFullCharge();
    }

    public void StartCheckingForPlayerFullCharge()
    {
        InputHintUI.ShowReleaseTouchHint();
        _chargeWatcher = StartRoutine((_watchCharge ??= WatchCharge)());
        Trace.TutorialStep("fullCharge");
    }

    public void StartCheckingForTouchRelease()
    {
        _inputMonitorStatus = InputMonitorStatus.CheckingForTouchRelease;
        Listen(true);
        Trace.TutorialStep("release");
    }

    public void CompletedTouchRelease()
    {
        PlayRewardSound();
        _inputMonitorStatus = InputMonitorStatus.Transitioning;
        InputHintUI.HideReleaseTouchHint();
        _swipeDelay = Schedule(SwipeStepDelay, StartCheckingForSwipe);
    }

    public void StartCheckingForSwipe()
    {
        _inputMonitorStatus = InputMonitorStatus.CheckingForSwipe;
        InputHintUI.ShowSwipeHint();
        Trace.TutorialStep("swipe");
    }

    public void CompletedSwipe()
    {
        PlayRewardSound();
        InputHintUI.HideSwipeHint();
        Listen(false);
        CompletedTutorial();
    }

    public void CompletedTutorial()
    {
        PlayRewardSound();
        InputHintUI.ShowCongratzMessage();
        Persistence.SetBool(KeyForBool.HasCompletedInputTutorial, true);
        Trace.TutorialStep("completed");
    }

    // ---- Drags ----

    public void Dragged(Vector2 dragVector) { }

    public void DragReleased(Vector2 dragVector)
    {
        switch (_inputMonitorStatus)
        {
            case InputMonitorStatus.CheckingForTouchRelease:
                CompletedTouchRelease();
                break;
            case InputMonitorStatus.CheckingForSwipe:
                // A held press or a tap leaves the hint up; only a quick flick counts.
                if (ChargeController.Charge < SwipeMaxCharge && dragVector.Length() > SwipeMinLength) CompletedSwipe();
                break;
        }
    }

    // ---- Watchers ----

    private IEnumerator<Wait> WatchMovement()
    {
        while (Vector3.Distance(PlayerTransform.Position, _initialPlayerPosition) <= MovementDistance)
            yield return Wait.NextFrame;
        _movementWatcher = default;
        CompletePlayerMovement();
    }

    private IEnumerator<Wait> WatchCharge()
    {
        while (ChargeController.Charge < 1f) yield return Wait.NextFrame;
        _chargeWatcher = default;
        StartCheckingForTouchRelease();
    }

    private void StopWatchers()
    {
        StopRoutine(_movementWatcher);
        _movementWatcher = default;
        StopRoutine(_chargeWatcher);
        _chargeWatcher = default;
    }

    private void StopRun()
    {
        StopWatchers();
        StopRoutine(_startDelay);
        StopRoutine(_swipeDelay);
        Listen(false);
        _inputMonitorStatus = InputMonitorStatus.Transitioning;
    }

    // Registered at most once: a second registration would hear every release twice.
    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) DragInputController.AddListener(this);
        else DragInputController.RemoveListener(this);
    }

    private void PlayRewardSound() => AudioManager?.PlayPerfectStars();
}
