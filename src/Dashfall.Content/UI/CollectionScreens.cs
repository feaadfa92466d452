/*
 * Builds the skins and weapons screens in code and defines the templates for their grid cells.
 * BuildSkins and BuildWeapons both call BuildScreen for the shared frame, then add their own UI
 * component, hand it the frame's parts, a cell template and the colours, and connect the close
 * button to it. The grid is left empty here: the templates run later, once per cell, when the UI
 * component uses them. Both templates come from CellTemplate, which differs between them only in
 * the cell type and where the picture is stored.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Content.Text;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The skins and weapons screens: a panel over the dimmed board with a title, a three-column grid that the
/// mouse wheel scrolls when it is taller than its window, and the close button; and the cell templates the two
/// screens fill their grids with.
/// </summary>
public static class CollectionScreens
{
    // Above the gear and its panel: a collection screen covers the whole board.
    public const int SortingOrder = 35;

    /// <summary>
    /// These heights depend on each other. The grid window starts 200 below the panel's top and is
    /// 1200 high, so it ends at 1400 of 1640; the close button takes 60 to 190 above the bottom
    /// edge, which leaves a gap of 50.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000f, 1640f);
    public static readonly Vector2 ViewportSize = new(960f, 1200f);
    public static readonly Vector2 CloseSize = new(520f, 130f);

    public static readonly Color SelectedCellColor = UIKit.DefaultPositive;
    /// <summary>
    /// Also the border colour a cell is built with, before its screen has coloured it.
    /// </summary>
    public static readonly Color UnselectedCellColor = new(0.86f, 0.87f, 0.9f, 1f);
    public static readonly Color NewUnlockCellColor = UIKit.Gold;
    private static readonly Color CellBackground = new(0.93f, 0.94f, 0.96f, 1f);
    /// <summary>
    /// Partly transparent, so the picture still shows dimly under the lock.
    /// </summary>
    private static readonly Color LockedShade = new(0.05f, 0.06f, 0.09f, 0.65f);

    /// <summary>
    /// Middle of the top edge. With it as anchor, a negative y moves down from the parent's top; as
    /// pivot too, it makes y the distance to the element's own top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// What BuildScreen hands back for wiring: the overlay's group, the section that receives the
    /// cells, the scroller that moves it, and the close button, which has no listener yet.
    /// </summary>
    public sealed record Parts(CanvasGroup Group, RectTransform CellSection, UIScrollRect Scroll, UIButton Close);

    public static SkinsUI BuildSkins(Scene scene, ThemeTint tint, Texts? texts = null)
    {
        // Without texts from the caller, a separate Texts is made with no store behind it, so a
        // saved language choice is not read here.
        texts ??= Translations.Create();
        var parts = BuildScreen(scene, "Skins Screen", "Skins", TextKey.Skins, tint, texts);
        // The component goes on the object above the overlay group, not on the group itself, so
        // the group must have a parent.
        var ui = parts.Group.SceneObject.Transform.Parent!.SceneObject.AddComponent<SkinsUI>(s =>
        {
            s.CanvasGroup = parts.Group;
            s.CellSection = parts.CellSection;
            s.Scroll = parts.Scroll;
            s.SkinCellTemplate = SkinCell;
            s.Texts = texts;
            s.SelectedCellColor = SelectedCellColor;
            s.UnselectedCellColor = UnselectedCellColor;
            s.NewUnlockCellColor = NewUnlockCellColor;
        });
        // Connected last because the listener is a method of the component created just above.
        parts.Close.OnClick.AddListener(ui.PressCloseButton);
        return ui;
    }

    public static WeaponsUI BuildWeapons(Scene scene, ThemeTint tint, Texts? texts = null)
    {
        texts ??= Translations.Create();
        var parts = BuildScreen(scene, "Weapons Screen", "Weapons", TextKey.Weapons, tint, texts);
        // Takes fewer parts than the skins screen: neither the scroller nor the new-unlock colour
        // is passed on, though the grid still has its scroller.
        var ui = parts.Group.SceneObject.Transform.Parent!.SceneObject.AddComponent<WeaponsUI>(w =>
        {
            w.CanvasGroup = parts.Group;
            w.CellSection = parts.CellSection;
            w.WeaponCellTemplate = WeaponCell;
            w.Texts = texts;
            w.SelectedCellColor = SelectedCellColor;
            w.UnselectedCellColor = UnselectedCellColor;
        });
        parts.Close.OnClick.AddListener(ui.PressCloseButton);
        return ui;
    }

    /// <summary>
    /// The key prefixes the names of the title, grid, cells and close button, which keeps the two
    /// screens' objects apart.
    /// </summary>
    private static Parts BuildScreen(Scene scene, string canvasName, string key, TextKey title, ThemeTint tint, Texts texts)
    {
        var (_, overlay, p) = UIKit.Modal(scene, canvasName, SortingOrder, key, PanelSize, tint);
        texts.Bind(UIKit.PanelText(p, key + "Title", new Vector2(0f, -100f), new Vector2(800f, 120f), "", UIKit.TitleSize, anchor: Top), title);

        var viewport = UIBuild.Rect(p, key + "Grid", new Vector2(0f, -200f), ViewportSize, Top, Top);
        // Clear, yet a pointer target: the wheel finds the grid between its cells too.
        viewport.SceneObject.AddComponent<UIImage>(i => i.Color = Color.Clear);
        // Hangs from the top of the window, so extra height extends downwards. At 900 wide inside
        // 960, it leaves 30 on either side.
        var section = UIBuild.Rect(viewport.Transform, key + "Cells", Vector2.Zero, new Vector2(900f, 300f), Top, Top);
        var scroll = viewport.SceneObject.AddComponent<UIScrollRect>(s => s.Content = section);

        var close = UIKit.Button(p, key + "CloseButton", new Vector2(0f, 60f), CloseSize, ButtonStyle.Primary, "", tint,
            anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f));
        texts.Bind(close.Label!, TextKey.Close);
        return new Parts(overlay, section, scroll, close.Button);
    }

    /// <summary>
    /// A cell template: a border that takes the pointer, the background, the picture, and what a locked cell
    /// lays over it (a shade, the lock and the level). <paramref name="picture"/> hands the picture to the cell.
    /// </summary>
    private static Template CellTemplate<T>(string name, Action<T, UIImage> picture) where T : CollectionCell, new() => new(name, (scene, parent) =>
    {
        // This body runs for each cell made from the template, so everything below belongs to that
        // one cell.
        var root = scene.CreateObject(name, parent).AddComponent<RectTransform>(r =>
        {
            r.SetAnchor(Top);
            r.Pivot = Top;
            r.SizeDelta = new Vector2(UIKit.CellSize);
        });
        var t = root.Transform;
        var size = new Vector2(UIKit.CellSize);
        var border = UIKit.Rounded(t, "Border", Vector2.Zero, size, UnselectedCellColor, 32f);
        // Smaller by CellBorder on each side, so the border image shows as a frame around the
        // background.
        var inner = size - new Vector2(2f * UIKit.CellBorder);
        UIKit.Decor(UIKit.Rounded(t, "Background", Vector2.Zero, inner, CellBackground, 24f));
        var image = UIKit.Decor(UIBuild.Image(t, "Picture", Vector2.Zero, inner - new Vector2(12f), Color.White));
        // Holds the shade and the lock, so switching this one object hides or shows both. The
        // level plate and its text are siblings, not children, and are handed to the cell
        // separately.
        var cover = UIBuild.Rect(t, "Locked", Vector2.Zero, inner);
        UIKit.Decor(UIKit.Rounded(cover.Transform, "Shade", Vector2.Zero, inner, LockedShade, 24f));
        UIBuild.Text(cover.Transform, "Lock", new Vector2(0f, 26f), new Vector2(120f), Icons.Lock, UIKit.LabelSize + 16f, Color.White);
        var levelBG = UIKit.Decor(UIKit.Rounded(t, "LevelBackground", new Vector2(0f, -86f), new Vector2(190f, 62f), UIKit.NearBlack, 31f));
        var level = UIBuild.Text(t, "LevelRequirement", new Vector2(0f, -86f), new Vector2(190f, 62f), "", UIKit.CaptionSize, Color.White);
        // Both cell types share these fields, but each keeps its picture in a member of its own,
        // so the callback does that assignment.
        var cell = root.SceneObject.AddComponent<T>(c =>
        {
            c.BorderImage = border;
            c.LockedCover = cover.SceneObject;
            c.LevelRequirementBGImage = levelBG;
            c.LevelRequirementText = level;
            picture(c, image);
        });
        // The button sits on the root and uses the border as its target graphic, the part of the
        // cell that takes the pointer.
        root.SceneObject.AddComponent<UIButton>(b => b.TargetGraphic = border).OnClick.AddListener(cell.PressCell);
        return root.SceneObject;
    });

    /// <summary>
    /// Creating the template builds no objects; it stores the recipe, which can then serve any
    /// scene and parent.
    /// </summary>
    public static readonly Template SkinCell = CellTemplate<SkinCell>("Skin Cell", static (c, image) => c.SkinRawImage = image);

    public static readonly Template WeaponCell = CellTemplate<WeaponCell>("Weapon Cell", static (c, image) => c.WeaponImage = image);
}
