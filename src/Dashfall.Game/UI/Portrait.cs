using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.UI;

/// <summary>
/// A model photographed into a render texture for the interface: a copy of the model far below the board on
/// the portrait layer, a camera that frames its bounds, and the texture the UI shows by name. Once the picture
/// is taken, <see cref="Freeze"/> stops the camera and drops the copy; the texture keeps the last picture.
/// </summary>
public sealed class Portrait
{
    public const int TextureSize = 256;

    private SceneObject? _holder;
    private Camera? _camera;

    public string TextureName { get; }
    public SceneObject? Model { get; private set; }
    public bool IsFrozen => _camera == null;

    private Portrait(string textureName) { TextureName = textureName; }

    /// <summary>
    /// Sets up the portrait of <paramref name="model"/> at <paramref name="stagePosition"/> (world units, away from
    /// everything else). <paramref name="view"/> is the direction the camera looks along; <paramref name="fill"/>
    /// how much of the picture the model's larger side takes.
    /// </summary>
    /// <param name="pairedModel">A second model shown beside the first, side by side like a pair held in both
    /// hands; none shows the first alone.</param>
    public static Portrait Take(Scene scene, Template? model, string textureName, Vector3 stagePosition, int layer,
        Vector3 view, float fill = 0.8f, Action<SceneObject>? prepare = null, Template? pairedModel = null)
    {
        var portrait = new Portrait(textureName);
        var texture = scene.Rendering.GetRenderTexture(textureName) ?? scene.Rendering.CreateRenderTexture(textureName, TextureSize, TextureSize);
        var holder = scene.CreateObject("Portrait " + textureName);
        holder.Transform.Position = stagePosition;
        portrait._holder = holder;
        var dir = view.Normalized(Vector3.UnitZ);
        if (model != null)
        {
            // A pair stands under one object, so the picture frees both when it freezes.
            var parent = pairedModel != null ? scene.CreateObject("Pair", holder.Transform).Transform : holder.Transform;
            var copy = model.Instantiate(scene, parent, Vector3.Zero, Quaternion.Identity);
            SetLayer(copy, layer);
            prepare?.Invoke(copy);
            portrait.Model = copy;
            if (pairedModel != null)
            {
                var second = pairedModel.Instantiate(scene, parent, Vector3.Zero, Quaternion.Identity);
                SetLayer(second, layer);
                SideBySide(copy, second, dir);
                portrait.Model = parent.SceneObject;
            }
        }

        var (centre, radius) = Frame(holder, stagePosition);
        const float FieldOfView = 30f;
        float distance = radius / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) / MathF.Max(0.1f, fill);
        var cameraObject = scene.CreateObject("Portrait Camera", holder.Transform);
        cameraObject.Transform.Position = centre - dir * distance;
        cameraObject.Transform.Rotation = MathEx.LookRotation(dir);
        portrait._camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
            c.NearClipPlane = 0.05f;
            c.FarClipPlane = distance + radius * 4f + 1f;
            c.CullingMask = 1 << layer;
            c.TargetTexture = texture;
            c.Depth = -10f;
        });
        return portrait;
    }

    /// <summary>The centre and radius of what the holder shows; a unit sphere at the stage when it shows nothing.</summary>
    private static (Vector3 centre, float radius) Frame(SceneObject holder, Vector3 stage)
    {
        var renderers = holder.GetComponentsInChildren<Renderer>();
        bool any = false;
        var bounds = default(Bounds);
        foreach (var r in renderers)
        {
            if (!any) { bounds = r.Bounds; any = true; }
            else bounds.Encapsulate(r.Bounds);
        }
        if (!any) return (stage, 1f);
        float radius = MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z));
        return (bounds.Center, MathF.Max(radius, 0.05f));
    }

    /// <summary>The two halves of a pair side by side across the picture.</summary>
    private static void SideBySide(SceneObject first, SceneObject second, Vector3 view)
    {
        var across = Vector3.Cross(Vector3.UnitY, view);
        across = across.Normalized(Vector3.UnitX);
        var (_, radius) = Frame(first, first.Transform.Position);
        first.Transform.LocalPosition = across * radius * 0.55f;
        second.Transform.LocalPosition = -across * radius * 0.55f;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    /// <summary>Keeps the picture taken so far and drops the camera and the model copy.</summary>
    public void Freeze()
    {
        if (_camera == null) return;
        _camera.SceneObject.Destroy();
        _camera = null;
        Model?.Destroy();
        Model = null;
    }
}
