/*
 * Checks that accessory sets, with their drums and buttons, do not collide with enemies or set
 * themselves off when nobody plays. One test feeds two deliberately crowded sets to a
 * BoardFixture, so that SectorManager has to move parts or leave them out. Another builds levels 2
 * to 60 with the game's own sets, and the last runs a started game without input. They share one
 * pattern: let the board settle, note where things are, advance time, then look for movement,
 * explosions or button presses.
 */
using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Content.Level;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Level.Devices;

namespace Dashfall.Tests.Level;

/// <summary>A board left alone stays still: no prop of a set starts inside an enemy, no button under one.</summary>
public class PropClearanceTests
{
    // Drums every 1.5 over the sector and a button in the middle: wherever the groups stand, some of it
    // lands on an enemy.
    private static SectorAccessorySetEntry Scattered() => Set("Scattered", b =>
    {
        foreach (float x in new[] { -3f, -1.5f, 0f, 1.5f, 3f })
            foreach (float z in new[] { -3f, 0f, 3f })
                b.Barrel(x, z);
        b.Button(0f, -1.5f, oneTimeUse: true, b.Barrel(4.2f, 4.2f, wired: true));
    });

    // Wired drums shoulder to shoulder over the sector but for the button's corner: one standing on an enemy
    // has nowhere to go.
    private static SectorAccessorySetEntry Packed() => Set("Packed", b =>
    {
        var drums = new List<SignalReceiver>();
        // Each axis takes nine values from -4.2 to 4.2, and the limit of 4.25 leaves room for
        // rounding in the repeated additions. Dropping the cells where both x and z exceed 2.5
        // removes four of the 81, so 77 drums remain and the button gets the free corner.
        for (float x = -4.2f; x <= 4.25f; x += 1.05f)
            for (float z = -4.2f; z <= 4.25f; z += 1.05f)
                if (x < 2.5f || z < 2.5f) drums.Add(b.Barrel(x, z, wired: true));
        b.Button(4.1f, 4.1f, oneTimeUse: false, drums.ToArray());
    });

    /// <summary>
    /// Wraps a layout as an entry that a board can choose. The parts are built inside the
    /// template's factory, so they are created under the scene and parent passed to it, not when
    /// the entry is made.
    /// </summary>
    private static SectorAccessorySetEntry Set(string name, Action<AccessorySets.SetBuilder> build) =>
        new(new Template(name, (scene, parent) =>
        {
            var root = scene.CreateObject(name, parent);
            build(new AccessorySets.SetBuilder(scene, root.Transform));
            root.AddComponent<SectorAccessorySet>(s => s.SectorAccessorySetType = SectorAccesorySetType.OnEnemy);
            return root;
        }), SectorAccesorySetType.OnEnemy, 2);

    /// <summary>
    /// Only bodies that physics can push are returned. Buttons are collected separately in
    /// AssertClearOfEnemies, since this filter need not include them.
    /// </summary>
    private static IEnumerable<Rigidbody> Props(BoardFixture f) =>
        f.Board.Where(s => s.AccessorySet != null)
            .SelectMany(s => s.AccessorySet!.SceneObject.GetComponentsInChildren<Rigidbody>()).Where(r => !r.IsKinematic);

    /// <summary>
    /// Treats each enemy as a circle on the ground and each part as a box along the axes, centred
    /// on its transform. The gap between them must be at least SectorManager.PartClearance, less a
    /// small allowance for rounding.
    /// </summary>
    private static void AssertClearOfEnemies(BoardFixture f, string level)
    {
        foreach (var enemy in f.Enemies.Enemies)
        {
            var e = new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Z);
            float r = EnemyTemplates.BodyRadius * enemy.Size;
            var parts = Props(f).Select(p => p.SceneObject)
                .Concat(f.Board.Where(s => s.AccessorySet != null).SelectMany(s => s.AccessorySet!.SceneObject.GetComponentsInChildren<SignalButton>()).Select(b => b.SceneObject));
            foreach (var part in parts)
            {
                var box = part.GetComponent<BoxCollider>()!;
                var c = new Vector2(part.Transform.Position.X, part.Transform.Position.Z);
                var half = new Vector2(box.Size.X, box.Size.Z) / 2f;
                // Clamping the enemy's centre to the box gives the closest point of the box. For
                // an enemy at (0, 0) and a box of half size 0.5 at (2, 0) that is (1.5, 0), a
                // distance of 1.5; a centre inside the box gives 0 and fails.
                var nearest = Vector2.Clamp(e, c - half, c + half);
                Assert.True(Vector2.Distance(nearest, e) >= r + SectorManager.PartClearance - 1e-3f,
                    $"level {level}: {part.Name} at {c} stands on {enemy.SceneObject.Name} at {e}");
            }
        }
    }

    [Fact]
    public void Parts_that_would_stand_on_an_enemy_move_to_a_clear_spot_or_are_left_out_and_the_board_then_stays_still()
    {
        // Summed over all boards, because a single level may need no move or no removal. The two
        // assertions at the end then prove that both outcomes really occurred.
        int moved = 0, leftOut = 0;
        foreach (var (entry, levels) in new[] { (Scattered(), new[] { 4, 7, 9 }), (Packed(), new[] { 5, 8 }) })
        {
            var f = new BoardFixture(withLayers: true);
            // Must be set before Build, so that the crowded entry is the only set the board can
            // choose. The same fixture is then rebuilt for each level.
            f.Sectors.SectorAccessorySets = new[] { entry };
            foreach (int level in levels)
            {
                f.Build(level, new LevelBuildRules { Overrides = TestOverrides.ForBoard(TestConfiguration.Default with { OverrideAccessorySetCount = true, OverriddenAccessorySetCount = 3 }) });
                moved += f.Sectors.PartsMovedOffEnemies;
                leftOut += f.Sectors.PartsLeftOut;
                AssertClearOfEnemies(f, $"{entry.Name} {level}");

                // Two frames pass before the positions are noted, so the first physics steps do
                // not count as movement. During the following second a prop may drift by less than
                // 0.05.
                f.Scene.AdvanceFrames(2);
                var placedAt = Props(f).ToDictionary(p => p, p => p.Transform.Position);
                Assert.NotEmpty(placedAt);
                f.Scene.Advance(1f);
                foreach (var (prop, at) in placedAt)
                    Assert.True(Vector3.Distance(prop.Transform.Position, at) < 0.05f, $"{entry.Name} {level}: {prop.SceneObject.Name} went from {at} to {prop.Transform.Position}");
                var devices = f.Board.Where(s => s.AccessorySet != null).Select(s => s.AccessorySet!.SceneObject).ToList();
                // Inactive objects are included here and for the buttons, so a part that has been
                // switched off is still checked.
                Assert.All(devices.SelectMany(d => d.GetComponentsInChildren<Explosive>(includeInactive: true)), x => Assert.False(x.Exploded));
                Assert.All(devices.SelectMany(d => d.GetComponentsInChildren<SignalButton>(includeInactive: true)), b => Assert.Equal(0, b.PressCount));
                // A button drives only the drums still on the board.
                foreach (var set in devices)
                {
                    var drums = set.GetComponentsInChildren<Explosive>().Where(x => x.SceneObject.Name.StartsWith("Wired", StringComparison.Ordinal)).ToHashSet();
                    // Set equality works both ways: the button may not keep a receiver that was
                    // left out, and it may not lose a drum that is still standing. Wired drums are
                    // found by the start of their name.
                    foreach (var button in set.GetComponentsInChildren<SignalButton>())
                        Assert.True(drums.SetEquals(button.SignalReceivers.OfType<Explosive>()), $"{entry.Name} {level}: the button drives a drum left out");
                }
            }
        }
        Assert.True(moved > 0, "no part needed moving: the fixture shows nothing");
        Assert.True(leftOut > 0, "no part was left out: the fixture shows nothing");
    }

    [Fact]
    public void From_level_two_to_sixty_the_sets_start_still_among_the_enemies()
    {
        var scene = new Scene();
        // StartGame is off, so the test does the steps itself: Options.SetUp once, then BuildBoard
        // for each level in the same scene.
        var game = GameScene.Build(scene, new GameSceneSettings { StartGame = false });
        game.Options.SetUp();
        for (int level = 2; level <= 60; level++)
        {
            game.BuildBoard(level, 0);
            scene.AdvanceFrames(2);
            var sets = game.Sectors.Sectors.Where(s => s.AccessorySet != null).Select(s => s.AccessorySet!.SceneObject).ToList();
            var props = sets.SelectMany(s => s.GetComponentsInChildren<Rigidbody>()).Where(r => !r.IsKinematic)
                .ToDictionary(p => p, p => p.Transform.Position);
            scene.Advance(0.5f);
            foreach (var (prop, at) in props)
                Assert.True(Vector3.Distance(prop.Transform.Position, at) < 0.05f, $"level {level}: {prop.SceneObject.Name} went from {at} to {prop.Transform.Position}");
            Assert.All(sets.SelectMany(s => s.GetComponentsInChildren<SignalButton>(includeInactive: true)), b => Assert.True(b.PressCount == 0, $"level {level}: a button was pressed"));
            Assert.Equal(0, game.Stats.Explosions);
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(15)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(33)]
    [InlineData(41)]
    [InlineData(60)]
    [InlineData(63)]
    public void A_level_left_alone_for_ten_seconds_does_not_fight_itself(int level)
    {
        // The saved progress makes the game open on the wanted level with the input tutorial
        // already done. The store has to be filled before GameScene.Build receives it.
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", level);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store });
        // 600 frames are ten seconds at sixty frames a second. The level is checked afterwards,
        // because a run on some other level would prove nothing about this one.
        new HeadlessHost(scene).RunFrames(600);
        Assert.Equal(level, game.Levels.LevelNo);
        var stats = game.Stats;
        // Comparing one tuple shows all four counters in the failure message, so a chain such as a
        // pressed button and its explosion can be read at once.
        Assert.Equal((0, 0, 0, 0), (stats.Explosions, stats.Hits, stats.ButtonsPressed, stats.MaxCombo));
        Assert.All(game.Enemies.Enemies, e => Assert.False(e.IsWary, $"{e.SceneObject.Name} woke"));
        scene.Clear();
    }
}
