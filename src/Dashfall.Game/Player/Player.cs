using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Player;

/// <summary>
/// The player's character: walks where the drag points, is held back by the board's edges and slowed by
/// heavy props, strikes with the current weapon's light or heavy attack, bounces off enemies it runs into,
/// and darkens as it loses hit points. It decides nothing about the game flow: the flow drives it, and it
/// hears of contacts only to report them (its attacks' hits go to <see cref="Events"/>).
/// It is moved by its transform (a kinematic body), so its tweens are its movement.
/// </summary>
public sealed partial class Player : Component, IPlayer, IWearer, Dashfall.Level.IMovementBlockerHolder
{
    public const string EnemyTag = "Enemy";
    public const string MovablePropTag = "MovableProp";
    /// <summary>Added to an attack key to name the trigger of its recovery pose.</summary>
    public const string RecoverSuffix = " Recover";

    public static readonly Vector3 StandingColliderSize = PlayerTuning.Default.StandingColliderSize;
    public static readonly Vector3 KnockedOutColliderSize = PlayerTuning.Default.KnockedOutColliderSize;

    public static readonly int MoveAnimID = Animator.StringToHash("Move");
    public static readonly int StunnedTriggerID = Animator.StringToHash("Stunned");
    public static readonly int IdleAnimID = Animator.StringToHash("Idle");
    public static readonly int FallAnimID = Animator.StringToHash("Fall");
    public static readonly int MoveSpeedMultiplierAnimID = Animator.StringToHash("MoveSpeedMultiplier");

    public IWeaponManager? WeaponManager;
    public IAudioManager AudioManager = Silent.Audio;
    /// <summary>The attacks' feedback (haptic pulses, reflections); the player's own sounds use <see cref="AudioManager"/>.</summary>
    public IFXManager FxManager = Silent.Effects;
    /// <summary>Where the attacks report their hits; handed to every attack before it starts.</summary>
    public ICombatEvents? Events;
    /// <summary>Where the attacks' throws go.</summary>
    public IBoardHolder? Board;
    /// <summary>Says whether a drag has only just begun (no bounce off an enemy then).</summary>
    public IDragGrace? DragGrace;
    public PlayerTuning Tuning = PlayerTuning.Default;
    /// <summary>When set, the player takes this uniform scale when it starts.</summary>
    public float? Size { get => Tuning.Size; set => Tuning = Tuning with { Size = value }; }
    /// <summary>World units a second.</summary>
    public float MovementSpeed { get => Tuning.MovementSpeed; set => Tuning = Tuning with { MovementSpeed = value }; }
    /// <summary>The first model is drawn with <see cref="OutlineShader"/>.</summary>
    public bool DrawOutline;
    public SmoothFollow? CameraFollow;
    public IHapticsService? Haptics;
    /// <summary>Hears about every stun (the director ends the combo and releases the charge).</summary>
    public IPlayerStunListener? StunListener;

    /// <summary>The animation set worn with every weapon; weapon records do not carry their own yet.</summary>
    public AnimatorController? AnimatorController;
    /// <summary>Held while no weapon manager is wired, or before it has a weapon.</summary>
    public Weapon? DefaultWeapon;

    public Attack? CurrentAttack;
    private Attack? _lightAttack, _heavyAttack;

    public ParticleSystem? TrailParticles, DamageParticles, DefeatParticles;
    public MaterialShader? OutlineShader;

    private SceneObject? _characterModel;
    private Animator? _characterAnimator;
    private readonly List<MeshRenderer> _renderers = new();
    private string? _defaultTexture;
    private BoxCollider? _boxCollider;
    public Transform? RightHandTransform, LeftHandTransform;
    private SceneObject? _weaponObject, _leftWeaponObject;

    // The weapon's last chosen swing: a choice like the weapon itself, kept when the player is placed anew.
    private string? _currentAttackAnimKey, _currentRecoverAnimKey;
    private bool _enabledOnce;

    public float HitPoints { get => _run.HitPoints; set => _run.HitPoints = value; }
    public bool IsAttacking => _run.Attack.IsRunning;
    /// <summary>Seconds of stun are left (the stun's last step, already at zero, no longer counts).</summary>
    public bool IsStunned => _run.Stun.Left > 0f;
    public bool IsBusy => IsAttacking && ((CurrentAttack?.ForcesConcentration ?? false) || IsStunned);
    public bool IsKnockedOut => _run.State == PlayerState.KnockedOut;
    public bool IsDead => IsKnockedOut;
    public int HitID => _run.NextHitID;
    public int CurrentHitID => CurrentAttack?.HitID ?? 0;
    public float TimeUntilAttackEnds => _run.Attack.Left;
    public float TimeUntilStunEnds => _run.Stun.Left;
    public bool ShouldMove => _run.State == PlayerState.Walking;
    public float MoveSpeedMultiplier => _run.MoveSpeedMultiplier;
    public string? CurrentAttackAnimKey => _currentAttackAnimKey;
    public IReadOnlyList<MovementBlocker> MovementBlockers => _run.MovementBlockers;
    public IReadOnlyList<Rigidbody> MovementSlowers => _run.MovementSlowers;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public SceneObject? CharacterModel => _characterModel;
    public Animator? CharacterAnimator => _characterAnimator;
    public Attack? LightAttack => _lightAttack;
    public Attack? HeavyAttack => _heavyAttack;
    public BoxCollider? BoxCollider => BodyCollider;

    IAttackMovement? IPlayer.CurrentAttack => CurrentAttack;

    private BoxCollider? BodyCollider => _boxCollider ??= SceneObject.GetComponent<BoxCollider>();

    protected override void Awake() => _boxCollider = SceneObject.GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (Tuning.Size is { } size)
            Transform.LocalScale = Vector3.One * size;
    }

    // ---- Animation ----

    public void PlayAnimation(int triggerID, bool rebind = true)
    {
        if (_characterAnimator == null) return;
        if (rebind) _characterAnimator.Rebind();
        _characterAnimator.SetTrigger(triggerID);
    }

    public void ResetAnimation() => _characterAnimator?.Rebind();

    public void SelectAttackAnimKey(string attackAnimKey)
    {
        _currentAttackAnimKey = attackAnimKey;
        // Built once per choice, not on every recovery.
        _currentRecoverAnimKey = attackAnimKey + RecoverSuffix;
    }

    public void PlayAttackAnim()
    {
        ResetAnimation();
        if (_currentAttackAnimKey != null) _characterAnimator?.SetTrigger(_currentAttackAnimKey);
        TrailParticles?.Play();
    }

    public void PlayRecover()
    {
        if (_currentRecoverAnimKey != null) _characterAnimator?.SetTrigger(_currentRecoverAnimKey);
    }

    public void PlayIdle() => PlayAnimation(IdleAnimID);

    // ---- Walking ----

    /// <summary>A movement order: walks or stands, and either way ends a running swing. A knocked-out player takes none.</summary>
    public void UpdateMoveSpeed(bool shouldMove, Vector3 direction, float moveSpeedMultiplier)
    {
        if (IsKnockedOut) return;
        _run.MoveSpeedMultiplier = moveSpeedMultiplier;
        _run.Direction = direction;
        Face(direction);
        if (CameraFollow != null && !CameraFollow.DirectionOffsetDisabled)
            CameraFollow.DirectionOffsetDegree = moveSpeedMultiplier;
        _characterAnimator?.SetFloat(MoveSpeedMultiplierAnimID, moveSpeedMultiplier);
        StopAttackEndCheck();
        Become(shouldMove ? PlayerState.Walking : PlayerState.Idle);
    }

    public void StopMovement() => UpdateMoveSpeed(false, Transform.Forward, 0f);

    private void Face(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(flat);
    }

    protected override void Update()
    {
        PruneContacts();
        _run.State.Frame(this, EdgePush());
    }

    private void Walk(Vector3 b)
    {
        var v = WithoutOutwardPart(_run.Direction, b);
        Transform.Position += v * Time.DeltaTime * SlowingFactor() * Tuning.MovementSpeed * _run.MoveSpeedMultiplier;
    }

    // An edge only takes away the outward part of a movement: never reverses it, never speeds it up.
    private static Vector3 WithoutOutwardPart(Vector3 direction, Vector3 b)
    {
        float bx = Snap(b.X), bz = Snap(b.Z);
        var v = direction + new Vector3(bx, b.Y, bz);
        v.X = ClampBetween(v.X, 0f, direction.X);
        v.Z = ClampBetween(v.Z, 0f, direction.Z);
        v.Y = 0f;
        return v;
    }

    /// <summary>
    /// Where a move the player is tweened along may end: inside an edge it loses its outward part, as a walk
    /// does. The edge stops a tween only after the physics step that moved it, so without this every dash
    /// begun in an edge would carry the player a step further out, and a quick run of them past the edge.
    /// </summary>
    private Vector3 HeldByEdges(Vector3 target)
    {
        if (_run.MovementBlockers.Count == 0) return target;
        var position = Transform.Position;
        var move = target - position;
        float length = move.Length();
        if (length < 1e-6f) return target;
        return position + WithoutOutwardPart(move / length, EdgePush()) * length;
    }

    private Vector3 EdgePush()
    {
        var b = Vector3.Zero;
        foreach (var blocker in _run.MovementBlockers) b += blocker.PushingVector();
        return b;
    }

    private void PushBackOntoBoard(Vector3 b)
    {
        if (_run.MovementBlockers.Count > 0) Transform.Position += b * Time.DeltaTime * Tuning.EdgePushSpeed;
    }

    private static float Snap(float v) => v > 0.1f ? 1f : v < -0.1f ? -1f : v;

    private static float ClampBetween(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>The heaviest prop touched decides: mass 5 halves the speed, never below a quarter.</summary>
    public float SlowingFactor()
    {
        float s = 1f;
        foreach (var body in _run.MovementSlowers) s = MathF.Min(s, 1f - body.Mass / Tuning.PropMassForStop);
        return MathF.Max(s, Tuning.SlowestWalkShare);
    }

    // A cleared board destroys its edges and props without reporting exits.
    private void PruneContacts()
    {
        _run.MovementBlockers.RemoveAll(static b => !b.IsAlive || b.SceneObject.IsDestroying);
        _run.MovementSlowers.RemoveAll(static r => !r.IsAlive || r.SceneObject.IsDestroying);
    }

    public void RemoveMovementBlocker(MovementBlocker movementBlocker) => _run.MovementBlockers.Remove(movementBlocker);

    // ---- Attacks ----

    /// <summary>Starts the weapon's light or heavy swing; a knocked-out player cannot strike.</summary>
    public void Attack(Vector3 direction, float attackMagnitude, bool isHeavyAttack)
    {
        if (IsKnockedOut) return;
        CurrentAttack = isHeavyAttack ? _heavyAttack : _lightAttack;
        (isHeavyAttack ? _lightAttack : _heavyAttack)?.EndAttack();
        if (CurrentAttack == null) return;
        Arm(CurrentAttack); // the collaborators may be wired after the weapon was equipped
        CurrentAttack.StartAttack(Transform.Position, direction, attackMagnitude, isHeavyAttack, _run.NextHitID);
        // Every pulse and every throw of every attack carries its own identifier.
        _run.NextHitID += CurrentAttack.MeleeHitCount + CurrentAttack.RangedHitCount;
        StartAttackEndCheck(CurrentAttack.AttackDuration);
    }

    public void DashTo(Vector3 target, IAttackMovement attack)
    {
        Transform.KillTweens();
        Transform.TweenPosition(HeldByEdges(target), attack.MovementDuration)
            .SetDelay(attack.MovementDelayDuration)
            .SetEase(attack.MovementEase)
            .SetUpdate(TweenUpdateMode.PhysicsStep);
    }

    // ---- Health ----

    public void TakeDamage(float damage)
    {
        DamageParticles?.Play();
        HitPoints -= damage;
        UpdateMaterialColor();
    }

    /// <summary>Greys the model from white at full health to 0.4 when out; an out player loses its texture.</summary>
    public void UpdateMaterialColor()
    {
        if (_renderers.Count == 0) return;
        float g = MathEx.Lerp(0.4f, 1f, MathEx.Clamp01(HitPoints));
        var material = _renderers[0].Material;
        material.Color = new Color(g, g, g, 1f);
        material.Texture = HitPoints > 0f ? _defaultTexture : null;
        foreach (var r in _renderers) r.Material = material;
    }

    // ---- Skin and weapon ----

    public void UpdateSkin(Skin skin)
    {
        if (_characterModel != null) _characterModel.Destroy();
        _characterModel = null;
        _characterAnimator = null;
        _renderers.Clear();
        _defaultTexture = null;
        RightHandTransform = LeftHandTransform = null;

        if (skin.CharacterModel != null)
        {
            var model = skin.CharacterModel.Instantiate(Scene, Transform);
            _characterModel = model;
            _characterAnimator = model.GetComponentInChildren<Animator>(includeInactive: true)
                ?? model.AddComponent<Animator>(a => a.PoseDriver = ProceduralPoses.CreateHumanoidDriver());
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (ModelMarkers.IsRecolourable(r.SceneObject)) _renderers.Add(r);
            }
            if (_renderers.Count > 0)
            {
                _defaultTexture = _renderers[0].SharedMaterial?.Texture;
                if (DrawOutline && OutlineShader is { } shader)
                    _renderers[0].Material.Shader = shader;
            }
            RightHandTransform = model.Transform.FindDeep(skin.RightHandTransformName);
            LeftHandTransform = model.Transform.FindDeep(skin.LeftHandTransformName);
        }
        UpdateWeapon();
    }

    public void UpdateWeapon()
    {
        var w = WeaponManager?.CurrentWeapon ?? DefaultWeapon;
        if (w == null) return;

        var controller = w.AnimatorController ?? AnimatorController;
        if (_characterAnimator != null && controller != null) _characterAnimator.Controller = controller;

        _weaponObject?.Destroy();
        _leftWeaponObject?.Destroy();
        _weaponObject = w.WeaponObjectTemplate?.Instantiate(Scene, RightHandTransform ?? Transform);
        _leftWeaponObject = w.LeftWeaponObjectTemplate?.Instantiate(Scene, LeftHandTransform ?? Transform);

        _lightAttack?.SceneObject.Destroy();
        _heavyAttack?.SceneObject.Destroy();
        _lightAttack = MakeAttack(w.LightAttackTemplate);
        _heavyAttack = MakeAttack(w.HeavyAttackTemplate);
        CurrentAttack = _lightAttack;
    }

    private Attack? MakeAttack(Template? template)
    {
        if (template == null) return null;
        var attack = template.Instantiate(Scene, Transform).GetComponent<Attack>();
        if (attack != null) Arm(attack);
        return attack;
    }

    private void Arm(Attack attack)
    {
        attack.Owner = this; // throws leave from this player's right hand
        attack.Events = Events;
        attack.Board = Board;
        attack.FxManager = FxManager;
        attack.AudioManager = AudioManager;
    }

    // ---- Contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) return;
        var blocker = other.SceneObject.GetComponent<MovementBlocker>();
        if (blocker != null) EnterMovementBlocker(blocker);
    }

    internal void EnterMovementBlocker(MovementBlocker blocker)
    {
        // A dash stops at the edge.
        Transform.KillTweens();
        if (!_run.MovementBlockers.Contains(blocker)) _run.MovementBlockers.Add(blocker);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) return;
        Transform.KillTweens();
        // A life begun inside an edge (a revive where the knock-out left the player) hears no entry: the edge
        // holds it all the same. A knocked-out player lets go of its edges until it is placed anew.
        if (IsKnockedOut || other.SceneObject.GetComponent<MovementBlocker>() is not { } blocker) return;
        if (!_run.MovementBlockers.Contains(blocker)) _run.MovementBlockers.Add(blocker);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) return;
        var blocker = other.SceneObject.GetComponent<MovementBlocker>();
        if (blocker != null) _run.MovementBlockers.Remove(blocker);
    }

    private static bool Tagged(Collision c, string tag) =>
        c.GameObject.CompareTag(tag) || (c.Rigidbody != null && c.Rigidbody.SceneObject.CompareTag(tag));

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Tagged(collision, EnemyTag))
        {
            BumpInto(collision.GameObject.GetComponentInParent<IPlayerBumpTarget>(), collision.Transform.Position);
            return;
        }
        if (Tagged(collision, MovablePropTag) && collision.Rigidbody is { } prop) AddMovementSlower(prop);
    }

    internal void AddMovementSlower(Rigidbody prop)
    {
        if (!_run.MovementSlowers.Contains(prop)) _run.MovementSlowers.Add(prop);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Rigidbody is { } prop) _run.MovementSlowers.Remove(prop);
    }

    /// <summary>Running into an enemy stuns it (unless it is invulnerable); the player bounces back unless it is striking, out or just started a drag.</summary>
    public void BumpInto(IPlayerBumpTarget? enemy, Vector3 enemyPosition)
    {
        if (enemy != null)
        {
            // An invulnerable enemy shrugs the bump off, but the player still bounces off it.
            if (!enemy.IsInvulnerable)
            {
                enemy.BecomeStunned(playerCollision: true, stopPlayer: false);
                AudioManager.PlayButton(Tuning.BumpPitchLevel);
            }
            enemyPosition = enemy.Position;
        }
        if (IsAttacking || IsKnockedOut || (DragGrace?.PlayerIsInGracePeriod() ?? false)) return;

        Transform.KillTweens();
        var away = Transform.Position - enemyPosition;
        away.Y = 0f;
        Transform.TweenPosition(HeldByEdges(Transform.Position + away.Normalized(minLengthSquared: 1e-10f) * Tuning.BumpDistance), Tuning.BumpDuration).SetUpdate(TweenUpdateMode.PhysicsStep);
        BecomeStunned(Tuning.BumpDuration);
    }
}

/// <summary>Keeps its object facing one fixed world direction whatever its parent does.</summary>
public sealed class AlwaysFace : Component
{
    public Vector3 Direction;

    protected override void Update()
    {
        if (Direction.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Direction);
    }
}
