/*
 * Builds the small scene that the player tests share, along with recorders for sounds and stuns.
 * The constructor creates the player object, hands it its collaborators, equips a skin or just a
 * weapon, and places it at the origin. Tests then call the player directly and use StepsUntil to
 * measure durations in physics steps. The model, skin, weapon and materials are static and shared
 * between fixtures, so a test must not change them; it can derive a variant using a with
 * expression.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.Presentation;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Progress;
using Dashfall.Content.Player;

namespace Dashfall.Tests.Player;

/// <summary>
/// A scene with one player on a small stand-in model: two recolourable parts sharing a textured material,
/// one NOEDIT detail, hands, and the real animation set. Attacks come from a weapon made for the test.
/// </summary>
internal sealed class PlayerFixture
{
    public readonly Scene Scene = new();
    public readonly PlayerComponent Player;
    public readonly RecordingSounds Sounds = new();
    public readonly StunCounter Stuns = new();

    /// <summary>
    /// None of the colour's channels is 1, so a test can tell if recolouring has touched this
    /// shared material and not a copy.
    /// </summary>
    public static readonly Material ModelMaterial = new("Main", new Color(0.9f, 0.8f, 0.7f, 1f)) { Texture = "gi.png" };
    public static readonly Material DetailMaterial = new("Eye", Color.Black);

    /// <summary>
    /// HandR sits inside ArmR while HandL hangs directly from the root, so finding the hands by
    /// name has to look deeper than the first level.
    /// </summary>
    public static readonly Template Model = new("Test Model", (scene, parent) =>
    {
        var root = scene.CreateObject("Model", parent);
        Part(scene, root.Transform, "Body", ModelMaterial);
        var arm = scene.CreateObject("ArmR", root.Transform);
        Part(scene, arm.Transform, "Sleeve", ModelMaterial);
        scene.CreateObject("HandR", arm.Transform);
        scene.CreateObject("HandL", root.Transform);
        Part(scene, root.Transform, "Eye NOEDIT", DetailMaterial);
        root.AddComponent<Animator>(a => a.Controller = PlayerContent.AnimatorController);
        return root;
    });

    /// <summary>
    /// Assigns SharedMaterial, so both recolourable parts point at the same Material object.
    /// </summary>
    private static void Part(Scene scene, Transform parent, string name, Material material) =>
        scene.CreateObject(name, parent).AddComponent<MeshRenderer>(r => r.SharedMaterial = material);

    /// <summary>
    /// The hand names must match objects that Model creates. Static initialisers run in textual
    /// order, so this field has to stay below Model or it would capture null.
    /// </summary>
    public static readonly Skin Skin = new() { SkinID = "Test", CharacterModel = Model, RightHandTransformName = "HandR", LeftHandTransformName = "HandL" };

    public static Template AttackOf(string name, Action<Attack> configure) => new(name, (scene, parent) =>
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        o.AddComponent<Attack>(configure);
        return o;
    });

    /// <summary>
    /// Tests count on these timings. The light attack has three melee pulses; the heavy one has one
    /// pulse and two volleys, so either uses up three hit identifiers.
    /// </summary>
    public static readonly Weapon Weapon = new()
    {
        WeaponID = "Test Blade",
        LightAttackTemplate = AttackOf("Light", a => { a.AttackDuration = 0.3f; a.AttackTimings = new[] { 0f, 0.1f, 0.1f }; }),
        HeavyAttackTemplate = AttackOf("Heavy", a => { a.AttackDuration = 0.5f; a.HasRangedAttack = true; a.ProjectileTimings = new[] { 0f, 0.2f }; }),
    };

    public PlayerFixture(bool withModel = true, SmoothFollow? follow = null)
    {
        // Layers come first because the player's layer is looked up by name just below.
        GameLayers.Define(Scene);
        var o = Scene.CreateObject("Player");
        o.Tag = "Player";
        o.Layer = Scene.Layers.NameToLayer(GameLayers.Player);
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        o.AddComponent<BoxCollider>(b => { b.Size = PlayerComponent.StandingColliderSize; b.Center = new Vector3(0, 1, 0); });
        // The weapon and the collaborators are set while the component is added, before UpdateSkin
        // or UpdateWeapon needs them.
        Player = o.AddComponent<PlayerComponent>(p =>
        {
            p.DefaultWeapon = Weapon;
            p.AnimatorController = PlayerContent.AnimatorController;
            p.AudioManager = Sounds;
            p.StunListener = Stuns;
            p.CameraFollow = follow;
        });
        // Updating the skin equips the weapon too. Without a model the weapon is equipped alone,
        // which leaves attacks and timers working but gives no animator or renderers to check.
        if (withModel) Player.UpdateSkin(Skin);
        else Player.UpdateWeapon();
        Player.ResetPlayer(Vector3.Zero);
    }

    /// <summary>An edge volume's blocker alone, turned so its pushing vector has the given yaw.</summary>
    public MovementBlocker Blocker(float yaw)
    {
        // No collider is added here, so the test reports the contact itself through
        // EnterMovementBlocker.
        var o = Scene.CreateObject($"Edge {yaw}");
        o.Tag = MovementBlocker.OutsideTag;
        o.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        return o.AddComponent<MovementBlocker>();
    }

    public Rigidbody Prop(float mass)
    {
        var o = Scene.CreateObject($"Prop {mass}");
        o.Tag = "MovableProp";
        o.Transform.Position = new Vector3(50f, 0f, 50f); // far away: only the mass matters here
        return o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; });
    }

    /// <summary>Runs physics-free frames until <paramref name="done"/> or the step budget runs out; returns the steps taken.</summary>
    public int StepsUntil(Func<bool> done, int maxSteps = 500)
    {
        // Each frame lasts one fixed step divided by the time scale, so it should carry one
        // physics step: a step of 0.01 at half speed needs a 0.02 s frame. The lower bound on the
        // scale avoids dividing by zero. Passing () => false simply runs maxSteps steps.
        long start = Scene.Clock.PhysicsStepCount;
        while (!done() && Scene.Clock.PhysicsStepCount - start < maxSteps)
            Dashfall.Engine.Hosting.FrameLoop.RunFrame(Scene, Scene.Clock.FixedDeltaTime / Math.Max(Scene.Clock.TimeScale, 1e-6f));
        return (int)(Scene.Clock.PhysicsStepCount - start);
    }
}

/// <summary>
/// Notes each sound as its name, followed by the pitch or level where there is one. The two
/// explosion sounds drop their pitch, so tests must expect the bare name for them.
/// </summary>
internal sealed class RecordingSounds : IAudioManager, IPlayerSounds
{
    public readonly List<string> Played = new();
    public void PlayBattlecry() => Played.Add("Battlecry");
    public void PlayButton(int pitchLevel = 0) => Played.Add($"Button {pitchLevel}");
    public void PlayWhoosh(int pitchLevel) => Played.Add($"Whoosh {pitchLevel}");
    public void PlayPop(int pitchLevel = 0) => Played.Add($"Pop {pitchLevel}");
    public void PlayFeverOn() => Played.Add("FeverOn");
    public void PlaySoundEffect(SoundEffectType soundEffectType, int pitchLevel = 0) => Played.Add($"{soundEffectType} {pitchLevel}");
    public void PlaySlash(int pitchLevel) => Played.Add($"Slash {pitchLevel}");
    public void PlayStar(int level = 0) => Played.Add($"Star {level}");
    public void PlayPerfectStars() => Played.Add("PerfectStars");
    public void PlayBigExplosion(int pitchLevel = 0) => Played.Add("BigExplosion");
    public void PlayEnergyExplosion(int pitchLevel = 0) => Played.Add("EnergyExplosion");
    public void PlayEnemyDefeat() => Played.Add("EnemyDefeat");
    public void PlayLevelComplete() => Played.Add("LevelComplete");
}

internal sealed class StunCounter : IPlayerStunListener
{
    public int Count;
    public void PlayerBecomesStunned() => Count++;
}
