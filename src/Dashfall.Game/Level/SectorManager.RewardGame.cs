using Dashfall.Engine;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;

namespace Dashfall.Level;

// The reward game of a won board, a component of its own that the builder makes beside itself on first need.
public sealed partial class SectorManager
{
    // Supplied with the scene; the composition root sets them, and the builder hands them to the reward game.
    public Template RewardTargetTemplate = null!;
    public Template RewardBallStandTemplate = null!;
    /// <summary>A colour per multiplier: multiplier m wears entry (m − 1), wrapping round.</summary>
    public Color[] TargetColors = { Color.White };

    private RewardGame? _rewardGame;

    /// <summary>The reward game on this board, made and wired the first time it is asked for.</summary>
    public RewardGame RewardGame => _rewardGame ??= SceneObject.AddComponent<RewardGame>(r =>
    {
        r.RewardTargetTemplate = RewardTargetTemplate;
        r.RewardBallStandTemplate = RewardBallStandTemplate;
        r.TargetColors = TargetColors;
        r.Board = this;
        r.Events = Events;
        r.AudioManager = AudioManager;
        r.Player = Player;
    });

    /// <summary>The targets of the current reward game, in the order they were made.</summary>
    public IReadOnlyList<RewardTarget> RewardTargets => _rewardGame?.RewardTargets ?? Array.Empty<RewardTarget>();
    public RewardBallStand? RewardBallStand => _rewardGame?.RewardBallStand;

    public void CreateRewardTargets(int levelNo) => RewardGame.CreateRewardTargets(levelNo);
    public void CreateRewardBallStand() => RewardGame.CreateRewardBallStand();
    public void RemoveRewardTargets() => RewardGame.RemoveRewardTargets();

    /// <summary>The fan of <paramref name="levelNo"/> without a scene; see <see cref="Level.RewardGame.RewardTargetLayout"/>.</summary>
    public static IReadOnlyList<RewardTargetLayout> RewardTargetLayout(SharedRandom random, int levelNo) =>
        Level.RewardGame.RewardTargetLayout(random, levelNo);

    private void ForgetRewardGame() => _rewardGame?.Forget();
}
