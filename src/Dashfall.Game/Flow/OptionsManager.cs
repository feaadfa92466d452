using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Flow;

/// <summary>
/// The game's tuning options in one place. Fixed options hold their values from construction; set-up
/// options are (re)computed by <see cref="SetUp"/> from the player's cohort and the test overrides.
/// </summary>
public sealed class OptionsManager : Component, IEffectOptions, IProgressOptions, ICoinOptions
{
    public const int DefaultLevelPerTier = 5;

    public const string CohortEnemySkill25 = "2.5 Enemy Skill Level Per Tier";
    public const string CohortPrevControl = "Prev Control - v2.2.0";
    public const string CohortDisableSkins = "Disable Skins";
    public const string CohortSpotlightTraps = "Spotlight Traps";

    /// <summary>What the publisher services are told about spacing interstitials.</summary>
    public static readonly InterstitialConditions InterstitialConditions = new(
        DelayUntilFirstInterstitial: 60, DelayBetweenInterstitials: 30, MaxGamesBetweenInterstitials: 3,
        DelayBetweenRewardedVideoAndInterstitial: -1);

    public float EnemyStrengthLevelPerTier;
    public int LevelPerTier = DefaultLevelPerTier;
    public InterstitialTiming InterstitialTiming = InterstitialTiming.OnLevelExit;
    public bool ZoomOutAfterAttack = true;
    public float MinZoomOutMultiplier = 1.1f;
    public float MaxZoomOutMultiplier = 1.5f;
    public bool SlowMoOnEveryHit = false;
    public bool EnemiesAlwaysFallOffTheEdge = true;
    public bool BumpsOpenChests = true;
    public bool ForceOpeningChests = true;
    public float LevelLengthMultiplier = 1.5f;
    public bool AddCheckPoints = true;
    /// <summary>Seconds.</summary>
    public float ComboPreservationDuration = 3f;
    float IProgressOptions.ComboPreservationDuration => ComboPreservationDuration;
    public const float DefaultMaxComboDamageMultiplier = 16f;
    public const int DefaultComboCountForMaxDamage = 200;
    public float MaxComboDamageMultiplier = DefaultMaxComboDamageMultiplier;
    public int ComboCountForMaxDamage = DefaultComboCountForMaxDamage;
    public bool DisableSkins;
    bool IProgressOptions.DisableSkins => DisableSkins;
    public float AccessoryLevelRequirementMultiplier = 1f;
    public bool PlaceNewAccessorySetEarly;
    public bool ReducedParticleFX = true;
    bool IEffectOptions.ReducedParticleFX => ReducedParticleFX;
    public bool ReducedCoinFX = true;
    bool ICoinOptions.ReducedCoinFX => ReducedCoinFX;
    /// <summary>What <see cref="SetUp"/> puts into the zoom options each time it runs.</summary>
    public ZoomOutOptions ZoomOutSetUp = ZoomOutOptions.Default;

    /// <summary>Where the player's cohort name and the interstitial settings go; null in a scene without them.</summary>
    public IPublisherServices? Publisher;

    /// <summary>Cohort name used when no publisher is wired (the command line's --cohort, empty by default).</summary>
    public string CohortName = "";

    public void SetUp()
    {
        // AddCheckPoints is not set up here: once cleared, a later SetUp (admin screen) never brings checkpoints back.
        ReducedParticleFX = true;
        ReducedCoinFX = true;

        string cohort = Publisher?.GetCohortName() ?? CohortName ?? "";
        // Exact, case-sensitive matches only; an empty or unknown cohort is the control group.
        EnemyStrengthLevelPerTier = cohort == CohortEnemySkill25 ? 2.5f : 3.0f;
        bool prevControl = cohort == CohortPrevControl;
        EnemiesAlwaysFallOffTheEdge = !prevControl;
        BumpsOpenChests = !prevControl;
        ForceOpeningChests = !prevControl;
        DisableSkins = cohort == CohortDisableSkins;
        AccessoryLevelRequirementMultiplier = cohort == CohortSpotlightTraps ? 0.68f : 1.0f;
        PlaceNewAccessorySetEarly = cohort == CohortSpotlightTraps;

        Publisher?.SetInterstitialConditions(InterstitialConditions);

        ZoomOutAfterAttack = ZoomOutSetUp.ZoomOutAfterAttack;
        MinZoomOutMultiplier = ZoomOutSetUp.MinZoomOutMultiplier;
        MaxZoomOutMultiplier = ZoomOutSetUp.MaxZoomOutMultiplier;
    }
}

/// <summary>Whether the camera zooms out after a dash, and how far at charge 0 and at charge 1.</summary>
public readonly record struct ZoomOutOptions(bool ZoomOutAfterAttack, float MinZoomOutMultiplier, float MaxZoomOutMultiplier)
{
    public static readonly ZoomOutOptions Default = new(true, 1.1f, 1.5f);
}
