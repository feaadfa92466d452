using System.Text;
using Dashfall.Engine.Scenes;

namespace Dashfall.Engine.UI;

public enum UIContentType : byte
{
    Standard,
    /// <summary>Digits, with a minus sign allowed only as the first character.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text field. A click focuses it; while focused, the keys of <see cref="UISystem.TextInput"/> edit
/// its end: each accepted character or backspace raises <see cref="OnValueChanged"/> with the new text. Enter,
/// a pointer press anywhere else, or the field being disabled ends the edit and raises <see cref="OnEndEdit"/>.
/// Setting <see cref="Text"/> from code raises nothing. It shows its text in <see cref="TextComponent"/>
/// (with a blinking caret while focused) and shows <see cref="Placeholder"/> while empty and not focused.
/// </summary>
public sealed class UITextInput : UISelectable
{
    private string _text = "";
    private bool _caretShown;

    public readonly UIEvent<string> OnValueChanged = new();
    public readonly UIEvent<string> OnEndEdit = new();

    public UIText? TextComponent;
    public UIGraphic? Placeholder;
    public UIContentType ContentType = UIContentType.Standard;
    /// <summary>Most characters (codepoints) the field holds; 0 for no limit.</summary>
    public int CharacterLimit;
    /// <summary>Seconds of real time per half blink of the caret.</summary>
    public float CaretBlinkSeconds = 0.5f;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; Refresh(); }
    }

    public bool IsFocused => Scene.UI.FocusedInput == this;

    /// <summary>Focuses the field as a click would (if it is interactable).</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) Scene.UI.Focus(this);
    }

    /// <summary>Ends the edit (raising <see cref="OnEndEdit"/>) if the field is focused.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) Scene.UI.Focus(null);
    }

    protected internal override void OnEnable() => Refresh();

    internal override void HandleClick() => Scene.UI.Focus(this);

    internal void HandleKey(TextInputKey key)
    {
        switch (key.Kind)
        {
            case TextInputKeyKind.Enter:
                Scene.UI.Focus(null);
                return;
            case TextInputKeyKind.Backspace:
                if (_text.Length == 0) return;
                // Remove a whole codepoint, not half a surrogate pair.
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
                _text = _text[..^cut];
                break;
            case TextInputKeyKind.Character:
                if (!Accepts(key.Codepoint)) return;
                _text += char.ConvertFromUtf32(key.Codepoint);
                break;
            default:
                return;
        }
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private bool Accepts(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return false;
        var rune = new Rune(codepoint);
        if (Rune.IsControl(rune)) return false;
        if (CharacterLimit > 0 && CountRunes(_text) >= CharacterLimit) return false;
        if (ContentType == UIContentType.IntegerNumber)
            return (codepoint >= '0' && codepoint <= '9') || (codepoint == '-' && _text.Length == 0);
        return true;
    }

    private static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>Called on focus changes and, while focused, once a frame for the caret.</summary>
    internal void Refresh()
    {
        bool focused = SceneObject != null && IsFocused;
        bool caret = focused && CaretPhase();
        _caretShown = caret;
        if (TextComponent != null) TextComponent.Text = caret ? _text + "|" : _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !focused;
    }

    internal void TickCaret()
    {
        // PERF: rebuild the shown string only when the caret flips, not every frame.
        if (CaretPhase() != _caretShown) Refresh();
    }

    private bool CaretPhase()
    {
        if (CaretBlinkSeconds <= 0f) return true;
        return ((long)(Scene.Clock.RealTime / CaretBlinkSeconds) & 1) == 0;
    }
}
