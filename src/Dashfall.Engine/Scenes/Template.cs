using System.Numerics;

namespace Dashfall.Engine.Scenes;

/// <summary>
/// A builder of a fresh object hierarchy with its authored values. Instantiating runs the builder with
/// wake-ups held back, so every component of the new hierarchy is configured before any Awake runs.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, Transform?, SceneObject> _build;
    public string Name { get; }

    public Template(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Builds under <paramref name="parent"/> at a local placement.</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        using (scene.HoldWakeUps())
        {
            var root = _build(scene, parent);
            if (root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
            root.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
            return root;
        }
    }

    public SceneObject Instantiate(Scene scene, Transform? parent = null) =>
        Instantiate(scene, parent, Vector3.Zero, Quaternion.Identity);

    /// <summary>Builds under <paramref name="parent"/> at a world placement.</summary>
    public SceneObject InstantiateWorld(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (scene.HoldWakeUps())
        {
            var root = _build(scene, parent);
            if (root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
    }

    public override string ToString() => $"Template({Name})";
}
