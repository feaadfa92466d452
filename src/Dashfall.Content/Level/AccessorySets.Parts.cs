using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Content.Props;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Level.Devices;

namespace Dashfall.Content.Level;

// The devices the sets are made of, each placed by one call of the builder.
public static partial class AccessorySets
{
    public static readonly Vector3 BarrelSize = MovablePropTemplates.BarrelSize;

    /// <summary>A red drum that goes off: a barrel of the movable props with an <see cref="Explosive"/> on it.</summary>
    public static readonly Template ExplosiveBarrel = Barrel("Explosive Barrel", wired: false);
    /// <summary>The same drum with the accent ring of a device a button drives.</summary>
    public static readonly Template WiredBarrel = Barrel("Wired Explosive Barrel", wired: true);

    private static Template Barrel(string name, bool wired)
    {
        var prop = MovablePropTemplates.Prop(name, MovablePropTemplates.BarrelMass, BarrelSize,
            (scene, parent, size) => AccessoryModels.ExplosiveBarrel(scene, parent, size, wired));
        return new Template(name, (scene, parent) =>
        {
            var root = prop.Instantiate(scene, parent);
            // Each drum shows its mark turned its own way.
            root.Transform.Find(AccessoryModels.ExplosiveBarrelModel)?.SceneObject.AddComponent<RotationRandomizer>(r =>
            {
                r.MinRandomization = new Vector3(0f, -180f, 0f);
                r.MaxRandomization = new Vector3(0f, 180f, 0f);
            });
            var point = Kit.Joint(scene, root.Transform, "Explosion Point", new Vector3(0f, BarrelSize.Y / 2f, 0f));
            root.AddComponent<Explosive>(e => e.ExplosionPoint = point);
            return root;
        });
    }

    private static readonly Color FlashColor = new(1f, 0.95f, 0.7f, 0.9f);

    /// <summary>A flat speck of black powder, its size varied as it is made.</summary>
    public static readonly Template PowderSpeck = new("Powder Speck", (scene, parent) =>
    {
        var o = scene.CreateObject("Powder Speck", parent);
        AccessoryModels.Speck(scene, o.Transform);
        o.AddComponent<ScaleRandomizer>(r => { r.MinRandomization = new Vector3(0.6f, 1f, 0.6f); r.MaxRandomization = new Vector3(1.3f, 1f, 1.3f); });
        return o;
    });

    internal sealed class SetBuilder
    {
        private readonly Scene _scene;
        private readonly Transform _root;

        /// <summary>The part reaching into the following sector that the builder turns along the path, if any.</summary>
        public SceneObject? TurnedPart { get; private set; }

        public SetBuilder(Scene scene, Transform root) { _scene = scene; _root = root; }

        /// <summary>A part centred on the following sector (local +10 z); turned along the path when asked.</summary>
        public Transform NextSector(bool turned = true)
        {
            var part = _scene.CreateObject(turned ? "Next Sector Part" : "Next Sector", _root);
            part.Transform.LocalPosition = new Vector3(0f, 0f, Dashfall.Level.BoardGeometry.SectorSize);
            if (turned) TurnedPart = part;
            return part.Transform;
        }

        public Explosive Barrel(float x, float z, Transform? parent = null, bool wired = false) =>
            (wired ? WiredBarrel : ExplosiveBarrel).Instantiate(_scene, parent ?? _root, new Vector3(x, 0f, z), Quaternion.Identity)
                .GetComponent<Explosive>()!;

        public void Crate(float x, float z) =>
            MovablePropTemplates.Crate.Instantiate(_scene, _root, new Vector3(x, 0f, z), Quaternion.Identity);

        /// <summary>Inert: it looks the part and nothing sets it off. It never sits quite square.</summary>
        public void Bomb(float x, float z)
        {
            var o = _scene.CreateObject("Bomb", _root);
            o.Transform.LocalPosition = new Vector3(x, 0f, z);
            AccessoryModels.Bomb(_scene, o.Transform);
            o.AddComponent<Dashfall.Level.Devices.Bomb>();
            o.AddComponent<PositionRandomizer>(r => { r.MinRandomization = new Vector3(-0.1f, 0f, -0.1f); r.MaxRandomization = new Vector3(0.1f, 0f, 0.1f); });
            o.AddComponent<RotationRandomizer>(r => { r.MinRandomization = new Vector3(0f, -180f, 0f); r.MaxRandomization = new Vector3(0f, 180f, 0f); });
        }

        /// <summary>
        /// Black powder spilt on the ground around (x, z): a few specks of varied size scattered over a small
        /// grid, each by chance. Looks only; it has no collider.
        /// </summary>
        public void Spill(float x, float z)
        {
            var o = _scene.CreateObject("Powder Spill", _root);
            o.Transform.LocalPosition = new Vector3(x, 0f, z);
            o.AddComponent<GridObjectSpawner>(g =>
            {
                g.GridWidth = 3;
                g.GridHeight = 3;
                g.Gap = 0.5f;
                g.SpawnChance = 0.6f;
                g.ObjectTemplate = PowderSpeck;
                g.PosXDeviance = 0.2f;
                g.PosZDeviance = 0.2f;
            });
        }

        public SignalButton Button(float x, float z, bool oneTimeUse, params SignalReceiver[] receivers)
        {
            var o = _scene.CreateObject(oneTimeUse ? "One-Time Button" : "Button", _root);
            o.Transform.LocalPosition = new Vector3(x, 0f, z);
            var (core, bottom) = AccessoryModels.Button(_scene, o.Transform);
            // Clear of the ground slab, so only what stands or lands on it presses it.
            o.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(AccessoryModels.ButtonRadius * 2f, 0.8f, AccessoryModels.ButtonRadius * 2f);
                c.Center = new Vector3(0f, 0.5f, 0f);
            });
            var flash = ParticleKit.Particles(_scene, o, "Button Flash", FlashColor, rate: 0f, lifetime: 0.35f, speed: 3f,
                size: 0.2f, loop: false, burst: 16, height: 0.2f, sphereRadius: 0.4f);
            return o.AddComponent<SignalButton>(s =>
            {
                s.SignalReceivers = receivers;
                s.OneTimeUse = oneTimeUse;
                s.ButtonFlashParticles = flash;
                s.CoreTransform = core;
                s.BottomTransform = bottom;
            });
        }

        /// <summary>
        /// A low ram on a rail, facing the way it slides from <paramref name="from"/> to <paramref name="to"/>;
        /// switched off until pressed. A kicking ram carries a bumper's kick.
        /// </summary>
        public Mover Ram(Vector3 from, Vector3 to, float duration, bool playOnce, bool kicks = false)
        {
            AccessoryModels.Rail(_scene, _root, from, to, 1.2f);
            var o = _scene.CreateObject(playOnce ? "One-Shot Ram" : "Ram", _root);
            o.Transform.LocalPosition = from;
            var run = to - from;
            o.Transform.LocalRotation = MathEx.Euler(0f, MathF.Atan2(run.X, run.Z) * MathEx.Rad2Deg, 0f);
            var size = new Vector3(1.2f, 0.6f, 1f);
            Solid(o, size, new Vector3(0f, size.Y / 2f, 0f));
            AccessoryModels.Ram(_scene, o.Transform, size);
            if (kicks) o.AddComponent<ImpactSource>();
            return o.AddComponent<Mover>(m =>
            {
                m.On = false;
                m.PlayOnce = playOnce;
                m.StartPosition = from;
                m.EndPosition = to;
                m.Duration = duration;
            });
        }

        /// <summary>A turning bar on a pivot with a bumper at its tip; always on unless a button is wired to it.</summary>
        public Rotator Bar(Vector3 pivot, float length, Vector3 start, Vector3 end, RotateMode mode, LoopType loop, float duration, Ease ease)
        {
            AccessoryModels.PivotBase(_scene, _root, pivot);
            var o = _scene.CreateObject("Turning Bar", _root);
            o.Transform.LocalPosition = pivot;
            const float Height = 0.55f;
            Solid(o, new Vector3(length, Height, 0.36f), new Vector3(length / 2f, Height / 2f, 0f));
            AccessoryModels.Bar(_scene, o.Transform, length, Height);
            o.AddComponent<ImpactSource>();
            return o.AddComponent<Rotator>(r =>
            {
                r.RotationAngleStart = start;
                r.RotationAngleEnd = end;
                r.RotateMode = mode;
                r.LoopType = loop;
                r.Duration = duration;
                r.Ease = ease;
            });
        }

        /// <summary>A field of <paramref name="size"/> (x, z) at <paramref name="centre"/>, blowing along its yaw.</summary>
        public ForceField Field(Vector3 centre, Vector2 size, float yaw, bool on)
        {
            var o = _scene.CreateObject("Force Field", _root);
            o.Transform.SetLocalPositionAndRotation(centre, MathEx.Euler(0f, yaw, 0f));
            var look = _scene.CreateObject("Field Glow", o.Transform).Transform;
            AccessoryModels.ForceField(_scene, o.Transform, look, size);
            var volume = o.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(size.X, 1.2f, size.Y);
                c.Center = new Vector3(0f, 0.6f, 0f);
            });
            return o.AddComponent<ForceField>(f =>
            {
                f.On = on;
                f.Collider = volume;
                f.Look = look.SceneObject;
            });
        }

        public void Bumper(float x, float z)
        {
            var o = _scene.CreateObject("Bumper", _root);
            o.Transform.LocalPosition = new Vector3(x, 0f, z);
            Solid(o, new Vector3(1f, 0.9f, 1f), new Vector3(0f, 0.45f, 0f));
            AccessoryModels.Bumper(_scene, o.Transform, 0.5f, 0.9f);
            o.AddComponent<ImpactSource>();
        }

        // Kinematic, so it pushes the props it meets and is moved only by its own device.
        private static void Solid(SceneObject o, Vector3 size, Vector3 centre)
        {
            o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = centre; });
        }
    }
}
