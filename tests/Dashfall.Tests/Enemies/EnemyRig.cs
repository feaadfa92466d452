using System.Numerics;
using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.Tests.Flow;

using Dashfall.TestSupport;
using Dashfall.Flow.Combat;

namespace Dashfall.Tests.Enemies;

/// <summary>
/// A fight scene: the game's layers, a wide ground slab, a camera looking straight down at it (so every
/// enemy on it is on screen), a player body tagged "Player", the real director, enemy manager and coin
/// maker, and the recording fakes for effects, sounds and the combo. The director is never started: it
/// only answers what the enemies ask of it. Enemies come from the game's enemy template in its default looks.
/// </summary>
internal sealed class EnemyRig
{
    public const float GroundHalfSize = 20f;

    public readonly Scene Scene = new();
    public readonly List<string> Log = new();
    public readonly FakeBoard Fakes;
    public readonly FakePlayer Player;
    public readonly GameDirector Director;
    public readonly EnemyManager Enemies;
    public readonly SectorManager Sectors;
    public readonly Sector Sector;
    public readonly Engine.Rendering.Camera Camera;
    public readonly StringWriter TraceLines = new();
    public readonly List<Projectile> Shurikens = new();

    // A stand-in shuriken: the throw's own flight is not what these tests look at.
    private static readonly Template Shuriken = new("Test Shuriken", (scene, parent) =>
    {
        var root = scene.CreateObject("Shuriken", parent);
        root.AddComponent<Projectile>();
        return root;
    });

    public EnemyRig(int levelNo = 1, bool enemiesAlwaysFallOffTheEdge = false)
    {
        GameLayers.Define(Scene);
        Fakes = new FakeBoard(Log);

        var cameraObject = Scene.CreateObject("Camera");
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 100f, 0f), MathEx.Euler(90f, 0f, 0f));
        Camera = cameraObject.AddComponent<Engine.Rendering.Camera>(c => { c.Orthographic = true; c.OrthographicSize = 60f; });

        var holder = Scene.CreateObject("Board");
        LevelTemplates.Ground(Scene, holder, "Ground", new Vector2(2f * GroundHalfSize, 2f * GroundHalfSize), Vector3.Zero);
        Sector = Scene.CreateObject("Sector", holder.Transform).AddComponent<Sector>();

        var playerObject = Scene.CreateObject("Player");
        playerObject.Tag = "Player";
        playerObject.Layer = Scene.Layers.NameToLayer(GameLayers.Player);
        playerObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        playerObject.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 2f, 0.8f); b.Center = new Vector3(0f, 1f, 0f); });
        Player = new FakePlayer(playerObject, Log);

        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<GameDirector>();
        var trace = new GameTrace(TraceLines, Scene.Clock);
        var stats = new CombatStats();

        var managers = Scene.CreateObject("Managers");
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            LevelTemplates.Equip(s);
            s.Events = Director;
            s.Effects = Fakes;
            s.AudioManager = Fakes;
            s.Stats = stats;
            s.Trace = trace;
            s.SectorHolder = holder;
        });
        Enemies = managers.AddComponent<EnemyManager>(e =>
        {
            e.Archetypes = EnemyArchetypeContent.Table;
            e.EnemyTemplate = EnemyTemplates.Enemy;
            e.EnemyTheme = EnemyTemplates.DefaultTheme;
            e.Events = Director;
            e.Spawns = Director;
            e.ArmAttack = a =>
            {
                a.Events = Director;
                a.Board = new BoardHolderOf(Sectors);
                a.FxManager = Fakes;
                a.AudioManager = Fakes;
            };
            e.Trace = trace;
            e.FxManager = Fakes;
            e.AudioManager = Fakes;
            e.SectorManager = Sectors;
            e.PlayerTransform = Player.Transform;
        });
        new FlowRigParts
        {
            Player = Player,
            Effects = Fakes,
            Audio = Fakes,
            Combo = Fakes,
            Enemies = Enemies,
            AlertSignal = EnemyTemplates.AlertSignal,
            Shuriken = Shuriken,
            Trace = trace,
            Stats = stats,
        }.AttachTo(Director);
        Enemies.Reset(new EnemyBuildRules
        {
            LevelNo = levelNo,
            Strength = new EnemyStrengthRules(0f, 5, enemiesAlwaysFallOffTheEdge, null),
        });
        Enemies.InitializeAttackerRegistry(levelNo);
        // One frame, so the layers, ground and camera are in place before anything asks.
        Scene.AdvanceFrames(1);
    }

    /// <summary>An enemy of <paramref name="type"/> standing at (x, z), facing the player; counted into the level.</summary>
    public Enemy Spawn(EnemyType type, float x, float z, bool isElite = false)
    {
        var e = Enemies.CreateEnemy(Sector, x, z, Enemies.Enemies.Count, type, 0, isElite, false);
        Enemies.EnemyCount++;
        var d = Player.Transform.Position - e.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) e.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d));
        return e;
    }

    public void PlacePlayer(float x, float z) => Player.Transform.Position = new Vector3(x, 0f, z);

    /// <summary>Runs physics step by step until <paramref name="condition"/> holds; returns the game time then, or null.</summary>
    public float? StepUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Scene.Clock.Time + maxSeconds;
        while (Scene.Clock.Time < end)
        {
            Scene.Advance(0.02f, 0.02f);
            if (condition()) return Scene.Clock.Time;
        }
        return null;
    }

    /// <summary>The enemy states the trace recorded for <paramref name="enemy"/>, in order.</summary>
    public List<string> TracedStates(Enemy enemy)
    {
        var states = new List<string>();
        foreach (var line in TraceLines.ToString().Split('\n'))
        {
            if (!line.Contains("\"event\":\"enemyState\"") || !line.Contains($"\"enemyId\":{enemy.EnemyId},")) continue;
            int at = line.IndexOf("\"state\":\"", StringComparison.Ordinal) + 9;
            states.Add(line[at..line.IndexOf('"', at)]);
        }
        return states;
    }

    public IEnumerable<Coin> EnemyCoins() =>
        Sectors.SectorHolder!.GetComponentsInChildren<Coin>(includeInactive: true).Where(c => c.CoinType == CoinType.EnemyCoin && c.IsAlive);
}
