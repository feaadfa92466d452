/*
 * Checks that the coin counter shows the stored count and that its icon jumps on a refresh. The
 * callback given to PlayScreen.Build reads the store each time it is called, so a test writes to
 * the store and then calls UpdateCoinText to have the new count shown. The jump runs on scene
 * time, so it is seen by advancing the scene.
 */
using Dashfall.Content.UI;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class CoinsUITests
{
    private readonly Scene _scene = new();
    private readonly Persistence _persistence = new(new KeyValueStore());
    private readonly CoinsUI _coins;

    public CoinsUITests()
    {
        // Stored before the screen is built, because the counter must open on this value without a
        // refresh.
        _persistence.SetInt(KeyForInt.CoinCount, 120);
        _coins = PlayScreen.Build(_scene, null, null, () => _persistence.GetInt(KeyForInt.CoinCount)).Coins;
    }

    private float IconY => _coins.CoinIconTransform.AnchoredPosition.Y;
    private float IconX => _coins.CoinIconTransform.AnchoredPosition.X;

    [Fact]
    public void It_opens_on_the_stored_count_without_a_jump()
    {
        Assert.Equal("120", _coins.CoinCountText.Text);
        _scene.Advance(0.05f);
        Assert.Equal(0f, IconY);
    }

    [Fact]
    public void An_update_shows_the_stored_count_even_when_someone_else_changed_it_and_the_icon_jumps_up_and_back()
    {
        float x = IconX;
        // A screen spent coins without refreshing the counter; the next refresh reads the store.
        _persistence.SetInt(KeyForInt.CoinCount, _persistence.GetInt(KeyForInt.CoinCount) - 45);
        // 120 - 45 + 3 gives the 78 expected below.
        _persistence.SetInt(KeyForInt.CoinCount, _persistence.GetInt(KeyForInt.CoinCount) + 3);
        _coins.UpdateCoinText();
        Assert.Equal("78", _coins.CoinCountText.Text);

        // Sampled frame by frame, the peak may miss the exact top of 20, hence the lower bound of
        // 17.
        float peak = 0f;
        for (int i = 0; i < 18; i++)
        {
            _scene.AdvanceFrames(1);
            peak = MathF.Max(peak, IconY);
        }
        Assert.InRange(peak, 17f, 20.01f);
        Assert.Equal(0f, IconY, 3);
        Assert.Equal(x, IconX);
    }

    [Fact]
    public void A_jump_started_mid_jump_still_lands_where_the_icon_rests()
    {
        _coins.UpdateCoinText();
        _scene.Advance(0.05f);
        // Proves the icon is off its rest when the second jump starts; a jump that took this
        // height as its base would land too high.
        Assert.True(IconY > 5f);
        _coins.UpdateCoinText();
        _scene.Advance(0.5f);
        Assert.Equal(0f, IconY, 3);
    }
}
