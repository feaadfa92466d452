using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Level;

namespace Dashfall.Content;

/// <summary>The board's building blocks.</summary>
public static class LevelTemplates
{
    /// <summary>
    /// One 10 × 10 sector with its four outside spaces, all active, each turned so that its forward axis
    /// points back into the sector.
    /// </summary>
    public static readonly Template Sector = new("Sector", (scene, parent) =>
    {
        var root = scene.CreateObject("Sector", parent);
        var forward = Blocker(scene, root, "Forward Space", new Vector3(0, 0, 5), 180f);
        var back = Blocker(scene, root, "Back Space", new Vector3(0, 0, -5), 0f);
        var left = Blocker(scene, root, "Left Space", new Vector3(-5, 0, 0), 90f);
        var right = Blocker(scene, root, "Right Space", new Vector3(5, 0, 0), -90f);
        root.AddComponent<Sector>(s =>
        {
            s.forwardSpace = forward;
            s.backSpace = back;
            s.leftSpace = left;
            s.rightSpace = right;
        });
        return root;
    });

    private static MovementBlocker Blocker(Scene scene, SceneObject sector, string name, Vector3 localPosition, float yaw)
    {
        var o = scene.CreateObject(name, sector.Transform);
        o.Tag = MovementBlocker.OutsideTag;
        o.Transform.SetLocalPositionAndRotation(localPosition, MathEx.Euler(0f, yaw, 0f));
        return o.AddComponent<MovementBlocker>();
    }

    /// <summary>A scene coin.</summary>
    public static readonly Template Coin = new("Coin", (scene, parent) =>
    {
        var root = scene.CreateObject("Coin", parent);
        root.AddComponent<Coin>();
        return root;
    });
}
