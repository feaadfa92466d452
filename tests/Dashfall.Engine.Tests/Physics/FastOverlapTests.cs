/*
 * Sweeps a grid of sphere centres around one posed primitive and puts the same question to
 * FastOverlap.SphereAgainst and NarrowPhase.Overlap at each centre. The name from Primitives picks
 * the inner shape, which is wrapped once and keeps its pose for the whole sweep. The fast answer
 * decides which way the narrow phase is held to it, and two counters prove at the end that both
 * answers came up often enough to mean something.
 */
using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dashfall.Engine.Tests.Physics;

public class FastOverlapTests
{
    public static TheoryData<string> Primitives => new() { "box", "capsule", "sphere" };

    /// <summary>
    /// The closed-form sphere test must agree with the general narrow phase for primitives wrapped with an
    /// offset and a turn inside a turned body (child hit boxes, sideways capsules). Points within a hair of
    /// the surface are let off, where the iterative narrow phase may round either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Wrapped_primitives_agree_with_the_narrow_phase(string kind)
    {
        var owner = new Scene().CreateObject("owner").AddComponent<BoxCollider>();
        RigidBodyShape inner = kind switch
        {
            "box" => new BoxShape(new JVector(1f, 0.4f, 2f)),
            "capsule" => new CapsuleShape(0.3f, 1.2f),
            _ => new SphereShape(0.6f),
        };
        var wrapRotation = MathEx.Euler(20f, 35f, -50f);
        var wrapped = new OwnedTransformed(owner, inner, new JVector(0.4f, -0.3f, 0.7f), wrapRotation.ToJMatrix());
        var bodyOrientation = MathEx.Euler(-15f, 110f, 25f).ToJ();
        var bodyPosition = new JVector(2f, 1f, -3f);
        var sphere = new SphereShape(1f);

        // A fast hit must still be a narrow hit at radius 0.52, and a fast miss a narrow miss at
        // 0.48, so the two may differ only within 0.02 of the surface.
        const float Radius = 0.5f, Slack = 0.02f;
        int touching = 0, apart = 0;
        // The grid is centred on the body position (2, 1, -3). A step of 0.25 is exact in binary,
        // so the loops do reach their end values: 29 by 21 by 25 centres.
        for (float x = -1.5f; x <= 5.5f; x += 0.25f)
            for (float y = -1.5f; y <= 3.5f; y += 0.25f)
                for (float z = -6f; z <= 0f; z += 0.25f)
                {
                    var c = new Vector3(x, y, z);
                    bool fast = FastOverlap.SphereAgainst(c, Radius, wrapped, bodyOrientation, bodyPosition, out bool handled);
                    Assert.True(handled);
                    // One sphere shape is reused for the whole sweep, so the radius has to be set
                    // before each query reads it.
                    bool Narrow(float r)
                    {
                        sphere.Radius = r;
                        return NarrowPhase.Overlap(sphere, wrapped, JQuaternion.Identity, bodyOrientation, c.ToJ(), bodyPosition);
                    }
                    if (fast)
                    {
                        touching++;
                        Assert.True(Narrow(Radius + Slack), $"{kind}: fast test overlaps at {c}, the narrow phase does not");
                    }
                    else
                    {
                        apart++;
                        Assert.False(Narrow(Radius - Slack), $"{kind}: narrow phase overlaps at {c}, the fast test does not");
                    }
                }
        Assert.True(touching > 20 && apart > 20, $"the grid must straddle the volume ({touching} in, {apart} out)");
    }
}
