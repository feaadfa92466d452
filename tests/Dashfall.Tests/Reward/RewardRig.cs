using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Tests.Attacks;
using Dashfall.Tests.Player;
using PlayerComponent = Dashfall.Player.Player;
using Dashfall.Content.Level;
using Dashfall.Content.Player;

using Dashfall.TestSupport;
using Dashfall.Flow.Combat;

namespace Dashfall.Tests.Reward;

/// <summary>
/// A built board with the real board builder and the game's reward templates, the real player (default
/// weapon) standing in the last sector, and the real director (asleep) whose wallet and time scale record
/// what they are asked. The director reaches the board through a counter, so the end of the reward game
/// shows up as one call to <see cref="ISectorManager.RemoveRewardTargets"/>.
/// </summary>
internal sealed class RewardRig
{
    public readonly Scene Scene = new();
    public readonly SectorManager Sectors;
    public readonly CountingBoard Board;
    public readonly GameDirector Director;
    public readonly RecordingWallet Wallet = new();
    public readonly RecordingSounds Sounds = new();
    public readonly PlayerComponent Player;

    public RewardRig(int levelNo = 1)
    {
        GameLayers.Define(Scene);
        Sectors = Scene.CreateObject("Managers").AddComponent<SectorManager>(s =>
        {
            LevelTemplates.Equip(s);
            RewardTemplates.Equip(s);
        });
        Board = new CountingBoard(Sectors);
        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<GameDirector>();
        var effects = new RecordingEffects();
        var stats = new CombatStats();
        Sectors.Events = Director;
        Sectors.Effects = effects;
        Sectors.AudioManager = Sounds;
        Sectors.Stats = stats;
        Sectors.CoinManager = Wallet;

        Player = PlayerTemplates.Player(PlayerFixture.Skin, PlayerContent.DefaultWeapon).Instantiate(Scene).GetComponent<PlayerComponent>()!;
        Player.Events = Director;
        Player.DragGrace = Director;
        Player.Board = new BoardHolderOf(Board);
        Player.FxManager = effects;
        Player.AudioManager = Sounds;
        Player.StunListener = Director;
        Player.UpdateWeapon();
        new FlowRigParts
        {
            Sectors = Board,
            Coins = Wallet,
            TimeScale = Wallet,
            Combo = new RecordingCombo(),
            Effects = effects,
            Audio = Sounds,
            Player = Player,
            Stats = stats,
        }.AttachTo(Director);
        Sectors.Player = Player;

        Sectors.BuildAndPopulateSectors(levelNo, new LevelBuildRules());
        Player.ResetPlayer(LastSector.WorldPosition + new Vector3(0f, 0f, -3f));
        Scene.AdvanceFrames(1);
    }

    public Sector LastSector => Sectors.Sectors[^1];
    public RewardBallStand Stand => Sectors.RewardBallStand!;
    public RewardBall Ball => Stand.RewardBall!;

    /// <summary>What the level's win starts: the fan and the stand. Then the ball lands and the targets rise.</summary>
    public RewardRig StartRewardGame(int levelNo, float settle = 2f)
    {
        Sectors.CreateRewardTargets(levelNo);
        Sectors.CreateRewardBallStand();
        Scene.Advance(settle);
        return this;
    }

    /// <summary>
    /// The player steps up 1.8 units from the ball, turned to <paramref name="yaw"/>, and cuts that way at
    /// once (no dash: the attack alone).
    /// </summary>
    public void StrikeBall(float yaw, float charge = 1f)
    {
        var facing = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, yaw, 0f));
        var ball = Ball.Transform.Position;
        Player.ResetPlayer(new Vector3(ball.X, 0f, ball.Z) - facing * 1.8f);
        Player.Transform.Rotation = MathEx.LookRotation(facing);
        Player.Attack(facing, charge, isHeavyAttack: false);
    }
}

/// <summary>The real board builder behind the director, counting what the director asks of it.</summary>
internal sealed class CountingBoard(SectorManager sectors) : ISectorManager
{
    public readonly List<string> Calls = new();
    public int Count(string call) => Calls.Count(c => c == call);

    public Transform? BoardHolder => sectors.BoardHolder;
    public void ClearSectors(bool nextBoardFollows = false) { Calls.Add(nameof(ClearSectors)); sectors.ClearSectors(nextBoardFollows); }
    public void BuildAndPopulateSectors(int levelNo, LevelBuildRules rules) => sectors.BuildAndPopulateSectors(levelNo, rules);
    public void CreateLevelEntrance() => Calls.Add(nameof(CreateLevelEntrance));
    public void CreateLevelExit(bool fastAnimation = false) { Calls.Add(nameof(CreateLevelExit)); sectors.CreateLevelExit(fastAnimation); }
    public void CreateRewardTargets(int levelNo) { Calls.Add(nameof(CreateRewardTargets)); sectors.CreateRewardTargets(levelNo); }
    public void CreateRewardBallStand() { Calls.Add(nameof(CreateRewardBallStand)); sectors.CreateRewardBallStand(); }
    public void RemoveRewardTargets() { Calls.Add(nameof(RemoveRewardTargets)); sectors.RemoveRewardTargets(); }
    public void DropRewardChests(int chestCount) { Calls.Add(nameof(DropRewardChests)); sectors.DropRewardChests(chestCount); }
    public void CreateChestCoins(Chest chest, int levelNo) => Calls.Add(nameof(CreateChestCoins));
    public void DropBonusChests(int count) => Calls.Add(nameof(DropBonusChests));
}

/// <summary>The wallet's multiplier calls and the slow-motion requests, recorded.</summary>
internal sealed class RecordingWallet : ICoinManager, ITimeScaleManager
{
    public readonly List<int> MultiplierIncreases = new();
    public int SlowMotions;
    public int CoinMultiplier { get; private set; } = 1;
    public bool CanAfford(int coinCount) => true;
    public void SpendCoins(int spentCoinCount) { }
    public void CollectCoin() { }
    public void ResetCoinMultiplier() => CoinMultiplier = 1;
    public void IncreaseCoinMultiplier(int coinMultiplierIncrease)
    {
        MultiplierIncreases.Add(coinMultiplierIncrease);
        CoinMultiplier += coinMultiplierIncrease;
    }
    public int GetCoinCount() => 0;
    public void RestoreTimeScale() { }
    public void PlaySlowMotionEffect(float timeScale, float duration, float easeInDuration = 0f, float easeOutDuration = 0f) => SlowMotions++;
}

/// <summary>A body that is not the ball: kinematic, no gravity, moved by hand through the targets.</summary>
internal static class Probes
{
    public static SceneObject Probe(Scene scene, string tag, Vector3 position)
    {
        var o = scene.CreateObject("Probe " + tag);
        o.Tag = tag;
        o.Layer = scene.Layers.NameToLayer(tag == RewardBall.RewardBallTag ? GameLayers.RewardBall : GameLayers.Enemy);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        o.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
        return o;
    }
}
