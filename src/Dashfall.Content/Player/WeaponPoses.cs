using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Tweens;
using static Dashfall.Engine.Animation.ProceduralPoses;

namespace Dashfall.Content.Player;

/// <summary>
/// The moves of the weapons beyond the katana's, written like the humanoid poses (degrees about each
/// part's rest axes; a negative x turn swings an arm forward). Every player model poses with
/// <see cref="CreateDriver"/>, which knows the humanoid poses and these.
/// </summary>
public static class WeaponPoses
{
    public const string DaggerJabL = "DaggerJabL", DaggerJabR = "DaggerJabR", DaggerCross = "DaggerCross", DaggerWhirl = "DaggerWhirl";
    public const string HammerSmash = "HammerSmash", HammerSweep = "HammerSweep", HammerQuake = "HammerQuake";
    public const string HammerIdle = "HammerIdle", HammerWalk = "HammerWalk";
    public const string SpearThrust = "SpearThrust", SpearThrustLow = "SpearThrustLow", SpearCharge = "SpearCharge";
    public const string SpearIdle = "SpearIdle", SpearWalk = "SpearWalk";
    public const string PunchL = "PunchL", PunchR = "PunchR", Barrage = "Barrage";
    public const string GuardIdle = "GuardIdle", GuardWalk = "GuardWalk";
    public const string KunaiFlick = "KunaiFlick", KunaiFan = "KunaiFan";
    /// <summary>Added to a strike's pose id to name its recovery pose.</summary>
    public const string RecoverSuffix = " Recover";

    private static readonly (string Id, PoseFunction Pose)[] Strikes =
    {
        (DaggerJabL, DaggerJabLPose), (DaggerJabR, DaggerJabRPose), (DaggerCross, DaggerCrossPose), (DaggerWhirl, DaggerWhirlPose),
        (HammerSmash, HammerSmashPose), (HammerSweep, HammerSweepPose), (HammerQuake, HammerQuakePose),
        (SpearThrust, SpearThrustPose), (SpearThrustLow, SpearThrustLowPose), (SpearCharge, SpearChargePose),
        (PunchL, PunchLPose), (PunchR, PunchRPose), (Barrage, BarragePose),
        (KunaiFlick, KunaiFlickPose), (KunaiFan, KunaiFanPose),
    };

    /// <summary>A driver for one model: the humanoid poses, the strikes above with their recoveries, the stances.</summary>
    public static ProceduralPoseDriver CreateDriver()
    {
        var d = CreateHumanoidDriver();
        foreach (var (id, pose) in Strikes) d.Map(id, pose).Map(id + RecoverSuffix, RecoverFrom(pose));
        int speed = Animator.StringToHash(DefaultWalkSpeedParameter);
        d.Map(HammerIdle, HammerIdlePose).Map(HammerWalk, Walking(speed, HammerCarry))
         .Map(SpearIdle, SpearIdlePose).Map(SpearWalk, Walking(speed, SpearCarry))
         .Map(GuardIdle, GuardIdlePose).Map(GuardWalk, Walking(speed, FistsUp));
        return d;
    }

    // ---- Stances ----

    private static PoseFunction Walking(int speedId, Action<Pose, float> stance) => (Pose p, in PoseSample s) =>
    {
        float share = s.Animator.HasParameter(speedId) ? Math.Clamp(s.Animator.GetFloat(speedId), 0f, 1f) : 1f;
        WalkCycle(p, s.NormalizedTime, share);
        stance(p, 1f);
    };

    // The hammer rests on the right shoulder, head up behind it; the walk keeps it there.
    private static void HammerCarry(Pose p, float k)
    {
        p.Rotate(ArmR, -100f * k, 0f, 10f * k);
        p.Rotate(HandR, -60f * k, 0f, 0f);
    }

    private static void HammerIdlePose(Pose p, in PoseSample s)
    {
        IdlePose(p, s);
        HammerCarry(p, 1f);
        p.Move(Body, new Vector3(0f, -0.03f, 0f));
    }

    // The spear stands upright beside the fighter, the arm a little forward.
    private static void SpearCarry(Pose p, float k)
    {
        p.Rotate(ArmR, -25f * k, 0f, 8f * k);
        p.Rotate(HandR, 5f * k, 0f, 0f);
    }

    private static void SpearIdlePose(Pose p, in PoseSample s)
    {
        IdlePose(p, s);
        SpearCarry(p, 1f);
    }

    private static void FistsUp(Pose p, float k)
    {
        // Fists at the chin, a little inwards: the arms have no elbow, so they reach forward and up.
        p.Rotate(ArmR, -95f * k, 0f, -12f * k);
        p.Rotate(ArmL, -95f * k, 0f, 12f * k);
        p.Rotate(HandR, -20f * k, 0f, 0f);
        p.Rotate(HandL, -20f * k, 0f, 0f);
    }

    private static void GuardIdlePose(Pose p, in PoseSample s)
    {
        float bounce = MathF.Sin(MathF.PI * 4f * s.NormalizedTime);
        p.Move(Body, new Vector3(0f, -0.08f + 0.03f * bounce, 0f));
        p.Rotate(Body, 8f, 20f, 0f);
        p.Rotate(Head, -6f, -20f, 0f);
        FistsUp(p, 1f);
        p.Rotate(LegL, -20f, 0f, -8f);
        p.Rotate(LegR, 14f, 0f, 8f);
    }

    // ---- Twin daggers: short, fast jabs, one hand after the other ----

    private static void Jab(Pose p, float t, float side)
    {
        // Draw back over the first fifth, strike by 45 %, hold.
        float w = Eased(Ease.OutQuad, t / 0.2f), f = Eased(Ease.OutCubic, (t - 0.2f) / 0.25f);
        int arm = side > 0 ? ArmR : ArmL, other = side > 0 ? ArmL : ArmR;
        int hand = side > 0 ? HandR : HandL;
        p.Move(Body, new Vector3(0f, -0.06f * w, 0.18f * f));
        p.Rotate(Body, 12f * f, side * (25f * w - 45f * f), 0f);
        p.Rotate(arm, Lerp(0f, 30f, w) + Lerp(0f, -125f, f), side * 10f * f, side * 10f);
        p.Rotate(hand, 60f * f, 0f, 0f);
        p.Rotate(other, -50f, 0f, -side * 20f);
        p.Rotate(side > 0 ? LegL : LegR, -30f * f, 0f, 0f);
        p.Rotate(side > 0 ? LegR : LegL, 20f * f, 0f, 0f);
    }

    private static void DaggerJabLPose(Pose p, in PoseSample s) => Jab(p, s.NormalizedTime, -1f);
    private static void DaggerJabRPose(Pose p, in PoseSample s) => Jab(p, s.NormalizedTime, 1f);

    /// <summary>Both blades crossed before the chest, then torn apart outwards.</summary>
    private static void DaggerCrossPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float w = Eased(Ease.OutQuad, t / 0.25f), f = Eased(Ease.OutCubic, (t - 0.25f) / 0.25f);
        p.Move(Body, new Vector3(0f, -0.08f * w, 0.15f * f));
        p.Rotate(Body, 15f * f - 5f * w, 0f, 0f);
        p.Rotate(ArmR, -80f, Lerp(-50f * w, 60f, f), 0f);
        p.Rotate(ArmL, -80f, Lerp(50f * w, -60f, f), 0f);
        p.Rotate(HandR, 40f, 0f, 0f);
        p.Rotate(HandL, 40f, 0f, 0f);
        p.Rotate(LegL, -25f * f, 0f, 0f);
        p.Rotate(LegR, 15f * f, 0f, 0f);
    }

    /// <summary>Two full turns with both arms out, blades trailing: the heavy whirl.</summary>
    private static void DaggerWhirlPose(Pose p, in PoseSample s)
    {
        float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
        float spin = Eased(Ease.InOutSine, t);
        float open = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
        p.Move(Body, new Vector3(0f, -0.12f * open, 0f));
        p.Rotate(Body, 14f * open, -720f * spin, 0f);
        p.Rotate(ArmR, -20f * open, 0f, 85f * open);
        p.Rotate(ArmL, -20f * open, 0f, -85f * open);
        p.Rotate(HandR, 70f * open, 0f, 0f);
        p.Rotate(HandL, 70f * open, 0f, 0f);
        p.Rotate(LegL, -20f * open, 0f, -10f * open);
        p.Rotate(LegR, 20f * open, 0f, 10f * open);
    }

    // ---- The hammer: slow to lift, heavy to land ----

    /// <summary>From the shoulder high over the head, held a moment, then down in front with a deep crouch.</summary>
    private static void HammerSmashPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float w = Eased(Ease.OutQuad, t / 0.45f), f = Eased(Ease.InCubic, (t - 0.45f) / 0.2f);
        float armX = Lerp(-100f, -170f, w) + Lerp(0f, 110f, f);
        p.Move(Body, new Vector3(0f, 0.04f * w - 0.28f * f, 0.3f * f));
        p.Rotate(Body, -12f * w + 38f * f, 0f, 0f);
        p.Rotate(ArmR, armX, 0f, 10f);
        p.Rotate(ArmL, armX + 20f, 0f, -10f);
        p.Rotate(HandR, Lerp(-60f, -40f, w) + 110f * f, 0f, 0f);
        p.Rotate(LegL, -40f * f, 0f, -6f * f);
        p.Rotate(LegR, 30f * f, 0f, 6f * f);
        p.Rotate(Head, -15f * w + 10f * f, 0f, 0f);
    }

    /// <summary>A low sideways swing from behind the right hip across the front.</summary>
    private static void HammerSweepPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float w = Eased(Ease.OutQuad, t / 0.4f), f = Eased(Ease.OutCubic, (t - 0.4f) / 0.3f);
        float yaw = Lerp(0f, 70f, w) + Lerp(0f, -150f, f);
        p.Move(Body, new Vector3(0f, -0.15f * w, 0.2f * f));
        p.Rotate(Body, 15f, yaw, 0f);
        p.Rotate(ArmR, Lerp(-100f, -60f, w), Lerp(0f, 50f, w) + Lerp(0f, -100f, f), 0f);
        p.Rotate(ArmL, -60f, 0f, -20f);
        p.Rotate(HandR, Lerp(-60f, 20f, w), 0f, 0f);
        p.Rotate(LegL, -30f, 0f, -12f);
        p.Rotate(LegR, 20f, 0f, 12f);
        p.Rotate(Head, 0f, -0.5f * yaw, 0f);
    }

    /// <summary>A leap with the hammer overhead and a slam into the ground at the top of the fall.</summary>
    private static void HammerQuakePose(Pose p, in PoseSample s)
    {
        float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
        float air = t < 0.55f ? MathF.Sin(MathF.PI * t / 0.55f) : 0f;
        float w = Eased(Ease.OutQuad, t / 0.3f), f = Eased(Ease.InCubic, (t - 0.4f) / 0.15f);
        float armX = Lerp(-100f, -180f, w) + Lerp(0f, 130f, f);
        p.Move(Body, new Vector3(0f, 0.9f * air - 0.35f * f, 0.25f * f));
        p.Rotate(Body, -20f * w + 45f * f, 0f, 0f);
        p.Rotate(ArmR, armX, 0f, 8f);
        p.Rotate(ArmL, armX + 15f, 0f, -8f);
        p.Rotate(HandR, Lerp(-60f, -40f, w) + 120f * f, 0f, 0f);
        p.Rotate(LegL, -70f * air - 35f * f, 0f, -10f * f);
        p.Rotate(LegR, -40f * air + 30f * f, 0f, 10f * f);
    }

    // ---- The spear: long and straight ----

    private static void Thrust(Pose p, float t, float low)
    {
        float w = Eased(Ease.OutQuad, t / 0.25f), f = Eased(Ease.OutExpo, (t - 0.25f) / 0.2f);
        p.Move(Body, new Vector3(0f, -0.06f * w - low * 0.18f * f, -0.1f * w + 0.4f * f));
        p.Rotate(Body, 8f * w + (18f + 10f * low) * f, 20f * w - 20f * f, 0f);
        p.Rotate(ArmR, Lerp(-25f, -10f, w) + Lerp(0f, -75f + 10f * low, f), 0f, 8f);
        // The grip holds the spear upright; the hand turns it level as the arm comes forward.
        p.Rotate(HandR, Lerp(5f, 60f, w) + 85f * f, 0f, 0f);
        p.Rotate(ArmL, -55f * w - 25f * f, 15f, -15f);
        p.Rotate(LegL, -35f * f, 0f, 0f);
        p.Rotate(LegR, 30f * f, 0f, 0f);
    }

    private static void SpearThrustPose(Pose p, in PoseSample s) => Thrust(p, s.NormalizedTime, 0f);
    private static void SpearThrustLowPose(Pose p, in PoseSample s) => Thrust(p, s.NormalizedTime, 1f);

    /// <summary>The lance charge: crouched and leaning into the run, point levelled, legs striding.</summary>
    private static void SpearChargePose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float k = Eased(Ease.OutCubic, t / 0.2f);
        float stride = MathF.Sin(MathF.PI * 2f * 3f * t) * k;
        p.Move(Body, new Vector3(0f, -0.15f * k + 0.04f * MathF.Abs(stride), 0.2f * k));
        p.Rotate(Body, 28f * k, 0f, 0f);
        p.Rotate(ArmR, -75f * k, 0f, 8f);
        p.Rotate(HandR, 135f * k, 0f, 0f);
        p.Rotate(ArmL, -60f * k, 20f * k, -10f);
        p.Rotate(LegL, -45f * stride, 0f, 0f);
        p.Rotate(LegR, 45f * stride, 0f, 0f);
        p.Rotate(Head, -20f * k, 0f, 0f);
    }

    // ---- The gauntlets: straight punches from a guard ----

    private static void Punch(Pose p, float t, float side)
    {
        float f = Eased(Ease.OutExpo, (t - 0.1f) / 0.2f);
        int arm = side > 0 ? ArmR : ArmL;
        p.Move(Body, new Vector3(0f, -0.08f, 0.22f * f));
        p.Rotate(Body, 10f, side * (15f - 45f * f), 0f);
        FistsUp(p, 1f - f * 0.5f);
        p.Rotate(arm, -55f * f, side * -15f * f, side * 25f * f);
        p.Rotate(side > 0 ? HandR : HandL, 30f * f, 0f, 0f);
        p.Rotate(side > 0 ? LegL : LegR, -30f, 0f, 0f);
        p.Rotate(side > 0 ? LegR : LegL, 25f, 0f, 0f);
    }

    private static void PunchLPose(Pose p, in PoseSample s) => Punch(p, s.NormalizedTime, -1f);
    private static void PunchRPose(Pose p, in PoseSample s) => Punch(p, s.NormalizedTime, 1f);

    /// <summary>A storm of alternating punches, then a rising uppercut to finish.</summary>
    private static void BarragePose(Pose p, in PoseSample s)
    {
        float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
        if (t < 0.7f)
        {
            float beat = t / 0.7f * 5f;
            float side = ((int)beat & 1) == 0 ? 1f : -1f;
            Punch(p, 0.1f + 0.9f * (beat - MathF.Floor(beat)) * 0.5f, side);
            return;
        }
        float u = Eased(Ease.OutCubic, (t - 0.7f) / 0.2f);
        p.Move(Body, new Vector3(0f, -0.12f + 0.3f * u, 0.2f));
        p.Rotate(Body, 10f - 25f * u, -20f * u, 0f);
        FistsUp(p, 1f - u);
        p.Rotate(ArmR, -165f * u, 0f, -10f * u);
        p.Rotate(HandR, -20f * u, 0f, 0f);
        p.Rotate(ArmL, -60f * (1f - u), 0f, 25f);
        p.Rotate(LegL, -20f, 0f, 0f);
        p.Rotate(LegR, 15f - 25f * u, 0f, 0f);
    }

    // ---- Kunai ----

    /// <summary>A quick backhand flick with the right blade, the left held back.</summary>
    private static void KunaiFlickPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float w = Eased(Ease.OutQuad, t / 0.2f), f = Eased(Ease.OutCubic, (t - 0.2f) / 0.25f);
        float yaw = Lerp(0f, -35f, w) + Lerp(0f, 75f, f);
        p.Move(Body, new Vector3(0f, -0.04f, 0.15f * f));
        p.Rotate(Body, 8f * f, yaw, 0f);
        p.Rotate(ArmR, -75f, Lerp(0f, -55f, w) + Lerp(0f, 120f, f), -10f * w);
        p.Rotate(HandR, 30f * f, 0f, 0f);
        p.Rotate(ArmL, 20f, 0f, -15f);
        p.Rotate(Head, 0f, -0.5f * yaw, 0f);
    }

    /// <summary>Both hands cross at the chest and fling a fan of blades forward.</summary>
    private static void KunaiFanPose(Pose p, in PoseSample s)
    {
        float t = s.NormalizedTime;
        float w = Eased(Ease.OutQuad, t / 0.15f), f = Eased(Ease.OutExpo, (t - 0.15f) / 0.2f);
        p.Move(Body, new Vector3(0f, -0.05f * w, -0.15f * f));
        p.Rotate(Body, -10f * w + 12f * f, 0f, 0f);
        p.Rotate(ArmR, Lerp(-60f * w, -95f, f), Lerp(-60f * w, 55f, f), 0f);
        p.Rotate(ArmL, Lerp(-60f * w, -95f, f), Lerp(60f * w, -55f, f), 0f);
        p.Rotate(HandR, -20f * w + 60f * f, 0f, 0f);
        p.Rotate(HandL, -20f * w + 60f * f, 0f, 0f);
        p.Rotate(LegL, 15f * f, 0f, 0f);
        p.Rotate(LegR, -10f * f, 0f, 0f);
    }

    private static float Lerp(float a, float b, float t) => MathEx.LerpUnclamped(a, b, t);
    private static float Eased(Ease ease, float t) => Easing.Evaluate(ease, Math.Clamp(t, 0f, 1f));
}
