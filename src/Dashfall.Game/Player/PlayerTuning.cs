using System.Numerics;

namespace Dashfall.Player;

/// <summary>
/// The player's numbers: how it walks, bounces and falls. Read where they are used, never copied into
/// run-time fields, so placing the player anew has nothing of them to restore.
/// </summary>
public sealed record PlayerTuning
{
    public static readonly PlayerTuning Default = new();

    /// <summary>World units a second at a full drag.</summary>
    public float MovementSpeed { get; init; } = 10f;
    /// <summary>When set, the player takes this uniform scale when it starts.</summary>
    public float? Size { get; init; }
    /// <summary>How fast a standing player inside a board edge is pushed back on, in units a second.</summary>
    public float EdgePushSpeed { get; init; } = 10f;
    /// <summary>A touched prop slows the walk by its mass over this (mass 5 halves it)...</summary>
    public float PropMassForStop { get; init; } = 10f;
    /// <summary>...but never below this share of the speed.</summary>
    public float SlowestWalkShare { get; init; } = 0.25f;
    /// <summary>Running into an enemy: how far the player bounces back and how long that (and its stun) lasts.</summary>
    public float BumpDistance { get; init; } = 1.5f;
    public float BumpDuration { get; init; } = 0.35f;
    public int BumpPitchLevel { get; init; } = -2;
    /// <summary>The pitch of the knock a blow that stuns the player plays.</summary>
    public int BlowPitchLevel { get; init; } = -3;
    /// <summary>The knock-out throws the player this far along the blow over this long.</summary>
    public float KnockOutDistance { get; init; } = 8f;
    public float KnockOutDuration { get; init; } = 1f;
    public Vector3 StandingColliderSize { get; init; } = new(0.75f, 2f, 0.75f);
    /// <summary>Lying on the board after a knock-out.</summary>
    public Vector3 KnockedOutColliderSize { get; init; } = new(1f, 2f, 3f);
}
