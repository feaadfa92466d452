using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Content.Text;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The revive offer's layout at the 1080 × 1920 reference: a title, the heart inside its countdown ring,
/// the large continue button and the smaller refuse button under it, all above the finger's bottom fifth.
/// Drawn above the play screen, the cover and the settings gear: while the offer stands it is the only thing
/// to answer, and the gear's way to the admin pause would stop its countdown.
/// </summary>
public static class ReviveScreen
{
    public const int SortingOrder = 38;
    public const float RingSize = 520f, RingWidth = 34f, HeartSize = 240f;
    public static readonly Vector2 TitlePosition = new(0f, 600f);
    public static readonly Vector2 HeartSectionPosition = new(0f, 200f);
    public static readonly Vector2 ContinuePosition = new(0f, -260f), ContinueSize = new(600f, 180f);
    public static readonly Vector2 RefusePosition = new(0f, -480f), RefuseSize = new(440f, 140f);

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.7f);
    private static readonly Color TextOutline = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Color HeartRed = new(0.93f, 0.22f, 0.3f, 1f);
    private static readonly Color DefaultPositive = new(0.3f, 0.8f, 0.45f, 1f);
    private static readonly Color NearBlack = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>Builds the screen; <paramref name="outcome"/> hears how each offer ended.</summary>
    public static ReviveUI Build(Scene scene, IReviveOutcome? outcome, IPublisherServices? publisher, ThemeManager? themes, Texts? texts = null)
    {
        texts ??= Translations.Create();
        var canvas = UIBuild.Canvas(scene, "Revive Screen", SortingOrder);
        var overlay = UIBuild.Group(canvas.Transform, "Revive Overlay");
        var o = overlay.Transform;

        // Over the whole board, so a tap beside the buttons does not reach the game.
        UIBuild.Stretch(o, "Backdrop").SceneObject.AddComponent<UIImage>(i => i.Color = Backdrop);

        var title = UIBuild.Text(o, "Title", TitlePosition, new Vector2(900f, 140f), "", 96f, Color.White);
        texts.Bind(title, TextKey.Revive);
        title.OutlineWidth = 6f;
        title.OutlineColor = TextOutline;

        var section = UIBuild.Rect(o, "Heart Section", HeartSectionPosition, new Vector2(RingSize, RingSize));
        var sectionGroup = section.SceneObject.AddComponent<CanvasGroup>();
        var s = section.Transform;
        Decor(UIBuild.Image(s, "Timer Track", Vector2.Zero, new Vector2(RingSize), new Color(1f, 1f, 1f, 0.2f), UIShape.Circle));
        var timer = UIBuild.FilledImage(s, "Timer Circle", Vector2.Zero, new Vector2(RingSize), DefaultPositive, UIFillMethod.Radial360, 1f, UIShape.Circle);
        Decor(timer);
        // The inner disc turns the filled circle into a ring.
        Decor(UIBuild.Image(s, "Timer Hole", Vector2.Zero, new Vector2(RingSize - 2f * RingWidth), NearBlack.WithAlpha(0.9f), UIShape.Circle));
        var heart = BuildHeart(s);
        // Embers rising from the ring while the offer stands.
        var embers = UIBuild.Rect(s, "Fire Particles", new Vector2(0f, -RingSize * 0.2f), new Vector2(RingSize)).SceneObject.AddComponent<UIParticles>(p =>
        {
            p.Color = new Color(1f, 0.55f, 0.15f, 0.9f);
            p.Burst = 10;
            p.Rate = 30f;
            p.SizeRange = new Vector2(18f, 40f);
            p.SpawnSpread = 0.9f;
            p.SpeedRange = new Vector2(40f, 160f);
            p.Gravity = -420f;
            p.Drag = 0.4f;
            p.LifeRange = new Vector2(0.7f, 1.3f);
        });

        var continueGroup = ButtonGroup(o, "Continue Button", ContinuePosition, ContinueSize);
        Decor(UIBuild.Image(continueGroup.Transform, "Lip", new Vector2(0f, -14f), ContinueSize, new Color(0f, 0f, 0f, 0.3f), UIShape.RoundedRectangle));
        var continueButton = UIBuild.Button(continueGroup.Transform, "Face", Vector2.Zero, ContinueSize, DefaultPositive, "", 64f);
        texts.Bind(continueButton.GetComponentInChildren<UIText>()!, TextKey.Continue);
        continueButton.GetComponent<UIImage>()!.Roundness = 0.36f;

        var refuseGroup = ButtonGroup(o, "Refuse Button", RefusePosition, RefuseSize);
        Decor(UIBuild.Image(refuseGroup.Transform, "Lip", new Vector2(0f, -14f), RefuseSize, new Color(0f, 0f, 0f, 0.3f), UIShape.RoundedRectangle));
        var refuseButton = UIBuild.Button(refuseGroup.Transform, "Face", Vector2.Zero, RefuseSize, Color.White, "", 56f);
        refuseButton.GetComponent<UIImage>()!.Roundness = 0.46f;
        var refuseLabel = refuseButton.GetComponentInChildren<UIText>()!;
        refuseLabel.Color = DefaultPositive;
        texts.Bind(refuseLabel, TextKey.NoThanks);

        var revive = canvas.SceneObject.AddComponent<ReviveUI>(r =>
        {
            r.Outcome = outcome;
            r.Publisher = publisher;
            r.ThemeManager = themes;
            r.CanvasGroup = overlay;
            r.TimerCircle = timer;
            r.HeartTransform = heart;
            r.HeartSectionCanvasGroup = sectionGroup;
            r.ContinueButtonCanvasGroup = continueGroup;
            r.RefuseButtonCanvasGroup = refuseGroup;
            r.ContinueButtonFace = continueButton.GetComponent<UIImage>();
            r.RefuseButtonLabel = refuseLabel;
            r.FireParticles = embers;
        });
        continueButton.OnClick.AddListener(revive.PressContinueButton);
        refuseButton.OnClick.AddListener(revive.PressRefuseButton);
        return revive;
    }

    /// <summary>A heart of primitive shapes: a square turned 45° with a circle on each upper edge.</summary>
    private static Transform BuildHeart(Transform parent)
    {
        float side = HeartSize * 0.62f;
        float lobe = side / (2f * MathF.Sqrt(2f));
        // The shape spans from −side/√2 to lobe + side/2; shift it so that span is centred.
        float lift = -(lobe + side / 2f - side / MathF.Sqrt(2f)) / 2f;
        var heart = UIBuild.Rect(parent, "Heart", new Vector2(0f, lift), new Vector2(HeartSize));
        var h = heart.Transform;
        var body = UIBuild.Image(h, "Body", Vector2.Zero, new Vector2(side), HeartRed);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Decor(body);
        Decor(UIBuild.Image(h, "Left Lobe", new Vector2(-lobe, lobe), new Vector2(side), HeartRed, UIShape.Circle));
        Decor(UIBuild.Image(h, "Right Lobe", new Vector2(lobe, lobe), new Vector2(side), HeartRed, UIShape.Circle));
        Decor(UIBuild.Image(h, "Shine", new Vector2(-lobe * 1.2f, lobe * 1.35f), new Vector2(side * 0.26f), new Color(1f, 1f, 1f, 0.45f), UIShape.Circle));
        return h;
    }

    private static CanvasGroup ButtonGroup(Transform parent, string name, Vector2 position, Vector2 size) =>
        UIBuild.Rect(parent, name, position, size).SceneObject.AddComponent<CanvasGroup>();

    private static void Decor(UIImage image) => image.RaycastTarget = false;
}
