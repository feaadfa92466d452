using System.Numerics;

namespace Dashfall.Player;

/// <summary>What the player needs of an enemy it runs into.</summary>
public interface IPlayerBumpTarget
{
    /// <summary>Pushed, dead, or not yet seen and not activated: bumps are ignored.</summary>
    bool IsInvulnerable { get; }
    Vector3 Position { get; }
    void BecomeStunned(bool playerCollision, bool stopPlayer);
}

/// <summary>Told when the player gets stunned: the combo ends and the charge is released.</summary>
public interface IPlayerStunListener
{
    void PlayerBecomesStunned();
}
