/*
 * Checks the procedural poses on two levels. Eval calls a pose function directly and looks at the
 * pose it writes, which suits comparisons of shape, continuity and range, and PoseFor supplies the
 * function behind a pose id for this. Rigged builds a small figure with an animator and a driver,
 * so that tests can look at the transforms after Evaluate or scene frames, which also covers
 * binding, blending and rest poses. Part names in BuildFigure must match those the humanoid driver
 * looks up. Angles are in degrees, with +Z forward and +X to the right.
 */
using System.Numerics;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Animation.ProceduralPoses;

namespace Dashfall.Engine.Tests.Animation;

public class PoseTests
{
    /// <summary>A figure like the game's primitive models: a body at the hips, limbs pivoting at their joints.</summary>
    private static SceneObject BuildFigure(Scene scene, bool withLeftHand = true)
    {
        // Arms and head hang from the body but legs from the root, so turning the body carries the
        // arms and head and leaves the legs alone.
        var root = scene.CreateObject("Model");
        var body = root.CreateChild("Body", new Vector3(0f, 1f, 0f));
        body.CreateChild("Head", new Vector3(0f, 0.8f, 0f));
        var armL = body.CreateChild("ArmL", new Vector3(-0.4f, 0.6f, 0f));
        var armR = body.CreateChild("ArmR", new Vector3(0.4f, 0.6f, 0f));
        if (withLeftHand) armL.CreateChild("HandL", new Vector3(0f, -0.6f, 0f));
        armR.CreateChild("HandR", new Vector3(0f, -0.6f, 0f));
        root.CreateChild("LegL", new Vector3(-0.2f, 1f, 0f));
        root.CreateChild("LegR", new Vector3(0.2f, 1f, 0f));
        return root;
    }

    /// <summary>Where a part's hanging direction points in the world.</summary>
    private static Vector3 Down(SceneObject figure, string path) =>
        figure.Transform.Find(path)!.TransformDirection(-Vector3.UnitY);

    /// <summary>Evaluates a pose function alone into a fresh pose.</summary>
    private static Pose Eval(PoseFunction f, float t, Animator a, float stateTime = 0f)
    {
        // The pose starts untouched, so it holds just what the function writes. The animator is
        // passed along for the parameters a pose may read.
        var p = new Pose(HumanoidParts.Count);
        f(p, new PoseSample(t, stateTime, a));
        return p;
    }

    private static void AssertSamePose(Pose expected, Pose actual, string what, float tolerance = 1e-3f)
    {
        // One tolerance serves both units: the default 0.001 allows 0.001 of offset and, times
        // 100, 0.1° of rotation.
        for (int i = 0; i < expected.PartCount; i++)
        {
            float angle = MathEx.Angle(expected.GetRotation(i), actual.GetRotation(i));
            Assert.True(angle < tolerance * 100f, $"{what}: {HumanoidParts[i]} differs by {angle:F3}°");
            Assert.True(Vector3.Distance(expected.GetOffset(i), actual.GetOffset(i)) < tolerance,
                $"{what}: {HumanoidParts[i]} offset {actual.GetOffset(i)} vs {expected.GetOffset(i)}");
        }
    }

    private static (Scene, Animator, SceneObject, ProceduralPoseDriver) Rigged(AnimatorController? c = null, bool withLeftHand = true)
    {
        var scene = new Scene();
        var figure = BuildFigure(scene, withLeftHand);
        var driver = CreateHumanoidDriver();
        // The figure is complete before the animator is added, because the driver finds its parts
        // by searching below the animator's object.
        var a = figure.AddComponent<Animator>(x => { x.Controller = c ?? Fixture.EnemyLike(); x.PoseDriver = driver; });
        return (scene, a, figure, driver);
    }

    [Fact]
    public void Parts_are_found_once_by_name_below_the_animator_and_missing_ones_are_skipped()
    {
        var (_, a, figure, driver) = Rigged(withLeftHand: false);
        a.Evaluate(0.1f);
        Assert.True(driver.IsBound);
        Assert.Same(figure.Transform.Find("Body/ArmR/HandR"), driver.GetPart(HandR));
        Assert.Same(figure.Transform.Find("LegL"), driver.GetPart(LegL));
        Assert.Null(driver.GetPart(HandL));

        // This driver is bound by hand. A part given as a path has to match in full: Nope/ArmL
        // finds nothing although an ArmL exists.
        var byPath = new ProceduralPoseDriver(new[] { "Body/ArmL", "Nope/ArmL" });
        byPath.Bind(a);
        Assert.Same(figure.Transform.Find("Body/ArmL"), byPath.GetPart(0));
        Assert.Null(byPath.GetPart(1));
    }

    [Fact]
    public void The_walk_swings_legs_forward_and_back_in_turn_with_arms_opposite()
    {
        var c = Fixture.EnemyLike();
        var (_, a, figure, _) = Rigged(c);
        a.SetBool("Move", true);
        a.SetFloat("MoveSpeedMultiplier", 1f);
        a.Evaluate(0f);
        a.Evaluate(0.25f);   // blend over; a quarter of the 1 s cycle
        Assert.False(a.IsInTransition);
        Assert.Equal(0.25f, a.NormalizedTime, 4);

        // Down returns a unit vector, so a Z beyond 0.4 means a leg at least 23° off the vertical;
        // the limit of 0.3 for the arms means about 17°.
        Assert.True(Down(figure, "LegL").Z > 0.4f, $"left leg {Down(figure, "LegL")}");
        Assert.True(Down(figure, "LegR").Z < -0.4f, $"right leg {Down(figure, "LegR")}");
        Assert.True(Down(figure, "Body/ArmL").Z < -0.3f, $"left arm {Down(figure, "Body/ArmL")}");
        Assert.True(Down(figure, "Body/ArmR").Z > 0.3f, $"right arm {Down(figure, "Body/ArmR")}");
    }

    [Fact]
    public void The_walk_stride_grows_with_the_speed_share_and_is_full_without_the_parameter()
    {
        var (_, a, _, _) = Rigged();
        var walk = WalkPose(DefaultWalkSpeedParameter);
        // The walk is evaluated at a quarter of the cycle, where the legs are apart, and the
        // stride is the left leg's turn away from rest.
        float Stride(Animator anim) => MathEx.Angle(Quaternion.Identity, Eval(walk, 0.25f, anim).GetRotation(LegL));

        a.SetFloat(DefaultWalkSpeedParameter, 0.1f);
        float slow = Stride(a);
        a.SetFloat(DefaultWalkSpeedParameter, 1f);
        float fast = Stride(a);
        Assert.True(fast > slow * 1.8f, $"slow {slow:F1}°, fast {fast:F1}°");

        // This controller declares no parameters at all, so the pose has to fall back to the full
        // stride, the same as at a speed of 1.
        var bare = new AnimatorController("no speed");
        bare.AddState("Walk", 1f, loop: true);
        var (_, b, _, _) = Rigged(bare);
        Assert.Equal(fast, Stride(b), 3);
    }

    [Fact]
    public void Posing_does_not_accumulate_and_a_rebind_puts_every_part_back_at_rest()
    {
        var scene = new Scene();
        var figure = BuildFigure(scene);
        var armR = figure.Transform.Find("Body/ArmR")!;
        // With an identity rest, a driver that ignored the authored rotation would still pass.
        armR.LocalRotation = MathEx.Euler(0f, 0f, 20f);   // authored rest pose that is not identity
        var restRot = armR.LocalRotation;
        var restPos = figure.Transform.Find("Body")!.LocalPosition;
        var a = figure.AddComponent<Animator>(x => { x.Controller = Fixture.EnemyLike(); x.PoseDriver = CreateHumanoidDriver(); });

        a.SetTrigger("Attack Prepare");
        a.Evaluate(0.01f);
        a.Evaluate(0.1f);
        var once = armR.LocalRotation;
        // Zero steps pose the same moment again. A driver that turned the part from where it
        // stands, and not from rest, would move it further each time.
        a.Evaluate(0f);
        a.Evaluate(0f);
        Assert.True(MathEx.Angle(once, armR.LocalRotation) < 0.01f, "same moment posed twice moved the arm");
        // Backs up the check above, which would also pass if the arm never moved.
        Assert.True(MathEx.Angle(restRot, armR.LocalRotation) > 10f, "the strike wind-up did not move the arm");

        a.Rebind();
        Assert.True(MathEx.Angle(restRot, armR.LocalRotation) < 0.01f);
        Assert.Equal(restPos, figure.Transform.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void During_a_blend_the_shown_pose_lies_between_the_two_states()
    {
        var c = new AnimatorController("blend").AddTrigger("Turn");
        var a0 = c.AddState("Ahead", 1f, loop: true);
        var a1 = c.AddState("Aside", 1f, loop: true);
        c.AddAnyStateTransition(a1).OnTrigger("Turn").Blend(0.4f);
        var scene = new Scene();
        var figure = BuildFigure(scene);
        // The empty function leaves the body at rest, so the blend runs from 0° to the 90° of the
        // other state.
        var driver = new ProceduralPoseDriver(new[] { "Body" })
            .Map("Ahead", (Pose p, in PoseSample s) => { })
            .Map("Aside", (Pose p, in PoseSample s) => p.Rotate(0, 0f, 90f, 0f));
        var a = figure.AddComponent<Animator>(x => { x.Controller = c; x.PoseDriver = driver; });
        var body = figure.Transform.Find("Body")!;

        a.SetTrigger("Turn");
        a.Evaluate(0f);
        // After 0.2 s the 0.4 s blend is half way, at 45°. Another 0.3 s takes it past its end, so
        // just the turned pose is left.
        a.Evaluate(0.2f);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, body.LocalRotation), 1);
        a.Evaluate(0.3f);
        Assert.Equal(90f, MathEx.Angle(Quaternion.Identity, body.LocalRotation), 1);
    }

    public static TheoryData<string> LoopingPoses => new() { Idle, Walk, Stunned, Think };

    [Theory]
    [MemberData(nameof(LoopingPoses))]
    public void Looping_poses_join_up_seamlessly_at_the_end_of_the_cycle(string pose)
    {
        var (_, a, _, _) = Rigged();
        a.SetFloat(DefaultWalkSpeedParameter, 0.7f);
        var f = PoseFor(pose);
        // The second sample lies just short of 1, where a cycle ends before its phase returns to
        // 0. Both use state time 0, so only the phase differs.
        AssertSamePose(Eval(f, 0f, a), Eval(f, 0.99999f, a), pose);
    }

    [Fact]
    public void One_shot_poses_hand_over_without_a_jump()
    {
        var (_, a, _, _) = Rigged();
        // Each recovery is built from the strike it follows, so its start must equal that strike's
        // end; otherwise the limbs would snap when the state changes.
        AssertSamePose(Eval(PoseFor(Strike), 1f, a), Eval(PoseFor(Recover), 0f, a), "strike → recover");
        AssertSamePose(Eval(PoseFor(StrikeBackhand), 1f, a), Eval(PoseFor(RecoverBackhand), 0f, a), "backhand → recover");
        AssertSamePose(Eval(PoseFor(StrikeOverhead), 1f, a), Eval(PoseFor(RecoverOverhead), 0f, a), "overhead → recover");
        AssertSamePose(Eval(PoseFor(ThrowPrepare), 1f, a), Eval(PoseFor(Throw), 0f, a), "prepare → throw");

        // A pose that no function has written to stands for rest.
        var rest = new Pose(HumanoidParts.Count);
        AssertSamePose(rest, Eval(PoseFor(Recover), 1f, a), "recover end");
        AssertSamePose(rest, Eval(PoseFor(FastFlip), 1f, a), "flip lands upright");
        AssertSamePose(rest, Eval(PoseFor(Strike), 0f, a), "strike start");
    }

    [Fact]
    public void Every_pose_stays_finite_and_moves_the_figure_over_its_state()
    {
        var (_, a, _, driver) = Rigged();
        // A new pose id has to be added both here and in PoseFor to be covered.
        string[] all = { Idle, Walk, Strike, StrikeBackhand, StrikeOverhead, Recover, RecoverBackhand, RecoverOverhead,
                         Stunned, Fall, FastFlip, Think, ThrowPrepare, Throw };
        foreach (var id in all)
        {
            Assert.True(driver.HasPose(id), id);
            float moved = 0f;
            Pose prev = Eval(PoseFor(id), 0f, a);
            // Takes 40 even steps from 1/40 to 1, with the state time moving along with the phase.
            for (int k = 1; k <= 40; k++)
            {
                var p = Eval(PoseFor(id), k / 40f, a, stateTime: k / 40f);
                for (int i = 0; i < p.PartCount; i++)
                {
                    var q = p.GetRotation(i);
                    // Adding the components checks all four at once, since one NaN or infinity
                    // makes the sum non-finite. The length must stay within 0.001 of 1, as a
                    // rotation needs a unit quaternion.
                    Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, $"{id} {HumanoidParts[i]}");
                    Assert.True(float.IsFinite(p.GetOffset(i).Length()), $"{id} {HumanoidParts[i]}");
                    // Sums the turns between neighbouring samples and not from start to end, so a
                    // pose that finishes where it began still counts as moving.
                    moved += MathEx.Angle(prev.GetRotation(i), q);
                }
                prev = p;
            }
            Assert.True(moved > 5f, $"{id} barely moves ({moved:F1}° in all)");
        }
    }

    [Fact]
    public void Falling_tips_the_body_backwards_and_the_strike_turns_it_through_the_sweep()
    {
        var (_, a, _, _) = Rigged();
        var fallen = Eval(PoseFor(Fall), 1f, a);
        // The body's up axis has to reach a Z below -0.8, which is a tilt of more than 53°
        // backwards.
        Assert.True(Vector3.Transform(Vector3.UnitY, fallen.GetRotation(Body)).Z < -0.8f);
        Assert.True(fallen.GetOffset(Body).Y < -0.5f);

        // At 0.35 of the strike the body's forward axis points to the right and at the end to the
        // left, so the sweep must cross the front.
        var windUp = Eval(PoseFor(Strike), 0.35f, a);
        var finish = Eval(PoseFor(Strike), 1f, a);
        Assert.True(Vector3.Transform(Vector3.UnitZ, windUp.GetRotation(Body)).X > 0.3f, "winds up to the right");
        Assert.True(Vector3.Transform(Vector3.UnitZ, finish.GetRotation(Body)).X < -0.3f, "finishes to the left");
    }

    [Fact]
    public void A_state_with_an_unmapped_pose_shows_the_rest_pose_and_warns_once()
    {
        var lines = new List<string>();
        // The log is shared with other tests, so the sink keeps only lines that contain this
        // made-up pose id.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains("Dance of nobody")) lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            var c = new AnimatorController("unmapped");
            c.AddState("Dance", 1f, loop: true, poseId: "Dance of nobody");
            var (_, a, figure, _) = Rigged(c);
            var head = figure.Transform.Find("Body/Head")!;
            // The head is turned before the fresh driver is assigned, so 30° has to be taken as
            // its rest and kept.
            head.LocalRotation = MathEx.Euler(0f, 30f, 0f);
            var rest = head.LocalRotation;
            var fresh = new ProceduralPoseDriver(HumanoidParts);
            a.PoseDriver = fresh;
            // Two steps are needed so that a warning repeated on each one would show up in the
            // list.
            a.Evaluate(0.1f);
            a.Evaluate(0.1f);
            Assert.True(MathEx.Angle(rest, head.LocalRotation) < 0.01f);
            Assert.Single(lines);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void An_enemy_round_plays_through_its_states_in_a_running_scene()
    {
        var (scene, a, figure, _) = Rigged();
        var armR = figure.Transform.Find("Body/ArmR")!;
        var visited = new List<string> { a.CurrentStateName };
        void Frames(float seconds)
        {
            // Counts frames at 60 per second, so 0.5 s is 30 frames. A state is noted only when it
            // differs from the last one noted, which leaves out repeats but would miss a state
            // entered and left within a single frame.
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                scene.AdvanceFrames(1);
                if (visited.Count == 0 || visited[^1] != a.CurrentStateName) visited.Add(a.CurrentStateName);
            }
        }

        a.SetBool("Move", true); a.SetFloat("MoveSpeedMultiplier", 1f); Frames(0.5f);
        a.SetBool("Move", false); Frames(0.3f);
        a.ResetTrigger("Attack Complete"); a.SetTrigger("Attack Prepare"); Frames(0.3f);
        // Prepare leaves only on a trigger, so after 0.3 s the arm is still in the wind-up. The
        // rotation is kept now because the strike and later states move the arm on.
        var windUp = armR.LocalRotation;
        a.SetTrigger("Attack Complete"); Frames(1f);
        // Rebind returns to Idle, which is already the last entry, and Fall is triggered before
        // the next frame, so the list gains no extra Idle.
        a.Rebind(); a.SetTrigger("Fall"); Frames(1.2f);
        a.SetTrigger("Fast Flip"); Frames(1f);

        Assert.Equal(new[] { "Idle", "Walk", "Idle", "Prepare", "Strike", "Idle", "Fall", "Flip", "Idle" }, visited);
        Assert.True(MathEx.Angle(Quaternion.Identity, windUp) > 30f, "the wind-up raised the arm");
    }

    /// <summary>
    /// Some ids map to a function as it stands, while the walk is made from a speed parameter name
    /// and each recovery from the strike it undoes. An unlisted id throws, so a forgotten entry
    /// fails the test at once.
    /// </summary>
    private static PoseFunction PoseFor(string id) => id switch
    {
        Idle => IdlePose,
        Walk => WalkPose(DefaultWalkSpeedParameter),
        Strike => StrikePose,
        StrikeBackhand => StrikeBackhandPose,
        StrikeOverhead => StrikeOverheadPose,
        Recover => RecoverFrom(StrikePose),
        RecoverBackhand => RecoverFrom(StrikeBackhandPose),
        RecoverOverhead => RecoverFrom(StrikeOverheadPose),
        Stunned => StunnedPose,
        Fall => FallPose,
        FastFlip => FastFlipPose,
        Think => ThinkPose,
        ThrowPrepare => ThrowPreparePose,
        Throw => ThrowPose,
        _ => throw new ArgumentException(id),
    };
}
