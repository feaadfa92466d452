/*
 * Checks the hit combo: how it counts, when it expires, and what it does to the counter, the fever
 * particles and slow motion. The constructor wires a ComboManager to a recording display, a
 * logging FakeBoard and two silent particle systems, which the tests then read. A hit raises the
 * count and opens a window of 3 s of game time; a prop hit only reopens it. At ten hits the player
 * is on fire, and when the window closes or the combo is reset everything returns to idle.
 */
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Progress;

public class ComboManagerTests
{
    private sealed class CounterDisplay : IScoreUI
    {
        public readonly List<string> Calls = new();
        public void UpdateComboCounter(int comboCount, float timeUntilComboEnds) => Calls.Add($"show {comboCount} {timeUntilComboEnds}");
        public void Hide() => Calls.Add("hide");
        /// <summary>
        /// Null means the counter was never shown since the list was last cleared; hides are
        /// skipped.
        /// </summary>
        public string? LastShown => Calls.LastOrDefault(c => c.StartsWith("show", StringComparison.Ordinal));
    }

    private readonly Scene _scene = new();
    private readonly CounterDisplay _display = new();
    private readonly FakeBoard _effects = new(new List<string>());
    private readonly OptionsManager _options;
    private readonly ParticleSystem _trail, _feverParticles;
    private readonly ComboManager _combo;

    public ComboManagerTests()
    {
        _options = _scene.CreateObject("Options").AddComponent<OptionsManager>();
        // Playing on awake is switched off so that a running particle system can only be the
        // manager's doing.
        _trail = _scene.CreateObject("Trail").AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        _feverParticles = _scene.CreateObject("Fever").AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        _combo = _scene.CreateObject("Combo").AddComponent<ComboManager>(c =>
        {
            c.ScoreUI = _display;
            c.FxManager = _effects;
            c.OptionsManager = _options;
            c.FeverTrails.Add(_trail);
            c.OnFeverParticles.Add(_feverParticles);
        });
    }

    private int SlowMotions => _effects.Log.Count(l => l == "PlayDefaultSlowMotionEffect");
    /// <summary>
    /// These two are not opposites: with only one of the two systems playing both are false, so
    /// each assertion demands that the trail and the fever particles agree.
    /// </summary>
    private bool FeverPlaying => _trail.IsPlaying && _feverParticles.IsPlaying;
    private bool FeverStopped => !_trail.IsPlaying && !_feverParticles.IsPlaying;

    private void Hits(int n)
    {
        for (int i = 0; i < n; i++) _combo.IncreaseComboCount();
    }

    [Fact]
    public void Nine_hits_show_nothing_and_the_tenth_shows_the_counter_starts_the_fever_and_slows_time_once()
    {
        Assert.Equal(new[] { "hide" }, _display.Calls);   // the first enable shows the idle state

        Hits(9);
        Assert.Equal(9, _combo.ComboCount);
        Assert.False(_combo.OnFire);
        Assert.Null(_display.LastShown);
        Assert.True(FeverStopped);
        Assert.Equal(0, SlowMotions);

        Hits(1);
        Assert.True(_combo.OnFire);
        // The numbers are the combo count and the seconds left in the window, which is full right
        // after a hit.
        Assert.Equal("show 10 3", _display.Calls[^1]);
        Assert.True(FeverPlaying);
        Assert.Equal(1, SlowMotions);

        // Later hits get their moments from combat resolution, not from the count.
        Hits(5);
        Assert.Equal("show 15 3", _display.Calls[^1]);
        // The slow motion belongs to reaching ten, so hits 11 to 15 must not trigger it again.
        Assert.Equal(1, SlowMotions);
    }

    /// <summary>
    /// The window is measured in game time while the scene advances in real time: at scale 0.5, 3 s
    /// of game time take 6 real seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.9f, 3.1f)]
    [InlineData(0.5f, 5.9f, 6.1f)]   // slow motion stretches the window in real time
    public void A_combo_ends_when_no_hit_comes_within_three_seconds_of_game_time(float timeScale, float stillOnAt, float overAt)
    {
        _scene.Clock.TimeScale = timeScale;
        Hits(10);
        _scene.Advance(stillOnAt);
        Assert.Equal(10, _combo.ComboCount);
        Assert.True(FeverPlaying);

        _scene.Advance(overAt - stillOnAt);
        Assert.Equal(0, _combo.ComboCount);
        Assert.Equal("hide", _display.Calls[^1]);
        Assert.True(FeverStopped);
    }

    [Fact]
    public void Every_hit_restarts_the_window()
    {
        Hits(3);
        // Four gaps of 2.5 s add up to 10 s, far beyond one window, yet no single gap reaches 3 s,
        // so the count grows to 3 + 4 = 7.
        for (int i = 0; i < 4; i++)
        {
            _scene.Advance(2.5f);
            Hits(1);
        }
        Assert.Equal(7, _combo.ComboCount);
        _scene.Advance(2.9f);
        Assert.Equal(7, _combo.ComboCount);
        _scene.Advance(0.2f);
        Assert.Equal(0, _combo.ComboCount);
    }

    [Fact]
    public void A_prop_hit_keeps_the_count_replays_the_counter_and_restarts_the_window()
    {
        Hits(12);
        _scene.Advance(2.5f);
        // Cleared so that the comparison below proves the refresh shows the counter exactly once
        // and hides nothing.
        _display.Calls.Clear();

        _combo.RefreshCombo();
        Assert.Equal(12, _combo.ComboCount);
        Assert.Equal(new[] { "show 12 3" }, _display.Calls);
        Assert.Equal(0f, _combo.TimeSinceComboUp, 1e-4f);

        _scene.Advance(2.5f);   // 5 s after the last counted hit, 2.5 s after the prop
        Assert.Equal(12, _combo.ComboCount);
        // 2.5 + 0.6 = 3.1 s after the prop hit, so the window it reopened has now closed.
        _scene.Advance(0.6f);
        Assert.Equal(0, _combo.ComboCount);
    }

    [Fact]
    public void A_prop_hit_without_a_combo_starts_nothing()
    {
        _combo.RefreshCombo();
        _scene.Advance(4f);
        Assert.Equal(0, _combo.ComboCount);
        // The timer stands still at a count of zero: after 4 s it still reads 0, and no window is
        // opened that could later close.
        Assert.Equal(0f, _combo.TimeSinceComboUp);
        Assert.DoesNotContain(_display.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_while_on_fire_hides_the_counter_and_stops_the_fever_at_once()
    {
        Hits(14);
        Assert.True(FeverPlaying);
        _combo.ResetCombo();
        Assert.Equal(0, _combo.ComboCount);
        Assert.False(_combo.OnFire);
        Assert.Equal("hide", _display.Calls[^1]);
        Assert.True(FeverStopped);

        // The old window closing later changes nothing; a new combo builds from one.
        int calls = _display.Calls.Count;
        _scene.Advance(3.5f);
        // The reset has already hidden the counter, so the time at which the old window would have
        // closed must not bring a second hide.
        Assert.Equal(calls, _display.Calls.Count);
        Hits(1);
        Assert.Equal(1, _combo.ComboCount);
    }

    [Fact]
    public void Set_up_times_the_fever_particles_by_the_preservation_option_and_the_window_follows_it()
    {
        _options.ComboPreservationDuration = 4f;
        _combo.SetUp();
        // The particles get the same length as the window, so the effect lasts as long as the
        // combo it accompanies.
        Assert.Equal(4f, _feverParticles.Duration);
        Assert.Equal(4f, _combo.ComboPreservationDuration);

        Hits(10);
        // The longer window also reaches the display, and the combo ends between 3.9 s and 4.1 s.
        Assert.Equal("show 10 4", _display.Calls[^1]);
        _scene.Advance(3.9f);
        Assert.Equal(10, _combo.ComboCount);
        _scene.Advance(0.2f);
        Assert.Equal(0, _combo.ComboCount);
    }
}
