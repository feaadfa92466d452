/*
 * Turns calls on a transform into pooled tweens and hands back Tween handles. Each creation method
 * ends in Make, which takes a tweener from the manager of the transform's scene and stamps it with
 * the transform, the property to drive, the target and the owner. Rotations, paths, shakes and
 * punches need more than one end value, so their helpers call Make first and then fill in the rest
 * through the handle's core before the caller sees it. The kill and query methods go back to the
 * same manager with the transform as the key.
 */
using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tweens;

/// <summary>
/// Tweens of a transform, made by its scene's <see cref="TweenManager"/> with the transform as target, so
/// <c>KillAll(transform)</c> stops them and destroying the object ends them. They drive the transform
/// directly (no delegates), so creating one allocates nothing once capacity is reserved.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Looked up on each call and not cached, so tweens are made in, and searched for in, the scene
    /// the object belongs to at that moment.
    /// </summary>
    private static TweenManager Manager(Transform t) => t.SceneObject.Scene.Tweens;

    /// <summary>
    /// The end value travels as a Vector4 whatever the kind. No start value is read here: that
    /// waits for EnsureStarted, once the delay has passed, which is why callers may still finish
    /// configuring the tweener after this returns.
    /// </summary>
    private static Tween Make(Transform t, TransformProp prop, ValueKind kind, Vector4 end, float duration)
    {
        var tw = Manager(t).NewTweener(kind, end, duration);
        tw._transform = t;
        tw._prop = prop;
        // The key for KillTweens and IsTweening. A later SetTarget replaces both this and _owner
        // but leaves _transform as it is.
        tw._target = t;
        // The same object TweenCore.OwnerOf gives for a transform. OwnerDead checks it before each
        // write, and HasTarget compares against it, so the tween also matches its scene object.
        tw._owner = t.SceneObject;
        // The handle copies the core's current generation, so it must be made after the manager
        // has handed the tweener out.
        return new Tween(tw);
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);
    /// <summary>
    /// A scalar always sits in X, whichever axis is driven: TweenPositionY to 5 passes (5, 0, 0,
    /// 0), and only the TransformProp says that it means y.
    /// </summary>
    private static Vector4 F(float f) => new(f, 0f, 0f, 0f);

    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) => Make(t, TransformProp.Position, ValueKind.Vector3, V(end), duration);
    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) => Make(t, TransformProp.LocalPosition, ValueKind.Vector3, V(end), duration);

    /// <summary>World x only; the other coordinates stay free for other tweens or code.</summary>
    public static Tween TweenPositionX(this Transform t, float end, float duration) => Make(t, TransformProp.PositionX, ValueKind.Float, F(end), duration);
    public static Tween TweenPositionY(this Transform t, float end, float duration) => Make(t, TransformProp.PositionY, ValueKind.Float, F(end), duration);
    public static Tween TweenPositionZ(this Transform t, float end, float duration) => Make(t, TransformProp.PositionZ, ValueKind.Float, F(end), duration);
    public static Tween TweenLocalPositionX(this Transform t, float end, float duration) => Make(t, TransformProp.LocalPositionX, ValueKind.Float, F(end), duration);
    public static Tween TweenLocalPositionY(this Transform t, float end, float duration) => Make(t, TransformProp.LocalPositionY, ValueKind.Float, F(end), duration);
    public static Tween TweenLocalPositionZ(this Transform t, float end, float duration) => Make(t, TransformProp.LocalPositionZ, ValueKind.Float, F(end), duration);

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Make(t, TransformProp.Scale, ValueKind.Vector3, V(end), duration);
    /// <summary>
    /// One Vector3 tween rather than three axis tweens: 2 becomes (2, 2, 2), so a transform with
    /// uneven scale still ends up uniform.
    /// </summary>
    public static Tween TweenScale(this Transform t, float uniform, float duration) => TweenScale(t, new Vector3(uniform), duration);
    public static Tween TweenScaleX(this Transform t, float end, float duration) => Make(t, TransformProp.ScaleX, ValueKind.Float, F(end), duration);
    public static Tween TweenScaleY(this Transform t, float end, float duration) => Make(t, TransformProp.ScaleY, ValueKind.Float, F(end), duration);
    public static Tween TweenScaleZ(this Transform t, float end, float duration) => Make(t, TransformProp.ScaleZ, ValueKind.Float, F(end), duration);

    /// <summary>World rotation to Euler angles in degrees; additive modes add them instead.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TransformProp.Rotation, endEuler, duration, mode);

    /// <summary>
    /// Takes no RotateMode, because the end is an orientation and not a set of angles that could be
    /// added or wound further.
    /// </summary>
    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) =>
        Rotation(t, TransformProp.Rotation, end, duration);

    public static Tween TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TransformProp.LocalRotation, endEuler, duration, mode);

    public static Tween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Rotation(t, TransformProp.LocalRotation, end, duration);

    /// <summary>
    /// Euler form: the angles go through Make as the end value in degrees, and the mode is set on
    /// the core afterwards. The cast holds because Make only wraps a Tweener.
    /// </summary>
    private static Tween Rotation(Transform t, TransformProp prop, Vector3 endEuler, float duration, RotateMode mode)
    {
        var tw = Make(t, prop, ValueKind.Rotation, V(endEuler), duration);
        ((Tweener)tw._core!)._rotateMode = mode;
        return tw;
    }

    private static Tween Rotation(Transform t, TransformProp prop, Quaternion end, float duration)
    {
        // The Vector4 end is left at default here; the flag set below marks _endQuaternion as the
        // end instead.
        var tw = Make(t, prop, ValueKind.Rotation, default, duration);
        var core = (Tweener)tw._core!;
        core._endIsQuaternion = true;
        // Callers may pass an unnormalised quaternion: (0, 0, 0, 2) is stored as (0, 0, 0, 1). Its
        // length must not be zero, since normalising would then give NaN.
        core._endQuaternion = Quaternion.Normalize(end);
        return tw;
    }

    /// <summary>World position along a curve from where it is through <paramref name="waypoints"/>; rotation untouched.</summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration,
        bool closed = false, PathType pathType = PathType.CatmullRom, int resolution = 10) =>
        Path(t, TransformProp.Position, waypoints, duration, closed, pathType, resolution);

    public static Tween TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration,
        bool closed = false, PathType pathType = PathType.CatmullRom, int resolution = 10) =>
        Path(t, TransformProp.LocalPosition, waypoints, duration, closed, pathType, resolution);

    /// <summary>
    /// The property picks world or local space, and the Path kind marks that the waypoints replace
    /// the single end value.
    /// </summary>
    private static Tween Path(Transform t, TransformProp prop, ReadOnlySpan<Vector3> waypoints, float duration,
        bool closed, PathType pathType, int resolution)
    {
        var tw = Make(t, prop, ValueKind.Path, default, duration);
        // A span cannot be stored in the tweener, so the points have to be consumed during this
        // call; the caller may reuse or stackalloc its buffer.
        TweenManager.ConfigurePath((Tweener)tw._core!, waypoints, closed, pathType, resolution);
        return tw;
    }

    /// <summary>Shakes the world position about where it is when the shake starts; see <see cref="TweenManager.Shake"/>.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TransformProp.Position, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// A call with only a duration binds to this overload, as the Vector3 one has no default
    /// strength. The single number applies to each axis, so 1 gives (1, 1, 1).
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TransformProp.Position, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeLocalPosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TransformProp.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeLocalPosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TransformProp.LocalPosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    private static Tween Shake(Transform t, TransformProp prop, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // No end value is passed: strength, vibrato, randomness and fade-out describe the motion
        // and are set just below.
        var tw = Make(t, prop, ValueKind.Shake, default, duration);
        TweenManager.ConfigureShake((Tweener)tw._core!, strength, vibrato, randomness, fadeOut);
        return tw;
    }

    /// <summary>Local scale swings towards scale + <paramref name="punch"/> and settles back.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Drives the same Scale property as TweenScale, and nothing here stops a scale tween that
        // is already running.
        var tw = Make(t, TransformProp.Scale, ValueKind.Punch, default, duration);
        TweenManager.ConfigurePunch((Tweener)tw._core!, punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Kills every tween on this transform. Returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Manager(t).KillAll(t, complete);

    /// <summary>
    /// Asks with the transform itself, the reference Make stored as the target.
    /// </summary>
    public static bool IsTweening(this Transform t) => Manager(t).IsTweening(t);

    /// <summary>Kills the tweens of this transform's object and of every object below it, in one pass.</summary>
    public static int KillTweensInTree(this Transform t, bool complete = false) => Manager(t).KillAllInTree(t, complete);
}
