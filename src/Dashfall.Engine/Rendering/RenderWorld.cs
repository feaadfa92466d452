using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Rendering;

// PLACEHOLDER: the rendering module replaces this file.
public sealed class RenderWorld
{
    public RenderWorld(Scene scene) { }
    /// <summary>Sets every renderer's visibility from the camera frustum; runs in every host.</summary>
    public void ComputeVisibility() { }
}
