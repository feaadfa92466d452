using System.Numerics;
using System.Runtime.CompilerServices;
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Enemies;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Level;
using Dashfall.TestSupport;
using Dashfall.Tests.Attacks;
using Dashfall.Tests.Enemies;
using Dashfall.Tests.Reward;

namespace Dashfall.Tests.Flow;

/// <summary>A board that was cleared is garbage: nothing the game keeps reaches back into it.</summary>
public sealed class BoardLifetimeTests
{
    // What was left under one cleared board once its frame ended, held weakly.
    private sealed class GoneBoard
    {
        public readonly int Rebuild;
        public readonly List<WeakReference> Objects = new();
        public readonly List<(WeakReference component, string type)> Components = new();
        public GoneBoard(int rebuild) => Rebuild = rebuild;
    }

    // Notices each board change and remembers the board that went. Its work is done in methods of their own,
    // so no local or temporary of the test's frame keeps a board alive.
    private sealed class BoardWatch(SectorManager sectors)
    {
        private SceneObject? _holder = sectors.SectorHolder;
        public readonly List<GoneBoard> Boards = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public bool BoardChanged()
        {
            var now = sectors.SectorHolder;
            if (ReferenceEquals(now, _holder)) return false;
            Boards.Add(Remember(_holder!, Boards.Count + 1));
            _holder = now;
            return true;
        }

        private static GoneBoard Remember(SceneObject holder, int rebuild)
        {
            var gone = new GoneBoard(rebuild);
            var stack = new Stack<Transform>();
            stack.Push(holder.Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                gone.Objects.Add(new WeakReference(t.SceneObject));
                foreach (var c in t.SceneObject.Components) gone.Components.Add((new WeakReference(c), c.GetType().Name));
                for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
            }
            return gone;
        }
    }

    private static void CollectEverything()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
    }

    // The survivors among the boards gone so far, by component type, for the failure message.
    private static string Survivors(List<GoneBoard> boards) => string.Join("; ", boards
        .SelectMany(b => b.Components.Where(c => c.component.IsAlive).Select(c => (b.Rebuild, c.type)))
        .GroupBy(s => s.type)
        .Select(g => $"{g.Key} ×{g.Count()} (boards {string.Join(",", g.Select(s => s.Rebuild).Distinct())})"));

    [Fact]
    public void Boards_left_behind_by_game_overs_are_collectable_while_the_game_runs_on()
    {
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 26);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        var scene = new Scene();
        // Videos on offer: the bot's dice take some revives, so boards are fought over for longer.
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Publisher = new RecordingPublisherServices() });
        scene.Pointer.Source = new Autoplay(game, 5);
        var host = new HeadlessHost(scene);
        var watch = new BoardWatch(game.Sectors);
        var boards = watch.Boards;
        var failures = new List<string>();
        int checkAt = -1;
        for (int f = 0; f < 40000 && (boards.Count < 3 || checkAt >= 0); f++)
        {
            host.RunFrames(1);
            // The frame that built the new board has ended, so the old one is destroyed by now.
            if (watch.BoardChanged()) checkAt = f + 60;
            if (f != checkAt) continue;
            // A second into the new board (time for the physics lists, the tweens and the bot to move on),
            // nothing the game keeps may reach an old one.
            checkAt = -1;
            CollectEverything();
            int alive = boards.Sum(b => b.Objects.Count(o => o.IsAlive));
            if (alive > 0) failures.Add($"after rebuild {boards.Count}, {alive} objects: {Survivors(boards)}");
        }
        Assert.True(boards.Count >= 3, $"only {boards.Count} boards were left behind in {host.FramesRun} frames");
        Assert.True(game.Stats.GameOvers >= 3, $"only {game.Stats.GameOvers} game overs");
        Assert.True(failures.Count == 0, "objects of cleared boards are still reachable " + string.Join(" | ", failures));
        GC.KeepAlive(game);
    }

    // Two aware enemies side by side, each in the other's list, go with their board; their models stay on the shelf.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference[] gone, SceneObject[] shelvedModels) TwoNeighboursGo(EnemyRig rig)
    {
        rig.Sectors.EnemyManager = rig.Enemies;
        rig.PlacePlayer(0f, -6f);
        var a = rig.Spawn(EnemyType.Basic, 0f, 0f);
        var b = rig.Spawn(EnemyType.Basic, 1.2f, 0f);
        rig.Scene.AdvanceFrames(1);
        a.BecomeAwareOfPlayer();
        b.BecomeAwareOfPlayer();
        rig.Scene.Advance(0.2f);
        Assert.Contains(b, a.Neighbours);
        Assert.Contains(a, b.Neighbours);
        var models = new[] { a.CharacterModel!, b.CharacterModel! };
        // As a boss's fall ends a level: the rest go at once, then the board.
        rig.Enemies.ClearTheRestofTheEnemies();
        rig.Scene.AdvanceFrames(1);
        rig.Sectors.ClearSectors();
        rig.Scene.AdvanceFrames(1);
        Assert.False(a.IsAlive || b.IsAlive);
        return (new[] { new WeakReference(a), new WeakReference(b) }, models);
    }

    [Fact]
    public void Destroyed_enemies_are_collectable_though_their_models_wait_on_the_shelf_for_others()
    {
        var rig = new EnemyRig();
        var (gone, models) = TwoNeighboursGo(rig);
        Assert.All(models, m => Assert.True(m.IsAlive, "the model was meant to wait for another enemy"));

        CollectEverything();
        Assert.All(gone, g => Assert.False(g.IsAlive, "something the game keeps still reaches a destroyed enemy"));

        // The model is as good as new for its next wearer: it answers to that one, not to the one gone.
        var sector = rig.Scene.CreateObject("Next Sector").AddComponent<Sector>();
        var next = rig.Enemies.CreateEnemy(sector, -3f, 0f, 0, EnemyType.Basic, 0, false, false);
        Assert.Contains(next.CharacterModel, models);
        rig.Scene.AdvanceFrames(1);
        Assert.True(next.IsVisible);
        Assert.True(next.CharacterAnimator!.IsVisible);
        GC.KeepAlive(rig);
    }

    // A swing that strikes a prop and ends; then the prop's board goes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SwingAtAPropThatGoes(CombatRig rig, Dashfall.Player.Attack attack)
    {
        var prop = rig.Prop(new Vector3(0, 0.5f, 1f));
        rig.Scene.AdvanceFrames(1);
        attack.StartAttack(Vector3.Zero, Vector3.UnitZ, 0.5f, false, 0);
        rig.Scene.AdvanceFrames(2);
        Assert.Equal(1, rig.Combo.Refreshes);
        attack.EndAttack();
        prop.SceneObject.Destroy();
        rig.Scene.AdvanceFrames(2);
        return new WeakReference(prop.SceneObject);
    }

    [Fact]
    public void An_attack_volume_that_went_off_keeps_nothing_it_struck()
    {
        var rig = new CombatRig();
        var attack = rig.AttackAt(new Vector3(0, 0.5f, 1f), new Vector3(2, 2, 2), _ => { });
        var gone = SwingAtAPropThatGoes(rig, attack);
        CollectEverything();
        Assert.False(gone.IsAlive, "the attack still holds what its last pulse struck");
        GC.KeepAlive(attack);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayTheRewardGameAndClear(RewardRig rig)
    {
        rig.StartRewardGame(1);
        var gone = new[] { new WeakReference(rig.Stand), new WeakReference(rig.Sectors.RewardTargets[0]), new WeakReference(rig.LastSector) };
        rig.Sectors.ClearSectors();
        rig.Scene.Advance(0.1f); // past a physics step, which sweeps the removed colliders out of the world's lists
        return gone;
    }

    [Fact]
    public void A_won_level_s_reward_game_goes_with_its_board()
    {
        var rig = new RewardRig();
        var gone = PlayTheRewardGameAndClear(rig);
        CollectEverything();
        Assert.All(gone, g => Assert.False(g.IsAlive, $"the board builder still holds {g.Target}"));
        Assert.Null(rig.Sectors.RewardBallStand);
        Assert.Empty(rig.Sectors.RewardTargets);
        GC.KeepAlive(rig);
    }
}
