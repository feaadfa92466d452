/*
 * Checks how DisplayProbe decides whether a window can be opened, where a null answer means that
 * it can. Problem is given its surroundings as delegates: one looks up environment variables, one
 * tries the connection and one takes the pauses. The tests can therefore script a server that is
 * missing, slow or never there without waiting. Only the last test makes a real connection
 * attempt.
 */
using Dashfall.Engine.Hosting.Window;

namespace Dashfall.Engine.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, true, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("", "", true, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(null, "wayland-0", true, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(":987", null, false, "DISPLAY ':987' names no X server")]
    [InlineData(":0", "wayland-0", false, "DISPLAY ':0' names no X server")]
    [InlineData(":0", null, true, null)]
    public void A_window_needs_an_X_display_that_answers(string? display, string? wayland, bool xAnswers, string? problem)
    {
        bool asked = false;
        string? got = DisplayProbe.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            nativeDesktop: false,
            () => { asked = true; return xAnswers; });
        if (problem == null) Assert.Null(got);
        else Assert.Contains(problem, got);
        // Only a named display is worth a connection attempt.
        Assert.Equal(!string.IsNullOrEmpty(display), asked);
    }

    [Theory]
    [InlineData(0, true, 1)]   // answers at once: no pause
    [InlineData(2, true, 3)]   // a server still starting answers the third time
    [InlineData(99, false, DisplayProbe.Attempts)]
    public void A_display_that_does_not_answer_yet_is_asked_again_after_a_pause(int failures, bool opens, int askedTimes)
    {
        // The display answers once it has been asked more than the given number of times. With two
        // failures it is asked three times and the pauses receive 1 and 2. No pause follows the
        // last attempt, so giving up after Attempts tries records one fewer pause, and an
        // immediate answer records none.
        int asked = 0;
        var pauses = new List<int>();
        string? got = DisplayProbe.Problem(n => n == "DISPLAY" ? ":5" : null, nativeDesktop: false, () => ++asked > failures, pauses.Add);
        Assert.Equal(opens, got == null);
        Assert.Equal(askedTimes, asked);
        Assert.Equal(Enumerable.Range(1, askedTimes - 1), pauses);
    }

    /// <summary>
    /// The connection delegate throws, so a null result also proves that it was not called, even
    /// with no display variable set.
    /// </summary>
    [Fact]
    public void Desktops_without_X_need_no_probe() =>
        Assert.Null(DisplayProbe.Problem(_ => null, nativeDesktop: true, () => throw new InvalidOperationException("probed")));

    [Fact]
    public void The_real_probe_refuses_a_display_nobody_serves()
    {
        // Display 987 is far above anything a desktop or a test server uses.
        Assert.NotNull(DisplayProbe.Problem(n => n == "DISPLAY" ? ":987" : null, nativeDesktop: false, () => DisplayProbe.CanOpenX(":987")));
    }
}
