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
public sealed class Player : Component, IPlayer, IWearer, Dashfall.Level.IMovementBlockerHolder
{
    public const string EnemyTag = "Enemy";
    public const string MovablePropTag = "MovableProp";
    /// <summary>Added to an attack key to name the trigger of its recovery pose.</summary>
    public const string RecoverSuffix = " Recover";

    public static readonly Vector3 StandingColliderSize = new(0.75f, 2f, 0.75f);
    public static readonly Vector3 KnockedOutColliderSize = new(1f, 2f, 3f);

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
    /// <summary>When set, the player takes this uniform scale when it starts.</summary>
    public float? Size;
    /// <summary>World units a second.</summary>
    public float MovementSpeed = 10f;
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

    private readonly List<MovementBlocker> _movementBlockers = new();
    private readonly List<Rigidbody> _movementSlowers = new();

    private bool _isDead;
    public float HitPoints = 1f;
    private int _hitID;
    private string? _currentAttackAnimKey, _currentRecoverAnimKey;
    private bool _shouldMove;
    private Vector3 _direction;
    private float _moveSpeedMultiplier;
    private float _timeUntilAttackEnds, _timeUntilStunEnds;
    private RoutineHandle _attackTimer, _stunTimer;
    private bool _enabledOnce;

    public bool IsAttacking => _attackTimer.IsRunning;
    public bool IsStunned => _timeUntilStunEnds > 0f;
    public bool IsBusy => IsAttacking && ((CurrentAttack?.ForcesConcentration ?? false) || IsStunned);
    public bool IsDead => _isDead;
    public int HitID => _hitID;
    public int CurrentHitID => CurrentAttack?.HitID ?? 0;
    public float TimeUntilAttackEnds => _timeUntilAttackEnds;
    public float TimeUntilStunEnds => _timeUntilStunEnds;
    public bool ShouldMove => _shouldMove;
    public float MoveSpeedMultiplier => _moveSpeedMultiplier;
    public string? CurrentAttackAnimKey => _currentAttackAnimKey;
    public IReadOnlyList<MovementBlocker> MovementBlockers => _movementBlockers;
    public IReadOnlyList<Rigidbody> MovementSlowers => _movementSlowers;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public SceneObject? CharacterModel => _characterModel;
    public Animator? CharacterAnimator => _characterAnimator;
    public Attack? LightAttack => _lightAttack;
    public Attack? HeavyAttack => _heavyAttack;
    public BoxCollider? BoxCollider => BodyCollider;

    float IPlayer.HitPoints { get => HitPoints; set => HitPoints = value; }
    IAttackMovement? IPlayer.CurrentAttack => CurrentAttack;

    private BoxCollider? BodyCollider => _boxCollider ??= SceneObject.GetComponent<BoxCollider>();

    protected override void Awake() => _boxCollider = SceneObject.GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (Size is { } size)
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

    public void UpdateMoveSpeed(bool shouldMove, Vector3 direction, float moveSpeedMultiplier)
    {
        if (shouldMove != _shouldMove)
        {
            _characterAnimator?.SetBool(MoveAnimID, shouldMove);
            _shouldMove = shouldMove;
        }
        _moveSpeedMultiplier = moveSpeedMultiplier;
        _direction = direction;
        Face(direction);
        if (CameraFollow != null && !CameraFollow.DirectionOffsetDisabled)
            CameraFollow.DirectionOffsetDegree = moveSpeedMultiplier;
        _characterAnimator?.SetFloat(MoveSpeedMultiplierAnimID, moveSpeedMultiplier);
        StopAttackEndCheck();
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
        var b = Vector3.Zero;
        foreach (var blocker in _movementBlockers) b += blocker.PushingVector();

        if (_shouldMove)
        {
            float bx = Snap(b.X), bz = Snap(b.Z);
            var v = _direction + new Vector3(bx, b.Y, bz);
            // An edge only takes away the outward part of the walk: never reverses it, never speeds it up.
            v.X = ClampBetween(v.X, 0f, _direction.X);
            v.Z = ClampBetween(v.Z, 0f, _direction.Z);
            v.Y = 0f;
            Transform.Position += v * Time.DeltaTime * SlowingFactor() * MovementSpeed * _moveSpeedMultiplier;
        }
        else if (_movementBlockers.Count > 0)
        {
            Transform.Position += b * Time.DeltaTime * 10f;
        }
    }

    private static float Snap(float v) => v > 0.1f ? 1f : v < -0.1f ? -1f : v;

    private static float ClampBetween(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>The heaviest prop touched decides: mass 5 halves the speed, never below a quarter.</summary>
    public float SlowingFactor()
    {
        float s = 1f;
        foreach (var body in _movementSlowers) s = MathF.Min(s, 1f - body.Mass / 10f);
        return MathF.Max(s, 0.25f);
    }

    // A cleared board destroys its edges and props without reporting exits.
    private void PruneContacts()
    {
        _movementBlockers.RemoveAll(static b => !b.IsAlive || b.SceneObject.IsDestroying);
        _movementSlowers.RemoveAll(static r => !r.IsAlive || r.SceneObject.IsDestroying);
    }

    public void RemoveMovementBlocker(MovementBlocker movementBlocker) => _movementBlockers.Remove(movementBlocker);

    // ---- Attacks ----

    public void Attack(Vector3 direction, float attackMagnitude, bool isHeavyAttack)
    {
        CurrentAttack = isHeavyAttack ? _heavyAttack : _lightAttack;
        (isHeavyAttack ? _lightAttack : _heavyAttack)?.EndAttack();
        if (CurrentAttack == null) return;
        Arm(CurrentAttack); // the collaborators may be wired after the weapon was equipped
        CurrentAttack.StartAttack(Transform.Position, direction, attackMagnitude, isHeavyAttack, _hitID);
        // Every pulse and every throw of every attack carries its own identifier.
        _hitID += CurrentAttack.MeleeHitCount + CurrentAttack.RangedHitCount;
        StartAttackEndCheck(CurrentAttack.AttackDuration);
    }

    public void DashTo(Vector3 target, IAttackMovement attack)
    {
        Transform.KillTweens();
        Transform.TweenPosition(target, attack.MovementDuration)
            .SetDelay(attack.MovementDelayDuration)
            .SetEase(attack.MovementEase)
            .SetUpdate(TweenUpdateMode.PhysicsStep);
    }

    public void StartAttackEndCheck(float attackDuration)
    {
        if (_attackTimer.IsRunning) _timeUntilAttackEnds = attackDuration;
        else _attackTimer = StartRoutine(AttackTimer(attackDuration));
    }

    private IEnumerator<Wait> AttackTimer(float duration)
    {
        _timeUntilAttackEnds = duration;
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            if (_timeUntilAttackEnds <= 0f)
            {
                _attackTimer = default; // ends here; nothing must stop this routine from inside itself
                PlayRecover();
                StopAttackEndCheck();
                yield break;
            }
            _timeUntilAttackEnds -= Time.FixedDeltaTime;
        }
    }

    public void StopAttackEndCheck()
    {
        CurrentAttack?.DisableHitCollision();
        TrailParticles?.Stop();
        if (_attackTimer.IsRunning) StopRoutine(_attackTimer);
        _attackTimer = default;
    }

    // ---- Stun ----

    public void BecomeStunned(float stunDuration)
    {
        StunListener?.PlayerBecomesStunned();
        StopMovement();
        if (_stunTimer.IsRunning) _timeUntilStunEnds = stunDuration;
        else _stunTimer = StartRoutine(StunTimer(stunDuration));
    }

    private IEnumerator<Wait> StunTimer(float duration)
    {
        _timeUntilStunEnds = duration;
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            if (_timeUntilStunEnds <= 0f)
            {
                _stunTimer = default;
                ResetAnimation();
                StopMovement();
                _timeUntilStunEnds = 0f;
                yield break;
            }
            _timeUntilStunEnds -= Time.FixedDeltaTime;
        }
    }

    /// <summary>Knocked back by a blow from <paramref name="directionVector"/>'s opposite side.</summary>
    public void BecomeStunned(Vector3 directionVector, float distance, float duration)
    {
        AudioManager.PlayButton(-3);
        Transform.KillTweens();
        Transform.TweenPosition(Transform.Position + directionVector.Normalized(minLengthSquared: 1e-10f) * distance, duration)
            .SetUpdate(TweenUpdateMode.PhysicsStep);
        Face(-directionVector);
        PlayAnimation(StunnedTriggerID);
        BecomeStunned(duration);
    }

    public void EndStun()
    {
        _timeUntilStunEnds = 0f;
        if (_stunTimer.IsRunning) StopRoutine(_stunTimer);
        _stunTimer = default;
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

    public void ResetPlayer(Vector3 position)
    {
        _isDead = false;
        HitPoints = 1f;
        _hitID = 0;
        UpdateMaterialColor();
        _movementBlockers.Clear();
        _movementSlowers.Clear();
        if (BodyCollider != null) BodyCollider.Size = StandingColliderSize;
        TrailParticles?.Stop();
        Transform.KillTweens();
        ResetAnimation();
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        EndStun();
        StopAttackEndCheck();
        StopMovement();
    }

    /// <summary>The knock-out: thrown 8 units along <paramref name="directionVector"/>, down until the next reset.</summary>
    public void BecomePushed(Vector3 directionVector)
    {
        if (_isDead) return;
        _isDead = true;
        _movementBlockers.Clear();
        _movementSlowers.Clear();
        StopMovement();
        TrailParticles?.Play();
        DefeatParticles?.Play();
        if (BodyCollider != null) BodyCollider.Size = KnockedOutColliderSize;
        Transform.KillTweens();
        var position = Transform.Position;
        if ((directionVector).LengthSquared() > 1e-8f) Transform.LookAt(position - directionVector);
        Transform.TweenPosition(position + directionVector * 8f, 1f).SetEase(Ease.OutQuad).SetUpdate(TweenUpdateMode.PhysicsStep);
        ResetAnimation();
        _characterAnimator?.SetTrigger(FallAnimID);
        Haptics?.Play(HapticKind.ImpactLight);
        if (AudioManager is IPlayerSounds sounds)
        {
            sounds.PlayWhoosh(0);
            sounds.PlayPop(0);
        }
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
        if (!_movementBlockers.Contains(blocker)) _movementBlockers.Add(blocker);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) Transform.KillTweens();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(MovementBlocker.OutsideTag)) return;
        var blocker = other.SceneObject.GetComponent<MovementBlocker>();
        if (blocker != null) _movementBlockers.Remove(blocker);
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
        if (!_movementSlowers.Contains(prop)) _movementSlowers.Add(prop);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Rigidbody is { } prop) _movementSlowers.Remove(prop);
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
                AudioManager.PlayButton(-2);
            }
            enemyPosition = enemy.Position;
        }
        if (IsAttacking || _isDead || (DragGrace?.PlayerIsInGracePeriod() ?? false)) return;

        Transform.KillTweens();
        var away = Transform.Position - enemyPosition;
        away.Y = 0f;
        Transform.TweenPosition(Transform.Position + away.Normalized(minLengthSquared: 1e-10f) * 1.5f, 0.35f).SetUpdate(TweenUpdateMode.PhysicsStep);
        BecomeStunned(0.35f);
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
