using Dashfall.App;
using Dashfall.Content;
using Dashfall.Content.Level;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Enemies;
using Dashfall.Progress;
using System.Numerics;

namespace Dashfall.Tests.App;

public sealed class AutoplayTests
{
    /// <summary>A fresh game with the bot playing for <paramref name="seconds"/>; its stats and its trace.</summary>
    private static (CombatStats stats, string trace, int level) Play(int seed, float seconds)
    {
        var scene = new Scene();
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = new KeyValueStore(), Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, seed);
        new HeadlessHost(scene).RunFrames((int)(seconds * 60));
        return (game.Stats, trace.ToString(), game.Levels.LevelNo);
    }

    [Fact]
    public void The_bot_fights_through_the_first_level_and_a_seed_always_plays_the_same_game()
    {
        var (stats, trace, level) = Play(seed: 3, seconds: 40f);
        Assert.True(stats.EnemiesDefeated > 0, "the bot defeated nobody");
        Assert.True(level >= 2, $"the bot never finished level 1 (level {level})");
        Assert.Contains("\"event\":\"push\"", trace);
        Assert.Contains("\"event\":\"slowMotion\"", trace);
        Assert.Contains("\"event\":\"levelCompleted\"", trace);
        Assert.StartsWith("{\"frame\":", trace);
        // The closing brace pins the level to exactly 1; without it, level 10 would match as well.
        Assert.Contains("\"event\":\"levelStarted\",\"level\":1}", trace);

        var (again, traceAgain, levelAgain) = Play(seed: 3, seconds: 40f);
        Assert.Equal((stats.EnemiesDefeated, stats.Hits, stats.MaxCombo, level), (again.EnemiesDefeated, again.Hits, again.MaxCombo, levelAgain));
        // Comparing the full text catches differences in timing or order that equal totals would
        // miss.
        Assert.Equal(trace, traceAgain);
    }

    [Fact]
    public void Every_trace_line_is_one_json_object_with_frame_time_and_event()
    {
        var (_, trace, _) = Play(seed: 8, seconds: 20f);
        var lines = trace.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // Parse throws on anything after the first value, so two objects on one line fail here
            // too.
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("frame").GetInt32() >= 0);
            Assert.True(root.GetProperty("t").GetDouble() >= 0);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("event").GetString()));
        }
    }

    /// <summary>Counts what the bot allocates in its own frames, past the first seconds (first uses fill caches).</summary>
    private sealed class AllocationMeter(IPointerSource inner, int skipFrames) : IPointerSource
    {
        public int Frames;
        public long Bytes, FramesThatAllocated;

        public System.Numerics.Vector2 ScreenSize => inner.ScreenSize;

        public PointerSample Sample()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sample = inner.Sample();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (++Frames > skipFrames && spent > 0) { Bytes += spent; FramesThatAllocated++; }
            return sample;
        }
    }

    [Fact]
    public void The_bot_allocates_nothing_in_a_frame_of_play_so_a_window_it_plays_in_does_not_either()
    {
        var scene = new Scene();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = new KeyValueStore() });
        var meter = new AllocationMeter(new Autoplay(game, 3), skipFrames: 600);
        scene.Pointer.Source = meter;
        new HeadlessHost(scene).RunFrames(2400);
        Assert.True(game.Stats.EnemiesDefeated > 0, "the bot fought nobody, so its fighting frames were not measured");
        // A new board's lists are gathered once a level; a frame of fighting must cost nothing.
        Assert.True(meter.FramesThatAllocated * 10 < meter.Frames - 600,
            $"{meter.FramesThatAllocated} of {meter.Frames - 600} frames allocated ({meter.Bytes} bytes)");
    }
}

public sealed class AutoplayUpgradeTests
{
    [Theory]
    // coins, screen width × height, then the attack and defense levels it ends with and the coins it spends:
    // defense first on a tie, the cheaper track after, and nothing it cannot pay for.
    [InlineData(0, 1080, 1920, 1, 1, 0)]
    [InlineData(120, 1080, 1920, 1, 2, 100)]
    [InlineData(260, 1080, 1920, 2, 2, 200)]
    [InlineData(500, 1080, 1920, 3, 3, 500)]
    [InlineData(500, 540, 960, 3, 3, 500)]
    public void At_a_level_start_the_bot_steps_into_the_home_zone_and_taps_the_upgrades_it_can_afford(
        int coins, int width, int height, int attack, int defense, int spent)
    {
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 2);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        store.SetInt("KEY_INT_CoinCount", coins);
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, 5, () => new System.Numerics.Vector2(width, height));
        var host = new HeadlessHost(scene);
        host.RunUntil(() => game.Player.Transform.Position.Z > 4f, 600);

        var stats = game.Stats;
        Assert.Equal(2, game.Levels.LevelNo);
        Assert.Equal((attack, defense), (game.Upgrades.AttackLevel, game.Upgrades.DefenseLevel));
        Assert.Equal(coins - spent, game.Coins.GetCoinCount());
        Assert.Equal((attack + defense - 2, spent), (stats.UpgradesBought, stats.CoinsSpent));
        Assert.Equal(attack + defense - 2, trace.ToString().Split("\"event\":\"upgradeBought\"").Length - 1);
        // Done shopping, it plays on: out of the zone and up the board.
        Assert.True(game.Player.Transform.Position.Z > 4f, $"still at {game.Player.Transform.Position} after {host.FramesRun} frames");
    }
}

public sealed class AutoplayAmongTrapsTests
{
    [Fact]
    public void On_a_board_full_of_traps_the_bot_presses_buttons_sets_drums_off_and_wins_the_level()
    {
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 9);
        var config = new TestConfiguration
        {
            IsInTestMode = true,
            OverrideAccessorySetCount = true,
            OverriddenAccessorySetCount = 10,
            OverrideAccessorySetTemplate = true,
            OverriddenAccessorySetTemplates = AccessorySets.All.Select(e => e.Template).ToArray(),
        };
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, TestConfiguration = config });
        // A seed whose run meets a button on its way; which seeds do follows the fight (seed 3's stopped
        // meeting one when recovering enemies no longer held attackers' slots).
        scene.Pointer.Source = new Autoplay(game, 1);
        var host = new HeadlessHost(scene);
        bool won = host.RunUntil(() => game.Stats.LevelsCompleted >= 1, 30000);

        var stats = game.Stats;
        Assert.True(won, $"not won after {host.FramesRun} frames: {stats.EnemiesDefeated} defeated, {stats.GameOvers} game overs");
        Assert.True(game.Sectors.AccessorySetPlacements.Count >= 5);
        Assert.True(stats.ButtonsPressed >= 1, "no button pressed");
        Assert.True(stats.Explosions >= 1, "no drum went off");
    }
}

public sealed class AutoplayDecisionTests
{
    [Theory]
    // type, enemy health, what a light and a full blow take off, something winding up near: whether it charges fully.
    [InlineData(EnemyType.Giant, 1f, 0.4f, 1.25f, false, true)]    // armoured: a full blow ends it, two light ones do not
    [InlineData(EnemyType.Titan, 1f, 0.4f, 1.25f, false, true)]
    [InlineData(EnemyType.Sensei, 0.8f, 0.3f, 0.9f, false, true)]
    [InlineData(EnemyType.Giant, 1f, 0.4f, 1.25f, true, false)]    // no long charge with a strike coming
    [InlineData(EnemyType.Giant, 1f, 0.1f, 0.31f, false, false)]   // a full blow only wears it down: quick blows build the streak
    [InlineData(EnemyType.Big, 1f, 0.8f, 2.5f, false, false)]      // two light blows end it
    [InlineData(EnemyType.Basic, 1f, 0.4f, 1.25f, false, false)]   // the small ones fall to a short streak of light blows
    [InlineData(EnemyType.Spy, 1f, 0.4f, 1.25f, false, false)]
    public void It_charges_fully_for_the_big_and_armoured_only_when_a_full_blow_ends_them(
        EnemyType type, float hitPoints, float light, float heavy, bool threatened, bool expected) =>
        Assert.Equal(expected, Autoplay.WantsHeavy(type, hitPoints, light, heavy, threatened));

    [Fact]
    public void The_damage_it_reckons_with_is_the_push_resolutions()
    {
        var attack = new Dashfall.Player.Attack { MinMagnitude = 0.4f, MagnitudeMultiplier = 1f, Damage = 1f, MinDamageMultiplier = 0f, MaxDamageMultiplier = 1f };
        // A light blow pushes with at least the floor magnitude; the upgrade multiplier scales the rest.
        Assert.Equal(0.4f * 0.25f, Autoplay.BlowDamage(attack, 0.2f, 0.25f), 5);
        Assert.Equal(1.25f * 0.25f, Autoplay.BlowDamage(attack, 1.25f, 0.25f), 5);
        var (magnitude, damage) = Dashfall.Flow.Combat.EnemyPushes.PushNumbers(0.4f, 1f, 0.4f, 1, 10, 200, 16f);
        Assert.Equal(damage * 0.25f, Autoplay.BlowDamage(attack, 0.2f, 0.25f), 5);
        Assert.Equal(0.4f, magnitude);
    }

    private static readonly Vector3 Player = Vector3.Zero;

    public static TheoryData<float, Vector3, bool, bool, bool> Threats => new()
    {
        // player health, where the enemy stands, winding up, a thrower: whether the bot dashes away.
        { 0.5f, new Vector3(0f, 0f, 3f), true, false, true },
        { 0.5f, new Vector3(0f, 0f, 8f), true, false, false },   // a lunge from there does not reach
        { 0.5f, new Vector3(0f, 0f, 10f), true, true, true },    // a throw does
        { 0.5f, new Vector3(0f, 0f, 3f), false, false, false },  // nothing coming
        { 1f, new Vector3(0f, 0f, 3f), true, false, false },     // whole, it keeps up its quick dashes, which no strike reaches
    };

    [Theory]
    [MemberData(nameof(Threats))]
    public void A_hurt_bot_dashes_away_from_a_strike_that_winds_up_in_reach(float hitPoints, Vector3 enemy, bool windingUp, bool ranged, bool dodges)
    {
        var way = Autoplay.DodgeDirection(Player, hitPoints, new[] { (enemy, windingUp, ranged), (new Vector3(30f, 0f, 0f), true, false) }, turnLeft: false);
        Assert.Equal(dodges, way != null);
        if (way is { } w)
        {
            var away = Vector3.Normalize(Player - enemy);
            Assert.True(Vector3.Dot(w, away) > 0.7f, $"dodge {w} is not away from {enemy}");
            Assert.Equal(1f, w.Length(), 3);
        }
    }

    [Fact]
    public void The_edge_a_blow_should_push_towards_is_the_nearest_one_in_range()
    {
        // One sector, ground from -5 to 5 on both axes.
        static bool Board(Vector3 p) => MathF.Abs(p.X) <= 5f && MathF.Abs(p.Z) <= 5f;
        var east = Autoplay.EdgeDirection(new Vector3(3.5f, 0f, 0f), 4.5f, Board);
        Assert.NotNull(east);
        Assert.True(Vector3.Distance(east!.Value, Vector3.UnitX) < 1e-4f, $"{east}");
        var south = Autoplay.EdgeDirection(new Vector3(0.5f, 0f, -4f), 4.5f, Board);
        Assert.True(Vector3.Distance(south!.Value, -Vector3.UnitZ) < 1e-4f, $"{south}");
        Assert.Null(Autoplay.EdgeDirection(Vector3.Zero, 4.5f, Board));
    }

    [Theory]
    // attack level, defense level, coins, the plain enemies' level: what it buys, or nothing ("-").
    [InlineData(1, 1, 120, 0, Autoplay.DefenseButtonName)]   // level with the enemies: the cheaper, defense on a tie
    [InlineData(1, 2, 120, 0, Autoplay.AttackButtonName)]
    [InlineData(2, 2, 90, 0, "-")]
    [InlineData(5, 2, 200, 3, Autoplay.DefenseButtonName)]   // defense first, up to the enemies
    [InlineData(1, 2, 140, 3, "-")]                          // saving for it rather than spending on attack
    [InlineData(2, 3, 170, 6, "-")]                          // even when attack is the cheaper
    [InlineData(3, 5, 300, 4, Autoplay.AttackButtonName)]    // then attack, up to the enemies
    [InlineData(5, 13, 2000, 12, Autoplay.DefenseButtonName)] // attack so far behind no blow harms: defense takes it
    [InlineData(12, 13, 2000, 12, Autoplay.AttackButtonName)] // both level: the cheaper
    public void It_buys_upgrades_in_the_order_that_pays(int attack, int defense, int coins, int enemyLevel, string expected)
    {
        static UpgradeState State(int level, int coins) => new(level, 50 * level + 50, coins >= 50 * level + 50);
        Assert.Equal(expected == "-" ? null : expected, Autoplay.UpgradeToBuy(State(attack, coins), State(defense, coins), enemyLevel));
    }
}

public sealed class AutoplayChargeTests
{
    /// <summary>The bot's blows of its own on each archetype, heavy or not, in a minute of level 20 with this attack level.</summary>
    private static Dictionary<(string type, bool heavy), int> Blows(int attackLevel)
    {
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 20);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        store.SetInt("KEY_INT_PlayerAttackLevel", attackLevel);
        store.SetInt("KEY_INT_PlayerDefenseLevel", 10);
        var trace = new StringWriter();
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Trace = new GameTrace(trace, scene.Clock) });
        scene.Pointer.Source = new Autoplay(game, 2);
        new HeadlessHost(scene).RunFrames(3600);
        var blows = new Dictionary<(string, bool), int>();
        foreach (var line in trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() != "push" || e.GetProperty("cause").GetString() != "attack") continue;
            var key = (e.GetProperty("enemyType").GetString()!, e.GetProperty("m").GetDouble() >= 1.25);
            blows[key] = blows.GetValueOrDefault(key) + 1;
        }
        return blows;
    }

    [Fact]
    public void It_charges_fully_for_the_big_ones_a_full_blow_ends_and_never_when_none_does()
    {
        // Attack 11 against level 20 (plain enemies at 9, a Big at 11): a full blow ends a Big, two light ones do not.
        var even = Blows(11);
        Assert.True(even.GetValueOrDefault(("Big", true)) > 0, string.Join(", ", even));
        // A Giant stands at 13: a full blow takes a third, and quick light blows build its hurt streak instead
        // (a full blow meant for a Big may catch one standing by).
        Assert.True(even.GetValueOrDefault(("Giant", false)) > 5 * even.GetValueOrDefault(("Giant", true)), string.Join(", ", even));
        // At attack 1 no blow ends anyone: no long charge at all.
        var outLevelled = Blows(1);
        Assert.True(outLevelled.Values.Sum() > 0, "no blows struck");
        Assert.DoesNotContain(outLevelled, kv => kv.Key.heavy);
    }
}

public sealed class AutoplayAgainstGiantsTests
{
    [Fact]
    public void Giants_no_blow_can_hurt_fall_to_hurt_streaks_even_by_the_edge()
    {
        // Level 40 against attack 1: a Giant's defense is 25, so a blow takes 2^-24 of what it would; only a
        // streak of blows, each within a second of the last, or the edge defeats one. Defense 60 keeps the bot
        // standing, so what is measured is how it fights.
        var scene = new Scene();
        var store = new KeyValueStore();
        store.SetInt("KEY_INT_HighestLevelReached", 40);
        store.SetInt("KEY_BOOL_HasCompletedInputTutorial", 1);
        var config = new TestConfiguration
        {
            IsInTestMode = true,
            OverrideEnemyComposition = true,
            OverridingEnemyTypes = new[] { Dashfall.Enemies.EnemyType.Giant },
            OverridingEnemyCounts = new[] { 1 },
            OverrideUpgradeLevels = true,
            OverriddenAttackUpgradeLevel = 1,
            OverriddenDefenseUpgradeLevel = 60,
            HideHomeZone = true,
        };
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, TestConfiguration = config });
        scene.Pointer.Source = new Autoplay(game, 4);
        var host = new HeadlessHost(scene);
        int total = game.Enemies.Enemies.Count;
        // Won in 254 s; waiting for a dash that would land on the board before striking a Giant by the edge let
        // its streaks lapse, and the level took 479 s.
        bool won = host.RunUntil(() => game.Stats.LevelsCompleted >= 1, 60 * 360);
        Assert.True(won, $"level not won in {host.FramesRun / 60} s: {game.Stats.EnemiesDefeated} of {total} Giants defeated, {game.Stats.Hits} hits");
    }
}
