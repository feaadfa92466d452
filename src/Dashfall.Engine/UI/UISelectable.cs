using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// A control the pointer works: a button, a toggle or a text input. It is hit through any pointer-target
/// graphic on its object or below it (the nearest control above the graphic wins). It reacts only while
/// <see cref="Interactable"/>, enabled, active, and every canvas group above it allows interaction; a control
/// that does not react still blocks the pointer. Its <see cref="TargetGraphic"/> shows the pressed and
/// disabled tints (multiplied into the graphic's own colour at draw time, so colour tweens are untouched).
/// </summary>
public abstract class UISelectable : Component
{
    private UIGraphic? _targetGraphic;

    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the control's object while it is held down (drawing only; hits use the resting size).</summary>
    public float PressedScale = 1f;
    /// <summary>How far the control's object moves while held, in canvas units (drawing only): a face dropping onto its lip.</summary>
    public System.Numerics.Vector2 PressedOffset;

    /// <summary>The graphic that shows the tints; when left unset, the first graphic on the same object.</summary>
    public UIGraphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic._tintOwner == this) _targetGraphic._tintOwner = null;
            _targetGraphic = value;
            if (value != null) value._tintOwner = this;
        }
    }

    /// <summary>True while the pointer that went down on this control is held and still over it.</summary>
    public bool IsPressed => Scene.UI.PressedControl == this && Scene.UI.PressedInside;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UILayout.GroupsAllowInteraction(SceneObject);

    internal Color CurrentTint() => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>A press and release over this control, both while it was interactable.</summary>
    internal abstract void HandleClick();

    protected internal override void Awake()
    {
        if (_targetGraphic == null) TargetGraphic = GetComponent<UIGraphic>();
    }

    protected internal override void OnDisable() => Scene.UI.ControlDisabled(this);
}

/// <summary>Raises <see cref="OnClick"/> when pressed and released over the button.</summary>
public sealed class UIButton : UISelectable
{
    public readonly UIEvent OnClick = new();

    public UIButton() { PressedScale = 0.95f; }

    /// <summary>Clicks the button from code (bots, keyboard shortcuts): does nothing unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal override void HandleClick() => OnClick.Invoke();
}

/// <summary>An on/off switch; a click flips it. Its <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    private UIGraphic? _graphic;

    public readonly UIEvent<bool> OnValueChanged = new();

    /// <summary>Setting a different value raises <see cref="OnValueChanged"/>; the same value raises nothing.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public UIGraphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    private void ShowState()
    {
        if (_graphic != null) _graphic.Enabled = _isOn;
    }

    internal override void HandleClick() => IsOn = !_isOn;
}
