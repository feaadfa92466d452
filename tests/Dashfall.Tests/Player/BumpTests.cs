/*
 * Checks what contact does to the player: BumpInto, where the player runs into an enemy, and
 * BecomeStunned with a direction, where a blow lands on the player. Both run on a PlayerFixture,
 * whose recorded sounds and scene clock show the effect at once and after the slide.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Player;
using Xunit;

namespace Dashfall.Tests.Player;

public sealed class BumpTests
{
    private sealed class FakeEnemy : IPlayerBumpTarget
    {
        public bool IsInvulnerable { get; set; }
        public Vector3 Position { get; set; } = new(0, 0, 1);
        public readonly List<(bool playerCollision, bool stopPlayer)> Stuns = new();
        public void BecomeStunned(bool playerCollision, bool stopPlayer) => Stuns.Add((playerCollision, stopPlayer));
    }

    /// <summary>
    /// The two outcomes are independent: the enemy is stunned unless invulnerable, and the player
    /// bounces unless attacking.
    /// </summary>
    [Theory]
    [InlineData("walking into it", false, false, true, true)]
    [InlineData("during a dash", false, true, true, false)]
    [InlineData("an invulnerable enemy", true, false, false, true)]
    [InlineData("an invulnerable enemy during a dash", true, true, false, false)]
    public void Running_into_an_enemy_stuns_it_and_bounces_the_player_unless_it_strikes(
        string _, bool invulnerable, bool attacking, bool enemyStunned, bool playerBounces)
    {
        var f = new PlayerFixture(withModel: false);
        var enemy = new FakeEnemy { IsInvulnerable = invulnerable };
        if (attacking) f.Player.Attack(Vector3.UnitZ, 0.5f, false);

        f.Player.BumpInto(enemy, enemy.Position);

        // The pair reads as a stun caused by the player's collision that does not stop the player.
        Assert.Equal(enemyStunned ? new[] { (true, false) } : Array.Empty<(bool, bool)>(), enemy.Stuns);
        Assert.Equal(enemyStunned, f.Sounds.Played.Contains("Button -2"));
        Assert.Equal(playerBounces, f.Player.IsStunned);
        f.Scene.Advance(0.5f);
        // The bounce carries the player 1.5 units straight away from the enemy.
        Assert.Equal(playerBounces ? -1.5f : 0f, f.Player.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_blow_slides_the_player_away_and_turns_it_towards_where_it_came_from()
    {
        var f = new PlayerFixture();
        // The vector gives only the direction: its length is 2, yet the slide ends 3.5 units along
        // X. The player faces back along it, hence a forward X of -1.
        f.Player.BecomeStunned(new Vector3(2, 0, 0), 3.5f, 0.5f);
        Assert.Contains("Button -3", f.Sounds.Played);
        Assert.Equal(-1f, f.Player.Transform.Forward.X, 3);
        Assert.True(f.Player.IsStunned);
        f.Scene.Advance(0.6f);
        Assert.Equal(3.5f, f.Player.Transform.Position.X, 2);
        Assert.False(f.Player.IsStunned);
    }
}
