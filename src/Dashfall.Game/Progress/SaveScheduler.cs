using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.Progress;

/// <summary>What the player is told when progress cannot be saved, and when it can again.</summary>
public interface ISaveProblemNotice
{
    /// <summary>The cause changed: a new problem, another one, or none (null) once a save works again.</summary>
    void SaveProblemChanged(SaveProblem? problem);
}

/// <summary>
/// Drives the saves from the frame loop: gathered changes are written when due (on real time, so slow
/// motion and the pause do not hold them back), everything unsaved is written when the game pauses, and the
/// notice hears of every change of cause.
/// </summary>
public sealed class SaveScheduler : Component
{
    public Persistence Persistence = null!;
    public ISaveProblemNotice? Notice;
    /// <summary>Whether the game is paused now; the root points it at the time-scale owner.</summary>
    public Func<bool>? IsPaused;

    private bool _wasPaused;
    private SaveProblem? _told;

    protected override void LateUpdate()
    {
        bool paused = IsPaused?.Invoke() ?? false;
        if (paused && !_wasPaused) Persistence.SaveNow();
        _wasPaused = paused;
        Persistence.Tick(Time.RealTime);

        var problem = Persistence.Problem;
        if (SaveProblem.SameCause(problem, _told)) return;
        _told = problem;
        Notice?.SaveProblemChanged(problem);
    }
}
