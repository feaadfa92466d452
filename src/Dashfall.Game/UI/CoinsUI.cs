using System.Globalization;
using System.Numerics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The coin counter in the play screen's corner. It always shows the stored count, read afresh on every
/// update, so a screen that spent coins without telling it is corrected by the next refresh; the coin icon
/// gives a little jump each time.
/// </summary>
public sealed class CoinsUI : Component, ICoinCounterUI
{
    public const float JumpHeight = 20f;
    public const float JumpSeconds = 0.1f;

    /// <summary>The stored coin count; the composition root points it at the wallet.</summary>
    public Func<int> CoinCount = static () => 0;
    public UIText CoinCountText = null!;
    public RectTransform CoinIconTransform = null!;

    private bool _enabledOnce;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        SetText();
    }

    public void UpdateCoinText()
    {
        SetText();
        var icon = CoinIconTransform.Transform;
        icon.KillTweens();
        CoinIconTransform.AnchoredPosition = new Vector2(CoinIconTransform.AnchoredPosition.X, 0f);
        icon.TweenLocalPositionY(JumpHeight, JumpSeconds).SetLoops(2, LoopType.Yoyo);
    }

    private void SetText() => CoinCountText.Text = CoinCount().ToString(CultureInfo.InvariantCulture);
}
