using System.Numerics;
using Dashfall.Engine;
using Dashfall.Enemies;
using Dashfall.Player;

namespace Dashfall.App;

// How the bot reads the enemy in front of it: what a light and a full blow would do to it, whether a full
// charge is worth the time it leaves the player open, whether a blow from here pushes it towards a near edge,
// and whether something is about to strike a hurt player.
public sealed partial class Autoplay
{
    /// <summary>Seconds of holding that fill the charge; a release at full charge is the heavy blow.</summary>
    public const float FullChargeHold = 1.02f;
    /// <summary>Nearer than this to a winding-up melee enemy, a hurt bot gets out of the way.</summary>
    public const float MeleeThreatRange = 4.5f;
    /// <summary>How far from an edge an enemy may stand for a blow to count as one that pushes it over.</summary>
    public const float EdgeRange = 3f;

    /// <summary>What a player blow of this attack at this magnitude takes off an enemy, before the combo.</summary>
    public static float BlowDamage(Attack attack, float magnitude, float upgradeMultiplier)
    {
        float m = MathF.Max(magnitude, attack.MinMagnitude) * attack.MagnitudeMultiplier;
        float f = attack.MinDamageMultiplier + (attack.MaxDamageMultiplier - attack.MinDamageMultiplier) * m;
        return f * attack.Damage * upgradeMultiplier;
    }

    /// <summary>
    /// Whether to fill the charge for a heavy blow: only on the big and the armoured archetypes, whose hurt
    /// streaks are long, and only when one full blow ends the enemy while two light ones would not; never while
    /// something near is about to strike, since a full charge leaves the player open for most of a second. Full
    /// charges that only wore an enemy down cost more levels than they won (a career of 8 seeds won 161 levels
    /// in its bound against 171 without them); the small ones, and anyone a full blow does not end, get quick
    /// light blows, which build a hurt streak that ends any enemy whatever the levels.
    /// </summary>
    public static bool WantsHeavy(EnemyType type, float hitPoints, float lightDamage, float heavyDamage, bool threatened)
    {
        if (threatened || lightDamage * 2f >= hitPoints) return false;
        bool bigOrArmoured = type is EnemyType.Big or EnemyType.Giant or EnemyType.Titan or EnemyType.Sensei or EnemyType.SwordMaster;
        return bigOrArmoured && heavyDamage >= hitPoints;
    }

    /// <summary>
    /// The way out of a strike for a hurt player: away from the nearest enemy winding up within reach (any
    /// thrower winding up counts at its range, melee ones within <see cref="MeleeThreatRange"/>), turned a
    /// quarter off the line so a throw misses. Null when the player is whole or nothing threatens it: a whole
    /// player keeps up its quick dashes, which no strike reaches (dodging whenever a strike would be a knock-out
    /// left it too little time to fight: 1 level won from a level-40 save against 24).
    /// </summary>
    public static Vector3? DodgeDirection(Vector3 player, float playerHitPoints, IReadOnlyList<(Vector3 position, bool windingUp, bool ranged)> enemies, bool turnLeft)
    {
        if (playerHitPoints >= 1f) return null;
        Vector3? nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var (position, windingUp, ranged) = enemies[i];
            if (!windingUp) continue;
            var to = position - player;
            to.Y = 0f;
            float d = to.Length();
            if (d > (ranged ? 15f : MeleeThreatRange) || d >= nearestDistance) continue;
            nearestDistance = d;
            nearest = to;
        }
        if (nearest is not { } threat) return null;
        var away = -threat.Normalized(Vector3.UnitZ);
        var side = Vector3.Cross(Vector3.UnitY, away) * (turnLeft ? -1f : 1f);
        return (away + 0.6f * side).Normalized(away);
    }

    /// <summary>
    /// The way from the enemy to the nearest point off the board within <paramref name="range"/>, probed along
    /// eight bearings; null when the enemy stands further in. <paramref name="overBoard"/> says whether a point
    /// has ground under it.
    /// </summary>
    public static Vector3? EdgeDirection(Vector3 enemy, float range, Func<Vector3, bool> overBoard)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (float r = 0.25f; r <= range && r < bestDistance; r += 0.25f)
            {
                if (overBoard(enemy + d * r)) continue;
                bestDistance = r;
                best = d;
                break;
            }
        }
        return best;
    }

    private static (Vector3 position, bool windingUp, bool ranged) Seen(Enemy e) =>
        (e.Transform.Position, e.State == EnemyState.WindingUp && !e.IsDead, e.IsRangedEnemy);

    // The bot reads the board every frame and a window's frames allocate nothing: one list refilled at each call,
    // one delegate made once.
    private readonly List<(Vector3, bool, bool)> _standing = new();
    private Func<Vector3, bool>? _overBoard;

    private List<(Vector3, bool, bool)> Standing()
    {
        _standing.Clear();
        var enemies = _game.Enemies.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (!enemies[i].IsPushed && enemies[i].IsWary) _standing.Add(Seen(enemies[i]));
        return _standing;
    }

    /// <summary>Something winds up near the player: no time for a long charge.</summary>
    private bool Threatened(Vector3 player)
    {
        var standing = Standing();
        for (int i = 0; i < standing.Count; i++)
        {
            var (position, windingUp, ranged) = standing[i];
            if (!windingUp) continue;
            var to = position - player;
            to.Y = 0f;
            if (to.Length() < (ranged ? 12f : MeleeThreatRange + 1f)) return true;
        }
        return false;
    }

    /// <summary>Whether this enemy is worth a full charge now.</summary>
    private bool HeavyOn(Enemy enemy)
    {
        var player = _game.Player;
        if (player.LightAttack is not { } light || player.HeavyAttack is not { } heavy) return false;
        float multiplier = _game.Upgrades.PlayerDamageMultiplier(enemy);
        return WantsHeavy(enemy.EnemyType, enemy.HitPoints, BlowDamage(light, 0.2f, multiplier), BlowDamage(heavy, 1.25f, multiplier),
            Threatened(player.Transform.Position));
    }

    /// <summary>
    /// An enemy near an edge that a blow from <paramref name="player"/> would push towards it: the stun slide or
    /// the flight of a knock-down carries it over. Walking round such an enemy to line the blow up cost more than
    /// it won (13 levels from a level-40 save against 7), so this only makes it the target of choice.
    /// </summary>
    private bool PushesOver(Enemy enemy, Vector3 player)
    {
        var p = enemy.Transform.Position;
        var to = p - player;
        to.Y = 0f;
        float d = to.Length();
        if (d < 1e-3f || d > 8f) return false;
        return EdgeDirection(p, EdgeRange, _overBoard ??= OverBoard) is { } edge && Vector3.Dot(to / d, edge) >= 0.75f;
    }
}
