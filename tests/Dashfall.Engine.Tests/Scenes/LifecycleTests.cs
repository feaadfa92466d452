/*
 * Checks when components receive their hooks as objects are created, built from templates,
 * switched on and off, reparented and destroyed. Probe components write each hook into a journal,
 * and the tests compare that list, often entry by entry, after running frames by hand. Destroy
 * only makes a request; the objects go at the end of the frame or when FlushDestroys is called.
 * Other tests cover component lookups, per-scene single-instance claims and delayed collection
 * requests.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Records every hook it receives into a shared journal, tagged with its label.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set before Awake runs, because every hook writes to it. AddProbe does so in
        /// the callback it hands to AddComponent.
        /// </summary>
        public List<string> Journal = null!;
        public string Label = "";
        /// <summary>
        /// Each action runs after its hook's journal entry, so entries made by the action follow
        /// that line.
        /// </summary>
        public Action<Probe>? OnAwake, OnUpdate, OnDestroyed;

        protected internal override void Awake() { Journal.Add($"{Label}.Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
        protected internal override void Start() => Journal.Add($"{Label}.Start");
        protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
        protected internal override void Update() { Journal.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
        protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
        protected internal override void OnDestroy() { Journal.Add($"{Label}.OnDestroy"); OnDestroyed?.Invoke(this); }
    }

    /// <summary>
    /// Overrides Awake alone and writes to no journal, so it can stand beside a Probe without
    /// changing the expected list or taking part in any tick.
    /// </summary>
    private sealed class Passive : Component { public int Awakes; protected internal override void Awake() => Awakes++; }

    /// <summary>
    /// The configure callback runs before the component wakes, which is why even the first Awake
    /// entry carries the right label. Anything set on the returned probe comes too late for Awake,
    /// unless a template is being built.
    /// </summary>
    private static Probe AddProbe(SceneObject o, List<string> j, string label, Action<Probe>? cfg = null) =>
        o.AddComponent<Probe>(p => { p.Journal = j; p.Label = label; cfg?.Invoke(p); });

    /// <summary>
    /// Awake and OnEnable come during AddComponent itself, with no frame run. Start waits for the
    /// first frame and comes before that frame's FixedUpdate.
    /// </summary>
    [Fact]
    public void First_frame_runs_hooks_in_order()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        AddProbe(scene.CreateObject("a"), j, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);

        // 1/50 s of real time makes exactly one physics step due.
        FrameLoop.RunFrame(scene, 0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);
    }

    /// <summary>
    /// While the builder runs, no component wakes. Once it returns, each one gets Awake and
    /// OnEnable together before the next is woken, so the root is already enabled when the child
    /// awakes, yet the root's Awake can see the finished child.
    /// </summary>
    [Fact]
    public void Template_configures_every_component_before_any_awake()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        Probe? child = null;
        var template = new Template("pair", (s, parent) =>
        {
            var root = s.CreateObject("root", parent);
            var p = AddProbe(root, j, "root");
            var c = s.CreateObject("child", root.Transform);
            child = AddProbe(c, j, "child");
            // Set after AddComponent, as builders do: Awake must still see it.
            p.OnAwake = self => j.Add($"sees child: {child != null && child.Label == "child"}");
            return root;
        });
        template.Instantiate(scene, null, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new[] { "root.Awake", "sees child: True", "root.OnEnable", "child.Awake", "child.OnEnable" }, j);
    }

    [Fact]
    public void Objects_created_and_destroyed_inside_callbacks_are_safe()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        int spawned = 0;
        // The action works on its own object in the middle of the update pass, so the pass has to
        // survive both an addition and a destroy request.
        AddProbe(scene.CreateObject("spawner"), j, "spawner", p => p.OnUpdate = self =>
        {
            if (spawned++ > 0) return;
            // Created during Update: woken now, started and ticked from the next frame, never this pass.
            AddProbe(self.Scene.CreateObject("late"), j, "late");
            // Destroyed during Update: keeps existing until the end of the frame.
            self.SceneObject.Destroy();
            Assert.True(self.IsAlive);
        });
        // A frame of 0.001 s is shorter than the 0.02 s physics step, so no FixedUpdate comes due
        // and the exact list for the second frame holds none.
        FrameLoop.RunFrame(scene, 0.001f);
        Assert.Contains("late.Awake", j);
        Assert.DoesNotContain("late.Update", j);
        Assert.Contains("spawner.OnDestroy", j);
        Assert.True(j.IndexOf("spawner.OnDisable") < j.IndexOf("spawner.OnDestroy"));
        // The spawner has left the roots by the end of the frame, and only "late" remains.
        Assert.Single(scene.Roots);

        j.Clear();
        FrameLoop.RunFrame(scene, 0.001f);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, j);
    }

    /// <summary>
    /// The parent's OnDestroy asks for another object to be destroyed while destruction is already
    /// under way. One frame has to deal with that request too, not leave it for the next.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_destroys_children_and_requests_from_OnDestroy_are_honoured()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        var other = scene.CreateObject("other");
        AddProbe(other, j, "other");
        var parent = scene.CreateObject("parent");
        AddProbe(parent, j, "parent", p => p.OnDestroyed = _ => other.Destroy());
        AddProbe(parent.CreateChild("kid"), j, "kid");
        parent.Destroy();
        parent.Destroy(); // twice is harmless
        FrameLoop.RunFrame(scene, 0.001f);
        Assert.Contains("kid.OnDestroy", j);
        Assert.Contains("other.OnDestroy", j);
        Assert.False(parent.IsAlive);
        Assert.False(other.IsAlive);
        Assert.Empty(scene.Roots);
        // Two Destroy calls on the parent must still give a single OnDestroy.
        Assert.Equal(1, j.Count(x => x == "parent.OnDestroy"));
    }

    /// <summary>
    /// Switching the root off leaves the kid's own flag on but makes it inactive in the hierarchy,
    /// and OnDisable arrives during the SetActive call, before any frame.
    /// </summary>
    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_wakes_late_components()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        var root = scene.CreateObject("root");
        var kid = root.CreateChild("kid");
        AddProbe(kid, j, "kid");
        root.SetActive(false);
        Assert.False(kid.ActiveInHierarchy);
        Assert.True(kid.ActiveSelf);
        Assert.Equal("kid.OnDisable", j[^1]);

        // A component added while inactive is not woken until its object becomes active.
        var passive = kid.AddComponent<Passive>();
        Assert.Equal(0, passive.Awakes);
        // The frame is long enough for a physics step and an update, so the missing Update entry
        // comes from the inactive parent and not from a lack of time.
        FrameLoop.RunFrame(scene, 0.02f);
        Assert.DoesNotContain("kid.Update", j);

        root.SetActive(true);
        Assert.Equal(1, passive.Awakes);
        // The last entry is the probe's OnEnable, as the late component leaves nothing in the
        // journal when it wakes.
        Assert.Equal("kid.OnEnable", j[^1]);
    }

    /// <summary>
    /// Two components exist but each list holds one entry: Probe overrides Update and FixedUpdate,
    /// while Passive overrides neither. Registering by override keeps components without a hook out
    /// of the per-frame work.
    /// </summary>
    [Fact]
    public void Only_overridden_hooks_are_ticked()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        scene.CreateObject("p").AddComponent<Passive>();
        AddProbe(scene.CreateObject("a"), new List<string>(), "a");
        FrameLoop.RunFrame(scene, 0.02f);
        Assert.Equal(1, scene._updateTicks.Count);
        Assert.Equal(1, scene._fixedTicks.Count);
    }

    /// <summary>
    /// Searches begin with the object itself, both upwards and downwards, and results come parent
    /// first. Switching off "mid" hides the leaf below it as well, unless inactive objects are
    /// asked for, while Find still reaches the leaf by its path.
    /// </summary>
    [Fact]
    public void Lookups_find_components_on_self_parents_and_children()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var root = scene.CreateObject("root");
        var p = root.AddComponent<Passive>();
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var leafP = leaf.AddComponent<Passive>();
        Assert.Same(leafP, leaf.GetComponentInParent<Passive>()); // self first
        Assert.Same(p, mid.GetComponentInParent<Passive>());
        Assert.Same(p, root.GetComponentInChildren<Passive>());
        Assert.Equal(new[] { p, leafP }, root.GetComponentsInChildren<Passive>());
        mid.SetActive(false);
        Assert.Equal(new[] { p }, root.GetComponentsInChildren<Passive>());
        Assert.Equal(2, root.GetComponentsInChildren<Passive>(includeInactive: true).Count);
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    /// <summary>
    /// The two moves go in opposite directions: b stops being a root and kid becomes one. The names
    /// are sorted because only the membership of Roots matters here, not its order.
    /// </summary>
    [Fact]
    public void Roots_follow_reparenting_so_Clear_reaches_every_object()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var kid = a.CreateChild("kid");
        AddProbe(kid, j, "kid");

        b.Transform.SetParent(a.Transform);
        kid.Transform.SetParent(null);
        Assert.Equal(new[] { "a", "kid" }, scene.Roots.Select(r => r.Name).OrderBy(n => n));

        // A child that became a root is destroyed with the scene; a root that became a child leaves no dead entry.
        scene.Clear();
        Assert.Contains("kid.OnDestroy", j);
        Assert.False(b.IsAlive);
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// A nested Instantiate runs while the outer template is still waking its components. It must
    /// release only its own object: "inner" is awake and enabled before the call returns, but the
    /// builder's OnEnable waits for its own Awake to finish, and "second" is not woken ahead of its
    /// turn.
    /// </summary>
    [Fact]
    public void A_template_built_in_Awake_during_a_release_does_not_enable_the_builder_early()
    {
        var scene = new Dashfall.Engine.Scenes.Scene();
        var j = new List<string>();
        var inner = new Template("inner", (s, parent) =>
        {
            var o = s.CreateObject("inner", parent);
            AddProbe(o, j, "inner");
            return o;
        });
        var outer = new Template("outer", (s, parent) =>
        {
            var o = s.CreateObject("outer", parent);
            AddProbe(o, j, "builder", p => p.OnAwake = self =>
            {
                inner.Instantiate(self.Scene, self.Transform);
                j.Add("builder.Awake done");
            });
            AddProbe(o, j, "second");
            return o;
        });
        outer.Instantiate(scene);
        Assert.Equal(new[]
        {
            "builder.Awake", "inner.Awake", "inner.OnEnable", "builder.Awake done", "builder.OnEnable",
            "second.Awake", "second.OnEnable",
        }, j);
    }

    private sealed class Single : Component { }

    /// <summary>
    /// Claiming again as the holder succeeds, so a claim can be repeated without harm. A rival is
    /// refused until the holder is destroyed, and a release by anyone else leaves the claim in
    /// place.
    /// </summary>
    [Fact]
    public void A_single_instance_claim_holds_per_scene_until_its_holder_goes()
    {
        var a = new Scene();
        var first = a.CreateObject("first").AddComponent<Single>();
        var second = a.CreateObject("second").AddComponent<Single>();
        var other = new Scene().CreateObject("other").AddComponent<Single>();

        Assert.True(a.ClaimSingleInstance(first));
        Assert.True(a.ClaimSingleInstance(first));
        Assert.False(a.ClaimSingleInstance(second));
        Assert.True(other.Scene.ClaimSingleInstance(other)); // another scene is not a rival

        a.ReleaseSingleInstance(second); // not the holder: changes nothing
        Assert.False(a.ClaimSingleInstance(second));

        first.SceneObject.Destroy();
        // Destroy alone only queues the object. Flushing carries it out without running a frame,
        // and only then is the claim free.
        a.FlushDestroys();
        Assert.True(a.ClaimSingleInstance(second)); // a destroyed holder no longer counts
    }

    /// <summary>
    /// With CollectsOnRequest off, the same requests must lead to no collection at all.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_requested_collection_waits_for_frames_of_its_own_and_runs_once(bool collects, int expected)
    {
        var scene = new Scene { CollectsOnRequest = collects };
        var collectedAt = new List<int>();
        // The collector is replaced by a recorder, so the test sees the frame of each run without
        // forcing a real garbage collection.
        scene.Collector = () => collectedAt.Add(scene.Clock.FrameCount);
        // The board lets go in frame 3 and asks again in frame 5, while the first request waits.
        AddProbe(scene.CreateObject("board"), new List<string>(), "board", p => p.OnUpdate = _ =>
        {
            if (scene.Clock.FrameCount is 3 or 5) scene.RequestCollection();
        });

        // Ten frames are added past the expected one. If the request from frame 5 started a wait
        // of its own, it would end two frames after the first, inside this window, and raise the
        // count to 2.
        scene.AdvanceFrames(3 + Scene.CollectionDelayFrames + 10);

        // Not in frame 3, whose work (building the next board) is the heaviest of a level change, but after it.
        Assert.Equal(expected, collectedAt.Count);
        // The delay counts from the first request; the second one neither restarts nor lengthens
        // it.
        if (collects) Assert.Equal(3 + Scene.CollectionDelayFrames, collectedAt[0]);
    }
}
