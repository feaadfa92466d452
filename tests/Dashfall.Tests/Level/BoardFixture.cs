using Dashfall.Content;
using Dashfall.Content.Enemies;
using Dashfall.Content.Level;
using Dashfall.Enemies;
using Dashfall.Engine.Scenes;
using Dashfall.Level;

namespace Dashfall.Tests.Level;

/// <summary>A scene holding just the board builder and the enemy manager, built with explicit rules.</summary>
internal sealed class BoardFixture
{
    public readonly Scene Scene = new();
    public readonly SectorManager Sectors;
    public readonly EnemyManager Enemies;

    /// <param name="withLayers">Registers the game's physics layers first, as the game scene does.</param>
    /// <param name="withModels">Dresses the enemies in the game's default looks.</param>
    public BoardFixture(bool withLayers = false, bool withModels = false)
    {
        if (withLayers) GameLayers.Define(Scene);
        var managers = Scene.CreateObject("Managers");
        Enemies = managers.AddComponent<EnemyManager>(e =>
        {
            e.Archetypes = EnemyArchetypeContent.Table;
            e.EnemyTemplate = EnemyTemplates.Enemy;
            if (withModels) e.EnemyTheme = EnemyTemplates.DefaultTheme;
        });
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            s.EnemyManager = Enemies;
            LevelTemplates.Equip(s);
        });
    }

    public static EnemyBuildRules EnemyRulesFor(int levelNo) => new() { LevelNo = levelNo, TierNo = (levelNo - 1) / 5 };

    /// <summary>Clears the old board and builds <paramref name="levelNo"/> as the level set-up does.</summary>
    public BoardFixture Build(int levelNo, LevelBuildRules? rules = null, int checkPoint = 0, EnemyBuildRules? enemyRules = null)
    {
        Sectors.ClearSectors(nextBoardFollows: true);
        Enemies.DefeatedEnemyCount = 0;
        var r = (rules ?? new LevelBuildRules()) with { CheckPointSectorIndex = checkPoint, Enemies = enemyRules ?? EnemyRulesFor(levelNo) };
        Sectors.BuildAndPopulateSectors(levelNo, r);
        Enemies.EnemyCount = Enemies.Enemies.Count + Enemies.DefeatedEnemyCount;
        return this;
    }

    public IReadOnlyList<Sector> Board => Sectors.Sectors;

    public string Describe() => LevelDescription.Describe(Sectors);

    public static BoardFixture Built(int levelNo, LevelBuildRules? rules = null, int checkPoint = 0) =>
        new BoardFixture().Build(levelNo, rules, checkPoint);
}
