using System.Numerics;
using Dashfall.Engine.Tweens;

namespace Dashfall.Level.Devices;

/// <summary>
/// A receiver that travels back and forth forever on the physics step, started and stopped by signals.
/// A play-once device answers only its first signal and stops at the end of every leg.
/// </summary>
public abstract class LoopingReceiver : SignalReceiver
{
    public bool On = true;
    public bool PlayOnce;
    public float Duration = 4f;
    public Ease Ease = Ease.InOutSine;
    public bool HasAlreadyPlayed;

    private Tween _tweener;

    public Tween Tweener => _tweener;

    protected override void Start()
    {
        _tweener = MakeTween().SetEase(Ease).SetUpdate(TweenUpdateMode.PhysicsStep).SetAutoKill(false)
            .OnStepComplete(LegDone);
        if (On) TurnOn();
        else TurnOff();
    }

    /// <summary>Puts the object at its start and makes the looping tween to the other end.</summary>
    protected abstract Tween MakeTween();

    private void LegDone()
    {
        if (PlayOnce) _tweener.Pause();
    }

    public void TurnOn()
    {
        On = true;
        _tweener.Play();
    }

    public void TurnOff()
    {
        On = false;
        _tweener.Pause();
    }

    public override void SignalReceived()
    {
        if (PlayOnce)
        {
            if (HasAlreadyPlayed) return;
            HasAlreadyPlayed = true;
        }
        if (On) TurnOff();
        else TurnOn();
    }
}

/// <summary>A platform or pusher sliding between two local positions.</summary>
public sealed class Mover : LoopingReceiver
{
    public Vector3 StartPosition;
    public Vector3 EndPosition;

    protected override Tween MakeTween()
    {
        Transform.LocalPosition = StartPosition;
        return Transform.TweenLocalPosition(EndPosition, Duration).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>A bar or gate turning between two local rotations, in the authored rotation mode and loop type.</summary>
public sealed class Rotator : LoopingReceiver
{
    public Vector3 RotationAngleStart;
    public Vector3 RotationAngleEnd;
    public RotateMode RotateMode = RotateMode.Fast;
    public LoopType LoopType = LoopType.Yoyo;

    protected override Tween MakeTween()
    {
        Transform.LocalEulerAngles = RotationAngleStart;
        return Transform.TweenLocalRotation(RotationAngleEnd, Duration, RotateMode).SetLoops(-1, LoopType);
    }
}
