/*
 * Checks the animator's state machine, largely by stepping it by hand. Fixture builds a controller
 * with enemy-like parameters, states and transitions and puts it on an animator in a new scene; a
 * test then sets parameters, calls Evaluate with a chosen time step and reads the state, the
 * normalized time or the blend. The expected numbers depend on the durations and thresholds in
 * EnemyLike, which PoseTests uses too, so a change there shifts them. A step that takes a
 * transition enters the new state at time zero, which is why tests often spend a tiny or zero step
 * on entering it first.
 */
using System.Numerics;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Animation;

/// <summary>A controller shaped like an enemy's, and an animator playing it on a fresh scene object.</summary>
internal static class Fixture
{
    public static AnimatorController EnemyLike()
    {
        // Animation Speed starts at 1 because it multiplies playback. A test that needs Walk to
        // advance sets MoveSpeedMultiplier itself.
        var c = new AnimatorController("test enemy")
            .AddBool("Move").AddFloat("MoveSpeedMultiplier").AddFloat("Animation Speed", 1f).AddFloat("Animation Offset")
            .AddFloat("Speed").AddInt("Combo")
            .AddTrigger("Attack Prepare").AddTrigger("Attack Complete").AddTrigger("Fall").AddTrigger("Fast Flip").AddTrigger("Hit");
        // The first state added becomes the default one, so Idle has to stay at the top.
        var idle = c.AddState("Idle", 2f, loop: true).MultiplySpeedBy("Animation Speed").OffsetCycleBy("Animation Offset");
        var walk = c.AddState("Walk", 1f, loop: true, ProceduralPoses.Walk).MultiplySpeedBy("Animation Speed").MultiplySpeedBy("MoveSpeedMultiplier");
        var run = c.AddState("Run", 0.5f, loop: true);
        var prepare = c.AddState("Prepare", 0.4f, loop: false, ProceduralPoses.Strike);
        var strike = c.AddState("Strike", 0.5f, loop: false);
        var fall = c.AddState("Fall", 1f, loop: false);
        var flip = c.AddState("Flip", 0.5f, loop: false, ProceduralPoses.FastFlip);
        var hit = c.AddState("Hit", 1f, loop: false);
        var finisher = c.AddState("Finisher", 1f, loop: false);

        // These three can fire from any state. Of them, just Hit may interrupt itself, so a second
        // Hit trigger restarts it.
        c.AddAnyStateTransition(fall).OnTrigger("Fall");
        c.AddAnyStateTransition(prepare).OnTrigger("Attack Prepare");
        c.AddAnyStateTransition(hit).OnTrigger("Hit").AllowSelf();
        c.AddTransition(idle, walk).WhenBool("Move", true).Blend(0.2f);
        c.AddTransition(walk, idle).WhenBool("Move", false).Blend(0.2f);
        // Between 0.2 and 0.5 neither Speed transition applies, so the current state, Idle or Run,
        // holds.
        c.AddTransition(idle, run).WhenFloatAbove("Speed", 0.5f);
        c.AddTransition(run, idle).WhenFloatBelow("Speed", 0.2f);
        c.AddTransition(idle, finisher).WhenInt("Combo", AnimatorConditionMode.Greater, 9);
        c.AddTransition(prepare, strike).OnTrigger("Attack Complete");
        c.AddTransition(strike, idle).AtExitTime(1f).Blend(0.1f);
        c.AddTransition(fall, flip).OnTrigger("Fast Flip");
        c.AddTransition(flip, idle).AtExitTime();
        c.AddTransition(hit, idle).AtExitTime();
        return c;
    }

    public static (Scene scene, Animator animator) Make(AnimatorController? controller = null)
    {
        // Each call gets its own scene, so tests share no clock or parameters. The controller is
        // assigned in the set-up callback, and the animator is already in its default state on
        // return, before any Evaluate.
        var scene = new Scene();
        var o = scene.CreateObject("Enemy");
        var a = o.AddComponent<Animator>(x => x.Controller = controller ?? EnemyLike());
        return (scene, a);
    }
}

public class AnimatorTests
{
    [Fact]
    public void Starts_in_the_default_state_with_declared_defaults()
    {
        var (_, a) = Fixture.Make();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(1f, a.GetFloat("Animation Speed"));
        Assert.False(a.GetBool("Move"));
        Assert.Equal(0, a.GetInteger("Combo"));
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_is_consumed_by_that_one_transition()
    {
        var (_, a) = Fixture.Make();
        a.SetTrigger("Attack Prepare");
        a.Evaluate(0.01f);
        Assert.Equal("Prepare", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Attack Prepare"));

        a.SetTrigger("Attack Complete");
        a.Evaluate(0.01f);
        Assert.Equal("Strike", a.CurrentStateName);
        // Strike lasts 0.5 s, so a step of 0.6 s passes its exit time and leads to Idle within
        // that same step.
        a.Evaluate(0.6f);
        Assert.Equal("Idle", a.CurrentStateName);
        // One more step shows that no used trigger is left over to start the attack again.
        a.Evaluate(0.01f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Setting_a_trigger_twice_before_a_frame_plays_it_once()
    {
        var (_, a) = Fixture.Make();
        a.SetTrigger("Hit");
        a.SetTrigger("Hit");
        a.Evaluate(0.01f);
        Assert.Equal("Hit", a.CurrentStateName);
        a.Evaluate(0.3f);
        // A second firing would have restarted the state (the transition may restart it).
        Assert.InRange(a.NormalizedTime, 0.29f, 0.31f);
        // Hit re-enters itself through AllowSelf, and the 0.1 s step that takes the transition is
        // not added to the new run: the time reads 0, not 0.1.
        a.SetTrigger("Hit");
        a.Evaluate(0.1f);
        Assert.InRange(a.NormalizedTime, 0f, 0.001f);
    }

    [Fact]
    public void A_trigger_no_transition_of_the_current_state_uses_waits_until_reset_or_used()
    {
        var (_, a) = Fixture.Make();
        // Idle has no transition on this trigger, only Prepare has, so it stays set through the
        // step.
        a.SetTrigger("Attack Complete");
        a.Evaluate(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Attack Complete"));

        // A stale trigger would skip the wind-up: reset it before the next prepare, as the game does.
        a.SetTrigger("Attack Prepare");
        // The first step enters Prepare; the second uses the waiting trigger and goes straight on
        // to Strike.
        a.Evaluate(0.01f);
        a.Evaluate(0.01f);
        Assert.Equal("Strike", a.CurrentStateName);

        // From Strike the any-state transition leads back to Prepare. With the reset in between,
        // the second step finds nothing to fire and Prepare holds.
        a.SetTrigger("Attack Complete");
        a.ResetTrigger("Attack Complete");
        a.SetTrigger("Attack Prepare");
        a.Evaluate(0.01f);
        a.Evaluate(0.01f);
        Assert.Equal("Prepare", a.CurrentStateName);
    }

    [Fact]
    public void A_bool_condition_switches_back_and_forth()
    {
        var (_, a) = Fixture.Make();
        a.SetBool("Move", true);
        a.Evaluate(0.01f);
        Assert.Equal("Walk", a.CurrentStateName);
        // A bool is not consumed the way a trigger is, so Walk has to hold for as long as Move
        // stays true.
        a.Evaluate(0.5f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetBool("Move", false);
        a.Evaluate(0.01f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Float_thresholds_are_strict_and_give_hysteresis_between_two_transitions()
    {
        var (_, a) = Fixture.Make();
        // Each row continues from the state the row before it left. A speed of 0.3 is Idle on the
        // way up and Run on the way down, and exactly 0.5 or exactly 0.2 changes nothing.
        var steps = new (float speed, string expected)[]
        {
            (0.3f, "Idle"), (0.5f, "Idle"), (0.51f, "Run"), (0.3f, "Run"), (0.2f, "Run"), (0.19f, "Idle"), (0.4f, "Idle"),
        };
        foreach (var (speed, expected) in steps)
        {
            a.SetFloat("Speed", speed);
            a.Evaluate(0.01f);
            Assert.True(expected == a.CurrentStateName, $"speed {speed}: {a.CurrentStateName}, expected {expected}");
        }
    }

    [Fact]
    public void An_int_condition_compares_with_its_threshold()
    {
        var (_, a) = Fixture.Make();
        // The condition is greater than 9, so 9 itself must not pass and 10 must.
        a.SetInteger("Combo", 9);
        a.Evaluate(0.01f);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetInteger("Combo", 10);
        a.Evaluate(0.01f);
        Assert.Equal("Finisher", a.CurrentStateName);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_state_to_finish()
    {
        var (_, a) = Fixture.Make();
        a.SetTrigger("Fall");
        a.Evaluate(0.01f);
        a.SetTrigger("Fast Flip");
        a.Evaluate(0.01f);
        Assert.Equal("Flip", a.CurrentStateName);
        // Flip lasts 0.5 s: 0.45 s is 0.9 of it, and a further 0.06 s makes 1.02, past the end.
        a.Evaluate(0.45f);
        Assert.Equal("Flip", a.CurrentStateName);
        a.Evaluate(0.06f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void On_a_loop_an_exit_time_below_one_is_a_point_in_each_cycle()
    {
        var c = new AnimatorController("loop").AddBool("Done");
        var spin = c.AddState("Spin", 1f, loop: true);
        var stop = c.AddState("Stop", 1f, loop: false);
        // The bool and the exit point are both required. Done is still false when the first cycle
        // passes 0.75, so that pass must not count later, nor may the total time of 1.6 be taken
        // as past 0.75.
        c.AddTransition(spin, stop).WhenBool("Done", true).AtExitTime(0.75f);
        var (_, a) = Fixture.Make(c);

        a.Evaluate(1.2f);          // second cycle, at 0.2
        a.SetBool("Done", true);
        a.Evaluate(0.4f);          // 0.6 of the cycle: not yet
        Assert.Equal("Spin", a.CurrentStateName);
        a.Evaluate(0.2f);          // 0.8
        Assert.Equal("Stop", a.CurrentStateName);
    }

    [Fact]
    public void Playback_speed_multiplies_animator_speed_state_speed_and_speed_parameters()
    {
        var (scene, a) = Fixture.Make();
        a.SetBool("Move", true);
        // A zero step takes the transition without using any time, so Walk stands at 0 when the
        // speeds are set.
        a.Evaluate(0f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetFloat("Animation Speed", 0.8f);
        a.SetFloat("MoveSpeedMultiplier", 0.5f);
        a.Speed = 2f;
        a.Evaluate(0.25f);
        // The product is 0.2 s of playback, and as Walk lasts 1 s the normalized time is 0.2 as
        // well.
        Assert.Equal(0.25f * 2f * 0.8f * 0.5f, a.NormalizedTime, 5);
    }

    [Fact]
    public void The_cycle_offset_parameter_shifts_the_state_time_even_when_set_after_a_rebind()
    {
        var (_, a) = Fixture.Make();
        a.Rebind();
        a.SetFloat("Animation Offset", 0.3f);
        // A step of 0.2 s is 0.1 of the cycle, and the offset of 0.3 brings it to 0.4. The offset
        // must therefore be read while evaluating, not fixed at Rebind.
        a.Evaluate(0.2f);     // 2 s cycle
        Assert.Equal(0.4f, a.NormalizedTime, 5);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_restores_every_parameter_and_trigger()
    {
        var (_, a) = Fixture.Make();
        a.SetBool("Move", true);
        a.SetFloat("Animation Speed", 0.9f);
        a.SetInteger("Combo", 3);
        // The 0.3 s step is longer than the 0.2 s blend into Walk, yet the blend is still running
        // afterwards, since the step that starts it does not count towards it.
        a.Evaluate(0.3f);
        a.SetTrigger("Attack Complete");
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.True(a.IsInTransition);

        a.Rebind();

        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.False(a.IsInTransition);
        Assert.False(a.GetBool("Move"));
        Assert.Equal(1f, a.GetFloat("Animation Speed"));
        Assert.Equal(0, a.GetInteger("Combo"));
        Assert.False(a.IsTriggerSet("Attack Complete"));
        // If Move had survived the rebind, this step would go to Walk.
        a.Evaluate(0.01f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Parameter_ids_are_stable_hashes_and_address_the_same_values_as_names()
    {
        // FNV-1a over UTF-8, computed once with a separate implementation: if this changes, ids stored in static fields change meaning.
        Assert.Equal(unchecked((int)0x7f2c2a34u), Animator.StringToHash("Move"));
        // The constant is larger than int.MaxValue, so the cast has to be unchecked to keep its
        // bits as a negative id.
        Assert.Equal(unchecked((int)0x811c9dc5u), Animator.StringToHash(""));
        Assert.NotEqual(Animator.StringToHash("Attack Prepare"), Animator.StringToHash("Attack Complete"));
        // The second name is the first one without its last character, and both lie outside ASCII,
        // so the hash has to take in every character of such names.
        Assert.NotEqual(Animator.StringToHash("等级"), Animator.StringToHash("等"));

        var (_, a) = Fixture.Make();
        int move = Animator.StringToHash("Move"), speed = Animator.StringToHash("MoveSpeedMultiplier");
        a.SetBool(move, true);
        a.SetFloat(speed, 0.75f);
        Assert.True(a.GetBool("Move"));
        Assert.Equal(0.75f, a.GetFloat("MoveSpeedMultiplier"));
        a.SetTrigger(Animator.StringToHash("Fall"));
        a.Evaluate(0.01f);
        Assert.Equal("Fall", a.CurrentStateName);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_with_one_warning_each()
    {
        var lines = new List<string>();
        // The sink is registered on the shared log, where tests in other classes may write at the
        // same time, so it keeps only lines naming this object and locks the list.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains("warned enemy")) lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            var scene = new Scene();
            var a = scene.CreateObject("warned enemy").AddComponent<Animator>(x => x.Controller = Fixture.EnemyLike());
            for (int i = 0; i < 3; i++)
            {
                a.SetFloat("No Such Thing", 1f);
                // Move exists but is a bool, so this is the mistyped case, and its value must stay
                // false.
                a.SetFloat("Move", 1f);
            }
            Assert.False(a.GetBool("No Such Thing"));
            Assert.False(a.GetBool("Move"));
            // Three rounds with two kinds of mistake give two lines, not six, and reading the
            // unknown name adds none.
            Assert.Equal(2, lines.Count);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_blend_cross_fades_over_its_duration()
    {
        var (_, a) = Fixture.Make();
        a.SetBool("Move", true);
        a.Evaluate(0f);
        Assert.True(a.IsInTransition);
        Assert.Equal("Idle", a.PreviousState!.Name);
        Assert.Equal(0f, a.BlendWeight);
        // Half of the 0.2 s blend gives a weight of 0.5. At the full 0.2 s the blend is over and
        // the weight rests at 1.
        a.Evaluate(0.1f);
        Assert.Equal(0.5f, a.BlendWeight, 4);
        a.Evaluate(0.1f);
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, a.BlendWeight);
    }

    [Fact]
    public void Runs_each_frame_on_game_time()
    {
        var (scene, a) = Fixture.Make();
        scene.Clock.TimeScale = 0.5f;
        scene.Advance(1f);
        Assert.Equal(0.5f / 2f, a.NormalizedTime, 2);   // 0.5 game seconds of a 2 s idle
        a.SetTrigger("Fall");
        scene.AdvanceFrames(1);
        Assert.Equal("Fall", a.CurrentStateName);
        // At scale zero the scene still advances but carries no game time, so the state time must
        // be exactly unchanged.
        scene.Clock.TimeScale = 0f;
        float t = a.NormalizedTime;
        scene.Advance(0.5f);
        Assert.Equal(t, a.NormalizedTime);
    }

    public static TheoryData<AnimatorCullingMode, bool, bool, bool> CullingCases => new()
    {
        // mode, visible, states advance, pose applied
        { AnimatorCullingMode.AlwaysAnimate, true, true, true },
        { AnimatorCullingMode.AlwaysAnimate, false, true, true },
        { AnimatorCullingMode.CullUpdateTransforms, true, true, true },
        { AnimatorCullingMode.CullUpdateTransforms, false, true, false },
        { AnimatorCullingMode.CullCompletely, true, true, true },
        { AnimatorCullingMode.CullCompletely, false, false, false },
    };

    [Theory]
    [MemberData(nameof(CullingCases))]
    public void Culling_decides_from_visibility_whether_states_advance_and_poses_apply(
        AnimatorCullingMode mode, bool visible, bool advances, bool poses)
    {
        var (_, a) = Fixture.Make();
        // The driver only counts, so posing is measured as calls to Apply, one for each evaluation
        // whose pose is not culled.
        var driver = new CountingDriver();
        a.PoseDriver = driver;
        a.CullingMode = mode;
        a.IsVisible = visible;
        // The first step takes the Fall trigger and the second advances the state. When culled
        // completely neither happens, so the trigger stays set and the state stays Idle.
        a.SetTrigger("Fall");
        a.Evaluate(0.1f);
        a.Evaluate(0.1f);

        Assert.Equal(advances ? "Fall" : "Idle", a.CurrentStateName);
        Assert.Equal(!advances, a.IsTriggerSet("Fall"));
        Assert.Equal(poses ? 2 : 0, driver.Applied);

        // Coming back into view resumes everything, the waiting trigger included.
        a.IsVisible = true;
        a.Evaluate(0.1f);
        Assert.Equal("Fall", a.CurrentStateName);
        // This step adds one pose in every case: two earlier ones make 3, and none make 1. Hidden
        // under CullUpdateTransforms also gives 1, because its states ran but its poses were not
        // applied.
        Assert.Equal(poses ? 3 : 1, driver.Applied);
    }

    [Fact]
    public void A_visibility_source_overrides_the_flag()
    {
        var (_, a) = Fixture.Make();
        bool seen = false;
        a.CullingMode = AnimatorCullingMode.CullCompletely;
        a.VisibilitySource = () => seen;
        // Time spent hidden is dropped, not saved up: after another 0.5 s in view the 2 s cycle is
        // at 0.25, not 0.5.
        a.Evaluate(0.5f);
        Assert.Equal(0f, a.NormalizedTime);
        seen = true;
        a.Evaluate(0.5f);
        Assert.Equal(0.25f, a.NormalizedTime, 5);
    }

    [Fact]
    public void Assigning_another_controller_starts_it_afresh()
    {
        var (_, a) = Fixture.Make();
        a.SetBool("Move", true);
        a.Evaluate(0.1f);
        // Both controllers declare Move, so a value carried over by name would show up as true.
        var other = new AnimatorController("other").AddBool("Move");
        other.AddState("Stand", 1f, loop: true);
        a.Controller = other;
        Assert.Equal("Stand", a.CurrentStateName);
        Assert.False(a.GetBool("Move"));
    }

    [Fact]
    public void Definitions_reject_authoring_slips()
    {
        var c = new AnimatorController("slips").AddBool("Move").AddTrigger("Go");
        var s = c.AddState("A", 1f, loop: true);
        Assert.Throws<InvalidOperationException>(() => c.AddBool("Move"));
        Assert.Throws<InvalidOperationException>(() => c.AddState("A", 1f, loop: false));
        // Move is declared as a bool, so it cannot serve as a trigger.
        Assert.Throws<InvalidOperationException>(() => c.AddTransition(s, s).OnTrigger("Move"));
        Assert.Throws<InvalidOperationException>(() => c.AddTransition(s, s).WhenBool("Missing", true));
        // An any-state transition has no single source state whose end could be waited for.
        Assert.Throws<InvalidOperationException>(() => c.AddAnyStateTransition(s).AtExitTime());
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("B", 0f, loop: false));
        var foreign = new AnimatorController("other").AddState("X", 1f, loop: false);
        // A transition may only join states of the controller it is added to.
        Assert.Throws<ArgumentException>(() => c.AddTransition(s, foreign));
    }

    private sealed class CountingDriver : IPoseDriver
    {
        public int Applied;
        public void Bind(Animator animator) { }
        public void Apply(Animator animator, in PoseFrame frame) => Applied++;
        public void ResetPose() { }
    }
}
