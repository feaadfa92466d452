using Dashfall.Flow;

namespace Dashfall.Enemies;

// The enemy manager's links to the game flow: level, tier, options and test overrides.
public sealed partial class EnemyManager
{
    public GameDirector? GameDirector;
    public TestManager? TestManager;

    protected override void Awake()
    {
        var t = TestManager;
        if (t != null && t.OverrideEnemyModels && t.OverriddenEnemyTheme != null) EnemyTheme = t.OverriddenEnemyTheme;
    }

    /// <summary>Reads the level, tier, options and test switches that shape the level's groups.</summary>
    public EnemyBuildRules ReadBuildRules()
    {
        var levels = GameDirector?.LevelManager;
        var options = GameDirector?.OptionsManager;
        var t = TestManager;
        bool testMode = t != null && t.IsInTestMode;
        var config = t?.TestConfiguration;
        return new EnemyBuildRules
        {
            LevelNo = levels?.LevelNo ?? 1,
            TierNo = levels?.TierNo ?? 0,
            SkipThroughLevels = testMode && t!.SkipThroughLevels,
            OverrideEnemyComposition = testMode && config!.OverrideEnemyComposition,
            OverridingEnemyTypes = config?.OverridingEnemyTypes.ToArray() ?? Array.Empty<EnemyType>(),
            OverridingEnemyCounts = config?.OverridingEnemyCounts.ToArray() ?? Array.Empty<int>(),
            Strength = Enemy.ReadStrengthRules(options, t),
            EnemyColor = t != null && t.OverrideEnemyColorDirectly ? t.EnemyColor : null,
        };
    }

    private void AssignSceneReferences(Enemy enemy)
    {
        enemy.GameDirector = GameDirector;
        enemy.OptionsManager = GameDirector?.OptionsManager;
        enemy.AudioManager = GameDirector?.AudioManager;
        enemy.FxManager = GameDirector?.FxManager;
    }
}
