using System.Globalization;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.UI;
using Dashfall.Progress;
using Dashfall.Text;

namespace Dashfall.UI;

/// <summary>One upgrade track on the home screen: its level, the price of the next one, and a video badge
/// when the coins fall short but a rewarded video would pay instead.</summary>
public sealed class UpgradeButton : Component
{
    public CanvasGroup CanvasGroup = null!;
    public UIText LevelText = null!;
    public UIText CostText = null!;
    public SceneObject WatchVideoOverlay = null!;
    public Texts Texts = null!;

    public void UpdateUpgradeState(UpgradeState upgradeState, bool rewardedVideoAvailable)
    {
        CanvasGroup.Interactable = rewardedVideoAvailable || upgradeState.CanBeAfforded;
        WatchVideoOverlay.SetActive(!upgradeState.CanBeAfforded && rewardedVideoAvailable);
        int level = upgradeState.Level;
        Texts.Bind(LevelText, t => t.Level(level));
        CostText.Text = upgradeState.Cost.ToString(CultureInfo.InvariantCulture);
    }
}
