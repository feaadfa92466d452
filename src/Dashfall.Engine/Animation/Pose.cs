using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Animation;

/// <summary>What a pose function is asked to show: the state's cycle time (0–1), seconds in the state, and
/// the animator, for poses that read a parameter (a walk's speed share).</summary>
public readonly record struct PoseSample(float NormalizedTime, float StateTime, Animator Animator);

/// <summary>Writes one pose into <paramref name="pose"/> (which starts at rest) for the given moment.</summary>
public delegate void PoseFunction(Pose pose, in PoseSample sample);

/// <summary>
/// One pose of a rig: per part, a rotation applied in the part's own rest frame and an offset from its rest
/// position. Parts are addressed by their index in the rig's part list.
/// </summary>
public sealed class Pose
{
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _offsets;

    public Pose(int partCount)
    {
        _rotations = new Quaternion[partCount];
        _offsets = new Vector3[partCount];
        Clear();
    }

    public int PartCount => _rotations.Length;

    public void Clear()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        Array.Clear(_offsets);
    }

    /// <summary>Turns a part by Euler angles in degrees (z, then x, then y), after what it already has.
    /// Indices past the rig's parts are ignored, so a pose written for a full figure also fits a smaller one.</summary>
    public void Rotate(int part, float x, float y, float z)
    {
        if ((uint)part >= (uint)_rotations.Length) return;
        _rotations[part] = Quaternion.Normalize(_rotations[part] * MathEx.Euler(x, y, z));
    }

    public void Move(int part, Vector3 offset)
    {
        if ((uint)part >= (uint)_offsets.Length) return;
        _offsets[part] += offset;
    }

    public Quaternion GetRotation(int part) => _rotations[part];
    public Vector3 GetOffset(int part) => _offsets[part];

    /// <summary>Moves every part a share <paramref name="amount"/> (0–1) of the way back to rest.</summary>
    public void FadeToRest(float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        for (int i = 0; i < _rotations.Length; i++)
        {
            _rotations[i] = Quaternion.Slerp(_rotations[i], Quaternion.Identity, amount);
            _offsets[i] *= 1f - amount;
        }
    }

    /// <summary>Makes this pose the cross-fade from <paramref name="from"/> to itself at <paramref name="weight"/> (1 = itself).</summary>
    public void BlendFrom(Pose from, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        int n = Math.Min(_rotations.Length, from._rotations.Length);
        for (int i = 0; i < n; i++)
        {
            _rotations[i] = Quaternion.Slerp(from._rotations[i], _rotations[i], weight);
            _offsets[i] = Vector3.Lerp(from._offsets[i], _offsets[i], weight);
        }
    }
}

/// <summary>
/// Poses a model built from primitives: finds its parts once (by path under the animator's object, or by
/// name anywhere below it for a plain name), remembers their rest placement, and each frame writes
/// rest × pose into their local rotation and position, cross-fading between states as the animator blends.
/// Parts a model lacks are skipped. Parts should pivot at their joint (an arm's object at the shoulder).
/// </summary>
public sealed class ProceduralPoseDriver : IPoseDriver
{
    private readonly string[] _partPaths;
    private readonly Dictionary<string, PoseFunction> _poses = new(StringComparer.Ordinal);
    private readonly Pose _current, _previous;
    private Transform?[] _parts = Array.Empty<Transform?>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private HashSet<string>? _warnedPoses;

    public ProceduralPoseDriver(IReadOnlyList<string> partPaths)
    {
        _partPaths = partPaths.ToArray();
        _current = new Pose(_partPaths.Length);
        _previous = new Pose(_partPaths.Length);
    }

    public IReadOnlyList<string> PartPaths => _partPaths;
    public bool IsBound { get; private set; }

    /// <summary>Plays <paramref name="pose"/> for every state whose pose id is <paramref name="poseId"/>.</summary>
    public ProceduralPoseDriver Map(string poseId, PoseFunction pose)
    {
        _poses[poseId] = pose;
        return this;
    }

    public bool HasPose(string poseId) => _poses.ContainsKey(poseId);

    /// <summary>The bound transform of a part, or null when the model has no such part (or before binding).</summary>
    public Transform? GetPart(int index) => (uint)index < (uint)_parts.Length ? _parts[index] : null;

    public void Bind(Animator animator)
    {
        var root = animator.Transform;
        _parts = new Transform?[_partPaths.Length];
        _restPositions = new Vector3[_partPaths.Length];
        _restRotations = new Quaternion[_partPaths.Length];
        for (int i = 0; i < _partPaths.Length; i++)
        {
            string path = _partPaths[i];
            var t = root.Find(path) ?? (path.Contains('/') ? null : root.FindDeep(path));
            _parts[i] = t;
            if (t != null) { _restPositions[i] = t.LocalPosition; _restRotations[i] = t.LocalRotation; }
        }
        IsBound = true;
    }

    public void ResetPose()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (t == null) continue;
            t.LocalPosition = _restPositions[i];
            t.LocalRotation = _restRotations[i];
        }
    }

    public void Apply(Animator animator, in PoseFrame frame)
    {
        Evaluate(_current, frame.State, frame.NormalizedTime, frame.StateTime, animator);
        if (frame.PreviousState != null && frame.BlendWeight < 1f)
        {
            Evaluate(_previous, frame.PreviousState, frame.PreviousNormalizedTime, frame.PreviousStateTime, animator);
            _current.BlendFrom(_previous, frame.BlendWeight);
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (t == null || !t.SceneObject.IsAlive) continue;
            t.LocalRotation = _restRotations[i] * _current.GetRotation(i);
            t.LocalPosition = _restPositions[i] + _current.GetOffset(i);
        }
    }

    private void Evaluate(Pose into, AnimatorState state, float normalizedTime, float stateTime, Animator animator)
    {
        into.Clear();
        if (_poses.TryGetValue(state.PoseId, out var f)) f(into, new PoseSample(normalizedTime, stateTime, animator));
        else
        {
            // An unmapped pose shows the rest pose; say so once, it is an authoring slip.
            _warnedPoses ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warnedPoses.Add(state.PoseId))
                Log.Warning($"No pose \"{state.PoseId}\" for state \"{state.Name}\" of \"{state.Controller.Name}\"; showing the rest pose.");
        }
    }
}
