using System.Numerics;
using System.Runtime.CompilerServices;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

public class PhysicsLifetimeTests
{
    // Counts bumps and keeps nothing of them.
    private sealed class BumpCounter : Component
    {
        public int Bumps;
        protected internal override void OnCollisionEnter(Collision collision) => Bumps++;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference BumpThenDestroy(Scene scene, BumpCounter counter)
    {
        var other = Build.KinematicCapsule(scene, "other", new Vector3(3f, 1f, 0f), new Vector3(-1f, 0f, 0f));
        scene.Advance(2f);
        Assert.Equal(1, counter.Bumps);
        other.Destroy();
        scene.Advance(0.2f); // a few steps: the world's own lists are swept
        return new WeakReference(other);
    }

    [Fact]
    public void A_body_destroyed_after_a_bump_is_not_kept_by_the_world_that_reported_it()
    {
        var scene = new Scene();
        var stays = Build.KinematicCapsule(scene, "stays", new Vector3(-3f, 1f, 0f), new Vector3(2f, 0f, 0f));
        var counter = stays.AddComponent<BumpCounter>();
        var gone = BumpThenDestroy(scene, counter);
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(gone.IsAlive, "the physics world still holds the destroyed body");
        GC.KeepAlive(scene);
    }
}
