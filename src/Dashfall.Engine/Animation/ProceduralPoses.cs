using System.Numerics;
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Animation;

/// <summary>
/// Poses for humanoid figures built from primitives, with parts named "Body", "Head", "ArmL", "ArmR", "LegL",
/// "LegR", "HandL", "HandR" (each pivoting at its joint; arms and legs hang along −y at rest). The figure faces
/// +z with +x on its right. Angles are in degrees about the part's own rest axes: a negative x turn swings a
/// hanging arm or leg forward, a positive x turn tips the body or head forward.
/// <para>
/// A character's controller names these pose ids in its states; <see cref="CreateHumanoidDriver"/> makes a
/// driver with all of them mapped. Looping poses (idle, walk, stunned, think) are written for one cycle;
/// one-shot poses (strikes, fall, flip, throws) hold their last frame, so an exit-time transition can leave.
/// </para>
/// </summary>
public static class ProceduralPoses
{
    public const int Body = 0, Head = 1, ArmL = 2, ArmR = 3, LegL = 4, LegR = 5, HandL = 6, HandR = 7;

    /// <summary>Part names in index order.</summary>
    public static readonly IReadOnlyList<string> HumanoidParts = new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "HandL", "HandR" };

    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Strike = "Strike";
    public const string StrikeBackhand = "StrikeBackhand";
    public const string StrikeOverhead = "StrikeOverhead";
    public const string Recover = "Recover";
    public const string RecoverBackhand = "RecoverBackhand";
    public const string RecoverOverhead = "RecoverOverhead";
    public const string Stunned = "Stunned";
    public const string Fall = "Fall";
    public const string FastFlip = "FastFlip";
    public const string Think = "Think";
    public const string ThrowPrepare = "ThrowPrepare";
    public const string Throw = "Throw";
    public const string Guard = "Guard";
    public const string WindUp = "WindUp";

    /// <summary>Parameter a walk reads by default for its speed share (0 stands, 1 full stride).</summary>
    public const string DefaultWalkSpeedParameter = "MoveSpeedMultiplier";

    /// <summary>
    /// A driver for <see cref="HumanoidParts"/> with every pose id of this class mapped. The walk reads the
    /// float parameter <paramref name="walkSpeedParameter"/> when the controller has it (full stride otherwise).
    /// </summary>
    public static ProceduralPoseDriver CreateHumanoidDriver(string walkSpeedParameter = DefaultWalkSpeedParameter)
    {
        var d = new ProceduralPoseDriver(HumanoidParts);
        d.Map(Idle, IdlePose)
         .Map(Walk, WalkPose(walkSpeedParameter))
         .Map(Strike, StrikePose)
         .Map(StrikeBackhand, StrikeBackhandPose)
         .Map(StrikeOverhead, StrikeOverheadPose)
         .Map(Recover, RecoverFrom(StrikePose))
         .Map(RecoverBackhand, RecoverFrom(StrikeBackhandPose))
         .Map(RecoverOverhead, RecoverFrom(StrikeOverheadPose))
         .Map(Stunned, StunnedPose)
         .Map(Fall, FallPose)
         .Map(FastFlip, FastFlipPose)
         .Map(Think, ThinkPose)
         .Map(ThrowPrepare, ThrowPreparePose)
         .Map(Throw, ThrowPose)
         .Map(Guard, GuardPose)
         .Map(WindUp, WindUpPose);
        return d;
    }

    private const float Tau = MathF.PI * 2f;

    /// <summary>Breathing: the chest rises and falls once per cycle, arms ease out a little on the breath.</summary>
    public static void IdlePose(Pose p, in PoseSample s)
    {
        float b = MathF.Sin(Tau * s.NormalizedTime);
        p.Move(Body, new Vector3(0f, 0.015f * b, 0f));
        p.Rotate(Body, 1.5f * b, 0f, 0f);
        p.Rotate(Head, -1.5f * b, 0f, 0f);
        p.Rotate(ArmL, 0f, 0f, -(4f + 2f * b));
        p.Rotate(ArmR, 0f, 0f, 4f + 2f * b);
    }

    /// <summary>A walk cycle whose stride, bob and lean grow with the speed share read from <paramref name="speedParameter"/>.</summary>
    public static PoseFunction WalkPose(string speedParameter)
    {
        int id = Animator.StringToHash(speedParameter);
        return (Pose p, in PoseSample s) =>
        {
            float share = s.Animator.HasParameter(id) ? Math.Clamp(s.Animator.GetFloat(id), 0f, 1f) : 1f;
            WalkCycle(p, s.NormalizedTime, share);
        };
    }

    /// <summary>One walk cycle at phase <paramref name="t"/> (0–1) with the stride scaled by <paramref name="speedShare"/> (0–1).</summary>
    public static void WalkCycle(Pose p, float t, float speedShare)
    {
        float amp = 0.35f + 0.65f * Math.Clamp(speedShare, 0f, 1f);
        float sw = MathF.Sin(Tau * t);
        p.Move(Body, new Vector3(0f, 0.06f * amp * MathF.Abs(MathF.Cos(Tau * t)), 0f));
        p.Rotate(Body, 6f * amp, 5f * amp * sw, 0f);
        p.Rotate(LegL, -35f * amp * sw, 0f, 0f);
        p.Rotate(LegR, 35f * amp * sw, 0f, 0f);
        p.Rotate(ArmL, 30f * amp * sw, 0f, -4f);
        p.Rotate(ArmR, -30f * amp * sw, 0f, 4f);
        p.Rotate(Head, -3f * amp, -3f * amp * sw, 0f);
    }

    // Strikes: a wind-up over the first 35 %, a fast follow-through to 60 %, then the finish is held.
    private const float WindUpEnd = 0.35f, FollowEnd = 0.6f;

    private static void StrikePhases(float t, out float windUp, out float follow)
    {
        windUp = EaseOutQuad(Math.Clamp(t / WindUpEnd, 0f, 1f));
        follow = EaseOutCubic(Math.Clamp((t - WindUpEnd) / (FollowEnd - WindUpEnd), 0f, 1f));
    }

    /// <summary>A forehand sweep with the right arm: the torso winds up to the right, then lunges and sweeps left.</summary>
    public static void StrikePose(Pose p, in PoseSample s)
    {
        StrikePhases(s.NormalizedTime, out float w, out float f);
        float bodyYaw = Lerp(0f, 40f, w) + Lerp(0f, -85f, f);
        p.Move(Body, new Vector3(0f, -0.05f * w, 0.2f * f));
        p.Rotate(Body, 10f * f, bodyYaw, 0f);
        p.Rotate(ArmR, -85f * w, Lerp(0f, 45f, w) + Lerp(0f, -105f, f), 10f * w);
        p.Rotate(HandR, -30f * w + 45f * f, 0f, 0f);
        p.Rotate(ArmL, -20f * w + 30f * f, 0f, -25f * w);
        p.Rotate(LegL, -25f * f, 0f, 0f);
        p.Rotate(LegR, 20f * f, 0f, 0f);
        p.Rotate(Head, 0f, -0.5f * bodyYaw, 0f);
    }

    /// <summary>The return sweep: the right arm crosses to the left, then slashes out to the right.</summary>
    public static void StrikeBackhandPose(Pose p, in PoseSample s)
    {
        StrikePhases(s.NormalizedTime, out float w, out float f);
        float bodyYaw = Lerp(0f, -45f, w) + Lerp(0f, 85f, f);
        p.Move(Body, new Vector3(0f, -0.05f * w, 0.2f * f));
        p.Rotate(Body, 10f * f, bodyYaw, 0f);
        p.Rotate(ArmR, -80f * w, Lerp(0f, -60f, w) + Lerp(0f, 120f, f), -10f * w);
        p.Rotate(HandR, -20f * w + 40f * f, 0f, 0f);
        p.Rotate(ArmL, 25f * w - 15f * f, 0f, -20f * f);
        p.Rotate(LegR, -25f * f, 0f, 0f);
        p.Rotate(LegL, 20f * f, 0f, 0f);
        p.Rotate(Head, 0f, -0.5f * bodyYaw, 0f);
    }

    /// <summary>A downward chop: both arms rise overhead with a lean back, then chop down with a forward lunge.</summary>
    public static void StrikeOverheadPose(Pose p, in PoseSample s)
    {
        StrikePhases(s.NormalizedTime, out float w, out float f);
        float armX = Lerp(0f, -170f, w) + Lerp(0f, 125f, f);
        p.Move(Body, new Vector3(0f, 0.05f * w - 0.15f * f, 0.25f * f));
        p.Rotate(Body, -10f * w + 30f * f, 0f, 0f);
        p.Rotate(ArmR, armX, 0f, 8f);
        p.Rotate(ArmL, armX, 0f, -8f);
        p.Rotate(HandR, -20f * w + 50f * f, 0f, 0f);
        p.Rotate(HandL, -20f * w + 50f * f, 0f, 0f);
        p.Rotate(LegL, -30f * f, 0f, 0f);
        p.Rotate(LegR, 25f * f, 0f, 0f);
        p.Rotate(Head, -10f * w + 5f * f, 0f, 0f);
    }

    /// <summary>A recovery: starts at the held finish of <paramref name="finish"/> and eases back to rest.</summary>
    public static PoseFunction RecoverFrom(PoseFunction finish) => (Pose p, in PoseSample s) =>
    {
        finish(p, s with { NormalizedTime = 1f });
        p.FadeToRest(EaseInOutSine(s.NormalizedTime));
    };

    /// <summary>Dazed: the body sways side to side twice a cycle, the head lolls against it, arms hang loose.</summary>
    public static void StunnedPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float wob = MathF.Sin(Tau * 2f * t);
        p.Move(Body, new Vector3(0f, -0.06f, 0f));
        p.Rotate(Body, 10f + 4f * MathF.Sin(Tau * t), 0f, 8f * wob);
        p.Rotate(Head, 15f, 0f, -12f * wob);
        p.Rotate(ArmL, 10f, 0f, -10f - 5f * wob);
        p.Rotate(ArmR, 10f, 0f, 10f - 5f * wob);
        p.Rotate(LegL, -5f, 0f, -3f * wob);
        p.Rotate(LegR, 5f, 0f, -3f * wob);
    }

    /// <summary>Knocked over backwards, flailing: the flailing dies down as the body reaches the ground.</summary>
    public static void FallPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float down = EaseOutQuad(Math.Clamp(t / 0.6f, 0f, 1f));
        float flail = MathF.Sin(Tau * 6f * t) * (1f - 0.7f * down);
        p.Move(Body, new Vector3(0f, -0.7f * down, -0.3f * down));
        p.Rotate(Body, -75f * down, 0f, 0f);
        p.Rotate(Head, 20f * down, 0f, 0f);
        p.Rotate(ArmL, -120f + 50f * flail, 0f, -30f);
        p.Rotate(ArmR, -120f - 50f * flail, 0f, 30f);
        p.Rotate(LegL, -40f * down + 20f * flail, 0f, 0f);
        p.Rotate(LegR, -20f * down - 20f * flail, 0f, 0f);
    }

    /// <summary>Springing up with a tucked backflip: one full turn over the state, peaking mid-jump.</summary>
    public static void FastFlipPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float turn = EaseInOutQuad(t);
        float tuck = MathF.Sin(MathF.PI * t);
        p.Move(Body, new Vector3(0f, 1.2f * 4f * t * (1f - t), 0f));
        p.Rotate(Body, -360f * turn, 0f, 0f);
        p.Rotate(Head, 25f * tuck, 0f, 0f);
        p.Rotate(LegL, -70f * tuck, 0f, 0f);
        p.Rotate(LegR, -70f * tuck, 0f, 0f);
        p.Rotate(ArmL, -60f * tuck, 0f, -15f * tuck);
        p.Rotate(ArmR, -60f * tuck, 0f, 15f * tuck);
    }

    /// <summary>Pondering: the right hand at the chin, the left arm across the waist, head tilted, a slow sway.</summary>
    public static void ThinkPose(Pose p, in PoseSample s)
    {
        float sway = MathF.Sin(Tau * s.NormalizedTime);
        p.Rotate(Body, 0f, 4f * sway, 0f);
        p.Rotate(Head, -5f, 0f, 12f + 3f * sway);
        p.Rotate(ArmR, -110f, 0f, -25f);
        p.Rotate(HandR, -40f, 0f, 0f);
        p.Rotate(ArmL, -30f, 0f, 30f);
    }

    /// <summary>Drawing back to throw: right arm cocked behind the shoulder, left arm aiming, weight on the back
    /// foot. Held with a slight tremble of tension until the throw.</summary>
    public static void ThrowPreparePose(Pose p, in PoseSample s)
    {
        float k = EaseOutCubic(s.NormalizedTime);
        // Once the wind-up is complete the normalized time stays at 1 while state time runs on.
        float tremble = s.NormalizedTime >= 1f ? 2f * MathF.Sin(s.StateTime * 25f) : 0f;
        ThrowCocked(p, k, tremble);
    }

    private static void ThrowCocked(Pose p, float k, float tremble)
    {
        p.Rotate(Body, -8f * k, 30f * k, 0f);
        p.Rotate(ArmR, 140f * k + tremble, 0f, 15f * k);
        p.Rotate(HandR, 30f * k, 0f, 0f);
        p.Rotate(ArmL, -70f * k, 0f, -10f * k);
        p.Rotate(LegL, -15f * k, 0f, 0f);
        p.Rotate(LegR, 10f * k, 0f, 0f);
        p.Rotate(Head, 0f, -20f * k, 0f);
    }

    /// <summary>The throw: from the cocked pose the right arm whips forward past the shoulder, the body turns
    /// into it; the follow-through is held.</summary>
    public static void ThrowPose(Pose p, in PoseSample s)
    {
        float f = EaseOutCubic(Math.Clamp(s.NormalizedTime / 0.5f, 0f, 1f));
        p.Rotate(Body, Lerp(-8f, 12f, f), Lerp(30f, -25f, f), 0f);
        p.Rotate(ArmR, Lerp(140f, -80f, f), 0f, Lerp(15f, 5f, f));
        p.Rotate(HandR, Lerp(30f, -20f, f), 0f, 0f);
        p.Rotate(ArmL, Lerp(-70f, 20f, f), 0f, Lerp(-10f, -20f, f));
        p.Rotate(LegL, Lerp(-15f, -25f, f), 0f, 0f);
        p.Rotate(LegR, Lerp(10f, 20f, f), 0f, 0f);
        p.Rotate(Head, 0f, Lerp(-20f, 10f, f), 0f);
    }

    /// <summary>On guard: knees bent and feet apart, leaning in, the sword arm up and forward, the free arm
    /// raised to shield; a light bounce on the toes.</summary>
    public static void GuardPose(Pose p, in PoseSample s)
    {
        float bounce = MathF.Sin(Tau * s.NormalizedTime);
        p.Move(Body, new Vector3(0f, -0.1f + 0.02f * bounce, 0f));
        p.Rotate(Body, 12f, 15f, 0f);
        p.Rotate(Head, -10f, -15f, 0f);
        p.Rotate(ArmR, -70f + 3f * bounce, 20f, 15f);
        p.Rotate(HandR, -35f, 0f, 0f);
        p.Rotate(ArmL, -55f, -20f, -20f);
        p.Rotate(HandL, -20f, 0f, 0f);
        p.Rotate(LegL, -25f, 0f, -12f);
        p.Rotate(LegR, 15f, 0f, 12f);
    }

    /// <summary>The melee wind-up: the forehand strike's draw-back, reached over the state and then held
    /// crouched and trembling until the blow comes.</summary>
    public static void WindUpPose(Pose p, in PoseSample s)
    {
        float k = Math.Clamp(s.NormalizedTime, 0f, 1f);
        StrikePose(p, s with { NormalizedTime = WindUpEnd * k });
        float tremble = k >= 1f ? 2.5f * MathF.Sin(s.StateTime * 30f) : 0f;
        p.Move(Body, new Vector3(0f, -0.08f * k, -0.05f * k));
        p.Rotate(Body, -6f * k, tremble, 0f);
        p.Rotate(ArmR, -25f * k + tremble, 0f, 0f);
        p.Rotate(LegL, -20f * k, 0f, -8f * k);
        p.Rotate(LegR, 20f * k, 0f, 8f * k);
    }

    private static float Lerp(float a, float b, float t) => MathEx.LerpUnclamped(a, b, t);
    private static float EaseOutQuad(float t) => Easing.Evaluate(Ease.OutQuad, t);
    private static float EaseOutCubic(float t) => Easing.Evaluate(Ease.OutCubic, t);
    private static float EaseInOutQuad(float t) => Easing.Evaluate(Ease.InOutQuad, t);
    private static float EaseInOutSine(float t) => Easing.Evaluate(Ease.InOutSine, Math.Clamp(t, 0f, 1f));
}
