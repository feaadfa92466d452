using System.Numerics;
using Dashfall.Engine.Input;

namespace Dashfall.Engine.UI;

// The pad walks the screens: the d-pad (or the stick, once a control has focus) moves a focus between the
// controls a finger could press, A presses the focused one and B lets go of it.
public sealed partial class UISystem
{
    // The stick must swing this far past its rest to step the focus, and come back under the lower one to step again.
    private const float StickStep = 0.6f, StickRest = 0.3f;
    private readonly List<UISelectable> _reachable = new();
    private bool _stickStepped;

    /// <summary>The control the pad's A presses; none until the d-pad is used.</summary>
    public UISelectable? PadFocus { get; private set; }

    /// <summary>The colour of the ring drawn round <see cref="PadFocus"/>.</summary>
    public Color PadFocusColor { get; set; } = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>Thickness of that ring in reference pixels (1080 × 1920).</summary>
    public float PadFocusWidth { get; set; } = 8f;

    /// <summary>Reads this frame's pad; the frame loop calls it after the pointer.</summary>
    public void ProcessPad()
    {
        var pad = _scene.Gamepad;
        if (PadFocus != null && !IsReachable(PadFocus)) PadFocus = null;
        if (!pad.IsConnected)
        {
            PadFocus = null;
            return;
        }

        var step = DpadStep(pad);
        if (step == Vector2.Zero && PadFocus != null) step = StickStepOf(pad.LeftStick);
        else if (PadFocus == null) _stickStepped = pad.LeftStick.Length() >= StickRest;
        if (step != Vector2.Zero) MoveFocus(step);

        if (PadFocus == null) return;
        if (pad.WentDown(GamepadButtons.A)) PadFocus.HandleClick();
        else if (pad.WentDown(GamepadButtons.B)) PadFocus = null;
    }

    /// <summary>Moves the focus to the nearest reachable control that way (screen directions, y up); with no focus, takes the one nearest the screen's centre.</summary>
    public void MoveFocus(Vector2 direction)
    {
        CollectReachable();
        if (_reachable.Count == 0) { PadFocus = null; return; }
        if (PadFocus == null || !_reachable.Contains(PadFocus))
        {
            PadFocus = Nearest(ScreenSize * 0.5f, Vector2.Zero);
            return;
        }
        var from = CentreOf(PadFocus);
        var way = Vector2.Normalize(direction);
        // Within 45 degrees of the way pressed first; failing that, anything on that side.
        PadFocus = Nearest(from, way, cone: true) ?? Nearest(from, way, cone: false) ?? PadFocus;
    }

    /// <summary>Lets go of the pad's focus (the screen it was on closed, or the player took the mouse).</summary>
    public void ClearPadFocus() => PadFocus = null;

    private UISelectable? Nearest(Vector2 from, Vector2 direction, bool cone = false)
    {
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _reachable)
        {
            if (c == PadFocus && direction != Vector2.Zero) continue;
            var d = CentreOf(c) - from;
            float along = direction == Vector2.Zero ? d.Length() : Vector2.Dot(d, direction);
            if (direction != Vector2.Zero && along <= 1f) continue;
            // Straight ahead beats nearer but off to the side.
            float across = direction == Vector2.Zero ? 0f : MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (cone && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 DpadStep(Gamepad pad)
    {
        if (pad.WentDown(GamepadButtons.DpadUp)) return Vector2.UnitY;
        if (pad.WentDown(GamepadButtons.DpadDown)) return -Vector2.UnitY;
        if (pad.WentDown(GamepadButtons.DpadLeft)) return -Vector2.UnitX;
        if (pad.WentDown(GamepadButtons.DpadRight)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    private Vector2 StickStepOf(Vector2 stick)
    {
        float l = stick.Length();
        if (l < StickRest) { _stickStepped = false; return Vector2.Zero; }
        if (_stickStepped || l < StickStep) return Vector2.Zero;
        _stickStepped = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    // Every control a finger could press now: interactable, and the top-most thing at its centre.
    private void CollectReachable()
    {
        _reachable.Clear();
        Collect(ScreenSize, visual: false);
        for (int i = 0; i < _entries.Count; i++)
            if (ControlOf(_entries[i].Graphic) is { } c && !_reachable.Contains(c)) _reachable.Add(c);
        _reachable.RemoveAll(c => !IsReachable(c));
    }

    private bool IsReachable(UISelectable c) => c.IsInteractable() && Centre(c) is { } at && ControlAt(at) == c;

    private Vector2 CentreOf(UISelectable c) => Centre(c) ?? new Vector2(-1f);

    // Pointer space: origin bottom left, y up; null for a control laid out nowhere.
    private Vector2? Centre(UISelectable c)
    {
        var screen = ScreenSize;
        if (UILayout.ScreenBounds(c.SceneObject, screen) is not { } r) return null;
        return new Vector2(r.X + r.Width * 0.5f, screen.Y - (r.Y + r.Height * 0.5f));
    }

    private void EmitPadFocus(List<UIDrawCommand> list, Vector2 screenSize)
    {
        if (PadFocus is not { } focus || !focus.IsInteractable()) return;
        if (UILayout.ScreenBounds(focus.SceneObject, screenSize) is not { } r) return;
        float w = MathF.Max(2f, PadFocusWidth * screenSize.Y / 1920f);
        var min = new Vector2(r.X - w, r.Y - w);
        var size = new Vector2(r.Width + 2f * w, r.Height + 2f * w);
        Bar(list, min, new Vector2(size.X, w));
        Bar(list, new Vector2(min.X, min.Y + size.Y - w), new Vector2(size.X, w));
        Bar(list, min, new Vector2(w, size.Y));
        Bar(list, new Vector2(min.X + size.X - w, min.Y), new Vector2(w, size.Y));
    }

    private void Bar(List<UIDrawCommand> list, Vector2 position, Vector2 size) =>
        list.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Position = position, Size = size, Color = PadFocusColor, Shape = UIShape.Rectangle });
}
