using Dashfall.Player;
namespace Dashfall.Flow.Combat;

/// <summary>
/// When the player cannot be hurt: outside ongoing play, while striking, in a drag's grace period, and
/// for a while after a revive. Combat's contact handlers ask this.
/// </summary>
public sealed class PlayerGuard(GameSession session, IPlayer? player, DashControl dash, FlowRoutines routines)
{
    public const float ReviveInvulnerabilityDuration = 2f;

    private bool _hasReviveInvulnerable;

    public bool HasReviveInvulnerable => _hasReviveInvulnerable;

    public bool PlayerIsInvulnerable() =>
        session.GameState != GameState.Ongoing
        || (player?.IsAttacking ?? false)
        || dash.PlayerIsInGracePeriod()
        || _hasReviveInvulnerable;

    public void StartReviveInvulnerability()
    {
        _hasReviveInvulnerable = true;
        routines.After(ReviveInvulnerabilityDuration, EndReviveInvulnerability);
    }

    public void EndReviveInvulnerability() => _hasReviveInvulnerable = false;
}
