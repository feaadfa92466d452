using Dashfall.Engine.Physics;

namespace Dashfall.Level.Devices;

/// <summary>A volume that blows every body inside it along its forward axis while it is on; a signal flips it.</summary>
public sealed class ForceField : SignalReceiver
{
    public float Force = 25f;
    public bool On;
    public Collider? Collider;
    /// <summary>The glow that shows the field; it goes dark with the field.</summary>
    public Engine.Scenes.SceneObject? Look;

    protected override void Start() => UpdateCollider();

    public void UpdateCollider()
    {
        if (Collider != null) Collider.Enabled = On;
        Look?.SetActive(On);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.AttachedRigidbody is { } body) body.AddForce(Transform.Forward * Force, ForceMode.Force);
    }

    public override void SignalReceived()
    {
        On = !On;
        UpdateCollider();
    }
}
