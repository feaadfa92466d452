/*
 * Builds a grid of weapon cells on first enable and lets the player choose among the unlocked
 * ones. BuildCells places the cells in the weapon manager's order and photographs models that have
 * no picture yet; FreezePortraits later freezes those pictures. Each Show reads availability and
 * the current weapon afresh from the manager. A touch runs from the cell's PressCell to
 * SelectWeaponCell, which moves the highlight and tells the manager at once, so closing has
 * nothing left to save.
 */
using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>One weapon in the weapons grid: its picture, white when unlocked and a dark silhouette with the
/// unlock level while locked.</summary>
public sealed class WeaponCell : CollectionCell
{
    public UIImage WeaponImage = null!;
    public UIImage? BackgroundImage;

    public WeaponsUI WeaponsUI = null!;
    public Weapon Weapon = null!;
    public bool IsAvailable;

    /// <summary>
    /// Must run before the cell's other methods, which take their colours and pass their touches
    /// through this screen reference.
    /// </summary>
    public void SetUpCell(WeaponsUI weaponsUI, Weapon weapon)
    {
        WeaponsUI = weaponsUI;
        Weapon = weapon;
        WeaponImage.Sprite = WeaponsUI.SpriteName(weapon);
    }

    /// <summary>
    /// The level is only shown, and only while the cell is locked; it does not decide the
    /// availability.
    /// </summary>
    public void UpdateAvailabilityStatus(bool isAvailable, int levelRequirement)
    {
        IsAvailable = isAvailable;
        WeaponImage.Color = isAvailable ? WeaponsUI.AvailableWeaponColor : WeaponsUI.UnavailableWeaponColor;
        ShowRequirement(isAvailable, levelRequirement);
    }

    public void UpdateSelectionStatus(bool isSelected) =>
        BorderImage.Color = isSelected ? WeaponsUI.SelectedCellColor : WeaponsUI.UnselectedCellColor;

    public override void PressCell()
    {
        if (IsAvailable) WeaponsUI.SelectWeaponCell(this);
    }
}

/// <summary>
/// The weapons screen: one cell per weapon, built when the screen is first enabled, with a picture of each
/// weapon's model taken once; every opening refreshes which are unlocked (weapon i at level 10 × i).
/// </summary>
public sealed class WeaponsUI : Component
{
    public const float FadeSeconds = 0.2f;
    public const float PortraitSeconds = 0.4f;

    public IWeaponManager WeaponManager = null!;
    public IAudioManager? AudioManager;
    public CanvasGroup CanvasGroup = null!;
    public RectTransform CellSection = null!;
    public Template WeaponCellTemplate = null!;
    public Texts Texts = null!;
    public Color SelectedCellColor = new(0.3f, 0.8f, 0.45f, 1f);
    public Color UnselectedCellColor = Color.White;
    public Color AvailableWeaponColor = Color.White;
    public Color UnavailableWeaponColor = new(0.08f, 0.08f, 0.1f, 1f);
    /// <summary>Where the weapon models are photographed, away from the board and the skin portraits.</summary>
    public Vector3 PortraitStage = new(0f, -400f, 60f);

    /// <summary>
    /// Kept in the order of the manager's weapons, since Show uses one index for the cell, its
    /// availability and its level.
    /// </summary>
    public readonly List<WeaponCell> WeaponCells = new();
    public WeaponCell? SelectedWeaponCell;
    private readonly List<Portrait> _portraits = new();
    private bool _enabledOnce;

    public bool IsShown => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;

    /// <summary>The picture name of a weapon: its own, or one made from its identifier.</summary>
    public static string SpriteName(Weapon weapon) => weapon.WeaponSprite ?? "Weapon/" + weapon.WeaponID;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
        BuildCells();
    }

    private void BuildCells()
    {
        var weapons = WeaponManager.Weapons;
        int layer = Scene.Layers.NameToLayer(GameLayers.UI3DModel);
        for (int i = 0; i < weapons.Count; i++)
        {
            var cell = CollectionCells.Place<WeaponCell>(WeaponCellTemplate, CellSection, "WeaponCell", i);
            cell.Texts = Texts;
            cell.SetUpCell(this, weapons[i]);
            WeaponCells.Add(cell);
            if (weapons[i] == WeaponManager.CurrentWeapon) SelectedWeaponCell = cell;
            // A portrait needs the model layer, a weapon model and a picture name with no render
            // texture yet, so a weapon already photographed is not taken again. The name matches
            // the one SetUpCell gave the cell's image.
            if (layer >= 0 && weapons[i].WeaponObjectTemplate != null && Scene.Rendering.GetRenderTexture(SpriteName(weapons[i])) == null)
                _portraits.Add(Portrait.Take(Scene, weapons[i].WeaponObjectTemplate, SpriteName(weapons[i]),
                    PortraitStage + new Vector3(6f * i, 0f, 0f), layer, new Vector3(0.25f, -0.2f, 1f), 0.9f,
                    pairedModel: weapons[i].LeftWeaponObjectTemplate));
        }
        var size = CellSection.SizeDelta;
        // Only the height follows the count: 7 weapons need 3 rows, so 900.
        CellSection.SizeDelta = new Vector2(size.X, CollectionCells.GridHeight(weapons.Count));
        if (_portraits.Count > 0) StartRoutine(FreezePortraits());
    }

    /// <summary>
    /// The wait leaves the portraits time to be drawn before they are frozen.
    /// </summary>
    private IEnumerator<Engine.Timing.Wait> FreezePortraits()
    {
        yield return Engine.Timing.Wait.RealSeconds(PortraitSeconds);
        foreach (var p in _portraits) p.Freeze();
    }

    public void Show()
    {
        var available = WeaponManager.WeaponAvailabilityIndex;
        var current = WeaponManager.CurrentWeapon;
        for (int i = 0; i < WeaponCells.Count; i++)
        {
            var cell = WeaponCells[i];
            // A cell beyond the end of the availability list counts as locked. Weapon 0 asks for
            // level 0, weapon 3 for level 30.
            cell.UpdateAvailabilityStatus(i < available.Count && available[i], 10 * i);
            // Checked at each opening because the weapon can change outside this screen, as when
            // the progress panel selects a new unlock. With no current weapon, no cell is
            // highlighted and SelectedWeaponCell keeps its value.
            bool selected = current != null && cell.Weapon.WeaponID == current.WeaponID;
            cell.UpdateSelectionStatus(selected);
            if (selected) SelectedWeaponCell = cell;
        }
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
        AudioManager?.PlayButton(2);
    }

    /// <summary>
    /// Availability is checked in PressCell, not here, so another caller must check it first.
    /// </summary>
    public void SelectWeaponCell(WeaponCell cell)
    {
        // The old highlight goes first; in the other order, touching the selected cell again would
        // leave it unhighlighted.
        SelectedWeaponCell?.UpdateSelectionStatus(false);
        SelectedWeaponCell = cell;
        cell.UpdateSelectionStatus(true);
        WeaponManager.SelectWeapon(cell.Weapon);
        AudioManager?.PlayPop(4);
    }

    public void PressCloseButton()
    {
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
        AudioManager?.PlayButton(1);
    }
}
