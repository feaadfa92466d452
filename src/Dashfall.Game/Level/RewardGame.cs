using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Level.Random;

namespace Dashfall.Level;

/// <summary>
/// One target of a level's fan as the layout draws it: its multiplier, its turn from the board's forward
/// direction in degrees, its distance from the centre of the last sector, and how many seconds one sweep of
/// its swing takes (−1: it stands still).
/// </summary>
public readonly record struct RewardTargetLayout(int Multiplier, float Angle, float Distance, float SwingSeconds)
{
    public bool Swings => SwingSeconds > 0f;
}

/// <summary>
/// The reward game in the last sector of a won board: the fan of targets and the ball's stand. Made by the
/// board builder, which hands it the templates and the collaborators the pieces report to.
/// </summary>
public sealed class RewardGame : Component
{
    public Template RewardTargetTemplate = null!;
    public Template RewardBallStandTemplate = null!;
    /// <summary>A colour per multiplier: multiplier m wears entry (m − 1), wrapping round.</summary>
    public Color[] TargetColors = { Color.White };
    /// <summary>The board the game is played on: its last sector, closed behind the ball once struck.</summary>
    public SectorManager Board = null!;
    public IRewardGameEvents? Events;
    public Presentation.IAudioManager AudioManager = Presentation.Silent.Audio;
    public IMovementBlockerHolder? Player;

    /// <summary>Where the stand goes in the last sector: its centre, four units up the board.</summary>
    public static readonly Vector3 RewardBallStandPosition = new(0f, 0f, 4f);

    private List<RewardTarget> _rewardTargets = new();
    private RewardBallStand? _rewardBallStand;

    /// <summary>The targets of the current reward game, in the order they were made.</summary>
    public IReadOnlyList<RewardTarget> RewardTargets => _rewardTargets;
    public RewardBallStand? RewardBallStand => _rewardBallStand;

    private SharedRandom Rng => Scene.Random;
    private IReadOnlyList<Sector> Sectors => Board.Sectors;

    /// <summary>The board went: the game's pieces went with it, and are let go.</summary>
    public void Forget()
    {
        _rewardBallStand = null;
        _rewardTargets = new List<RewardTarget>();
    }

    /// <summary>
    /// The fan of <paramref name="levelNo"/> in the last sector. The layout depends on the level alone: the
    /// shared generator is seeded with the level number while the targets are made and put back afterwards.
    /// </summary>
    public void CreateRewardTargets(int levelNo)
    {
        var saved = Rng.State;
        Rng.InitState(levelNo);
        try
        {
            _rewardTargets = new List<RewardTarget>();
            var layout = LayOutRewardTargets(Rng, levelNo);
            if (Sectors.Count == 0) return;
            for (int i = 0; i < layout.Length; i++)
            {
                var t = layout[i];
                CreateRewardTarget(t.Multiplier, TargetColor(t.Multiplier), t.Angle, t.Distance, 0.2f * i, t.Swings, t.Swings ? t.SwingSeconds : 0f);
            }
        }
        finally
        {
            Rng.State = saved;
        }
    }

    /// <summary>
    /// The fan of <paramref name="levelNo"/> without a scene, drawn exactly as <see cref="CreateRewardTargets"/>
    /// draws it: <paramref name="random"/> is seeded with the level number and left as it was found.
    /// </summary>
    public static IReadOnlyList<RewardTargetLayout> RewardTargetLayout(SharedRandom random, int levelNo)
    {
        var saved = random.State;
        random.InitState(levelNo);
        try
        {
            return LayOutRewardTargets(random, levelNo);
        }
        finally
        {
            random.State = saved;
        }
    }

    /// <summary>Draws the fan from wherever <paramref name="random"/> stands: angles, multipliers, distances, swings, in that order.</summary>
    public static RewardTargetLayout[] LayOutRewardTargets(SharedRandom random, int levelNo)
    {
        int n = TargetCount(levelNo);
        var angles = Angles(random, n);
        var multipliers = CoinMultipliers(random, n);
        var distances = Distances(n);
        var durations = Durations(random, n, levelNo);
        var result = new RewardTargetLayout[n];
        for (int i = 0; i < n; i++) result[i] = new RewardTargetLayout(multipliers[i], angles[i], distances[i], durations[i]);
        return result;
    }

    /// <summary>Five targets on the first level; after that one to five, going round with the level number.</summary>
    public static int TargetCount(int levelNo) => levelNo == 1 ? 5 : levelNo % 5 + 1;

    /// <summary>Evenly across the fan, −25 to +25 degrees; a lone target stands at one edge or the other (one draw).</summary>
    public static float[] Angles(SharedRandom random, int targetCount)
    {
        if (targetCount <= 0) return Array.Empty<float>();
        const float Range = RewardTarget.AngleRange;
        if (targetCount == 1) return new[] { RandomHelper.CoinFlip(random) ? Range : -Range };
        var result = new float[targetCount];
        for (int i = 0; i < targetCount; i++) result[i] = -Range + i * 2f * Range / (targetCount - 1);
        return result;
    }

    /// <summary>Evenly from 9 to 17 units out; a lone target stands at 13.</summary>
    public static float[] Distances(int targetCount)
    {
        if (targetCount <= 0) return Array.Empty<float>();
        if (targetCount == 1) return new[] { 13f };
        var result = new float[targetCount];
        for (int i = 0; i < targetCount; i++) result[i] = 9f + i * 8f / (targetCount - 1);
        return result;
    }

    /// <summary>One of two sets of multipliers for the count (a lone target is always 8×, without a draw), in random order.</summary>
    public static int[] CoinMultipliers(SharedRandom random, int targetCount)
    {
        int[] set;
        switch (targetCount)
        {
            case <= 0: return Array.Empty<int>();
            case 1: set = new[] { 8 }; break;
            case 2: set = RandomHelper.CoinFlip(random) ? new[] { 3, 6 } : new[] { 4, 5 }; break;
            case 3: set = RandomHelper.CoinFlip(random) ? new[] { 1, 3, 5 } : new[] { 2, 2, 5 }; break;
            case 4: set = RandomHelper.CoinFlip(random) ? new[] { 1, 2, 3, 4 } : new[] { 1, 1, 3, 5 }; break;
            default:
                // Both sides of the draw are the same set; the draw is still made.
                RandomHelper.CoinFlip(random);
                set = new[] { 1, 1, 2, 2, 4 };
                break;
        }
        return RandomHelper.RandomElements(random, set, targetCount);
    }

    /// <summary>
    /// Seconds per sweep of each target's swing, −1 for a target that stands still. The first levels bring
    /// in one swinging target at a time (3 s); from level 5 on the tables by count apply, a lone target
    /// swinging fast.
    /// </summary>
    public static float[] Durations(SharedRandom random, int targetCount, int levelNo)
    {
        if (targetCount <= 0) return Array.Empty<float>();
        if (levelNo <= 4)
        {
            var early = new float[targetCount];
            for (int i = 0; i < targetCount; i++)
                early[i] = (levelNo >= 3 && i == 0) || (levelNo >= 4 && i == 1) ? 3f : -1f;
            return RandomHelper.RandomElements(random, early, targetCount);
        }
        float[] set = targetCount switch
        {
            1 => new[] { 0.75f },
            2 => new[] { 1f, 8f },
            3 => new[] { 2f, 2f, 4f },
            4 => new[] { 2f, 2f, 3f, 6f },
            _ => new[] { 2f, 3f, 3f, 6f, -1f },
        };
        return targetCount == 1 ? set : RandomHelper.RandomElements(random, set, targetCount);
    }

    private Color TargetColor(int multiplier)
    {
        if (TargetColors.Length == 0) return Color.White;
        int i = (multiplier - 1) % TargetColors.Length;
        return TargetColors[i < 0 ? i + TargetColors.Length : i];
    }

    /// <summary>Makes one target and sets it rising in the last sector.</summary>
    public RewardTarget? CreateRewardTarget(int coinMultiplier, Color color, float angle, float distance, float delay, bool moving = false, float moveDuration = 0f)
    {
        if (Sectors.Count == 0) return null;
        var last = Sectors[^1];
        var obj = RewardTargetTemplate.Instantiate(Scene, last.Transform);
        var target = obj.GetComponent<RewardTarget>()!;
        target.Initialize(Events, AudioManager, last.Transform, coinMultiplier, color, angle, distance, delay, moving, moveDuration);
        _rewardTargets.Add(target);
        return target;
    }

    /// <summary>The ball's stand, dropped into the last sector with the ball on it.</summary>
    public void CreateRewardBallStand()
    {
        if (Sectors.Count == 0) return;
        var last = Sectors[^1];
        var obj = RewardBallStandTemplate.Instantiate(Scene, last.Transform, RewardBallStandPosition, Quaternion.Identity);
        var stand = obj.GetComponent<RewardBallStand>()!;
        stand.Events = Events;
        stand.Player = Player;
        stand.SectorManager = Board;
        _rewardBallStand = stand;
        stand.EnterScene(last.SceneObject, RewardBallStandPosition);
    }

    /// <summary>The targets still standing sink away one after another, 0.1 s apart.</summary>
    public void RemoveRewardTargets()
    {
        for (int i = 0; i < _rewardTargets.Count; i++)
        {
            var target = _rewardTargets[i];
            if (target.IsAlive && !target.SceneObject.IsDestroying) target.ExitScene(0.1f * i);
        }
    }
}
