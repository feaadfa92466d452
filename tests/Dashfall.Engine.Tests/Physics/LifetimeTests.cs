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

    [Fact]
    public void The_warm_up_runs_in_a_world_of_its_own_and_leaves_a_running_simulation_as_it_would_have_been()
    {
        // A heap settling, and a box dropped on it after the warm-up: its objects take ids the game's would have
        // had, which must only shift the game's ids, never what the simulation does.
        static Vector3[] Settle(bool warmUpMidway)
        {
            var scene = new Scene();
            Build.Floor(scene);
            var bodies = new List<SceneObject>();
            for (int i = 0; i < 6; i++) bodies.Add(Build.Box(scene, $"box {i}", new Vector3(0.3f * i, 1f + 1.2f * i, 0.1f * i)));
            scene.Advance(0.5f);
            if (warmUpMidway) PhysicsWorld.RunWarmUp();
            bodies.Add(Build.Box(scene, "late", new Vector3(0.5f, 5f, 0f)));
            scene.Advance(1.5f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        Assert.Equal(Settle(warmUpMidway: false), Settle(warmUpMidway: true));
    }
}
