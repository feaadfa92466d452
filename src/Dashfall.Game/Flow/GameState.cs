namespace Dashfall.Flow;

/// <summary>While not <see cref="Ongoing"/>, drags are ignored and the player cannot be hurt.</summary>
public enum GameState
{
    Ongoing = 0,
    Transitioning = 1,
}

/// <summary>When interstitial advertisements are requested.</summary>
public enum InterstitialTiming
{
    OnLevelExit = 0,
    OnLastEnemyDefeat = 1,
    OnEndChestHit = 2,
}
