using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Player;
using Dashfall.Presentation;

namespace Dashfall.Enemies;

// What the enemy manager hands every enemy it makes; the composition root sets it all.
public sealed partial class EnemyManager
{
    /// <summary>Where enemies report their defeat and what their flight runs into.</summary>
    public IEnemyEvents? Events;
    /// <summary>Makes the throwing stars and alarms enemies ask for.</summary>
    public IEnemySpawns? Spawns;
    /// <summary>Arms an enemy's own strike for the fight it lands in (who it hits answers to the fight).</summary>
    public Action<Attack>? ArmAttack;
    public GameTrace Trace = new();
    public Presentation.IEffectOptions? Options;
    public IAudioManager AudioManager = Silent.Audio;
    public IFXManager FxManager = Silent.Effects;
    /// <summary>Makes the coins defeated enemies drop; handed to every enemy.</summary>
    public Dashfall.Level.SectorManager? SectorManager;

    private void AssignSceneReferences(Enemy enemy)
    {
        enemy.Events = Events;
        enemy.Spawns = Spawns;
        enemy.ArmAttack = ArmAttack;
        enemy.Trace = Trace;
        enemy.Options = Options;
        enemy.SectorManager = SectorManager;
        enemy.PlayerTransform = PlayerTransform;
        enemy.AudioManager = AudioManager;
        enemy.FxManager = FxManager;
    }
}
