/*
 * Defines the weapons as static data: for each one beyond the katana, a set of animations, a light
 * and a heavy attack template, and a Weapon object that ties them together. The string constants
 * name the animations and are used both in the sets and in the key arrays, while the P constants
 * name the poses that WeaponPoses maps to functions. Static fields initialise in textual order, so
 * key arrays, sets and templates must stay above the weapons that read them, or those properties
 * would be null. The position in All decides the unlock level, so inserting or moving an entry
 * shifts the levels of those after it.
 */
using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;
using P = Dashfall.Content.Player.WeaponPoses;

namespace Dashfall.Content.Player;

/// <summary>
/// The armoury in unlock order, one weapon every ten levels. Each plays its own way: the katana cuts and
/// spins; the twin daggers are short, quick and many-hit; the hammer is slow, busy and crushing; the spear
/// reaches far along a narrow line; the gauntlets punch close and guard the wearer; the kunai fan out in
/// thrown volleys on a full charge.
/// </summary>
public static class WeaponContent
{
    // ---- Twin daggers (10) ----

    public const string DaggerJabL = "Dagger Jab Left", DaggerJabR = "Dagger Jab Right", DaggerCross = "Dagger Cross", DaggerWhirl = "Dagger Whirl";
    /// <summary>
    /// The template and the Weapon object share this one array instance, so an edit here reaches
    /// both. An entry needs a matching AnimationSets.Weapon line in DaggerSet.
    /// </summary>
    private static readonly string[] DaggerLightKeys = { DaggerJabL, DaggerJabR, DaggerCross };
    /// <summary>
    /// A heavy attack has one animation here, but the property still takes an array, as the light
    /// attack does.
    /// </summary>
    private static readonly string[] DaggerHeavyKeys = { DaggerWhirl };

    /// <summary>
    /// The first argument of each Weapon call is the animation's name and the second is a pose id.
    /// The two classes use the same constant names with different text, "Dagger Jab Left" here and
    /// "DaggerJabL" there, so dropping the P prefix would compile and pass a name that the pose
    /// driver does not map. Daggers keep the ordinary humanoid idle and walk.
    /// </summary>
    public static readonly AnimatorController DaggerSet = AnimationSets.Build("Twin Daggers", ProceduralPoses.Idle, ProceduralPoses.Walk,
        AnimationSets.Weapon(DaggerJabL, P.DaggerJabL, 0.2f, 0.3f),
        AnimationSets.Weapon(DaggerJabR, P.DaggerJabR, 0.2f, 0.3f),
        AnimationSets.Weapon(DaggerCross, P.DaggerCross, 0.22f, 0.3f),
        AnimationSets.Weapon(DaggerWhirl, P.DaggerWhirl, 0.4f, 0.35f));

    /// <summary>Three quick stabs close in front: little push each, short and fast dashes.</summary>
    public static readonly Template DaggerLight = PlayerContent.AttackTemplate("Dagger Flurry",
        volumeSize: new Vector3(2f, 2f, 2f), volumeCenter: new Vector3(0f, 1f, 0.9f), a =>
    {
        a.AttackDuration = 0.22f;
        // Timings are gaps from the previous hit, not offsets from the start, which is why values
        // repeat: the stabs come at 0, 0.06 and 0.12, well inside the duration of 0.22.
        a.AttackTimings = new[] { 0f, 0.06f, 0.06f };
        // Kept low because one target can be struck by all three stabs: 3 × 0.55 = 1.65, close to
        // the hammer's single 1.7.
        a.Damage = 0.55f;
        a.MinMagnitude = 0.3f;
        a.MagnitudeMultiplier = 0.65f;
        // Between 2.5 and 5 units in 0.2 seconds gives an average speed of 12.5 to 25 units a
        // second.
        a.MinMoveDistance = 2.5f;
        a.MaxMoveDistance = 5f;
        a.MovementDuration = 0.2f;
        a.MovementEase = Ease.OutQuad;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Low;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.AnimationKeys = DaggerLightKeys;
    });

    /// <summary>A long whirling dash that cuts all round five times on the way.</summary>
    public static readonly Template DaggerHeavy = PlayerContent.AttackTemplate("Dagger Whirl",
        volumeSize: new Vector3(3.4f, 2f, 3.4f), volumeCenter: new Vector3(0f, 1f, 0.3f), a =>
    {
        a.AttackDuration = 0.4f;
        // The gaps add up to 4 × 0.07 = 0.28, so the fifth cut falls before the movement ends at
        // 0.38 and the cuts are spread along the dash. Raising the gaps above 0.095 would leave
        // the last one behind at the landing point.
        a.AttackTimings = new[] { 0f, 0.07f, 0.07f, 0.07f, 0.07f };
        a.Damage = 0.7f;
        a.MinMagnitude = 0.5f;
        a.MagnitudeMultiplier = 0.8f;
        a.MinMoveDistance = 5f;
        a.MaxMoveDistance = 9f;
        a.MovementDuration = 0.38f;
        a.MovementEase = Ease.InOutSine;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Medium;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.PlaysAdditionalSoundEffects = true;
        // Two timings go with a single sound type. Read as gaps they fall at 0.1 and 0.24, so both
        // sparks belong to the whirl and not to its recovery.
        a.SoundEffectTimings = new[] { 0.1f, 0.14f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.Spark };
        a.AnimationKeys = DaggerHeavyKeys;
    });

    // ---- Hammer (20) ----

    public const string HammerSmash = "Hammer Smash", HammerSweep = "Hammer Sweep", HammerQuake = "Hammer Quake";
    private static readonly string[] HammerLightKeys = { HammerSmash, HammerSweep };
    private static readonly string[] HammerHeavyKeys = { HammerQuake };

    /// <summary>
    /// The hammer has its own idle and walk because it is carried on the shoulder. HammerSmashPose
    /// and HammerQuakePose start with the arm at -100 and the hand at -60 degrees, the same angles
    /// as HammerCarry, so changing the carry means changing those starting angles too, or the
    /// strike begins with a jump.
    /// </summary>
    public static readonly AnimatorController HammerSet = AnimationSets.Build("Hammer", P.HammerIdle, P.HammerWalk,
        AnimationSets.Weapon(HammerSmash, P.HammerSmash, 0.45f, 0.5f),
        AnimationSets.Weapon(HammerSweep, P.HammerSweep, 0.45f, 0.5f),
        AnimationSets.Weapon(HammerQuake, P.HammerQuake, 0.6f, 0.55f));

    /// <summary>A late, crushing blow a step ahead: the player is committed until it lands.</summary>
    public static readonly Template HammerLight = PlayerContent.AttackTemplate("Hammer Smash",
        volumeSize: new Vector3(3f, 2f, 3f), volumeCenter: new Vector3(0f, 1f, 1.5f), a =>
    {
        a.AttackDuration = 0.45f;
        // The single blow comes at 0.2, while the step runs from 0.08 to 0.08 + 0.25 = 0.33, so
        // the hit lands during the step and not at its end.
        a.AttackTimings = new[] { 0.2f };
        a.Damage = 1.7f;
        a.MinMagnitude = 0.6f;
        a.MagnitudeMultiplier = 1.4f;
        a.MovementDelayDuration = 0.08f;
        a.MinMoveDistance = 1.5f;
        a.MaxMoveDistance = 3.5f;
        a.MovementDuration = 0.25f;
        a.MovementEase = Ease.OutQuad;
        // Set on the slower attacks and left out of the quick light ones of the daggers, spear,
        // gauntlets and kunai.
        a.ForcesConcentration = true;
        a.HitStyle = HitStyle.Impact;
        a.HapticStrength = FXStrength.High;
        a.DefaultSoundEffect = SoundEffectType.Impact;
        a.AnimationKeys = HammerLightKeys;
    });

    /// <summary>A leap and a ground slam that throws everything round the landing, with a thunderclap.</summary>
    public static readonly Template HammerHeavy = PlayerContent.AttackTemplate("Hammer Quake",
        volumeSize: new Vector3(5.5f, 2f, 5.5f), volumeCenter: new Vector3(0f, 1f, 1f), a =>
    {
        a.AttackDuration = 0.6f;
        // Matched to the pose: HammerQuakePose brings the body down at 0.55 of its time, and 0.55
        // × 0.6 = 0.33. Changing the animation length or the fall in the pose calls for a new
        // value here.
        a.AttackTimings = new[] { 0.33f };
        a.Damage = 2.6f;
        a.MinMagnitude = 0.8f;
        a.MagnitudeMultiplier = 1.7f;
        // The leap covers its ground from 0.05 to 0.35, so the slam at 0.33 strikes almost at the
        // landing point.
        a.MovementDelayDuration = 0.05f;
        a.MinMoveDistance = 3f;
        a.MaxMoveDistance = 5.5f;
        a.MovementDuration = 0.3f;
        a.MovementEase = Ease.OutQuad;
        a.ForcesConcentration = true;
        a.HitStyle = HitStyle.Impact;
        a.HapticStrength = FXStrength.Extreme;
        a.DefaultSoundEffect = SoundEffectType.MediumExplosion;
        a.PlaysAdditionalSoundEffects = true;
        // Just after the blow at 0.33, so the thunder follows the explosion; move the two
        // together.
        a.SoundEffectTimings = new[] { 0.34f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.Thunder };
        a.AnimationKeys = HammerHeavyKeys;
    });

    // ---- Spear (30) ----

    public const string SpearThrust = "Spear Thrust", SpearThrustLow = "Spear Thrust Low", SpearCharge = "Spear Charge";
    private static readonly string[] SpearLightKeys = { SpearThrust, SpearThrustLow };
    private static readonly string[] SpearHeavyKeys = { SpearCharge };

    /// <summary>
    /// The spear is carried upright, with the arm at -25 and the hand at 5 degrees. Thrust starts
    /// from the same two angles, so the carry and the thrust have to be changed together.
    /// </summary>
    public static readonly AnimatorController SpearSet = AnimationSets.Build("Spear", P.SpearIdle, P.SpearWalk,
        AnimationSets.Weapon(SpearThrust, P.SpearThrust, 0.3f, 0.4f),
        AnimationSets.Weapon(SpearThrustLow, P.SpearThrustLow, 0.3f, 0.4f),
        AnimationSets.Weapon(SpearCharge, P.SpearCharge, 0.5f, 0.4f));

    /// <summary>One straight thrust along a narrow line far ahead.</summary>
    public static readonly Template SpearLight = PlayerContent.AttackTemplate("Spear Thrust",
        volumeSize: new Vector3(1.2f, 2f, 4.8f), volumeCenter: new Vector3(0f, 1f, 2.5f), a =>
    {
        a.AttackDuration = 0.3f;
        // One hit only, so reach makes up for it: a box 4.8 long centred 2.5 ahead covers from 0.1
        // to 4.9 in front, but just 0.6 to either side.
        a.AttackTimings = new[] { 0.08f };
        a.Damage = 1.15f;
        a.MinMagnitude = 0.45f;
        a.MagnitudeMultiplier = 1.1f;
        a.MinMoveDistance = 3.5f;
        a.MaxMoveDistance = 6.5f;
        a.MovementDuration = 0.22f;
        a.MovementEase = Ease.OutCubic;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Medium;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.AnimationKeys = SpearLightKeys;
    });

    /// <summary>The lance charge: the longest dash, spearing what it meets four times along the way.</summary>
    public static readonly Template SpearHeavy = PlayerContent.AttackTemplate("Spear Charge",
        volumeSize: new Vector3(1.6f, 2f, 4.2f), volumeCenter: new Vector3(0f, 1f, 2.1f), a =>
    {
        a.AttackDuration = 0.5f;
        // As gaps these put the hits at 0.05, 0.15, 0.25 and 0.35, the last one before the dash
        // ends at 0.45. A target caught by all four takes 4 × 1.2 = 4.8.
        a.AttackTimings = new[] { 0.05f, 0.1f, 0.1f, 0.1f };
        a.Damage = 1.2f;
        a.MinMagnitude = 0.7f;
        a.MagnitudeMultiplier = 1.25f;
        // The minimum of 7 is already longer than the light thrust's maximum of 6.5, so the charge
        // outruns the thrust even at its shortest.
        a.MinMoveDistance = 7f;
        a.MaxMoveDistance = 11f;
        a.MovementDuration = 0.45f;
        a.MovementEase = Ease.InOutQuad;
        a.ForcesConcentration = true;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.High;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.PlaysAdditionalSoundEffects = true;
        // The first sound comes with the start of the dash, and the second falls among the hits.
        a.SoundEffectTimings = new[] { 0f, 0.2f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.Whoosh, SoundEffectType.Spark };
        a.AnimationKeys = SpearHeavyKeys;
    });

    // ---- Gauntlets (40) ----

    public const string PunchL = "Punch Left", PunchR = "Punch Right", Barrage = "Barrage";
    private static readonly string[] GauntletLightKeys = { PunchL, PunchR };
    private static readonly string[] GauntletHeavyKeys = { Barrage };

    /// <summary>
    /// The guard stances keep the fists at the chin, and Punch begins from that same FistsUp pose,
    /// so the arms go from idle into a punch without a jump.
    /// </summary>
    public static readonly AnimatorController GauntletSet = AnimationSets.Build("Gauntlets", P.GuardIdle, P.GuardWalk,
        AnimationSets.Weapon(PunchL, P.PunchL, 0.2f, 0.3f),
        AnimationSets.Weapon(PunchR, P.PunchR, 0.2f, 0.3f),
        AnimationSets.Weapon(Barrage, P.Barrage, 0.55f, 0.35f));

    /// <summary>A short one-two: hits close, twice, with a blunt shove.</summary>
    public static readonly Template GauntletLight = PlayerContent.AttackTemplate("Punch",
        volumeSize: new Vector3(1.8f, 2f, 1.8f), volumeCenter: new Vector3(0f, 1f, 0.9f), a =>
    {
        a.AttackDuration = 0.22f;
        // The second punch comes 0.1 after the first, at 0.12, which leaves 0.1 of the duration of
        // 0.22 after it.
        a.AttackTimings = new[] { 0.02f, 0.1f };
        a.Damage = 0.9f;
        a.MinMagnitude = 0.5f;
        a.MagnitudeMultiplier = 1.1f;
        a.MinMoveDistance = 2f;
        a.MaxMoveDistance = 4.5f;
        a.MovementDuration = 0.18f;
        a.MovementEase = Ease.OutExpo;
        a.HitStyle = HitStyle.Impact;
        a.HapticStrength = FXStrength.Medium;
        a.DefaultSoundEffect = SoundEffectType.Impact;
        a.AnimationKeys = GauntletLightKeys;
    });

    /// <summary>Six rapid punches and an uppercut that launches whoever is still standing.</summary>
    public static readonly Template GauntletHeavy = PlayerContent.AttackTemplate("Barrage",
        volumeSize: new Vector3(2.4f, 2f, 2.2f), volumeCenter: new Vector3(0f, 1f, 1f), a =>
    {
        a.AttackDuration = 0.55f;
        // Seven hits: six at 0 to 0.3 in steps of 0.06, then a gap twice as long before the
        // uppercut at 0.42. The damage and push set below are the same for all seven, so the
        // finish stands out by its timing, pose and sound.
        a.AttackTimings = new[] { 0f, 0.06f, 0.06f, 0.06f, 0.06f, 0.06f, 0.12f };
        a.Damage = 0.6f;
        a.MinMagnitude = 0.4f;
        a.MagnitudeMultiplier = 0.9f;
        a.MinMoveDistance = 3f;
        a.MaxMoveDistance = 5f;
        a.MovementDuration = 0.4f;
        // Linear movement spreads the advance evenly under the punches, where an Out ease would
        // spend most of it on the first few.
        a.MovementEase = Ease.Linear;
        a.ForcesConcentration = true;
        a.HitStyle = HitStyle.Impact;
        a.HapticStrength = FXStrength.High;
        a.DefaultSoundEffect = SoundEffectType.Impact;
        a.PlaysAdditionalSoundEffects = true;
        // Equals the sum of the attack gaps, 5 × 0.06 + 0.12 = 0.42, so the explosion sounds with
        // the uppercut. Adding or retiming a punch means working this out again.
        a.SoundEffectTimings = new[] { 0.42f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.SmallExplosion };
        a.AnimationKeys = GauntletHeavyKeys;
    });

    // ---- Kunai (50) ----

    public const string KunaiFlick = "Kunai Flick", KunaiFan = "Kunai Fan";
    private static readonly string[] KunaiLightKeys = { KunaiFlick };
    private static readonly string[] KunaiHeavyKeys = { KunaiFan };

    /// <summary>
    /// The kunai use the ordinary humanoid stances, as the daggers do, since the small blades need
    /// no special carry.
    /// </summary>
    public static readonly AnimatorController KunaiSet = AnimationSets.Build("Kunai", ProceduralPoses.Idle, ProceduralPoses.Walk,
        AnimationSets.Weapon(KunaiFlick, P.KunaiFlick, 0.2f, 0.3f),
        AnimationSets.Weapon(KunaiFan, P.KunaiFan, 0.35f, 0.4f));

    /// <summary>A quick flick of the blade close in front.</summary>
    public static readonly Template KunaiLight = PlayerContent.AttackTemplate("Kunai Flick",
        volumeSize: new Vector3(2.2f, 2f, 2f), volumeCenter: new Vector3(0f, 1f, 1f), a =>
    {
        a.AttackDuration = 0.22f;
        // Two cuts at 0 and 0.08 for one flick, at most 1.6 damage to a target that takes both.
        a.AttackTimings = new[] { 0f, 0.08f };
        a.Damage = 0.8f;
        a.MinMagnitude = 0.35f;
        a.MagnitudeMultiplier = 0.9f;
        a.MinMoveDistance = 3f;
        a.MaxMoveDistance = 5.5f;
        a.MovementDuration = 0.22f;
        a.MovementEase = Ease.OutSine;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Low;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.AnimationKeys = KunaiLightKeys;
    });

    /// <summary>
    /// Two fans of five knives thrown from a short step, each knife pushing and hurting on its own; a small
    /// cut close by keeps the nearest enemies off.
    /// </summary>
    public static readonly Template KunaiHeavy = PlayerContent.AttackTemplate("Kunai Fan",
        volumeSize: new Vector3(2f, 2f, 1.6f), volumeCenter: new Vector3(0f, 1f, 0.6f), a =>
    {
        a.AttackDuration = 0.4f;
        // Belongs to the close cut alone; the knives have their own damage below. No attack
        // timings are given here, so the cut keeps the timing that the template starts with.
        a.Damage = 0.5f;
        a.MinMagnitude = 0.3f;
        a.MagnitudeMultiplier = 0.6f;
        // A short step of 1 to 1.5 units, because the attack's reach comes from the knives and not
        // from a dash.
        a.MinMoveDistance = 1f;
        a.MaxMoveDistance = 1.5f;
        a.MovementDuration = 0.2f;
        a.MovementEase = Ease.OutQuad;
        a.ForcesConcentration = true;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Medium;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.HasRangedAttack = true;
        a.ProjectileTemplate = CombatTemplates.ThrowingKnife;
        // One entry per fan. With five angles to a fan, two entries make ten knives in all, and
        // the sound timings further down repeat these values so that a spark goes with each throw.
        a.ProjectileTimings = new[] { 0.06f, 0.12f };
        // Degrees to either side of straight ahead, 12 apart and 48 from edge to edge. The number
        // of entries sets the number of knives, so widen the fan by changing the values, and add
        // entries only to throw more.
        a.ProjectileSpreadAngles = new[] { -24f, -12f, 0f, 12f, 24f };
        a.ProjectileDamage = 0.9f;
        a.ProjectileMinMagnitude = 0.5f;
        a.ProjectileMaxMagnitude = 1.1f;
        // Thrown from the hand under gravity: a little lift carries the knives level across a sector.
        a.ProjectileVerticalAngle = 4f;
        // The speed and its maximum are equal, so the knives fly equally fast at any charge.
        a.ProjectileSpeed = 22f;
        a.ProjectileMaxSpeed = 22f;
        // At 22 units a second this allows about 33 units of flight, unless gravity or a hit ends
        // it sooner.
        a.ProjectileLifetime = 1.5f;
        a.PlaysAdditionalSoundEffects = true;
        a.SoundEffectTimings = new[] { 0.06f, 0.12f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.Spark };
        a.AnimationKeys = KunaiHeavyKeys;
    });

    // ---- The armoury ----

    public static readonly Weapon Katana = PlayerContent.DefaultWeapon;

    /// <summary>
    /// Sets a model for each hand, as the gauntlets and kunai do. The key arrays repeat those
    /// inside the attack templates and must stay the same ones, since DaggerSet holds only these
    /// animations.
    /// </summary>
    public static readonly Weapon TwinDaggers = new()
    {
        WeaponID = "TwinDaggers",
        WeaponSprite = "Weapon/twin-daggers",
        WeaponObjectTemplate = WeaponModels.Dagger,
        LeftWeaponObjectTemplate = WeaponModels.LeftDagger,
        LightAttackTemplate = DaggerLight,
        HeavyAttackTemplate = DaggerHeavy,
        LightAttackAnimationKeys = DaggerLightKeys,
        HeavyAttackAnimationKeys = DaggerHeavyKeys,
        AnimatorController = DaggerSet,
    };

    /// <summary>
    /// No left-hand model is set, although the strike poses swing both arms. The defence bonus of 1
    /// goes with a weapon that is slow to strike.
    /// </summary>
    public static readonly Weapon Hammer = new()
    {
        WeaponID = "Hammer",
        WeaponSprite = "Weapon/hammer",
        WeaponObjectTemplate = WeaponModels.Hammer,
        DefenseBonus = 1,
        LightAttackTemplate = HammerLight,
        HeavyAttackTemplate = HammerHeavy,
        LightAttackAnimationKeys = HammerLightKeys,
        HeavyAttackAnimationKeys = HammerHeavyKeys,
        AnimatorController = HammerSet,
    };

    /// <summary>
    /// A single model and the same bonus as the hammer; the spear's difference lies in the long,
    /// narrow boxes of its templates.
    /// </summary>
    public static readonly Weapon Spear = new()
    {
        WeaponID = "Spear",
        WeaponSprite = "Weapon/spear",
        WeaponObjectTemplate = WeaponModels.Spear,
        DefenseBonus = 1,
        LightAttackTemplate = SpearLight,
        HeavyAttackTemplate = SpearHeavy,
        LightAttackAnimationKeys = SpearLightKeys,
        HeavyAttackAnimationKeys = SpearHeavyKeys,
        AnimatorController = SpearSet,
    };

    /// <summary>
    /// The bonus of 2 is the highest set here, in exchange for the short reach: the light punch's
    /// box ends 1.8 ahead.
    /// </summary>
    public static readonly Weapon Gauntlets = new()
    {
        WeaponID = "Gauntlets",
        WeaponSprite = "Weapon/gauntlets",
        WeaponObjectTemplate = WeaponModels.Gauntlet,
        LeftWeaponObjectTemplate = WeaponModels.LeftGauntlet,
        DefenseBonus = 2,
        LightAttackTemplate = GauntletLight,
        HeavyAttackTemplate = GauntletHeavy,
        LightAttackAnimationKeys = GauntletLightKeys,
        HeavyAttackAnimationKeys = GauntletHeavyKeys,
        AnimatorController = GauntletSet,
    };

    /// <summary>
    /// The models here are the blades held in the hands; the thrown ones come from the projectile
    /// template in KunaiHeavy. As the sixth entry of All, at index 5, it arrives after level 50.
    /// </summary>
    public static readonly Weapon Kunai = new()
    {
        WeaponID = "Kunai",
        WeaponSprite = "Weapon/kunai",
        WeaponObjectTemplate = WeaponModels.Kunai,
        LeftWeaponObjectTemplate = WeaponModels.LeftKunai,
        LightAttackTemplate = KunaiLight,
        HeavyAttackTemplate = KunaiHeavy,
        LightAttackAnimationKeys = KunaiLightKeys,
        HeavyAttackAnimationKeys = KunaiHeavyKeys,
        AnimatorController = KunaiSet,
    };

    /// <summary>Unlock order: entry i arrives once level 10 × i is completed.</summary>
    public static readonly IReadOnlyList<Weapon> All = new[] { Katana, TwinDaggers, Hammer, Spear, Gauntlets, Kunai };
}
