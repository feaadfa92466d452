using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>Scene-wide lighting and fog. An enabled <see cref="DirectionalLight"/> overrides the light values each frame.</summary>
public sealed class RenderSettings
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Linear fog: no fog nearer than this distance from the camera.</summary>
    public float fogStartDistance = 20f;
    /// <summary>Full fog from this distance on.</summary>
    public float fogEndDistance = 80f;
    public Color ambientLight = new(0.4f, 0.4f, 0.45f, 1f);
    /// <summary>The direction the light travels (from the light into the scene), unit length.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Color lightColor = Color.White;
    public float lightIntensity = 1f;
}

/// <summary>The scene's sun: its forward is the light's direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    protected internal override void OnEnable() => Scene.Rendering.AddLight(this);
    protected internal override void OnDisable() => Scene.Rendering.RemoveLight(this);
}
