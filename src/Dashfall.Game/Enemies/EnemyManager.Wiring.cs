using Dashfall.Flow;

namespace Dashfall.Enemies;

// The enemy manager's links to the game flow.
public sealed partial class EnemyManager
{
    public GameDirector? GameDirector;
    /// <summary>Makes the coins defeated enemies drop; handed to every enemy.</summary>
    public Dashfall.Level.SectorManager? SectorManager;

    private void AssignSceneReferences(Enemy enemy)
    {
        enemy.GameDirector = GameDirector;
        enemy.OptionsManager = GameDirector?.OptionsManager;
        enemy.SectorManager = SectorManager;
        if (GameDirector == null) return;
        enemy.AudioManager = GameDirector.AudioManager;
        enemy.FxManager = GameDirector.FxManager;
    }
}
