using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dashfall.Engine.Physics;

/// <summary>
/// Closed-form overlap tests for a sphere against the primitives the game uses most: the crowd's detectors are
/// spheres and its bodies capsules, and the general narrow phase costs an order of magnitude more per pair.
/// </summary>
internal static class FastOverlap
{
    /// <summary>
    /// Tests a sphere (centre, radius) against a collider's volume at the given body pose. False in
    /// <paramref name="handled"/> when the volume is not one of the closed-form cases.
    /// </summary>
    public static bool SphereAgainst(Vector3 center, float radius, RigidBodyShape shape, in JQuaternion bodyOrientation, in JVector bodyPosition, out bool handled)
    {
        var local = Vector3.Transform(center - bodyPosition.ToNumerics(), Quaternion.Conjugate(bodyOrientation.ToNumerics()));
        var primitive = shape;
        if (shape is OwnedTransformed w)
        {
            // Into the wrapped primitive's frame by the wrapper's own matrix (orthonormal: transpose inverts it).
            primitive = w.OriginalShape;
            local = JVector.TransposedTransform((local - w.Translation.ToNumerics()).ToJ(), w.Transformation).ToNumerics();
        }
        handled = true;
        switch (primitive)
        {
            case SphereShape s:
            {
                float r = radius + s.Radius;
                return local.LengthSquared() <= r * r;
            }
            case CapsuleShape c:
            {
                float h = c.Length * 0.5f;
                var onAxis = new Vector3(0f, Math.Clamp(local.Y, -h, h), 0f);
                float r = radius + c.Radius;
                return (local - onAxis).LengthSquared() <= r * r;
            }
            case BoxShape b:
            {
                var e = b.Size.ToNumerics() * 0.5f;
                var closest = Vector3.Clamp(local, -e, e);
                return (local - closest).LengthSquared() <= radius * radius;
            }
            default:
                handled = false;
                return false;
        }
    }
}
