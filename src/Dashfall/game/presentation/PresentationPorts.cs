namespace Dashfall.Presentation;

/// <summary>The effect calls the flow makes.</summary>
public interface IFXManager
{
    void PlayPlayerDust();
    void PlayUpgradeFX();
}

/// <summary>The sound calls the flow makes.</summary>
public interface IAudioManager
{
    void PlayBattlecry();
    void PlayButton(int pitchLevel = 0);
}

/// <summary>The owner of the speed of game time.</summary>
public interface ITimeScaleManager
{
    void RestoreTimeScale();
}

public interface ICameraDistanceController
{
    void UpdateDistance(float defaultDistance);
    /// <summary>Pulls the camera back by <paramref name="distanceMultiplier"/> with the dash's own timing.</summary>
    void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration);
    void PlayZoomOutAnimation(float distanceMultiplier, float delay, float duration, Dashfall.Engine.Tweens.Ease ease) =>
        PlayZoomOutAnimation(distanceMultiplier, delay, duration);
}
