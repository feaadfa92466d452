using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The reward game's looks: the stone stand with its cup and glow, the striped ball, the warning chevrons
/// on the pusher in front of the stand, and the floating target with its bullseye face. Targets face −z
/// (back towards the stand and the camera); the game tints their body, border and point.
/// </summary>
public static class RewardModels
{
    /// <summary>Height of the ball's centre above the board while it rests on the stand.</summary>
    public const float BallRestHeight = 1.15f;
    public const float BallDiameter = 0.9f;
    /// <summary>Height of the target's face centre above its base.</summary>
    public const float TargetFaceHeight = 1.2f;
    public const float TargetBodyDiameter = 1.7f;

    public static readonly Material BallWhite = new("Ball White", Color.FromHex("#F7F4EE")) { Emission = new Color(0.08f, 0.08f, 0.08f, 1f) };
    public static readonly Material BallBand = new("Ball Band", Color.FromHex("#E0503A"));
    public static readonly Material TargetFace = new("Target Face", Color.FromHex("#FBF8F2"), MaterialShader.Unlit);
    public static readonly Color GlowColor = new(1f, 0.88f, 0.55f, 1f);
    public static readonly Color SparkColor = new(1f, 0.93f, 0.7f, 1f);

    /// <summary>The stand without the ball: a stone foot, a short column and a gold cup, with the glow under the ball.</summary>
    public static ImageRenderer Stand(Scene scene, Transform parent)
    {
        var root = Kit.Joint(scene, parent, "Stand Model", Vector3.Zero);
        Kit.Custom(scene, root, "Stand Foot", Shapes.Frustum(new Vector2(1.5f, 1.5f), new Vector2(1.05f, 1.05f), 0.3f), Vector3.Zero, Vector3.One, Palette.Stone);
        Kit.Part(scene, root, "Stand Column", Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.32f, 0.5f), Palette.StoneDark);
        Kit.Part(scene, root, "Stand Cup", Cylinder, new Vector3(0, 0.64f, 0), new Vector3(1.0f, 0.1f, 1.0f), Palette.Gold);
        Kit.Part(scene, root, "Stand Cup Rim", Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 0.03f, 0.8f), Palette.Dark);
        return Kit.GroundImage(scene, root, "Ball Glow", new Vector2(1.9f, 1.9f), GlowColor, ImageBlend.Additive, RenderBatcher.SoftDotTexture, 0.73f);
    }

    /// <summary>The ball's look, centred on its parent: white with a red band round the middle and a gold one over the top.</summary>
    public static void Ball(Scene scene, Transform parent)
    {
        Kit.Part(scene, parent, "Ball Shell", Sphere, Vector3.Zero, new Vector3(BallDiameter), BallWhite);
        Kit.Part(scene, parent, "Ball Band", Cylinder, Vector3.Zero, new Vector3(BallDiameter + 0.03f, 0.16f, BallDiameter + 0.03f), BallBand);
        Kit.Part(scene, parent, "Ball Stripe", Cylinder, Vector3.Zero, new Vector3(BallDiameter + 0.02f, 0.08f, BallDiameter + 0.02f), Palette.Gold, new Vector3(0, 0, 90f));
    }

    /// <summary>
    /// Four chevrons lying on the ground inside the pusher's volume, pointing out of it along its local +z
    /// (back towards the player). Each chevron is two strokes; every stroke is returned.
    /// </summary>
    public static ImageRenderer[] PusherArrows(Scene scene, Transform pusher)
    {
        var strokes = new List<ImageRenderer>();
        const float TipZ = -0.35f, Arm = 0.45f, Length = 0.74f, Width = 0.17f;
        foreach (float cx in new[] { -3.3f, -1.65f, 1.65f, 3.3f })
        {
            var chevron = Kit.Joint(scene, pusher, "Pusher Arrow", new Vector3(cx, 0, 0));
            // The strokes meet at the tip; their long axis lies along the arm.
            var left = Kit.GroundImage(scene, chevron, "Arrow Stroke", new Vector2(Length, Width), Color.White, ImageBlend.Alpha, null, 0.03f, -45f);
            left.Transform.LocalPosition = new Vector3(-Arm / 2, 0.03f, TipZ - Arm / 2);
            var right = Kit.GroundImage(scene, chevron, "Arrow Stroke", new Vector2(Length, Width), Color.White, ImageBlend.Alpha, null, 0.03f, 45f);
            right.Transform.LocalPosition = new Vector3(Arm / 2, 0.03f, TipZ - Arm / 2);
            strokes.Add(left);
            strokes.Add(right);
        }
        return strokes.ToArray();
    }

    /// <summary>The parts of a target the game tints and animates.</summary>
    public readonly record struct TargetParts(MeshRenderer Body, MeshRenderer Border, ImageRenderer Point);

    /// <summary>
    /// A floating target under <paramref name="bodyParent"/>: a small stone it hovers on, a stem, the body
    /// disc facing −z with a white band round a tinted bullseye, a tinted halo ring and the point flash.
    /// </summary>
    public static TargetParts Target(Scene scene, Transform bodyParent)
    {
        float h = TargetFaceHeight;
        Kit.Custom(scene, bodyParent, "Target Float Stone", Shapes.Frustum(new Vector2(0.35f, 0.35f), new Vector2(0.95f, 0.95f), 0.4f),
            new Vector3(0, -0.42f, 0), Vector3.One, Palette.Stone);
        Kit.Part(scene, bodyParent, "Target Stem", Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.14f, 0.44f, 0.14f), Palette.Dark);
        var body = Kit.Part(scene, bodyParent, "Target Body", Cylinder, new Vector3(0, h, 0), new Vector3(TargetBodyDiameter, 0.26f, TargetBodyDiameter),
            new Material("Target Body", Color.White), new Vector3(90f, 0, 0));
        // Flat rings lie facing +y; turned −90° about x they face −z.
        var face = new Vector3(-90f, 0, 0);
        Kit.Custom(scene, bodyParent, "Target Band", Shapes.Ring(0.2f), new Vector3(0, h, -0.145f), new Vector3(1.42f, 1f, 1.42f), TargetFace, face);
        var border = Kit.Custom(scene, bodyParent, "Target Border", Shapes.Ring(0.42f), new Vector3(0, h, -0.15f), new Vector3(2.05f, 1f, 2.05f),
            new Material("Target Border", Color.White, MaterialShader.Unlit), face);
        var pointObject = scene.CreateObject("Target Point", bodyParent);
        pointObject.Transform.LocalPosition = new Vector3(0, h, -0.17f);
        var point = pointObject.AddComponent<ImageRenderer>(r =>
        {
            r.Size = new Vector2(1.3f, 1.3f);
            r.Sprite = RenderBatcher.SoftDotTexture;
            r.Blend = ImageBlend.Additive;
        });
        return new TargetParts(body, border, point);
    }
}
