using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Flow;
using Dashfall.Progress;

using Dashfall.Content.Models;

namespace Dashfall.Content.Player;

/// <summary>The parts of a camera rig the composition root wires.</summary>
public sealed record CameraRigParts(
    SceneObject Root, SmoothFollow Follow, Transform Pivot, CameraDistanceController Distance, CameraController Controller, Camera Camera);

/// <summary>The player character and the camera rig that follows it.</summary>
public static class PlayerTemplates
{
    public const string PlayerTag = "Player";
    public const string PivotName = "Camera Pivot";
    public const string DistanceName = "Camera Distance";
    public const string CameraName = "Main Camera";

    /// <summary>
    /// The player: a kinematic body with its standing box on layer "Player", tagged "Player", dressed in
    /// <paramref name="skin"/> and holding <paramref name="weapon"/> until a weapon manager says otherwise.
    /// The collaborators (director, sounds, camera follow, haptics) are set by the composition root.
    /// </summary>
    /// <summary>The player, dressed in <paramref name="skin"/>; <paramref name="overrides"/> are in place before the model is made.</summary>
    public static Template Player(Skin? skin = null, Weapon? weapon = null, TestConfiguration? overrides = null) => new("Player", (scene, parent) =>
    {
        var root = scene.CreateObject("Player", parent);
        root.Tag = PlayerTag;
        root.Layer = scene.Layers.Define(GameLayers.Player);
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = PlayerComponent.StandingColliderSize;
            b.Center = new Vector3(0f, 1f, 0f);
        });
        var trail = ParticleKit.Particles(scene, root, "Trail Particles", new Color(1f, 1f, 1f, 0.6f), rate: 60f, lifetime: 0.25f, speed: 0.2f, size: 0.35f, loop: true);
        var damage = ParticleKit.Particles(scene, root, "Damage Particles", new Color(1f, 0.25f, 0.2f, 1f), rate: 0f, lifetime: 0.4f, speed: 4f, size: 0.2f, loop: false, burst: 16);
        var defeat = ParticleKit.Particles(scene, root, "Defeat Particles", new Color(0.9f, 0.9f, 0.95f, 1f), rate: 0f, lifetime: 0.8f, speed: 6f, size: 0.3f, loop: false, burst: 40);
        var player = root.AddComponent<PlayerComponent>(p =>
        {
            p.AnimatorController = PlayerContent.AnimatorController;
            p.DefaultWeapon = weapon ?? PlayerContent.DefaultWeapon;
            p.TrailParticles = trail;
            p.DamageParticles = damage;
            p.DefeatParticles = defeat;
            p.OutlineShader = MaterialShader.Unlit;
            TestOverrides.Apply(overrides ?? TestConfiguration.Default, p);
        });
        player.UpdateSkin(skin ?? PlayerContent.DefaultSkin);
        return root;
    });

    /// <summary>
    /// Follow object (moves after the player) → pivot (tilted by the director at start, −50° by default) →
    /// distance object (its local y axis runs from the pivot towards the camera) → camera, looking back
    /// down that axis at the pivot.
    /// </summary>
    public static Template CameraRig(Transform? followed = null, float fieldOfView = 60f, float distance = 14f, float tilt = -50f,
        float xOffset = 0f, float yOffset = 0f, float zOffset = 0f) => new("Camera Rig", (scene, parent) =>
    {
        var root = scene.CreateObject("Camera Rig", parent);
        var pivot = scene.CreateObject(PivotName, root.Transform);
        pivot.Transform.LocalRotation = MathEx.Euler(tilt, 0f, 0f);
        var arm = scene.CreateObject(DistanceName, pivot.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, distance, 0f);
        var cameraObject = scene.CreateObject(CameraName, arm.Transform);
        // Forward along the arm's −y (back at the pivot), up along its +z.
        cameraObject.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = fieldOfView);
        cameraObject.AddComponent<CameraController>(c => c.Camera = camera);
        arm.AddComponent<CameraDistanceController>(d => d.DefaultDistance = distance);
        root.AddComponent<SmoothFollow>(f =>
        {
            f.FollowedTransform = followed;
            f.XOffset = xOffset;
            f.YOffset = yOffset;
            f.ZOffset = zOffset;
        });
        return root;
    });

    /// <summary>The components of a rig made from <see cref="CameraRig"/>.</summary>
    public static CameraRigParts Parts(SceneObject rig)
    {
        var pivot = rig.Transform.Find(PivotName) ?? throw new ArgumentException("not a camera rig", nameof(rig));
        var camera = rig.GetComponentInChildren<Camera>(includeInactive: true)!;
        return new CameraRigParts(rig, rig.GetComponent<SmoothFollow>()!, pivot,
            rig.GetComponentInChildren<CameraDistanceController>(includeInactive: true)!,
            camera.SceneObject.GetComponent<CameraController>()!, camera);
    }
}
