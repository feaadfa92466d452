using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Level;

namespace Dashfall.Content.Level;

/// <summary>
/// The reward game's pieces: the ball's stand (with the ball, its glow, its sparks and the pusher that keeps
/// the player behind it) and the target, plus a colour per multiplier.
/// </summary>
public static class RewardTemplates
{
    /// <summary>
    /// Reach of the stand's sphere. The game ends when the ball leaves it, so it takes in the whole fan: the
    /// farthest target stands about 14 units from the stand.
    /// </summary>
    public const float StandSphereRadius = 16f;
    /// <summary>Where the pusher's front edge stands behind the ball: close enough for a cut to reach the ball from it.</summary>
    public const float PusherOffset = 1.3f;
    public const float PusherDepth = 4f;

    // Mass 3: a light blow from a fresh fighter sends it about 7 to 34 units a second, and it is not heavy
    // enough to stop the dash.
    public const float BallMass = 3f;
    public const float BallRadius = RewardModels.BallDiameter / 2f;

    /// <summary>
    /// Colour of multiplier m at index m − 1: cool colours for the small numbers, warm ones for the large,
    /// gold for the lone 8×.
    /// </summary>
    public static readonly Color[] TargetColors =
    {
        Color.FromHex("#5BC0EB"), // 1×
        Color.FromHex("#7BD389"), // 2×
        Color.FromHex("#2EC4B6"), // 3×
        Color.FromHex("#FFB627"), // 4×
        Color.FromHex("#FF7F50"), // 5×
        Color.FromHex("#E84A8A"), // 6×
        Color.FromHex("#9D6BFF"), // 7×
        Color.FromHex("#FFD23F"), // 8×
    };

    /// <summary>
    /// The stand, centred on its origin: the sphere trigger (off until the ball lands), the ball resting above
    /// the cup with its collider off, the glow and sparks, and the pusher whose volume starts
    /// <see cref="PusherOffset"/> behind the ball and reaches up the board across the whole sector.
    /// </summary>
    public static readonly Template BallStand = new("Reward Ball Stand", (scene, parent) =>
    {
        var root = scene.CreateObject("Reward Ball Stand", parent);
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = StandSphereRadius;
            c.Center = new Vector3(0f, RewardModels.BallRestHeight, 0f);
            c.Enabled = false;
        });
        var glow = RewardModels.Stand(scene, root.Transform);

        var ballObject = scene.CreateObject("Reward Ball", root.Transform);
        ballObject.Tag = RewardBall.RewardBallTag;
        ballObject.Layer = LevelTemplates.LayerIn(scene, GameLayers.RewardBall);
        ballObject.Transform.LocalPosition = new Vector3(0f, RewardModels.BallRestHeight, 0f);
        ballObject.AddComponent<Rigidbody>(r =>
        {
            r.Mass = BallMass;
            r.UseGravity = false;
            r.Drag = 0.1f;
            r.AngularDrag = 0.5f;
            r.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        ballObject.AddComponent<SphereCollider>(c =>
        {
            c.Radius = BallRadius;
            c.Enabled = false;
        });
        RewardModels.Ball(scene, ballObject.Transform);
        var ball = ballObject.AddComponent<RewardBall>();

        var sparks = ParticleKit.Particles(scene, root, "Force Particles", RewardModels.SparkColor, rate: 14f, lifetime: 1.1f, speed: 1.6f,
            size: 0.16f, loop: true, height: 0.7f);
        // The cone emits along its local +z; tipped up, it rises round the ball.
        sparks.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        sparks.Angle = 8f;
        sparks.Radius = 0.55f;
        sparks.Blend = ImageBlend.Additive;

        var pusherObject = scene.CreateObject("Player Pusher", root.Transform);
        pusherObject.Tag = MovementBlocker.OutsideTag;
        pusherObject.Layer = LevelTemplates.LayerIn(scene, GameLayers.Outside);
        // Turned round: its forward axis (the push) points back down the board, its volume lies up the board.
        pusherObject.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -PusherOffset), MathEx.Euler(0f, 180f, 0f));
        pusherObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(BoardGeometry.SectorSize, LevelTemplates.BlockerHeight, PusherDepth);
            c.Center = new Vector3(0f, LevelTemplates.BlockerHeight / 2f - 1f, -PusherDepth / 2f);
        });
        var pusher = pusherObject.AddComponent<MovementBlocker>();
        var arrows = RewardModels.PusherArrows(scene, pusherObject.Transform);

        root.AddComponent<RewardBallStand>(s =>
        {
            s.RewardBall = ball;
            s.BallGlowSpriteRenderer = glow;
            s.ForceParticleSystem = sparks;
            s.PlayerPusherMovementBlocker = pusher;
            s.PlayerPusherSprites = arrows;
        });
        ball.RewardBallStand = root.GetComponent<RewardBallStand>();
        return root;
    });

    /// <summary>
    /// A target, at its pivot (the centre of the last sector): the hit volume (moved out to the base when the
    /// target is placed), the base with the bobbing body and its label, and the burst.
    /// </summary>
    public static readonly Template Target = new("Reward Target", (scene, parent) =>
    {
        var root = scene.CreateObject("Reward Target", parent);
        // Tall enough for a ball that has dropped on its way out, deep enough that a fast one cannot skip it.
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(RewardModels.TargetBodyDiameter + 0.2f, 2.6f, 1.6f);
            c.Center = new Vector3(0f, 1.3f, 0f);
        });
        var targetBase = scene.CreateObject("Target Base", root.Transform);
        var bodyParent = scene.CreateObject("Target Body Parent", targetBase.Transform);
        var parts = RewardModels.Target(scene, bodyParent.Transform);

        var labelObject = scene.CreateObject("Multiplier Label", bodyParent.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, RewardModels.TargetFaceHeight + 1.4f, -0.1f);
        var label = labelObject.AddComponent<TextLabel3D>(t =>
        {
            t.Size = 0.85f;
            t.Alignment = UITextAlign.Center;
            t.Outline = 0.07f;
            t.OutlineColor = Color.FromHex("#2E2A33");
        });

        var burst = ParticleKit.Particles(scene, targetBase, "Destruction Particles", Color.White, rate: 0f, lifetime: 0.8f, speed: 7f,
            size: 0.35f, loop: false, burst: 36, height: RewardModels.TargetFaceHeight, sphereRadius: 0.6f);
        burst.GravityModifier = 1f;
        burst.Drag = 1.5f;

        root.AddComponent<RewardTarget>(t =>
        {
            t.TargetBase = targetBase;
            t.TargetBodyParent = bodyParent;
            t.BodyRenderer = parts.Body;
            t.BorderSprite = parts.Border;
            t.PointSprite = parts.Point;
            t.CoinMultiplierText = label;
            t.DestructionParticles = burst;
        });
        return root;
    });

    /// <summary>Gives the board builder the reward game's templates and colours.</summary>
    public static void Equip(SectorManager sectors)
    {
        sectors.RewardTargetTemplate = Target;
        sectors.RewardBallStandTemplate = BallStand;
        sectors.TargetColors = (Color[])TargetColors.Clone();
    }
}
