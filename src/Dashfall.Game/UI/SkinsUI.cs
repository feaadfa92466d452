using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.UI;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>One skin in the skins grid: its frozen portrait, a border that tells selected, new and other
/// skins apart, and the unlock level while locked.</summary>
public sealed class SkinCell : CollectionCell
{
    public UIImage SkinRawImage = null!;

    public Skin Skin = null!;
    public Portrait? Portrait;

    private SkinsUI _skinsUI = null!;
    private bool _isAvailable;
    private bool _newUnlock;

    public bool IsAvailable => _isAvailable;
    public bool IsNewUnlock => _newUnlock;

    public void SetUpCell(SkinsUI skinsUI, Skin skin, Portrait? portrait)
    {
        _skinsUI = skinsUI;
        Skin = skin;
        Portrait = portrait;
        if (portrait != null) SkinRawImage.Sprite = portrait.TextureName;
    }

    public void UpdateAvailabilityStatus(bool isAvailable, int levelRequirement, bool newUnlock)
    {
        _isAvailable = isAvailable;
        _newUnlock = newUnlock;
        ShowRequirement(isAvailable, levelRequirement);
    }

    public void UpdateSelectionStatus(bool isSelected) =>
        BorderImage.Color = isSelected ? _skinsUI.SelectedCellColor : _newUnlock ? _skinsUI.NewUnlockCellColor : _skinsUI.UnselectedCellColor;

    public override void PressCell()
    {
        if (_isAvailable) _skinsUI.SelectSkinCell(this);
    }
}

/// <summary>What a skin or weapon cell shows besides its picture: the border and, while locked, a shade with
/// the lock and the level it waits for.</summary>
public abstract class CollectionCell : Component
{
    public UIImage BorderImage = null!;
    public UIText LevelRequirementText = null!;
    /// <summary>Set by the screen that places the cell.</summary>
    public Texts Texts = null!;
    public UIImage LevelRequirementBGImage = null!;
    public SceneObject? LockedCover;

    /// <summary>The cell was touched: only an unlocked one reacts.</summary>
    public abstract void PressCell();

    protected void ShowRequirement(bool isAvailable, int levelRequirement)
    {
        LevelRequirementText.SceneObject.SetActive(!isAvailable);
        LevelRequirementBGImage.SceneObject.SetActive(!isAvailable);
        LockedCover?.SetActive(!isAvailable);
        if (!isAvailable) Texts.Bind(LevelRequirementText, t => t.Level(levelRequirement));
    }
}

/// <summary>What the skin and weapon cells share: how a locked cell shows the level it waits for.</summary>
public static class CollectionCells
{
    /// <summary>Cell i of a three-column grid, 300 apart, the middle column on the centre line.</summary>
    public static Vector2 GridPosition(int i, float pitch = 300f) => new((i % 3 - 1) * pitch, -(i / 3) * pitch);

    /// <summary>A copy of the cell template as cell <paramref name="i"/> of the grid, named for scripts ("SkinCell/3").</summary>
    public static T Place<T>(Template template, RectTransform section, string name, int i) where T : Component
    {
        var o = template.Instantiate(section.SceneObject.Scene, section.Transform);
        o.Name = name + "/" + i.ToString(CultureInfo.InvariantCulture);
        o.GetComponent<RectTransform>()!.AnchoredPosition = GridPosition(i);
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"The cell template '{template.Name}' makes no {typeof(T).Name}.");
    }

    public static float GridHeight(int count, float pitch = 300f) => count <= 0 ? 0f : ((count - 1) / 3 + 1) * pitch;
}

/// <summary>
/// The skins screen: every skin in a three-column grid, built on the first opening with a portrait of each
/// character that is photographed for a moment and then frozen. Opening it marks every unlocked skin seen;
/// touching an unlocked cell dresses the character at once.
/// </summary>
public sealed class SkinsUI : Component
{
    public const float FadeSeconds = 0.2f;
    public const float PortraitSeconds = 0.4f;

    public ISkinManager SkinManager = null!;
    public IAudioManager? AudioManager;
    public HomeUI? HomeUI;
    public CanvasGroup CanvasGroup = null!;
    public RectTransform CellSection = null!;
    public UIScrollRect? Scroll;
    public Template SkinCellTemplate = null!;
    public Texts Texts = null!;
    public Color SelectedCellColor = new(0.3f, 0.8f, 0.45f, 1f);
    public Color UnselectedCellColor = Color.White;
    public Color NewUnlockCellColor = new(1f, 0.776f, 0.161f, 1f);
    public AnimatorController? SkinModelAnimatorController;
    /// <summary>Where the portrait models stand, away from the board; each cell's a few units further along x.</summary>
    public Vector3 PortraitStage = new(0f, -400f, 0f);

    private readonly List<SkinCell> _skinCells = new();
    private SkinCell? _selectedSkinCell;
    private bool _cellsAlreadySetUp;
    private bool _cellCamerasDisposed;
    private bool _enabledOnce;

    public IReadOnlyList<SkinCell> Cells => _skinCells;
    public SkinCell? SelectedCell => _selectedSkinCell;
    public bool IsShown => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;
    public bool PortraitsFrozen => _cellCamerasDisposed;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
    }

    public int UnseenSkinCount() => SkinManager.UnseenSkinCount;

    public void Show()
    {
        var skins = SkinManager.Skins;
        bool first = !_cellsAlreadySetUp;
        if (first) BuildCells(skins);

        var available = SkinManager.SkinAvailabilityIndex;
        int seen = SkinManager.UnlockedSkinCount - SkinManager.UnseenSkinCount;
        var current = SkinManager.CurrentSkin;
        _selectedSkinCell = null;
        for (int i = 0; i < _skinCells.Count; i++)
        {
            var cell = _skinCells[i];
            bool a = i < available.Count && available[i];
            cell.UpdateAvailabilityStatus(a, cell.Skin.UnlockIntTarget, a && i + 1 > seen);
            bool selected = current != null && cell.Skin.SkinID == current.SkinID;
            cell.UpdateSelectionStatus(selected);
            if (selected) _selectedSkinCell = cell;
        }
        _selectedSkinCell ??= _skinCells.Count > 0 ? _skinCells[0] : null;
        SkinManager.MarkSkinsSeen();

        if (first) StartRoutine(FreezePortraits());
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
        AudioManager?.PlayButton(2);
    }

    private void BuildCells(IReadOnlyList<Skin> skins)
    {
        _cellsAlreadySetUp = true;
        int layer = Scene.Layers.NameToLayer(GameLayers.UI3DModel);
        for (int i = 0; i < skins.Count; i++)
        {
            var cell = CollectionCells.Place<SkinCell>(SkinCellTemplate, CellSection, "SkinCell", i);
            cell.Texts = Texts;
            var skin = skins[i];
            Portrait? portrait = null;
            if (layer >= 0)
            {
                portrait = Portrait.Take(Scene, skin.CharacterModel, "Skin/" + (skin.SkinID.Length > 0 ? skin.SkinID : i.ToString(CultureInfo.InvariantCulture)),
                    PortraitStage + new Vector3(6f * i, 0f, 0f), layer, new Vector3(0f, -0.15f, -1f), 0.85f, PrepareModel);
            }
            cell.SetUpCell(this, skin, portrait);
            _skinCells.Add(cell);
        }
        var size = CellSection.SizeDelta;
        CellSection.SizeDelta = new Vector2(size.X, CollectionCells.GridHeight(skins.Count));
    }

    private void PrepareModel(SceneObject model)
    {
        var animator = model.GetComponentInChildren<Animator>();
        if (animator == null) return;
        if (SkinModelAnimatorController != null) animator.Controller = SkinModelAnimatorController;
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
    }

    private IEnumerator<Wait> FreezePortraits()
    {
        yield return Wait.Seconds(PortraitSeconds);
        foreach (var cell in _skinCells) cell.Portrait?.Freeze();
        _cellCamerasDisposed = true;
    }

    public void SelectSkinCell(SkinCell cell)
    {
        _selectedSkinCell?.UpdateSelectionStatus(false);
        _selectedSkinCell = cell;
        cell.UpdateSelectionStatus(true);
        SkinManager.SelectSkin(cell.Skin);
        AudioManager?.PlayPop(4);
    }

    public void PressCloseButton()
    {
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
        AudioManager?.PlayButton(1);
        HomeUI?.UpdateUnseenSkinBadge();
    }
}
