using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;

namespace Dashfall.UI;

/// <summary>
/// The pause: game time, physics, game-time tweens and routines stand still and the sound is silenced, while
/// the overlay (resume, settings, quit) runs on real time. A press held when the pause comes is taken away, so
/// lifting it later dashes nowhere; one held across the resume is taken away too. Window pauses (focus lost,
/// minimised) come from the app; a restored window resumes a pause that minimising made, while one the
/// player made or a focus loss made waits for the player. While the revive offer stands nothing pauses: it takes
/// every press, and its countdown is the player's to answer.
/// </summary>
public sealed class PauseUI : Component
{
    public const float FadeSeconds = 0.2f;
    // Causes, as the trace writes them.
    public const string CauseFocus = "focus", CauseMinimised = "minimised", CauseKey = "key", CauseButton = "button", CausePad = "gamepad";

    public TimeScaleManager TimeScaleManager = null!;
    public CanvasGroup CanvasGroup = null!;
    /// <summary>The event trace; records nothing unless the app gave it a file.</summary>
    public GameTrace Trace = new();
    /// <summary>True while something else owns the moment and the game must not pause (the revive offer).</summary>
    public Func<bool> PauseRefused = static () => false;
    /// <summary>The settings panel, opened over the pause.</summary>
    public Action OpenSettings = static () => { };
    /// <summary>Ends the run as closing the window does; the app sets it.</summary>
    public Action Quit = static () => { };

    private bool _enabledOnce;
    private string? _cause;

    public bool IsPaused => _cause != null;
    /// <summary>Why the game is paused now; null when it is not.</summary>
    public string? Cause => _cause;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
    }

    protected override void OnDestroy()
    {
        // A scene torn down mid-pause must not leave the sound off.
        if (_cause != null) Scene.Audio.Muted = false;
    }

    /// <summary>Pauses for <paramref name="cause"/>; false when already paused or refused.</summary>
    public bool Pause(string cause)
    {
        if (_cause != null || PauseRefused()) return false;
        _cause = cause;
        TimeScaleManager.Pause();
        Scene.Pointer.CancelPress();
        Scene.Audio.Muted = true;
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
        Trace.Pause(paused: true, cause);
        return true;
    }

    /// <summary>Goes on where the game stood; false when it was not paused.</summary>
    public bool Resume(string cause)
    {
        if (_cause == null) return false;
        _cause = null;
        TimeScaleManager.Resume();
        Scene.Pointer.CancelPress();
        Scene.Audio.Muted = false;
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
        Trace.Pause(paused: false, cause);
        return true;
    }

    /// <summary>The pause button of the play screen.</summary>
    public void PressPauseButton() => Pause(CauseButton);

    public void PressResumeButton() => Resume(CauseButton);

    // A pad's Start is its pause key; the pause's buttons are then walked with its d-pad.
    protected override void Update()
    {
        if (!Scene.Gamepad.WentDown(GamepadButtons.Start)) return;
        if (IsPaused) Resume(CausePad);
        else Pause(CausePad);
    }

    /// <summary>P: pauses, or resumes a pause.</summary>
    public void PressPauseKey()
    {
        if (IsPaused) Resume(CauseKey);
        else Pause(CauseKey);
    }

    /// <summary>Escape with no overlay open pauses; Escape on the pause resumes.</summary>
    public void PressEscape() => PressPauseKey();

    public void PressSettingsButton() => OpenSettings();

    public void PressQuitButton() => Quit();

    public void WindowFocusLost() => Pause(CauseFocus);

    public void WindowMinimised()
    {
        // Already paused by the focus loss that came with it: the restore should still bring the game back.
        if (_cause == CauseFocus) _cause = CauseMinimised;
        else Pause(CauseMinimised);
    }

    public void WindowRestored()
    {
        if (_cause == CauseMinimised) Resume(CauseMinimised);
    }
}
