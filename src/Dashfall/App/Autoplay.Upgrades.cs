using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.Level;

namespace Dashfall.App;

// At home the bot spends its coins, as a person would: when a level (re)starts behind a home zone it steps
// into the zone, waits for the home screen and taps the upgrades it can afford, the cheaper first and
// defense on a tie, since shurikens from groups it cannot reach at once do most of the harm later on.
public sealed partial class Autoplay
{
    public const string AttackButtonName = "AttackUpgradeButton", DefenseButtonName = "DefenseUpgradeButton";

    /// <summary>Game seconds the bot gives a start to end up with the home screen shown before it plays on.</summary>
    private const float ShoppingLimit = 3f;
    /// <summary>How far ahead a zone may lie for the bot to go shopping there first.</summary>
    private const float HomeZoneNear = 6f;
    /// <summary>Half the zone's side less the player's girth: nearer the middle than this it stands inside.</summary>
    private const float InsideHomeZone = 1.6f;

    private bool _wasOngoing;
    private bool _shopping;
    private float _shoppingFor;
    private int _steps;
    private bool _stepping;
    private float _stepTime;
    private Vector2 _stepAnchor;
    private bool _shopPressed;
    private Vector2 _shopTapAt;
    private List<HomeZone> _zones = new();

    /// <summary>Called each frame of play; the frame's sample while it shops, null when it plays on.</summary>
    private PointerSample? Shop(Vector2 size, float dt)
    {
        if (!_wasOngoing)
        {
            _wasOngoing = true;
            _shopping = NearHomeZone() != null;
            _shoppingFor = 0f;
            _steps = 0;
            _stepping = false;
        }
        // A press is always let go where it went down: that, inside the button, is what buys.
        if (_shopPressed)
        {
            _shopPressed = false;
            return new PointerSample(_shopTapAt, false);
        }

        var home = _game.Screens.Home;
        var group = home.CanvasGroup;
        bool shown = group.SceneObject.ActiveInHierarchy && group.Alpha >= 1f && group.Interactable;
        if (_shopping)
        {
            _shoppingFor += dt;
            if (_stepping) return StepIntoZone(size, dt);
            if (!shown)
            {
                if (_shoppingFor > ShoppingLimit) _shopping = false;
                else if (NearHomeZone() is { } zone && !Inside(zone) && _steps < 2 && !_game.Player.IsAttacking) return StartStep(size);
                return _shopping ? new PointerSample(_sample.Position, false) : null;
            }
        }
        // Mid-level, a checkpoint's home screen is used between dashes only: a held drag is never cut short.
        else if (_phase != Phase.Resting || !shown) return null;

        if (UpgradeToBuy(home.AttackState, home.DefenseState, EnemyLevel()) is { } name && ButtonTapPoint(name, size) is { } at)
        {
            _shopPressed = true;
            _shopTapAt = at;
            return new PointerSample(at, true);
        }
        _shopping = false;
        return null;
    }

    /// <summary>How many levels below the plain enemies' strength an attack track may lag before the bot stops feeding it.</summary>
    public const int HopelessAttackGap = 4;

    /// <summary>
    /// The button of the upgrade to buy now, or null when it should save instead. Both multipliers are two to
    /// the difference of levels, so what pays is closing the gap to the plain enemies of the level
    /// (<paramref name="enemyLevel"/>): defense first, up to their level, since a game over costs the whole
    /// stretch again; coins wait for it rather than go to attack. Then attack up to them, unless it lags so far
    /// that no blow does harm (kills then come from hurt streaks and edges, which need no damage) and defense
    /// takes the coins. Once both are level with the enemies, the cheaper first, defense on a tie. (Defense to a
    /// level above them first won 164 levels over 8 careers in their bound, against 177 this way.)
    /// </summary>
    public static string? UpgradeToBuy(UpgradeState attack, UpgradeState defense, int enemyLevel = 0)
    {
        if (defense.Level < enemyLevel) return defense.CanBeAfforded ? DefenseButtonName : null;
        if (attack.Level < enemyLevel)
        {
            if (attack.Level >= enemyLevel - HopelessAttackGap) return attack.CanBeAfforded ? AttackButtonName : null;
            return defense.CanBeAfforded ? DefenseButtonName : null;
        }
        if (defense.CanBeAfforded && (!attack.CanBeAfforded || defense.Cost <= attack.Cost)) return DefenseButtonName;
        return attack.CanBeAfforded ? AttackButtonName : null;
    }

    /// <summary>The attack and defense level of the plain enemies of the level being played.</summary>
    private int EnemyLevel() =>
        (int)MathF.Floor(_game.Options.EnemyStrengthLevelPerTier * _game.Levels.TierNo);

    /// <summary>The active home zone (the start or a checkpoint) the player stands in or just behind, or null.</summary>
    private HomeZone? NearHomeZone()
    {
        var from = _game.Player.Transform.Position;
        _zones = _game.Sectors.SectorHolder?.GetComponentsInChildren<HomeZone>() ?? new List<HomeZone>();
        if (_game.StartZone is { } start) _zones.Add(start);
        foreach (var z in _zones)
        {
            if (!z.IsAlive || !z.SceneObject.ActiveInHierarchy) continue;
            var to = z.Transform.Position - from;
            if (MathF.Abs(to.X) < HomeZoneNear && to.Z > -InsideHomeZone && to.Z < HomeZoneNear) return z;
        }
        return null;
    }

    private bool Inside(HomeZone zone)
    {
        var to = zone.Transform.Position - _game.Player.Transform.Position;
        return MathF.Abs(to.X) < InsideHomeZone && MathF.Abs(to.Z) < InsideHomeZone;
    }

    private PointerSample StartStep(Vector2 size)
    {
        _steps++;
        _stepping = true;
        _stepTime = 0f;
        _stepAnchor = new Vector2(size.X * 0.5f, size.Y * 0.35f);
        return new PointerSample(_stepAnchor, true);
    }

    /// <summary>
    /// A slow walk at the zone's middle, let go once the dash every release ends in would land there: the
    /// shortest dash is longer than the zone is wide, so walking in and letting go would carry it out again.
    /// </summary>
    private PointerSample StepIntoZone(Vector2 size, float dt)
    {
        _stepTime += dt;
        var zone = NearHomeZone();
        var player = _game.Player;
        var to = (zone?.Transform.Position ?? player.Transform.Position) - player.Transform.Position;
        to.Y = 0f;
        float remaining = to.Length();
        var direction = to.Normalized(Vector3.UnitZ, 1e-3f * 1e-3f);
        var pos = _stepAnchor + new Vector2(direction.X, direction.Z) * (size.X / 12f) * 0.35f;
        float dash = player.LightAttack is { } light
            ? DashControl.MoveDistanceForCharge(MathF.Min(_game.Charge.Charge, 1f), light)
            : 3f;
        if (zone == null || remaining <= dash + 0.3f || _stepTime > 1.5f)
        {
            _stepping = false;
            return new PointerSample(pos, false);
        }
        return new PointerSample(pos, true);
    }

    /// <summary>
    /// Where to tap a shown, interactable button, in pointer coordinates: in its part above the bottom eighth
    /// of the screen, since a tap lower down also reaches the drag and would set off a dash.
    /// </summary>
    private Vector2? ButtonTapPoint(string name, Vector2 size)
    {
        // Found as a script finds it: by a name that only this button carries.
        if (UITree.Find(UITree.Collect(_game.Scene, size), name) is not { Kind: "button", Visible: true, Interactable: true } e) return null;
        // Tree rectangles run top-down from the window's top left; the pointer counts from the bottom.
        float top = size.Y - e.Rect.Y, bottom = size.Y - (e.Rect.Y + e.Rect.Height);
        float floor = MathF.Max(bottom, size.Y / 8f);
        float y = top - floor > 2f ? (floor + top) / 2f : (bottom + top) / 2f;
        return new Vector2(e.Rect.X + e.Rect.Width / 2f, y);
    }
}
