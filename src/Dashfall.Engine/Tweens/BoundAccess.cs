using System.Numerics;

namespace Dashfall.Engine.Tweens;

/// <summary>
/// Calls getter/setter delegates that take the tweened object as an argument. With static lambdas
/// (<c>static g => g.Alpha</c>) such delegates are cached by the compiler, so a tween made this way
/// allocates nothing at all; one instance of this per object type is made on first use.
/// </summary>
internal abstract class BoundAccess
{
    internal abstract Vector4 Read(ValueKind kind, Delegate getter, object subject);
    internal abstract void Write(ValueKind kind, Delegate getter, Delegate setter, object subject, Vector4 v);
}

internal sealed class BoundAccess<T> : BoundAccess where T : class
{
    internal static readonly BoundAccess<T> _instance = new();

    internal override Vector4 Read(ValueKind kind, Delegate getter, object subject)
    {
        var s = (T)subject;
        switch (kind)
        {
            case ValueKind.Float: return new Vector4(((Func<T, float>)getter)(s), 0, 0, 0);
            case ValueKind.Vector2: { var v = ((Func<T, Vector2>)getter)(s); return new Vector4(v.X, v.Y, 0, 0); }
            case ValueKind.Color: return ((Func<T, Color>)getter)(s).ToVector4();
            case ValueKind.Alpha: return new Vector4(((Func<T, Color>)getter)(s).A, 0, 0, 0);
            default: return new Vector4(((Func<T, Vector3>)getter)(s), 0);
        }
    }

    internal override void Write(ValueKind kind, Delegate getter, Delegate setter, object subject, Vector4 v)
    {
        var s = (T)subject;
        switch (kind)
        {
            case ValueKind.Float: ((Action<T, float>)setter)(s, v.X); return;
            case ValueKind.Vector2: ((Action<T, Vector2>)setter)(s, new Vector2(v.X, v.Y)); return;
            case ValueKind.Color: ((Action<T, Color>)setter)(s, new Color(v.X, v.Y, v.Z, v.W)); return;
            case ValueKind.Alpha: ((Action<T, Color>)setter)(s, ((Func<T, Color>)getter)(s).WithAlpha(v.X)); return;
            default: ((Action<T, Vector3>)setter)(s, new Vector3(v.X, v.Y, v.Z)); return;
        }
    }
}
