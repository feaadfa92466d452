/*
 * Checks how enemies get their models and materials, and how models, untouched enemies and coins
 * pass from one board to the next. Most tests build a board through BoardFixture, and the
 * carry-over tests build a second one in the same fixture. What was carried over must match a
 * board built fresh for the same level, compared as text by Looks and Coins or as runtime values.
 * Things in transit pass through named holder objects that must be empty after a build. The last
 * class covers when the remaining enemies count as irrelevant.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Enemies;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Level;
using Dashfall.Tests.Level;

namespace Dashfall.Tests.Enemies;

public class EnemyLooksTests
{
    // A tiny figure: two recolourable parts, one detail that keeps its own colour, and the throwing hand
    // below a nested joint.
    private static readonly Material Eyes = new("Eyes", Color.Black);
    /// <summary>
    /// The white materials are made anew for each figure, so a part that still wears its own is
    /// told apart from one given the shared material. The hand sits two levels below the root, so
    /// finding it takes a search through the whole tree.
    /// </summary>
    private static readonly Template Figure = new("Figure", (scene, parent) =>
    {
        var root = scene.CreateObject("Figure", parent);
        var body = root.CreateChild("Body", new Vector3(0f, 1f, 0f));
        body.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Own", Color.White));
        var arm = body.CreateChild("ArmR", new Vector3(0.4f, 0.5f, 0f));
        arm.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Own", Color.White));
        arm.CreateChild("HandR", new Vector3(0f, -0.6f, 0f));
        // The NOEDIT in the name is what exempts a renderer from recolouring. It still counts
        // among the enemy's renderers, hence three in all.
        body.CreateChild("Eyes NOEDIT", new Vector3(0f, 0.8f, 0.2f)).AddComponent<MeshRenderer>(r => r.SharedMaterial = Eyes);
        return root;
    });

    /// <summary>
    /// Puts the tiny figure in every model slot of the theme, so the tests can count on three
    /// renderers whatever archetype the level brings. A theme passed in replaces it entirely.
    /// </summary>
    private static BoardFixture Fixture(EnemyTheme? theme = null)
    {
        var board = new BoardFixture(withLayers: true);
        board.Enemies.EnemyTheme = theme ?? new EnemyTheme
        {
            NinjaModelTemplate = Figure, SamuraiModelTemplate = Figure, SamuraiLeaderModelTemplate = Figure, SamuraiGruntModelTemplate = Figure,
            GeishaModelTemplate = Figure, SenseiModelTemplate = Figure, VillageManModelTemplate = Figure, VillageWomanModelTemplate = Figure,
            HandTransformName = "HandR",
        };
        // Has to be set before Build, because enemies are turned towards this point when they are
        // made.
        board.Enemies.PlayerStartPosition = new Vector3(0f, 0f, -8f);
        return board;
    }

    [Fact]
    public void An_enemy_wears_its_model_coloured_by_the_shared_material_except_the_details()
    {
        var board = Fixture().Build(1);
        var enemy = board.Enemies.Enemies[0];
        Assert.NotNull(enemy.CharacterModel);
        Assert.Same(enemy.Transform, enemy.CharacterModel!.Transform.Parent);
        Assert.Equal(3, enemy.Renderers.Count);
        Assert.Equal("HandR", enemy.ThrowingHandTransform!.SceneObject.Name);

        // Materials are shared by colour and damage, so the tests compare references: an equal
        // colour on a separate material would not do.
        var shared = board.Enemies.MaterialForEnemy(enemy);
        var mesh = enemy.Renderers.Cast<MeshRenderer>().ToList();
        Assert.Same(shared, mesh[0].SharedMaterial);
        Assert.Same(shared, mesh[1].SharedMaterial);
        Assert.Same(Eyes, mesh.Single(r => r.SceneObject.Name.Contains("NOEDIT")).SharedMaterial);
        // Every enemy of the same colour and damage wears the very same material.
        Assert.All(board.Enemies.Enemies.Where(e => e.ColorIndex == enemy.ColorIndex),
            e => Assert.Same(shared, ((MeshRenderer)e.Renderers[0]).SharedMaterial));

        // Setting the hit points does not recolour by itself; UpdateMaterialColor picks the
        // material. At half a hit point the damage part of the key is 2, where an unhurt enemy has
        // 0.
        enemy.HitPoints = 0.5f;
        enemy.UpdateMaterialColor();
        var darker = mesh[0].SharedMaterial!;
        Assert.NotSame(shared, darker);
        Assert.Same(board.Enemies.EnemyMaterialDictionary[EnemyManager.MaterialKey(enemy.ColorIndex, 2)], darker);
        // Damage swaps the material one enemy refers to and leaves the shared one alone. Tinting
        // the shared material instead would darken every enemy of that colour.
        Assert.Same(shared, ((MeshRenderer)board.Enemies.Enemies[1].Renderers[0]).SharedMaterial);
    }

    [Fact]
    public void Enemies_face_the_players_start_idle_in_place_and_draw_nothing_from_the_shared_generator()
    {
        var board = Fixture().Build(4);
        // Taken after the build, so the comparison further down covers the second in which the
        // enemies stand idle.
        var state = board.Scene.Random.State;
        foreach (var e in board.Enemies.Enemies)
        {
            var towards = board.Enemies.PlayerStartPosition - e.Transform.Position;
            // Enemies turn about the vertical only, so height is dropped before comparing. A dot
            // product above 0.999 allows about 2.6 degrees of error.
            towards.Y = 0f;
            Assert.True(Vector3.Dot(e.Transform.Forward, Vector3.Normalize(towards)) > 0.999f, e.SceneObject.Name);
            Assert.Equal("Idle", e.CharacterAnimator!.CurrentStateName);
            Assert.InRange(e.AnimationSpeed, 0.8f, 1.1f);
            Assert.Equal(e.AnimationSpeed, e.CharacterAnimator.GetFloat("Animation Speed"));
        }
        // The variety differs from enemy to enemy, though it is not drawn from the generator.
        Assert.True(board.Enemies.Enemies.Select(e => e.AnimationOffset).Distinct().Count() > board.Enemies.Enemies.Count / 2);

        board.Scene.Advance(1f);
        Assert.Equal(state, board.Scene.Random.State);
        Assert.All(board.Enemies.Enemies, e => Assert.Equal("Idle", e.CharacterAnimator!.CurrentStateName));
    }

    [Fact]
    public void Every_archetype_wears_a_model_of_the_default_theme_and_grows_by_its_size()
    {
        var board = Fixture(EnemyTemplates.DefaultTheme);
        // The sectors are built directly with the enemy rules for level 1; the loop then adds one
        // enemy of each archetype itself, as a single level need not contain them all.
        board.Sectors.BuildAndPopulateSectors(1, new LevelBuildRules { Enemies = BoardFixture.EnemyRulesFor(1) });
        var sector = board.Board[3];
        foreach (var type in Enum.GetValues<EnemyType>())
        {
            var enemy = board.Enemies.CreateEnemy(sector, 0f, 0f, 0, type, 0, false, false);
            Assert.True(enemy.Renderers.Count > 5, type.ToString());
            Assert.NotNull(enemy.ThrowingHandTransform);
            Assert.Equal(enemy.Size, enemy.Transform.LocalScale.X, 4);
            // Looks the key up from the material by reference. Single fails both when the material
            // is not registered and when it is registered under two keys.
            Assert.Equal(EnemyManager.MaterialKey(enemy.ColorIndex, 0),
                board.Enemies.EnemyMaterialDictionary.Single(kv => ReferenceEquals(kv.Value, board.Enemies.MaterialForEnemy(enemy))).Key);
        }
    }

    [Fact]
    public void A_model_is_replaced_not_stacked()
    {
        var board = Fixture().Build(1);
        var enemy = board.Enemies.Enemies[0];
        // The enemy already wears a model from the build, so this second call must take the old
        // one off before putting one on. Whichever figure is worn afterwards, it has to be alive
        // and active.
        enemy.UpdateModel();
        board.Scene.AdvanceFrames(1);
        Assert.Single(enemy.Transform.Children, t => t.SceneObject.Name == "Figure");
        Assert.True(enemy.CharacterModel!.IsAlive);
        Assert.True(enemy.CharacterModel.ActiveInHierarchy);
    }

    [Fact]
    public void The_next_board_wears_the_models_of_the_last_one_as_if_they_were_new()
    {
        var board = Fixture().Build(4);
        // Kept as a set of references, so that a model worn again can be told from a new one that
        // merely looks the same.
        var oldModels = board.Enemies.Enemies.Select(e => e.CharacterModel!).ToHashSet();
        var hit = board.Enemies.Enemies[0];
        // One model is handed over in disorder, stopped partway through its animation and with its
        // body moved away, so the next wearer does not receive a tidy one by chance.
        hit.CharacterAnimator!.Play("Idle", 0.7f);
        hit.CharacterModel!.Transform.GetChild(0).LocalPosition = new Vector3(3f, 3f, 3f);
        board.Scene.AdvanceFrames(2);

        board.Build(4);
        board.Scene.AdvanceFrames(2);

        var enemies = board.Enemies.Enemies;
        Assert.Contains(enemies, e => oldModels.Contains(e.CharacterModel!)); // worn again, not made again
        foreach (var e in enemies)
        {
            var model = e.CharacterModel!;
            Assert.Same(e.Transform, model.Transform.Parent);
            Assert.True(model.ActiveInHierarchy, e.SceneObject.Name);
            Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
            Assert.Equal(3, e.Renderers.Count);
            Assert.Same(board.Enemies.MaterialForEnemy(e), ((MeshRenderer)e.Renderers[0]).SharedMaterial);
            Assert.Equal("Idle", e.CharacterAnimator!.CurrentStateName);
            Assert.Equal(e.AnimationSpeed, e.CharacterAnimator.GetFloat("Animation Speed"));
            Assert.Equal("HandR", e.ThrowingHandTransform!.SceneObject.Name);
            Assert.Single(e.Transform.Children, t => t.SceneObject.Name == "Figure");
        }
        // A smaller board leaves models over: they wait switched off, out of the board, and none is left
        // on the way between boards.
        int before = enemies.Count;
        board.Build(1);
        Assert.True(board.Enemies.Enemies.Count < before);
        // The holders are found by name, so renaming them in the manager breaks these lookups. An
        // inactive shelf keeps the spare models from being drawn or animated.
        var shelf = board.Enemies.Transform.Children.Single(t => t.SceneObject.Name == "Spare Enemy Models");
        Assert.False(shelf.SceneObject.ActiveInHierarchy);
        // The count matches exactly only if the smaller board dressed its enemies from the old
        // models and the rest were neither destroyed nor left behind.
        Assert.Equal(before - board.Enemies.Enemies.Count, shelf.ChildCount);
        var passage = board.Enemies.Transform.Children.Single(t => t.SceneObject.Name == "Enemy Models Passing");
        Assert.Equal(0, passage.ChildCount);
        Assert.All(board.Enemies.Enemies, e => Assert.Same(e.Transform, e.CharacterModel!.Transform.Parent));
    }
}

public class CarriedOverEnemiesTests
{
    // Everything of an enemy that a player or the game could tell apart, in the order they were made.
    private static List<string> Looks(BoardFixture board)
    {
        var physics = board.Scene.Physics;
        var hits = new List<Engine.Physics.Collider>();
        return board.Enemies.Enemies.Select(e =>
        {
            var t = e.Transform;
            hits.Clear();
            // Asks the physics itself, on all layers, for a collider one unit above the enemy's
            // position. A body left behind at the old board's place would show up as body=False.
            physics.OverlapSphere(t.Position + new Vector3(0f, 1f, 0f), 0.1f, ~0, hits);
            var renderer = (MeshRenderer)e.Renderers[0];
            // The invariant culture keeps the number format the same on every machine.
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            return string.Create(inv, $"{e.EnemyType} boss={e.IsBoss} at {t.Position} {t.Rotation} x{t.LocalScale.X:F3} size={e.Size} colour={e.ColorIndex} {renderer.SharedMaterial!.Color} ")
                + string.Create(inv, $"levels={e.AttackLevel}/{e.DefenseLevel} hp={e.HitPoints} wary={e.IsWary} ai={e.State} speed={e.AnimationSpeed:F4} offset={e.AnimationOffset:F4} ")
                + string.Create(inv, $"state={e.CharacterAnimator!.CurrentStateName} model={e.CharacterModel!.Name}/{e.Renderers.Count} hand={e.ThrowingHandTransform?.Position} ")
                + string.Create(inv, $"body={hits.Any(h => h.Transform.IsChildOf(e.Transform))} group={e.Group?.Members.IndexOf(e)} ")
                + string.Create(inv, $"ranged={e.IsRangedEnemy}/{e.Archetype.TripleShot}/{e.Archetype.AttackRangeRadius} cooldown={e.AttackCooldownDuration} speeds={e.Archetype.MeleeAttackSpeedMultiplier}/{e.Archetype.RangedAttackSpeedMultiplier}/{e.Archetype.MaxSpeed} ")
                + string.Create(inv, $"resist={e.Archetype.FallResistHPThreshold}/{e.EdgeStumbleResistHPThreshold}/{e.Archetype.DamageThresholdForStoppingPlayer} coins={e.CoinDropCount} streak={e.Archetype.HurtStreakThreshold}");
        }).ToList();
    }

    // A camera high above that sees every board whole, so every enemy counts as seen.
    private static BoardFixture Watched()
    {
        var board = new BoardFixture(withLayers: true, withModels: true);
        var eye = board.Scene.CreateObject("Camera");
        // Turned 90 degrees about X it looks straight down, and being orthographic it covers the
        // same area from any height.
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 500f, 150f), MathEx.Euler(90f, 0f, 0f));
        eye.AddComponent<Engine.Rendering.Camera>(c => { c.Orthographic = true; c.OrthographicSize = 400f; });
        return board;
    }

    /// <summary>
    /// Goes both ways between two levels, from a level to itself, and from a late level to an early
    /// one.
    /// </summary>
    [Theory]
    [InlineData(24, 31)]
    [InlineData(31, 24)]
    [InlineData(12, 12)]
    [InlineData(45, 9)]

    public void Untouched_enemies_and_coins_of_a_cleared_board_stand_on_the_next_as_if_made_for_it(int first, int next)
    {
        // The reference is the next level built in a fixture that never held another board. Both
        // sides run two frames before they are described, so animation and visibility are at the
        // same point.
        var fresh = Watched().Build(next);
        fresh.Scene.AdvanceFrames(2);
        var expected = Looks(fresh);
        var expectedCoins = Coins(fresh);

        var board = Watched().Build(first);
        board.Scene.AdvanceFrames(2);
        // A copy, because Build changes the manager's own list and the old enemies must still be
        // known afterwards.
        var before = board.Enemies.Enemies.ToList();
        Assert.All(before, e => Assert.True(e.IsVisible));
        // One is hit and one alerted: those go with their board.
        var hit = before[0];
        var alerted = before[1];
        hit.BecomePushed(Vector3.UnitX, 0.5f, 0.2f);
        alerted.Activate();
        var coinsBefore = board.Board.SelectMany(s => s.SceneObject.GetComponentsInChildren<Coin>()).ToList();
        // A level may have no coins; then nothing is picked up here, and the carry-over checks for
        // coins at the end are skipped.
        var picked = coinsBefore.FirstOrDefault();
        picked?.StartBeingCollected();
        board.Scene.AdvanceFrames(2);

        board.Build(next);
        // Before the new board's first frame none counts as seen, as none of a fresh build does.
        Assert.All(board.Enemies.Enemies, e => Assert.False(e.IsVisible));
        board.Scene.AdvanceFrames(2);
        var now = board.Enemies.Enemies;
        Assert.Contains(now, e => before.Contains(e)); // carried over, not made again
        Assert.DoesNotContain(hit, now);
        Assert.DoesNotContain(alerted, now);
        Assert.False(hit.SceneObject.IsAlive);
        // Enemies are compared in list order, so carried-over ones must also take the places that
        // new ones would have had.
        Assert.Equal(expected, Looks(board));
        // Exactly one sector may be an ancestor of the enemy, and it must be the direct parent, so
        // none still hangs under a holder or an old sector.
        Assert.All(now, e => Assert.Same(board.Board.Select(s => s.Transform).Single(s => e.Transform.IsChildOf(s)), e.Transform.Parent));
        var passage = board.Enemies.Transform.Children.Single(t => t.SceneObject.Name == "Enemy Models Passing");
        Assert.Equal(0, passage.ChildCount);

        Assert.Equal(expectedCoins, Coins(board));
        if (picked == null) return;
        var coinsNow = board.Board.SelectMany(s => s.SceneObject.GetComponentsInChildren<Coin>()).ToList();
        Assert.Contains(coinsNow, c => coinsBefore.Contains(c));
        Assert.DoesNotContain(picked, coinsNow);
        Assert.Equal(0, board.Sectors.Transform.Children.Single(t => t.SceneObject.Name == "Coins Passing").ChildCount);
    }

    [Theory]
    [InlineData(24, 31)]
    [InlineData(45, 9)]
    public void A_carried_over_enemy_starts_from_a_fresh_runtime_value_and_fights_as_a_new_one(int first, int next)
    {
        // Both boards need the same player in place before they are built, since the enemies are
        // later woken to think about and chase that target.
        BoardFixture Prepared()
        {
            var board = Watched();
            var player = board.Scene.CreateObject("Player");
            player.Transform.Position = new Vector3(0f, 0f, 40f);
            board.Enemies.PlayerTransform = player.Transform;
            return board;
        }
        var fresh = Prepared().Build(next);
        fresh.Scene.AdvanceFrames(2);

        var board = Prepared().Build(first);
        board.Scene.AdvanceFrames(2);
        var before = board.Enemies.Enemies.ToList();
        // Alarmed ones go with their board; none of what the alarm changed may reach the next.
        foreach (var e in before.Where((_, i) => i % 2 == 0)) e.Activate();
        board.Scene.AdvanceFrames(1);
        board.Build(next);
        board.Scene.AdvanceFrames(2);
        Assert.Contains(board.Enemies.Enemies, e => before.Contains(e));

        // Comparing the two sequences also fixes that both boards hold equally many enemies, which
        // the pairing by Zip further down relies on, as Zip stops silently at the shorter one.
        Assert.Equal(fresh.Enemies.Enemies.Select(e => e._run), board.Enemies.Enemies.Select(e => e._run));
        Assert.All(board.Enemies.Enemies, e => Assert.Equal(EnemyRuntime.Fresh, e._run));

        // Woken together, they think, chase, keep apart and wind up alike, step by step.
        foreach (var b in new[] { fresh, board })
            foreach (var e in b.Enemies.Enemies)
                e.BecomeAwareOfPlayer();
        // One hundred steps of 0.02 s make two seconds, with both scenes moved on in turn by the
        // same amount.
        for (int step = 0; step < 100; step++)
        {
            fresh.Scene.Advance(0.02f, 0.02f);
            board.Scene.Advance(0.02f, 0.02f);
        }
        // Guards against an empty result: if nobody had begun to chase, the comparison would only
        // show that enemies standing still agree.
        Assert.Contains(fresh.Enemies.Enemies, e => e.State == EnemyState.Chasing);
        // The physics meets neighbours in the order their objects were made, so the sums of the keeping apart
        // may differ in the last bits; everything else is the same.
        foreach (var (a, b) in fresh.Enemies.Enemies.Zip(board.Enemies.Enemies))
        {
            var (x, y) = (a._run, b._run);
            // States, flags and timers must match exactly, while velocity and position below may
            // differ by up to 0.001.
            Assert.Equal((x.State, x.HeldRecovery, x.Aware, x.PlayerInRange, x.ShouldMove, x.HitPoints, x.ThinkTime, x.AttackTime, x.RecoveryTime),
                (y.State, y.HeldRecovery, y.Aware, y.PlayerInRange, y.ShouldMove, y.HitPoints, y.ThinkTime, y.AttackTime, y.RecoveryTime));
            Assert.True(Vector3.Distance(x.Velocity, y.Velocity) < 1e-3f, $"{a.SceneObject.Name}: {x.Velocity} against {y.Velocity}");
            Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 1e-3f, $"{a.SceneObject.Name}: {a.Transform.Position} against {b.Transform.Position}");
            Assert.Equal(a.Transform.Rotation.Y, b.Transform.Rotation.Y, 3);
        }
    }

    /// <summary>
    /// Describes the coins in sector order, with the parent's name to show the sector. Collider and
    /// flight flags are included because being collected changes a coin, and such a change must not
    /// reach the next board.
    /// </summary>
    private static List<string> Coins(BoardFixture board) =>
        board.Board.SelectMany(s => s.SceneObject.GetComponentsInChildren<Coin>())
            .Select(c => string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{c.Transform.Position} {c.CoinType} trigger={c.CoinCollider!.Enabled} flying={c.IsBeingCollected} {c.Transform.Parent!.SceneObject.Name}"))
            .ToList();
}

public class IrrelevantEnemiesTests
{
    /// <summary>
    /// In the third row the boss is passed over at distance 10 and the others stand 100 away, so
    /// the answer is still true. The last row fixes the limit: 30 itself is already far.
    /// </summary>
    [Theory]
    [InlineData(40f, false, true)]   // every ordinary enemy far away
    [InlineData(10f, false, false)]  // one close by
    [InlineData(10f, true, true)]    // the close one is a boss: bosses are not examined
    [InlineData(30f, false, true)]   // exactly 30 counts as far
    public void Only_far_unseen_ordinary_enemies_are_irrelevant(float distance, bool closeOneIsBoss, bool irrelevant)
    {
        var board = new BoardFixture(withLayers: true).Build(1);
        var m = board.Enemies;
        var player = board.Scene.CreateObject("Player").Transform;
        m.PlayerTransform = player;
        var close = m.Enemies[0];
        close.IsBoss = closeOneIsBoss;
        // The player is moved rather than the enemy, and the others are then set 100 units from
        // the player, so the first enemy alone decides the result.
        player.Position = close.Transform.Position + new Vector3(distance, 0f, 0f);
        foreach (var e in m.Enemies.Skip(1))
            e.Transform.Position = player.Position + new Vector3(0f, 0f, 100f);
        Assert.Equal(irrelevant, m.RestOfTheEnemiesAreIrrelevant());
    }
}
