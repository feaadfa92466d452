using System.Numerics;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// The scene's UI: the enabled canvases, what the pointer presses and which text input has focus.
/// <para>The frame loop calls <see cref="ProcessPointer"/> once a frame, right after the pointer is sampled
/// and before any Update, so a click's handlers run before the game reads the same pointer state. The
/// window host calls <see cref="BuildDrawCommands"/> after the 3D pass.</para>
/// <para>Positions given to the ray casts are pointer positions: screen pixels with the origin at the
/// bottom left, y up. The pointer meets canvases from the highest sorting order down and, within one,
/// the element drawn last first; the first pointer-target graphic it meets stops it.</para>
/// </summary>
public sealed partial class UISystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Entry> _entries = new();
    private int _enableSerial;

    private struct Entry
    {
        public UIGraphic Graphic;
        public UINode Node;
        public float ScaleFactor;
    }

    public UISystem(Scene scene) { _scene = scene; }

    /// <summary>Typed keys for the focused text input; the window host or a test sets it.</summary>
    public ITextInputSource? TextInput { get; set; }

    /// <summary>The control the held pointer went down on, if it was interactable then.</summary>
    public UISelectable? PressedControl { get; private set; }

    /// <summary>Whether the held pointer is still over <see cref="PressedControl"/>.</summary>
    public bool PressedInside { get; private set; }

    public UITextInput? FocusedInput { get; private set; }

    /// <summary>The screen size the pointer works in (used for rectangle queries and ray casts).</summary>
    public Vector2 ScreenSize => _scene.Pointer.ScreenSize;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas._enableSerial = ++_enableSerial;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Hands this frame's pointer to buttons, toggles and inputs, then typed keys to the focused input.</summary>
    public void ProcessPointer()
    {
        var pointer = _scene.Pointer;
        if (pointer.WentDown && pointer.IsFromPad)
        {
            // A pad's press is a walk, not a finger on a button: the pad works the screens through focus.
            PressedControl = null;
            PressedInside = false;
        }
        else if (pointer.WentDown)
        {
            var control = ControlAt(pointer.Position);
            if (FocusedInput != null && control != FocusedInput) Focus(null);
            PressedControl = control != null && control.IsInteractable() ? control : null;
            PressedInside = PressedControl != null;
        }
        else if (pointer.IsHeld && PressedControl != null)
        {
            PressedInside = ControlAt(pointer.Position) == PressedControl;
        }
        else if (pointer.WentUp && PressedControl != null)
        {
            var pressed = PressedControl;
            PressedControl = null;
            PressedInside = false;
            if (ControlAt(pointer.Position) == pressed && pressed.IsInteractable()) pressed.HandleClick();
        }
        else if (!pointer.IsHeld)
        {
            PressedControl = null;
            PressedInside = false;
        }

        if (TextInput != null)
        {
            while (TextInput.TryRead(out var key))
                if (FocusedInput is { } input && input.IsInteractable()) input.HandleKey(key);
        }
        FocusedInput?.TickCaret();
    }

    /// <summary>
    /// Whether the pointer is over any pointer-target element of an active canvas whose groups block the
    /// pointer. Opacity does not matter; a control that is not interactable still counts.
    /// </summary>
    public bool IsPointerOverUI() => !_scene.Pointer.IsFromPad && Raycast(_scene.Pointer.Position) != null;

    /// <summary>The top-most pointer-target graphic at a pointer position, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPosition)
    {
        var screen = ScreenSize;
        Collect(screen, visual: false);
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (IsHit(e, screenPosition)) return e.Graphic;
        }
        return null;
    }

    /// <summary>Every pointer-target graphic at a pointer position, top-most first (ignoring that the first one stops the pointer).</summary>
    public void RaycastAll(Vector2 screenPosition, List<UIGraphic> results)
    {
        results.Clear();
        Collect(ScreenSize, visual: false);
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (IsHit(_entries[i], screenPosition)) results.Add(_entries[i].Graphic);
    }

    private static bool IsHit(in Entry e, Vector2 screenPosition)
    {
        var g = e.Graphic;
        if (!g.RaycastTarget || !e.Node.BlocksRaycasts) return false;
        bool ellipse = g is UIImage { Shape: UIShape.Circle };
        return UILayout.Hits(e.Node, screenPosition / e.ScaleFactor, ellipse);
    }

    /// <summary>
    /// Replaces the contents of <paramref name="list"/> with this frame's UI, back to front, in screen pixels
    /// with the origin at the top left. Elements with no opacity left are skipped.
    /// </summary>
    public void BuildDrawCommands(List<UIDrawCommand> list, Vector2 screenSize)
    {
        list.Clear();
        Collect(screenSize, visual: true);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Node.Alpha <= 0f) continue;
            var g = e.Graphic;
            var c = g.Color;
            if (g._tintOwner is { } owner && owner.IsActiveAndEnabled) c *= owner.CurrentTint();
            c = c.WithAlpha(c.A * e.Node.Alpha);
            if (c.A <= 0f) continue;
            var box = UILayout.ToScreen(e.Node, e.ScaleFactor, screenSize.Y);
            g.Emit(list, box, c);
        }
        EmitPadFocus(list, screenSize);
    }

    /// <summary>
    /// The mouse wheel: scrolls the top-most <see cref="UIScrollRect"/> holding a pointer target under
    /// <paramref name="screenPosition"/>; <paramref name="notches"/> up (positive) shows what lies above.
    /// False when no scroll view is there.
    /// </summary>
    public bool Scroll(Vector2 screenPosition, float notches)
    {
        var hit = Raycast(screenPosition);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIScrollRect>() is { IsActiveAndEnabled: true } view)
            {
                view.ScrollBy(-notches * view.WheelStep);
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives <paramref name="input"/> the keyboard (null: nobody). The input losing it raises its end of edit.</summary>
    public void Focus(UITextInput? input)
    {
        if (FocusedInput == input) return;
        var old = FocusedInput;
        FocusedInput = input;
        if (old != null)
        {
            old.Refresh();
            old.OnEndEdit.Invoke(old.Text);
        }
        input?.Refresh();
    }

    internal void ControlDisabled(UISelectable control)
    {
        if (PressedControl == control) { PressedControl = null; PressedInside = false; }
        if (FocusedInput == control) Focus(null);
    }

    private UISelectable? ControlAt(Vector2 screenPosition)
    {
        var hit = Raycast(screenPosition);
        return hit == null ? null : ControlOf(hit);
    }

    // The nearest enabled control above a graphic, within its root canvas.
    private static UISelectable? ControlOf(UIGraphic hit)
    {
        var root = UILayout.RootCanvasOf(hit.SceneObject);
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UISelectable s && s.IsActiveAndEnabled) return s;
            if (root != null && t == root.Transform) break;
        }
        return null;
    }

    // PERF: rebuilt on each query rather than cached, because tweens and game code move elements between
    // the pointer pass and the draw; a few hundred elements cost microseconds and nothing is allocated.
    private void Collect(Vector2 screenSize, bool visual)
    {
        _entries.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!UILayout.IsRootCanvas(canvas)) continue;
            var root = UILayout.RootNode(canvas, screenSize);
            Visit(root, canvas.GetScaleFactor(screenSize), visual);
        }
    }

    private void Visit(in UINode node, float scaleFactor, bool visual)
    {
        var o = node.Object;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.IsActiveAndEnabled)
                _entries.Add(new Entry { Graphic = g, Node = node, ScaleFactor = scaleFactor });
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            Visit(UILayout.Child(node, child, visual), scaleFactor, visual);
        }
    }

    /// <summary>The enabled root canvases, back to front.</summary>
    internal IReadOnlyList<Canvas> RootCanvases()
    {
        SortCanvases();
        _roots.Clear();
        for (int i = 0; i < _sorted.Count; i++)
            if (UILayout.IsRootCanvas(_sorted[i])) _roots.Add(_sorted[i]);
        return _roots;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        // Insertion sort: stable (ties keep enabling order), allocation-free, and canvases are few.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _sorted.Count;
            while (j > 0 && Before(c, _sorted[j - 1])) j--;
            _sorted.Insert(j, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a._enableSerial < b._enableSerial);
}
