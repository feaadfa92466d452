using System.Numerics;

namespace Dashfall.App;

// In the thick of a fight the bot strikes in quick short dashes: a fresh drag and the dash it ends in both
// keep the player untouchable, and a long charge or a long rest among a crowd is what gets it knocked out.
public sealed partial class Autoplay
{
    /// <summary>Nearer than this to what it fights, the bot keeps its presses and rests short.</summary>
    private const float CloseQuarters = 4f;

    private float HoldFor(bool strike, float distance) =>
        strike ? 0.1f + 0.1f * _random.Value : 0.25f + _random.Value * 1.1f;

    // The next press comes as the dash ends: between them the player can be hurt, by shurikens above all.
    private float RestFor(bool strike, float distance) =>
        strike ? 0.03f + (distance < CloseQuarters ? 0.05f : 0.1f) * _random.Value : 0.15f + 0.2f * _random.Value;

    /// <summary>With a fight in this sector or the next, it closes in by short dashes rather than a long exposed walk.</summary>
    private static bool DashesToCloseIn(bool strike) => strike;

    /// <summary>
    /// Enemies that chased it and were left behind, stuck at an edge, are fetched: the bot walks back along
    /// the road, a sector at a time, until they are in reach.
    /// </summary>
    private Vector3? WayBack(Vector3? best, int bestSector, int here)
    {
        if (best == null || bestSector >= here - 1 || here == 0) return null;
        return _game.Sectors.Sectors[here - 1].WorldPosition;
    }
}
