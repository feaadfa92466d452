using System.Numerics;
using Dashfall.Engine;
using Dashfall.Content;
using Dashfall.Engine.Input;
using Dashfall.Engine.Randomness;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Level;
using Dashfall.Level.Devices;

namespace Dashfall.App;

/// <summary>
/// A bot that plays through the pointer, as a person would: it presses, drags towards the nearest group
/// (walking and filling the charge), and lets go towards its target when it is within the dash's reach. It
/// keeps its dashes over the board, and after a knock-out answers the revive offer by its own dice. In a
/// home zone it taps the upgrades it can afford. Its choices come from its own seeded generator, never the
/// game's.
/// </summary>
public sealed partial class Autoplay : IPointerSource
{
    private enum Phase { Resting, Holding }

    private readonly GameScene _game;
    private readonly SharedRandom _random = new();
    private readonly Func<Vector2> _screenSize;
    private Phase _phase = Phase.Resting;
    private float _phaseTime;
    private float _holdFor;
    private float _restFor = 0.5f;
    private Vector2 _anchor;
    private PointerSample _sample;
    private Vector3 _aim = Vector3.UnitZ;
    // The enemy picked this frame, the one the last press went for, and whether that press fills the charge.
    private Enemy? _target;
    private Enemy? _locked;
    private bool _heavy;
    /// <summary>Metres of nearness the enemy it is already hitting is given over the others.</summary>
    private const float LockBonus = 4f;
    /// <summary>Metres of nearness an enemy gets when a blow from where the player stands would push it towards a near edge.</summary>
    private const float EdgeBonus = 3f;

    /// <summary>Chance of accepting a revive offer.</summary>
    public float ReviveAcceptChance = 0.5f;

    public Autoplay(GameScene game, int seed, Func<Vector2>? screenSize = null)
    {
        _game = game;
        _random.InitState(seed);
        _screenSize = screenSize ?? (() => Pointer.DefaultScreenSize);
    }

    public Vector2 ScreenSize => _screenSize();

    public PointerSample Sample()
    {
        ForgetGoneBoard();
        float dt = _game.Scene.Clock.UnscaledDeltaTime;
        _phaseTime += dt;
        var size = ScreenSize;
        float unit = size.X / 12f;
        if (AnswerReviveOffer(size) is { } press) return _sample = press;

        var player = _game.Player;
        var director = _game.Director;
        if (director.GameState != GameState.Ongoing || player.IsDead)
        {
            _phase = Phase.Resting;
            _phaseTime = 0f;
            _wasOngoing = false;
            _shopPressed = false;
            return _sample = new PointerSample(_sample.Position, false);
        }
        if (Shop(size, dt) is { } shopping) return _sample = shopping;

        var target = PickTarget(out bool isEnemy);
        var to = target - player.Transform.Position;
        to.Y = 0f;
        float distance = to.Length();
        var direction = to.Normalized(Vector3.UnitZ, 1e-8f);
        // The exit piece lies beyond the last sector: heading there, leaving the sectors is the point.
        bool toExit = !isEnemy && NearestSectorIndex(player.Transform.Position) == _game.Sectors.Sectors.Count - 1;
        if (!toExit && !isEnemy) direction = SteerAroundTraps(player.Transform.Position, direction, distance);
        if (!toExit) direction = KeepOnBoard(player.Transform.Position, direction);

        var here = player.Transform.Position;
        var dodge = DodgeDirection(here, player.HitPoints, Standing(), _random.Value < 0.5f);
        if (dodge is { } away) dodge = KeepOnBoard(here, away);

        switch (_phase)
        {
            case Phase.Resting:
                // A hurt player with a strike coming does not wait out its rest: the dash is where it is safe.
                bool hurry = dodge != null && _phaseTime >= 0.03f;
                if ((_phaseTime < _restFor && !hurry) || player.IsAttacking) return _sample = new PointerSample(_sample.Position, false);
                _phase = Phase.Holding;
                _phaseTime = 0f;
                _locked = isEnemy ? _target : null;
                // The charge fills on the way in: pressed too near, a full charge would be a second's standing still.
                _heavy = dodge == null && _target != null && isEnemy && distance >= 4f && HeavyOn(_target);
                _holdFor = _heavy ? FullChargeHold : HoldFor(isEnemy, distance);
                _anchor = new Vector2(size.X * (0.35f + 0.3f * _random.Value), size.Y * (0.25f + 0.2f * _random.Value));
                return _sample = new PointerSample(_anchor, true);

            default:
                float charge = MathF.Min(_phaseTime, 1f);
                float reach = 3f + 3f * charge;
                bool inReach = isEnemy && distance <= reach + 0.5f;
                bool release;
                float stride;
                if (dodge is { } way)
                {
                    // Out of the way by a dash, which no strike reaches.
                    direction = way;
                    release = _phaseTime >= 0.05f;
                    stride = 1.2f;
                }
                else
                {
                    if (_heavy && Threatened(here)) _heavy = false;
                    bool charged = !_heavy || _game.Charge.Charge >= 1f;
                    // The board's edge holds the player, so a blow at an enemy by the edge is struck all the same
                    // (waiting for a dash that lands on the board let such an enemy's hurt streak lapse).
                    bool landsOnBoard = inReach || OverBoard(here + direction * reach);
                    release = (_phaseTime >= _holdFor && charged && (inReach || (!_heavy && DashesToCloseIn(isEnemy))) && landsOnBoard)
                        || _phaseTime > (_heavy ? 3f : 2.5f);
                    // Near the target it steps, far from it it strides: the drag length sets the walking pace.
                    stride = inReach ? 0.35f : 1.2f;
                }
                _aim = direction;
                var pos = _anchor + new Vector2(direction.X, direction.Z) * unit * stride;
                if (release)
                {
                    _phase = Phase.Resting;
                    _phaseTime = 0f;
                    _restFor = RestFor(isEnemy, distance);
                    return _sample = new PointerSample(pos, false);
                }
                return _sample = new PointerSample(pos, true);
        }
    }

    /// <summary>
    /// What to go for, reached along the road (while it stands sectors ahead, the next sector's middle is the
    /// way there): the nearest enemy or closed chest; with the enemies gone, the reward ball, struck up the
    /// board from below; then an end chest; then the exit beyond the last sector.
    /// </summary>
    private Vector3 PickTarget(out bool strike)
    {
        var from = _game.Player.Transform.Position;
        int here = NearestSectorIndex(from);
        RefreshLoot();
        Vector3? best = null;
        int bestSector = -1;
        float bestScore = float.MaxValue;
        void Consider(Vector3 p, float bonus = 0f)
        {
            int sector = NearestSectorIndex(p);
            // Sectors count far more than metres: the road is the way, and behind is the wrong way.
            float score = Math.Abs(sector - here) * 100f + (sector < here ? 1000f : 0f) + Vector3.Distance(p, from) + bonus;
            if (score < bestScore) { bestScore = score; best = p; bestSector = sector; }
        }
        var enemies = _game.Enemies.Enemies;
        Enemy? bestEnemy = null;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDead || e.IsPushed) continue;
            // The one it is hitting stays its target while it is near: a hurt streak needs blow after blow.
            var before = best;
            Consider(e.Transform.Position, (ReferenceEquals(e, _locked) ? -LockBonus : 0f) - (PushesOver(e, from) ? EdgeBonus : 0f));
            if (!Nullable.Equals(before, best)) bestEnemy = e;
        }
        _target = bestEnemy;
        foreach (var chest in _chests)
            if (chest.IsAlive && !chest.IsOpen && chest.Transform.Position.Y < 0.5f && (chest.IsBonusChest || enemies.Count == 0))
            {
                var before = best;
                Consider(chest.Transform.Position);
                if (!Nullable.Equals(before, best)) _target = null;
            }

        var sectors = _game.Sectors.Sectors;
        // A button here that drives something is pressed before the fight ahead.
        if ((best == null || bestSector > here) && ButtonOnTheWay(from, here) is { } button) { strike = false; _target = null; return button; }
        strike = best != null && Math.Abs(bestSector - here) <= 1;
        if (strike) return best!.Value;
        if (WayBack(best, bestSector, here) is { } back) return back;
        if (best == null && _stand is { IsAlive: true, RewardBall: { IsAlive: true, IsHit: false } ball } && here >= sectors.Count - 2)
        {
            // From straight below, so the swing faces up the board.
            var b = ball.Transform.Position;
            var below = new Vector3(b.X, from.Y, b.Z - 2.5f);
            bool lined = MathF.Abs(from.X - b.X) < 0.6f && from.Z < b.Z - 1f && from.Z > b.Z - 4f;
            strike = lined;
            return lined ? new Vector3(b.X, from.Y, b.Z) : below;
        }
        if (sectors.Count == 0) return from + Vector3.UnitZ * 10f;
        if (best != null || here + 1 < sectors.Count) return sectors[Math.Min(here + 1, sectors.Count - 1)].WorldPosition;
        return sectors[^1].WorldPosition + new Vector3(0f, 0f, 10f);
    }

    // The board's loot, looked up now and then rather than every frame.
    private List<Level.Chest> _chests = new();
    private Level.RewardBallStand? _stand;
    private int _lootCheckedAt = -1000;

    private SceneObject? _boardSeen;

    // What was read off a board that has gone since is all destroyed, and every use skips what is not alive:
    // dropped at once, it cannot keep that board in memory until the next look.
    private void ForgetGoneBoard()
    {
        var holder = _game.Sectors.SectorHolder;
        if (ReferenceEquals(holder, _boardSeen)) return;
        _boardSeen = holder;
        _chests = new List<Level.Chest>();
        _stand = null;
        _buttons = new List<SignalButton>();
        _explosives = new List<Explosive>();
        _fields = new List<ForceField>();
        _zones = new List<HomeZone>();
    }

    private void RefreshLoot()
    {
        int frame = _game.Scene.Clock.FrameCount;
        if (frame - _lootCheckedAt < 20) return;
        _lootCheckedAt = frame;
        var holder = _game.Sectors.SectorHolder;
        _chests = holder?.GetComponentsInChildren<Level.Chest>() ?? new List<Level.Chest>();
        _stand = holder?.GetComponentInChildren<Level.RewardBallStand>();
    }

    private int NearestSectorIndex(Vector3 p)
    {
        var sectors = _game.Sectors.Sectors;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < sectors.Count; i++)
        {
            float d = Vector3.DistanceSquared(sectors[i].WorldPosition, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private Vector3 KeepOnBoard(Vector3 position, Vector3 direction)
    {
        // Probe a couple of units ahead; if that leaves the board, bend towards the middle of this sector.
        if (OverBoard(position + direction * 2f)) return direction;
        var centre = NearestSectorCentre(position);
        var inward = centre - position;
        inward.Y = 0f;
        var bent = direction + inward.Normalized(minLengthSquared: 1e-4f) * 1.5f;
        return bent.Normalized(direction);
    }

    private bool OverBoard(Vector3 p)
    {
        var sectors = _game.Sectors.Sectors;
        // Neighbouring sectors share an edge: a margin here would open a gap between them.
        const float Half = BoardGeometry.SectorSize / 2f;
        for (int i = 0; i < sectors.Count; i++)
        {
            var c = sectors[i].WorldPosition;
            if (MathF.Abs(p.X - c.X) <= Half && MathF.Abs(p.Z - c.Z) <= Half) return true;
        }
        return false;
    }

    private Vector3 NearestSectorCentre(Vector3 p)
    {
        var sectors = _game.Sectors.Sectors;
        return sectors.Count > 0 ? sectors[NearestSectorIndex(p)].WorldPosition : p;
    }

    /// <summary>
    /// While a revive offer is up: a tap (press, then release) on the button the dice chose once the button
    /// takes taps; null when there is no offer.
    /// </summary>
    private PointerSample? AnswerReviveOffer(Vector2 size)
    {
        var revive = _game.Revive;
        if (!revive.IsOffering)
        {
            _reviveChoice = null;
            _tapStep = 0;
            return null;
        }
        _reviveChoice ??= _random.Value < ReviveAcceptChance;
        var group = _reviveChoice.Value ? revive.ContinueButtonCanvasGroup : revive.RefuseButtonCanvasGroup;
        // A button takes taps only when its overlay and itself are fully shown.
        bool ready = revive.CanvasGroup.Interactable && revive.CanvasGroup.Alpha >= 1f
            && group.SceneObject.ActiveInHierarchy && group.Alpha >= 1f && group.Interactable;
        if (!ready)
        {
            // The continue button goes when the countdown runs out: refusing is all that is left.
            if (_reviveChoice.Value && !group.SceneObject.ActiveInHierarchy) _reviveChoice = false;
            return new PointerSample(_sample.Position, false);
        }
        var rect = group.SceneObject.GetComponent<Engine.UI.RectTransform>()?.GetScreenRect(size);
        if (rect is not { } r) return null;
        _tapStep++;
        // Screen rectangles run top-down; the pointer counts from the bottom.
        return new PointerSample(new Vector2(r.Center.X, size.Y - r.Center.Y), _tapStep % 2 == 1);
    }

    private bool? _reviveChoice;
    private int _tapStep;
}
