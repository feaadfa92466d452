using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Content.Models;

/// <summary>The small particle systems fighters carry: trails that stream while on, bursts that play once.</summary>
public static class ParticleKit
{
    /// <param name="sphereRadius">Above 0, particles start anywhere in a sphere of that radius instead of at one point.</param>
    public static ParticleSystem Particles(Scene scene, SceneObject parent, string name, Color color, float rate, float lifetime,
        float speed, float size, bool loop, int burst = 0, float height = 1f, float sphereRadius = 0f)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return o.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = loop;
            ps.Duration = loop ? 1f : lifetime;
            ps.RateOverTime = rate;
            ps.StartLifetime = lifetime;
            ps.StartSpeed = speed;
            ps.StartSize = size;
            ps.StartColor = color;
            ps.EndSizeMultiplier = 0f;
            if (sphereRadius > 0f)
            {
                ps.Shape = ParticleShape.Sphere;
                ps.Radius = sphereRadius;
            }
            if (burst > 0) ps.Bursts = new[] { new ParticleBurst(0f, burst) };
        });
    }
}
