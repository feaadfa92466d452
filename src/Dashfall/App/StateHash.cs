using System.Globalization;
using System.Numerics;
using Dashfall.Content;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;

namespace Dashfall.App;

/// <summary>
/// A 64-bit hash of what a player could see of the game: the level and its state, the player, every living
/// enemy, the coins, the wallet, the combo, the clock and the time scale. Positions and velocities go in as
/// their float bits, so two runs agree only when they agree exactly. Only observable values are read, never
/// an enemy's private bookkeeping, so a change of how the AI keeps its notes does not move the hash.
/// </summary>
public static class StateHash
{
    /// <summary>Frames between two traced hashes: a second of 1/60 s frames.</summary>
    public const int FramesBetween = 60;

    public static ulong Compute(GameScene game)
    {
        var h = new Fnv();
        var scene = game.Scene;
        h.Add(scene.Clock.FrameCount);
        h.Add(scene.Clock.Time);
        h.Add(scene.Clock.TimeScale);
        h.Add(game.Levels.LevelNo);
        h.Add((int)game.Director.GameState);
        h.Add(game.Director.CheckPointSectorIndex);

        var player = game.Player;
        h.Add(player.Transform.Position);
        h.Add(Velocity(player.SceneObject));
        h.Add(player.HitPoints);
        h.Add(player.IsDead);
        h.Add(player.IsAttacking);

        var enemies = game.Enemies;
        h.Add(enemies.EnemyCount);
        h.Add(enemies.DefeatedEnemyCount);
        h.Add(enemies.Enemies.Count);
        for (int i = 0; i < enemies.Enemies.Count; i++)
        {
            var e = enemies.Enemies[i];
            h.Add(e.EnemyId);
            h.Add(e.Transform.Position);
            h.Add(Velocity(e.SceneObject));
            h.Add(e.HitPoints);
            h.Add(e.IsDead);
        }

        var stats = game.Stats;
        h.Add(stats.EnemiesDefeated);
        h.Add(stats.Hits);
        h.Add(stats.CoinsCollected);
        h.Add(stats.CoinsCredited);
        h.Add(stats.CoinsSpent);
        h.Add(stats.UpgradesBought);
        h.Add(stats.ChestsOpened);
        h.Add(game.Coins.GetCoinCount());
        h.Add(game.Coins.CoinMultiplier);
        h.Add(game.Combo.ComboCount);
        return h.Value;
    }

    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static Vector3 Velocity(SceneObject o) => o.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    // FNV-1a over 32-bit words: small, stable across runs and machines (string.GetHashCode is neither).
    private struct Fnv
    {
        private ulong _h;
        public Fnv() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;

        public void Add(int v)
        {
            uint u = (uint)v;
            for (int i = 0; i < 4; i++)
            {
                _h ^= (byte)(u >> (8 * i));
                _h *= 1099511628211UL;
            }
        }

        public void Add(bool v) => Add(v ? 1 : 0);
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    }
}
