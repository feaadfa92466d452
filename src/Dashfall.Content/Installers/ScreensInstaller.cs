using Dashfall.Content.Presentation;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Content.Installers;

public sealed record PlayScreens(UI.PlayScreenParts Hud, InputHintManager InputHints, Cover Cover, ReviveUI Revive);

public sealed record SavingParts(SaveNoticeUI Notice, SaveScheduler Saves);

/// <summary>
/// The screens: the play screen and what is drawn over it, then the overlays and the saves. Their layouts
/// read what the root has made so far from the <see cref="GameScene"/> itself.
/// </summary>
public static class ScreensInstaller
{
    public static PlayScreens InstallPlay(GameScene g, GameSceneSettings settings, CoreParts core, FeedbackParts feedback, GameDirector director)
    {
        var scene = g.Scene;
        var coins = core.Coins;
        var hud = UI.PlayScreen.Build(scene, core.Themes, feedback.Audio, () => coins.GetCoinCount(), g.Texts);
        EffectTemplates.Equip(feedback.Effects, scene, g.Player.Transform, hud.SceneMessages);
        var hints = UI.InputHintScreen.Wire(g);
        hints.Trace = core.Trace;
        // The counters are the screen's, made after the managers that tell them.
        feedback.Combo.ScoreUI = hud.Score;
        coins.CoinsUI = hud.Coins;
        coins.CoinMultiplierUI = hud.CoinMultiplier;
        var cover = UI.CoverScreen.Build(scene);
        var revive = UI.ReviveScreen.Build(scene, director, settings.Publisher, core.Themes, g.Texts);
        return new PlayScreens(hud, hints, cover, revive);
    }

    /// <summary>The frame-driven saves and the notice that tells the player when they fail.</summary>
    public static SavingParts InstallSaving(GameScene g, CoreParts core, TimeScaleManager timeScale)
    {
        var tint = g.Scene.CreateObject("Save Notice Colours").AddComponent<ThemeTint>(t => t.ThemeManager = core.Themes);
        var notice = UI.SaveNoticeScreen.Build(g.Scene, tint, g.Texts);
        var saves = g.Scene.CreateObject("Save Scheduler").AddComponent<SaveScheduler>(s =>
        {
            s.Persistence = core.Persistence;
            s.Notice = notice;
            s.IsPaused = () => timeScale.IsPaused;
        });
        return new SavingParts(notice, saves);
    }
}
