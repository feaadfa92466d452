using System.Numerics;
using Dashfall.Content.Flow;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Progress;
using Dashfall.Tests.Flow;
using Dashfall.TestSupport;

namespace Dashfall.Tests.Coins;

/// <summary>
/// The loot of a level: a level-1 board (no scene coins, no enemies) from the game's templates, the real
/// wallet on in-memory progress, the real director (never started) with its options, and a bare kinematic
/// body tagged "Player" to walk onto coins. Counters record what the wallet told them.
/// </summary>
internal sealed class LootRig
{
    public readonly Scene Scene = new();
    public readonly Persistence Persistence = new();
    public readonly CoinManager Wallet;
    public readonly GameDirector Director;
    public readonly OptionsManager Options;
    public readonly SectorManager Sectors;
    public readonly SceneObject PlayerBody;
    public readonly CountingCoinUI CoinUI = new();

    /// <param name="playerLog">Given, the flow drives a fake player on <see cref="PlayerBody"/> that writes here.</param>
    public LootRig(bool reducedCoinFX = true, TestConfiguration? overrides = null, int checkPoint = 0, List<string>? playerLog = null)
    {
        GameLayers.Define(Scene);
        var managers = Scene.CreateObject("Managers");
        Options = managers.AddComponent<OptionsManager>(o => o.ReducedCoinFX = reducedCoinFX);
        Wallet = managers.AddComponent<CoinManager>(c =>
        {
            c.Persistence = Persistence;
            c.CoinsUI = CoinUI;
            c.CoinMultiplierUI = CoinUI;
        });

        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<GameDirector>();
        var stats = new CombatStats();
        Sectors = managers.AddComponent<SectorManager>(s =>
        {
            LevelTemplates.Equip(s);
            s.Events = Director;
            s.Options = Options;
            s.Stats = stats;
            s.CoinManager = Wallet;
        });

        PlayerBody = Scene.CreateObject("Player");
        PlayerBody.Tag = "Player";
        PlayerBody.Layer = Scene.Layers.NameToLayer(GameLayers.Player);
        PlayerBody.Transform.Position = new Vector3(0f, 0f, -30f);
        PlayerBody.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        PlayerBody.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 2f, 0.8f); b.Center = new Vector3(0f, 1f, 0f); });

        new FlowRigParts
        {
            Options = Options,
            Coins = Wallet,
            Sectors = Sectors,
            Stats = stats,
            Player = playerLog != null ? new FakePlayer(PlayerBody, playerLog) : null,
        }.AttachTo(Director);
        Sectors.BuildAndPopulateSectors(1, new LevelBuildRules { Overrides = TestOverrides.ForBoard(overrides ?? TestConfiguration.Default), CheckPointSectorIndex = checkPoint });
        Scene.AdvanceFrames(1);
    }

    public int CoinCount => Persistence.GetInt(KeyForInt.CoinCount);

    public Sector Sector(int index) => Sectors.Sectors[index];

    /// <summary>A scene coin at sector-local (x, z) of sector 2, as the board builder lays them out.</summary>
    public Coin SceneCoin(float x = 0f, float z = 0f) => Sectors.CreateCoin(Sector(2).SceneObject, new Vector2(x, z));

    public void WalkOnto(Transform target)
    {
        var p = target.Position;
        PlayerBody.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>Coins of <paramref name="type"/> still on the board.</summary>
    public List<Coin> CoinsOnBoard(CoinType type) =>
        Sectors.SectorHolder == null
            ? new List<Coin>()
            : Sectors.SectorHolder.GetComponentsInChildren<Coin>(includeInactive: true).Where(c => c.CoinType == type && c.IsAlive && !c.SceneObject.IsDestroying).ToList();

    public int ExitCount => Sectors.SectorHolder?.GetComponentsInChildren<ExitZone>(includeInactive: true).Count ?? 0;

    /// <summary>Steps the scene in physics-step frames until <paramref name="condition"/> holds; the game time then, or null.</summary>
    public float? StepUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Scene.Clock.Time + maxSeconds;
        while (Scene.Clock.Time < end)
        {
            Scene.Advance(0.02f, 0.02f);
            if (condition()) return Scene.Clock.Time;
        }
        return null;
    }

    /// <summary>A kinematic body with a solid box, or a trigger box, tagged <paramref name="tag"/> on <paramref name="layer"/>, far off the board.</summary>
    public SceneObject Toucher(string tag, string layer, bool trigger = false)
    {
        var o = Scene.CreateObject(tag + " Toucher");
        o.Tag = tag;
        o.Layer = Scene.Layers.NameToLayer(layer);
        o.Transform.Position = new Vector3(0f, 0f, -30f);
        o.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = trigger; b.Size = new Vector3(1f, 1f, 1f); b.Center = new Vector3(0f, 0.5f, 0f); });
        return o;
    }
}

internal sealed class CountingCoinUI : ICoinCounterUI, ICoinMultiplierUI
{
    public int CoinTextUpdates;
    public readonly List<int> MultiplierTexts = new();
    public int Hides;

    public void UpdateCoinText() => CoinTextUpdates++;
    public void UpdateCoinMultiplierText(int coinMultiplier) => MultiplierTexts.Add(coinMultiplier);
    public void Hide() => Hides++;
}
