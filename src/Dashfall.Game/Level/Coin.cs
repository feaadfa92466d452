using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Level;

/// <summary>
/// A coin on the board, out of an enemy or out of a chest. Its creator sets the references and the
/// kind before the coin's first frame. The collider starts off and is switched on by kind, so a coin
/// flying out of a chest cannot be taken before it lands. A coin that has started its flight to the
/// wallet is paid exactly once, even when the board goes away under it.
/// </summary>
public sealed class Coin : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The wallet it pays into; without one the coin pays nothing.</summary>
    public ICoinManager? CoinManager;
    public IFXManager Effects = Silent.Effects;
    /// <summary>Whose reduced coin effects it obeys, read at each use.</summary>
    public ICoinOptions? Options;
    /// <summary>The run's counts and trace; none counts and records nothing.</summary>
    public CombatStats? Stats;
    public GameTrace? Trace;
    /// <summary>The visible coin; set in the template.</summary>
    public SceneObject? Model;
    /// <summary>Burst when the coin is paid, kept inactive until then; the template may give a builder instead,
    /// run when the coin is paid, since a board is built with a hundred coins at once.</summary>
    public ParticleSystem? DisappearParticles
    {
        get
        {
            if (_disappearParticles == null && DisappearParticlesBuilder is { } build)
            {
                DisappearParticlesBuilder = null;
                _disappearParticles = build(this);
            }
            return _disappearParticles;
        }
        set => _disappearParticles = value;
    }
    public Func<Coin, ParticleSystem>? DisappearParticlesBuilder;
    private ParticleSystem? _disappearParticles;
    /// <summary>Launch direction of an enemy coin; zero for the other kinds.</summary>
    public Vector3 Direction;
    public CoinType CoinType = CoinType.SceneCoin;

    /// <summary>Seconds for one full turn about the vertical axis.</summary>
    public const float SpinPeriod = 2f;
    /// <summary>How far the flight carries the coin, and the highest it goes (three times that with the reduced effects).</summary>
    public const float FlightDistance = 5f;
    public const float FlightMaxHeight = 3.5f;
    public const float FlightDuration = 0.6f;
    /// <summary>The flight's growth from half size; the coin is paid when it is done.</summary>
    public const float GrowDuration = 0.5f;
    public const float FlightStartScale = 0.5f;
    /// <summary>Seconds the paid coin lingers for its burst.</summary>
    public const float DisappearDelay = 0.5f;

    private Collider? _collider;
    private bool _isBeingCollected;

    public Collider? CoinCollider => _collider;
    public bool IsBeingCollected => _isBeingCollected;

    /// <summary>A scene coin lying as it was laid, spinning and waiting for the player: one of a cleared
    /// board can lie on the next board instead of a new one.</summary>
    internal bool IsUntouched =>
        SceneObject.IsAlive && !SceneObject.IsDestroying && SceneObject.ActiveSelf && CoinType == CoinType.SceneCoin
        && !_isBeingCollected && _collider is { Enabled: true } && _disappearParticles == null && Model is { ActiveSelf: true };

    private bool ReducedCoinFX => Options is { ReducedCoinFX: true };

    protected override void Awake()
    {
        _collider = SceneObject.GetComponent<Collider>();
        if (_collider != null) _collider.Enabled = false;
    }

    protected override void Start()
    {
        switch (CoinType)
        {
            case CoinType.SceneCoin:
                if (_collider != null) _collider.Enabled = true;
                StartRotating();
                break;
            case CoinType.ChestCoin:
                StartRotating();
                break;
            case CoinType.EnemyCoin:
                StartBeingCollected();
                break;
        }
    }

    /// <summary>Switches the trigger on after <paramref name="delay"/> seconds of game time.</summary>
    public void EnableCollider(float delay) => Schedule(delay, () => { if (_collider != null) _collider.Enabled = true; });

    private void StartRotating()
    {
        if (ReducedCoinFX) return;
        var euler = Transform.LocalEulerAngles;
        Transform.TweenLocalRotation(euler + new Vector3(0f, 360f, 0f), SpinPeriod, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isBeingCollected || !other.SceneObject.CompareTag(PlayerTag)) return;
        if (_collider != null) _collider.Enabled = false;
        Model?.Transform.KillTweens();
        Transform.KillTweens();
        StartBeingCollected();
    }

    /// <summary>The flight to the wallet: up and away, growing from half size; paid when grown.</summary>
    public void StartBeingCollected()
    {
        if (_isBeingCollected) return;
        _isBeingCollected = true;
        Model?.SetActive(true);
        Transform.LocalScale = new Vector3(FlightStartScale);

        bool reduced = ReducedCoinFX;
        var target = Transform.Position + FlightDistance * Vector3.Normalize(Direction + Vector3.UnitY);
        target.Y = MathF.Min(FlightMaxHeight, target.Y) * (reduced ? 3f : 1f);
        Transform.TweenPosition(target, FlightDuration).SetEase(Ease.OutQuad);
        if (!reduced)
            Transform.TweenRotation(new Vector3(0f, 360f, 0f), GrowDuration, RotateMode.WorldAxisAdd).SetEase(Ease.OutQuad);
        Transform.TweenScale(1f, GrowDuration).SetEase(Ease.OutQuad).OnComplete(Collect);
        Effects.PlayCoinCollectStartFX();
    }

    private void Collect()
    {
        if (!_isBeingCollected) return;
        _isBeingCollected = false;
        Credit();
        if (ReducedCoinFX)
        {
            SceneObject.Destroy();
            return;
        }
        if (CoinManager != null) Effects.PlayCoinCollectCompleteFX(CoinManager.CoinMultiplier, Transform.Position);
        if (DisappearParticles != null)
        {
            DisappearParticles.SceneObject.SetActive(true);
            DisappearParticles.Play();
        }
        Model?.SetActive(false);
        Schedule(DisappearDelay, SceneObject.Destroy);
    }

    protected override void OnDestroy()
    {
        // Cleared away mid-flight (the board went): the player already saw it fly, so it still pays.
        if (!_isBeingCollected) return;
        _isBeingCollected = false;
        Credit();
    }

    // The one place a coin reaches the wallet, so the run's counts and the trace see every coin once.
    private void Credit()
    {
        var wallet = CoinManager;
        if (wallet == null) return;
        int credited = wallet.CoinMultiplier;
        wallet.CollectCoin();
        if (Stats != null)
        {
            Stats.CoinsCollected++;
            Stats.CoinsCredited += credited;
        }
        if (Trace is { Enabled: true } trace) trace.CoinCredited(CoinType.ToString(), credited, wallet.GetCoinCount());
    }
}
