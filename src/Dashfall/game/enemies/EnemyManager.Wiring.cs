/*
 * Gives an enemy the director and the services it holds; without a director, options become null
 * and audio and effects stay untouched.
 */
using Dashfall.Flow;

namespace Dashfall.Enemies;

// The enemy manager's links to the game flow.
public sealed partial class EnemyManager
{
    public GameDirector? GameDirector;

    private void AssignSceneReferences(Enemy enemy)
    {
        enemy.GameDirector = GameDirector;
        enemy.OptionsManager = GameDirector?.OptionsManager;
        if (GameDirector == null) return;
        enemy.AudioManager = GameDirector.AudioManager;
        enemy.FxManager = GameDirector.FxManager;
    }
}
