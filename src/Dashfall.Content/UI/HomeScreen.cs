/*
 * Lays out the home overlay and connects it to HomeUI, which handles the presses. Build creates
 * the canvas, the two upgrade buttons through BuildUpgradeButton, the weapons and skins buttons,
 * and the checkpoint message, then adds HomeUI with references to the parts it drives. Click
 * listeners are attached last, since they are methods of that component. Positions count from the
 * bottom edge for the buttons and from the top edge for the message.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The home zone's overlay at the 1080 × 1920 reference: the two upgrade buttons side by side above the
/// bottom edge, the weapons and skins buttons above them, and the checkpoint message in the upper third. All
/// of it stays in the bottom quarter, below where a drag begins, and nothing else on it takes the pointer, so
/// the player can still walk out of the zone.
/// </summary>
public static class HomeScreen
{
    /// <summary>
    /// Above the input hints at 4, below the cover at 10 and the collection screens at 35.
    /// </summary>
    public const int SortingOrder = 5;

    /// <summary>
    /// With centres at -250 and 250, buttons 460 wide leave a gap of 40 between them and 60 to each
    /// side of the 1080 reference.
    /// </summary>
    public static readonly Vector2 UpgradeSize = new(460f, 220f);
    public const float UpgradeX = 250f, UpgradeBottom = 56f;
    public static readonly Vector2 CollectionSize = new(460f, 130f);
    /// <summary>
    /// Stacks the upper row on the lower: 56 + 220 + 28 = 304, plus the lip's depth. The 220
    /// repeats UpgradeSize.Y, since a constant cannot read a static readonly field; change both
    /// together.
    /// </summary>
    public const float CollectionBottom = UpgradeBottom + 220f + UIKit.LipDepth + 28f;

    private static readonly Vector2 Bottom = new(0.5f, 0f), Top = new(0.5f, 1f);

    public static HomeUI Build(Scene scene, ThemeTint tint, Texts texts)
    {
        var canvas = UIBuild.Canvas(scene, "Home Screen", SortingOrder);
        var overlay = UIBuild.Group(canvas.Transform, "Home Overlay");
        var o = overlay.Transform;

        var attack = BuildUpgradeButton(o, "AttackUpgradeButton", -UpgradeX, Icons.Attack, TextKey.Attack, tint, texts);
        var defense = BuildUpgradeButton(o, "DefenseUpgradeButton", UpgradeX, Icons.Defense, TextKey.Defense, tint, texts);

        // Built with an empty label rather than none, because the caption needs a label to write
        // its icon and words into.
        var weapons = UIKit.Button(o, "WeaponsButton", new Vector2(-UpgradeX, CollectionBottom), CollectionSize, ButtonStyle.Secondary,
            "", tint, anchor: Bottom, pivot: Bottom);
        UIKit.Caption(texts, weapons.Label!, TextKey.Weapons, Icons.Weapons);
        var skins = UIKit.Button(o, "SkinsButton", new Vector2(UpgradeX, CollectionBottom), CollectionSize, ButtonStyle.Secondary,
            "", tint, anchor: Bottom, pivot: Bottom);
        UIKit.Caption(texts, skins.Label!, TextKey.Skins, Icons.Skins);
        // Measured from the middle of the face: 230 - 18 = 212 across and 65 - 8 = 57 up, close to
        // the top right corner.
        var (badge, count) = UIKit.CountBadge(skins.Face.Transform, "UnseenSkinBadge",
            new Vector2(CollectionSize.X / 2f - 18f, CollectionSize.Y / 2f - 8f));
        // Starts hidden; HomeUI receives the badge and its count text below.
        badge.SetActive(false);

        // Its own group outside the overlay's, so the message can show at a checkpoint of level 1 too.
        var message = UIBuild.Rect(canvas.Transform, "CheckPointMessage", new Vector2(0f, -420f), new Vector2(900f, 140f), Top);
        var messageGroup = message.SceneObject.AddComponent<CanvasGroup>(g => { g.Interactable = false; g.BlocksRaycasts = false; });
        texts.Bind(UIKit.BoardText(message.Transform, "CheckPointText", Vector2.Zero, new Vector2(900f, 140f), "", UIKit.TitleSize), TextKey.CheckPoint);

        // Sits on the canvas object, above both the overlay and the message group, and holds the
        // two groups separately. The weapons button is not passed in; just its click is connected.
        var home = canvas.SceneObject.AddComponent<HomeUI>(h =>
        {
            h.CanvasGroup = overlay;
            h.AttackUpgradeButton = attack.upgrade;
            h.DefenseUpgradeButton = defense.upgrade;
            h.CheckPointTextCanvasGroup = messageGroup;
            h.SkinsButton = skins.Root.SceneObject;
            h.UnseenSkinBadge = badge;
            h.UnseenSkinCountText = count;
        });
        attack.button.OnClick.AddListener(home.PressAttackUpgradeButton);
        defense.button.OnClick.AddListener(home.PressDefenseUpgradeButton);
        weapons.Button.OnClick.AddListener(home.PressWeaponsButton);
        skins.Button.OnClick.AddListener(home.PressSkinsButton);
        return home;
    }

    /// <summary>
    /// Returns the button beside the component because its click leads to HomeUI, which does not
    /// exist yet when this runs.
    /// </summary>
    private static (UpgradeButton upgrade, UIButton button) BuildUpgradeButton(Transform parent, string name, float x, string icon, TextKey caption,
        ThemeTint tint, Texts texts)
    {
        // No label here: the face carries separate caption, level and cost texts instead.
        var kit = UIKit.Button(parent, name, new Vector2(x, UpgradeBottom), UpgradeSize, ButtonStyle.Primary, null, tint, anchor: Bottom, pivot: Bottom);
        var group = kit.Root.SceneObject.AddComponent<CanvasGroup>();
        var f = kit.Face.Transform;
        UIKit.Caption(texts, UIBuild.Text(f, "Caption", new Vector2(0f, 64f), new Vector2(UpgradeSize.X, 56f), "", UIKit.CaptionSize,
            Color.White.WithAlpha(0.9f)), caption, icon, " ");
        // Level and cost start empty and are handed to UpgradeButton below, while the caption gets
        // its words from texts straight away.
        var level = UIBuild.Text(f, "Level", new Vector2(0f, 6f), new Vector2(UpgradeSize.X, 72f), "", UIKit.LabelSize, Color.White);
        UIKit.CoinIcon(f, new Vector2(-62f, -62f), 46f);
        // The box starts at 66 - 110 = -44, about where the coin ends, and left alignment keeps
        // the number beside the coin whatever its length.
        var cost = UIBuild.Text(f, "Cost", new Vector2(66f, -62f), new Vector2(220f, 56f), "", UIKit.CaptionSize, Color.White, UITextAlign.Left);

        // Parent of the ring, face and icon, so UpgradeButton can switch the whole badge through
        // this one object. The ring is wider than the face by BadgeRing on each side, which leaves
        // a white rim.
        var video = UIBuild.Rect(f, "WatchVideoBadge", new Vector2(UpgradeSize.X / 2f - 20f, UpgradeSize.Y / 2f - 12f),
            new Vector2(UIKit.BadgeSize + 2f * UIKit.BadgeRing));
        var v = video.Transform;
        UIKit.Decor(UIKit.Rounded(v, "Ring", Vector2.Zero, new Vector2(UIKit.BadgeSize + 2f * UIKit.BadgeRing), Color.White, 24f));
        UIKit.Decor(UIKit.Rounded(v, "Face", Vector2.Zero, new Vector2(UIKit.BadgeSize), UIKit.Badge, 20f));
        UIBuild.Text(v, "Icon", new Vector2(3f, 0f), new Vector2(UIKit.BadgeSize), Icons.Video, UIKit.CaptionSize, Color.White);

        var upgrade = kit.Root.SceneObject.AddComponent<UpgradeButton>(u =>
        {
            u.CanvasGroup = group;
            u.Texts = texts;
            u.LevelText = level;
            u.CostText = cost;
            u.WatchVideoOverlay = video.SceneObject;
        });
        return (upgrade, kit.Button);
    }
}
