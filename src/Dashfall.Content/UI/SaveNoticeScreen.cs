using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;
using Dashfall.Content.Text;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The notice that progress cannot be saved: a house panel across the top of the play screen, under the
/// level bar and the combo counter, clear of the player and of the bottom fifth where drags begin. It sits
/// above every other screen, so a notice given behind a menu is still read. The cross closes it.
/// </summary>
public static class SaveNoticeScreen
{
    public const int SortingOrder = 60;
    /// <summary>From the top edge: below the bar's band and the combo counter beside it.</summary>
    public const float Top = 400f;
    public const float PanelHeight = 250f, CloseSize = 140f;
    /// <summary>The reference width less the house margins; the canvas shrinks to fit, so it fits any window.</summary>
    public const float Width = 1080f - 2f * UIKit.Margin;

    /// <summary>The text that names each cause on screen.</summary>
    public static readonly IReadOnlyDictionary<SaveProblemKind, TextKey> CauseKeys = new Dictionary<SaveProblemKind, TextKey>
    {
        [SaveProblemKind.DiskFull] = TextKey.SaveDiskFull,
        [SaveProblemKind.FileLocked] = TextKey.SaveFileLocked,
        [SaveProblemKind.PathBlocked] = TextKey.SavePathBlocked,
        [SaveProblemKind.FolderNotWritable] = TextKey.SaveFolderNotWritable,
        [SaveProblemKind.Failed] = TextKey.SaveWriteFailed,
    };

    private static readonly Vector2 TopEdge = new(0.5f, 1f);

    public static SaveNoticeUI Build(Scene scene, ThemeTint? tint, Texts? texts = null)
    {
        texts ??= Translations.Create();
        var canvas = UIBuild.Canvas(scene, "Save Notice", SortingOrder);
        var group = UIBuild.Group(canvas.Transform, "Save Notice");
        var size = new Vector2(Width, PanelHeight);
        var panel = UIKit.Panel(group.Transform, "Save Notice Panel", new Vector2(0f, -Top), size, tint, TopEdge, TopEdge);
        var p = panel.Transform;
        float inner = UIKit.Margin;
        var title = UIKit.PanelText(p, "Save Notice Title", new Vector2(inner, -36f), new Vector2(760f, 60f), "", UIKit.CaptionSize,
            UITextAlign.Left, anchor: new Vector2(0f, 1f));
        Pin(title, new Vector2(0f, 1f));
        texts.Bind(title, TextKey.SaveFailed);
        var cause = UIKit.PanelText(p, "Save Notice Cause", new Vector2(inner, -106f), new Vector2(760f, 50f), "", UIKit.SmallSize,
            UITextAlign.Left, anchor: new Vector2(0f, 1f));
        Pin(cause, new Vector2(0f, 1f));
        var trying = UIKit.PanelText(p, "Save Notice Retry", new Vector2(inner, -166f), new Vector2(760f, 50f), "", UIKit.SmallSize,
            UITextAlign.Left, anchor: new Vector2(0f, 1f));
        Pin(trying, new Vector2(0f, 1f));
        texts.Bind(trying, TextKey.SaveKeepsTrying);
        trying.Color = UIKit.NearBlack.WithAlpha(0.7f);

        var close = UIKit.Button(p, "Save Notice Close", new Vector2(-inner / 2f - CloseSize / 2f, 0f), new Vector2(CloseSize, CloseSize),
            ButtonStyle.Secondary, Icons.Close, tint, UIKit.LabelSize, anchor: new Vector2(1f, 0.5f));

        return canvas.SceneObject.AddComponent<SaveNoticeUI>(n =>
        {
            n.CanvasGroup = group;
            n.CauseText = cause;
            n.CloseButton = close.Button;
            n.Texts = texts;
            n.CauseKeys = CauseKeys;
        });
    }

    private static void Pin(UIText text, Vector2 pivot) => text.GetComponent<RectTransform>()!.Pivot = pivot;
}
