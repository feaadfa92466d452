namespace Dashfall.Engine.Input;

public enum KeyboardEventKind : byte { Character, Backspace, Enter }

/// <summary>One key of text entry: a typed character (a Unicode code point) or an editing key.</summary>
public readonly record struct KeyboardEvent(KeyboardEventKind Kind, int Codepoint = 0)
{
    public static KeyboardEvent Character(int codepoint) => new(KeyboardEventKind.Character, codepoint);
    public static readonly KeyboardEvent Backspace = new(KeyboardEventKind.Backspace);
    public static readonly KeyboardEvent Enter = new(KeyboardEventKind.Enter);

    /// <summary>The character as a string (a surrogate pair for code points beyond the basic plane).</summary>
    public string Text => Kind == KeyboardEventKind.Character ? char.ConvertFromUtf32(Codepoint) : "";
}

/// <summary>Text-entry keys since the last read, for the focused text input. The window host feeds it from the keyboard.</summary>
public interface IKeyboardSource
{
    /// <summary>Takes the next key typed, oldest first; false when none is waiting.</summary>
    bool TryRead(out KeyboardEvent key);
}

/// <summary>A keyboard driven by a script, for tests and bots.</summary>
public sealed class ScriptedKeyboard : IKeyboardSource
{
    private readonly Queue<KeyboardEvent> _keys = new();

    public int Pending => _keys.Count;

    /// <summary>Queues the text character by character; '\b' becomes Backspace and '\n', '\r' or "\r\n" one Enter.</summary>
    public ScriptedKeyboard Type(string text)
    {
        int previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\b') _keys.Enqueue(KeyboardEvent.Backspace);
            else if (c == '\r' || (c == '\n' && previous != '\r')) _keys.Enqueue(KeyboardEvent.Enter);
            else if (c != '\n') _keys.Enqueue(KeyboardEvent.Character(c));
            previous = c;
        }
        return this;
    }

    public ScriptedKeyboard Backspace(int times = 1)
    {
        for (int i = 0; i < times; i++) _keys.Enqueue(KeyboardEvent.Backspace);
        return this;
    }

    public ScriptedKeyboard Enter() { _keys.Enqueue(KeyboardEvent.Enter); return this; }

    public bool TryRead(out KeyboardEvent key) => _keys.TryDequeue(out key);

    public void Clear() => _keys.Clear();
}
