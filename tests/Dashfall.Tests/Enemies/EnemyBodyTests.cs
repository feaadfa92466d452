using System.Numerics;
using Dashfall.Content;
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
    private static readonly Template Figure = new("Figure", (scene, parent) =>
    {
        var root = scene.CreateObject("Figure", parent);
        var body = root.CreateChild("Body", new Vector3(0f, 1f, 0f));
        body.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("Own", Color.White));
        var arm = body.CreateChild("ArmR", new Vector3(0.4f, 0.5f, 0f));
        arm.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("Own", Color.White));
        arm.CreateChild("HandR", new Vector3(0f, -0.6f, 0f));
        body.CreateChild("Eyes NOEDIT", new Vector3(0f, 0.8f, 0.2f)).AddComponent<MeshRenderer>(r => r.sharedMaterial = Eyes);
        return root;
    });

    private static BoardFixture Fixture(EnemyTheme? theme = null)
    {
        var board = new BoardFixture(withLayers: true);
        board.Enemies.enemyTheme = theme ?? new EnemyTheme
        {
            ninjaModelPrefab = Figure, samuraiModelPrefab = Figure, samuraiLeaderModelPrefab = Figure, samuraiGruntModelPrefab = Figure,
            geishaModelPrefab = Figure, senseiModelPrefab = Figure, villageManModelPrefab = Figure, villageWomanModelPrefab = Figure,
            handTransformName = "HandR",
        };
        board.Enemies.playerStartPosition = new Vector3(0f, 0f, -8f);
        return board;
    }

    [Fact]
    public void An_enemy_wears_its_model_coloured_by_the_shared_material_except_the_details()
    {
        var board = Fixture().Build(1);
        var enemy = board.Enemies.enemies[0];
        Assert.NotNull(enemy.characterModel);
        Assert.Same(enemy.Transform, enemy.characterModel!.Transform.Parent);
        Assert.Equal(3, enemy.renderers.Count);
        Assert.Equal("HandR", enemy.throwingHandTransform!.SceneObject.Name);

        var shared = board.Enemies.MaterialForEnemy(enemy);
        var mesh = enemy.renderers.Cast<MeshRenderer>().ToList();
        Assert.Same(shared, mesh[0].sharedMaterial);
        Assert.Same(shared, mesh[1].sharedMaterial);
        Assert.Same(Eyes, mesh.Single(r => r.SceneObject.Name.Contains("NOEDIT")).sharedMaterial);
        // Every enemy of the same colour and damage wears the very same material.
        Assert.All(board.Enemies.enemies.Where(e => e.colorIndex == enemy.colorIndex),
            e => Assert.Same(shared, ((MeshRenderer)e.renderers[0]).sharedMaterial));

        enemy.hitPoints = 0.5f;
        enemy.UpdateMaterialColor();
        var darker = mesh[0].sharedMaterial!;
        Assert.NotSame(shared, darker);
        Assert.Same(board.Enemies.enemyMaterialDictionary[EnemyManager.MaterialKey(enemy.colorIndex, 2)], darker);
        Assert.Same(shared, ((MeshRenderer)board.Enemies.enemies[1].renderers[0]).sharedMaterial);
    }

    [Fact]
    public void Enemies_face_the_players_start_idle_in_place_and_draw_nothing_from_the_shared_generator()
    {
        var board = Fixture().Build(4);
        var state = board.Scene.Random.State;
        foreach (var e in board.Enemies.enemies)
        {
            var towards = board.Enemies.playerStartPosition - e.Transform.Position;
            towards.Y = 0f;
            Assert.True(Vector3.Dot(e.Transform.Forward, Vector3.Normalize(towards)) > 0.999f, e.SceneObject.Name);
            Assert.Equal("Idle", e.characterAnimator!.CurrentStateName);
            Assert.InRange(e.animationSpeed, 0.8f, 1.1f);
            Assert.Equal(e.animationSpeed, e.characterAnimator.GetFloat("Animation Speed"));
        }
        // The variety differs from enemy to enemy, though it is not drawn from the generator.
        Assert.True(board.Enemies.enemies.Select(e => e.animationOffset).Distinct().Count() > board.Enemies.enemies.Count / 2);

        board.Scene.Advance(1f);
        Assert.Equal(state, board.Scene.Random.State);
        Assert.All(board.Enemies.enemies, e => Assert.Equal("Idle", e.characterAnimator!.CurrentStateName));
    }

    [Fact]
    public void Every_archetype_wears_a_model_of_the_default_theme_and_grows_by_its_size()
    {
        var board = Fixture(EnemyTemplates.DefaultTheme);
        board.Sectors.BuildAndPopulateSectors(1, new LevelBuildRules(), BoardFixture.EnemyRulesFor(1));
        var sector = board.Board[3];
        foreach (var type in Enum.GetValues<EnemyType>())
        {
            var enemy = board.Enemies.CreateEnemy(sector, 0f, 0f, 0, type, 0, false, false);
            Assert.True(enemy.renderers.Count > 5, type.ToString());
            Assert.NotNull(enemy.throwingHandTransform);
            Assert.Equal(enemy.size, enemy.Transform.LocalScale.X, 4);
            Assert.Equal(EnemyManager.MaterialKey(enemy.colorIndex, 0),
                board.Enemies.enemyMaterialDictionary.Single(kv => ReferenceEquals(kv.Value, board.Enemies.MaterialForEnemy(enemy))).Key);
        }
    }

    [Fact]
    public void A_model_is_replaced_not_stacked()
    {
        var board = Fixture().Build(1);
        var enemy = board.Enemies.enemies[0];
        var first = enemy.characterModel!;
        enemy.UpdateModel();
        board.Scene.AdvanceFrames(1);
        Assert.False(first.IsAlive);
        Assert.Single(enemy.Transform.Children, t => t.SceneObject.Name == "Figure");
    }
}

public class IrrelevantEnemiesTests
{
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
        m.playerTransform = player;
        var close = m.enemies[0];
        close.isBoss = closeOneIsBoss;
        player.Position = close.Transform.Position + new Vector3(distance, 0f, 0f);
        foreach (var e in m.enemies.Skip(1))
            e.Transform.Position = player.Position + new Vector3(0f, 0f, 100f);
        Assert.Equal(irrelevant, m.RestOfTheEnemiesAreIrrelevant());
    }
}
