namespace Dashfall.Flow;

/// <summary>What a run has fought through, for the end-of-run report.</summary>
public sealed class CombatStats
{
    public int EnemiesDefeated;
    /// <summary>Pushes of enemies, by whatever cause.</summary>
    public int Hits;
    public int MaxCombo;
    public int Knockouts;
    public int Revives;
    public int GameOvers;
    public int LevelsCompleted;
}
