using System.Numerics;
using Dashfall.Engine;
using Dashfall.Level.Devices;

namespace Dashfall.App;

// The bot and the accessory sets: it steps on the buttons that drive something on its way, and walks
// round armed drums and working force fields instead of through them.
public sealed partial class Autoplay
{
    /// <summary>How far ahead, and how near the line of its walk, a trap makes the bot turn aside.</summary>
    private const float TrapLookAhead = 2.5f;
    private const float TrapClearance = 1.3f;

    private List<SignalButton> _buttons = new();
    private List<Explosive> _explosives = new();
    private List<ForceField> _fields = new();
    private int _trapsCheckedAt = -1000;

    private void RefreshTraps()
    {
        int frame = _game.Scene.Clock.FrameCount;
        if (frame - _trapsCheckedAt < 20) return;
        _trapsCheckedAt = frame;
        var holder = _game.Sectors.SectorHolder;
        _buttons = holder?.GetComponentsInChildren<SignalButton>() ?? new List<SignalButton>();
        _explosives = holder?.GetComponentsInChildren<Explosive>() ?? new List<Explosive>();
        _fields = holder?.GetComponentsInChildren<ForceField>() ?? new List<ForceField>();
    }

    /// <summary>
    /// A button in this sector that drives something and was never pressed: with no fight in this sector,
    /// the bot walks over it on its way up the board.
    /// </summary>
    private Vector3? ButtonOnTheWay(Vector3 from, int here)
    {
        RefreshTraps();
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (!b.IsAlive || b.PressCount > 0 || b.SignalReceivers.Length == 0) continue;
            var p = b.Transform.Position;
            int sector = NearestSectorIndex(p);
            if (sector != here) continue;
            float d = Vector3.Distance(new Vector3(p.X, from.Y, p.Z), from);
            if (d < bestDistance) { bestDistance = d; best = new Vector3(p.X, from.Y, p.Z); }
        }
        return best;
    }

    /// <summary>Bends the walk away from the nearest armed drum or working field in its way; the target itself is never avoided.</summary>
    private Vector3 SteerAroundTraps(Vector3 position, Vector3 direction, float targetDistance)
    {
        RefreshTraps();
        float reach = MathF.Min(TrapLookAhead, targetDistance);
        Vector3? nearest = null;
        float nearestAlong = float.MaxValue;
        void Consider(Vector3 p, float clearance)
        {
            var to = p - position;
            to.Y = 0f;
            float along = Vector3.Dot(to, direction);
            if (along <= 0f || along > reach) return;
            float aside = (to - direction * along).Length();
            if (aside > clearance || along >= nearestAlong) return;
            nearestAlong = along;
            nearest = p;
        }
        foreach (var e in _explosives)
            if (e.IsAlive && !e.Exploded && e.SceneObject.ActiveInHierarchy) Consider(e.Transform.Position, TrapClearance);
        foreach (var f in _fields)
            if (f.IsAlive && f.On && f.SceneObject.ActiveInHierarchy) Consider(f.Transform.Position, TrapClearance + 1f);
        if (nearest is not { } hazard) return direction;

        // Round it on the side it already leans away from.
        var side = Vector3.Cross(Vector3.UnitY, direction);
        var off = hazard - position;
        float sign = Vector3.Dot(off, side) > 0f ? -1f : 1f;
        var bent = direction + side * (sign * 1.2f);
        bent.Y = 0f;
        return bent.Normalized(direction);
    }
}
