using System.Reflection;
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.TestSupport;

namespace Dashfall.Tests.Flow;

/// <summary>
/// The installers hand most collaborators over as constructor arguments, which the compiler checks, but
/// components still take theirs as fields set after they are made, and a few links close cycles. This
/// composes the whole game as the app does and reads every reference the code declares non-nullable, and
/// every reference of the flow's services and their parts (nullable there means only that a test rig may
/// build the flow without it: the game leaves none out), so a forgotten one fails here rather than as a
/// null at first use.
/// </summary>
public sealed class CompositionWiringTests
{
    // Non-nullable fields that may rightly be empty when walked, as "Type.Field", each with a note of when it
    // is set (on first use, per level). Empty: everything the root and the templates wire is set by the time
    // it is seen. A field that may stay empty for good should be declared nullable instead.
    private static readonly HashSet<string> SetLater = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void Composing_sets_every_declared_collaborator()
    {
        // Read before anything wakes, so a miss is listed with every other one instead of stopping the
        // start at the first. The hold is never let go: this scene is only looked at.
        var scene = new Scene();
        var hold = scene.HoldWakeUps();
        var game = GameScene.Build(scene, Settings());
        var walk = new Walk();
        walk.Pass(game);
        AssertNoneUnset(walk);
        GC.KeepAlive(hold);
    }

    // A first-time player (the tutorial, boards won and changed), and a save far enough on for the enemies
    // that throw and the props of later boards.
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_game_played_a_while_keeps_every_declared_collaborator_set(int highestLevelReached)
    {
        var store = new KeyValueStore();
        if (highestLevelReached > 0) new Persistence(store).SetInt(KeyForInt.HighestLevelReached, highestLevelReached);
        var scene = new Scene();
        var game = GameScene.Build(scene, Settings() with { Store = store });
        // The bot plays, and the game is walked every two seconds: what lives a moment (a thrown blade, a
        // reward game's targets, a scene message) is met while it stands, and parts made on first need once made.
        scene.Pointer.Source = new Autoplay(game, seed: 1);
        var walk = new Walk();
        // A miss met first by the game stops it with a null; the walk still lists what stands by then.
        Exception? stopped = null;
        try
        {
            for (int i = 0; i < 40; i++)
            {
                scene.AdvanceFrames(120);
                walk.Pass(game);
            }
            var stats = game.Stats;
            Assert.True(stats.EnemiesDefeated > 0, "the bot never fought; the walk would miss what a fight makes");
            if (highestLevelReached == 0)
                Assert.True(stats.LevelsCompleted > 0 && stats.ChestsOpened > 0, "the bot won no level; the walk would miss what a board change makes");
            scene.Pointer.Source = new ScriptedPointer();
            // Each screen opened once, so whatever a screen wires on first show is in place too.
            var s = game.Screens;
            s.Home.Show();
            s.Skins.Show();
            s.Weapons.Show();
            s.WeaponProgress.Show(game.Weapons.Weapons[0], newUnlock: false, unlockProgress: 0.5f);
            s.Settings.Show();
            s.Admin.Show();
            game.Revive.Show();
            game.Hud.SceneMessages.Show("x2", game.Player.Transform.Position);
            scene.AdvanceFrames(3);
        }
        catch (NullReferenceException e) { stopped = e; }
        walk.Pass(game);
        AssertNoneUnset(walk, stopped);
    }

    [Fact]
    public void The_walk_finds_a_service_collaborator_or_a_part_of_the_flow_left_unset()
    {
        var scene = new Scene();
        var hold = scene.HoldWakeUps();
        var game = GameScene.Build(scene, Settings());
        // A required collaborator of a service (the level flow's board) and a part the game must not leave
        // out although rigs may (the upgrades, declared nullable).
        Unset(game.Flow.Level, typeof(FlowBoard));
        Unset(game.Flow.Pushes, typeof(Dashfall.Progress.UpgradeManager));
        var walk = new Walk();
        walk.Pass(game);
        Assert.Contains(walk.Misses, m => m.StartsWith("LevelFlow.board ", StringComparison.Ordinal));
        Assert.Contains(walk.Misses, m => m.StartsWith("EnemyPushes.upgrades ", StringComparison.Ordinal));
        Assert.Equal(2, walk.Misses.Count);
        GC.KeepAlive(hold);
    }

    private static void Unset(object service, Type collaborator) =>
        service.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Single(f => f.FieldType == collaborator).SetValue(service, null);

    /// <summary>As the app composes it: a fresh store and a publisher.</summary>
    private static GameSceneSettings Settings() => new()
    {
        Store = new KeyValueStore(),
        Publisher = new RecordingPublisherServices(),
    };

    private static void AssertNoneUnset(Walk walk, Exception? stopped = null)
    {
        Assert.True(walk.Misses.Count == 0 && stopped == null,
            $"{walk.Misses.Count} references the game requires are unset:\n" + string.Join("\n", walk.Misses.Order(StringComparer.Ordinal))
            + (stopped != null ? $"\nand the game stopped on one: {stopped}" : ""));
        Assert.True(walk.Checked > 1000, $"only {walk.Checked} references were read; the walk missed the game");
    }

    private sealed class Walk
    {
        private readonly NullabilityInfoContext _nullability = new();
        private HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> _missed = new(StringComparer.Ordinal);
        public readonly List<string> Misses = [];
        public int Checked;

        /// <summary>Everything the root holds and every component in the scene, as it stands now.</summary>
        public void Pass(GameScene game)
        {
            _seen = new(ReferenceEqualityComparer.Instance);
            Visit(game, "GameScene");
            foreach (var root in game.Scene.Roots) VisitObject(root.Transform);
        }

        private void VisitObject(Transform t)
        {
            foreach (var c in t.SceneObject.Components) Visit(c, $"{c.GetType().Name} on '{t.SceneObject.Name}'");
            foreach (var child in t.Children) VisitObject(child);
        }

        /// <summary>Reads every field of <paramref name="o"/> and follows the game's own plain objects (the director's
        /// parts, the root's rigs and screen parts) and the collections that hold them.</summary>
        private void Visit(object o, string where)
        {
            if (!_seen.Add(o)) return;
            if (o is System.Collections.IDictionary map)
            {
                foreach (var item in map.Values)
                    if (item != null && Follows(item)) Visit(item, $"an entry of {where}");
                return;
            }
            if (o is System.Collections.IEnumerable items)
            {
                foreach (var item in items)
                    if (item != null && Follows(item)) Visit(item, $"an entry of {where}");
                return;
            }
            // The game's and the engine's own declarations; a library's base type keeps its own promises.
            for (var type = o.GetType(); type != null && IsOurs(type); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType || field.FieldType.IsPointer) continue;
                    var value = field.GetValue(o);
                    string name = $"{type.Name}.{MemberName(field)}";
                    if (value == null)
                    {
                        if (!IsFlowService(type) && _nullability.Create(field).ReadState != NullabilityState.NotNull) continue;
                        Checked++;
                        if (!SetLater.Contains(name) && _missed.Add(name)) Misses.Add($"{name} ({where})");
                        continue;
                    }
                    Checked++;
                    if (Follows(value)) Visit(value, $"{MemberName(field)} of {where}");
                }
            }
        }

        /// <summary>Scene objects are walked from the roots, everything else from whoever holds it.</summary>
        private static bool Follows(object value)
        {
            // The scene's machinery is the engine's, not wiring; its pooled records are empty between uses.
            if (value is Component or SceneObject or Transform or Scene or PhysicsWorld or Delegate or string) return false;
            var type = value.GetType();
            if (IsOurs(type)) return true;
            if (type.IsArray) return !type.GetElementType()!.IsValueType;
            return type.Namespace == "System.Collections.Generic" && type.IsGenericType
                && type.GetGenericArguments().Any(a => !a.IsValueType);
        }

        /// <summary>The flow's services and the records of parts they are made from, found from the two the root makes.</summary>
        private static readonly HashSet<Type> FlowTypes = MadeFrom(typeof(FlowServices), typeof(FlowParts));

        private static bool IsFlowService(Type type) => FlowTypes.Contains(type);

        private static HashSet<Type> MadeFrom(params Type[] roots)
        {
            var found = new HashSet<Type>();
            var next = new Stack<Type>(roots);
            while (next.TryPop(out var type))
            {
                if (!found.Add(type)) continue;
                foreach (var parameter in type.GetConstructors().SelectMany(c => c.GetParameters()))
                {
                    var t = parameter.ParameterType;
                    if (t.IsClass && t.Namespace?.StartsWith("Dashfall.Flow", StringComparison.Ordinal) == true
                        && !typeof(Component).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
                        next.Push(t);
                }
            }
            return found;
        }

        private static bool IsOurs(Type type) => type.Namespace?.StartsWith("Dashfall", StringComparison.Ordinal) == true;

        private static string MemberName(FieldInfo field)
        {
            string n = field.Name;
            // An auto-property's backing field: <Name>k__BackingField.
            return n.StartsWith('<') && n.IndexOf('>', StringComparison.Ordinal) is var end and > 0 ? n[1..end] : n;
        }
    }
}
