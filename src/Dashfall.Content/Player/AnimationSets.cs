using Dashfall.Engine.Animation;

namespace Dashfall.Content.Player;

/// <summary>One attack animation: the trigger (the attack's key), its strike and recovery poses and their lengths.</summary>
public sealed record AttackMotion(string Key, string StrikePose, string RecoverPose, float StrikeLength = 0.3f, float RecoverLength = 0.45f);

/// <summary>
/// The player's animation sets: idle and walk (bool "Move", the stride and pace by "MoveSpeedMultiplier"),
/// one state per attack key and its recovery, "Stunned" and "Fall". Triggers restart the strike from any
/// state, because the player rebinds before each one.
/// </summary>
public static class AnimationSets
{
    public static AnimatorController Build(string name, string idlePose, string walkPose, params AttackMotion[] motions)
    {
        var c = new AnimatorController(name)
            .AddBool("Move")
            .AddFloat("MoveSpeedMultiplier")
            .AddTrigger("Idle")
            .AddTrigger("Stunned")
            .AddTrigger("Fall");
        var idle = c.AddState("Idle", 2f, loop: true, idlePose);
        var walk = c.AddState("Walk", 0.6f, loop: true, walkPose).MultiplySpeedBy("MoveSpeedMultiplier");
        c.AddTransition(idle, walk).WhenBool("Move", true).Blend(0.1f);
        c.AddTransition(walk, idle).WhenBool("Move", false).Blend(0.15f);
        c.AddAnyStateTransition(idle).OnTrigger("Idle").Blend(0.1f);

        foreach (var m in motions)
        {
            string recover = m.Key + PlayerContent.RecoverSuffix;
            c.AddTrigger(m.Key).AddTrigger(recover);
            var s = c.AddState(m.Key, m.StrikeLength, loop: false, m.StrikePose);
            var r = c.AddState(recover, m.RecoverLength, loop: false, m.RecoverPose);
            c.AddAnyStateTransition(s).OnTrigger(m.Key).AllowSelf();
            c.AddTransition(s, r).OnTrigger(recover).Blend(0.05f);
            // A walk order ends a strike early, without its recovery.
            c.AddTransition(s, walk).WhenBool("Move", true).Blend(0.1f);
            c.AddTransition(r, walk).WhenBool("Move", true).Blend(0.1f);
            c.AddTransition(r, idle).AtExitTime(1f).Blend(0.1f);
        }

        var stunned = c.AddState("Stunned", 0.8f, loop: true, ProceduralPoses.Stunned);
        var fall = c.AddState("Fall", 0.9f, loop: false, ProceduralPoses.Fall);
        c.AddAnyStateTransition(stunned).OnTrigger("Stunned").Blend(0.05f);
        c.AddAnyStateTransition(fall).OnTrigger("Fall");
        c.DefaultState = idle;
        return c;
    }

    /// <summary>A motion whose recovery eases back from the strike's held finish.</summary>
    public static AttackMotion Weapon(string key, string strikePose, float strikeLength = 0.3f, float recoverLength = 0.45f) =>
        new(key, strikePose, strikePose + WeaponPoses.RecoverSuffix, strikeLength, recoverLength);
}
