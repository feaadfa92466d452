using Dashfall.Engine.Scenes;

namespace Dashfall;

/// <summary>
/// The physics layers of the game and which of them meet. Board-edge volumes only matter to the
/// characters; projectiles of one side ignore their own side; the UI portrait models meet nothing.
/// </summary>
public static class GameLayers
{
    public const string Ground = "Ground";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Outside = "Outside";
    public const string MovableProp = "MovableProp";
    public const string RewardBall = "RewardBall";
    public const string Chest = "Chest";
    public const string PlayerProjectile = "PlayerProjectile";
    public const string EnemyProjectile = "EnemyProjectile";
    public const string Zone = "Zone";
    public const string Attack = "Attack";
    public const string UI3DModel = "UI 3D Model";

    private static readonly string[] All =
    {
        Ground, Player, Enemy, Outside, MovableProp, RewardBall, Chest, PlayerProjectile, EnemyProjectile, Zone, Attack, UI3DModel,
    };

    /// <summary>Registers the layers on the scene and sets the collision matrix.</summary>
    public static void Define(Scene scene)
    {
        foreach (var name in All) scene.Layers.Define(name);
        var physics = scene.Physics;
        void Only(string layer, params string[] meets)
        {
            foreach (var other in All.Append("Default"))
                physics.SetLayerCollision(layer, other, meets.Contains(other));
        }
        Only(Outside, Player, Enemy);
        Only(Zone, Player);
        Only(Attack, Player, Enemy, MovableProp, Chest, RewardBall, EnemyProjectile);
        Only(PlayerProjectile, Enemy, MovableProp, Chest, Ground, EnemyProjectile, "Default");
        Only(EnemyProjectile, Player, MovableProp, Ground, Attack, PlayerProjectile, "Default");
        Only(UI3DModel);
    }
}
