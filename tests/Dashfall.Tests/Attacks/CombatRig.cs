using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Enemies;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Tests.Player;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Content.Player;
using Dashfall.TestSupport;
using Dashfall.Flow.Combat;

namespace Dashfall.Tests.Attacks;

/// <summary>
/// A scene with the real director (asleep: it never builds a level) whose effects, sounds and combo are
/// recorders, a board holder for what the fight makes, and helpers for the things combat touches.
/// </summary>
internal sealed class CombatRig
{
    public readonly Scene Scene = new();
    /// <summary>The flow's parts: a test may change them until it first asks for <see cref="Director"/>.</summary>
    public readonly FlowRigParts Parts;
    private readonly GameDirector _director;
    private bool _attached;
    public readonly RecordingEffects Effects = new();
    public readonly RecordingSounds Sounds = new();
    public readonly RecordingCombo Combo = new();
    public readonly HolderOnly Board;
    /// <summary>What the player, its attacks and their throws read the board's holder through.</summary>
    public readonly BoardHolderOf Holder;
    public PlayerComponent? Player;

    public CombatRig(int? attackLevel = null)
    {
        GameLayers.Define(Scene);
        Board = new HolderOnly(Scene.CreateObject("Board Holder").Transform);
        Holder = new BoardHolderOf(Board);
        UpgradeManager? upgrades = null;
        if (attackLevel is { } level)
        {
            upgrades = Scene.CreateObject("Upgrades").AddComponent<UpgradeManager>(u =>
            {
                u.Persistence = new Persistence();
                TestOverrides.Apply(TestConfiguration.Default with
                {
                    OverrideUpgradeLevels = true,
                    OverriddenAttackUpgradeLevel = level,
                    OverriddenDefenseUpgradeLevel = 1,
                }, u);
            });
        }
        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        _director = directorObject.AddComponent<GameDirector>();
        Parts = new FlowRigParts
        {
            Effects = Effects,
            Audio = Sounds,
            Combo = Combo,
            Sectors = Board,
            Upgrades = upgrades,
            Shuriken = CombatTemplates.Shuriken,
            Explosion = CombatTemplates.Explosion,
        };
    }

    /// <summary>The director, its flow made from <see cref="Parts"/> the first time it is asked for.</summary>
    public GameDirector Director
    {
        get
        {
            if (!_attached)
            {
                _attached = true;
                Parts.AttachTo(_director);
            }
            return _director;
        }
    }

    /// <summary>The real player at the origin facing +z, holding <paramref name="weapon"/> (the default weapon unless given).</summary>
    public PlayerComponent AddPlayer(Weapon? weapon = null)
    {
        var player = PlayerTemplates.Player(PlayerFixture.Skin, weapon ?? PlayerContent.DefaultWeapon).Instantiate(Scene).GetComponent<PlayerComponent>()!;
        if (_attached) throw new InvalidOperationException("Add the player before the director is first asked for.");
        Parts.Player = player;
        player.Events = Director;
        player.DragGrace = Director;
        player.Board = Holder;
        player.StunListener = Director;
        player.FxManager = Effects;
        player.AudioManager = Sounds;
        player.UpdateWeapon(); // the attacks learn where their hits go
        player.ResetPlayer(Vector3.Zero);
        Player = player;
        return player;
    }

    /// <summary>A hit volume of its own (no fighter around it): a trigger box on <paramref name="layer"/>.</summary>
    public Attack AttackAt(Vector3 position, Vector3 size, Action<Attack> configure, Transform? parent = null, string layer = GameLayers.Attack)
    {
        var o = Scene.CreateObject("Attack", parent);
        o.Transform.Position = position;
        o.Tag = Attack.PlayerAttackTag;
        o.Layer = Scene.Layers.NameToLayer(layer);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = size; });
        return o.AddComponent<Attack>(a =>
        {
            a.Events = Director;
            a.Board = Holder;
            a.FxManager = Effects;
            a.AudioManager = Sounds;
            a.Owner = Player;
            configure(a);
        });
    }

    /// <summary>Wires an explosion made outside the fight's own spawns as those wire theirs.</summary>
    public void Wire(Explosion explosion)
    {
        explosion.Events = Director;
        explosion.FxManager = Effects;
        explosion.AudioManager = Sounds;
    }

    /// <summary>A one-unit box prop tagged "MovableProp", without gravity.</summary>
    public Rigidbody Prop(Vector3 position, float mass = 1.5f, bool kinematic = false)
    {
        var o = Scene.CreateObject($"Prop {mass}");
        o.Tag = "MovableProp";
        o.Layer = Scene.Layers.NameToLayer(GameLayers.MovableProp);
        o.Transform.Position = position;
        // With no gravity and no drag, the velocity after a blow is the impulse divided by the
        // mass, which tests can compare directly. A kinematic prop stays where it is and remains
        // inside a volume.
        var body = o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; r.IsKinematic = kinematic; r.Drag = 0f; r.AngularDrag = 0f; });
        o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        return body;
    }

    /// <summary>A projectile made from <paramref name="template"/> and filled before it launches.</summary>
    public Projectile Projectile(Vector3 position, Vector3 direction, Action<Projectile>? fill = null, Template? template = null)
    {
        using (Scene.HoldWakeUps())
        {
            var o = (template ?? CombatTemplates.Shuriken).InstantiateWorld(Scene, position, Quaternion.Identity, Board.BoardHolder);
            var p = o.GetComponent<Projectile>()!;
            p.Events = Director;
            p.Board = Holder;
            p.Player = Player;
            p.FxManager = Effects;
            p.AudioManager = Sounds;
            p.Direction = direction;
            fill?.Invoke(p);
            return p;
        }
    }

    /// <summary>A bare enemy (no model), already alerted so hits count.</summary>
    public Enemy Enemy(Vector3 position)
    {
        var o = Scene.CreateObject("Enemy");
        o.Tag = "Enemy";
        o.Layer = Scene.Layers.NameToLayer(GameLayers.Enemy);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var enemy = o.AddComponent<Enemy>(e => e._run.Alarmed = true);
        return enemy;
    }

    /// <summary>Adds a tagged body collider below <paramref name="enemy"/>.</summary>
    public Collider EnemyCollider(Enemy enemy, Vector3 localPosition)
    {
        var o = Scene.CreateObject("Enemy Part", enemy.Transform);
        o.Tag = "Enemy";
        // Takes the enemy's own layer, so the part meets the same things as its owner.
        o.Layer = enemy.SceneObject.Layer;
        o.Transform.LocalPosition = localPosition;
        return o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 1f, 0.6f));
    }
}

/// <summary>Only the board's holder: thrown things go under it.</summary>
internal sealed class HolderOnly(Transform holder) : ISectorManager
{
    /// <summary>
    /// The one member with content. The other methods do nothing, so a call from the game leaves
    /// the test's board unchanged.
    /// </summary>
    public Transform? BoardHolder { get; } = holder;
    public void ClearSectors(bool nextBoardFollows = false) { }
    public void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules) { }
    public void CreateLevelEntrance() { }
    public void CreateLevelExit(bool fastAnimation = false) { }
    public void DropBonusChests(int count) { }
    public void CreateRewardTargets(int levelNo) { }
    public void CreateRewardBallStand() { }
    public void RemoveRewardTargets() { }
    public void DropRewardChests(int chestCount) { }
    public void CreateChestCoins(Chest chest, int levelNo) { }
}

/// <summary>
/// Writes each call down as its name followed by the arguments worth comparing. Positions and
/// directions are left out, since exact floats would make the strings brittle.
/// </summary>
internal sealed class RecordingEffects : IFXManager
{
    public readonly List<string> Played = new();
    public void PlayPlayerDust() => Played.Add("PlayerDust");
    public void PlayUpgradeFX() => Played.Add("UpgradeFX");
    /// <summary>
    /// Gives for example "BlowFX Medium 0 Impact": strength, pitch level, style.
    /// </summary>
    public void PlayBlowFX(Vector3 position, Vector3 direction, FXStrength strength, int pitchLevel, HitStyle hitStyle = HitStyle.Impact) =>
        Played.Add($"BlowFX {strength} {pitchLevel} {hitStyle}");
    public void PlayBlowParticles(Vector3 position, Vector3 direction, FXStrength strength) => Played.Add($"BlowParticles {strength}");
    public void PlayExplosionFX() => Played.Add("ExplosionFX");
    public void PlayDefaultSlowMotionEffect() => Played.Add("SlowMotion");
    public void PlayJumpParticles(Vector3 position) => Played.Add("JumpParticles");
    public void PlayReviveFX() => Played.Add("ReviveFX");
    public void PlayCelebrationFX() => Played.Add("CelebrationFX");
    public void PlayLevelCompleteFX() => Played.Add("LevelCompleteFX");
    public void StopLevelCompleteFX() => Played.Add("StopLevelCompleteFX");
    public void PlayHapticFeedback(FXStrength hapticStrength) => Played.Add($"Haptic {hapticStrength}");
    public void PlayCoinCollectStartFX() => Played.Add("CoinCollectStart");
    public void PlayCoinCollectCompleteFX(int coinMultiplier, Vector3 position) => Played.Add($"CoinCollectComplete {coinMultiplier}");
}

/// <summary>
/// Counts calls and keeps no real combo. The count stays at 0 and the fire state off, so a combo
/// cannot change the strength of blows during a test.
/// </summary>
internal sealed class RecordingCombo : IComboManager
{
    /// <summary>
    /// Refreshes is how tests count contacts: a struck prop or reward ball adds one.
    /// </summary>
    public int Refreshes, Increases, Resets;
    public int ComboCount => 0;
    public int ComboThreshold => 10;
    public bool OnFire => false;
    public void SetUp() { }
    public void ResetCombo() => Resets++;
    public void IncreaseComboCount() => Increases++;
    public void RefreshCombo() => Refreshes++;
}
