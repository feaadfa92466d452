using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Content;

/// <summary>The enemy character and its looks.</summary>
public static class EnemyTemplates
{
    /// <summary>Radius and height of the body collider of an enemy of size 1.</summary>
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.9f;

    /// <summary>
    /// An enemy: tagged "Enemy" on the "Enemy" layer, moved by its transform (a kinematic body) so it bumps
    /// into the player, and a capsule body collider on a child object. The model is made when the enemy
    /// is first enabled, from the manager's theme.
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

        root.AddComponent<Enemy>(e =>
        {
            e.Collider = capsule;
            e.AnimatorController = Animations;
        });
        return root;
    });

    /// <summary>
    /// The enemies' animation set: idle and walk, the melee wind-up and strike, the throw, thinking,
    /// falling and getting up, on the parameters the enemy sets.
    /// </summary>
    public static readonly AnimatorController Animations = BuildAnimations();

    private static AnimatorController BuildAnimations()
    {
        var c = new AnimatorController("Enemy")
            .AddBool("Move").AddFloat("MoveSpeedMultiplier").AddFloat("Animation Speed", 1f).AddFloat("Animation Offset")
            .AddTrigger("Attack Prepare").AddTrigger("Throw Prepare").AddTrigger("Attack Complete").AddTrigger("Throw")
            .AddTrigger("Think").AddTrigger("Fall").AddTrigger("Fast Flip");
        var idle = c.AddState("Idle", 2f, loop: true, ProceduralPoses.Idle).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var walk = c.AddState("Walk", 0.8f, loop: true, ProceduralPoses.Walk).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var think = c.AddState("Think", 1f, loop: true, ProceduralPoses.Think).MultiplySpeedBy("Animation Speed");
        var prepare = c.AddState("Attack Prepare", 0.75f, loop: false, ProceduralPoses.Recover);
        var strike = c.AddState("Attack", 0.3f, loop: false, ProceduralPoses.Strike);
        var recover = c.AddState("Attack Recover", 0.5f, loop: false, ProceduralPoses.Recover);
        var throwPrepare = c.AddState("Throw Prepare", 0.75f, loop: false, ProceduralPoses.ThrowPrepare);
        var throwing = c.AddState("Throw", 0.4f, loop: false, ProceduralPoses.Throw);
        var fall = c.AddState("Fall", 0.6f, loop: false, ProceduralPoses.Fall);
        var flip = c.AddState("Fast Flip", 0.5f, loop: false, ProceduralPoses.FastFlip);

        c.AddAnyStateTransition(fall).OnTrigger("Fall");
        c.AddAnyStateTransition(think).OnTrigger("Think").Blend(0.15f);
        c.AddAnyStateTransition(prepare).OnTrigger("Attack Prepare").Blend(0.1f);
        c.AddAnyStateTransition(throwPrepare).OnTrigger("Throw Prepare").Blend(0.1f);
        c.AddAnyStateTransition(strike).OnTrigger("Attack Complete");
        c.AddAnyStateTransition(throwing).OnTrigger("Throw");
        c.AddTransition(idle, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(think, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(walk, idle).WhenBool("Move", false).Blend(0.2f);
        c.AddTransition(strike, recover).AtExitTime();
        c.AddTransition(recover, idle).AtExitTime().Blend(0.15f);
        c.AddTransition(throwing, idle).AtExitTime().Blend(0.15f);
        c.AddTransition(fall, flip).OnTrigger("Fast Flip");
        c.AddTransition(flip, idle).AtExitTime().Blend(0.1f);
        return c;
    }

    /// <summary>The cloth every enemy material is copied from; the colour is set per material.</summary>
    public static readonly Material BaseEnemyMaterial = new("Enemy", Color.White);

    /// <summary>The default looks: the eight primitive-built figures, thrown from the right hand.</summary>
    public static readonly EnemyTheme DefaultTheme = Models.Models.CreateEnemyTheme("Default", BaseEnemyMaterial);
}
