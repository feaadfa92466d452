/*
 * Plays a real game scene with a seeded bot, then disturbs single values to see whether the state
 * hash and the invariant checks notice. Play builds the game with its store and trace, Change
 * alters one value and hands back the way to undo it, and the fault test breaks one thing and
 * expects the named rules. Other tests run the rules over long bot games and compare fuzzer runs
 * by seed.
 */
using System.Numerics;
using Dashfall.App;
using Dashfall.Content;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Progress;

namespace Dashfall.Tests.App;

/// <summary>
/// The state hash sees every value it stands for, and the fuzzer's rules each catch the fault they are for, once per
/// break, on a game built as the app builds it (a level-20 save: enemies, coins, a wallet).
/// </summary>
public sealed class StateHashAndChecksTests
{
    /// <summary>
    /// Builds a game over an in-memory store, attaches the bot and advances the given frames. The
    /// trace writes into the tally, which is built over the string writer, so a test can read the
    /// lines while the checks compare the game with the tally. A level of 0 leaves the reached
    /// level unset, which gives a first-time player.
    /// </summary>
    private static (GameScene Game, TraceTally Tally, GameTrace Trace, StringWriter Lines, KeyValueStore Store) Play(int frames = 120, int level = 20, int seed = 3)
    {
        var store = new KeyValueStore();
        var persistence = new Persistence(store);
        // The store is filled before the scene is built, so the game starts from these values.
        if (level > 0) persistence.SetInt(KeyForInt.HighestLevelReached, level);
        persistence.SetInt(KeyForInt.CoinCount, 40);
        var scene = new Scene();
        var lines = new StringWriter();
        var tally = new TraceTally(lines);
        var trace = new GameTrace(tally, scene.Clock);
        var game = GameScene.Build(scene, new GameSceneSettings { Store = store, Trace = trace });
        scene.Pointer.Source = new Autoplay(game, seed);
        scene.AdvanceFrames(frames);
        return (game, tally, trace, lines, store);
    }

    /// <summary>
    /// Each name must match a case in Change, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Changes() =>
        ["player nudged by one float step", "player hit points", "wallet", "coin multiplier", "combo", "time scale",
         "an enemy moved", "an enemy's hit points", "a defeat counted", "the level", "the game state"];

    /// <summary>
    /// Applies the named change at once and returns an action that takes it back. The old value is
    /// captured before the write, so the undo restores it exactly and does not recompute it.
    /// </summary>
    private static Action Change(GameScene game, string name)
    {
        // Fetched for every case, so the game must have at least one enemy; the default level-20
        // game of Play supplies it.
        var enemy = game.Enemies.Enemies[0];
        switch (name)
        {
            case "player nudged by one float step":
                var p = game.Player.Transform.Position;
                // The next representable float above X, the smallest step there is: 1 becomes
                // about 1.00000012. A hash that rounded positions would miss it.
                game.Player.Transform.Position = p with { X = MathF.BitIncrement(p.X) };
                return () => game.Player.Transform.Position = p;
            case "player hit points":
                float hp = game.Player.HitPoints;
                game.Player.HitPoints = hp - 0.25f;
                return () => game.Player.HitPoints = hp;
            case "wallet":
                int coins = game.Coins.GetCoinCount();
                game.Coins.SetCoinCount(coins + 1);
                return () => game.Coins.SetCoinCount(coins);
            case "coin multiplier":
                game.Coins.CoinMultiplier++;
                return () => game.Coins.CoinMultiplier--;
            case "combo":
                game.Combo.IncreaseComboCount();
                // The undo resets the combo and does not restore a saved count, so the hash comes
                // back only when the combo was in its reset state beforehand.
                return game.Combo.ResetCombo;
            case "time scale":
                float scale = game.Scene.Clock.TimeScale;
                game.Scene.Clock.TimeScale = 0.5f;
                return () => game.Scene.Clock.TimeScale = scale;
            case "an enemy moved":
                var e = enemy.Transform.Position;
                enemy.Transform.Position = e + new Vector3(0f, 0f, 0.001f);
                return () => enemy.Transform.Position = e;
            case "an enemy's hit points":
                float ehp = enemy.HitPoints;
                enemy.HitPoints = ehp / 2f;
                return () => enemy.HitPoints = ehp;
            case "a defeat counted":
                game.Enemies.DefeatedEnemyCount++;
                return () => game.Enemies.DefeatedEnemyCount--;
            case "the level":
                game.Levels.LevelNo++;
                return () => game.Levels.LevelNo--;
            case "the game state":
                var state = game.Director.GameState;
                game.Director.SetGameState(GameState.Transitioning);
                return () => game.Director.SetGameState(state);
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hash_moves_with_each_value_it_covers_and_comes_back_with_it(string change)
    {
        var (game, _, _, _, _) = Play();
        ulong before = StateHash.Compute(game);
        // Computing twice without a change must agree, which shows that hashing neither alters the
        // game nor depends on anything but its state.
        Assert.Equal(before, StateHash.Compute(game));
        var undo = Change(game, change);
        Assert.NotEqual(before, StateHash.Compute(game));
        undo();
        Assert.Equal(before, StateHash.Compute(game));
    }

    /// <summary>
    /// Pairs a fault with the full set of rules it must trip. A negative wallet breaks two: it is
    /// below zero, and it no longer matches what the trace accounts for.
    /// </summary>
    public static TheoryData<string, string[]> Faults() => new()
    {
        { "a transform goes NaN", ["finiteTransforms"] },
        { "the player is far off the board", ["playerOnBoard"] },
        { "the wallet gains coins no trace line paid", ["wallet"] },
        { "the wallet goes below zero", ["walletNotNegative", "wallet"] },
        { "an enemy is lost from the counts", ["enemyCount"] },
        { "a defeat is counted without its trace line", ["enemiesDefeated"] },
        { "a coin is counted without its trace line", ["coinsCredited"] },
        { "an error is logged", ["exception"] },
        { "the time scale runs away", ["timeScale"] },
        { "the player's hit points go NaN", ["hitPoints"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_rule_catches_its_fault_once_and_traces_it_with_the_frame(string fault, string[] rules)
    {
        var (game, tally, trace, lines, store) = Play();
        using var checks = new InvariantChecks(game, tally, trace);
        var found = new List<string>();
        checks.Found = (rule, frame, _) => found.Add($"{rule}@{frame}");
        // A clean pass first: the untouched game must break no rule, so whatever is found later
        // comes from the fault.
        checks.Check();
        Assert.Equal(0, checks.Violations);

        switch (fault)
        {
            // One NaN component on an otherwise unused object is enough, so the rule has to look
            // at the scene's objects and not just at the player.
            case "a transform goes NaN": game.Scene.CreateObject("Probe").Transform.LocalScale = new Vector3(1f, float.NaN, 1f); break;
            case "the player is far off the board": game.Player.Transform.Position = new Vector3(500f, 0f, -500f); break;
            case "the wallet gains coins no trace line paid": game.Coins.SetCoinCount(game.Coins.GetCoinCount() + 10); break;
            // The game's own writes stop at zero: only the store under it can hold less.
            case "the wallet goes below zero": store.SetInt("KEY_INT_CoinCount", -3); break;
            // Raises the count without adding an enemy, so the number and the enemies present
            // disagree by one.
            case "an enemy is lost from the counts": game.Enemies.EnemyCount++; break;
            case "a defeat is counted without its trace line": game.Stats.EnemiesDefeated++; break;
            case "a coin is counted without its trace line": game.Stats.CoinsCollected++; break;
            case "an error is logged": Log.Error("a component threw"); break;
            case "the time scale runs away": game.Scene.Clock.TimeScale = 40f; break;
            case "the player's hit points go NaN": game.Player.HitPoints = float.NaN; break;
        }
        // No frame is advanced after the fault, so both checks below run at this frame number and
        // the reports must carry it.
        int frame = game.Scene.Clock.FrameCount;
        checks.Check();
        // The fault still stands at this second check, and a rule that stays broken must not be
        // counted again.
        checks.Check();

        // Entries look like "wallet@120"; the part before the @ is the rule. Both sides are sorted
        // because the order of reports does not matter, but a missing, extra or repeated rule
        // does.
        Assert.Equal(rules.Order(), found.Select(f => f.Split('@')[0]).Order());
        Assert.All(found, f => Assert.EndsWith($"@{frame}", f));
        Assert.Equal(rules.Length, checks.Violations);
        var traced = lines.ToString().Split('\n').Where(l => l.Contains("\"event\":\"invariantViolation\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(rules.Length, traced.Count);
        // The frame number must be the first property of the line, since the comparison is on text
        // and not on parsed JSON.
        Assert.All(traced, l => Assert.StartsWith($"{{\"frame\":{frame},", l));
    }

    // A first-time player (the tutorial, a level won, its reward game, the next board) and a level-20 save (knock-outs,
    // a revive, a game over and its rebuilt board): the rules hold over everything the bot goes through.
    [Theory]
    [InlineData(0, 2, 1700)]
    [InlineData(20, 3, 1500)]
    public void The_rules_hold_after_every_frame_of_a_bot_run(int level, int seed, int frames)
    {
        // Zero frames, so the checks are attached before the first one and see the whole run.
        var (game, tally, trace, lines, _) = Play(frames: 0, level, seed);
        using var checks = new InvariantChecks(game, tally, trace);
        var found = new List<string>();
        checks.Found = (rule, frame, detail) => found.Add($"{rule} after frame {frame}: {detail}");
        for (int i = 0; i < frames; i++)
        {
            // One frame at a time, so a rule broken for a single frame is caught and named with
            // that frame.
            game.Scene.AdvanceFrames(1);
            checks.Check();
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
        // Guards against an empty success: a bot that stood still would break no rule either.
        Assert.True(game.Stats.EnemiesDefeated > 5 && game.Stats.CoinsCollected > 5, "the bot did not get far enough to matter");
    }

    [Fact]
    public void A_rule_broken_again_after_it_held_counts_again()
    {
        var (game, tally, trace, _, _) = Play();
        using var checks = new InvariantChecks(game, tally, trace);
        var home = game.Player.Transform.Position;
        for (int i = 0; i < 2; i++)
        {
            // Each round breaks the rule, checks, repairs it and checks again. The check after the
            // repair lets the rule be seen to hold, so the second break is a new one; without it
            // the count would stay at 1.
            game.Player.Transform.Position = new Vector3(500f, 0f, -500f);
            checks.Check();
            game.Player.Transform.Position = home;
            checks.Check();
        }
        Assert.Equal(2, checks.Violations);
    }

    [Fact]
    public void The_fuzzer_is_its_seed_and_makes_about_five_events_a_frame_with_taps_shorter_than_a_frame()
    {
        // Samples 3000 times from a fresh scene and fuzzer, so nothing carries over from one
        // seed's run to the next.
        static (List<PointerSample> Samples, long Events) Run(int seed)
        {
            var scene = new Scene();
            var fuzzer = new InputFuzzer(scene, seed);
            var samples = new List<PointerSample>();
            for (int i = 0; i < 3000; i++) samples.Add(fuzzer.Sample());
            return (samples, fuzzer.Events);
        }
        var (a, eventsA) = Run(7);
        var (b, eventsB) = Run(7);
        var (c, _) = Run(8);
        // Lists are compared element by element, so equality means the same sample at every step.
        Assert.Equal(a, b);
        Assert.Equal(eventsA, eventsB);
        Assert.NotEqual(a, c);
        // The average over 3000 samples, so the total must lie between 13500 and 19500 events.
        Assert.InRange(eventsA / 3000.0, 4.5, 6.5);
        // A press and its release that came between two samples still show: down one frame, up the next.
        int presses = 0, oneFramePresses = 0;
        // Starts at 1 and stops one short of the end because the body reads both neighbours of a
        // sample.
        for (int i = 1; i + 1 < a.Count; i++)
        {
            // Counts the moment of pressing: down now, up in the sample before. A press held for
            // ten samples counts once.
            if (!a[i].Pressed || a[i - 1].Pressed) continue;
            presses++;
            if (!a[i + 1].Pressed) oneFramePresses++;
        }
        Assert.True(presses > 300, $"{presses} presses");
        Assert.True(oneFramePresses > 100, $"{oneFramePresses} one-frame presses");
    }
}
