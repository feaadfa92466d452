using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level.Devices;

/// <summary>A bumper: whatever body runs into it is kicked away from the contact, and a little up.</summary>
public sealed class ImpactSource : Component
{
    public const float Kick = 50f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody is not { } body || collision.ContactCount == 0) return;
        var p = collision.GetContact(0).Point;
        var away = body.Transform.Position - p;
        var d = away.Normalized();
        body.AddForceAtPosition((d + new Vector3(0f, 0.5f, 0f)) * Kick, p, ForceMode.Impulse);
    }
}

/// <summary>An inert charge: it carries its state but nothing sets it off.</summary>
public sealed class Bomb : Component
{
    public bool IsDestroyed;

    public void DestroyBomb()
    {
        IsDestroyed = true;
        SceneObject.Destroy();
    }
}
