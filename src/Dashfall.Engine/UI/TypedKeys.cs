namespace Dashfall.Engine.UI;

/// <summary>
/// The keyboard events a window delivers, in the order they arrived, turned into what a text field takes: every
/// press and auto-repeat of backspace, every press of enter, every character. A key pressed and released between two
/// frames counts once, and a backspace typed after a character deletes that character. Key codes are the window
/// library's (backspace 259, enter 257, keypad enter 335, escape 256).
/// </summary>
public sealed class TypedKeys
{
    public const int Escape = 256, Enter = 257, Backspace = 259, KeypadEnter = 335, F1 = 290, F12 = 301;
    private const int Release = 0, Press = 1, Repeat = 2;

    private readonly List<TextInputKey> _keys = new();

    public IReadOnlyList<TextInputKey> Keys => _keys;
    public int EscapePresses { get; private set; }
    /// <summary>The function keys pressed, bit 0 for F1.</summary>
    public int FunctionKeys { get; private set; }

    public void Key(int key, int action)
    {
        if (action == Release) return;
        switch (key)
        {
            case Backspace: _keys.Add(TextInputKey.Backspace); break;
            case Enter or KeypadEnter when action == Press: _keys.Add(TextInputKey.Enter); break;
            case Escape when action == Press: EscapePresses++; break;
            case >= F1 and <= F12 when action == Press: FunctionKeys |= 1 << (key - F1); break;
        }
    }

    public void Character(int codepoint) => _keys.Add(TextInputKey.Character(codepoint));

    /// <summary>Starts the next frame's collection.</summary>
    public void Clear()
    {
        _keys.Clear();
        EscapePresses = 0;
        FunctionKeys = 0;
    }
}
