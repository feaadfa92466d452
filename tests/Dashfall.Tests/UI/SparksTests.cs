/*
 * Builds two screens in one scene and checks that their particle effects play after the screens
 * are shown and stop once they are hidden.
 */
using Dashfall.Content.UI;
using Dashfall.Engine.Scenes;
using Dashfall.TestSupport;

namespace Dashfall.Tests.UI;

public class SparksTests
{
    [Fact]
    public void The_revive_offer_and_the_multiplier_panel_sparkle_while_shown_and_stop_when_they_go()
    {
        var scene = new Scene();
        var revive = ReviveScreen.Build(scene, null, new RecordingPublisherServices(), null);
        var multiplier = PlayScreen.Build(scene, null, null, static () => 0).CoinMultiplier;

        revive.Show();
        // The panel gets no Show call here; setting its multiplier text is the step before its
        // particles are expected to play.
        multiplier.UpdateCoinMultiplierText(3);
        Assert.True(revive.FireParticles!.IsPlaying);
        Assert.True(multiplier.HighlightParticles!.IsPlaying);
        Assert.True(multiplier.HighlightParticles.SparkCount > 0);

        revive.Hide();
        multiplier.Hide();
        Assert.False(revive.FireParticles.IsPlaying);
        Assert.False(multiplier.HighlightParticles.IsPlaying);
    }
}
