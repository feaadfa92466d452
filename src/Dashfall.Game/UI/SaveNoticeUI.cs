using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Progress;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>
/// The panel that tells the player progress cannot be saved, and why. Each cause is told once a run: a
/// dismissed notice stays away while the same cause lasts and comes back only for a different one. It goes
/// by itself once a save works again. The game plays on under it; its fades run on real time.
/// </summary>
public sealed class SaveNoticeUI : Component, ISaveProblemNotice
{
    public const float FadeSeconds = 0.25f;

    public CanvasGroup CanvasGroup = null!;
    public UIText CauseText = null!;
    public UIButton CloseButton = null!;
    public Texts Texts = null!;
    /// <summary>The text that names each cause.</summary>
    public IReadOnlyDictionary<SaveProblemKind, TextKey> CauseKeys = new Dictionary<SaveProblemKind, TextKey>();

    private readonly HashSet<SaveProblemKind> _told = new();
    private bool _showing;
    private Tween _fade;

    /// <summary>Shown now (fading in or fully).</summary>
    public bool IsShowing => _showing;
    /// <summary>The cause the panel names, or null while it is hidden.</summary>
    public SaveProblemKind? ShownCause { get; private set; }

    protected override void Awake()
    {
        CanvasHelper.Hide(CanvasGroup);
        CloseButton.OnClick.AddListener(PressCloseButton);
    }

    public void SaveProblemChanged(SaveProblem? problem)
    {
        if (problem == null)
        {
            Hide();
            return;
        }
        if (!_told.Add(problem.Kind)) return;
        Texts.Bind(CauseText, CauseKeys.TryGetValue(problem.Kind, out var key) ? key : TextKey.SaveWriteFailed);
        ShownCause = problem.Kind;
        if (_showing) return;
        _showing = true;
        _fade.Kill();
        _fade = CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
    }

    public void PressCloseButton() => Hide();

    private void Hide()
    {
        if (!_showing) return;
        _showing = false;
        ShownCause = null;
        _fade.Kill();
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
        _fade = CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
    }
}
