using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Presentation;

namespace Dashfall.Progress;

/// <summary>
/// The combo: every push of an enemy counts one, and the count lives only while the next hit comes within
/// the preservation window (game time, so slow motion stretches it). From the threshold on the player is on
/// fire: the counter shows, fever trails and particles play, and the hit that reaches it slows time.
/// </summary>
public sealed class ComboManager : Component, IComboManager
{
    public const int DefaultComboThreshold = 10;
    public const float DefaultComboPreservationDuration = 3f;

    public IScoreUI ScoreUI = null!;
    public IFXManager FxManager = Silent.Effects;
    public IProgressOptions? OptionsManager;
    public List<ParticleSystem> OnFeverParticles = new();
    public List<ParticleSystem> FeverTrails = new();

    private int _comboCount;
    private float _comboUpAt;
    private RoutineHandle _window;
    private bool _enabledOnce;

    public int ComboCount => _comboCount;
    public int ComboThreshold => DefaultComboThreshold;
    public bool OnFire => _comboCount >= ComboThreshold;
    public float ComboPreservationDuration => OptionsManager?.ComboPreservationDuration ?? DefaultComboPreservationDuration;
    /// <summary>Game seconds since the count last rose or was refreshed; 0 while no combo runs.</summary>
    public float TimeSinceComboUp => _comboCount > 0 ? Time.Time - _comboUpAt : 0f;

    protected override void OnEnable()
    {
        if (!_enabledOnce)
        {
            _enabledOnce = true;
            UpdateFeverTrails(false);
            UpdateOnFeverParticles(false);
            UpdateComboState();
        }
        // Deactivation stops routines; a combo that outlived it still needs its window to close.
        if (_comboCount > 0) KeepWindowRunning();
    }

    public void SetUp()
    {
        foreach (var p in OnFeverParticles) p.Duration = ComboPreservationDuration;
    }

    public void IncreaseComboCount()
    {
        _comboCount++;
        _comboUpAt = Time.Time;
        KeepWindowRunning();
        UpdateComboState();
        if (_comboCount == ComboThreshold) FxManager.PlayDefaultSlowMotionEffect();
    }

    public void RefreshCombo()
    {
        _comboUpAt = Time.Time;
        if (_comboCount > 0) KeepWindowRunning();
        UpdateComboState();
    }

    public void ResetCombo()
    {
        _comboCount = 0;
        StopRoutine(_window);
        UpdateComboState();
    }

    public void UpdateFeverTrails(bool on)
    {
        foreach (var p in FeverTrails)
        {
            if (on) p.Play();
            else p.Stop();
        }
    }

    public void UpdateOnFeverParticles(bool on)
    {
        foreach (var p in OnFeverParticles)
        {
            if (on) p.Play();
            else p.Stop();
        }
    }

    private void UpdateComboState()
    {
        if (_comboCount < ComboThreshold)
        {
            ScoreUI.Hide();
            UpdateFeverTrails(false);
            UpdateOnFeverParticles(false);
        }
        else
        {
            ScoreUI.UpdateComboCounter(_comboCount, ComboPreservationDuration);
            UpdateFeverTrails(true);
            UpdateOnFeverParticles(true);
        }
    }

    // One routine per combo, not per hit: a hit only moves the deadline, and the routine sleeps on to it.
    private void KeepWindowRunning()
    {
        if (!_window.IsRunning && IsActiveAndEnabled) _window = StartRoutine(Window());
    }

    private IEnumerator<Wait> Window()
    {
        while (true)
        {
            float left = _comboUpAt + ComboPreservationDuration - Time.Time;
            if (left <= 1e-5f) break;
            yield return Wait.Seconds(left);
        }
        _comboCount = 0;
        UpdateComboState();
    }
}
