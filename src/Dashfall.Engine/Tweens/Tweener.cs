/*
 * Drives one value from a start to an end, through a transform member or through getter and setter
 * delegates. CaptureStart, or ApplyFrom for a reversed tween, reads the current value and stores
 * both ends or builds the path and shake tables. Apply relies on that stored state: it turns loop
 * and time into an eased fraction, evaluates the value for the kind and writes it. Most kinds
 * travel as a Vector4, while rotations have their own read, capture and write path. Instances are
 * pooled, so ResetForReuse must restore each setting that a former use may have changed.
 */
using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tweens;

/// <summary>How a rotation tween gets to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180°).</summary>
    Fast,
    /// <summary>Euler angles interpolated as written, so 360 about y is a full turn.</summary>
    FastBeyond360,
    /// <summary>The end Euler angles are added about the world (parent) axes, on top of whatever else turns it.</summary>
    WorldAxisAdd,
    /// <summary>The end Euler angles are added about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>Curve through the waypoints of a path tween.</summary>
public enum PathType { CatmullRom, Linear }

/// <summary>
/// Path, Shake and Punch drive a Vector3 and differ from it in how the value is computed. Alpha
/// keeps one number in X although its delegates handle a whole Color. A new kind needs a case in
/// each switch below, or it falls into the Vector3 default.
/// </summary>
internal enum ValueKind { Float, Vector2, Vector3, Color, Alpha, Rotation, Path, Shake, Punch }

/// <summary>Transform members a tween can drive without delegates (so creating one allocates nothing).</summary>
internal enum TransformProp
{
    /// <summary>
    /// With None, reads and writes fall through to the delegates.
    /// </summary>
    None,
    Position, LocalPosition, Scale,
    /// <summary>
    /// Single-axis members carry their number in X of the Vector4, whichever axis they drive.
    /// </summary>
    PositionX, PositionY, PositionZ,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    ScaleX, ScaleY, ScaleZ,
    Rotation, LocalRotation,
}

/// <summary>
/// A tween of one value. Values of every vector-like kind live in a <see cref="Vector4"/> (a float in x,
/// a colour as r, g, b, a) so one code path interpolates them all.
/// </summary>
internal sealed class Tweener : TweenCore
{
    internal ValueKind _kind;
    internal TransformProp _prop;
    /// <summary>
    /// Must be set whenever _prop is not None, since the reads and writes below dereference it
    /// unchecked.
    /// </summary>
    internal Transform? _transform;
    // Func<T>/Action<T> of the kind's value type; cast on use (a type check, no allocation).
    internal Delegate? _getter, _setter;
    // Set when the delegates take the tweened object as argument (see BoundAccess).
    internal object? _subject;
    internal BoundAccess? _access;

    /// <summary>
    /// The end as the caller gave it: a target value, an offset when _relative is set, or the
    /// degrees to add for additive rotations. The resolved end goes to _endValue or _endRotation,
    /// so this argument stays unchanged.
    /// </summary>
    internal Vector4 _endArg;
    internal Vector4 _startValue, _endValue;
    internal bool _relative;
    /// <summary>
    /// Set once ApplyFrom has fixed both ends. CaptureStart then leaves them alone; it would
    /// otherwise read back the start value just written and take it for the current one.
    /// </summary>
    internal bool _fromApplied;

    // Rotations.
    internal RotateMode _rotateMode;
    internal bool _endIsQuaternion;
    internal Quaternion _endQuaternion;
    internal Quaternion _startRotation, _endRotation;
    internal Vector3 _startEuler;
    /// <summary>
    /// Amount of _endArg that the last additive write had reached, as whole loops plus eased
    /// fraction; 1.5 means one and a half times the angles.
    /// </summary>
    private float _appliedAmount;
    private Vector3 _incrementAxis;
    private float _incrementAngle;

    // Path, shake and punch.
    internal Vector3 _origin;
    /// <summary>
    /// Grows but does not shrink, so its length says nothing about the path; _pointCount tells how
    /// many entries are valid.
    /// </summary>
    internal Vector3[] _points = Array.Empty<Vector3>();
    internal int _pointCount;
    internal bool _closed;
    internal PathType _pathType;
    internal int _resolution = 10;
    /// <summary>
    /// Running length along the path at each sample, from 0 up to the total at _arcCount - 1.
    /// EvaluatePath searches it, so it must not decrease.
    /// </summary>
    private float[] _arc = Array.Empty<float>();
    private int _arcCount;
    private int _segmentCount;
    internal Vector3 _strength;
    internal int _vibrato;
    internal float _randomness;
    internal bool _fadeOut;
    internal float _elasticity;
    /// <summary>
    /// Offsets from _origin that a shake passes through, evenly spaced in time; the first and last
    /// are zero.
    /// </summary>
    private Vector3[] _keys = Array.Empty<Vector3>();
    private int _keyCount;

    internal Tweener(TweenManager manager) : base(manager, isSequence: false) { }

    /// <summary>
    /// The manager calls this both when an instance goes back to the pool and when it is taken out.
    /// Clearing the transform, delegates and subject keeps a pooled instance from holding the
    /// caller's objects alive. The arrays stay and just their counts drop to 0, which lets a later
    /// path or shake of the same size start without allocating.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _kind = ValueKind.Float; _prop = TransformProp.None; _transform = null; _getter = null; _setter = null; _subject = null; _access = null;
        _endArg = _startValue = _endValue = default; _relative = false; _fromApplied = false;
        _rotateMode = RotateMode.Fast; _endIsQuaternion = false; _endQuaternion = _startRotation = _endRotation = Quaternion.Identity;
        _startEuler = default; _appliedAmount = 0f; _incrementAxis = Vector3.UnitY; _incrementAngle = 0f;
        _origin = default; _pointCount = 0; _closed = false; _pathType = PathType.CatmullRom; _resolution = 10;
        _arcCount = 0; _segmentCount = 0; _strength = default; _vibrato = 10; _randomness = 0f; _fadeOut = true; _elasticity = 1f; _keyCount = 0;
    }

    // ---- reading and writing the driven value ----

    internal Vector4 ReadVector()
    {
        var t = _transform;
        switch (_prop)
        {
            case TransformProp.Position: return V4(t!.Position);
            case TransformProp.LocalPosition: return V4(t!.LocalPosition);
            case TransformProp.Scale: return V4(t!.LocalScale);
            case TransformProp.PositionX: return new Vector4(t!.Position.X, 0, 0, 0);
            case TransformProp.PositionY: return new Vector4(t!.Position.Y, 0, 0, 0);
            case TransformProp.PositionZ: return new Vector4(t!.Position.Z, 0, 0, 0);
            case TransformProp.LocalPositionX: return new Vector4(t!.LocalPosition.X, 0, 0, 0);
            case TransformProp.LocalPositionY: return new Vector4(t!.LocalPosition.Y, 0, 0, 0);
            case TransformProp.LocalPositionZ: return new Vector4(t!.LocalPosition.Z, 0, 0, 0);
            case TransformProp.ScaleX: return new Vector4(t!.LocalScale.X, 0, 0, 0);
            case TransformProp.ScaleY: return new Vector4(t!.LocalScale.Y, 0, 0, 0);
            case TransformProp.ScaleZ: return new Vector4(t!.LocalScale.Z, 0, 0, 0);
        }
        // Delegates that take the tweened object have other signatures, so the casts in the switch
        // below would throw for them; this branch has to come first.
        if (_access != null) return _access.Read(_kind, _getter!, _subject!);
        switch (_kind)
        {
            case ValueKind.Float: return new Vector4(((Func<float>)_getter!)(), 0, 0, 0);
            case ValueKind.Vector2: { var v = ((Func<Vector2>)_getter!)(); return new Vector4(v.X, v.Y, 0, 0); }
            case ValueKind.Color: return ((Func<Color>)_getter!)().ToVector4();
            case ValueKind.Alpha: return new Vector4(((Func<Color>)_getter!)().A, 0, 0, 0);
            default: return V4(((Func<Vector3>)_getter!)());
        }
    }

    internal void WriteVector(Vector4 v)
    {
        var t = _transform;
        switch (_prop)
        {
            case TransformProp.Position: t!.Position = V3(v); return;
            case TransformProp.LocalPosition: t!.LocalPosition = V3(v); return;
            case TransformProp.Scale: t!.LocalScale = V3(v); return;
            // Reads the whole vector, changes one axis and writes it back, so tweens on different
            // axes of the same transform do not overwrite each other's progress.
            case TransformProp.PositionX: { var p = t!.Position; p.X = v.X; t.Position = p; return; }
            case TransformProp.PositionY: { var p = t!.Position; p.Y = v.X; t.Position = p; return; }
            case TransformProp.PositionZ: { var p = t!.Position; p.Z = v.X; t.Position = p; return; }
            case TransformProp.LocalPositionX: { var p = t!.LocalPosition; p.X = v.X; t.LocalPosition = p; return; }
            case TransformProp.LocalPositionY: { var p = t!.LocalPosition; p.Y = v.X; t.LocalPosition = p; return; }
            case TransformProp.LocalPositionZ: { var p = t!.LocalPosition; p.Z = v.X; t.LocalPosition = p; return; }
            case TransformProp.ScaleX: { var s = t!.LocalScale; s.X = v.X; t.LocalScale = s; return; }
            case TransformProp.ScaleY: { var s = t!.LocalScale; s.Y = v.X; t.LocalScale = s; return; }
            case TransformProp.ScaleZ: { var s = t!.LocalScale; s.Z = v.X; t.LocalScale = s; return; }
        }
        if (_access != null) { _access.Write(_kind, _getter!, _setter!, _subject!, v); return; }
        switch (_kind)
        {
            case ValueKind.Float: ((Action<float>)_setter!)(v.X); return;
            case ValueKind.Vector2: ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y)); return;
            case ValueKind.Color: ((Action<Color>)_setter!)(new Color(v.X, v.Y, v.Z, v.W)); return;
            case ValueKind.Alpha: ((Action<Color>)_setter!)(((Func<Color>)_getter!)().WithAlpha(v.X)); return;
            default: ((Action<Vector3>)_setter!)(V3(v)); return;
        }
    }

    private Quaternion ReadRotation() => _prop switch
    {
        TransformProp.Rotation => _transform!.Rotation,
        TransformProp.LocalRotation => _transform!.LocalRotation,
        _ => ((Func<Quaternion>)_getter!)(),
    };

    private void WriteRotation(Quaternion q)
    {
        switch (_prop)
        {
            case TransformProp.Rotation: _transform!.Rotation = q; return;
            case TransformProp.LocalRotation: _transform!.LocalRotation = q; return;
            default: ((Action<Quaternion>)_setter!)(q); return;
        }
    }

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    // ---- start values ----

    /// <summary>Makes the given value the start and the current value the end, and shows the start at once.</summary>
    internal void ApplyFrom()
    {
        // A second call would read the start value already shown and store it as the end, leaving
        // nothing to animate; after the start the ends are in use.
        if (_fromApplied || _started) return;
        switch (_kind)
        {
            case ValueKind.Path:
            case ValueKind.Shake:
            case ValueKind.Punch:
                // Returning without setting _fromApplied lets the tween run forwards as if this
                // call had not been made.
                Log.Warning("From() has no meaning for path, shake and punch tweens; ignored.");
                return;
            case ValueKind.Rotation:
            {
                if (_rotateMode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)
                {
                    Log.Warning("From() has no meaning for additive rotations; ignored.");
                    return;
                }
                var current = ReadRotation();
                var currentEuler = MathEx.ToEuler(current);
                if (_endIsQuaternion)
                {
                    // Multiplying on the right applies the offset about the object's own axes.
                    _startRotation = _relative ? current * _endQuaternion : _endQuaternion;
                    _startEuler = MathEx.ToEuler(_startRotation);
                }
                else
                {
                    // With a current y angle of 30 and an argument of 90, a relative tween starts
                    // at 120 and an absolute one at 90; both end at 30.
                    _startEuler = _relative ? currentEuler + V3(_endArg) : V3(_endArg);
                    _startRotation = MathEx.Euler(_startEuler);
                }
                // Beyond-360 interpolates Euler angles, the shortest way interpolates quaternions; keep both ends.
                _endValue = V4(currentEuler);
                _endRotation = current;
                // Needs _startRotation and _endRotation, so it comes after both are set.
                PrepareIncrement();
                _fromApplied = true;
                WriteRotation(_startRotation);
                return;
            }
            default:
            {
                // Must be read before WriteVector replaces it. With a current value of 2 and an
                // argument of 5, the tween runs from 5 to 2, or from 7 to 2 when relative.
                var current = ReadVector();
                _startValue = _relative ? current + _endArg : _endArg;
                _endValue = current;
                _fromApplied = true;
                WriteVector(_startValue);
                return;
            }
        }
    }

    protected override void CaptureStart()
    {
        if (_fromApplied) return;
        switch (_kind)
        {
            case ValueKind.Rotation: CaptureRotation(); return;
            // The origin is read first because BuildPath puts it into slot 0 and measures the
            // lengths from there.
            case ValueKind.Path: _origin = V3(ReadVector()); BuildPath(); return;
            case ValueKind.Shake: _origin = V3(ReadVector()); BuildShake(); return;
            case ValueKind.Punch: _origin = V3(ReadVector()); return;
            default:
                _startValue = ReadVector();
                // From a start of 3 with an argument of 5, the end is 8 when relative and 5
                // otherwise.
                _endValue = _relative ? _startValue + _endArg : _endArg;
                return;
        }
    }

    private void CaptureRotation()
    {
        _startRotation = ReadRotation();
        // Additive modes count from the rotation found now; a leftover amount would make the first
        // write undo a turn that this run never made.
        _appliedAmount = 0f;
        switch (_rotateMode)
        {
            case RotateMode.Fast:
                if (_endIsQuaternion) _endRotation = _relative ? _startRotation * _endQuaternion : _endQuaternion;
                else _endRotation = MathEx.Euler(_relative ? MathEx.ToEuler(_startRotation) + V3(_endArg) : V3(_endArg));
                // Euler ends were turned into a quaternion above, which loses full turns: 360
                // degrees added to a zero rotation gives no movement in this mode.
                PrepareIncrement();
                return;
            case RotateMode.FastBeyond360:
                _startEuler = MathEx.ToEuler(_startRotation);
                // ApplyRotation interpolates angles in this mode, so a quaternion end has to be
                // converted to angles as well.
                var end = _endIsQuaternion ? MathEx.ToEuler(_endQuaternion) : V3(_endArg);
                _endValue = V4(_relative ? _startEuler + end : end);
                return;
            default:
                // Additive: EndArg is the amount to add.
                return;
        }
    }

    // Incremental loops of a shortest-way rotation repeat the turn start → end; keep it as axis and angle.
    private void PrepareIncrement()
    {
        // The turn that, multiplied on the left of the start, gives the end. ApplyRotation
        // therefore also multiplies its increments on the left.
        var diff = Quaternion.Normalize(_endRotation * Quaternion.Inverse(_startRotation));
        // A quaternion and its negative are the same rotation; choosing W of at least 0 keeps the
        // angle within 180 degrees.
        if (diff.W < 0f) diff = -diff;
        // Rounding can push W slightly past 1, for which Acos returns NaN. A W of 0.7071 gives 2 ×
        // 45 = 90 degrees.
        float w = Math.Clamp(diff.W, -1f, 1f);
        _incrementAngle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // With almost no turn the axis is undefined and the division would blow up; any unit axis
        // serves, as the angle is then close to 0.
        _incrementAxis = s > 1e-6f ? new Vector3(diff.X, diff.Y, diff.Z) / s : Vector3.UnitY;
    }

    // ---- applying ----

    protected override void Apply(int loop, float loopTime)
    {
        float e = EasedFraction(LegFraction(loop, loopTime));
        int increments = _loopType == LoopType.Incremental ? loop : 0;
        switch (_kind)
        {
            case ValueKind.Rotation: ApplyRotation(e, increments); return;
            case ValueKind.Path:
            {
                var p = EvaluatePath(e);
                // Each incremental loop is shifted by the distance from start to end, so an open
                // path continues where the last one stopped. A closed path ends at its origin, so
                // its shift is zero.
                if (increments > 0) p += (PathEnd() - _origin) * increments;
                WriteVector(V4(p));
                return;
            }
            // Increments are left out: shake and punch end at rest, so each loop plays about the
            // same origin.
            case ValueKind.Shake: WriteVector(V4(_origin + EvaluateShake(e))); return;
            case ValueKind.Punch: WriteVector(V4(_origin + EvaluatePunch(e))); return;
            default:
                // For 0 to 10 with two increments and an eased fraction of 0.25, this writes 22.5.
                // The fraction is not clamped, so an ease that overshoots carries the value past
                // its end.
                WriteVector(_startValue + (_endValue - _startValue) * (increments + e));
                return;
        }
    }

    private void ApplyRotation(float e, int increments)
    {
        switch (_rotateMode)
        {
            case RotateMode.Fast:
            {
                var q = Quaternion.Slerp(_startRotation, _endRotation, e);
                // For a turn of 90 degrees with two increments and a fraction of 0.5, the slerp
                // gives 45 degrees and this adds 180.
                if (increments > 0) q = Quaternion.CreateFromAxisAngle(_incrementAxis, _incrementAngle * increments) * q;
                WriteRotation(q);
                return;
            }
            case RotateMode.FastBeyond360:
            {
                var endEuler = V3(_endValue);
                WriteRotation(MathEx.Euler(_startEuler + (endEuler - _startEuler) * (increments + e)));
                return;
            }
            default:
            {
                // Apply only the change since the last write so other writers of the rotation are kept;
                // the changes telescope, so with no other writer this equals start ∘ Euler(amount).
                float amount = increments + e;
                // With 90 degrees to add, going from an amount of 0.25 to 0.5 takes off 22.5
                // degrees and puts on 45, a net turn of 22.5. A falling amount turns it back the
                // same way.
                var delta = V3(_endArg);
                var previous = MathEx.Euler(delta * _appliedAmount);
                var next = MathEx.Euler(delta * amount);
                var current = ReadRotation();
                var q = _rotateMode == RotateMode.WorldAxisAdd
                    ? next * Quaternion.Inverse(previous) * current
                    : current * Quaternion.Inverse(previous) * next;
                // Without this the next write would add the turn made so far once more.
                _appliedAmount = amount;
                WriteRotation(q);
                return;
            }
        }
    }

    // ---- path ----

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        // Old contents need no copying: the waypoints fill the slots from 1 and BuildPath fills
        // slot 0.
        if (_points.Length < waypoints.Length + 2) _points = new Vector3[waypoints.Length + 2];
        // Slot 0 is kept for the start position read when the tween starts.
        waypoints.CopyTo(_points.AsSpan(1));
        _pointCount = waypoints.Length + 1;
    }

    private void BuildPath()
    {
        _points[0] = _origin;
        // Drop repeated points: a zero-length segment has no direction and would stall the arc table.
        int w = 1;
        // Compacts in place. The write index never passes the read index, so no unread point is
        // lost, and each point is compared with the last one kept.
        for (int r = 1; r < _pointCount; r++)
        {
            if (Vector3.DistanceSquared(_points[r], _points[w - 1]) < 1e-10f) continue;
            _points[w++] = _points[r];
        }
        // A closed path adds its own segment back to the start, so a last waypoint lying on the
        // start would make that segment empty. Points A, B, C, A become A, B, C with three
        // segments.
        if (_closed && w > 1 && Vector3.DistanceSquared(_points[w - 1], _points[0]) < 1e-10f) w--;
        _pointCount = w;
        // Four points give three segments when open and four when closed. Fewer than two give
        // none, and the path then stays at its origin.
        _segmentCount = _pointCount < 2 ? 0 : (_closed ? _pointCount : _pointCount - 1);
        int res = Math.Max(1, _resolution);
        // One entry per sample plus the leading 0: three segments at resolution 10 need 31, and
        // sample k of segment s is at s * res + k.
        _arcCount = _segmentCount * res + 1;
        if (_arc.Length < _arcCount) _arc = new float[_arcCount];
        _arc[0] = 0f;
        var prev = _points[0];
        for (int s = 0; s < _segmentCount; s++)
        {
            for (int k = 1; k <= res; k++)
            {
                var p = PointOnSegment(s, (float)k / res);
                int i = s * res + k;
                _arc[i] = _arc[i - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
        }
    }

    private Vector3 PathEnd() => _segmentCount == 0 ? _origin : (_closed ? _points[0] : _points[_pointCount - 1]);

    private Vector3 PathPoint(int i)
    {
        // The remainder is negative for a negative index in C#, hence the second step: index -1 of
        // 4 points becomes 3.
        if (_closed) return _points[((i % _pointCount) + _pointCount) % _pointCount];
        // Open ends are extended by reflection so the curve leaves the first point heading at the second.
        if (i < 0) return 2f * _points[0] - _points[1];
        // One step past the end is the furthest PointOnSegment asks for. Last points at 4 and 6
        // give 8.
        if (i >= _pointCount) return 2f * _points[_pointCount - 1] - _points[_pointCount - 2];
        return _points[i];
    }

    private Vector3 PointOnSegment(int segment, float u)
    {
        var p1 = PathPoint(segment);
        var p2 = PathPoint(segment + 1);
        if (_pathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = PathPoint(segment - 1);
        var p3 = PathPoint(segment + 2);
        float u2 = u * u, u3 = u2 * u;
        // Catmull-Rom cubic: u = 0 gives p1 and u = 1 gives p2, while p0 and p3 just shape the
        // slope. Neighbouring segments share the slope at their common point, so the curve has no
        // corner there.
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Point at a fraction of the path's length, so the speed along it is even.</summary>
    private Vector3 EvaluatePath(float fraction)
    {
        if (_segmentCount == 0) return _origin;
        float total = _arc[_arcCount - 1];
        if (total <= 0f) return _origin;
        // Fractions outside 0 to 1 are held at the ends of the path, so an overshooting ease does
        // not leave the curve.
        if (fraction <= 0f) return PointOnSegment(0, 0f);
        if (fraction >= 1f) return PathEnd();
        float d = fraction * total;
        int lo = 0, hi = _arcCount - 1;
        // Binary search for the neighbouring samples around d. The length at lo stays at or below
        // d, and hi stays above it or on the last sample.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_arc[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _arc[hi] - _arc[lo];
        float local = span > 0f ? (d - _arc[lo]) / span : 0f;
        int res = Math.Max(1, _resolution);
        int segment = lo / res;
        // At resolution 10, lo = 23 with local = 0.5 gives segment 2 and u = (3 + 0.5) / 10 =
        // 0.35.
        float u = ((lo % res) + local) / res;
        return PointOnSegment(segment, u);
    }

    // ---- shake and punch ----

    private void BuildShake()
    {
        // Two extremes per oscillation, then back to rest.
        int n = Math.Max(2, (int)MathF.Round(2f * _vibrato * _duration));
        // Rest, n extremes, rest. A vibrato of 10 over 0.5 seconds gives 10 extremes and 12 keys.
        _keyCount = n + 2;
        if (_keys.Length < _keyCount) _keys = new Vector3[_keyCount];
        // Share of randomness in each direction: 0 gives pure alternation, 90 degrees an even mix,
        // 180 random values alone.
        float mix = Math.Clamp(_randomness / 180f, 0f, 1f);
        // Three numbers are drawn per key even when the mix or an axis strength is 0, so the
        // number of draws depends on the key count alone.
        var rng = _manager._shakeRandom;
        _keys[0] = Vector3.Zero;
        for (int k = 1; k <= n; k++)
        {
            float sign = (k & 1) == 1 ? 1f : -1f;
            // Fading starts at full reach: with n = 4 the factors are 1, 0.75, 0.5 and 0.25.
            float amp = _fadeOut ? 1f - (k - 1f) / n : 1f;
            // Per-axis so that an axis with no strength never moves, whatever the randomness.
            var dir = new Vector3(
                sign * (1f - mix) + mix * rng.Range(-1f, 1f),
                sign * (1f - mix) + mix * rng.Range(-1f, 1f),
                sign * (1f - mix) + mix * rng.Range(-1f, 1f));
            _keys[k] = _strength * dir * amp;
        }
        _keys[n + 1] = Vector3.Zero;
    }

    private Vector3 EvaluateShake(float fraction)
    {
        if (_keyCount < 2 || fraction >= 1f) return Vector3.Zero;
        if (fraction <= 0f) return Vector3.Zero;
        // Twelve keys span 11 intervals, so a fraction of 0.5 gives x = 5.5, halfway between keys
        // 5 and 6. The checks above keep i + 1 inside the table.
        float x = fraction * (_keyCount - 1);
        int i = (int)x;
        return Vector3.Lerp(_keys[i], _keys[i + 1], x - i);
    }

    /// <summary>
    /// With a vibrato of 1 there are three half-waves, centred at t = 1/6, 1/2 and 5/6, where the
    /// fade leaves 5/6, 1/2 and 1/6 of the strength. The middle one swings back and vanishes at
    /// elasticity 0. A vibrato of 0 gives a single swing out and back.
    /// </summary>
    private Vector3 EvaluatePunch(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        // An odd number of half-waves: the first swing goes along the punch, the last dies out at rest.
        // Swings back past the rest value are scaled by the elasticity.
        float s = MathF.Sin(t * MathF.PI * (2f * Math.Max(0, _vibrato) + 1f));
        if (s < 0f) s *= _elasticity;
        return _strength * (s * (1f - t));
    }
}
