using Dashfall.Engine.Scenes;
using Dashfall.Engine.Timing;

namespace Dashfall.Flow;

/// <summary>
/// Where the flow's services start their timed routines: on one component of the scene, whose life they
/// share (they stop when it is destroyed or switched off, and never start on a sleeping one).
/// </summary>
public sealed class FlowRoutines(Component owner)
{
    public void Start(IEnumerator<Wait> routine) => owner.StartRoutine(routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void After(float seconds, Action action) => owner.Schedule(seconds, action);
}
