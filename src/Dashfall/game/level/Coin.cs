using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level;

/// <summary>
/// A coin on the board, out of an enemy or out of a chest. Its creator sets the references and the
/// kind before the coin's first frame. The collider starts off and is switched on by kind, so a coin
/// flying out of a chest cannot be taken before it lands.
/// </summary>
public sealed class Coin : Component
{
    public Dashfall.Flow.GameDirector? GameDirector;
    /// <summary>The visible coin; set in the template.</summary>
    public SceneObject? Model;
    /// <summary>Launch direction of an enemy coin; zero for the other kinds.</summary>
    public Vector3 Direction;
    public CoinType CoinType = CoinType.SceneCoin;

    /// <summary>Seconds for one full turn about the vertical axis.</summary>
    public const float SpinPeriod = 2f;

    private Collider? _collider;

    public Collider? CoinCollider => _collider;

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
            // Enemy coins fly to the wallet on their own; that flight comes with the wallet.
        }
    }

    /// <summary>Switches the trigger on after <paramref name="delay"/> seconds of game time.</summary>
    public void EnableCollider(float delay) => Schedule(delay, () => { if (_collider != null) _collider.Enabled = true; });

    private void StartRotating()
    {
        if (GameDirector?.OptionsManager is { ReducedCoinFX: true }) return;
        var euler = Transform.LocalEulerAngles;
        Transform.TweenLocalRotation(euler + new Vector3(0f, 360f, 0f), SpinPeriod, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
