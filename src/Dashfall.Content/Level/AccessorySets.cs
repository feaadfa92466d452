using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Tweens;
using Dashfall.Level;
using Dashfall.Level.Devices;
using Dashfall.Presentation;

namespace Dashfall.Content.Level;

/// <summary>
/// The accessory sets: scenery with traps dropped whole into one sector, in authored order. Coordinates are
/// sector-local (−5 to 5). The path comes into a sector through the middle of a side and leaves through the
/// middle of another (a set placed before enemies stands where it leaves straight up), so every solid part
/// keeps to the corners, clear of both middle bands: the way through stays open and the groups stay clear.
/// </summary>
public static partial class AccessorySets
{
    private const SectorAccesorySetType Before = SectorAccesorySetType.BeforeEnemy;
    private const SectorAccesorySetType On = SectorAccesorySetType.OnEnemy;

    /// <summary>Every set of the game, in authored order.</summary>
    public static readonly IReadOnlyList<SectorAccessorySetEntry> All = new[]
    {
        Set("Barrel Pair", Before, 2, rotate90: true, build: b =>
        {
            b.Barrel(-2.3f, 3.2f);
            b.Barrel(2.3f, 3.2f);
        }),
        Set("Corner Kegs", On, 3, rotate90: true, build: b =>
        {
            b.Barrel(-3.9f, -3.9f);
            b.Barrel(3.9f, 3.9f);
            b.Crate(-2.6f, -4.0f);
            b.Crate(4.0f, 2.6f);
        }),
        Set("Guarded Exit", Before, 4, rotateNext: true, build: b =>
        {
            b.Crate(-3.6f, 2.4f);
            b.Crate(3.6f, 2.4f);
            // Two drums either side of the way out of the enemies' sector, wherever it turns.
            var exit = b.NextSector();
            b.Barrel(-2.6f, 3.4f, exit);
            b.Barrel(2.6f, 3.4f, exit);
        }),
        Set("Powder Row", On, 6, rotate90: true, build: b =>
        {
            b.Barrel(-4.1f, 2.2f);
            b.Barrel(-4.1f, 3.35f);
            b.Barrel(-2.95f, 4.2f);
            b.Bomb(-4.2f, 4.45f);
            b.Spill(-3.3f, 3.3f);
        }),
        Set("Blast Button", Before, 8, build: b =>
        {
            var next = b.NextSector(turned: false);
            var left = b.Barrel(-3.4f, -2.6f, next, wired: true);
            var right = b.Barrel(3.4f, -2.6f, next, wired: true);
            b.Button(0f, -0.8f, oneTimeUse: true, left, right);
        }),
        Set("Sliding Ram", Before, 11, build: b =>
        {
            var ram = b.Ram(new Vector3(3f, 0f, -3.2f), new Vector3(3f, 0f, 2.6f), 1.6f, playOnce: true);
            b.Barrel(3f, 3.4f, wired: true);
            b.Barrel(3f, 4.4f, wired: true);
            b.Button(-3f, -2.6f, oneTimeUse: false, ram);
        }),
        Set("Wind Lane", Before, 13, build: b =>
        {
            var field = b.Field(new Vector3(2.8f, 0f, 0.6f), new Vector2(2.2f, 7.6f), yaw: 0f, on: false);
            b.Barrel(2.8f, -2.9f, wired: true);
            b.Barrel(2.8f, -1.8f, wired: true);
            b.Button(-3f, -2.6f, oneTimeUse: false, field);
        }),
        Set("Swing Bar", On, 16, rotate90: true, build: b =>
        {
            // Always swinging: a drum or a crate struck into its sweep is kicked on hard.
            b.Bar(new Vector3(-4.2f, 0f, -4.2f), 2.8f, Vector3.Zero, new Vector3(0f, -90f, 0f), RotateMode.Fast, LoopType.Yoyo, 2.5f, Ease.InOutSine);
        }),
        Set("Bumper Court", On, 20, rotate90: true, build: b =>
        {
            b.Bumper(-3.9f, 3.9f);
            b.Bumper(3.9f, -3.9f);
            b.Barrel(-3.9f, 2.2f);
            b.Barrel(2.2f, -3.9f);
        }),
        Set("Turnstile", On, 26, build: b =>
        {
            var turn = b.Bar(new Vector3(-3.5f, 0f, 3.5f), 1.3f, Vector3.Zero, new Vector3(0f, 360f, 0f), RotateMode.FastBeyond360, LoopType.Restart, 3f, Ease.Linear);
            // Just out of the bar's reach (its corner sweeps 1.31 round the pivot): struck into it, the drum is
            // kicked on hard; left alone, it stays put.
            b.Barrel(-1.76f, 4.5f);
            b.Button(3.6f, -3.6f, oneTimeUse: false, turn);
        }),
        Set("Storm Corner", On, 34, rotate90: true, build: b =>
        {
            // Switched on, it blows its drum out of the corner and into the middle of the sector.
            var field = b.Field(new Vector3(3.4f, 0f, -3.4f), new Vector2(2.2f, 2.2f), yaw: -45f, on: false);
            b.Barrel(3.5f, -3.5f, wired: true);
            b.Button(-3.6f, -3.6f, oneTimeUse: true, field);
        }),
        Set("Pinwheel Gate", Before, 45, build: b =>
        {
            foreach (float x in new[] { -3f, 3f })
            {
                var pivot = new Vector3(x, 0f, 2.7f);
                b.Bar(pivot, 1.3f, Vector3.Zero, new Vector3(0f, 90f, 0f), RotateMode.LocalAxisAdd, LoopType.Incremental, 1.2f, Ease.InOutSine);
                b.Bar(pivot, 1.3f, new Vector3(0f, 180f, 0f), new Vector3(0f, 90f, 0f), RotateMode.LocalAxisAdd, LoopType.Incremental, 1.2f, Ease.InOutSine);
                b.Barrel(x * 0.63f, 4.4f);
            }
        }),
        Set("Gauntlet", On, 60, build: b =>
        {
            var first = b.Barrel(4.1f, 2.3f, wired: true);
            b.Barrel(4.1f, 3.4f);
            b.Barrel(3.1f, 4.2f);
            b.Barrel(2.0f, 4.2f);
            b.Spill(3.2f, 3.2f);
            b.Bar(new Vector3(-3.6f, 0f, 3.6f), 1.2f, Vector3.Zero, new Vector3(0f, 180f, 0f), RotateMode.WorldAxisAdd, LoopType.Incremental, 1.5f, Ease.Linear);
            // A kicking sled sweeping the far corner, started and stopped from the near one.
            var sled = b.Ram(new Vector3(-4f, 0f, -2.2f), new Vector3(-2.2f, 0f, -4f), 1.2f, playOnce: false, kicks: true);
            b.Button(2.4f, -4.3f, oneTimeUse: false, sled);
            // The detonator keeps to the far corner, out of the groups' way.
            b.Button(4.3f, -4.3f, oneTimeUse: true, first);
        }),
    };

    /// <summary>Gives the board builder the sets and keeps their colours with the level's theme.</summary>
    public static void Equip(Scene scene, SectorManager sectors, ThemeManager themes)
    {
        sectors.SectorAccessorySets = All.ToArray();
        scene.CreateObject("Device Paint").AddComponent<DevicePaint>(p =>
        {
            p.ThemeManager = themes;
            p.Paint = AccessoryModels.ApplyTheme;
        });
    }

    /// <summary>Lets test configurations name the sets.</summary>
    public static void AddTo(ContentCatalog catalog)
    {
        foreach (var e in All) catalog.Add(e.Template);
    }

    private static SectorAccessorySetEntry Set(string name, SectorAccesorySetType type, int requirement, Action<SetBuilder> build,
        bool rotate90 = false, bool rotateNext = false)
    {
        var template = new Template(name, (scene, parent) =>
        {
            var root = scene.CreateObject(name, parent);
            var b = new SetBuilder(scene, root.Transform);
            build(b);
            root.AddComponent<SectorAccessorySet>(s =>
            {
                s.SectorAccessorySetType = type;
                s.LevelRequirement = requirement;
                s.RandomRotate90 = rotate90;
                s.RotateNextSectorTransform = rotateNext;
                s.NextSectorTransform = b.TurnedPart;
            });
            return root;
        });
        return new SectorAccessorySetEntry(template, type, requirement, rotate90, RotateNextSectorTransform: rotateNext);
    }
}
