using Dashfall.Presentation;
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;

namespace Dashfall.Enemies;

// The enemy's body on the board: the model it wears, its colour, its animator and its body collider.
public sealed partial class Enemy
{
    // Parts of the template.
    /// <summary>The visible model; replaced when the enemy is configured.</summary>
    public SceneObject? CharacterModel;
    /// <summary>The model's animator; a model that brings none gets one playing <see cref="AnimatorController"/>.</summary>
    public Animator? CharacterAnimator;
    /// <summary>The enemies' animation set, given to models that come without an animator.</summary>
    public AnimatorController? AnimatorController;
    /// <summary>The body collider, on a child object so a knocked-down enemy can tilt and lower it.</summary>
    public Collider? Collider;

    // The model's own list, shared with the manager: a worn-again model's renderers are not gathered again.
    internal IReadOnlyList<Renderer> _renderers = Array.Empty<Renderer>();
    private IReadOnlyList<MeshRenderer> _recolourable = Array.Empty<MeshRenderer>();
    internal bool _hasRenderers;
    internal Transform? _throwingHandTransform;
    internal bool _modelVisible = true;
    internal float _animationSpeed = 1f;
    internal float _animationOffset;
    private bool _created;

    public static readonly int AnimationSpeedId = Animator.StringToHash("Animation Speed");
    public static readonly int AnimationOffsetId = Animator.StringToHash("Animation Offset");

    /// <summary>The enemy has renderers and the first one is on screen.</summary>
    public bool IsVisible => _hasRenderers && _renderers[0].IsVisible;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public Transform? ThrowingHandTransform => _throwingHandTransform;
    public float AnimationSpeed => _animationSpeed;
    public float AnimationOffset => _animationOffset;

    protected override void OnEnable()
    {
        if (_created) return;
        _created = true;
        TakeUpPlace();
    }

    // What an enemy works out from where it stands and what it was made as: when it is made, and again
    // when an untouched one is carried over to a new board.
    private void TakeUpPlace()
    {
        // The board's layout is seeded, and enemies are made while it is built: their variety comes from
        // where they stand, never from the shared generator, so building a level draws the same numbers
        // whatever the enemies look like.
        FacePlayerStart();
        _animationSpeed = 0.8f + 0.3f * Variety(1);
        _animationOffset = Variety(2);
        if (_defeatTrails != null) _defeatTrails.SceneObject.SetActive(false);
        if (!IsDummy && Attack != null) ArmAttack?.Invoke(Attack);
        UpdateModel();
        UpdateMaterialColor();
        ColourParticles();
        Transform.LocalScale *= _archetype.Size;
    }

    // Bursts take the enemy's own colour and two darker shades of it.
    private void ColourParticles()
    {
        if (!_hasRenderers || _renderers[0] is not MeshRenderer { SharedMaterial: { } material }) return;
        _burstColour = material.Color;
        ApplyBurstColour();
    }

    private Color? _burstColour;

    private void ApplyBurstColour()
    {
        if (_burstColour is not { } c || (_defeatParticles == null && _damageParticles == null)) return;
        var start = ParticleColor.RandomFromList(c, ColorHelper.ColorWithValue(c, 0.4f), ColorHelper.ColorWithValue(c, 0.7f));
        if (_defeatParticles != null) _defeatParticles.StartColor = start;
        if (_damageParticles != null) _damageParticles.StartColor = start;
    }

    private void FacePlayerStart()
    {
        var target = EnemyManager?.PlayerStartPosition ?? Vector3.Zero;
        var d = target - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d));
    }

    // A value in [0, 1) that depends only on the enemy's place on the board and the salt.
    private float Variety(uint salt)
    {
        var p = Transform.Position;
        uint h = 2166136261u ^ salt;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 16777619u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 16777619u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h >> 8) / (float)(1 << 24);
    }

    /// <summary>
    /// Replaces the model with a fresh one of the enemy's <see cref="EnemyModel"/>, takes its animator,
    /// its renderers and the throwing hand (the first object below it named as the theme says).
    /// </summary>
    public void UpdateModel()
    {
        var manager = EnemyManager;
        var template = manager?.ModelTemplateForEnemy(this);
        // Carried over in a model that fits: it is posed and coloured afresh, not swapped, and what it was seen
        // as on the old board counts for nothing until the new board's first visibility pass (as a model
        // passed on to a new enemy does).
        if (CharacterModel != null && CharacterAnimator != null && template != null && manager!.IsModelOf(CharacterModel, template))
        {
            PrepareAnimator(CharacterAnimator);
            SetVarietyParameters(CharacterAnimator);
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].ForgetVisibility();
            return;
        }
        GiveUpModel();
        if (manager == null || template == null) return;
        var model = manager.TakeModel(template, Transform);
        CharacterModel = model;
        model.SetActive(true);
        CharacterAnimator = model.GetComponentInChildren<Animator>(includeInactive: true);
        if (CharacterAnimator == null) CharacterAnimator = AddAnimator(model);
        else PrepareAnimator(CharacterAnimator);
        if (CharacterAnimator != null) SetVarietyParameters(CharacterAnimator);
        _renderers = manager.ModelRenderers(model);
        _recolourable = manager.RecolourableRenderers(model);
        _hasRenderers = _renderers.Count > 0;
        var handName = EnemyManager?.EnemyTheme.HandTransformName;
        if (!string.IsNullOrEmpty(handName)) _throwingHandTransform = model.Transform.FindDeep(handName);
        if (!_modelVisible) model.SetActive(false);
    }

    private Animator? AddAnimator(SceneObject model)
    {
        if (AnimatorController == null) return null;
        return model.AddComponent<Animator>(a =>
        {
            a.Controller = AnimatorController;
            a.PoseDriver = ProceduralPoses.CreateHumanoidDriver();
            PrepareAnimator(a);
        });
    }

    // Also for a model an enemy of an earlier board wore: it starts again from rest, and answers to this enemy.
    private void PrepareAnimator(Animator a)
    {
        // Off screen the states still play out, only the pose is skipped.
        a.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        a.VisibilitySource = () => IsVisible;
        a.Rebind();
    }

    /// <summary>Lets go of the model: it waits for an enemy of the next board when the manager has room for it.</summary>
    internal void GiveUpModel()
    {
        var model = CharacterModel;
        CharacterModel = null;
        // The model may wait on the shelf for boards to come: its animator must not keep asking this enemy.
        if (CharacterAnimator != null) CharacterAnimator.VisibilitySource = null;
        CharacterAnimator = null;
        _renderers = Array.Empty<Renderer>();
        _recolourable = Array.Empty<MeshRenderer>();
        _hasRenderers = false;
        _throwingHandTransform = null;
        if (model == null) return;
        if (EnemyManager == null || !EnemyManager.ReturnModel(model)) model.Destroy();
    }

    protected override void OnDestroy()
    {
        GiveUpModel();
        ForgetSurroundings();
    }

    private void SetVarietyParameters(Animator animator)
    {
        var c = animator.Controller;
        if (c == null) return;
        if (c.FindParameter(AnimationSpeedId) != null) animator.SetFloat(AnimationSpeedId, _animationSpeed);
        if (c.FindParameter(AnimationOffsetId) != null) animator.SetFloat(AnimationOffsetId, _animationOffset);
    }

    /// <summary>Gives every model renderer not marked NOEDIT the shared material for the enemy's colour and damage.</summary>
    public void UpdateMaterialColor()
    {
        if (!_hasRenderers || EnemyManager == null) return;
        var material = EnemyManager.MaterialForEnemy(this);
        for (int i = 0; i < _recolourable.Count; i++) _recolourable[i].SharedMaterial = material;
    }
}
