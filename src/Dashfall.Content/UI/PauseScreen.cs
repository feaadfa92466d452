using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Text;
using Dashfall.UI;

namespace Dashfall.Content.UI;

/// <summary>
/// The pause overlay at the 1080 × 1920 reference: the board dimmed, a panel in the middle with the title and
/// three buttons one under another (resume, settings, quit), clear of the finger's bottom fifth. It sits under
/// the settings panel, which its settings button opens over it, and under the revive offer, which nothing pauses.
/// </summary>
public static class PauseScreen
{
    public const int SortingOrder = 29;

    public static readonly Vector2 PanelSize = new(760f, 860f), ButtonSize = new(560f, 140f);
    public const float TitleY = 300f, FirstButtonY = 110f, ButtonPitch = 190f;

    /// <summary>The overlay alone, with its buttons wired to the returned component.</summary>
    public static PauseUI Build(Scene scene, ThemeTint tint, Texts texts)
    {
        // The backdrop takes every press on the board: nothing under the pause may start a drag.
        var (canvas, overlay, p) = UIKit.Modal(scene, "Pause Screen", SortingOrder, "Pause", PanelSize, tint);
        texts.Bind(UIKit.PanelText(p, "PauseTitle", new Vector2(0f, TitleY), new Vector2(PanelSize.X - 96f, 120f), "", UIKit.TitleSize), TextKey.Paused);
        var resume = UIKit.Button(p, "ResumeButton", new Vector2(0f, FirstButtonY), ButtonSize, ButtonStyle.Primary, "", tint);
        var settings = UIKit.Button(p, "PauseSettingsButton", new Vector2(0f, FirstButtonY - ButtonPitch), ButtonSize, ButtonStyle.Secondary,
            "", tint);
        var quit = UIKit.Button(p, "QuitButton", new Vector2(0f, FirstButtonY - 2 * ButtonPitch), ButtonSize, ButtonStyle.Secondary,
            "", tint);

        texts.Bind(resume.Label!, TextKey.Continue);
        texts.Bind(settings.Label!, TextKey.Settings);
        texts.Bind(quit.Label!, TextKey.Quit);
        var ui = canvas.SceneObject.AddComponent<PauseUI>(u => u.CanvasGroup = overlay);
        resume.Button.OnClick.AddListener(ui.PressResumeButton);
        settings.Button.OnClick.AddListener(ui.PressSettingsButton);
        quit.Button.OnClick.AddListener(ui.PressQuitButton);
        return ui;
    }

    /// <summary>
    /// Builds the pause for the game <paramref name="g"/> and wires it: the time owner, the trace, the play
    /// screen's pause button, Escape (it opens the pause when no other overlay is up, and resumes it), the
    /// settings panel and, through <paramref name="quit"/>, the way out of the run. Only a run in a window has one.
    /// </summary>
    public static PauseUI Equip(GameScene g, Action quit)
    {
        var tint = g.Scene.CreateObject("Pause Colours").AddComponent<ThemeTint>(t => t.ThemeManager = g.Themes);
        var ui = Build(g.Scene, tint, g.Texts);
        ui.TimeScaleManager = g.TimeScale;
        ui.Trace = g.Trace;
        var revive = g.Revive;
        ui.PauseRefused = () => revive.IsOffering;
        var settings = g.Screens.Settings;
        ui.OpenSettings = settings.Show;
        ui.Quit = quit;
        g.Hud.PauseButton.OnClick.AddListener(ui.PressPauseButton);
        var keys = g.Screens.Keys;
        // Under every other overlay: Escape closes those first.
        keys.Add(() => ui.IsPaused, ui.PressEscape);
        keys.OpenSettings = ui.PressEscape;
        return ui;
    }
}
