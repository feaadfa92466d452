using System.Numerics;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;

namespace Dashfall.Level;

/// <summary>A chest that drops from the sky, lands with a squash, opens once when struck and sinks away.</summary>
public sealed class Chest : Component
{
    public const string ChestTag = "Chest";

    public GameDirector? GameDirector;
    public IAudioManager AudioManager = Unbuilt.Audio;
    public Transform? Hinge;
    public Transform? BackBottomPivot;
    public ParticleSystem? LandingParticleSystem;
    public bool IsOpen;
    public bool IsBonusChest;

    public void DropToScene(SceneObject parent, Vector3 localPosition, float delay = 0f, bool testChest = false) => throw new NotImplementedException();
    public void Open() => throw new NotImplementedException();
}
