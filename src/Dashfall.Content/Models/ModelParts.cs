using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;

namespace Dashfall.Content.Models;

/// <summary>
/// The naming contract between the models and the code that poses, recolours and equips them.
/// Joints are empty, unscaled pivots (so a weapon parented to a hand keeps its own size); the geometry
/// hangs below them in scaled child objects.
/// </summary>
public static class ModelParts
{
    public const string NoEdit = ModelMarkers.NoEdit;
    /// <summary>Marks the parts that wear a model's accent material (the player's headband and belt).</summary>
    public const string Accent = "ACCENT";

    /// <summary>Name of the one material every recolourable part of a model shares.</summary>
    public const string MainMaterialSlot = "Main";
    /// <summary>Name of the accent material (the player colour), when a model has one.</summary>
    public const string AccentMaterialSlot = "Accent";

    public const string Body = "Body";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string HandL = "HandL";
    public const string HandR = "HandR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>Where the right-hand weapon goes (and where enemies throw from).</summary>
    public const string RightHand = HandR;
    public const string LeftHand = HandL;

    /// <summary>Every joint a humanoid carries.</summary>
    public static readonly IReadOnlyList<string> HumanoidJoints = new[] { Body, Torso, Head, ArmL, ArmR, HandL, HandR, LegL, LegR };

    /// <summary>The renderers the game recolours: all below <paramref name="root"/> except NOEDIT ones.</summary>
    public static List<MeshRenderer> MainRenderers(SceneObject root)
    {
        var all = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        all.RemoveAll(r => !ModelMarkers.IsRecolourable(r.SceneObject));
        return all;
    }

    /// <summary>The renderers named with <see cref="Accent"/>.</summary>
    public static List<MeshRenderer> AccentRenderers(SceneObject root)
    {
        var all = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        all.RemoveAll(r => !r.SceneObject.Name.Contains(Accent, StringComparison.Ordinal));
        return all;
    }

    /// <summary>The model's main material (held by its first recolourable renderer), or null.</summary>
    public static Material? MainMaterial(SceneObject root)
    {
        var r = MainRenderers(root);
        return r.Count > 0 ? r[0].SharedMaterial : null;
    }

    /// <summary>Gives every recolourable renderer below <paramref name="root"/> the same material.</summary>
    public static void SetMainMaterial(SceneObject root, Material material)
    {
        foreach (var r in MainRenderers(root)) r.SharedMaterial = material;
    }
}

/// <summary>Small helpers that keep the model code in plain dimensions.</summary>
internal static class Kit
{
    /// <summary>An empty pivot.</summary>
    public static Transform Joint(Scene scene, Transform parent, string name, Vector3 localPosition, Vector3 euler = default)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, MathEx.Euler(euler));
        return o.Transform;
    }

    /// <summary>
    /// A shape of the given outer size (width, height, depth in world units) centred at
    /// <paramref name="localPosition"/>. Cylinders and capsules take their full height.
    /// </summary>
    public static MeshRenderer Part(Scene scene, Transform parent, string name, PrimitiveMesh shape, Vector3 localPosition, Vector3 size, Material material, Vector3 euler = default)
    {
        var scale = shape is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
        if (shape == PrimitiveMesh.Plane) scale = size / 10f;
        return Custom(scene, parent, name, Mesh.Get(shape), localPosition, scale, material, euler);
    }

    /// <summary>A custom mesh at a scale.</summary>
    public static MeshRenderer Custom(Scene scene, Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material, Vector3 euler = default)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, MathEx.Euler(euler));
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A flat image lying on the ground (facing up), <paramref name="lift"/> above its parent's origin.</summary>
    public static ImageRenderer GroundImage(Scene scene, Transform parent, string name, Vector2 size, Color color, ImageBlend blend, string? sprite, float lift, float yaw = 0f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(new Vector3(0, lift, 0), MathEx.Euler(90f, yaw, 0f));
        var r = o.AddComponent<ImageRenderer>();
        r.Size = size;
        r.Color = color;
        r.Blend = blend;
        r.Sprite = sprite;
        return r;
    }
}
