/*
 * Equip and EquipCharge are the two ways in: each builds particle systems under a given parent and
 * stores them in the fields of the FXManager or ChargeEffects it receives. The blow bursts differ,
 * being static templates whose factories make the objects, so Equip only hands them over. The
 * other builders go through System, which creates the named object and attaches the configured
 * component. One-shots call Burst first in their callback and then override its defaults, while
 * looping streams set everything themselves and size their pool from rate times lifetime. No
 * system plays on awake; the owner has to start it.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.UI;

namespace Dashfall.Content.Presentation;

/// <summary>
/// The effects' looks: the four blow bursts the effects manager pools, and the systems it plays in place
/// (dust and revive, celebration, level-complete and upgrade bursts on the player, the landing puff in the
/// world). Every system draws as camera-facing quads batched by blend, and keeps only the particles its
/// burst can have alive at once.
/// </summary>
public static class EffectTemplates
{
    public static readonly Color SparkHot = Color.FromHex("#FFF4C2");
    public static readonly Color SparkWarm = Color.FromHex("#FFB545");
    public static readonly Color Dust = new(0.86f, 0.82f, 0.74f, 0.55f);
    public static readonly Color ReviveGlow = Color.FromHex("#8FE3FF");
    public static readonly Color UpgradeGlow = Color.FromHex("#7CF29A");
    public static readonly Color[] Confetti =
    {
        Color.FromHex("#FF5D73"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"),
        Color.FromHex("#5BC0EB"), Color.FromHex("#B388EB"),
    };

    /// <summary>Sparks per burst of each strength, Low to Extreme.</summary>
    public static readonly int[] BlowSparkCounts = { 8, 12, 18, 26 };

    /// <summary>
    /// The speed and size given here are upper limits. BlowBurst draws speed from half the limit up
    /// and size from 0.6 of it, so Low sparks leave at 2.5 to 5 and measure 0.132 to 0.22.
    /// </summary>
    public static readonly Template LowStrengthBlow = BlowBurst("Low Blow Particles", FXStrength.Low, speed: 5f, size: 0.22f, angle: 35f);
    public static readonly Template MediumStrengthBlow = BlowBurst("Medium Blow Particles", FXStrength.Medium, speed: 7f, size: 0.28f, angle: 40f);
    public static readonly Template HighStrengthBlow = BlowBurst("High Blow Particles", FXStrength.High, speed: 9f, size: 0.34f, angle: 45f);
    public static readonly Template ExtremeStrengthBlow = BlowBurst("Extreme Blow Particles", FXStrength.Extreme, speed: 11f, size: 0.42f, angle: 55f);

    /// <summary>
    /// Hands <paramref name="fx"/> the blow templates and makes its scene-placed systems: those that follow
    /// the player under <paramref name="player"/>, the landing puff at the scene root.
    /// </summary>
    public static void Equip(FXManager fx, Scene scene, Transform player, SceneMessages? messages = null)
    {
        fx.LowStrengthBlowParticlesTemplate = LowStrengthBlow;
        fx.MediumStrengthBlowParticlesTemplate = MediumStrengthBlow;
        fx.HighStrengthBlowParticlesTemplate = HighStrengthBlow;
        fx.ExtremeStrengthBlowParticlesTemplate = ExtremeStrengthBlow;
        // With no messages given, whatever the manager already holds in SceneMessages is left
        // alone.
        if (messages != null) fx.SceneMessages = messages;

        // Created without a parent, so blow particles and the landing puff don't move with the
        // player. Each call to Equip makes a fresh holder and a fresh set of systems, so call it
        // once per manager.
        var holder = scene.CreateObject("Effects").Transform;
        fx.BlowParticlesHolder = holder;

        var onPlayer = scene.CreateObject("Player Effects", player).Transform;
        fx.PlayerDustParticles = PlayerDust(scene, onPlayer);
        fx.ReviveParticles = Revive(scene, onPlayer);
        fx.CelebrationParticles = Celebration(scene, onPlayer);
        fx.UpgradeParticles = Upgrade(scene, onPlayer);
        // The two level-end streams share one builder and differ only in name, colour, rate and
        // height: the perfect one is sparser and starts 2.2 up instead of at the feet.
        fx.LevelCompleteParticles = LevelComplete(scene, onPlayer, "Level Complete Particles", SparkHot, rate: 14f, height: 0.2f);
        fx.PerfectLevelParticles = LevelComplete(scene, onPlayer, "Perfect Level Particles", SparkWarm, rate: 8f, height: 2.2f);
        fx.JumpParticles = JumpPuff(scene, holder);
    }

    public static readonly Color ChargeGlow = Color.FromHex("#9AD8FF");
    public static readonly Color ChargeFull = Color.FromHex("#FFFFFF");

    /// <summary>
    /// Makes the charge's three systems under <paramref name="player"/>: a ring of glow at the feet, sparks
    /// drawn up round the body at the meter's rate, and a ring thrown out when the charge is full.
    /// </summary>
    public static void EquipCharge(ChargeEffects charge, Scene scene, Transform player)
    {
        var holder = scene.CreateObject("Charge Effects", player).Transform;
        charge.InitialParticles = ChargeStartGlow(scene, holder);
        // The full rate passed here only sizes the pool; it does not set the emission rate. If the
        // charge is ever driven above 500 a second, raise this value too, or the pool will run out
        // of room.
        charge.ChargeParticles = ChargeStream(scene, holder, fullRate: 500f);
        charge.ChargeBurstParticles = ChargeBurst(scene, holder);
    }

    private static ParticleSystem ChargeStartGlow(Scene scene, Transform parent)
    {
        // The callback's ps is its own parameter and hides the local of the same name, which is
        // not assigned until System returns. That is why the rotation is set afterwards, on the
        // returned system.
        var ps = System(scene, parent, "Initial Charge Particles", new Vector3(0f, 0.1f, 0f), ps =>
        {
            Burst(ps, 16, lifetime: 0.45f);
            ps.StartSpeed = new MinMax(1.5f, 2.5f);
            ps.StartSize = new MinMax(0.25f, 0.4f);
            ps.StartColor = ChargeGlow;
            // Burst's end size of 0 is kept here, so the glow shrinks to nothing while it fades.
            ps.ColorOverLifetime = FadeOut;
            ps.Drag = 4f;
            ps.Shape = ParticleShape.Cone;
            ps.Angle = 85f;
            ps.Radius = 0.35f;
            ps.Blend = ImageBlend.Additive;
        });
        // A quarter turn about X stands the cone's axis upright. With the 85 degree angle the
        // particles then spread almost flat along the ground, forming the ring.
        ps.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return ps;
    }

    // Local space, so the stream walks with the player; its pool is what the full rate keeps alive.
    private static ParticleSystem ChargeStream(Scene scene, Transform parent, float fullRate)
    {
        const float Lifetime = 0.3f;
        var ps = System(scene, parent, "Charge Particles", new Vector3(0f, 0.05f, 0f), ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = true;
            ps.Duration = 1f;
            // Only a starting value: the meter's rate has to be written over it while charging,
            // otherwise the stream gives a single particle a second.
            ps.RateOverTime = 1f;
            ps.StartLifetime = new MinMax(Lifetime * 0.6f, Lifetime);
            ps.StartSpeed = new MinMax(2.5f, 5f);
            ps.StartSize = new MinMax(0.06f, 0.14f);
            ps.StartColor = ParticleColor.Between(ChargeGlow, ChargeFull);
            ps.EndSizeMultiplier = 0.2f;
            ps.SimulationSpace = ParticleSimulationSpace.Local;
            ps.Shape = ParticleShape.Cone;
            ps.Angle = 8f;
            ps.Radius = 0.55f;
            ps.Blend = ImageBlend.Additive;
            // Counts every particle as living the longest time, 0.3 s, though some last only 0.18
            // s: 500 × 0.3 = 150, plus 4 to spare, gives 154.
            ps.MaxParticles = (int)MathF.Ceiling(fullRate * Lifetime) + 4;
        });
        ps.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return ps;
    }

    /// <summary>
    /// A sphere throws particles in all directions, so unlike the cone systems this one needs no
    /// rotation. It sits 0.9 up, about the body rather than the feet.
    /// </summary>
    private static ParticleSystem ChargeBurst(Scene scene, Transform parent)
    {
        var ps = System(scene, parent, "Charge Burst Particles", new Vector3(0f, 0.9f, 0f), ps =>
        {
            Burst(ps, 36, lifetime: 0.5f);
            // Replaces the single lifetime set by Burst with a range. Its top stays equal to the
            // 0.5 passed to Burst, so the system's Duration still covers the longest-lived
            // particle.
            ps.StartLifetime = new MinMax(0.3f, 0.5f);
            ps.StartSpeed = new MinMax(5f, 9f);
            ps.StartSize = new MinMax(0.15f, 0.28f);
            ps.StartColor = ParticleColor.Between(ChargeFull, ChargeGlow);
            ps.Drag = 5f;
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 0.3f;
            ps.Blend = ImageBlend.Additive;
        });
        return ps;
    }

    /// <summary>
    /// Returns a template whose factory builds one burst object each time it runs, under the parent
    /// it is given. It doesn't use System because a template must return the scene object, not the
    /// component, and no local offset is wanted.
    /// </summary>
    private static Template BlowBurst(string name, FXStrength strength, float speed, float size, float angle) => new(name, (scene, parent) =>
    {
        var root = scene.CreateObject(name, parent);
        // The enum's numeric value is the index, so FXStrength must keep the order of
        // BlowSparkCounts. A new strength needs a new entry there, or this throws when the
        // template is built.
        int count = BlowSparkCounts[(int)strength];
        root.AddComponent<ParticleSystem>(ps =>
        {
            Burst(ps, count, lifetime: 0.35f);
            ps.StartLifetime = new MinMax(0.2f, 0.35f);
            ps.StartSpeed = new MinMax(speed * 0.5f, speed);
            ps.StartSize = new MinMax(size * 0.6f, size);
            ps.StartColor = ParticleColor.Between(SparkHot, SparkWarm);
            ps.Drag = 3f;
            // The system is turned to look along the blow: the cone throws the sparks onwards.
            ps.Shape = ParticleShape.Cone;
            ps.Angle = angle;
            ps.Radius = 0.15f;
            ps.Blend = ImageBlend.Additive;
        });
        return root;
    });

    // A one-shot: emits all at the start of a cycle and stops; the pool is the burst.
    private static void Burst(ParticleSystem ps, int count, float lifetime)
    {
        // Callers must run this before their own settings, because it overwrites lifetime, end
        // size and pool size. Lifetime doubles as Duration, so one cycle lasts as long as the
        // oldest particle.
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = lifetime;
        ps.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        // The pool holds exactly one burst. Raising the count of a burst later without raising
        // this as well would leave no room for the extra particles.
        ps.MaxParticles = count;
        ps.EndSizeMultiplier = 0f;
    }

    /// <summary>
    /// Inside this class an expression beginning with "System." finds this method instead of the
    /// namespace, so write global::System there when a full name is needed.
    /// </summary>
    private static ParticleSystem System(Scene scene, Transform parent, string name, Vector3 localPosition, Action<ParticleSystem> configure)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o.AddComponent<ParticleSystem>(configure);
    }

    // Kicked up at the feet as the dash leaves; world space, so the puff stays where it rose.
    private static ParticleSystem PlayerDust(Scene scene, Transform parent) =>
        System(scene, parent, "Player Dust Particles", new Vector3(0f, 0.15f, 0f), ps =>
        {
            Burst(ps, 10, lifetime: 0.55f);
            ps.StartSpeed = new MinMax(0.8f, 2f);
            ps.StartSize = new MinMax(0.35f, 0.6f);
            ps.StartColor = Dust;
            // Overrides the 0 from Burst so the dust swells as it fades: a 0.6 puff ends at 0.96.
            // Moved above the Burst call, this line would have no effect.
            ps.EndSizeMultiplier = 1.6f;
            ps.ColorOverLifetime = FadeOut;
            ps.Drag = 2.5f;
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 0.3f;
        });

    private static ParticleSystem JumpPuff(Scene scene, Transform parent)
    {
        // Placed at the holder's origin, since no landing point is known when the system is built.
        var ps = System(scene, parent, "Jump Particles", Vector3.Zero, ps =>
        {
            Burst(ps, 14, lifetime: 0.6f);
            ps.StartSpeed = new MinMax(1.5f, 3f);
            ps.StartSize = new MinMax(0.4f, 0.7f);
            ps.StartColor = Dust;
            ps.EndSizeMultiplier = 1.5f;
            ps.ColorOverLifetime = FadeOut;
            ps.Drag = 3f;
            // A flat ring round the landing point: the cone is opened almost to the ground plane.
            ps.Shape = ParticleShape.Cone;
            ps.Angle = 80f;
            ps.Radius = 0.4f;
        });
        // Stands the cone upright, so its 80 degree opening lies near the ground; unrotated, the
        // ring would stand on edge.
        ps.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return ps;
    }

    private static ParticleSystem Revive(Scene scene, Transform parent) =>
        Rising(scene, parent, "Revive Particles", ReviveGlow, count: 30, lifetime: 0.9f, speed: 5f, size: 0.35f, angle: 30f);

    private static ParticleSystem Upgrade(Scene scene, Transform parent) =>
        Rising(scene, parent, "Upgrade Particles", UpgradeGlow, count: 24, lifetime: 0.8f, speed: 4.5f, size: 0.3f, angle: 25f);

    /// <summary>
    /// Shared by revive and upgrade: an upright cone of glow from just above the feet. Speed and
    /// size are upper limits, as in BlowBurst, so revive's particles leave at 2.5 to 5 and measure
    /// 0.21 to 0.35.
    /// </summary>
    private static ParticleSystem Rising(Scene scene, Transform parent, string name, Color color, int count, float lifetime, float speed,
        float size, float angle)
    {
        var ps = System(scene, parent, name, new Vector3(0f, 0.2f, 0f), ps =>
        {
            Burst(ps, count, lifetime);
            ps.StartSpeed = new MinMax(speed * 0.5f, speed);
            ps.StartSize = new MinMax(size * 0.6f, size);
            ps.StartColor = color;
            ps.Drag = 1.5f;
            ps.Shape = ParticleShape.Cone;
            ps.Angle = angle;
            ps.Radius = 0.6f;
            ps.Blend = ImageBlend.Additive;
        });
        ps.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return ps;
    }

    private static ParticleSystem Celebration(Scene scene, Transform parent)
    {
        var ps = System(scene, parent, "Celebration Particles", new Vector3(0f, 1f, 0f), ps =>
        {
            Burst(ps, 40, lifetime: 1.6f);
            ps.StartLifetime = new MinMax(1.1f, 1.6f);
            ps.StartSpeed = new MinMax(6f, 10f);
            ps.StartSize = new MinMax(0.18f, 0.3f);
            // Each piece takes one of the Confetti colours. Unlike the glows, this system doesn't
            // ask for additive blending, which would brighten the colours where pieces overlap.
            ps.StartColor = ParticleColor.RandomFromList(Confetti);
            ps.EndSizeMultiplier = 0.6f;
            // Gravity and drag work against the upward throw, so the confetti slows and sinks
            // instead of flying straight off.
            ps.GravityModifier = 0.6f;
            ps.Drag = 1.2f;
            ps.Shape = ParticleShape.Cone;
            ps.Angle = 35f;
            ps.Radius = 0.3f;
        });
        ps.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return ps;
    }

    // Streams while the level's end is shown; switched off until then.
    private static ParticleSystem LevelComplete(Scene scene, Transform parent, string name, Color color, float rate, float height)
    {
        const float Lifetime = 1.4f;
        var ps = System(scene, parent, name, new Vector3(0f, height, 0f), ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = true;
            ps.Duration = 1f;
            ps.RateOverTime = rate;
            ps.StartLifetime = Lifetime;
            ps.StartSpeed = new MinMax(0.6f, 1.4f);
            ps.StartSize = new MinMax(0.12f, 0.24f);
            ps.StartColor = color;
            ps.EndSizeMultiplier = 0f;
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 1.2f;
            ps.Blend = ImageBlend.Additive;
            // Rate times lifetime is the number alive in a steady stream, rounded up with 2 to
            // spare: 14 × 1.4 = 19.6 gives 22, and 8 × 1.4 = 11.2 gives 14.
            ps.MaxParticles = (int)MathF.Ceiling(rate * Lifetime) + 2;
        });
        // Switches off the whole object, not just emission, so it must be made active before the
        // stream can be shown.
        ps.SceneObject.SetActive(false);
        return ps;
    }

    /// <summary>
    /// White at both keys, so only the alpha changes, from full to zero. Static fields are
    /// initialised in textual order and this one comes last; its users run from Equip and
    /// EquipCharge, after that is done. A static initialiser above that read it directly would find
    /// it unset.
    /// </summary>
    private static readonly Gradient FadeOut = new(GradientMode.Blend,
        new GradientKey(Color.White, 0f), new GradientKey(Color.White.WithAlpha(0f), 1f));
}
