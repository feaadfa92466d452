using System.Numerics;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
using Dashfall.Level.Devices;

namespace Dashfall.Level;

// A set is authored round an empty sector, but the groups it is dropped among were drawn first. A prop
// that starts inside an enemy is thrown out by the first physics step, and a drum thrown so goes off
// against the next enemy it meets; an enemy that starts on a button presses it. Either way a level left
// alone would fight itself. So every part an enemy sets off by standing on it (a loose prop, a button)
// moves to the nearest clear spot of its own sector, or is left out when there is none. No draw is made:
// the rest of the level is laid out as before.
public sealed partial class SectorManager
{
    /// <summary>Room kept between a part and an enemy's body, and between two parts.</summary>
    public const float PartClearance = 0.15f;
    private const float NudgeStep = 0.25f;
    private const int NudgeRings = 20;
    private const int NudgeAngles = 24;

    /// <summary>How many parts the last build moved off an enemy, and how many it left out for want of room.</summary>
    public int PartsMovedOffEnemies { get; private set; }
    public int PartsLeftOut { get; private set; }

    // A part's ground footprint: a rectangle along the world axes, or a disc where it turns.
    private readonly record struct Footprint(Vector2 Centre, Vector2 Half, float Radius = 0f)
    {
        public bool IsDisc => Radius > 0f;
    }

    private readonly List<Component> _triggeredParts = new();
    private readonly List<BoxCollider> _setBoxes = new();
    private readonly List<Footprint> _obstacles = new();

    private void ClearSetPartsOffEnemies(SceneObject set)
    {
        if (EnemyManager == null || EnemyManager.Enemies.Count == 0) return;
        _triggeredParts.Clear();
        foreach (var body in set.GetComponentsInChildren<Rigidbody>()) if (!body.IsKinematic) _triggeredParts.Add(body);
        foreach (var button in set.GetComponentsInChildren<SignalButton>()) _triggeredParts.Add(button);
        foreach (var part in _triggeredParts)
        {
            var box = part.SceneObject.GetComponent<BoxCollider>();
            if (box == null) continue;
            var at = FootprintOf(box);
            if (!StandsOnAnEnemy(at, out var enemyAt)) continue;
            if (ClearSpotNear(at, enemyAt, box) is { } spot)
            {
                part.Transform.Position += new Vector3(spot.X - at.Centre.X, 0f, spot.Y - at.Centre.Y);
                PartsMovedOffEnemies++;
            }
            else
            {
                // A drum left out is taken off the buttons that drove it: pressed, they must not blow up where it stood.
                if (part.SceneObject.GetComponent<SignalReceiver>() is { } receiver)
                    foreach (var button in set.GetComponentsInChildren<SignalButton>(includeInactive: true))
                        button.SignalReceivers = Array.FindAll(button.SignalReceivers, r => r != receiver);
                part.SceneObject.SetActive(false);
                part.SceneObject.Destroy();
                PartsLeftOut++;
            }
        }
        _triggeredParts.Clear();
    }

    // Sets turn by quarter turns, so a box's footprint stays a rectangle along the world axes.
    private static Footprint FootprintOf(BoxCollider box) => FootprintOf(box, box.Transform.Position, box.Transform.Rotation);

    private static Footprint FootprintOf(BoxCollider box, Vector3 position, Quaternion rotation)
    {
        var scale = box.Transform.LossyScale;
        var half = box.Size * scale / 2f;
        var x = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
        var z = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
        var centre = Vector3.Transform(box.Center * scale, rotation) + position;
        return new Footprint(new Vector2(centre.X, centre.Z),
            new Vector2(MathF.Abs(x.X) + MathF.Abs(z.X), MathF.Abs(x.Z) + MathF.Abs(z.Z)));
    }

    // Where a moving part reaches: a turning bar sweeps a disc round its pivot, a sliding one the box
    // between its two ends.
    private static Footprint ReachOf(BoxCollider box)
    {
        var t = box.Transform;
        var here = FootprintOf(box);
        if (box.SceneObject.GetComponent<Rotator>() != null)
        {
            var pivot = new Vector2(t.Position.X, t.Position.Z);
            var far = Vector2.Abs(here.Centre - pivot) + here.Half;
            return new Footprint(pivot, Vector2.Zero, far.Length());
        }
        if (box.SceneObject.GetComponent<Mover>() is { } mover)
        {
            var parent = t.Parent;
            Vector3 World(Vector3 local) => parent?.TransformPoint(local) ?? local;
            var a = FootprintOf(box, World(mover.StartPosition), t.Rotation);
            var b = FootprintOf(box, World(mover.EndPosition), t.Rotation);
            var min = Vector2.Min(a.Centre - a.Half, b.Centre - b.Half);
            var max = Vector2.Max(a.Centre + a.Half, b.Centre + b.Half);
            return new Footprint((min + max) / 2f, (max - min) / 2f);
        }
        return here;
    }

    private bool StandsOnAnEnemy(Footprint f, out Vector2 enemyAt)
    {
        foreach (var enemy in EnemyManager!.Enemies)
        {
            var p = enemy.Transform.Position;
            var c = new Vector2(p.X, p.Z);
            if (Meet(f, new Footprint(c, Vector2.Zero, EnemyBodyRadius(enemy)))) { enemyAt = c; return true; }
        }
        enemyAt = default;
        return false;
    }

    private static float EnemyBodyRadius(Enemies.Enemy enemy) =>
        (enemy.Collider is CapsuleCollider capsule ? capsule.Radius : 0.4f) * MathF.Max(enemy.Size, 0f);

    // Closer than the clearance: a rectangle and a disc, or two rectangles (two discs never meet here).
    private static bool Meet(Footprint a, Footprint b)
    {
        if (a.IsDisc) (a, b) = (b, a);
        if (b.IsDisc)
        {
            float r = b.Radius + PartClearance;
            return (Vector2.Clamp(b.Centre, a.Centre - a.Half, a.Centre + a.Half) - b.Centre).LengthSquared() < r * r;
        }
        var gap = Vector2.Abs(a.Centre - b.Centre) - a.Half - b.Half;
        return gap.X < PartClearance && gap.Y < PartClearance;
    }

    // Rings round the part, each walked from the side facing away from the enemy it stood on; the first spot
    // inside the same sector and clear of every enemy and of every other part of the sets (and of where
    // their moving parts reach) wins.
    private Vector2? ClearSpotNear(Footprint at, Vector2 enemyAt, BoxCollider own)
    {
        var sector = SectorUnder(at.Centre);
        if (sector == null) return null;
        var s = sector.Transform.Position;
        var limit = new Vector2(BoardGeometry.SectorSize / 2f) - at.Half - new Vector2(PartClearance);
        if (limit.X < 0f || limit.Y < 0f) return null;

        _setBoxes.Clear();
        _obstacles.Clear();
        foreach (var other in _sectors)
            other.AccessorySet?.SceneObject.GetComponentsInChildren(_setBoxes);
        foreach (var box in _setBoxes)
            if (box != own && box.SceneObject.ActiveInHierarchy) _obstacles.Add(ReachOf(box));
        _setBoxes.Clear();

        var away = at.Centre - enemyAt;
        float start = away.LengthSquared() > 1e-8f ? MathF.Atan2(away.Y, away.X) : 0f;
        for (int ring = 1; ring <= NudgeRings; ring++)
        {
            float radius = ring * NudgeStep;
            for (int i = 0; i < NudgeAngles; i++)
            {
                // Straight away first, then a step either side, two steps, …
                int k = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1);
                float a = start + k * (2f * MathF.PI / NudgeAngles);
                var c = at.Centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (MathF.Abs(c.X - s.X) > limit.X || MathF.Abs(c.Y - s.Z) > limit.Y) continue;
                var moved = at with { Centre = c };
                if (!StandsOnAnEnemy(moved, out _) && !MeetsAnObstacle(moved)) return c;
            }
        }
        return null;
    }

    private bool MeetsAnObstacle(Footprint f)
    {
        foreach (var o in _obstacles)
            if (Meet(f, o)) return true;
        return false;
    }

    private Sector? SectorUnder(Vector2 p)
    {
        float half = BoardGeometry.SectorSize / 2f;
        foreach (var sector in _sectors)
        {
            var c = sector.Transform.Position;
            if (MathF.Abs(p.X - c.X) <= half && MathF.Abs(p.Y - c.Z) <= half) return sector;
        }
        return null;
    }
}
