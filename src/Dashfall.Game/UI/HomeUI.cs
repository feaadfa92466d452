/*
 * Keeps the home overlay in step with the upgrade manager, the rewarded-video service and the
 * skins panel. Showing it reads both upgrade states into fields before the fade starts, and a
 * press is judged by those stored states. A press either buys at once or plays a video whose
 * callback grants the upgrade; both routes end in the same refresh of buttons, coin counter and
 * effect. The skin badge and the checkpoint message run on their own tweens, apart from the
 * panel's fade.
 */
using System.Globalization;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.UI;

/// <summary>
/// The overlay of a home zone: the two upgrade buttons, the weapons and skins buttons (the latter with a
/// badge counting skins not yet seen), and the short message of a newly reached checkpoint.
/// </summary>
public sealed class HomeUI : Component, IHomeUI
{
    public const float FadeSeconds = 0.2f;

    public UpgradeManager UpgradeManager = null!;
    /// <summary>Behave as if no rewarded video were ever available.</summary>
    public bool NoRewardedVideos;
    public IFXManager? FxManager;
    public OptionsManager OptionsManager = null!;
    public IPublisherServices? Publisher;
    public ICoinCounterUI? CoinsUI;
    public WeaponsUI? WeaponsUI;
    public SkinsUI? SkinsUI;

    /// <summary>
    /// Both canvas groups must be assigned before the first enable, because OnEnable writes to
    /// them.
    /// </summary>
    public CanvasGroup CanvasGroup = null!;
    public UpgradeButton AttackUpgradeButton = null!;
    public UpgradeButton DefenseUpgradeButton = null!;
    public CanvasGroup CheckPointTextCanvasGroup = null!;
    public SceneObject SkinsButton = null!;
    public SceneObject UnseenSkinBadge = null!;
    public UIText UnseenSkinCountText = null!;

    /// <summary>
    /// As of the last UpdateUpgradeButtons call; coins gained or spent elsewhere change what a
    /// press does only after another refresh.
    /// </summary>
    private UpgradeState _attackUpgradeState;
    private UpgradeState _defenseUpgradeState;
    private bool _enabledOnce;
    private bool _waitingForVideo;

    public UpgradeState AttackState => _attackUpgradeState;
    public UpgradeState DefenseState => _defenseUpgradeState;
    /// <summary>
    /// Stays true through the fade-out, until the opacity reaches 0.
    /// </summary>
    public bool IsShown => CanvasGroup.SceneObject.ActiveSelf && CanvasGroup.Alpha > 0f;

    protected override void OnEnable()
    {
        // Without this guard a later enable would hide a panel already on show and blank the
        // checkpoint message.
        if (_enabledOnce) return;
        _enabledOnce = true;
        CanvasHelper.Hide(CanvasGroup);
        CheckPointTextCanvasGroup.Alpha = 0f;
    }

    public void Show()
    {
        UpdateUpgradeButtons();
        CanvasHelper.DOShow(CanvasGroup, FadeSeconds);
        Publisher?.ShowCrossPromotion();
        if (OptionsManager.DisableSkins)
        {
            SkinsButton.SetActive(false);
            return;
        }
        SkinsButton.SetActive(true);
        UpdateUnseenSkinBadge();
    }

    public void Hide()
    {
        CanvasHelper.DOHide(CanvasGroup, FadeSeconds);
        Publisher?.HideCrossPromotion();
    }

    private bool RewardedVideoAvailable() =>
        Publisher != null && Publisher.IsRewardedVideoAvailable() && !NoRewardedVideos;

    public void UpdateUpgradeButtons()
    {
        bool video = RewardedVideoAvailable();
        _attackUpgradeState = UpgradeManager.AttackUpgradeState();
        AttackUpgradeButton.UpdateUpgradeState(_attackUpgradeState, video);
        _defenseUpgradeState = UpgradeManager.DefenseUpgradeState();
        DefenseUpgradeButton.UpdateUpgradeState(_defenseUpgradeState, video);

        // One standing subscription is enough: the refresh it runs is the same however often it is asked
        // for, and the publisher offers no way to take a handler back.
        if (video || NoRewardedVideos || Publisher == null || _waitingForVideo) return;
        // Set before subscribing and never cleared, so a refresh run from inside the subscribe
        // call cannot subscribe again.
        _waitingForVideo = true;
        Publisher.SubscribeRewardedVideoLoaded(available =>
        {
            if (available) UpdateUpgradeButtons();
        });
    }

    /// <summary>
    /// Without a skins panel the count is 0, which hides the badge.
    /// </summary>
    public int UnseenSkinCount => SkinsUI?.UnseenSkinCount() ?? 0;

    public void UpdateUnseenSkinBadge()
    {
        int n = UnseenSkinCount;
        var badge = UnseenSkinBadge.Transform;
        // The pulse loops endlessly, so it is stopped before either branch: a hidden badge keeps
        // no tween, and a repeated call does not stack a second one.
        badge.KillTweens();
        if (n <= 0)
        {
            UnseenSkinBadge.SetActive(false);
            return;
        }
        // A killed pulse can leave the scale anywhere between 1 and 1.2; starting from 1 keeps the
        // next one the same size.
        badge.LocalScale = System.Numerics.Vector3.One;
        badge.TweenScale(1.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        UnseenSkinBadge.SetActive(true);
        UnseenSkinCountText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void PressAttackUpgradeButton()
    {
        if (_attackUpgradeState.CanBeAfforded)
        {
            UpgradeManager.BuyAttackUpgrade();
            UpgradeButtonPressed();
            return;
        }
        if (Publisher == null || !Publisher.IsRewardedVideoAvailable()) return;
        Publisher.ShowRewardedVideo(watched =>
        {
            // A video that was not watched through grants nothing and leaves the buttons as they
            // were.
            if (!watched) return;
            UpgradeManager.RewardAttackUpgrade();
            UpgradeButtonPressed();
        });
    }

    public void PressDefenseUpgradeButton()
    {
        if (_defenseUpgradeState.CanBeAfforded)
        {
            UpgradeManager.BuyDefenseUpgrade();
            UpgradeButtonPressed();
            return;
        }
        Publisher?.ShowRewardedVideo(watched =>
        {
            if (!watched) return;
            UpgradeManager.RewardDefenseUpgrade();
            UpgradeButtonPressed();
        });
    }

    /// <summary>
    /// Call only after the upgrade is applied: the states and the coin count are read afresh here,
    /// and the next press relies on them.
    /// </summary>
    private void UpgradeButtonPressed()
    {
        UpdateUpgradeButtons();
        CoinsUI?.UpdateCoinText();
        FxManager?.PlayUpgradeFX();
    }

    public void PressWeaponsButton() => WeaponsUI?.Show();

    public void PressSkinsButton() => SkinsUI?.Show();

    public void ShowCheckPointText()
    {
        var group = CheckPointTextCanvasGroup;
        // Drops a fade-out still pending from an earlier checkpoint, which would otherwise dim the
        // new message early.
        Scene.Tweens.KillAll(group);
        group.Alpha = 0f;
        Scene.Tweens.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, 0.1f);
        // The delay counts from the call, not from the end of the fade-in: full at 0.1 s, fading
        // from 3 s, gone at 5 s.
        Scene.Tweens.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, 2f).SetDelay(3f);
    }
}
