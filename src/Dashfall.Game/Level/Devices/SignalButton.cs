using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Presentation;

namespace Dashfall.Level.Devices;

/// <summary>Anything a button can drive. A signal means something different to each kind.</summary>
public abstract class SignalReceiver : Component
{
    public virtual void SignalReceived() { }
}

/// <summary>
/// A pressure button: whatever steps or lands on it presses it, and every receiver it lists is signalled in
/// order. A one-time button is gone after its press.
/// </summary>
public sealed class SignalButton : Component
{
    public SignalReceiver[] SignalReceivers = Array.Empty<SignalReceiver>();
    public bool OneTimeUse;
    public ParticleSystem? ButtonFlashParticles;
    public Transform? CoreTransform;
    public Transform? BottomTransform;
    // Set when the set is placed: the press buzzes, sounds and is counted.
    public IFXManager Effects = Silent.Effects;
    public IAudioManager AudioManager = Silent.Audio;
    public CombatStats? Stats;

    private bool _gone;

    public int PressCount { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // Sensing volumes (the enemies' detectors) overlap it too; only something solid presses it.
        if (_gone || other.IsTrigger) return;
        Press();
    }

    public void Press()
    {
        if (_gone) return;
        PressCount++;
        if (CoreTransform != null)
        {
            CoreTransform.KillTweens();
            CoreTransform.LocalScale = new Vector3(0.9f, 0.1f, 0.9f);
            CoreTransform.TweenScaleY(1f, 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
        if (BottomTransform != null)
        {
            BottomTransform.KillTweens();
            BottomTransform.LocalPosition = new Vector3(0f, -0.1f, 0f);
            BottomTransform.TweenLocalPositionY(0.1f, 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
        ButtonFlashParticles?.Play();
        Effects.PlayHapticFeedback(FXStrength.Medium);
        AudioManager.PlayButton(0);
        if (Stats != null) Stats.ButtonsPressed++;

        foreach (var receiver in SignalReceivers) receiver?.SignalReceived();

        if (!OneTimeUse) return;
        _gone = true;
        if (ButtonFlashParticles is { } flash)
        {
            // The flash outlives the button: it plays out where it was.
            flash.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            flash.Schedule(1f, flash.SceneObject.Destroy);
        }
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        CoreTransform?.KillTweens();
        BottomTransform?.KillTweens();
    }
}
