using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Content.Text;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The tutorial's overlay at the 1080 × 1920 reference. The hands work low on the screen, where the
/// finger goes, and the caption sits between them and the character; everything hangs from the bottom
/// edge, so a landscape window keeps the same picture. The hand and the sword are drawn from plain shapes,
/// white with the board's dark outline. Above the play screen, under the home screen (whose buttons a hint
/// running into level 2 must not cover) and the cover.
/// </summary>
public static class InputHintScreen
{
    public const int SortingOrder = 4;

    public static readonly Vector2 FreeMovementPosition = new(0f, 400f);
    public static readonly Vector2 AttackHandPosition = new(0f, 440f);
    /// <summary>Where the sword rests, above the attack hand's fingertip.</summary>
    public const float AttackIconLift = 220f;
    public static readonly Vector2 CaptionPosition = new(0f, 1380f);
    public static readonly Vector2 CongratzPosition = new(0f, 1150f);
    public const float TouchRingSize = 150f;
    public const float OutlineWidth = 6f;

    private static readonly Color Outline = new(0.1f, 0.1f, 0.14f, 1f);
    private static readonly Color TextOutline = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Color Cuff = new(0.82f, 0.86f, 0.93f, 1f);
    private static readonly Color Gold = new(1f, 0.776f, 0.161f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the overlay and the manager that runs it, wired to the game's input, player and sound.</summary>
    public static InputHintManager Wire(GameScene game) =>
        game.Scene.CreateObject("Input Hint Manager").AddComponent<InputHintManager>(m =>
        {
            m.InputHintUI = Build(game.Scene, game.Texts);
            m.AudioManager = game.Audio;
            m.DragInputController = game.Drag;
            m.ChargeController = game.Charge;
            m.PlayerTransform = game.Player.Transform;
            m.Persistence = game.Persistence;
        });

    public static InputHintUI Build(Scene scene, Texts? texts = null)
    {
        texts ??= Translations.Create();
        var canvas = UIBuild.Canvas(scene, "Input Hints", SortingOrder);
        var c = canvas.Transform;

        var freeMovement = Group(c, "Free Movement Hint");
        var track = UIBuild.Rect(freeMovement.Transform, "Hand Track", FreeMovementPosition, new Vector2(400f, 200f), Bottom);
        DrawTrack(track.Transform);
        var hand = Hand(track.Transform, "Hand");

        var attackHint = Group(c, "Attack Hint");
        var a = attackHint.Transform;
        var caption = UIBuild.Text(a, "Attack Hint Text", CaptionPosition, new Vector2(1000f, 100f), "", 64f, Color.White, anchor: Bottom);
        caption.OutlineWidth = OutlineWidth;
        caption.OutlineColor = TextOutline;
        var iconHolder = UIBuild.Rect(a, "Attack Icon Holder", AttackHandPosition + new Vector2(0f, AttackIconLift), new Vector2(120f, 240f), Bottom);
        var icon = UIBuild.Rect(iconHolder.Transform, "Attack Icon", Vector2.Zero, new Vector2(120f, 240f)).SceneObject.AddComponent<CanvasGroup>(Quiet);
        Sword(icon.Transform);
        var handHolder = UIBuild.Rect(a, "Attack Hand Holder", AttackHandPosition, new Vector2(200f, 260f), Bottom);
        var touch = Decor(UIBuild.Image(handHolder.Transform, "Touch Ring", Vector2.Zero, new Vector2(TouchRingSize), new Color(0f, 0f, 0f, 0.5f), UIShape.Circle));
        var attackHand = Hand(handHolder.Transform, "Attack Hand").SceneObject.AddComponent<CanvasGroup>(Quiet);

        var congratz = Group(c, "Congratz Message");
        var holder = UIBuild.Rect(congratz.Transform, "Congratz Holder", CongratzPosition, new Vector2(900f, 160f), Bottom);
        var congratzText = UIBuild.Text(holder.Transform, "Congratz Text", Vector2.Zero, new Vector2(900f, 160f), "", 96f, Gold);
        texts.Bind(congratzText, TextKey.Congratulations);
        congratzText.OutlineWidth = OutlineWidth;
        congratzText.OutlineColor = TextOutline;

        return canvas.SceneObject.AddComponent<InputHintUI>(u =>
        {
            u.Texts = texts;
            u.HandImage = hand;
            u.AttackImage = icon;
            u.AttackHandImage = attackHand;
            u.TouchImage = touch;
            u.FreeMovementCanvasGroup = freeMovement;
            u.AttackHintCanvasGroup = attackHint;
            u.AttackHintText = caption;
            u.CongratzText = congratzText;
            u.CongratzCanvasGroup = congratz;
        });
    }

    // The hints only show; a finger on them must still reach the game.
    private static CanvasGroup Group(Transform parent, string name)
    {
        var group = UIBuild.Group(parent, name);
        Quiet(group);
        group.Alpha = 0f;
        return group;
    }

    private static void Quiet(CanvasGroup g)
    {
        g.Interactable = false;
        g.BlocksRaycasts = false;
    }

    /// <summary>A pointing hand, fingertip at the origin: index finger up, three folded fingers, the thumb and a cuff.</summary>
    private static Transform Hand(Transform parent, string name)
    {
        var root = UIBuild.Rect(parent, name, Vector2.Zero, new Vector2(200f, 260f)).Transform;
        var parts = new (Vector2 at, Vector2 size, float degrees, float roundness, Color color)[]
        {
            (new(56f, -262f), new(150f, 44f), 0f, 0.4f, Cuff),
            (new(56f, -180f), new(166f, 128f), 0f, 0.55f, Color.White),
            (new(-30f, -160f), new(42f, 100f), 38f, 1f, Color.White),
            (new(0f, -64f), new(48f, 128f), 0f, 1f, Color.White),
            (new(46f, -118f), new(42f, 66f), 0f, 1f, Color.White),
            (new(86f, -124f), new(40f, 58f), 0f, 1f, Color.White),
            (new(122f, -134f), new(36f, 50f), 0f, 1f, Color.White),
        };
        // Every outline first, then every face: the outlines stay at the edge and never cut across the hand.
        foreach (var p in parts) Part(root, "Outline", p.at, p.size + new Vector2(2f * OutlineWidth), p.degrees, p.roundness, Outline);
        foreach (var p in parts) Part(root, "Face", p.at, p.size, p.degrees, p.roundness, p.color);
        return root;
    }

    /// <summary>A sword pointing up: blade with its tip, guard, grip and pommel.</summary>
    private static void Sword(Transform parent)
    {
        var parts = new (Vector2 at, Vector2 size, float degrees, UIShape shape)[]
        {
            (new(0f, 20f), new(30f, 160f), 0f, UIShape.Rectangle),
            (new(0f, 100f), new(21.2f, 21.2f), 45f, UIShape.Rectangle),
            (new(0f, -62f), new(96f, 22f), 0f, UIShape.RoundedRectangle),
            (new(0f, -96f), new(20f, 48f), 0f, UIShape.Rectangle),
            (new(0f, -124f), new(30f, 30f), 0f, UIShape.Circle),
        };
        foreach (var p in parts) Shape(parent, "Outline", p.at, p.size + new Vector2(2f * OutlineWidth), p.degrees, p.shape, Outline);
        foreach (var p in parts) Shape(parent, "Face", p.at, p.size, p.degrees, p.shape, Color.White);
    }

    /// <summary>Faint dots along the hand's loop, so the figure eight reads even while the hand is elsewhere.</summary>
    private static void DrawTrack(Transform parent)
    {
        var points = InputHintUI.FigureEight;
        int segments = points.Length - 1;
        const int PerSegment = 4;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < PerSegment; k++)
            {
                var p = CatmullRom(points[Wrap(s - 1, segments)], points[s], points[s + 1], points[Wrap(s + 2, segments)], (float)k / PerSegment);
                Decor(UIBuild.Image(parent, "Track Dot", new Vector2(p.X, p.Y), new Vector2(14f), new Color(1f, 1f, 1f, 0.45f), UIShape.Circle));
            }
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static void Part(Transform parent, string name, Vector2 at, Vector2 size, float degrees, float roundness, Color color)
    {
        var image = Shape(parent, name, at, size, degrees, UIShape.RoundedRectangle, color);
        image.Roundness = roundness;
    }

    private static UIImage Shape(Transform parent, string name, Vector2 at, Vector2 size, float degrees, UIShape shape, Color color)
    {
        var image = Decor(UIBuild.Image(parent, name, at, size, color, shape));
        if (degrees != 0f) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return image;
    }

    private static UIImage Decor(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
