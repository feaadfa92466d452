using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Player;
using Dashfall.Presentation;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Player;

/// <summary>
/// What the fight throws and sets off: the enemies' shuriken, a thrown knife for the player's ranged
/// weapons, and the three kinds of explosion. The director takes <see cref="Shuriken"/> and
/// <see cref="Explosion"/>; weapons take the rest.
/// </summary>
public static class CombatTemplates
{
    public const float ShurikenRadius = 0.28f;
    public const float KnifeRadius = 0.2f;
    /// <summary>The explosion's reach at strength and size 1.</summary>
    public const float ExplosionRadius = 3f;

    private static readonly Material BladeSteel = new("Shuriken Steel", Color.FromHex("#C9D2DC")) { Emission = new Color(0.15f, 0.16f, 0.19f, 1f) };
    private static readonly Material Wrap = new("Knife Wrap", Color.FromHex("#B8333A"));

    /// <summary>
    /// An enemy's throwing star: a flat four-pointed star that spins as it flies level at 12, on the
    /// "EnemyProjectile" layer, slashing what it hits. A sphere body, dynamic, held at its height.
    /// </summary>
    public static readonly Template Shuriken = ProjectileTemplate("Shuriken", GameLayers.EnemyProjectile, ShurikenRadius, ShurikenModel,
        new Color(0.85f, 0.9f, 1f, 1f), p =>
        {
            p.Speed = 12f;
            p.HitStyle = HitStyle.Slash;
            p.IsSpinningProjectile = true;
            p.IgnoreGravity = true;
            p.MinSpeedToStayAlive = 4f;
            p.LifeTime = 2.5f;
            p.EnemyProjectile = true;
        });

    /// <summary>
    /// The player's thrown knife, for ranged weapons: it flies point first under gravity and ends at the
    /// first thing it hits that is not an enemy it pierces.
    /// </summary>
    public static readonly Template ThrowingKnife = ProjectileTemplate("Throwing Knife", GameLayers.PlayerProjectile, KnifeRadius, KnifeModel,
        new Color(1f, 0.85f, 0.6f, 1f), p =>
        {
            p.Speed = 15f;
            p.HitStyle = HitStyle.Slash;
            p.ShouldBeDestroyedOnCollision = true;
            p.MinSpeedToStayAlive = 4f;
            p.LifeTime = 2.5f;
        });

    /// <summary>A fiery blast that throws props: the revive's and the barrel's.</summary>
    public static readonly Template BallisticExplosion = ExplosionTemplate("Ballistic Explosion", ExplosionType.Ballistic, propExplosion: true,
        new Color(1f, 0.62f, 0.18f, 1f), new Color(0.35f, 0.33f, 0.32f, 0.8f));

    /// <summary>A burst of light with the energy sound.</summary>
    public static readonly Template EnergyExplosion = ExplosionTemplate("Energy Explosion", ExplosionType.Energy, propExplosion: false,
        new Color(0.45f, 0.85f, 1f, 1f), new Color(0.8f, 0.95f, 1f, 0.7f));

    /// <summary>Pushes, hits and reflects like the others, unseen and unheard.</summary>
    public static readonly Template SilentExplosion = ExplosionTemplate("Silent Explosion", ExplosionType.Silent, propExplosion: false, null, null);

    /// <summary>The explosion the director makes (at a revive).</summary>
    public static readonly Template Explosion = BallisticExplosion;

    private static Template ProjectileTemplate(string name, string layer, float radius, Func<Scene, Transform, SceneObject> model,
        Color sparks, Action<Projectile> configure) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = Projectile.ProjectileTag;
        root.Layer = scene.Layers.Define(layer);
        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 0.2f;
            r.Drag = 0f;
            r.AngularDrag = 0f;
            // Reflected projectiles fly at up to 60: swept detection keeps them from passing through a body.
            r.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        root.AddComponent<SphereCollider>(c => c.Radius = radius);
        var modelObject = model(scene, root.Transform);
        var burst = scene.CreateObject(name + " Sparks", root.Transform).AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 0.3f;
            ps.RateOverTime = 0f;
            ps.StartLifetime = 0.3f;
            ps.StartSpeed = 3f;
            ps.StartSize = 0.12f;
            ps.StartColor = sparks;
            ps.EndSizeMultiplier = 0f;
            ps.Bursts = new[] { new ParticleBurst(0f, 10) };
        });
        root.AddComponent<Projectile>(p =>
        {
            p.ModelTransform = modelObject.Transform;
            p.DestructionParticles = burst;
            configure(p);
        });
        return root;
    });

    private static Template ExplosionTemplate(string name, ExplosionType type, bool propExplosion, Color? flash, Color? smoke) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        // The default layer meets props, enemies and both sides' projectiles.
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = ExplosionRadius;
        });
        if (flash is { } f) Burst(scene, root.Transform, "Flash", f, count: 36, lifetime: 0.35f, speed: 9f, size: 0.9f);
        if (smoke is { } s) Burst(scene, root.Transform, "Smoke", s, count: 18, lifetime: 1.1f, speed: 3f, size: 1.4f);
        root.AddComponent<Explosion>(e =>
        {
            e.ExplosionType = type;
            e.PropExplosion = propExplosion;
        });
        return root;
    });

    // The blast's own look; plays once as the explosion wakes and is gone with it.
    private static void Burst(Scene scene, Transform parent, string name, Color color, int count, float lifetime, float speed, float size)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        o.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = true;
            ps.Loop = false;
            ps.Duration = lifetime;
            ps.RateOverTime = 0f;
            ps.StartLifetime = lifetime;
            ps.StartSpeed = speed;
            ps.StartSize = size;
            ps.StartColor = color;
            ps.EndSizeMultiplier = 0.2f;
            ps.Bursts = new[] { new ParticleBurst(0f, count) };
        });
    }

    // ---- Models (never recoloured) ----

    /// <summary>A flat star about 0.55 across: four diamond points round a square hub with a dark hole, lying in the xz plane.</summary>
    private static SceneObject ShurikenModel(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("Shuriken Model", parent);
        for (int i = 0; i < 4; i++)
        {
            var arm = Kit.Joint(scene, root.Transform, "Point", Vector3.Zero, new Vector3(0f, 90f * i, 0f));
            // A square turned 45° inside a joint stretched along the arm reads as a diamond point.
            var stretch = Kit.Joint(scene, arm, "Stretch", new Vector3(0f, 0f, 0.15f));
            stretch.LocalScale = new Vector3(0.55f, 1f, 1.6f);
            Kit.Part(scene, stretch, "Blade " + ModelParts.NoEdit, Box, Vector3.Zero, new Vector3(0.13f, 0.025f, 0.13f), BladeSteel, new Vector3(0f, 45f, 0f));
        }
        Kit.Part(scene, root.Transform, "Hub " + ModelParts.NoEdit, Box, Vector3.Zero, new Vector3(0.16f, 0.035f, 0.16f), BladeSteel, new Vector3(0f, 45f, 0f));
        Kit.Part(scene, root.Transform, "Hole " + ModelParts.NoEdit, Cylinder, Vector3.Zero, new Vector3(0.06f, 0.045f, 0.06f), Palette.Dark);
        return root;
    }

    /// <summary>A knife 0.5 long pointing along +z: a steel leaf blade, a red-wrapped grip and a ring at the end.</summary>
    private static SceneObject KnifeModel(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("Throwing Knife Model", parent);
        Kit.Part(scene, root.Transform, "Blade " + ModelParts.NoEdit, Box, new Vector3(0f, 0f, 0.12f), new Vector3(0.07f, 0.02f, 0.26f), BladeSteel);
        Kit.Part(scene, root.Transform, "Tip " + ModelParts.NoEdit, Box, new Vector3(0f, 0f, 0.26f), new Vector3(0.05f, 0.02f, 0.05f), BladeSteel,
            new Vector3(0f, 45f, 0f));
        Kit.Part(scene, root.Transform, "Grip " + ModelParts.NoEdit, Cylinder, new Vector3(0f, 0f, -0.08f), new Vector3(0.035f, 0.16f, 0.035f), Wrap,
            new Vector3(90f, 0f, 0f));
        Kit.Custom(scene, root.Transform, "Ring " + ModelParts.NoEdit, Shapes.Ring(0.32f, 16), new Vector3(0f, 0f, -0.19f), new Vector3(0.08f), BladeSteel);
        return root;
    }
}
