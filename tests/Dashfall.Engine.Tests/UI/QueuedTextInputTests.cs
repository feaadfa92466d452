/*
 * Checks that queued typing is read back in order as one key per codepoint, mixed with editing
 * keys, so a surrogate pair such as U+1D11E arrives whole. Reading removes keys, and TryRead
 * returns false once the queue is empty.
 */
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class QueuedTextInputTests
{
    [Fact]
    public void Typed_text_becomes_codepoints_and_editing_keys_in_order()
    {
        var keys = new QueuedTextInput();
        keys.Type("1等𝄞");   // the last character lies beyond the basic plane: two UTF-16 units, one key
        keys.Backspace();
        keys.Enter();

        var got = new List<TextInputKey>();
        while (keys.TryRead(out var k)) got.Add(k);

        Assert.Equal(new[]
        {
            TextInputKey.Character('1'), TextInputKey.Character('等'), TextInputKey.Character(0x1D11E),
            TextInputKey.Backspace, TextInputKey.Enter,
        }, got);
        Assert.False(keys.TryRead(out _));
    }
}
