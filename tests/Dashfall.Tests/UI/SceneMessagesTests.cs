/*
 * Checks the short floating texts shown at a point in the world: they start where asked, rise
 * straight up while label and outline fade together, and are destroyed after one second. The
 * messages component comes from a full play screen built anew for each test. Show returns the
 * message, which the tests follow by stepping the scene clock.
 */
using System.Numerics;
using Dashfall.Content.UI;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.UI;

namespace Dashfall.Tests.UI;

public class SceneMessagesTests
{
    private readonly Scene _scene = new();
    private readonly SceneMessages _messages;

    public SceneMessagesTests() => _messages = PlayScreen.Build(_scene, null, null, () => 0).SceneMessages;

    [Fact]
    public void A_message_rises_and_fades_from_its_point_with_its_outline_and_is_gone_after_a_second()
    {
        var at = new Vector3(3f, 1f, 12f);
        var message = _messages.Show("x4", at, Color.Red);
        var label = message.MessageText;
        Assert.Equal("x4", label.Text);
        Assert.Equal(at, message.Transform.Position);
        Assert.Equal(Color.Red, label.Color);

        _scene.Advance(0.5f);
        Assert.InRange(label.Color.A, 0.01f, 0.99f);
        // Label and outline start from different alphas, so the fractions left are compared: a
        // label at half its starting alpha needs an outline at half of its own.
        Assert.Equal(label.Color.A / Color.Red.A, label.OutlineColor.A / PlayScreenOutlineAlpha(), 3);
        Assert.True(message.Transform.Position.Y > at.Y);
        Assert.Equal(at.X, message.Transform.Position.X);
        Assert.Equal(at.Z, message.Transform.Position.Z);

        _scene.Advance(0.45f);
        float top = message.Transform.Position.Y;
        Assert.InRange(top, at.Y + 1.2f, at.Y + 2.25f);
        // The object is kept in a local so that it can still be asked whether it lives once the
        // message has been removed.
        var o = message.SceneObject;
        Assert.True(o.IsAlive);
        _scene.Advance(0.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Each_message_rises_by_its_own_random_amount_in_coin_gold_by_default()
    {
        var shown = new List<SceneMessage>();
        for (int i = 0; i < 4; i++) shown.Add(_messages.Show("x2", Vector3.Zero));
        Assert.All(shown, m => Assert.Equal(SceneMessages.DefaultColor, m.MessageText.Color));
        // Stopping just short of one second reads the heights near their top while the messages
        // still exist.
        _scene.Advance(0.99f);
        var heights = shown.Select(m => m.Transform.Position.Y).ToList();
        Assert.All(heights, h => Assert.InRange(h, 1.2f, 2.25f));
        Assert.True(heights.Distinct().Count() > 1, "the extra rise is drawn per message");
    }

    /// <summary>
    /// Reads the unfaded outline alpha from a new instance in a separate scene, leaving the message
    /// under test alone.
    /// </summary>
    private static float PlayScreenOutlineAlpha()
    {
        var scene = new Scene();
        var o = PlayScreen.SceneMessage.Instantiate(scene);
        return o.GetComponent<SceneMessage>()!.MessageText.OutlineColor.A;
    }
}
