using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

/// <summary>
/// A control the pointer works: a button, a toggle or a text input. It is hit through any pointer-target
/// graphic on its object or below it (the nearest control above the graphic wins). It reacts only while
/// <see cref="interactable"/>, enabled, active, and every canvas group above it allows interaction; a control
/// that does not react still blocks the pointer. Its <see cref="targetGraphic"/> shows the pressed and
/// disabled tints (multiplied into the graphic's own colour at draw time, so colour tweens are untouched).
/// </summary>
public abstract class UISelectable : Component
{
    private UIGraphic? _targetGraphic;

    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the control's object while it is held down (drawing only; hits use the resting size).</summary>
    public float pressedScale = 1f;

    /// <summary>The graphic that shows the tints; when left unset, the first graphic on the same object.</summary>
    public UIGraphic? targetGraphic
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

    public bool IsInteractable() => interactable && IsActiveAndEnabled && UILayout.GroupsAllowInteraction(SceneObject);

    internal Color CurrentTint() => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>A press and release over this control, both while it was interactable.</summary>
    internal abstract void OnClick();

    protected internal override void Awake()
    {
        if (_targetGraphic == null) targetGraphic = GetComponent<UIGraphic>();
    }

    protected internal override void OnDisable() => Scene.UI.ControlDisabled(this);
}

/// <summary>Raises <see cref="onClick"/> when pressed and released over the button.</summary>
public sealed class UIButton : UISelectable
{
    public readonly UIEvent onClick = new();

    public UIButton() { pressedScale = 0.95f; }

    /// <summary>Clicks the button from code (bots, keyboard shortcuts): does nothing unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void OnClick() => onClick.Invoke();
}

/// <summary>An on/off switch; a click flips it. Its <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    private UIGraphic? _graphic;

    public readonly UIEvent<bool> onValueChanged = new();

    /// <summary>Setting a different value raises <see cref="onValueChanged"/>; the same value raises nothing.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public UIGraphic? graphic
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

    internal override void OnClick() => isOn = !_isOn;
}
