using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Player;
using Dashfall.Presentation;

namespace Dashfall.Enemies;

// The enemy on its own: waking up, thinking, chasing while keeping apart, winding up, striking or throwing.
public sealed partial class Enemy : IProximityDetectorObserver
{
    // Parts of the template. The detectors and the bursts may come from builders that run the first time
    // they are needed: a board is built with a hundred enemies at once, and most of those parts would wait
    // unused through the level change.
    private ProximityDetector? _attackDetector, _neighbourDetector, _blockerDetector, _obstacleDetector, _chestDetector;
    private ParticleSystem? _defeatTrails, _defeatParticles, _damageParticles;
    private bool _sensesBuilt, _effectsBuilt;

    /// <summary>Makes the five detectors under the enemy and sets them on it; run on the first need of one.</summary>
    public Action<Enemy>? SensesBuilder;
    /// <summary>Makes the trails and bursts under the enemy and sets them on it; run on the first need of one.</summary>
    public Action<Enemy>? EffectsBuilder;

    public ProximityDetector? AttackProximityDetector { get { BuildSenses(); return _attackDetector; } set => _attackDetector = value; }
    public ProximityDetector? NeighbourProximityDetector { get { BuildSenses(); return _neighbourDetector; } set => _neighbourDetector = value; }
    public ProximityDetector? MovementBlockerProximityDetector { get { BuildSenses(); return _blockerDetector; } set => _blockerDetector = value; }
    public ProximityDetector? ObstacleProximityDetector { get { BuildSenses(); return _obstacleDetector; } set => _obstacleDetector = value; }
    public ProximityDetector? ChestProximityDetector { get { BuildSenses(); return _chestDetector; } set => _chestDetector = value; }
    public Attack? Attack;
    public ParticleSystem? DefeatTrails { get { BuildEffects(); return _defeatTrails; } set => _defeatTrails = value; }
    public ParticleSystem? DefeatParticles { get { BuildEffects(); return _defeatParticles; } set => _defeatParticles = value; }
    public ParticleSystem? DamageParticles { get { BuildEffects(); return _damageParticles; } set => _damageParticles = value; }
    /// <summary>A dummy plays no animation and keeps no neighbour, blocker or obstacle lists.</summary>
    public bool IsDummy;

    /// <summary>Where a defeated enemy's coins come from; given by the enemy manager.</summary>
    public SectorManager? SectorManager;

    /// <summary>An enemy further than this from the player, or off screen, raises no alarm.</summary>
    public const float AlertSignalRange = 30f;

    // What the detectors report; emptied when the enemy becomes aware, forgotten when it is destroyed.
    internal List<Enemy> _neighbours = new();
    internal List<MovementBlocker> _closeMovementBlockers = new();
    internal List<Rigidbody> _closeObstacles = new();
    private RoutineHandle _aiRoutine;

    public static readonly int MoveId = Animator.StringToHash("Move");
    public static readonly int MoveSpeedMultiplierId = Animator.StringToHash("MoveSpeedMultiplier");
    public static readonly int IsWaryId = Animator.StringToHash("Is Wary");
    public static readonly int AttackPrepareId = Animator.StringToHash("Attack Prepare");
    public static readonly int ThrowPrepareId = Animator.StringToHash("Throw Prepare");
    public static readonly int AttackCompleteId = Animator.StringToHash("Attack Complete");
    public static readonly int ThrowId = Animator.StringToHash("Throw");
    public static readonly int ThinkId = Animator.StringToHash("Think");
    public static readonly int FallId = Animator.StringToHash("Fall");
    public static readonly int FastFlipId = Animator.StringToHash("Fast Flip");
    /// <summary>Not one the AI needs: the stunned shake, so a stun reads on screen.</summary>
    public static readonly int StunId = Animator.StringToHash("Stun");

    public EnemyState State => _run.State;
    /// <summary>It has become aware of the player; it stays so through knock-downs.</summary>
    public bool IsWary => _run.Aware;
    /// <summary>A stun is running, or waits behind a think.</summary>
    public bool IsStunned => Recovery == EnemyState.Stunned;
    /// <summary>A recovery (after a strike or a stun) is running, or waits behind a think.</summary>
    public bool IsRecovering => Recovery != null;
    /// <summary>Aware and on its feet: thinking, chasing, winding up, recovering or stunned.</summary>
    public bool IsInTheFight => _run.State is EnemyState.Thinking or EnemyState.Chasing or EnemyState.WindingUp
        or EnemyState.Recovering or EnemyState.Stunned;
    public bool PlayerInRange => _run.PlayerInRange;
    public bool IsAIRunning => _aiRoutine.IsRunning;
    public IReadOnlyList<Enemy> Neighbours => _neighbours;
    public IReadOnlyList<MovementBlocker> CloseMovementBlockers => _closeMovementBlockers;
    public IReadOnlyList<Rigidbody> CloseObstacles => _closeObstacles;
    public Vector3 CurrentVelocity => _run.Velocity;

    // The recovery under way: the state itself, or the one a think holds back.
    private EnemyState? Recovery => _run.State is EnemyState.Recovering or EnemyState.Stunned ? _run.State : _run.HeldRecovery;

    // The detectors there are so far; nothing is built for it.
    private IEnumerable<ProximityDetector> Detectors()
    {
        if (_attackDetector != null) yield return _attackDetector;
        if (_neighbourDetector != null) yield return _neighbourDetector;
        if (_blockerDetector != null) yield return _blockerDetector;
        if (_obstacleDetector != null) yield return _obstacleDetector;
        if (_chestDetector != null) yield return _chestDetector;
    }

    private void BuildSenses()
    {
        if (_sensesBuilt || SensesBuilder == null) return;
        _sensesBuilt = true;
        SensesBuilder(this);
        if (AttackRange is { } r) _attackDetector?.UpdateRadius(r);
    }

    private void BuildEffects()
    {
        if (_effectsBuilt || EffectsBuilder == null) return;
        _effectsBuilt = true;
        EffectsBuilder(this);
        if (_defeatTrails != null) _defeatTrails.SceneObject.SetActive(false);
        ApplyBurstColour();
    }

    // ---- Awareness ----

    /// <summary>An alert signal reached the enemy: it becomes aware of the player within a fifth of a second.</summary>
    public void Activate()
    {
        if (_run.Alarmed || IsPushed) return;
        _run.Alarmed = true;
        float delay = Scene.Random.Value * 0.2f;
        // Hit in the meantime, it may already be aware; waking twice would register it with its detectors twice.
        Schedule(delay, () => { if (!_run.Aware) BecomeAwareOfPlayer(); });
        if (_run.State == EnemyState.Asleep) ChangeState(EnemyState.Waking);
        if (CharacterAnimator != null) CharacterAnimator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
    }

    public void BecomeAwareOfPlayer()
    {
        if (IsPushed) return;
        EnterThinkingAware();
    }

    // Into a first think: the senses start afresh and the AI runs.
    private void EnterThinkingAware()
    {
        MakeAlertSignal();
        _neighbours.Clear();
        _closeMovementBlockers.Clear();
        _closeObstacles.Clear();
        BuildSenses();
        foreach (var d in Detectors()) d.StartUp(this);
        _run.Aware = true;
        SetBool(IsWaryId, true);
        _run.ThinkTime = 0f;
        ChangeState(EnemyState.Thinking);
        Trace?.EnemyState(EnemyId, "aware");
        StartEnemyAIUpdate();
    }

    /// <summary>Raises the alarm around the enemy, only when it is on screen and near the player.</summary>
    public void MakeAlertSignal()
    {
        if (Spawns == null || !IsVisible) return;
        var player = PlayerTransform;
        if (player == null || Vector3.Distance(Transform.Position, player.Position) >= AlertSignalRange) return;
        Spawns.MakeAlertSignal(Transform.Position);
    }

    // A destroyed enemy may still be named somewhere (a neighbour's list, a routine); it must not hold the board it stood on.
    private void ForgetSurroundings()
    {
        _neighbours.Clear();
        _closeMovementBlockers.Clear();
        _closeObstacles.Clear();
        Group = null;
    }

    // ---- What the detectors report ----

    public void EntranceDetected(ProximityDetector detector, SceneObject detected)
    {
        if (detector == AttackProximityDetector) PlayerEnteredAttackRange();
        else if (detector == NeighbourProximityDetector)
        {
            var other = detected.GetComponentInParent<Enemy>();
            if (other != null && other != this) _neighbours.Add(other);
        }
        else if (detector == MovementBlockerProximityDetector)
        {
            var blocker = detected.GetComponent<MovementBlocker>();
            if (blocker != null) _closeMovementBlockers.Add(blocker);
        }
        else if (detector == ObstacleProximityDetector || detector == ChestProximityDetector)
        {
            var body = detected.GetComponentInParent<Rigidbody>();
            if (body != null) _closeObstacles.Add(body);
        }
    }

    public void ExitDetected(ProximityDetector detector, SceneObject detected)
    {
        if (detector == AttackProximityDetector) PlayerExitedAttackRange();
        else if (detector == NeighbourProximityDetector)
        {
            var other = detected.GetComponentInParent<Enemy>();
            if (other != null) _neighbours.Remove(other);
        }
        else if (detector == MovementBlockerProximityDetector)
        {
            var blocker = detected.GetComponent<MovementBlocker>();
            if (blocker != null) _closeMovementBlockers.Remove(blocker);
        }
        else if (detector == ObstacleProximityDetector || detector == ChestProximityDetector)
        {
            var body = detected.GetComponentInParent<Rigidbody>();
            if (body != null) _closeObstacles.Remove(body);
        }
    }

    // ---- Attacks ----

    private void RegisterAttacker() => EnemyManager?.RegisterAttacker(this);
    private void DeregisterAttacker() => EnemyManager?.DeregisterAttacker(this);

    public void PlayerEnteredAttackRange()
    {
        _run.PlayerInRange = true;
        AttackPrepare();
    }

    public void PlayerExitedAttackRange()
    {
        UpdateMoveSpeed(false, 0f);
        _run.PlayerInRange = false;
        if (_run.State == EnemyState.WindingUp) ChangeState(EnemyState.Chasing);
        _run.AttackTime = 0f;
        DeregisterAttacker();
    }

    /// <summary>Begins a wind-up if a slot is free and the enemy is on screen; otherwise thinks a quarter think longer.</summary>
    public void AttackPrepare()
    {
        _run.AttackTime = 0f;
        bool quotaFull = EnemyManager?.ExceededAttackQuota(this) ?? false;
        if (!quotaFull && IsVisible)
        {
            // A recovering enemy cannot strike yet: it asks for the slot again once its recovery is over.
            if (!IsRecovering) RegisterAttacker();
            Engage();
            int trigger = IsRangedEnemy ? ThrowPrepareId : AttackPrepareId;
            CharacterAnimator?.ResetTrigger(trigger);
            PlayAnimation(trigger, rebind: false);
        }
        else
        {
            DeregisterAttacker();
            _run.ThinkTime = 0.75f * ThinkDuration;
            if (_run.State != EnemyState.Thinking) PlayAnimation(ThinkId, rebind: true);
            ChangeState(EnemyState.Thinking);
        }
    }

    /// <summary>The strike after a full wind-up: a lunge at the player, or a throw.</summary>
    public void AttackComplete()
    {
        DeregisterAttacker();
        _run.AttackTime = 0f;
        BeginRecovery(EnemyState.Recovering);
        _run.RecoveryTime = AttackCooldownDuration;

        var playerPosition = PlayerTransform?.Position ?? Transform.Position + Transform.Forward;
        var toPlayer = playerPosition - Transform.Position;
        float distance = toPlayer.Length();
        var d = toPlayer.Normalized(Transform.Forward);
        bool threw = IsRangedEnemy;

        if (threw)
        {
            _run.RecoveryTime = 1.5f;
            PlayAnimation(ThrowId);
            var hand = _throwingHandTransform?.Position ?? Transform.Position + Vector3.UnitY * (1.2f * _archetype.Size);
            if (Spawns != null)
            {
                Spawns.ThrowShuriken(this, hand, d, _archetype.RangedAttackSpeedMultiplier);
                if (_archetype.TripleShot)
                {
                    Spawns.ThrowShuriken(this, hand, MathEx.Euler(0f, -10f, 0f).Rotate(d), _archetype.RangedAttackSpeedMultiplier);
                    Spawns.ThrowShuriken(this, hand, MathEx.Euler(0f, 10f, 0f).Rotate(d), _archetype.RangedAttackSpeedMultiplier);
                }
            }
        }
        else
        {
            PlayAnimation(AttackCompleteId);
            var target = playerPosition - d;
            float duration = LungeDuration(distance, _archetype.MeleeAttackSpeedMultiplier);
            EnableHitCollision();
            LookAtPlayer();
            _run.LastLungeDuration = duration;
            Transform.TweenPosition(target, duration)
                .SetEase(Ease.Linear)
                .SetUpdate(TweenUpdateMode.PhysicsStep)
                // Ended or cut short (a stun, an edge), the strike is over either way.
                .OnKill(DisableHitCollision);
        }

        if (_archetype.Type == EnemyType.Sensei) SwitchStyle(distance, threw);
    }

    /// <summary>A tenth of a second per unit to the player, between 0.1 and 0.3 s, divided by the melee speed.</summary>
    public static float LungeDuration(float distance, float meleeSpeedMultiplier) =>
        Math.Clamp(0.1f * distance, 0.1f, 0.3f) / meleeSpeedMultiplier;

    /// <summary>Seconds the last lunge takes, for tests and tools; zero before the first one.</summary>
    public float LastLungeDuration => _run.LastLungeDuration;

    // Close up or already throwing, the Sensei mostly fights hand to hand next; from afar it mostly throws.
    private void SwitchStyle(float distance, bool threw)
    {
        float p = distance < 2f || threw ? 0.8f : 0.2f;
        _run.FightsRanged = Scene.Random.Value > p;
        // Detectors not built yet take the range when they are.
        if (_sensesBuilt && AttackRange is { } radius) _attackDetector?.UpdateRadius(radius);
    }

    // A new pulse: whoever this lunge reaches counts it as a fresh hit.
    private void EnableHitCollision() => Attack?.EnableHitCollision();

    private void DisableHitCollision() => Attack?.DisableHitCollision();

    // ---- Turning and moving ----

    private Vector3 FlatTowardsPlayer()
    {
        var player = PlayerTransform;
        if (player == null) return Vector3.Zero;
        var d = player.Position - Transform.Position;
        d.Y = 0f;
        return d;
    }

    public void LookAtPlayer()
    {
        var d = FlatTowardsPlayer();
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>Turns about the vertical axis towards the player, critically damped over one physics step.</summary>
    public void LookAtPlayerSmooth()
    {
        var d = FlatTowardsPlayer();
        if (d.LengthSquared() <= 1e-8f) return;
        float target = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        float current = Transform.EulerAngles.Y;
        float yaw = Damping.SmoothDampAngle(current, target, ref _run.LookRotationVelocity, _animationSpeed * 0.1f, Time.FixedDeltaTime);
        Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
    }

    public void UpdateMoveSpeed(bool shouldMove, float moveSpeed = 0f)
    {
        if (shouldMove != _run.ShouldMove)
        {
            SetBool(MoveId, shouldMove);
            _run.ShouldMove = shouldMove;
        }
        SetFloat(MoveSpeedMultiplierId, moveSpeed / _archetype.MaxSpeed);
    }

    public void StopMovement() => UpdateMoveSpeed(false, 0f);

    // ---- Animation ----

    /// <summary>Fires a trigger; with <paramref name="rebind"/> the controller starts afresh first. A dummy plays nothing.</summary>
    public void PlayAnimation(int triggerId, bool rebind = true)
    {
        if (IsDummy || CharacterAnimator == null) return;
        if (rebind) ResetAnimation();
        CharacterAnimator.SetTrigger(triggerId);
    }

    public void PlayAnimation(string trigger, bool rebind = true) => PlayAnimation(Animator.StringToHash(trigger), rebind);

    /// <summary>Rebinds the controller and puts back what the enemy owns of it: its variety and its wariness.</summary>
    public void ResetAnimation()
    {
        var a = CharacterAnimator;
        if (a == null) return;
        a.Rebind();
        SetVarietyParameters(a);
        SetBool(IsWaryId, _run.Aware);
    }

    private void SetBool(int id, bool value)
    {
        var a = CharacterAnimator;
        if (a != null && a.HasParameter(id)) a.SetBool(id, value);
    }

    private void SetFloat(int id, float value)
    {
        var a = CharacterAnimator;
        if (a != null && a.HasParameter(id)) a.SetFloat(id, value);
    }

    // ---- The AI routine ----

    public void StartEnemyAIUpdate()
    {
        if (_aiRoutine.IsRunning) return;
        _aiRoutine = StartRoutine(EnemyAIUpdate());
    }

    public void StopEnemyAIUpdate()
    {
        if (_aiRoutine.IsRunning) StopRoutine(_aiRoutine);
        _aiRoutine = default;
    }

    private IEnumerator<Wait> EnemyAIUpdate()
    {
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            AIStep(Time.FixedDeltaTime);
        }
    }

    private void MoveOn(float dt)
    {
        UpdateMoveSpeed(!_run.PlayerInRange, _run.Velocity.Length());
        Transform.Position += _run.Velocity * dt;
    }

    private void Chase(float dt)
    {
        var position = Transform.Position;
        var playerPosition = PlayerTransform?.Position ?? position;
        var desired = (playerPosition - position).Normalized();

        // Keep apart from the others, and further still from those already fighting.
        // Backwards by index: a knocked-down neighbour drops out on the way, and no copy is made every step.
        for (int i = _neighbours.Count - 1; i >= 0; i--)
        {
            var n = _neighbours[i];
            if (!n.IsInTheFight)
            {
                _neighbours.RemoveAt(i);
                continue;
            }
            desired += SeparationFrom(position, n.Transform.Position, n._run.PlayerInRange) * 5f;
        }

        float blockerWeight = MathF.Max(_neighbours.Count, 1) * 100f;
        foreach (var b in _closeMovementBlockers) desired += b.PushingVector() * blockerWeight;

        if (_closeObstacles.Count > 0)
        {
            float cap = 1f;
            var o = Vector3.Zero;
            for (int i = 0; i < _closeObstacles.Count; i++)
            {
                var body = _closeObstacles[i];
                var f = position - body.Transform.Position;
                f.Y = 0f;
                var v = f.Normalized() * (0.25f / MathF.Max(f.Length(), 0.1f));
                if (cap < body.Mass) cap += body.Mass;
                o += v * body.Mass;
            }
            desired += o.Normalized() * MathF.Min(o.Length(), cap);
        }

        desired = desired.Normalized() * MathF.Min(1f, desired.Length());
        _run.Velocity = Damping.SmoothDamp(_run.Velocity, desired * _archetype.MaxSpeed, ref _run.VelocityVelocity, 0.5f, dt, 100f);

        var face = new Vector3(playerPosition.X + _run.Velocity.X, position.Y, playerPosition.Z + _run.Velocity.Z) - position;
        if (face.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(face));
    }

    /// <summary>The push away from one neighbour: stronger the closer it is, five times as strong when it is in its own attack range.</summary>
    public static Vector3 SeparationFrom(Vector3 position, Vector3 neighbourPosition, bool neighbourInRange)
    {
        var f = position - neighbourPosition;
        f.Y = 0f;
        var s = f.Normalized() * (0.25f / MathF.Max(f.Length(), 0.1f));
        return neighbourInRange ? s * 5f : s;
    }
}
