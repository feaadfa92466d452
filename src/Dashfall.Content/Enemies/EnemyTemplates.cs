using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Level;
using Dashfall.Player;

using Dashfall.Content.Models;
using Dashfall.Content.Level;
using Dashfall.Presentation;

namespace Dashfall.Content.Enemies;

/// <summary>The enemy character and its looks.</summary>
public static class EnemyTemplates
{
    /// <summary>Radius and height of the body collider of an enemy of size 1.</summary>
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.9f;

    // Default radii of the detectors, before the enemy's size; archetypes may widen the attack range.
    public const float AttackRangeRadius = 2.5f;
    public const float NeighbourRadius = 2.5f;
    public const float MovementBlockerRadius = 2f;
    public const float ObstacleRadius = 2f;
    public const float ChestRadius = 2f;
    /// <summary>Height of the detectors' centres and of the strike's volume above the enemy's feet.</summary>
    public const float SenseHeight = 1f;

    /// <summary>
    /// An enemy: tagged "Enemy" on the "Enemy" layer, moved by its transform (a kinematic body) so it bumps
    /// into the player, and a capsule body collider on a child object. Its strike is a trigger box in front
    /// of it on the "Attack" layer, off until a lunge. Five detector spheres, each on its own untagged child
    /// and off until the enemy is aware: the attack range on the "Zone" layer (it only has to meet the
    /// player, and it is the widest), the neighbour, edge, obstacle and chest detectors on the "Enemy" layer
    /// (the only one that meets the board-edge volumes besides the player's). The model is made when the
    /// enemy is first enabled, from the manager's theme.
    /// </summary>
    public static readonly Template Enemy = new("Enemy", (scene, parent) =>
    {
        int layer = LevelTemplates.LayerIn(scene, GameLayers.Enemy);
        var root = scene.CreateObject("Enemy", parent);
        root.Tag = "Enemy";
        root.Layer = layer;
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });

        var body = scene.CreateObject("Body Collider", root.Transform);
        body.Tag = "Enemy";
        body.Layer = layer;
        // Its foot stays just above the ground slab, so standing on the board reports no contact.
        var capsule = body.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = BodyRadius;
            c.Height = BodyHeight;
            c.Center = new Vector3(0f, BodyHeight / 2f + 0.05f, 0f);
        });

        var attackObject = scene.CreateObject("Attack", root.Transform);
        attackObject.Layer = LevelTemplates.LayerIn(scene, GameLayers.Attack);
        attackObject.Transform.LocalPosition = new Vector3(0f, SenseHeight, 0.8f);
        attackObject.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.2f, 1.6f, 1.4f); });
        var attack = attackObject.AddComponent<Attack>(a =>
        {
            a.AttackSource = AttackSource.Enemy;
            a.HitStyle = HitStyle.Slash;
        });

        var enemy = root.AddComponent<Enemy>(e =>
        {
            e.Collider = capsule;
            e.AnimatorController = Animations;
            e.Attack = attack;
            e.SensesBuilder = Senses;
            e.EffectsBuilder = Effects;
        });
        body.AddComponent<EnemyBody>(b => b.Enemy = enemy);
        return root;
    });

    // The detectors and bursts are made on an enemy's first need of them (waking, a blow): most of a
    // board's hundred enemies are still asleep when the level changes.
    private static void Senses(Enemy e)
    {
        var scene = e.Scene;
        var root = e.SceneObject;
        e.AttackProximityDetector = Detector(scene, root, "Attack Range Detector", GameLayers.Zone, "Player", AttackRangeRadius);
        e.NeighbourProximityDetector = Detector(scene, root, "Neighbour Detector", GameLayers.Enemy, "Enemy", NeighbourRadius);
        e.MovementBlockerProximityDetector = Detector(scene, root, "Movement Blocker Detector", GameLayers.Enemy, MovementBlocker.OutsideTag, MovementBlockerRadius);
        e.ObstacleProximityDetector = Detector(scene, root, "Obstacle Detector", GameLayers.Enemy, "MovableProp", ObstacleRadius);
        e.ChestProximityDetector = Detector(scene, root, "Chest Detector", GameLayers.Enemy, "Chest", ChestRadius);
    }

    private static void Effects(Enemy e)
    {
        var scene = e.Scene;
        var root = e.SceneObject;
        e.DefeatTrails = ParticleKit.Particles(scene, root, "Defeat Trails", new Color(1f, 1f, 1f, 0.7f), rate: 50f, lifetime: 0.3f, speed: 0.3f, size: 0.45f, loop: true, height: SenseHeight, sphereRadius: 0.3f);
        e.DefeatParticles = ParticleKit.Particles(scene, root, "Defeat Particles", Color.White, rate: 0f, lifetime: 0.8f, speed: 6f, size: 0.35f, loop: false, burst: 40, height: SenseHeight, sphereRadius: 0.3f);
        e.DamageParticles = ParticleKit.Particles(scene, root, "Damage Particles", Color.White, rate: 0f, lifetime: 0.45f, speed: 4f, size: 0.25f, loop: false, burst: 14, height: SenseHeight, sphereRadius: 0.3f);
    }

    private static ProximityDetector Detector(Scene scene, SceneObject root, string name, string layer, string targetTag, float radius)
    {
        var o = scene.CreateObject(name, root.Transform);
        o.SetActive(false); // off until started: made off, its parts are not woken, enabled and switched off at once
        o.Layer = LevelTemplates.LayerIn(scene, layer);
        o.Transform.LocalPosition = new Vector3(0f, SenseHeight, 0f);
        // The sphere meets only what it looks for: the scenery and devices around an enemy cost nothing.
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; c.OnlyMeetsTag = targetTag; });
        return o.AddComponent<ProximityDetector>(d => d.TargetTag = targetTag);
    }

    /// <summary>
    /// The alarm one enemy raises for those around it: a sphere trigger on the "Enemy" layer (the layer
    /// that meets enemy bodies), without a body of its own, so it is static where the director puts it.
    /// The director makes it timed with radius 5.
    /// </summary>
    public static readonly Template AlertSignal = new("Enemy Alert Signal", (scene, parent) =>
    {
        var root = scene.CreateObject("Enemy Alert Signal", parent);
        root.Layer = LevelTemplates.LayerIn(scene, GameLayers.Enemy);
        root.Transform.LocalPosition = new Vector3(0f, SenseHeight, 0f);
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 5f; });
        root.AddComponent<EnemyAlertSignal>(s => { s.TimedSignal = true; s.Radius = 5f; });
        return root;
    });

    /// <summary>
    /// An untimed alert signal meant to ride along with the player, waking the enemies it comes near. It
    /// carries a kinematic body of its own: a trigger riding on the player's body would report the board
    /// edges it touches to the player as if the player stood in them.
    /// </summary>
    public static Template PlayerAlertSignal(float radius = 7f) => new("Player Alert Signal", (scene, parent) =>
    {
        var root = scene.CreateObject("Player Alert Signal", parent);
        root.Layer = LevelTemplates.LayerIn(scene, GameLayers.Enemy);
        root.Transform.LocalPosition = new Vector3(0f, SenseHeight, 0f);
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        root.AddComponent<EnemyAlertSignal>(s => { s.TimedSignal = false; s.Radius = radius; });
        return root;
    });

    /// <summary>
    /// The enemies' animation set on the parameters the enemy sets: idle, or on guard once wary; walk; the
    /// melee wind-up, strike and recovery; the throw's draw-back and release; thinking; the stunned shake;
    /// falling and the flip back up.
    /// </summary>
    public static readonly AnimatorController Animations = BuildAnimations();

    private static AnimatorController BuildAnimations()
    {
        var c = new AnimatorController("Enemy")
            .AddBool("Move").AddFloat("MoveSpeedMultiplier").AddFloat("Animation Speed", 1f).AddFloat("Animation Offset").AddBool("Is Wary")
            .AddTrigger("Attack Prepare").AddTrigger("Throw Prepare").AddTrigger("Attack Complete").AddTrigger("Throw")
            .AddTrigger("Think").AddTrigger("Fall").AddTrigger("Fast Flip").AddTrigger("Stun");
        var idle = c.AddState("Idle", 2f, loop: true, ProceduralPoses.Idle).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var guard = c.AddState("Guard", 1.2f, loop: true, ProceduralPoses.Guard).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var walk = c.AddState("Walk", 0.8f, loop: true, ProceduralPoses.Walk).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var think = c.AddState("Think", 1f, loop: true, ProceduralPoses.Think).MultiplySpeedBy("Animation Speed");
        var prepare = c.AddState("Attack Prepare", 0.6f, loop: false, ProceduralPoses.WindUp);
        var strike = c.AddState("Attack", 0.3f, loop: false, ProceduralPoses.Strike);
        var recover = c.AddState("Attack Recover", 0.5f, loop: false, ProceduralPoses.Recover);
        var throwPrepare = c.AddState("Throw Prepare", 0.6f, loop: false, ProceduralPoses.ThrowPrepare);
        var throwing = c.AddState("Throw", 0.4f, loop: false, ProceduralPoses.Throw);
        var stunned = c.AddState("Stunned", 0.5f, loop: false, ProceduralPoses.Stunned);
        var fall = c.AddState("Fall", 0.6f, loop: false, ProceduralPoses.Fall);
        var flip = c.AddState("Fast Flip", 0.5f, loop: false, ProceduralPoses.FastFlip);

        c.AddAnyStateTransition(fall).OnTrigger("Fall");
        c.AddAnyStateTransition(flip).OnTrigger("Fast Flip");
        c.AddAnyStateTransition(stunned).OnTrigger("Stun");
        c.AddAnyStateTransition(think).OnTrigger("Think").Blend(0.15f);
        c.AddAnyStateTransition(prepare).OnTrigger("Attack Prepare").Blend(0.1f);
        c.AddAnyStateTransition(throwPrepare).OnTrigger("Throw Prepare").Blend(0.1f);
        c.AddAnyStateTransition(strike).OnTrigger("Attack Complete");
        c.AddAnyStateTransition(throwing).OnTrigger("Throw");
        c.AddTransition(idle, guard).WhenBool("Is Wary", true).Blend(0.2f);
        c.AddTransition(guard, idle).WhenBool("Is Wary", false).Blend(0.2f);
        c.AddTransition(idle, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(guard, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(think, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(walk, guard).WhenBool("Move", false).WhenBool("Is Wary", true).Blend(0.2f);
        c.AddTransition(walk, idle).WhenBool("Move", false).Blend(0.2f);
        c.AddTransition(strike, recover).AtExitTime();
        // The one-shots end on guard when the enemy is wary, at ease otherwise.
        foreach (var done in new[] { recover, throwing, stunned, flip })
        {
            c.AddTransition(done, guard).AtExitTime().WhenBool("Is Wary", true).Blend(0.15f);
            c.AddTransition(done, idle).AtExitTime().Blend(0.15f);
        }
        return c;
    }

    /// <summary>The cloth every enemy material is copied from; the colour is set per material.</summary>
    public static readonly Material BaseEnemyMaterial = new("Enemy", Color.White);

    /// <summary>The default looks: the eight primitive-built figures, thrown from the right hand.</summary>
    public static readonly EnemyTheme DefaultTheme = Models.Models.CreateEnemyTheme("Default", BaseEnemyMaterial);
}
