using System.Numerics;
using System.Text;
using System.Text.Json;
using Dashfall.Enemies;

namespace Dashfall.Level;

/// <summary>
/// A built board as JSON: sectors, open sides, checkpoints, groups and coins. Same board, same bytes:
/// keys in a fixed order, numbers rounded to three decimals and written the same way on every machine.
/// </summary>
public static class LevelDescription
{
    public static string Describe(SectorManager sectorManager, bool indented = false, LevelLoot? loot = null) =>
        Encoding.UTF8.GetString(DescribeUtf8(sectorManager, indented, loot));

    public static byte[] DescribeUtf8(SectorManager sectorManager, bool indented = false, LevelLoot? loot = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            Write(w, sectorManager, loot);
        }
        return stream.ToArray();
    }

    public static void Write(Utf8JsonWriter w, SectorManager sm, LevelLoot? loot = null)
    {
        var rules = sm.BuildRules;
        var em = sm.EnemyManager;
        int levelNo = sm.BuiltLevelNo;
        int levelPerTier = rules.Enemies.Strength.LevelPerTier;

        w.WriteStartObject();
        w.WriteNumber("level", levelNo);
        w.WriteNumber("tier", Flow.LevelManager.TierForLevel(levelNo, levelPerTier));
        w.WriteNumber("checkpointSectorIndex", rules.CheckPointSectorIndex);
        w.WriteStartArray("sectors");
        foreach (var s in sm.Sectors) WriteSector(w, s);
        w.WriteEndArray();
        int live = em?.Enemies.Count ?? 0;
        int defeated = em?.DefeatedEnemyCount ?? 0;
        w.WriteNumber("enemyCount", live + defeated);
        w.WriteNumber("defeatedEnemyCount", defeated);
        w.WriteNumber("liveEnemies", live);
        w.WriteBoolean("randomStateRestored", sm.RandomStateRestored);
        WriteAccessorySets(w, sm);
        if (loot is { } l) WriteLoot(w, l);
        w.WriteEndObject();
    }

    private static void WriteAccessorySets(Utf8JsonWriter w, SectorManager sm)
    {
        w.WriteStartArray("accessorySets");
        foreach (var p in sm.AccessorySetPlacements)
        {
            w.WriteStartObject();
            w.WriteNumber("sector", p.SectorIndex);
            w.WriteString("name", p.Name);
            w.WriteString("type", p.Type.ToString());
            w.WriteNumber("levelRequirement", p.LevelRequirement);
            w.WriteNumber("effectiveRequirement", p.EffectiveRequirement);
            w.WriteBoolean("quarterTurn", p.QuarterTurn);
            w.WritePropertyName("nextSectorTurn");
            if (p.NextSectorTurn is float turn) WriteNumber(w, turn);
            else w.WriteNullValue();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        float m = sm.BuildRules.AccessoryLevelRequirementMultiplier;
        w.WriteStartArray("accessoryCatalogue");
        foreach (var e in sm.SectorAccessorySets)
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("type", e.SectorAccessorySetType.ToString());
            w.WriteNumber("levelRequirement", e.LevelRequirement);
            w.WriteNumber("effectiveRequirement", SectorManager.AdjustedLevelRequirement(e.LevelRequirement, m));
            w.WriteBoolean("randomRotate90", e.RandomRotate90);
            w.WriteBoolean("rotateNextSectorTransform", e.RotateNextSectorTransform);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteLoot(Utf8JsonWriter w, LevelLoot loot)
    {
        w.WriteStartArray("rewardTargets");
        foreach (var t in loot.RewardTargets)
        {
            w.WriteStartObject();
            w.WriteNumber("multiplier", t.Multiplier);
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

    private static void WriteSector(Utf8JsonWriter w, Sector s)
    {
        w.WriteStartObject();
        w.WriteNumber("index", s.SectorIndex);
        w.WriteStartArray("grid");
        w.WriteNumberValue(s.GridPosition.X);
        w.WriteNumberValue(s.GridPosition.Y);
        w.WriteEndArray();
        WriteVector(w, "position", s.WorldPosition);
        w.WriteString("type", s.SectorType.ToString());
        w.WriteBoolean("active", s.SceneObject.ActiveSelf);
        w.WriteStartArray("openSides");
        foreach (var d in DirectionMethods.AllDirections)
            if (s.PathContinuesInDirection(d)) w.WriteStringValue(d.ToString());
        w.WriteEndArray();
        w.WriteBoolean("checkpoint", s.HasCheckPoint);
        w.WriteStartArray("groups");
        foreach (var g in s.EnemyGroups) WriteGroup(w, g);
        w.WriteEndArray();
        w.WriteNumber("coins", s.SceneCoinCount);
        w.WriteEndObject();
    }

    private static void WriteGroup(Utf8JsonWriter w, EnemyGroup g)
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
        foreach (var m in g.MemberPositions)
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
        double r = Math.Round((double)value, 3, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // folds -0 into 0
        w.WriteRawValue(r.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), skipInputValidation: true);
    }
}

/// <summary>What a level offers beyond its fights, for the level description.</summary>
public sealed record LevelLoot(
    IReadOnlyList<RewardTargetLayout> RewardTargets, int BonusChestCount, int EndChestCount, int EndChestCoins, int BonusChestCoins);
