namespace Dashfall.Cli;

/// <summary>
/// The fields of the --report summary, in the order they are printed. --help lists them from here, and a
/// test holds the report and the README to the same list, so a new field cannot go unmentioned.
/// </summary>
public static class ReportFields
{
    // Declared first: Names is made from it, and static fields are set in the order they are written.
    /// <summary>The fields measured on the machine (frame times, allocations), always last: they differ from run to
    /// run, so comparisons of reports leave them out.</summary>
    public static readonly IReadOnlyList<string> Timing =
        ["frameMs", "framesOver8ms", "drawCallsPerFrame", "instancesPerFrame", "bytesPerFrame", "slowestFrames"];

    public static readonly IReadOnlyList<string> Names =
    [
        "level", "playerPosition", "frames", "gameSeconds", "realSeconds", "enemiesDefeated", "hits", "maxCombo",
        "knockouts", "revives", "gameOvers", "levelsCompleted", "coinsCollected", "coinsCredited", "coinCount",
        "upgradesBought",
        "coinsSpent", "chestsOpened", "rewardMultipliers", "interstitialRequests", "explosions", "buttonsPressed",
        "stateHash",
        .. Timing,
    ];

    /// <summary>The fields a --fuzz-input run adds, after the state hash and before the timing figures.</summary>
    public static readonly IReadOnlyList<string> FuzzNames = ["inputEvents", "invariantViolations"];
}
