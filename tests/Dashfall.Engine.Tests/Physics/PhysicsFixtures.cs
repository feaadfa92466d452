/*
 * Supplies the scenery and the listeners that physics tests share. Build's helpers create an
 * object, add its collider and, where it needs one, a Rigidbody, while Log attaches a ContactLog
 * that turns callbacks into text lines. Several logs can write to one list, so the order of its
 * lines is the order in which the callbacks ran. Mover supplies the motion of kinematic bodies.
 */
using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.Tests.Physics;

/// <summary>Writes every contact callback it hears into a shared log, with the physics step it came in.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines = new();
    /// <summary>
    /// Runs after the line is written, with this component, the event's name and the other
    /// collider. Set it once Build.Log has returned and before the scene advances.
    /// </summary>
    public Action<Component, string, Collider>? OnContact;
    public Vector3 LastRelativeVelocity;
    /// <summary>
    /// Null until the first collision enter, and again if an enter arrives without contact points.
    /// Exits leave this and the relative velocity as they were.
    /// </summary>
    public ContactPoint? LastContact;

    private void Add(string what, Collider other)
    {
        // Gives, say, "12 crate collision-enter floor". Tests split at the first space and match
        // line endings, so changing this format breaks them.
        Lines.Add($"{Scene.Clock.PhysicsStepCount} {Name} {what} {other.Name}");
        OnContact?.Invoke(this, what, other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("trigger-enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("trigger-stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("trigger-exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Both values are stored before Add, so an OnContact handler can already read them.
        LastRelativeVelocity = collision.RelativeVelocity;
        LastContact = collision.ContactCount > 0 ? collision.GetContact(0) : null;
        Add("collision-enter", collision.Collider);
    }

    protected internal override void OnCollisionExit(Collision collision) => Add("collision-exit", collision.Collider);
}

/// <summary>Moves its transform at a constant velocity each physics step, the way game code moves kinematic bodies.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity;
    protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

internal static class Build
{
    /// <summary>
    /// The position is in world space without a parent and relative to the parent with one.
    /// </summary>
    public static SceneObject Object(Scene scene, string name, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent?.Transform);
        if (parent == null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// y is the height of the top surface: y = -3 centres the slab, 1 thick, at -3.5. With no
    /// Rigidbody it stays static.
    /// </summary>
    public static SceneObject Floor(Scene scene, float y = 0f)
    {
        var floor = Object(scene, "floor", new Vector3(0f, y - 0.5f, 0f));
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f));
        return floor;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, bool kinematic = false, bool trigger = false, float mass = 1f, Vector3? size = null)
    {
        var o = Object(scene, name, position);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = trigger; b.Size = size ?? Vector3.One; });
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = kinematic; r.Mass = mass; });
        return o;
    }

    public static SceneObject StaticTrigger(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var o = Object(scene, name, position);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = size; });
        return o;
    }

    public static SceneObject KinematicCapsule(Scene scene, string name, Vector3 position, Vector3 velocity = default)
    {
        var o = Object(scene, name, position);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        if (velocity != default) o.AddComponent<Mover>(m => m.Velocity = velocity);
        return o;
    }

    public static ContactLog Log(SceneObject o, List<string> shared) => o.AddComponent<ContactLog>(l => l.Lines = shared);
}
