/*
 * Checks that the test switches for size, speed and outlines shape the player in test mode and
 * change nothing outside it. The same switches are set in both cases and only IsInTestMode
 * differs, so config.InForce must be what filters them.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Xunit;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Content.Player;

namespace Dashfall.Tests.Player;

public sealed class OverrideTests
{
    [Theory]
    [InlineData(true, 2f, 4f, MaterialShader.Unlit)]
    [InlineData(false, 1f, 10f, MaterialShader.Lit)]   // outside test mode the switches change nothing
    public void Test_switches_resize_the_player_set_its_speed_and_outline_its_model(
        bool testMode, float scale, float speed, MaterialShader firstShader)
    {
        var scene = new Scene();
        GameLayers.Define(scene);
        var config = new TestConfiguration
        {
            IsInTestMode = testMode,
            OverridePlayerSize = true, PlayerSize = 2f,
            OverridePlayerSpeed = true, PlayerSpeed = 4f,
            EnablePlayerModelOutlines = true,
        };
        // The template dresses the first model while it is made, so the overrides must be in place by then.
        var player = PlayerTemplates.Player(PlayerFixture.Skin, PlayerFixture.Weapon, config.InForce)
            .Instantiate(scene).GetComponent<PlayerComponent>()!;

        Assert.Equal(new Vector3(scale), player.Transform.LocalScale);
        Assert.Equal(firstShader, player.Renderers[0].Material.Shader);
        // The authored material is shared by other models, so the outline's Unlit shader has to go
        // on a copy.
        Assert.Equal(MaterialShader.Lit, PlayerFixture.ModelMaterial.Shader);

        player.UpdateMoveSpeed(true, Vector3.UnitX, 1f);
        // After exactly one second of walking along x from the origin, the x position equals the
        // speed: 4 overridden, 10 otherwise.
        scene.Advance(1f);
        Assert.Equal(speed, player.Transform.Position.X, 1);
    }
}
