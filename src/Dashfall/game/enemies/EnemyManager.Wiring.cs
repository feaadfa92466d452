using Dashfall.Flow;

namespace Dashfall.Enemies;

// The enemy manager's links to the game flow: level, tier, options and test overrides.
public sealed partial class EnemyManager
{
    public GameDirector? gameDirector;
    public TestManager? testManager;

    protected override void Awake()
    {
        var t = testManager;
        if (t != null && t.overrideEnemyModels && t.overriddenEnemyTheme != null) enemyTheme = t.overriddenEnemyTheme;
    }

    /// <summary>Reads the level, tier, options and test switches that shape the level's groups.</summary>
    public EnemyBuildRules ReadBuildRules()
    {
        var levels = gameDirector?.levelManager;
        var options = gameDirector?.optionsManager;
        var t = testManager;
        bool testMode = t != null && t.isInTestMode;
        var config = t?.testConfiguration;
        return new EnemyBuildRules
        {
            levelNo = levels?.levelNo ?? 1,
            tierNo = levels?.tierNo ?? 0,
            skipThroughLevels = testMode && t!.skipThroughLevels,
            overrideEnemyComposition = testMode && config!.overrideEnemyComposition,
            overridingEnemyTypes = config?.overridingEnemyTypes.ToArray() ?? Array.Empty<EnemyType>(),
            overridingEnemyCounts = config?.overridingEnemyCounts.ToArray() ?? Array.Empty<int>(),
            strength = Enemy.ReadStrengthRules(options, t),
            enemyColor = t != null && t.overrideEnemyColorDirectly ? t.enemyColor : null,
        };
    }

    private void AssignSceneReferences(Enemy enemy)
    {
        enemy.gameDirector = gameDirector;
        enemy.optionsManager = gameDirector?.optionsManager;
        enemy.audioManager = gameDirector?.audioManager;
        enemy.fxManager = gameDirector?.fxManager;
    }
}
