using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Content;

/// <summary>The enemy character and its looks.</summary>
public static class EnemyTemplates
{
    public static readonly Template Enemy = new("Enemy", (scene, parent) =>
    {
        var root = scene.CreateObject("Enemy", parent);
        root.Tag = "Enemy";
        root.AddComponent<Enemy>();
        return root;
    });

    /// <summary>The default looks; the model templates are filled in with the character models.</summary>
    public static readonly EnemyTheme DefaultTheme = new() { name = "Default", handTransformName = "Hand" };
}
