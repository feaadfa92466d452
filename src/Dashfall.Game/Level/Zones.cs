using Dashfall.Engine;
using Dashfall.Engine.Physics;
using Dashfall.Engine.Scenes;
namespace Dashfall.Level;

/// <summary>
/// A home zone: the start of the board, or a checkpoint the level builder placed. It lights up while the
/// player stands in it and tells the flow. It does not check what entered: the collision layers
/// let only the player reach it.
/// </summary>
public sealed class HomeZone : Component
{
    public IZoneEvents? Events;
    public HomeZoneDrawing? Drawing;
    public Color ActiveColor = new(0, 0, 1, 1);
    public Color InactiveColor = new(0.5f, 0.5f, 0.5f, 1);
    public Color TransparentColor;
    /// <summary>Index of the sector holding the zone; 0 for the start zone.</summary>
    public int SectorIndex;

    public const float FadeDuration = 0.2f;

    protected override void Awake()
    {
        TransparentColor = InactiveColor.WithAlpha(0f);
        Drawing?.FadeTo(TransparentColor, InactiveColor, TransparentColor, 0f);
    }

    protected override void OnTriggerEnter(Collider other) => PlayerEntered();
    protected override void OnTriggerExit(Collider other) => PlayerExited();

    public void PlayerEntered()
    {
        Drawing?.FadeTo(Color.White, ActiveColor, ActiveColor, FadeDuration);
        Events?.PlayerEnteredHomeZone(this);
    }

    public void PlayerExited()
    {
        Drawing?.FadeTo(TransparentColor, InactiveColor, TransparentColor, FadeDuration);
        Events?.PlayerExitedHomeZone();
    }
}

/// <summary>The level exit; walking into it continues to the next level.</summary>
public sealed class ExitZone : Component
{
    public IZoneEvents? Events;
    public ExitZoneDrawing? Drawing;
    public Color ActiveColor = new(0, 0, 1, 1);
    public Color InactiveColor = new(0.5f, 0.5f, 0.5f, 1);
    private bool _pulseStarted;

    protected override void OnEnable()
    {
        // The pulse loops forever, so it is started once, on the first enable only.
        if (_pulseStarted) return;
        _pulseStarted = true;
        Drawing?.StartPulse(InactiveColor, ActiveColor, 0.25f, 2.1f);
    }

    protected override void OnTriggerEnter(Collider other) => PlayerEntered();

    public void PlayerEntered() => Events?.PlayerEnteredExitZone();
}
