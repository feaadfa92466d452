/*
 * Checks which sounds, slashes and slow motions FXManager asks for when a blow lands. Make gives
 * the manager one FakeBoard as both its time-scale and its audio manager, and the board writes the
 * calls it receives as strings to one log. The tests then compare that log exactly, so a change in
 * the order of calls or in an argument fails them.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Presentation;

public sealed class FXManagerTests
{
    private static (Scene, FXManager, List<string>) Make(TestConfiguration? overrides = null)
    {
        var scene = new Scene();
        var log = new List<string>();
        var board = new FakeBoard(log);
        var fx = scene.CreateObject("FX").AddComponent<FXManager>(f =>
        {
            f.TimeScaleManager = board;
            f.AudioManager = board;
            TestOverrides.Apply(overrides ?? TestConfiguration.Default, f);
        });
        return (scene, fx, log);
    }

    [Fact]
    public void A_burst_of_hits_within_a_fifth_of_a_second_makes_one_blow()
    {
        var (scene, fx, log) = Make();
        scene.Advance(1f);
        fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.High, 6, HitStyle.Slash);
        // This blow falls at the same scene time as the one before it, so it must add nothing: the
        // log holds a single pair of entries.
        fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.High, 6, HitStyle.Slash);
        Assert.Equal(new[] { "PlaySoundEffect SmallExplosion 3", "PlaySlash 3" }, log.ToArray());
        // 0.25 s is past the 0.2 s window, so the next blow counts again. Clearing the log keeps
        // the first blow's entries out of the comparison.
        scene.Advance(0.25f);
        log.Clear();
        fx.PlayBlowFX(Vector3.Zero, Vector3.UnitZ, FXStrength.Extreme, 6);
        Assert.Equal(new[] { "PlayFeverOn", "PlaySoundEffect SmallExplosion 5", "PlaySoundEffect Impact 5", "PlaySoundEffect MediumExplosion 1" }, log.ToArray());
    }

    /// <summary>
    /// The shake length stops growing at High (0.25 s), while the magnitude goes on rising by 0.5
    /// per strength up to 2.
    /// </summary>
    [Theory]
    [InlineData(FXStrength.Low, 0.15f, 0.5f)]
    [InlineData(FXStrength.Medium, 0.175f, 1f)]
    [InlineData(FXStrength.High, 0.25f, 1.5f)]
    [InlineData(FXStrength.Extreme, 0.25f, 2f)]
    public void Stronger_blows_shake_the_camera_longer_and_harder(FXStrength strength, float duration, float magnitude) =>
        Assert.Equal((duration, magnitude), FXManager.ShakeFor(strength));

    /// <summary>
    /// The four logged numbers are time scale, duration, ease in and ease out. Both rows run in
    /// test mode, so the flag alone moves the duration from 0.5 to 1.
    /// </summary>
    [Theory]
    [InlineData(false, "PlaySlowMotionEffect 0.2 0.5 0.1 0.1")]
    [InlineData(true, "PlaySlowMotionEffect 0.2 1 0.1 0.1")]
    public void The_default_slow_motion_lasts_half_a_second_or_a_whole_one_when_forced(bool always, string expected)
    {
        var (_, fx, log) = Make(new TestConfiguration { IsInTestMode = true, AlwaysPlaySlowMoFX = always }.InForce);
        fx.PlayDefaultSlowMotionEffect();
        Assert.Equal(new[] { expected }, log.ToArray());
    }
}
