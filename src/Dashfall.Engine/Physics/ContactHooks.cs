/*
 * Caches for each component type a bit mask of the contact hooks it overrides, so the stay check
 * and the sending of events test one bit per component.
 */
using System.Collections.Concurrent;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Physics;

/// <summary>
/// Order matters: PhysicsWorld sends kinds up to TriggerExit without a Collision and sorts one
/// pair's events by this value.
/// </summary>
internal enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>Which contact hooks a component type overrides, so stays and enters skip components that ignore them.</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, int> Table = new();

    /// <summary>
    /// A type overriding only OnTriggerEnter and OnCollisionEnter has mask 1 | 8 = 9, so asking for
    /// TriggerStay gives 9 &amp; 2 = 0, false.
    /// </summary>
    public static bool Has(Type type, ContactKind kind) => (Table.GetOrAdd(type, static t => Compute(t)) & (1 << (int)kind)) != 0;

    private static int Compute(Type t)
    {
        int mask = 0;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) mask |= 1 << (int)ContactKind.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) mask |= 1 << (int)ContactKind.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) mask |= 1 << (int)ContactKind.TriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) mask |= 1 << (int)ContactKind.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) mask |= 1 << (int)ContactKind.CollisionExit;
        return mask;
    }

    private static bool Overrides(Type t, string name, Type arg) => TickHookTable.Overrides(t, name, new[] { arg });
}
