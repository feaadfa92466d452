using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The gear in the top left corner and the small settings panel it opens under itself (sound, privacy,
/// admin), and the admin screen: a panel over a dimmed board with the level to load, the two switches and the
/// three actions.
/// </summary>
public static class SettingsScreen
{
    public const int SortingOrder = 30, AdminSortingOrder = 40;
    public const string SettingsTitle = "设置", SoundCaption = "声音", PrivacyCaption = "隐私", AdminCaption = "管理";
    public const string LoadLevelCaption = "加载等级", KeepLoadingCaption = "一直加载";
    public const string ResetCaption = "重置进度", CohortCaption = "分组调试", CloseCaption = "关闭";

    public const float GearSize = 130f;
    public static readonly Vector2 PanelSize = new(560f, 560f), RowSize = new(464f, 120f);
    public const float RowPitch = 140f;
    public static readonly Vector2 AdminPanelSize = new(920f, 1160f), AdminButtonSize = new(640f, 140f);

    private static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f);

    /// <summary>The settings button and panel, with parts wired; the caller sets the collaborators.</summary>
    public static SettingsUI BuildSettings(Scene scene, ThemeTint tint)
    {
        var canvas = UIBuild.Canvas(scene, "Settings Screen", SortingOrder);
        var c = canvas.Transform;
        var gear = UIKit.Button(c, "SettingsButton", new Vector2(UIKit.Margin, -UIKit.Margin), new Vector2(GearSize), ButtonStyle.Secondary,
            Icons.Settings, tint, UIKit.LabelSize + 8f, TopLeft, TopLeft);

        var panelGroup = UIBuild.Group(c, "Settings Overlay");
        var panel = UIKit.Panel(panelGroup.Transform, "SettingsPanel", new Vector2(UIKit.Margin, -UIKit.Margin - GearSize - UIKit.LipDepth - 24f),
            PanelSize, tint, TopLeft, TopLeft);
        var p = panel.Transform;
        UIKit.PanelText(p, "SettingsTitle", new Vector2(0f, -64f), new Vector2(PanelSize.X, 80f), SettingsTitle, UIKit.LabelSize, anchor: Top);

        var sound = UIKit.Button(p, "SoundButton", new Vector2(0f, -190f), RowSize, ButtonStyle.Secondary, null, tint, anchor: Top);
        var on = UIBuild.Text(sound.Face.Transform, "SoundOn", Vector2.Zero, RowSize, Icons.SoundOn + "  " + SoundCaption, UIKit.CaptionSize + 8f, UIKit.DefaultPositive);
        var off = UIBuild.Text(sound.Face.Transform, "SoundOff", Vector2.Zero, RowSize, Icons.SoundOff + "  " + SoundCaption, UIKit.CaptionSize + 8f, new Color(0.55f, 0.57f, 0.62f, 1f));
        tint.PositiveTexts.Add(on);
        var privacy = UIKit.Button(p, "PrivacyButton", new Vector2(0f, -330f), RowSize, ButtonStyle.Secondary,
            Icons.Privacy + "  " + PrivacyCaption, tint, UIKit.CaptionSize + 8f, Top);
        var admin = UIKit.Button(p, "AdminButton", new Vector2(0f, -470f), RowSize, ButtonStyle.Secondary,
            Icons.Admin + "  " + AdminCaption, tint, UIKit.CaptionSize + 8f, Top);

        var rows = new[] { sound.Root, admin.Root, privacy.Root };
        var settings = canvas.SceneObject.AddComponent<SettingsUI>(s =>
        {
            s.Relayout = () => StackRows(panel, rows);
            s.CanvasGroup = panelGroup;
            s.SoundOnImage = on.SceneObject;
            s.SoundOffImage = off.SceneObject;
            s.AdminButton = admin.Root.SceneObject;
            s.PrivacyButton = privacy.Root.SceneObject;
        });
        gear.Button.OnClick.AddListener(settings.PressSettingsButton);
        sound.Button.OnClick.AddListener(settings.PressSoundButton);
        privacy.Button.OnClick.AddListener(settings.PressPrivacyButton);
        admin.Button.OnClick.AddListener(settings.PressAdminButton);
        return settings;
    }

    /// <summary>The shown rows one under another below the title, the panel just tall enough for them.</summary>
    private static void StackRows(RectTransform panel, RectTransform[] rows)
    {
        const float First = -190f, Pitch = RowPitch;
        int shown = 0;
        foreach (var row in rows)
        {
            if (!row.SceneObject.ActiveSelf) continue;
            row.AnchoredPosition = new Vector2(0f, First - shown * Pitch);
            shown++;
        }
        float height = -First + (shown - 1) * Pitch + RowSize.Y / 2f + UIKit.LipDepth + 40f;
        panel.SizeDelta = new Vector2(PanelSize.X, height);
        foreach (var part in new[] { "Shadow", "Face" })
        {
            var rect = panel.Transform.Find(part)?.SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            rect.SizeDelta = panel.SizeDelta;
            var image = rect.SceneObject.GetComponent<UIImage>();
            if (image != null) image.Roundness = UIKit.Roundness(UIKit.PanelRadius, panel.SizeDelta);
        }
    }

    public static AdminUI BuildAdmin(Scene scene, ThemeTint tint)
    {
        var canvas = UIBuild.Canvas(scene, "Admin Screen", AdminSortingOrder);
        var overlay = UIBuild.Group(canvas.Transform, "Admin Overlay");
        var o = overlay.Transform;
        UIKit.Backdrop(o);
        var panel = UIKit.Panel(o, "AdminPanel", Vector2.Zero, AdminPanelSize, tint);
        var p = panel.Transform;
        UIKit.PanelText(p, "AdminTitle", new Vector2(0f, 480f), new Vector2(800f, 120f), AdminCaption, UIKit.TitleSize);

        var levelToggle = Toggle(p, "AdminLevelToggle", new Vector2(-350f, 330f), tint);
        UIKit.PanelText(p, "AdminLevelCaption", new Vector2(-20f, 330f), new Vector2(400f, 100f), LoadLevelCaption, UIKit.CaptionSize + 8f, UITextAlign.Left);
        UIKit.Decor(UIKit.Rounded(p, "AdminLevelInput Ring", new Vector2(290f, 330f), new Vector2(252f, 122f), new Color(0.72f, 0.74f, 0.8f, 1f), 30f));
        var input = UIBuild.TextInput(p, "AdminLevelInput", new Vector2(290f, 330f), new Vector2(240f, 110f), Color.White, UIKit.NearBlack,
            "1", UIKit.LabelSize);
        input.GetComponent<UIImage>()!.Roundness = UIKit.Roundness(24f, new Vector2(240f, 110f));
        input.CharacterLimit = 6;
        var keepToggle = Toggle(p, "AdminKeepLoadingToggle", new Vector2(-350f, 180f), tint);
        UIKit.PanelText(p, "AdminKeepLoadingCaption", new Vector2(-20f, 180f), new Vector2(400f, 100f), KeepLoadingCaption, UIKit.CaptionSize + 8f, UITextAlign.Left);

        var reset = UIKit.Button(p, "ResetProgressButton", new Vector2(0f, -20f), AdminButtonSize, ButtonStyle.Destructive, ResetCaption, tint);
        var cohort = UIKit.Button(p, "DebugCohortButton", new Vector2(0f, -210f), AdminButtonSize, ButtonStyle.Secondary, CohortCaption, tint);
        var close = UIKit.Button(p, "AdminCloseButton", new Vector2(0f, -400f), AdminButtonSize, ButtonStyle.Primary, CloseCaption, tint);

        var ui = canvas.SceneObject.AddComponent<AdminUI>(a =>
        {
            a.CanvasGroup = overlay;
            a.LevelToggle = levelToggle;
            a.LevelInputText = input;
            a.KeepLoadingLevelToggle = keepToggle;
        });
        levelToggle.OnValueChanged.AddListener(_ => ui.ChangedLevelToggle());
        keepToggle.OnValueChanged.AddListener(_ => ui.ChangedKeepLoadingLevelToggle());
        input.OnValueChanged.AddListener(_ => ui.EditedLevelInputText());
        input.OnEndEdit.AddListener(_ => ui.EndedEditingLevelInputText());
        reset.Button.OnClick.AddListener(ui.PressResetProgressButton);
        cohort.Button.OnClick.AddListener(ui.PressDebugCohortButton);
        close.Button.OnClick.AddListener(ui.PressCloseButton);
        return ui;
    }

    private static UIToggle Toggle(Transform parent, string name, Vector2 position, ThemeTint tint)
    {
        // A ring, so the white box reads on the light panel.
        UIKit.Decor(UIKit.Rounded(parent, name + " Ring", position, new Vector2(122f), new Color(0.72f, 0.74f, 0.8f, 1f), 30f));
        var toggle = UIBuild.Toggle(parent, name, position, 110f, Color.White, UIKit.DefaultPositive);
        var box = toggle.GetComponent<UIImage>()!;
        box.Roundness = UIKit.Roundness(24f, new Vector2(110f));
        if (toggle.Graphic is UIImage check)
        {
            check.Shape = UIShape.RoundedRectangle;
            check.Roundness = UIKit.Roundness(14f, new Vector2(66f));
            tint.PositiveImages.Add(check);
        }
        return toggle;
    }
}
