/*
 * Turns a board into JSON text or UTF-8 bytes, whether the board is still a plan or already stands
 * in a scene. Both sources are first copied into the same private records, and one set of writer
 * methods prints those records, so a plan and its built board can be compared as text. The order
 * of the writer calls is the order of the keys, so moving a call changes the output. Positions,
 * angles and other measures that need a fixed format go through the private WriteNumber, which
 * does the rounding. The loot section is written last, and is left out when no loot is given.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Dashfall.Level;

/// <summary>
/// A board as JSON, from its plan or from the board built in a scene: sectors, open sides, checkpoints, groups and
/// coins. Same board, same bytes: keys in a fixed order, numbers rounded to three decimals and written the same way
/// on every machine.
/// </summary>
public static class LevelDescription
{
    public static string Describe(BoardPlan plan, bool indented = false, LevelLoot? loot = null) =>
        Encoding.UTF8.GetString(DescribeUtf8(plan, indented, loot));

    /// <summary>
    /// The compact form is the default; indentation changes the bytes, so two descriptions to be
    /// compared need the same setting.
    /// </summary>
    public static byte[] DescribeUtf8(BoardPlan plan, bool indented = false, LevelLoot? loot = null) =>
        Utf8(indented, w => Write(w, plan, loot));

    /// <summary>The board as built: read from the scene, to be compared with its plan.</summary>
    public static string Describe(SectorManager sectorManager, bool indented = false, LevelLoot? loot = null) =>
        Encoding.UTF8.GetString(Utf8(indented, w => Write(w, sectorManager, loot)));

    /// <summary>
    /// Runs the callback against an in-memory writer; the callback has to write one complete JSON
    /// value.
    /// </summary>
    private static byte[] Utf8(bool indented, Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The inner block ends before the stream is read because disposing the writer flushes what
        // it still buffers; reading earlier could return cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            write(w);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Maps the plan to the shared record and passes it to the private overload; the caller's
    /// writer is neither flushed nor disposed here.
    /// </summary>
    public static void Write(Utf8JsonWriter w, BoardPlan plan, LevelLoot? loot = null) =>
        Write(w, new DescribedBoard(plan.LevelNo, plan.Rules, plan.Sectors.Select(Planned).ToArray(), plan.LiveEnemyCount, plan.DefeatedEnemyCount,
            plan.RandomStateRestored, plan.AccessorySets.Select(s => s.Placement).ToArray(), plan.Catalogue), loot);

    /// <summary>
    /// Reads the live scene, so call it after the build and while the board still stands.
    /// </summary>
    public static void Write(Utf8JsonWriter w, SectorManager sm, LevelLoot? loot = null)
    {
        // A board without an enemy manager is described with zero live and zero defeated enemies.
        var em = sm.EnemyManager;
        Write(w, new DescribedBoard(sm.BuiltLevelNo, sm.BuildRules, sm.Sectors.Select(Built).ToArray(), em?.Enemies.Count ?? 0, em?.DefeatedEnemyCount ?? 0,
            sm.RandomStateRestored, sm.AccessorySetPlacements, sm.SectorAccessorySets), loot);
    }

    // What the description says of a board, wherever it was read from.
    private sealed record DescribedBoard(int LevelNo, LevelBuildRules Rules, IReadOnlyList<DescribedSector> Sectors, int LiveEnemies, int DefeatedEnemies,
        bool RandomStateRestored, IReadOnlyList<AccessorySetPlacement> Placements, IReadOnlyList<SectorAccessorySetEntry> Catalogue);

    /// <summary>
    /// Coins is the sector's scene coin count; coins from chests appear in the loot section
    /// instead.
    /// </summary>
    private sealed record DescribedSector(int Index, Vector2Int Grid, Vector3 Position, SectorType Type, bool Active,
        IEnumerable<Direction> OpenSides, bool CheckPoint, IEnumerable<DescribedGroup> Groups, int Coins);

    /// <summary>
    /// Groups reach the writer as lazy queries, read while the JSON is being written, so the source
    /// must not change until then.
    /// </summary>
    private sealed record DescribedGroup(Enemies.EnemyComposition Composition, bool IsBoss, bool AlreadyDefeated, Vector2 Center,
        IReadOnlyList<Vector2> Members);

    /// <summary>
    /// Open sides keep the plan's own order, so a plan matches its built board only if it lists
    /// them as AllDirections does: up, down, left, right.
    /// </summary>
    private static DescribedSector Planned(SectorPlan s) => new(s.Index, s.Grid, s.Position, s.Type, s.Active, s.OpenSides, s.HasCheckPoint,
        s.Groups.Select(g => new DescribedGroup(g.Composition, g.IsBoss, g.AlreadyDefeated, g.Center, g.MemberPositions)), s.SceneCoinCount);

    /// <summary>
    /// A built sector is asked about the four directions in turn, which fixes the order of its open
    /// sides whatever order they were opened in.
    /// </summary>
    private static DescribedSector Built(Sector s) => new(s.SectorIndex, s.GridPosition, s.WorldPosition, s.SectorType, s.SceneObject.ActiveSelf,
        DirectionMethods.AllDirections.Where(s.PathContinuesInDirection).ToArray(), s.HasCheckPoint,
        s.EnemyGroups.Select(g => new DescribedGroup(g.Composition, g.IsBoss, g.AlreadyDefeated, g.Center, g.MemberPositions)), s.SceneCoinCount);

    /// <summary>
    /// Both public overloads end here, so a key added here has to be filled from the plan and from
    /// the scene alike.
    /// </summary>
    private static void Write(Utf8JsonWriter w, DescribedBoard board, LevelLoot? loot)
    {
        var rules = board.Rules;
        int levelNo = board.LevelNo;
        int levelPerTier = rules.Enemies.Strength.LevelPerTier;

        w.WriteStartObject();
        w.WriteNumber("level", levelNo);
        // Integer division: with 5 levels per tier, level 5 gives (5 - 1) / 5 = 0 and level 6
        // gives 1. A tier size of zero would throw.
        w.WriteNumber("tier", LevelBuildRules.TierForLevel(levelNo, levelPerTier));
        w.WriteNumber("checkpointSectorIndex", rules.CheckPointSectorIndex);
        w.WriteStartArray("sectors");
        foreach (var s in board.Sectors) WriteSector(w, s);
        w.WriteEndArray();
        // The total is derived, not stored: 12 live and 3 defeated enemies are written as 15.
        w.WriteNumber("enemyCount", board.LiveEnemies + board.DefeatedEnemies);
        w.WriteNumber("defeatedEnemyCount", board.DefeatedEnemies);
        w.WriteNumber("liveEnemies", board.LiveEnemies);
        w.WriteBoolean("randomStateRestored", board.RandomStateRestored);
        WriteAccessorySets(w, board);
        if (loot is { } l) WriteLoot(w, l);
        w.WriteEndObject();
    }

    private static void WriteAccessorySets(Utf8JsonWriter w, DescribedBoard board)
    {
        w.WriteStartArray("accessorySets");
        foreach (var p in board.Placements)
        {
            w.WriteStartObject();
            w.WriteNumber("sector", p.SectorIndex);
            w.WriteString("name", p.Name);
            w.WriteString("type", p.Type.ToString());
            w.WriteNumber("levelRequirement", p.LevelRequirement);
            w.WriteNumber("effectiveRequirement", p.EffectiveRequirement);
            w.WriteBoolean("quarterTurn", p.QuarterTurn);
            w.WritePropertyName("nextSectorTurn");
            // Without a turn the key is still written, with null, so the entries all have the same
            // keys.
            if (p.NextSectorTurn is float turn) WriteNumber(w, turn);
            else w.WriteNullValue();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        // The catalogue's effective requirement is worked out here from this multiplier, while a
        // placed set above brings the value stored with its placement.
        float m = board.Rules.AccessoryLevelRequirementMultiplier;
        w.WriteStartArray("accessoryCatalogue");
        foreach (var e in board.Catalogue)
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("type", e.SectorAccessorySetType.ToString());
            w.WriteNumber("levelRequirement", e.LevelRequirement);
            w.WriteNumber("effectiveRequirement", BoardPlanner.AdjustedLevelRequirement(e.LevelRequirement, m));
            w.WriteBoolean("randomRotate90", e.RandomRotate90);
            w.WriteBoolean("rotateNextSectorTransform", e.RotateNextSectorTransform);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Adds its keys straight to the open root object, so it must be called before that object is
    /// closed.
    /// </summary>
    private static void WriteLoot(Utf8JsonWriter w, LevelLoot loot)
    {
        w.WriteStartArray("rewardTargets");
        foreach (var t in loot.RewardTargets)
        {
            w.WriteStartObject();
            w.WriteNumber("multiplier", t.Multiplier);
            // The name is written separately because the raw number that follows carries none.
            w.WritePropertyName("angle"); WriteNumber(w, t.Angle);
            w.WritePropertyName("distance"); WriteNumber(w, t.Distance);
            w.WritePropertyName("swingSeconds"); WriteNumber(w, t.SwingSeconds);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("bonusChestCount", loot.BonusChestCount);
        w.WriteNumber("endChestCount", loot.EndChestCount);
        w.WriteStartObject("chestCoins");
        w.WriteNumber("end", loot.EndChestCoins);
        w.WriteNumber("bonus", loot.BonusChestCoins);
        w.WriteEndObject();
    }

    private static void WriteSector(Utf8JsonWriter w, DescribedSector s)
    {
        w.WriteStartObject();
        w.WriteNumber("index", s.Index);
        w.WriteStartArray("grid");
        w.WriteNumberValue(s.Grid.X);
        w.WriteNumberValue(s.Grid.Y);
        w.WriteEndArray();
        WriteVector(w, "position", s.Position);
        w.WriteString("type", s.Type.ToString());
        w.WriteBoolean("active", s.Active);
        w.WriteStartArray("openSides");
        // Enum values are written by name, here and for the types and formations, so renaming a
        // member changes the output.
        foreach (var d in s.OpenSides) w.WriteStringValue(d.ToString());
        w.WriteEndArray();
        w.WriteBoolean("checkpoint", s.CheckPoint);
        w.WriteStartArray("groups");
        foreach (var g in s.Groups) WriteGroup(w, g);
        w.WriteEndArray();
        w.WriteNumber("coins", s.Coins);
        w.WriteEndObject();
    }

    private static void WriteGroup(Utf8JsonWriter w, DescribedGroup g)
    {
        w.WriteStartObject();
        w.WriteString("type", g.Composition.EnemyType.ToString());
        w.WriteNumber("count", g.Composition.EnemyCount);
        w.WriteString("formation", g.Composition.FormationType.ToString());
        w.WriteBoolean("elite", g.Composition.IsElite);
        w.WriteBoolean("boss", g.IsBoss);
        w.WriteBoolean("alreadyDefeated", g.AlreadyDefeated);
        WriteVector(w, "center", g.Center);
        w.WriteStartArray("members");
        // Members are bare number pairs in the group's own order, which is therefore part of the
        // comparison.
        foreach (var m in g.Members)
        {
            w.WriteStartArray();
            WriteNumber(w, m.X);
            WriteNumber(w, m.Y);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        WriteNumber(w, v.Z);
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        w.WriteEndArray();
    }

    /// <summary>Three decimals, never "-0", always with a decimal point.</summary>
    private static void WriteNumber(Utf8JsonWriter w, float value)
    {
        // Halves round away from zero, so 0.0625 becomes 0.063, and -0.0004 becomes a negative
        // zero that the next line clears.
        double r = Math.Round((double)value, 3, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // folds -0 into 0
        // The format gives 2 as 2.0 and 1.25 as 1.25, and the invariant culture keeps the point on
        // machines that use a comma. The text goes out unchecked, so the value must be finite: NaN
        // is not valid JSON.
        w.WriteRawValue(r.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), skipInputValidation: true);
    }
}

/// <summary>What a level offers beyond its fights, for the level description.</summary>
public sealed record LevelLoot(
    IReadOnlyList<RewardTargetLayout> RewardTargets, int BonusChestCount, int EndChestCount, int EndChestCoins, int BonusChestCoins);
