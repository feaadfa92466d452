/*
 * Takes chests on the LootRig's level-1 board through their fall, landing squash, opening, payout
 * and timed re-drop. Each test builds its own rig, drops chests through the SectorManager, steps
 * the scene clock by hand and then reads the chest's flags and transforms, so the expected times
 * are game seconds. Where a touch is tested, LandedChest first brings the chest to rest. The last
 * test needs no board: it instantiates the bare template and turns its joints directly.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Content.Props;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Tests.Flow;

namespace Dashfall.Tests.Coins;

public class ChestTests
{
    private static List<Chest> ChestsIn(Sector sector) =>
        sector.SceneObject.GetComponentsInChildren<Chest>(includeInactive: true);

    /// <summary>Drops one end (or bonus) chest into sector 2 and waits for it to land.</summary>
    private static Chest LandedChest(LootRig rig, bool bonus = false)
    {
        var chest = rig.Sectors.DropChest(rig.Sector(2), Vector3.Zero, 0f, bonus);
        // StepUntil gives null on a timeout, so a chest that has not landed within a second fails
        // here and not later in the calling test. The further 1.1 seconds outlast the landing
        // squash.
        Assert.NotNull(rig.StepUntil(() => chest.HasLanded, 1f));
        rig.Scene.Advance(1.1f);
        return chest;
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 3)]
    [InlineData(false, 2)]
    public void A_row_of_chests_falls_centred_2_15_apart_each_landing_a_fifth_of_a_second_after_the_one_before(bool bonus, int count)
    {
        var rig = new LootRig();
        if (bonus) rig.Sectors.DropBonusChests(count);
        else rig.Sectors.DropRewardChests(count);
        var sector = bonus ? rig.Sector(1) : rig.Sectors.Sectors[^1];
        // Sorting by x makes index i stand for both the place in the row and the turn to land,
        // whatever order the hierarchy returns.
        var chests = ChestsIn(sector).OrderBy(c => c.Transform.LocalPosition.X).ToList();
        Assert.Equal(count, chests.Count);
        Assert.All(chests, c => Assert.Equal(bonus, c.IsBonusChest));
        Assert.All(chests, c => Assert.Equal(Chest.DropHeight, c.Transform.LocalPosition.Y, 3));

        var landedAt = new float?[count];
        // Each landing is noted once, at the first step that sees it. The result is not looked at:
        // a chest still falling after two seconds would leave its entry null, and reading Value
        // below would throw.
        rig.StepUntil(() =>
        {
            for (int i = 0; i < count; i++)
                if (landedAt[i] == null && chests[i].HasLanded) landedAt[i] = rig.Scene.Clock.Time;
            return landedAt.All(t => t != null);
        }, 2f);

        float z = bonus ? 0f : 3f;
        for (int i = 0; i < count; i++)
        {
            // Three chests stand at x = -2.15, 0 and 2.15; two stand at -1.075 and 1.075.
            float x = 2.15f * i - 2.15f * (count - 1) / 2f;
            Assert.True(Vector3.Distance(new Vector3(x, 0f, z), chests[i].Transform.LocalPosition) < 1e-4f, $"chest {i} at {chests[i].Transform.LocalPosition}");
            Assert.Equal(0.75f + 0.2f * i, landedAt[i]!.Value, 0.03f);
        }
        // The landing squash flattens the chest wide and it springs back to its size within a second.
        rig.Scene.Advance(0.1f);
        // The last chest is measured because the loop ended as it landed, so it is now 0.1 seconds
        // into its squash while the others are further on.
        var squashed = chests[^1].Transform.LocalScale;
        Assert.True(squashed.Y < 0.5f && squashed.X > 1.2f, $"squashed to {squashed}");
        rig.Scene.Advance(1.1f);
        Assert.All(chests, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }

    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 42)]
    public void A_chest_struck_twice_opens_once_pays_once_and_only_an_end_chest_brings_the_exit(bool bonus, int coins)
    {
        var rig = new LootRig();
        var chest = LandedChest(rig, bonus);
        var swing = rig.Toucher("PlayerAttack", GameLayers.Attack, trigger: true);

        // Moving the swing away between hits makes the second one a fresh contact instead of a
        // continued one. A chest that reacted again would show two exits or twice the coins below.
        for (int hit = 0; hit < 2; hit++)
        {
            swing.Transform.Position = chest.Transform.Position;
            rig.Scene.Advance(0.1f);
            swing.Transform.Position = new Vector3(0f, 0f, -30f);
            rig.Scene.Advance(0.1f);
        }
        Assert.True(chest.IsOpen);
        Assert.False(chest.ChestCollider!.Enabled);
        Assert.Equal(bonus ? 0 : 1, rig.ExitCount);

        rig.Scene.Advance(1.5f);
        var paid = rig.CoinsOnBoard(CoinType.ChestCoin);
        Assert.Equal(coins, paid.Count);
        // The body has sunk out of sight and shrunk; the chest object itself stays on the board.
        Assert.Equal(-5f, chest.BackBottomPivot!.Position.Y, 3);
        Assert.Equal(0.01f, chest.BackBottomPivot.LocalScale.X, 4);
        Assert.True(chest.IsAlive);
        Assert.Equal(Quaternion.Identity, chest.BackBottomPivot.LocalRotation);
    }

    public enum Touch { AttackVolume, PlayerBumpWithBumpsOpening, PlayerBumpWithoutIt, Prop, PlayerShot, EnemyShot, Untagged }

    [Theory]
    [InlineData(Touch.AttackVolume, true)]
    [InlineData(Touch.PlayerBumpWithBumpsOpening, true)]
    [InlineData(Touch.PlayerBumpWithoutIt, false)]
    [InlineData(Touch.Prop, true)]
    [InlineData(Touch.PlayerShot, true)]
    [InlineData(Touch.EnemyShot, false)]
    [InlineData(Touch.Untagged, false)]
    public void What_touches_a_chest_decides_whether_it_opens(Touch touch, bool opens)
    {
        var log = new List<string>();
        var rig = new LootRig(playerLog: log);
        // The option is on in all the other cases, so the enemy shot and the untagged body must
        // leave the chest shut even while bumps may open it.
        rig.Options.BumpsOpenChests = touch != Touch.PlayerBumpWithoutIt;
        var chest = LandedChest(rig);
        var at = chest.Transform.Position;

        switch (touch)
        {
            case Touch.AttackVolume:
                rig.Toucher("PlayerAttack", GameLayers.Attack, trigger: true).Transform.Position = at;
                break;
            case Touch.PlayerBumpWithBumpsOpening:
            case Touch.PlayerBumpWithoutIt:
                // The player's box is 0.8 deep, so from 0.7 in front of the chest its face reaches
                // to 0.3 from the chest's centre.
                rig.PlayerBody.Transform.Position = at + new Vector3(0f, 0f, -0.7f);
                break;
            case Touch.Prop:
            {
                var prop = MovablePropTemplates.Barrel.InstantiateWorld(rig.Scene, at + new Vector3(0f, 0f, -3f), Quaternion.Identity);
                prop.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 12f);
                break;
            }
            case Touch.PlayerShot:
            case Touch.EnemyShot:
                Shoot(rig, at + new Vector3(0f, 0.5f, -3f), enemy: touch == Touch.EnemyShot);
                break;
            default:
                rig.Toucher("Untagged", GameLayers.Enemy).Transform.Position = at;
                break;
        }
        rig.Scene.Advance(0.6f);

        Assert.Equal(opens, chest.IsOpen);
        Assert.Equal(opens ? 1 : 0, rig.ExitCount);
        // Both bumps must stun the player, even the one that leaves the chest shut, and the other
        // touches must not. The entry is matched whole against the fake player's log, so changing
        // its wording or its numbers breaks the check.
        bool bumped = touch is Touch.PlayerBumpWithBumpsOpening or Touch.PlayerBumpWithoutIt;
        // A bump always throws the player back off the chest.
        Assert.Equal(bumped, log.Contains("BecomeStunned 2 0.3"));
    }

    /// <summary>
    /// Builds a projectile that flies towards +z at 15 units a second, so from three units before
    /// the chest it arrives after about 0.2 seconds, within the 0.6 the caller steps. Tag, body and
    /// collider are the same for both sides; only EnemyProjectile tells the shots apart.
    /// </summary>
    private static void Shoot(LootRig rig, Vector3 from, bool enemy)
    {
        var shot = rig.Scene.CreateObject("Shot");
        shot.Tag = "Projectile";
        shot.Transform.Position = from;
        shot.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Mass = 0.2f; });
        shot.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        shot.AddComponent<Dashfall.Player.Projectile>(p =>
        {
            p.Direction = Vector3.UnitZ;
            p.Speed = 15f;
            p.EnemyProjectile = enemy;
            p.IgnoreGravity = true;
        });
    }

    [Fact]
    public void The_test_chest_falls_into_the_second_sector_and_comes_back_down_closed_every_four_seconds()
    {
        var rig = new LootRig();
        rig.Sectors.DropTestChest();
        var chest = Assert.Single(ChestsIn(rig.Sector(1)));
        Assert.Equal(new Vector3(0f, Chest.DropHeight, 0f), chest.Transform.LocalPosition);
        var pivotRest = (chest.BackBottomPivot!.LocalPosition, chest.BackBottomPivot.LocalScale);

        Assert.NotNull(rig.StepUntil(() => chest.HasLanded, 1f));
        rig.Director.PlayerAttackHitsChest(chest);
        rig.Scene.Advance(2f);
        Assert.True(chest.IsOpen);

        // Four seconds after the drop it is closed, whole and high up again.
        float reDropped = rig.StepUntil(() => !chest.HasLanded, 3f)!.Value;
        // Clock time can serve as time since the drop because the rig had run only one frame
        // before it.
        Assert.Equal(4f, reDropped, 0.05f);
        Assert.False(chest.IsOpen);
        Assert.True(chest.ChestCollider!.Enabled);
        Assert.True(chest.Transform.LocalPosition.Y > Chest.DropHeight - 2f);
        Assert.Equal(pivotRest, (chest.BackBottomPivot.LocalPosition, chest.BackBottomPivot.LocalScale));
        Assert.Equal(Quaternion.Identity, chest.BackBottomPivot.LocalRotation);
        Assert.Equal(MathEx.Euler(0f, 0f, Chest.ClosedLidAngle), chest.Hinge!.LocalRotation);

        // The chest has to land first, because the next drop is recognised by HasLanded turning
        // false again.
        Assert.NotNull(rig.StepUntil(() => chest.HasLanded, 1f));
        // And again, unopened, four seconds after that.
        Assert.Equal(reDropped + 4f, rig.StepUntil(() => !chest.HasLanded, 4.5f)!.Value, 0.1f);
        Assert.Single(ChestsIn(rig.Sector(1)));
    }

    [Fact]
    public void The_chest_template_is_one_solid_box_whose_joints_tip_the_body_back_and_flip_the_lid_backwards()
    {
        var scene = new Scene();
        GameLayers.Define(scene);
        var root = LevelTemplates.Chest.Instantiate(scene);
        var chest = root.GetComponent<Chest>()!;
        Assert.Equal("Chest", root.Tag);
        Assert.Equal(scene.Layers.NameToLayer(GameLayers.Chest), root.Layer);
        Assert.False(Assert.Single(root.GetComponentsInChildren<Collider>()).IsTrigger);
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(chest.LandingParticleSystem);

        // Single throws unless exactly one rendered part has a name that starts this way, so
        // renaming or doubling a part fails here.
        Transform Part(string name) => root.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
            .Single(r => r.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)).Transform;
        var lockPart = Part("Lock");
        var body = Part("Chest Body");
        // The lock faces the player coming up the board (−z).
        Assert.True(lockPart.Position.Z < -0.4f);

        var closedLock = lockPart.Position;
        // The positions are read straight after the joint is turned, with no frame stepped
        // between, so the difference comes from the hierarchy alone.
        chest.Hinge!.LocalRotation = MathEx.Euler(0f, 0f, Chest.OpenLidAngle);
        var openLock = lockPart.Position;
        Assert.True(openLock.Y > closedLock.Y + 0.5f && openLock.Z > closedLock.Z + 0.5f, $"lock moved from {closedLock} to {openLock}");

        chest.Hinge.LocalRotation = Quaternion.Identity;
        var restingBody = body.Position;
        chest.BackBottomPivot!.LocalRotation = MathEx.Euler(Chest.KickAngle, 0f, 0f);
        Assert.True(body.Position.Y > restingBody.Y + 0.2f && body.Position.Z > restingBody.Z, $"body moved from {restingBody} to {body.Position}");
    }
}
