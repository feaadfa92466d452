/*
 * Drives a text field with taps and queued keys and checks its focus, text and events. The
 * constructor wires the field and a button into one log, so tests can assert the order of events
 * across both controls. Typed keys wait in a queue until a frame runs, so a test taps to focus,
 * types, then calls Frame before looking. xUnit creates a new instance for each test, so every log
 * starts empty.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class TextInputTests
{
    private readonly UITestScene _t = new();
    private readonly UITextInput _field;
    private readonly UIButton _button;
    private readonly List<string> _log = new();

    public TextInputTests()
    {
        _field = UIBuild.TextInput(_t.Root, "Level", new Vector2(0, 300), new Vector2(400, 120), Color.White, Color.Black, "Level");
        _button = UIBuild.Button(_t.Root, "Close", new Vector2(0, -300), new Vector2(300, 120), Color.White);
        _field.OnValueChanged.AddListener(s => _log.Add("edit " + s));
        _field.OnEndEdit.AddListener(s => _log.Add("end " + s));
        _button.OnClick.AddListener(() => _log.Add("click"));
    }

    private void Frame() => FrameLoop.RunFrame(_t.Scene, 1f / 60f);

    [Fact]
    public void Typing_reports_each_edit_and_enter_ends_the_edit_once()
    {
        _t.TapOn(_field);
        Assert.True(_field.IsFocused);
        _t.Keys.Type("12");
        _t.Keys.Backspace();
        _t.Keys.Type("5");
        _t.Keys.Enter();
        _t.Keys.Type("9");                 // after enter: nobody is listening
        Frame();

        Assert.Equal(new[] { "edit 1", "edit 12", "edit 1", "edit 15", "end 15" }, _log);
        Assert.False(_field.IsFocused);
        Assert.Equal("15", _field.Text);
        // The "9" typed after enter must not linger in the queue, where a field focused later
        // could receive it.
        Frame();
        Assert.Equal(0, _t.Keys.Count);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_before_the_other_control_reacts()
    {
        _t.TapOn(_field);
        _t.Keys.Type("7");
        Frame();
        _t.TapOn(_button);
        // The edit ends before the click is raised, so a click handler already finds the finished
        // value.
        Assert.Equal(new[] { "edit 7", "end 7", "click" }, _log);

        _t.TapOn(_field);
        _t.Tap(100, 100);                   // empty screen ends it too
        // The previous entry was "click", so a last entry of "end 7" proves that a second end was
        // reported, although nothing was typed this time.
        Assert.Equal("end 7", _log[^1]);
        Assert.Null(_t.UI.FocusedInput);
    }

    [Fact]
    public void Keys_typed_while_nothing_has_focus_are_dropped()
    {
        _t.Keys.Type("abc");
        // This frame runs without focus and discards the keys; focusing the field afterwards must
        // not bring them back.
        Frame();
        _t.TapOn(_field);
        Frame();
        Assert.Equal("", _field.Text);
        Assert.Empty(_log);
    }

    [Fact]
    public void Integer_fields_take_digits_and_a_leading_minus_only()
    {
        _field.ContentType = UIContentType.IntegerNumber;
        _t.TapOn(_field);
        // The letters and the second minus are refused without an event, leaving "-12". Three
        // backspaces then empty the field.
        _t.Keys.Type("-a1-2x");
        _t.Keys.Backspace();
        _t.Keys.Backspace();
        _t.Keys.Backspace();
        _t.Keys.Backspace();               // empty already: no edit to report
        Frame();
        Assert.Equal(new[] { "edit -", "edit -1", "edit -12", "edit -1", "edit -", "edit " }, _log);
    }

    [Fact]
    public void Character_limit_counts_characters_not_utf16_units()
    {
        _field.CharacterLimit = 3;
        _t.TapOn(_field);
        // The emoji takes two UTF-16 units, so the full text has Length 4 but counts as three
        // characters. "Z" is refused, and one backspace removes the whole emoji rather than half
        // of a surrogate pair.
        _t.Keys.Type("等级😀Z");
        _t.Keys.Backspace();
        Frame();
        Assert.Equal(new[] { "edit 等", "edit 等级", "edit 等级😀", "edit 等级" }, _log);
    }

    [Fact]
    public void Disabling_the_focused_field_ends_the_edit_and_code_changes_report_nothing()
    {
        _field.Text = "3";
        Assert.Empty(_log);
        _t.TapOn(_field);
        _field.SceneObject.SetActive(false);
        // No frame runs after SetActive, so the end must be reported during that call.
        Assert.Equal(new[] { "end 3" }, _log);
        Assert.Null(_t.UI.FocusedInput);
    }

    [Fact]
    public void The_field_shows_its_text_a_blinking_caret_while_focused_and_the_placeholder_while_empty()
    {
        var shown = _field.TextComponent!;
        var hint = _field.Placeholder!;
        Assert.True(hint.Enabled);
        Assert.Equal("", shown.Text);

        _t.TapOn(_field);
        // Focus alone hides the placeholder, even though the text is still empty.
        Assert.False(hint.Enabled);
        _t.Keys.Type("4");
        Frame();
        var seen = new HashSet<string>();
        for (int i = 0; i < 90; i++) { Frame(); seen.Add(shown.Text); }   // 1.5 s: the caret blinks
        // The set must hold exactly both forms: a caret that never blinks would leave one, and any
        // other text would add a third.
        Assert.Equal(new HashSet<string> { "4", "4|" }, seen);

        _field.DeactivateInputField();
        Assert.Equal("4", shown.Text);
        Assert.False(hint.Enabled);
        _field.Text = "";
        Assert.True(hint.Enabled);
        Assert.Equal(new[] { "edit 4", "end 4" }, _log);
    }

    [Fact]
    public void A_field_that_does_not_react_cannot_be_focused()
    {
        _field.Interactable = false;
        _t.TapOn(_field);
        _field.ActivateInputField();
        Assert.False(_field.IsFocused);
    }
}
