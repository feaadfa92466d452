/*
 * Checks when a proximity detector reports a tagged object entering or leaving its trigger sphere,
 * and to whom. Each test builds a Rig with one detector of radius 2 on a child of a kinematic
 * body, puts targets around it and calls Step to let physics notice a change. A Recorder
 * registered with the detector writes each call down as "in" or "out" with the object's name, so a
 * whole sequence can be compared at once.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Player;

namespace Dashfall.Tests.Enemies;

public class ProximityDetectorTests
{
    private sealed class Recorder : IProximityDetectorObserver
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Runs inside the report, after the entry is written, so a test can change the observer
        /// list while the detector is still going through it.
        /// </summary>
        public Action? OnEntrance;
        public void EntranceDetected(ProximityDetector detector, SceneObject detected) { Seen.Add("in " + detected.Name); OnEntrance?.Invoke(); }
        public void ExitDetected(ProximityDetector detector, SceneObject detected) => Seen.Add("out " + detected.Name);
    }

    private sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly ProximityDetector Detector;

        public Rig()
        {
            // The detector rides on a moving body, as an enemy's do.
            var owner = Scene.CreateObject("Owner");
            owner.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            var o = Scene.CreateObject("Detector", owner.Transform);
            o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 2f; });
            Detector = o.AddComponent<ProximityDetector>(d => d.TargetTag = "Player");
            Scene.AdvanceFrames(1);
        }

        public SceneObject Target(string name, string tag, Vector3 position)
        {
            var t = Scene.CreateObject(name);
            t.Tag = tag;
            t.Transform.Position = position;
            t.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
            return t;
        }

        public void Step() => Scene.Advance(0.05f);
    }

    [Fact]
    public void It_is_off_until_started_then_reports_what_is_already_inside_and_only_its_tag()
    {
        var rig = new Rig();
        var rec = new Recorder();
        Assert.False(rig.Detector.SceneObject.ActiveSelf);
        rig.Target("P", "Player", new Vector3(1f, 0f, 0f));
        rig.Target("Prop", "MovableProp", new Vector3(0f, 0f, 1f));
        rig.Detector.AddObserver(rec);
        rig.Step();
        Assert.Empty(rec.Seen);

        // Adding an observer does not switch the detector on. It is taken off again because
        // StartUp registers it too, and a second registration would double the reports.
        rig.Detector.RemoveObserver(rec);
        rig.Detector.StartUp(rec);
        rig.Step();
        Assert.Equal(new[] { "in P" }, rec.Seen);

        // Q starts outside, comes in and leaves, while P, inside throughout, is not reported
        // again.
        var far = rig.Target("Q", "Player", new Vector3(5f, 0f, 0f));
        rig.Step();
        far.Transform.Position = new Vector3(-1f, 0f, 0f);
        rig.Step();
        far.Transform.Position = new Vector3(-6f, 0f, 0f);
        rig.Step();
        Assert.Equal(new[] { "in P", "in Q", "out Q" }, rec.Seen);
    }

    [Fact]
    public void Shutdown_forgets_observers_silently_and_a_restart_reports_afresh_once_per_registration()
    {
        var rig = new Rig();
        var rec = new Recorder();
        rig.Target("P", "Player", new Vector3(1f, 0f, 0f));
        rig.Detector.StartUp(rec);
        rig.Step();
        rig.Detector.Shutdown();
        rig.Step();
        Assert.Equal(new[] { "in P" }, rec.Seen);
        Assert.Empty(rig.Detector.Observers);

        rec.Seen.Clear();
        // P has not moved, and no "out P" came at the shutdown; the restart reports it as a new
        // entry all the same.
        rig.Detector.StartUp(rec);
        rig.Step();
        Assert.Equal(new[] { "in P" }, rec.Seen);

        // Started twice without a shutdown: told twice.
        rig.Detector.Shutdown();
        rig.Step();
        rec.Seen.Clear();
        rig.Detector.StartUp(rec);
        rig.Detector.StartUp(rec);
        rig.Step();
        Assert.Equal(new[] { "in P", "in P" }, rec.Seen);
    }

    [Fact]
    public void Observers_may_leave_while_being_told_and_the_radius_can_change()
    {
        var rig = new Rig();
        var first = new Recorder();
        var second = new Recorder();
        first.OnEntrance = () => rig.Detector.RemoveObserver(second);
        // The box reaches from 2.75 to 3.25, so a radius of 2 misses it and one of 4 takes it in
        // without the target moving.
        rig.Target("P", "Player", new Vector3(3f, 0f, 0f));
        rig.Detector.StartUp(first);
        rig.Detector.StartUp(second);
        rig.Step();
        Assert.Empty(first.Seen);

        rig.Detector.UpdateRadius(4f);
        rig.Step();
        // The copy taken for this report still holds the second observer; the next one will not.
        Assert.Equal(new[] { "in P" }, first.Seen);
        Assert.Equal(new[] { "in P" }, second.Seen);
        Assert.Single(rig.Detector.Observers);
    }
}
