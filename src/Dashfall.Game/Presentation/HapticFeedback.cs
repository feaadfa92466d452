using Dashfall.Engine.Storage;
using Dashfall.Platform;

namespace Dashfall.Presentation;

/// <summary>
/// The player's haptics switch in front of the device's motor. It is itself a haptics service, so everything
/// that pulses can be handed this one and the settings screen's switch silences all of them.
/// </summary>
public sealed class HapticFeedback : IHapticsService
{
    /// <summary>1 when the player switched haptics off; absent or 0 means on.</summary>
    public const string HapticOffKey = "HapticOff";

    private readonly IHapticsService? _service;
    private readonly KeyValueStore _store;
    private bool _hapticOn;

    /// <param name="service">The motor; none gives a switch that pulses nothing (tools, headless runs).</param>
    public HapticFeedback(IHapticsService? service, KeyValueStore store)
    {
        _service = service;
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _hapticOn = store.GetInt(HapticOffKey, 0) == 0;
    }

    /// <summary>Whether pulses reach the motor. Setting it is written and saved at once.</summary>
    public bool On
    {
        get => _hapticOn;
        set
        {
            _store.SetInt(HapticOffKey, value ? 0 : 1);
            _store.Save();
            _hapticOn = value;
        }
    }

    public void Play(HapticKind kind)
    {
        if (!_hapticOn) return;
        _service?.Play(kind);
    }

    public void Selection() => Play(HapticKind.Selection);
    public void ImpactLight() => Play(HapticKind.ImpactLight);
    public void ImpactMedium() => Play(HapticKind.ImpactMedium);
    public void ImpactHeavy() => Play(HapticKind.ImpactHeavy);
    public void Success() => Play(HapticKind.Success);
    public void Warning() => Play(HapticKind.Warning);
    public void Failure() => Play(HapticKind.Failure);
}
