using Dashfall.Engine.Scenes;

namespace Dashfall.Player;

/// <summary>Told of objects of a detector's tag entering and leaving its sphere.</summary>
public interface IProximityDetectorObserver
{
    void EntranceDetected(ProximityDetector detector, SceneObject detected);
    void ExitDetected(ProximityDetector detector, SceneObject detected);
}

/// <summary>A spherical volume that reports objects of one tag to its observers; reports nothing until started.</summary>
public sealed class ProximityDetector : Component
{
    public string TargetTag = "";

    public void StartUp(IProximityDetectorObserver observer) => throw new NotImplementedException();
    public void Shutdown() => throw new NotImplementedException();
    public void UpdateRadius(float radius) => throw new NotImplementedException();
}
