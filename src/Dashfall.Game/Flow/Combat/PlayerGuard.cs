namespace Dashfall.Flow.Combat;

/// <summary>
/// When the player cannot be hurt: outside ongoing play, while striking, in a drag's grace period, and
/// for a while after a revive. Combat's contact handlers ask the director, which asks this.
/// </summary>
public sealed class PlayerGuard
{
    public const float ReviveInvulnerabilityDuration = 2f;

    private readonly GameDirector _d;
    private bool _hasReviveInvulnerable;

    public PlayerGuard(GameDirector director) => _d = director;

    public bool HasReviveInvulnerable => _hasReviveInvulnerable;

    public bool PlayerIsInvulnerable() =>
        _d.GameState != GameState.Ongoing
        || (_d.Player?.IsAttacking ?? false)
        || _d.PlayerIsInGracePeriod()
        || _hasReviveInvulnerable;

    public void StartReviveInvulnerability()
    {
        _hasReviveInvulnerable = true;
        _d.Schedule(ReviveInvulnerabilityDuration, EndReviveInvulnerability);
    }

    public void EndReviveInvulnerability() => _hasReviveInvulnerable = false;
}
