/*
 * Feeds key and character events to TypedKeys and checks what it has gathered for the next frame.
 * Typed input lands in Keys in arrival order, while Escape and the function keys are kept apart in
 * EscapePresses and the FunctionKeys bit mask. One test also pushes the gathered keys through a
 * scene's text input into a focused field. Clear is the step that empties all three between
 * frames.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class TypedKeysTests
{
    private const int Press = 1, Release = 0, Repeat = 2, LetterA = 65;

    // Each event: a key (code, action) or, with code 0, the character in action.
    public static TheoryData<string, (int key, int action)[], string> Arrivals() => new()
    {
        { "a backspace tap", new[] { (TypedKeys.Backspace, Press), (TypedKeys.Backspace, Release) }, "<" },
        { "four taps between two frames", Enumerable.Repeat(new[] { (TypedKeys.Backspace, Press), (TypedKeys.Backspace, Release) }, 4).SelectMany(x => x).ToArray(), "<<<<" },
        { "held, repeating", new[] { (TypedKeys.Backspace, Press), (TypedKeys.Backspace, Repeat), (TypedKeys.Backspace, Repeat), (TypedKeys.Backspace, Release) }, "<<<" },
        { "a character, then backspace", new[] { (0, '7'), (TypedKeys.Backspace, Press), (0, '8') }, "7<8" },
        { "enter held: one enter", new[] { (TypedKeys.Enter, Press), (TypedKeys.Enter, Repeat), (TypedKeys.KeypadEnter, Press) }, "!!" },
        { "other keys type nothing", new[] { (LetterA, Press), (LetterA, Release), (TypedKeys.Escape, Press) }, "" },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Every_press_and_repeat_counts_in_the_order_it_arrived(string arrival, (int key, int action)[] events, string expected)
    {
        var typed = new TypedKeys();
        foreach (var (key, action) in events)
        {
            // Code 0 marks a character, whose code point travels in the action slot: (0, '7')
            // types 7, while (Backspace, Press) deletes.
            if (key == 0) typed.Character(action);
            else typed.Key(key, action);
        }
        string got = string.Concat(typed.Keys.Select(k => k.Kind switch
        {
            TextInputKeyKind.Backspace => "<",
            TextInputKeyKind.Enter => "!",
            _ => char.ConvertFromUtf32(k.Codepoint),
        }));
        // True with a message rather than Equal, so a failure names the arrival as well as what
        // was typed.
        Assert.True(expected == got, $"{arrival}: typed '{got}'");
    }

    [Fact]
    public void Quick_backspace_taps_each_delete_a_character_of_the_focused_field()
    {
        var t = new UITestScene();
        var field = UIBuild.TextInput(t.Root, "Level", Vector2.Zero, new Vector2(400, 120), Color.White, Color.Black, "Level");
        t.TapOn(field);
        field.Text = "12345";
        var typed = new TypedKeys();
        // A release adds nothing, so four taps give four backspaces, and "12345" is left as "1"
        // after a single frame.
        for (int i = 0; i < 4; i++) { typed.Key(TypedKeys.Backspace, Press); typed.Key(TypedKeys.Backspace, Release); }
        typed.Key(TypedKeys.Escape, Press);
        foreach (var key in typed.Keys) t.Keys.Push(key);
        FrameLoop.RunFrame(t.Scene, 1f / 60f);
        Assert.Equal("1", field.Text);
        Assert.Equal(1, typed.EscapePresses);
        typed.Clear();
        Assert.Empty(typed.Keys);
        Assert.Equal(0, typed.EscapePresses);
    }

    [Fact]
    public void A_function_key_tapped_between_two_frames_counts_as_pressed_and_types_nothing()
    {
        var typed = new TypedKeys();
        typed.Key(TypedKeys.F1 + 2, Press);
        typed.Key(TypedKeys.F1 + 2, Release);
        typed.Key(TypedKeys.F12, Repeat);
        // F1 is bit 0, so F1 + 2 sets bit 2, giving 4. The release does not clear it, and the F12
        // repeat without a press sets no bit.
        Assert.Equal(1 << 2, typed.FunctionKeys);
        Assert.Empty(typed.Keys);
        typed.Clear();
        Assert.Equal(0, typed.FunctionKeys);
    }
}
