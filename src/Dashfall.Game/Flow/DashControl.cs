using System.Numerics;
using Dashfall.Engine;

namespace Dashfall.Flow;

/// <summary>
/// The director's dash control: a held drag walks the player and fills the charge; the release turns
/// into one dash request to the player, light or heavy by the charge reached.
/// </summary>
public sealed class DashControl
{
    /// <summary>Seconds of game time at the start of a drag in which bumps neither stun nor hurt the player.</summary>
    public const float GracePeriod = 0.25f;

    private readonly GameDirector _d;
    private bool _dragging;
    private float _timeSinceStartedDragging;

    public DashControl(GameDirector director) => _d = director;

    public bool IsDragging => _dragging;
    public float TimeSinceStartedDragging => _timeSinceStartedDragging;

    public bool PlayerIsInGracePeriod() => _dragging && _timeSinceStartedDragging < GracePeriod;

    private bool PointerOverUIAboveTheBottom() =>
        (_d.IsPointerOverUIObject?.Invoke() ?? false) && UIHelper.IsPointerOverTheBottom(_d.Scene.Pointer);

    public void Dragged(Vector2 dragVector)
    {
        var player = _d.Player;
        if (_d.GameState != GameState.Ongoing) return;
        if (player != null && player.IsBusy) return;
        if (PointerOverUIAboveTheBottom() || _d.TimeScaleManager.IsPaused) return;

        if (player != null)
        {
            if (player.IsStunned)
            {
                player.StopMovement();
                return;
            }
            var d = new Vector3(dragVector.X, 0f, dragVector.Y);
            if (d.Length() < 0.005f) d = player.Transform.Forward;
            player.UpdateMoveSpeed(true, d.Normalized(), MathF.Min(dragVector.Length(), 1f));
        }

        if (!_dragging)
        {
            _dragging = true;
            _timeSinceStartedDragging = 0f;
        }
        _timeSinceStartedDragging += _d.Scene.Clock.DeltaTime;
        _d.ChargeController?.KeepCharging();
    }

    public void DragReleased(Vector2 dragVector)
    {
        var player = _d.Player;
        if (_d.GameState != GameState.Ongoing) return;
        if (player != null && player.IsBusy) return;

        // A press the pause took away ends like one lifted over a button: no dash.
        if (PointerOverUIAboveTheBottom() || _d.TimeScaleManager.IsPaused || _d.Scene.Pointer.PressCancelled)
        {
            player?.StopMovement();
            _d.ChargeController?.ReleaseCharge();
            _dragging = false;
            player?.PlayIdle();
            return;
        }

        _d.TimeScaleManager.RestoreTimeScale();
        player?.StopMovement();
        _d.ChargeController?.ReleaseCharge();
        _dragging = false;
        if (player == null) return;

        var d = new Vector3(dragVector.X, 0f, dragVector.Y);
        if (d.Length() < 0.005f) d = player.Transform.Forward;
        else player.Transform.Rotation = MathEx.LookRotation(d.Normalized());

        float c = _d.ChargeController?.Charge ?? 0f;
        bool heavy = c >= 1f;
        float magnitude = MathF.Max(heavy ? 1.25f : c, 0.2f);
        // Passed as computed: the attack normalises what it needs.
        player.Attack(d, magnitude, heavy);

        var attack = player.CurrentAttack;
        float distance = attack != null ? MoveDistanceForCharge(c, attack) : 0f;
        string? key = _d.WeaponManager?.PickAttackAnimKey(heavy);
        var target = player.Transform.Position + d.Normalized() * distance;
        if (key != null) player.SelectAttackAnimKey(key);
        player.PlayAttackAnim();
        if (attack != null) player.DashTo(target, attack);
        _d.AudioManager.PlayBattlecry();
        _d.FxManager.PlayPlayerDust();

        var options = _d.OptionsManager;
        if (options != null && options.ZoomOutAfterAttack && attack != null)
        {
            float m = MathEx.Lerp(options.MinZoomOutMultiplier, options.MaxZoomOutMultiplier, c);
            _d.CameraDistanceController?.PlayZoomOutAnimation(m, attack.MovementDelayDuration, attack.MovementDuration, attack.MovementEase);
        }
    }

    public static float MoveDistanceForCharge(float charge, IAttackMovement attack) =>
        MathEx.Lerp(attack.MinMoveDistance, attack.MaxMoveDistance, charge);
}
