namespace Dashfall.Platform;

/// <summary>The pulses the game asks for.</summary>
public enum HapticKind : byte
{
    Selection,
    ImpactLight,
    ImpactMedium,
    ImpactHeavy,
    Success,
    Warning,
    Failure,
}

/// <summary>The device's vibration motor, one pulse per call.</summary>
public interface IHapticsService
{
    void Play(HapticKind kind);
}

/// <summary>A pulse and the real time it was asked for.</summary>
public readonly record struct HapticPulse(HapticKind Kind, float Time);
