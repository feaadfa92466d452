using Dashfall.Engine.Animation;
using Dashfall.Engine.Audio;
using Dashfall.Engine.Scenes;

namespace Dashfall.Progress;

/// <summary>A weapon as authored: its identifier (persisted as the choice), hand models, attacks, defense bonus.</summary>
public sealed record Weapon
{
    /// <summary>Stable identifier, persisted as the selected weapon.</summary>
    public string WeaponID { get; init; } = "";
    /// <summary>Name of the picture on the weapons screen and the weapon-progress panel.</summary>
    public string? WeaponSprite { get; init; }
    /// <summary>Model for the right hand; may be empty.</summary>
    public Template? WeaponObjectTemplate { get; init; }
    /// <summary>Model for the left hand of two-handed weapons; may be empty.</summary>
    public Template? LeftWeaponObjectTemplate { get; init; }
    /// <summary>Added to the player's defense level against enemy hits only.</summary>
    public int DefenseBonus { get; init; }
    /// <summary>Attack for a release below full charge.</summary>
    public Template? LightAttackTemplate { get; init; }
    /// <summary>Attack for a fully charged release.</summary>
    public Template? HeavyAttackTemplate { get; init; }
    /// <summary>The character's animation set while this weapon is held; none keeps the player's own.</summary>
    public AnimatorController? AnimatorController { get; init; }
    /// <summary>
    /// The <c>AnimationKeys</c> of the light and heavy attack templates. A template is a builder, so its
    /// attack's keys cannot be read without making one; the content states them here from the same array.
    /// </summary>
    public IReadOnlyList<string> LightAttackAnimationKeys { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> HeavyAttackAnimationKeys { get; init; } = Array.Empty<string>();
}

public enum UnlockMethod
{
    ByDefault = 0,
    ByLevelCompletion = 1,
}

/// <summary>A character look as authored.</summary>
public sealed record Skin
{
    public string SkinID { get; init; } = "";
    public Template? CharacterModel { get; init; }
    /// <summary>Bone inside the model that holds the right-hand weapon.</summary>
    public string RightHandTransformName { get; init; } = "";
    public string LeftHandTransformName { get; init; } = "";
    public UnlockMethod UnlockMethod { get; init; }
    /// <summary>For <see cref="UnlockMethod.ByLevelCompletion"/>: the level that must be completed.</summary>
    public int UnlockIntTarget { get; init; }
    /// <summary>The skin's voice.</summary>
    public SkinAudioSet AudioSet { get; init; } = new();
}

/// <summary>The clips the audio manager picks a battle cry from.</summary>
public sealed record SkinAudioSet
{
    public IReadOnlyList<AudioClip> BattlecryClips { get; init; } = Array.Empty<AudioClip>();
}
