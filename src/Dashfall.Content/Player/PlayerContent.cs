using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Player;

/// <summary>The player's default look, weapon, attacks and animation set.</summary>
public static class PlayerContent
{
    public const string LightKeyForehand = "Attack Forehand";
    public const string LightKeyBackhand = "Attack Backhand";
    public const string HeavyKey = "Attack Heavy";
    public const string RecoverSuffix = Dashfall.Player.Player.RecoverSuffix;

    public static readonly string[] LightKeys = { LightKeyForehand, LightKeyBackhand };
    public static readonly string[] HeavyKeys = { HeavyKey };

    /// <summary>The katana's set: forehand and backhand cuts and the overhead chop of the spin.</summary>
    public static readonly AnimatorController AnimatorController = AnimationSets.Build("Player", ProceduralPoses.Idle, ProceduralPoses.Walk,
        new AttackMotion(LightKeyForehand, ProceduralPoses.Strike, ProceduralPoses.Recover),
        new AttackMotion(LightKeyBackhand, ProceduralPoses.StrikeBackhand, ProceduralPoses.RecoverBackhand),
        new AttackMotion(HeavyKey, ProceduralPoses.StrikeOverhead, ProceduralPoses.RecoverOverhead));

    /// <summary>
    /// The quick cut: a sweep across the front, reaching 1 to 3.5 units ahead, that lands twice (as the blade
    /// comes in and as it follows through). 3 to 6 units of dash over 0.3 s, easing out.
    /// </summary>
    public static readonly Template LightAttack = AttackTemplate("Light Attack",
        volumeSize: new Vector3(2.6f, 2f, 2.5f), volumeCenter: new Vector3(0f, 1f, 1.1f), a =>
    {
        a.AttackDuration = 0.3f;
        a.AttackTimings = new[] { 0f, 0.12f };
        a.Damage = 1f;
        a.MinMagnitude = 0.4f;
        a.MagnitudeMultiplier = 1f;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.Medium;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.AnimationKeys = LightKeys;
    });

    /// <summary>
    /// The full charge: a spin that sweeps all round the player three times as it flies (every 0.1 s), harder
    /// and farther than the cut, with a spark at the end of the turn. 4 to 7 units of dash over 0.35 s.
    /// </summary>
    public static readonly Template HeavyAttack = AttackTemplate("Heavy Attack",
        volumeSize: new Vector3(4.2f, 2f, 4.2f), volumeCenter: new Vector3(0f, 1f, 0.4f), a =>
    {
        a.AttackDuration = 0.4f;
        a.AttackTimings = new[] { 0f, 0.1f, 0.1f };
        a.Damage = 1.5f;
        a.MinMagnitude = 0.6f;
        a.MagnitudeMultiplier = 1f;
        a.MinMoveDistance = 4f;
        a.MaxMoveDistance = 7f;
        a.MovementDuration = 0.35f;
        a.HitStyle = HitStyle.Slash;
        a.HapticStrength = FXStrength.High;
        a.DefaultSoundEffect = SoundEffectType.Whoosh;
        a.PlaysAdditionalSoundEffects = true;
        a.SoundEffectTimings = new[] { 0.25f };
        a.AttackSoundEffectTypes = new[] { SoundEffectType.Spark };
        a.AnimationKeys = HeavyKeys;
    });

    /// <summary>
    /// A hit volume: a trigger box on the "Attack" layer tagged "PlayerAttack", in front of (or around) the
    /// player, off until the attack's first pulse.
    /// </summary>
    internal static Template AttackTemplate(string name, Vector3 volumeSize, Vector3 volumeCenter, Action<Attack> configure) => new(name, (scene, parent) =>
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = Attack.PlayerAttackTag;
        o.Layer = scene.Layers.Define(GameLayers.Attack);
        o.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = volumeSize;
            b.Center = volumeCenter;
        });
        o.AddComponent<Attack>(a =>
        {
            a.AttackSource = AttackSource.Player;
            a.MinMoveDistance = 3f;
            a.MaxMoveDistance = 6f;
            a.MovementDuration = 0.3f;
            a.MovementDelayDuration = 0f;
            a.MovementEase = Ease.OutSine;
            configure(a);
        });
        return o;
    });

    public static readonly Template KatanaModel = Models.Models.Katana;

    public static readonly Weapon DefaultWeapon = new()
    {
        WeaponID = "Katana",
        WeaponSprite = "Weapon/katana",
        WeaponObjectTemplate = KatanaModel,
        LightAttackTemplate = LightAttack,
        HeavyAttackTemplate = HeavyAttack,
        LightAttackAnimationKeys = LightKeys,
        HeavyAttackAnimationKeys = HeavyKeys,
        AnimatorController = AnimatorController,
    };

    /// <summary>The white-clad fighter, available from the start.</summary>
    public static Skin DefaultSkin => SkinContent.Fighter;
}
