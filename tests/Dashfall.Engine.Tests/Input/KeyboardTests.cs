/*
 * Queues scripted typing and reads it back as keyboard events, which must come out in the order
 * they were queued.
 */
using Dashfall.Engine.Input;

namespace Dashfall.Engine.Tests.Input;

public class KeyboardTests
{
    [Fact]
    public void Typed_text_becomes_characters_and_editing_keys_in_order()
    {
        var kb = new ScriptedKeyboard();
        // "𝄞" is two chars in the string but must give one event, and the "\b" inside the text
        // counts as a Backspace key.
        kb.Type("1等\b𝄞\r\n").Backspace(2).Enter();

        var got = new List<KeyboardEvent>();
        while (kb.TryRead(out var k)) got.Add(k);

        Assert.Equal(new[]
        {
            KeyboardEvent.Character('1'), KeyboardEvent.Character('等'), KeyboardEvent.Backspace,
            KeyboardEvent.Character(0x1D11E), KeyboardEvent.Enter,     // "\r\n" is one Enter
            KeyboardEvent.Backspace, KeyboardEvent.Backspace, KeyboardEvent.Enter,
        }, got);
        Assert.Equal("𝄞", got[3].Text);   // beyond the basic plane: two UTF-16 units
        Assert.Equal("", got[2].Text);
        Assert.False(kb.TryRead(out _));
    }
}
