using System.Globalization;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Presentation;

namespace Dashfall.Level;

/// <summary>
/// One target of the fan; the ball passing through it bursts it and adds its multiplier to the level's
/// coins. The object turns about the centre of the last sector; its base stands <c>distance</c> units out
/// along its forward axis and carries everything visible. The hit volume is on the object itself and is
/// moved out to the base when the target is placed.
/// </summary>
public sealed class RewardTarget : Component
{
    /// <summary>Half the width of the fan, in degrees.</summary>
    public const float AngleRange = 25f;
    /// <summary>How far below its place a target starts its rise.</summary>
    public const float RiseDepth = 20f;
    /// <summary>The multiplier label's prefix.</summary>
    public const string MultiplierPrefix = "×";

    // Set in the template.
    public SceneObject TargetBase = null!;
    public SceneObject TargetBodyParent = null!;
    public MeshRenderer? BodyRenderer;
    /// <summary>The coloured ring round the face: a flat mesh, tinted through its own material.</summary>
    public MeshRenderer? BorderSprite;
    public ImageRenderer? PointSprite;
    public TextLabel3D? CoinMultiplierText;
    public ParticleSystem? DestructionParticles;

    // Set by Initialize.
    public IRewardGameEvents? Events;
    public IAudioManager AudioManager = Silent.Audio;
    public int CoinMultiplier;

    private BoxCollider? _hitVolume;
    private bool _initialized, _burst;

    /// <summary>Burst by the ball.</summary>
    public bool IsBurst => _burst;

    protected override void Awake() => _hitVolume = GetComponent<BoxCollider>();

    public void Initialize(IRewardGameEvents? events, IAudioManager audioManager, Transform parent, int coinMultiplier, Color color, float angle, float distance,
        float delay, bool moving, float moveDuration)
    {
        if (_initialized) return;
        _initialized = true;
        Transform.SetParent(parent, false);
        Events = events;
        AudioManager = audioManager;
        CoinMultiplier = coinMultiplier;

        if (BodyRenderer != null) BodyRenderer.Material.Color = color;
        if (BorderSprite != null) BorderSprite.Material.Color = color;
        if (PointSprite != null) PointSprite.Color = color;
        if (DestructionParticles != null)
            DestructionParticles.StartColor = ParticleColor.RandomFromList(ColorHelper.GradientColor(new[] { color, Color.White, Color.Black }).Colors.ToArray());
        if (CoinMultiplierText != null)
        {
            CoinMultiplierText.Color = color;
            CoinMultiplierText.Text = MultiplierPrefix + coinMultiplier.ToString(CultureInfo.InvariantCulture);
            CoinMultiplierText.Transform.LocalScale = new Vector3(0.1f);
        }

        Transform.SetLocalPositionAndRotation(Vector3.Zero, MathEx.Euler(0f, angle, 0f));
        TargetBase.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        if (_hitVolume != null) _hitVolume.Center += new Vector3(0f, 0f, distance);
        Transform.LocalPosition -= new Vector3(0f, RiseDepth, 0f);

        Transform.TweenLocalPositionY(0f, 0.5f).SetDelay(delay).SetEase(Ease.OutBack).OnComplete(Arrived);

        if (moving)
        {
            // Sweeps from its own edge of the fan across to the other one.
            float s = angle < 0f ? 1f : -1f;
            Transform.TweenLocalRotation(new Vector3(0f, s * AngleRange, 0f), moveDuration)
                .SetEase(Ease.InOutQuad)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void Arrived()
    {
        // The pop lives with the player's sounds; the game's audio manager offers both.
        if (AudioManager is Dashfall.Presentation.IPlayerSounds sounds) sounds.PlayPop(0);
        TargetBodyParent.Transform.TweenLocalPositionY(0.25f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        if (PointSprite is { } point)
        {
            point.Transform.TweenScale(0.1f, 0.5f).SetEase(Ease.InBack);
            Scene.Tweens.ToAlpha(point, static p => p.Color, static (p, c) => p.Color = c, 0f, 0.25f).SetDelay(0.5f);
        }
        CoinMultiplierText?.Transform.TweenScale(1f, 1f).SetDelay(0.25f).SetEase(Ease.OutBack);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(RewardBall.RewardBallTag)) BecomeDestroyed();
    }

    /// <summary>Bursts once: the label floats up and fades, the flow hears the multiplier.</summary>
    public void BecomeDestroyed()
    {
        if (_burst) return;
        _burst = true;
        Transform.KillTweens();
        TargetBodyParent.Transform.KillTweens();
        if (CoinMultiplierText is { } label)
        {
            label.Transform.SetParent(Transform, true);
            label.Color = Color.Black;
            Scene.Tweens.ToAlpha(label, static l => l.Color, static (l, c) => l.Color = c, 0f, 0.5f);
            label.Transform.TweenLocalPositionY(5f, 0.6f);
        }
        Events?.RewardTargetHit(CoinMultiplier);
        AudioManager.PlayEnemyDefeat();
        DestructionParticles?.Play();
        TargetBodyParent.SetActive(false);
    }

    /// <summary>Sinks away after <paramref name="delay"/> and is gone a second later.</summary>
    public void ExitScene(float delay)
    {
        Transform.KillTweens();
        TargetBodyParent.Transform.TweenScale(0.01f, 1f)
            .SetDelay(delay)
            .SetEase(Ease.InBack)
            .OnComplete(SceneObject.Destroy);
    }
}
