using Dashfall.Engine.Scenes;
using System.Numerics;

namespace Dashfall.Engine.Rendering;

/// <summary>Scene-wide lighting and fog. An enabled <see cref="DirectionalLight"/> overrides the light values each frame.</summary>
public sealed class RenderSettings
{
    public bool Fog;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Linear fog: no fog nearer than this distance from the camera.</summary>
    public float FogStartDistance = 20f;
    /// <summary>Full fog from this distance on.</summary>
    public float FogEndDistance = 80f;
    public Color AmbientLight = new(0.4f, 0.4f, 0.45f, 1f);
    /// <summary>The direction the light travels (from the light into the scene), unit length.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
}

/// <summary>The scene's sun: its forward is the light's direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    protected internal override void OnEnable() => Scene.Rendering.AddLight(this);
    protected internal override void OnDisable() => Scene.Rendering.RemoveLight(this);
}
