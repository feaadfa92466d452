using Dashfall.Platform;
using Dashfall.Engine.Scenes;

namespace Dashfall.Flow;

/// <summary>
/// The game's tuning options in one place. Fixed options hold their values from construction; set-up
/// options are (re)computed by <see cref="SetUp"/> from the player's cohort and the test overrides.
/// </summary>
public sealed class OptionsManager : Component
{
    public const int DefaultLevelPerTier = 5;

    public const string CohortEnemySkill25 = "2.5 Enemy Skill Level Per Tier";
    public const string CohortPrevControl = "Prev Control - v2.2.0";
    public const string CohortDisableSkins = "Disable Skins";
    public const string CohortSpotlightTraps = "Spotlight Traps";

    /// <summary>What the publisher services are told about spacing interstitials.</summary>
    public static readonly InterstitialConditions FSConditions = new(
        DelayUntilFirstInterstitial: 60, DelayBetweenInterstitials: 30, MaxGamesBetweenInterstitials: 3,
        DelayBetweenRewardedVideoAndInterstitial: -1);

    public float enemyStrengthLevelPerTier;
    public int levelPerTier = DefaultLevelPerTier;
    public FSTiming fsTiming = FSTiming.OnLevelExit;
    public bool zoomOutAfterAttack = true;
    public float minZoomOutMultiplier = 1.1f;
    public float maxZoomOutMultiplier = 1.5f;
    public bool slowMoOnEveryHit = false;
    public bool enemiesAlwaysFallOffTheEdge = true;
    public bool bumpsOpenChests = true;
    public bool forceOpeningChests = true;
    public float levelLengthMultiplier = 1.5f;
    public bool addCheckPoints = true;
    /// <summary>Seconds.</summary>
    public float comboPreservationDuration = 3f;
    public float maxComboDamageMultiplier = 16f;
    public int comboCountForMaxDamage = 200;
    public bool disableSkins;
    public float accessoryLevelRequirementMultiplier = 1f;
    public bool placeNewSASEarly;
    public bool reducedParticleFX = true;
    public bool reducedCoinFX = true;
    public TestManager? testManager;

    /// <summary>Where the player's cohort name and the interstitial settings go; null in a scene without them.</summary>
    public IPublisherServices? publisher;

    /// <summary>Cohort name used when no publisher is wired (the command line's --cohort, empty by default).</summary>
    public string cohortName = "";

    public void SetUp()
    {
        // Sticky on purpose: a later SetUp (admin screen) never brings checkpoints back.
        if (testManager != null && testManager.disableCheckpoints) addCheckPoints = false;
        reducedParticleFX = true;
        reducedCoinFX = true;

        string cohort = publisher?.GetCohortName() ?? cohortName ?? "";
        // Exact, case-sensitive matches only; an empty or unknown cohort is the control group.
        enemyStrengthLevelPerTier = cohort == CohortEnemySkill25 ? 2.5f : 3.0f;
        bool prevControl = cohort == CohortPrevControl;
        enemiesAlwaysFallOffTheEdge = !prevControl;
        bumpsOpenChests = !prevControl;
        forceOpeningChests = !prevControl;
        disableSkins = cohort == CohortDisableSkins;
        accessoryLevelRequirementMultiplier = cohort == CohortSpotlightTraps ? 0.68f : 1.0f;
        placeNewSASEarly = cohort == CohortSpotlightTraps;

        publisher?.SetInterstitialConditions(FSConditions);

        if (testManager != null && testManager.overrideZoomOutAfterAttack)
        {
            zoomOutAfterAttack = testManager.zoomOutAfterAttack;
            minZoomOutMultiplier = testManager.minZoomOutMultiplier;
            maxZoomOutMultiplier = testManager.maxZoomOutMultiplier;
        }
        else
        {
            zoomOutAfterAttack = true;
            minZoomOutMultiplier = 1.1f;
            maxZoomOutMultiplier = 1.5f;
        }
    }
}
