/*
 * Composes the whole game in a scene and checks how board pieces and game services are joined. One
 * test compares references: a piece must hold the very instance the game owns. The others play a
 * short scene and read the outcome from the wallet, the stats, the trace and the director's state.
 * Time moves only when a test advances the scene, so landing, flight and contact need an advance
 * after the call that starts them.
 */
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Level.Devices;
using Dashfall.Player;
using Dashfall.TestSupport;

namespace Dashfall.Tests.Level;

/// <summary>
/// The board's pieces as the composed game makes them: each carries the game's own collaborators, handed on
/// by the board builder from the composition root, and what a piece reports reaches the flow through its port.
/// </summary>
public sealed class LevelPortsTests
{
    private sealed class ComposedGame
    {
        public readonly Scene Scene = new();
        public readonly StringWriter TraceLines = new();
        public readonly GameTrace Trace;
        public readonly GameScene Game;

        public ComposedGame()
        {
            // Made before the game and on the scene's clock, because this same instance goes into
            // the settings, is compared by reference later and is read back through TraceLines.
            Trace = new GameTrace(TraceLines, Scene.Clock);
            Game = GameScene.Build(Scene, new GameSceneSettings
            {
                Store = new KeyValueStore(),
                Publisher = new RecordingPublisherServices(),
                Trace = Trace,
            });
            Scene.AdvanceFrames(2);
        }

        public SectorManager Sectors => Game.Sectors;
        public GameDirector Director => Game.Director;

        /// <summary>
        /// Searches below the sector holder, switched-off objects included, so an inactive piece is
        /// found too. Call it only while a board stands, as it needs the holder.
        /// </summary>
        public List<T> OnBoard<T>() where T : Component =>
            Sectors.SectorHolder!.GetComponentsInChildren<T>(includeInactive: true);

        /// <summary>
        /// Counts lines, not matches within a line. The closing quote is part of the pattern, so a
        /// longer event name with the same beginning does not match.
        /// </summary>
        public int TraceCount(string eventName) =>
            TraceLines.ToString().Split('\n').Count(l => l.Contains($"\"event\":\"{eventName}\"", StringComparison.Ordinal));

        /// <summary>A trigger tagged as the player's attack, far off the board until it is moved onto something.</summary>
        public SceneObject AttackVolume()
        {
            var o = Scene.CreateObject("Attack Volume");
            o.Tag = Chest.PlayerAttackTag;
            o.Layer = Scene.Layers.NameToLayer(GameLayers.Attack);
            o.Transform.Position = new Vector3(0f, 0f, -60f);
            o.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            // Size 1 with the centre raised by 0.5 makes the box reach from 0 to 1 above the
            // object's position, so it stands on the point it is moved to.
            o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = Vector3.One; b.Center = new Vector3(0f, 0.5f, 0f); });
            return o;
        }
    }

    [Fact]
    public void Every_piece_the_board_builder_makes_carries_the_games_own_collaborators()
    {
        var g = new ComposedGame();
        var game = g.Game;
        // A board with buttons, explosives, scene coins and checkpoints, so every kind of piece is met.
        int level = Enumerable.Range(20, 100).FirstOrDefault(l =>
        {
            // The search works by side effect: a probe builds its board, and FirstOrDefault stops
            // at the first match, so the matching board is the one left standing for the rest of
            // the test. Without a match the result is 0, which lies outside the searched range.
            game.BuildBoard(l, 0);
            return g.OnBoard<SignalButton>().Count > 0 && g.OnBoard<Explosive>().Count > 0
                && g.OnBoard<Coin>().Count > 0 && g.OnBoard<HomeZone>().Count > 0;
        });
        Assert.True(level > 0, "no level from 20 to 119 has buttons, explosives, scene coins and checkpoints");

        var sectors = g.Sectors;
        // Pieces that belong to later moments of play are made by hand here. Chests come first,
        // because the chest coins need a chest to start from.
        sectors.DropBonusChests(1);
        sectors.DropRewardChests(2);
        var someChest = g.OnBoard<Chest>()[0];
        sectors.CreateChestCoins(someChest, level);
        sectors.CreateEnemyCoin(Vector3.Zero, Vector3.UnitX);
        sectors.CreateRewardTargets(level);
        sectors.CreateRewardBallStand();
        sectors.CreateLevelExit();

        var misses = new List<string>();
        int looked = 0;
        // Notes a mismatch instead of failing at once, so one run lists them all. The comparison
        // is by reference: an equal but separate object is a miss, and so is null.
        void Expect(string what, object? actual, object expected)
        {
            looked++;
            if (!ReferenceEquals(actual, expected)) misses.Add($"{what}: {actual?.GetType().Name ?? "null"}");
        }

        var coins = g.OnBoard<Coin>();
        Assert.Contains(coins, c => c.CoinType == CoinType.SceneCoin);
        Assert.Contains(coins, c => c.CoinType == CoinType.ChestCoin);
        Assert.Contains(coins, c => c.CoinType == CoinType.EnemyCoin);
        foreach (var c in coins)
        {
            Expect($"{c.CoinType} wallet", c.CoinManager, game.Coins);
            Expect($"{c.CoinType} effects", c.Effects, game.Effects);
            Expect($"{c.CoinType} options", c.Options, game.Options);
            Expect($"{c.CoinType} stats", c.Stats, game.Stats);
            Expect($"{c.CoinType} trace", c.Trace, g.Trace);
        }
        var chests = g.OnBoard<Chest>();
        // One bonus chest and two reward chests were dropped above; the exact count also keeps the
        // loop from passing over an empty list.
        Assert.Equal(3, chests.Count);
        foreach (var c in chests)
        {
            Expect($"{c.SceneObject.Name} events", c.Events, game.Director);
            Expect($"{c.SceneObject.Name} audio", c.AudioManager, game.Audio);
            Expect($"{c.SceneObject.Name} haptics", c.Haptics, game.Haptics);
        }
        foreach (var b in g.OnBoard<SignalButton>())
        {
            Expect("button effects", b.Effects, game.Effects);
            Expect("button audio", b.AudioManager, game.Audio);
            Expect("button stats", b.Stats, game.Stats);
        }
        foreach (var e in g.OnBoard<Explosive>())
        {
            Expect("explosive events", e.Events, game.Director);
            Expect("explosive stats", e.Stats, game.Stats);
        }
        Assert.NotEmpty(sectors.RewardTargets);
        foreach (var t in sectors.RewardTargets)
        {
            Expect("target events", t.Events, game.Director);
            Expect("target audio", t.AudioManager, game.Audio);
        }
        var stand = sectors.RewardBallStand!;
        Expect("stand events", stand.Events, game.Director);
        Expect("stand player", stand.Player, game.Player);
        Expect("stand board", stand.SectorManager, sectors);
        foreach (var z in g.OnBoard<HomeZone>()) Expect($"checkpoint {z.SectorIndex} flow", z.Events, game.Director);
        var exits = g.OnBoard<ExitZone>();
        Assert.Single(exits);
        Expect("exit flow", exits[0].Events, game.Director);

        Assert.True(misses.Count == 0, $"{misses.Count} of {looked} collaborators are not the game's own:\n" + string.Join("\n", misses));
    }

    /// <summary>
    /// Both cases expect the same result, whether the board is cleared 0.1 seconds into the flight
    /// or only after two seconds. One coin is worth the multiplier: at 3 the wallet rises by 3 and
    /// CoinsCredited is 3, while CoinsCollected is 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coin_whose_flight_started_credits_the_wallet_counts_and_traces_once_even_when_the_board_goes(bool boardClearedMidFlight)
    {
        var g = new ComposedGame();
        var game = g.Game;
        int before = game.Coins.GetCoinCount();
        game.Coins.IncreaseCoinMultiplier(2);
        int multiplier = game.Coins.CoinMultiplier;
        var coin = g.Sectors.CreateCoin(g.Sectors.Sectors[1].SceneObject, Vector2.Zero);
        g.Scene.AdvanceFrames(1);

        coin.StartBeingCollected();
        if (boardClearedMidFlight)
        {
            g.Scene.Advance(0.1f);
            g.Sectors.ClearSectors();
        }
        g.Scene.Advance(2f);
        if (!boardClearedMidFlight) g.Sectors.ClearSectors();
        // Leaves time for a second credit to show, should clearing the board credit the coin
        // again.
        g.Scene.Advance(1f);

        Assert.Equal(before + multiplier, game.Coins.GetCoinCount());
        Assert.Equal(1, game.Stats.CoinsCollected);
        Assert.Equal(multiplier, game.Stats.CoinsCredited);
        Assert.Equal(1, g.TraceCount("coinCredited"));
    }

    /// <summary>
    /// Follows one chest from its drop through landing and strike to the exit. Only the case that
    /// brings an exit goes on to enter it and end the level.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]   // an end chest with the exit waiting for it
    [InlineData(true, true, false)]   // a bonus chest never brings the exit
    [InlineData(false, false, false)] // without the option the exit comes when the reward game ends
    public void An_end_chest_struck_open_brings_the_exit_that_ends_the_level(bool bonus, bool forceOpeningChests, bool exitComes)
    {
        var g = new ComposedGame();
        var game = g.Game;
        game.Options.ForceOpeningChests = forceOpeningChests;
        var chest = g.Sectors.DropChest(g.Sectors.Sectors[1], Vector3.Zero, 0f, bonus);
        g.Scene.Advance(2f);
        Assert.True(chest.HasLanded);

        var swing = g.AttackVolume();
        // Moving the tagged trigger onto the landed chest is the whole strike. No chest method is
        // called, so the contact has to be noticed during the next advance.
        swing.Transform.Position = chest.Transform.Position;
        g.Scene.Advance(0.1f);

        Assert.True(chest.IsOpen, "the strike reached the flow, which opened the chest");
        Assert.Equal(1, game.Stats.ChestsOpened);
        var exits = g.OnBoard<ExitZone>();
        Assert.Equal(exitComes ? 1 : 0, exits.Count);
        if (!exitComes) return;

        Assert.Equal(GameState.Ongoing, game.Director.GameState);
        exits[0].PlayerEntered();
        Assert.Equal(GameState.Transitioning, game.Director.GameState);
    }

    [Fact]
    public void The_reward_game_raises_the_multiplier_per_target_and_its_end_raises_the_level_and_drops_the_end_chests()
    {
        var g = new ComposedGame();
        var game = g.Game;
        // Read before the reward game raises it: from level 5 the end expects level 6, but the
        // chest count determined for level 5.
        int level = game.Levels.LevelNo;
        game.Director.LevelCompleted();
        g.Scene.Advance(2.5f);
        var stand = g.Sectors.RewardBallStand!;
        Assert.True(stand.BallLanded);

        var target = g.Sectors.RewardTargets[0];
        int multiplier = game.Coins.CoinMultiplier;
        target.BecomeDestroyed();
        Assert.Equal(multiplier + target.CoinMultiplier, game.Coins.CoinMultiplier);
        // No chest stands yet, so those counted at the end come from the end of the reward game.
        Assert.Empty(g.OnBoard<Chest>());

        // Struck up the board by the player, as the bot does it.
        var ball = stand.RewardBall!.Transform.Position;
        // Puts the player at height 0 and 1.8 units short of the ball along Z, so that the attack
        // along +Z strikes it from behind and sends it up the board.
        game.Player.ResetPlayer(new Vector3(ball.X, 0f, ball.Z - 1.8f));
        game.Player.Transform.Rotation = Quaternion.Identity;
        game.Player.Attack(Vector3.UnitZ, 1f, isHeavyAttack: false);
        g.Scene.Advance(5f);

        Assert.True(stand.GameEnded);
        Assert.Equal(level + 1, game.Levels.LevelNo);
        Assert.Equal(GameDirector.DetermineEndChestCount(level), g.OnBoard<Chest>().Count);
    }
}
