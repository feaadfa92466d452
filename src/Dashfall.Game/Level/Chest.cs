using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Platform;
using Dashfall.Presentation;

namespace Dashfall.Level;

/// <summary>A thrown thing as a chest sees it: only the player's throws open one.</summary>
public interface IThrown
{
    bool ThrownByEnemy { get; }
}

/// <summary>
/// A chest that drops from the sky, lands with a squash, opens once when struck and sinks away. Its one
/// solid box is what the player bumps into, props and shots hit, and attack volumes report through.
/// </summary>
public sealed class Chest : Component
{
    public const string ChestTag = "Chest";
    public const string PlayerTag = "Player";
    public const string PlayerAttackTag = "PlayerAttack";
    public const string MovablePropTag = "MovableProp";
    public const string ProjectileTag = "Projectile";

    /// <summary>How high above its spot a chest starts, and how long the fall takes.</summary>
    public const float DropHeight = 50f;
    public const float FallDuration = 0.75f;
    /// <summary>A test chest closes and falls again this long after each drop.</summary>
    public const float TestChestInterval = 4f;
    public static readonly Vector3 SquashScale = new(1.5f, 0.25f, 1.5f);
    public const float SquashDuration = 0.1f;
    /// <summary>The spring back takes this plus up to <see cref="SpringBackSpread"/>, so a row of chests does not bounce in step.</summary>
    public const float SpringBackDuration = 0.8f;
    public const float SpringBackSpread = 0.2f;
    /// <summary>The lid rests a hair open.</summary>
    public const float ClosedLidAngle = -1.117f;
    public const float OpenLidAngle = 90f;
    public const float KickAngle = 75f;
    public const float SinkHeight = -5f;

    /// <summary>Told when the chest is struck, bumped or opened.</summary>
    public IChestEvents? Events;
    public IAudioManager AudioManager = Silent.Audio;
    public IHapticsService? Haptics;
    public Transform? Hinge;
    public Transform? BackBottomPivot;
    public ParticleSystem? LandingParticleSystem;
    public bool IsOpen;
    public bool IsBonusChest;

    private Collider? _collider;
    private Tween _squashSeq;
    private Vector3 _pivotRestPosition;
    private Vector3 _pivotRestScale = Vector3.One;
    private bool _landed;

    public Collider? ChestCollider => _collider;
    /// <summary>Set when the fall ends; a test chest's next fall clears it.</summary>
    public bool HasLanded => _landed;

    protected override void Awake()
    {
        _collider = SceneObject.GetComponent<Collider>();
        if (BackBottomPivot != null)
        {
            _pivotRestPosition = BackBottomPivot.LocalPosition;
            _pivotRestScale = BackBottomPivot.LocalScale;
        }
    }

    /// <summary>
    /// Puts the chest high above <paramref name="localPosition"/> in <paramref name="parent"/> and drops it
    /// after <paramref name="delay"/> seconds. A test chest closes and falls again every few seconds.
    /// </summary>
    public void DropToScene(SceneObject parent, Vector3 localPosition, float delay = 0f, bool testChest = false)
    {
        _landed = false;
        Transform.SetParent(parent.Transform, worldPositionStays: false);
        Transform.LocalPosition = localPosition + new Vector3(0f, DropHeight, 0f);
        Transform.TweenPositionY(0f, FallDuration).SetDelay(delay).SetEase(Ease.InSine).OnComplete(Land);
        AudioManager.PlayFeverOn();
        if (testChest) Schedule(TestChestInterval, () => TestLanding(parent));
    }

    private void TestLanding(SceneObject parent)
    {
        if (!parent.IsAlive || parent.IsDestroying) return;
        IsOpen = false;
        if (BackBottomPivot != null)
        {
            BackBottomPivot.KillTweens();
            BackBottomPivot.LocalRotation = Quaternion.Identity;
            // An opened chest has sunk and shrunk; the tester wants to hit it again.
            BackBottomPivot.LocalPosition = _pivotRestPosition;
            BackBottomPivot.LocalScale = _pivotRestScale;
        }
        if (Hinge != null)
        {
            Hinge.KillTweens();
            Hinge.LocalRotation = MathEx.Euler(0f, 0f, ClosedLidAngle);
        }
        if (_collider != null) _collider.Enabled = true;
        DropToScene(parent, Vector3.Zero, 0f, testChest: true);
    }

    private void Land()
    {
        _landed = true;
        LandingParticleSystem?.Play();
        if (_squashSeq.IsActive) _squashSeq.Complete();
        float springBack = SpringBackDuration + SpringBackSpread * Scene.Random.Value;
        _squashSeq = Scene.Tweens.CreateSequence()
            .Append(Transform.TweenScale(SquashScale, SquashDuration))
            .Append(Transform.TweenScale(Vector3.One, springBack).SetEase(Ease.OutElastic))
            .SetTarget(Transform);
        Haptics?.Play(HapticKind.ImpactHeavy);
        AudioManager.PlaySoundEffect(SoundEffectType.Impact, 1);
    }

    /// <summary>Opens once: the body kicks back on its back edge while the lid flips, then the chest sinks away.</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (!IsBonusChest) Events?.PlayerOpenedEndChest();
        IsOpen = true;
        if (_collider != null) _collider.Enabled = false;

        // One sequence carries the body's kick and its fall back; a second tween on the same rotation
        // would only write the same values.
        if (BackBottomPivot != null)
        {
            var pivot = BackBottomPivot;
            Scene.Tweens.CreateSequence()
                .Append(pivot.TweenLocalRotation(new Vector3(KickAngle, 0f, 0f), 0.1f))
                .Append(pivot.TweenLocalRotation(Quaternion.Identity, 0.3f).SetEase(Ease.InSine))
                .AppendCallback(() =>
                {
                    LandingParticleSystem?.Play();
                    Exit();
                })
                .SetTarget(pivot);
        }
        Hinge?.TweenLocalRotation(new Vector3(0f, 0f, OpenLidAngle), 0.2f).SetEase(Ease.OutBack);
    }

    // The chest object stays until the board is cleared; only its body goes.
    private void Exit()
    {
        if (BackBottomPivot == null) return;
        BackBottomPivot.TweenPositionY(SinkHeight, 1f).SetEase(Ease.InQuad);
        BackBottomPivot.TweenScale(0.01f, 1f).SetEase(Ease.InQuad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOpen || !other.SceneObject.CompareTag(PlayerAttackTag)) return;
        Events?.PlayerAttackHitsChest(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(PlayerTag))
        {
            Events?.PlayerBumpsIntoChest(this);
            return;
        }
        bool struck = other.CompareTag(MovablePropTag)
            || (other.CompareTag(ProjectileTag) && other.GetComponentInParent<IThrown>() is { ThrownByEnemy: false });
        if (struck) Events?.PlayerAttackHitsChest(this);
    }

    protected override void OnDestroy()
    {
        Hinge?.KillTweens();
        BackBottomPivot?.KillTweens();
    }
}
