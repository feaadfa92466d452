/*
 * Builds three separate canvases out of UIKit parts: the gear with its drop-down panel, the
 * controls list and the admin dialog. Each public builder makes the visuals first, then adds the
 * UI component that receives references to them, and connects the click and change events last,
 * because the listeners are methods of that component. Captions are bound through Texts and
 * theme-coloured parts are registered with ThemeTint as they are made. The settings rows have no
 * final place when built: StackRows, handed to SettingsUI as Relayout, positions them and fits the
 * panel's height. The class itself keeps only constants, so the built scene objects hold all the
 * state.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The gear in the top left corner and the small settings panel it opens under itself (sound, fullscreen and
/// anti-aliasing where there is a window, language, controls, admin, privacy); the controls list it opens; and the admin screen: a
/// panel over a dimmed board with the level to load, the two switches and the three actions.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Both modals sort above the settings panel (30): controls at 36, admin at 40.
    /// </summary>
    public const int SortingOrder = 30, AdminSortingOrder = 40;
    /// <summary>Above the collection screens, under the revive offer, which takes every press while it stands.</summary>
    public const int ControlsSortingOrder = 36;

    /// <summary>
    /// Also sets where the panel starts, since BuildSettings places it below the gear.
    /// </summary>
    public const float GearSize = 130f;
    // Wide enough for the longest English row, "Anti-aliasing 8×", at the caption size.
    public static readonly Vector2 PanelSize = new(600f, 560f), RowSize = new(504f, 120f);
    /// <summary>
    /// Centre to centre. A row's frame is 120 + 14 for the lip = 134 high, so 140 leaves a gap of
    /// 6; a taller row needs a larger pitch.
    /// </summary>
    public const float RowPitch = 140f;
    /// <summary>The room the version line takes under the last row.</summary>
    public const float VersionLineHeight = 44f;
    /// <summary>
    /// Content of the admin panel is placed from its centre with y upwards, so the 1160 height
    /// gives room from 580 down to -580.
    /// </summary>
    public static readonly Vector2 AdminPanelSize = new(920f, 1160f), AdminButtonSize = new(640f, 140f);
    /// <summary>
    /// The height is fixed, unlike the settings panel's, so it has to hold every section that
    /// BuildControls lists.
    /// </summary>
    public static readonly Vector2 ControlsPanelSize = new(960f, 1240f);
    /// <summary>
    /// ControlsHeadingPitch is the whole step a heading adds, including the 20 units of space above
    /// it.
    /// </summary>
    public const float ControlsLineWidth = 840f, ControlsHeadingPitch = 88f, ControlsLinePitch = 66f;

    /// <summary>
    /// Never given to the ThemeTint, so text in this colour stays grey whatever the theme.
    /// </summary>
    private static readonly Color OffGrey = new(0.55f, 0.57f, 0.62f, 1f);
    /// <summary>
    /// Anchors on the parent's top edge; y grows upwards, so offsets from them are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f);

    /// <summary>The settings button and panel, with parts wired; the caller sets the collaborators.</summary>
    public static SettingsUI BuildSettings(Scene scene, ThemeTint tint, Texts texts)
    {
        var canvas = UIBuild.Canvas(scene, "Settings Screen", SortingOrder);
        var c = canvas.Transform;
        var gear = UIKit.Button(c, "SettingsButton", new Vector2(UIKit.Margin, -UIKit.Margin), new Vector2(GearSize), ButtonStyle.Secondary,
            Icons.Settings, tint, UIKit.LabelSize + 8f, TopLeft, TopLeft);

        // Holds the panel but not the gear, which sits directly on the canvas and so stays when
        // this group is hidden.
        var panelGroup = UIBuild.Group(c, "Settings Overlay");
        // The top edge lies at -48 - 130 - 14 - 24 = -216: margin, gear, its lip, then a gap of
        // 24. The top-left pivot keeps that corner in place when StackRows changes the height, so
        // the panel grows downwards.
        var panel = UIKit.Panel(panelGroup.Transform, "SettingsPanel", new Vector2(UIKit.Margin, -UIKit.Margin - GearSize - UIKit.LipDepth - 24f),
            PanelSize, tint, TopLeft, TopLeft);
        var p = panel.Transform;
        texts.Bind(UIKit.PanelText(p, "SettingsTitle", new Vector2(0f, -64f), new Vector2(PanelSize.X, 80f), "", UIKit.LabelSize, anchor: Top),
            TextKey.Settings);

        var (sound, on, off) = Switch(p, "SoundButton", "SoundOn", "SoundOff", Icons.SoundOn, Icons.SoundOff, TextKey.Sound, tint, texts);
        var (fullscreen, fullOn, fullOff) = Switch(p, "FullscreenButton", "FullscreenOn", "FullscreenOff", Icons.Fullscreen, Icons.Fullscreen,
            TextKey.Fullscreen, tint, texts);
        var (antiAliasing, aaOn, aaOff) = Switch(p, "AntiAliasingButton", "AntiAliasingOn", "AntiAliasingOff", Icons.AntiAliasing,
            Icons.AntiAliasing, TextKey.AntiAliasing, tint, texts);
        var language = Row(p, "LanguageButton", Icons.Language, TextKey.LanguageName, tint, texts);
        var controls = Row(p, "ControlsButton", Icons.Controls, TextKey.Controls, tint, texts);
        var privacy = Row(p, "PrivacyButton", Icons.Privacy, TextKey.Privacy, tint, texts);
        var admin = Row(p, "AdminButton", Icons.Admin, TextKey.Admin, tint, texts);

        // This order, not the order of creation, is the order on screen: admin comes before
        // privacy. A new row must be added here too, or it stays at the starting position that Row
        // and Switch give it.
        var rows = new[] { sound.Root, fullscreen.Root, antiAliasing.Root, language.Root, controls.Root, admin.Root, privacy.Root };
        // Anchored to the panel's bottom edge, so it follows the height StackRows sets; it is no
        // row and is not stacked.
        VersionLine(p);
        var settings = canvas.SceneObject.AddComponent<SettingsUI>(s =>
        {
            // Until this runs, all rows lie on top of each other at -190. It must run again
            // whenever a row is shown or hidden, or the stack keeps its old gaps and height.
            s.Relayout = () => StackRows(panel, rows);
            s.CanvasGroup = panelGroup;
            s.Texts = texts;
            s.SoundOnImage = on.SceneObject;
            s.SoundOffImage = off.SceneObject;
            s.FullscreenButton = fullscreen.Root.SceneObject;
            s.FullscreenOnImage = fullOn.SceneObject;
            s.FullscreenOffImage = fullOff.SceneObject;
            s.AntiAliasingButton = antiAliasing.Root.SceneObject;
            // The text itself is handed over here, not just its scene object as for the other
            // states, because its caption carries the sample count.
            s.AntiAliasingOnText = aaOn;
            s.AntiAliasingOffImage = aaOff.SceneObject;
            // Uses the same two-space gap as UIKit.Caption, so this caption lines up with the
            // other rows.
            s.AntiAliasingCaption = static (t, samples) => Icons.AntiAliasing + "  " + t.Format(TextKey.AntiAliasingSamples, samples);
            s.AdminButton = admin.Root.SceneObject;
            s.PrivacyButton = privacy.Root.SceneObject;
        });
        gear.Button.OnClick.AddListener(settings.PressSettingsButton);
        sound.Button.OnClick.AddListener(settings.PressSoundButton);
        fullscreen.Button.OnClick.AddListener(settings.PressFullscreenButton);
        antiAliasing.Button.OnClick.AddListener(settings.PressAntiAliasingButton);
        language.Button.OnClick.AddListener(settings.PressLanguageButton);
        controls.Button.OnClick.AddListener(settings.PressControlsButton);
        privacy.Button.OnClick.AddListener(settings.PressPrivacyButton);
        admin.Button.OnClick.AddListener(settings.PressAdminButton);
        return settings;
    }

    /// <summary>The game's version in small grey print at the panel's bottom, under the rows (the panel keeps room for it).</summary>
    private static void VersionLine(Transform panel) =>
        UIBuild.Text(panel, "VersionText", new Vector2(0f, VersionLineHeight / 2f + 20f), new Vector2(PanelSize.X, VersionLineHeight),
            BuildInfo.NameAndVersion, UIKit.SmallSize, OffGrey, UITextAlign.Center, new Vector2(0.5f, 0f));

    /// <summary>A row of the panel: an icon and a caption on a secondary button.</summary>
    private static KitButton Row(Transform panel, string name, string icon, TextKey caption, ThemeTint tint, Texts texts)
    {
        // The label is an empty string, not null: UIKit.Button makes no label for null, and the
        // next line relies on having one.
        var row = UIKit.Button(panel, name, new Vector2(0f, -190f), RowSize, ButtonStyle.Secondary, "", tint, UIKit.CaptionSize + 8f, Top);
        UIKit.Caption(texts, row.Label!, caption, icon);
        return row;
    }

    /// <summary>A row that shows its state: the caption in the theme's colour while on, grey while off.</summary>
    private static (KitButton row, UIText on, UIText off) Switch(Transform panel, string name, string onName, string offName, string onIcon,
        string offIcon, TextKey caption, ThemeTint tint, Texts texts)
    {
        // A null label leaves the face empty for the two state texts, which share one place; only
        // one of them should be visible at a time.
        var row = UIKit.Button(panel, name, new Vector2(0f, -190f), RowSize, ButtonStyle.Secondary, null, tint, anchor: Top);
        var on = UIBuild.Text(row.Face.Transform, onName, Vector2.Zero, RowSize, "", UIKit.CaptionSize + 8f, UIKit.DefaultPositive);
        var off = UIBuild.Text(row.Face.Transform, offName, Vector2.Zero, RowSize, "", UIKit.CaptionSize + 8f, OffGrey);
        UIKit.Caption(texts, on, caption, onIcon);
        UIKit.Caption(texts, off, caption, offIcon);
        // Only the "on" text follows the theme.
        tint.PositiveTexts.Add(on);
        return (row, on, off);
    }

    /// <summary>
    /// The controls for each way of playing, headed by the device, over a dimmed board; the close button under
    /// them. It only shows, so the game goes on beneath it.
    /// </summary>
    public static ControlsUI BuildControls(Scene scene, ThemeTint tint, Texts texts)
    {
        var (canvas, overlay, p) = UIKit.Modal(scene, "Controls Screen", ControlsSortingOrder, "Controls", ControlsPanelSize, tint);
        texts.Bind(UIKit.PanelText(p, "ControlsTitle", new Vector2(0f, -100f), new Vector2(800f, 120f), "", UIKit.TitleSize, anchor: Top),
            TextKey.Controls);

        var sections = new (TextKey heading, TextKey[] lines)[]
        {
            (TextKey.ControlsMouse, [TextKey.ControlsDrag, TextKey.ControlsRelease]),
            (TextKey.ControlsKeyboard, [TextKey.ControlsPause, TextKey.ControlsFullscreen]),
            (TextKey.ControlsGamepad, [TextKey.ControlsStick, TextKey.ControlsDash, TextKey.ControlsStart, TextKey.ControlsMenus]),
        };
        // Running distance from the panel's top. The first heading lands at -230 and its lines at
        // -298 and -364; the next heading follows at -450.
        float y = -210f;
        var lineSize = new Vector2(ControlsLineWidth, 60f);
        foreach (var (heading, lines) in sections)
        {
            y -= 20f;
            var head = UIKit.PanelText(p, heading.ToString(), new Vector2(0f, y), lineSize, "", UIKit.CaptionSize + 8f, UITextAlign.Left, Top);
            head.Color = UIKit.DefaultPositive;
            tint.PositiveTexts.Add(head);
            texts.Bind(head, heading);
            // The 20 above the heading is already spent, so only the remaining 68 is taken here.
            y -= ControlsHeadingPitch - 20f;
            foreach (var line in lines)
            {
                texts.Bind(UIKit.PanelText(p, line.ToString(), new Vector2(0f, y), lineSize, "", UIKit.CaptionSize, UITextAlign.Left, Top), line);
                y -= ControlsLinePitch;
            }
        }

        // Bottom anchor and pivot put its frame between 60 and 204 above the panel's bottom, so
        // its top is 1036 below the panel's top. The list's y ends at -1002, so another section
        // needs a taller panel.
        var close = UIKit.Button(p, "ControlsCloseButton", new Vector2(0f, 60f), new Vector2(520f, 130f), ButtonStyle.Primary, "", tint,
            anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f));
        texts.Bind(close.Label!, TextKey.Close);
        var ui = canvas.SceneObject.AddComponent<ControlsUI>(u => u.CanvasGroup = overlay);
        close.Button.OnClick.AddListener(ui.PressCloseButton);
        return ui;
    }

    /// <summary>The shown rows one under another below the title, the panel just tall enough for them.</summary>
    private static void StackRows(RectTransform panel, RectTransform[] rows)
    {
        const float First = -190f, Pitch = RowPitch;
        int shown = 0;
        foreach (var row in rows)
        {
            // A hidden row does not raise the count, so the next one takes its slot: with only
            // fullscreen and anti-aliasing hidden, language moves up to -190 - 140 = -330.
            if (!row.SceneObject.ActiveSelf) continue;
            row.AnchoredPosition = new Vector2(0f, First - shown * Pitch);
            shown++;
        }
        // From the top to the last row's centre, then half a row, the lip, 40 of padding and the
        // version line. Seven rows give 190 + 840 + 60 + 14 + 40 + 44 = 1188; five give 908.
        float height = -First + (shown - 1) * Pitch + RowSize.Y / 2f + UIKit.LipDepth + 40f + VersionLineHeight;
        panel.SizeDelta = new Vector2(PanelSize.X, height);
        // The names UIKit.Panel gives its two images. They have sizes of their own, so they are
        // resized along with the holder; renaming them there would make this loop skip them
        // silently.
        foreach (var part in new[] { "Shadow", "Face" })
        {
            var rect = panel.Transform.Find(part)?.SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            rect.SizeDelta = panel.SizeDelta;
            var image = rect.SceneObject.GetComponent<UIImage>();
            // Roundness is relative to the shorter side, so it is worked out anew to keep corners
            // of 36: 72 / 600 = 0.12 at 1188 high, but 72 / 348 ≈ 0.21 with a single row.
            if (image != null) image.Roundness = UIKit.Roundness(UIKit.PanelRadius, panel.SizeDelta);
        }
    }

    /// <summary>
    /// Builds the admin dialog and returns its component, which sits on the canvas, outside the
    /// overlay group it is given. Toggles and input are handed over as controls, while the three
    /// buttons are only connected by their click events.
    /// </summary>
    public static AdminUI BuildAdmin(Scene scene, ThemeTint tint, Texts texts)
    {
        var (canvas, overlay, p) = UIKit.Modal(scene, "Admin Screen", AdminSortingOrder, "Admin", AdminPanelSize, tint);
        texts.Bind(UIKit.PanelText(p, "AdminTitle", new Vector2(0f, 480f), new Vector2(800f, 120f), "", UIKit.TitleSize), TextKey.Admin);

        var levelToggle = Toggle(p, "AdminLevelToggle", new Vector2(-350f, 330f), tint);
        texts.Bind(UIKit.PanelText(p, "AdminLevelCaption", new Vector2(-20f, 330f), new Vector2(400f, 100f), "", UIKit.CaptionSize + 8f, UITextAlign.Left),
            TextKey.LoadLevel);
        // Six units wider than the input on each side, with a radius of 30 = 24 + 6 so that both
        // outlines curve in parallel.
        UIKit.Decor(UIKit.Rounded(p, "AdminLevelInput Ring", new Vector2(290f, 330f), new Vector2(252f, 122f), new Color(0.72f, 0.74f, 0.8f, 1f), 30f));
        var input = UIBuild.TextInput(p, "AdminLevelInput", new Vector2(290f, 330f), new Vector2(240f, 110f), Color.White, UIKit.NearBlack,
            "1", UIKit.LabelSize);
        input.GetComponent<UIImage>()!.Roundness = UIKit.Roundness(24f, new Vector2(240f, 110f));
        input.CharacterLimit = 6;
        var keepToggle = Toggle(p, "AdminKeepLoadingToggle", new Vector2(-350f, 180f), tint);
        texts.Bind(UIKit.PanelText(p, "AdminKeepLoadingCaption", new Vector2(-20f, 180f), new Vector2(400f, 100f), "", UIKit.CaptionSize + 8f,
            UITextAlign.Left), TextKey.KeepLoading);

        var reset = UIKit.Button(p, "ResetProgressButton", new Vector2(0f, -20f), AdminButtonSize, ButtonStyle.Destructive, "", tint);
        texts.Bind(reset.Label!, TextKey.ResetProgress);
        var cohort = UIKit.Button(p, "DebugCohortButton", new Vector2(0f, -210f), AdminButtonSize, ButtonStyle.Secondary, "", tint);
        texts.Bind(cohort.Label!, TextKey.DebugCohort);
        var close = UIKit.Button(p, "AdminCloseButton", new Vector2(0f, -400f), AdminButtonSize, ButtonStyle.Primary, "", tint);
        texts.Bind(close.Label!, TextKey.Close);

        var ui = canvas.SceneObject.AddComponent<AdminUI>(a =>
        {
            a.CanvasGroup = overlay;
            a.LevelToggle = levelToggle;
            a.LevelInputText = input;
            a.KeepLoadingLevelToggle = keepToggle;
        });
        // The listeners drop the event's new value, as the methods they call take no argument.
        levelToggle.OnValueChanged.AddListener(_ => ui.ChangedLevelToggle());
        keepToggle.OnValueChanged.AddListener(_ => ui.ChangedKeepLoadingLevelToggle());
        input.OnValueChanged.AddListener(_ => ui.EditedLevelInputText());
        input.OnEndEdit.AddListener(_ => ui.EndedEditingLevelInputText());
        reset.Button.OnClick.AddListener(ui.PressResetProgressButton);
        cohort.Button.OnClick.AddListener(ui.PressDebugCohortButton);
        close.Button.OnClick.AddListener(ui.PressCloseButton);
        return ui;
    }

    /// <summary>
    /// A white box of 110 inside a ring of 122, made before the box so that it lies beneath. The
    /// caller connects the change event.
    /// </summary>
    private static UIToggle Toggle(Transform parent, string name, Vector2 position, ThemeTint tint)
    {
        // A ring, so the white box reads on the light panel.
        UIKit.Decor(UIKit.Rounded(parent, name + " Ring", position, new Vector2(122f), new Color(0.72f, 0.74f, 0.8f, 1f), 30f));
        var toggle = UIBuild.Toggle(parent, name, position, 110f, Color.White, UIKit.DefaultPositive);
        var box = toggle.GetComponent<UIImage>()!;
        box.Roundness = UIKit.Roundness(24f, new Vector2(110f));
        // Only an image can be given a shape and a tint; with any other kind of graphic the toggle
        // keeps the mark as UIBuild made it.
        if (toggle.Graphic is UIImage check)
        {
            check.Shape = UIShape.RoundedRectangle;
            check.Roundness = UIKit.Roundness(14f, new Vector2(66f));
            tint.PositiveImages.Add(check);
        }
        return toggle;
    }
}
