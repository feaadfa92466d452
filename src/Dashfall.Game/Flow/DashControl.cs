using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.Player;

namespace Dashfall.Flow;

/// <summary>
/// The dash control: a held drag walks the player and fills the charge; the release turns into one dash
/// request to the player, light or heavy by the charge reached. A stun lets the charge go.
/// </summary>
public sealed class DashControl(GameSession session, Scene scene, IPlayer? player, FlowInput input, FlowProgress progress,
    FlowFeedback feedback, ICameraDistanceController? zoom)
{
    /// <summary>Seconds of game time at the start of a drag in which bumps neither stun nor hurt the player.</summary>
    public const float GracePeriod = 0.25f;

    private bool _dragging;
    private float _timeSinceStartedDragging;

    public bool IsDragging => _dragging;
    public float TimeSinceStartedDragging => _timeSinceStartedDragging;

    public bool PlayerIsInGracePeriod() => _dragging && _timeSinceStartedDragging < GracePeriod;

    private ChargeController? Charge => input.Charge;

    private bool PointerOverUIAboveTheBottom() =>
        (input.IsPointerOverUI?.Invoke() ?? false) && UIHelper.IsPointerOverTheBottom(scene.Pointer);

    public void Dragged(Vector2 dragVector)
    {
        if (session.GameState != GameState.Ongoing) return;
        if (player != null && player.IsBusy) return;
        if (PointerOverUIAboveTheBottom() || feedback.TimeScale.IsPaused) return;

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
        _timeSinceStartedDragging += scene.Clock.DeltaTime;
        Charge?.KeepCharging();
    }

    public void DragReleased(Vector2 dragVector)
    {
        if (session.GameState != GameState.Ongoing) return;
        if (player != null && player.IsBusy) return;

        // A press the pause took away ends like one lifted over a button: no dash.
        if (PointerOverUIAboveTheBottom() || feedback.TimeScale.IsPaused || scene.Pointer.PressCancelled)
        {
            player?.StopMovement();
            Charge?.ReleaseCharge();
            _dragging = false;
            player?.PlayIdle();
            return;
        }

        feedback.TimeScale.RestoreTimeScale();
        player?.StopMovement();
        Charge?.ReleaseCharge();
        _dragging = false;
        if (player == null) return;

        var d = new Vector3(dragVector.X, 0f, dragVector.Y);
        if (d.Length() < 0.005f) d = player.Transform.Forward;
        else player.Transform.Rotation = MathEx.LookRotation(d.Normalized());

        float c = Charge?.Charge ?? 0f;
        bool heavy = c >= 1f;
        float magnitude = MathF.Max(heavy ? 1.25f : c, 0.2f);
        // Passed as computed: the attack normalises what it needs.
        player.Attack(d, magnitude, heavy);

        var attack = player.CurrentAttack;
        float distance = attack != null ? MoveDistanceForCharge(c, attack) : 0f;
        string? key = progress.Weapons?.PickAttackAnimKey(heavy);
        var target = player.Transform.Position + d.Normalized() * distance;
        if (key != null) player.SelectAttackAnimKey(key);
        player.PlayAttackAnim();
        if (attack != null) player.DashTo(target, attack);
        feedback.Audio.PlayBattlecry();
        feedback.Effects.PlayPlayerDust();

        var options = progress.Options;
        if (options != null && options.ZoomOutAfterAttack && attack != null)
        {
            float m = MathEx.Lerp(options.MinZoomOutMultiplier, options.MaxZoomOutMultiplier, c);
            zoom?.PlayZoomOutAnimation(m, attack.MovementDelayDuration, attack.MovementDuration, attack.MovementEase);
        }
    }

    /// <summary>A stun ends the combo and lets go of the charge, even while the finger stays down.</summary>
    public void PlayerBecomesStunned()
    {
        progress.Combo.ResetCombo();
        Charge?.ReleaseCharge();
    }

    public static float MoveDistanceForCharge(float charge, IAttackMovement attack) =>
        MathEx.Lerp(attack.MinMoveDistance, attack.MaxMoveDistance, charge);
}
