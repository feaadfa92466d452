namespace Dashfall.Engine.UI;

public enum TextInputKeyKind : byte { Character, Backspace, Enter }

/// <summary>One key the player typed: a character (as a Unicode codepoint), backspace or enter.</summary>
public readonly record struct TextInputKey(TextInputKeyKind Kind, int Codepoint = 0)
{
    public static TextInputKey Character(int codepoint) => new(TextInputKeyKind.Character, codepoint);
    public static readonly TextInputKey Backspace = new(TextInputKeyKind.Backspace);
    public static readonly TextInputKey Enter = new(TextInputKeyKind.Enter);
}

/// <summary>
/// Where typed keys come from. The UI drains it once a frame, in <see cref="UISystem.ProcessPointer"/>, and
/// hands the keys to the focused text input; with nothing focused they are dropped.
/// </summary>
public interface ITextInputSource
{
    bool TryRead(out TextInputKey key);
}

/// <summary>A queue of typed keys: the window host pushes what the keyboard gave this frame, tests push scripts.</summary>
public sealed class QueuedTextInput : ITextInputSource
{
    private readonly Queue<TextInputKey> _keys = new();

    public int Count => _keys.Count;

    public void Push(TextInputKey key) => _keys.Enqueue(key);

    /// <summary>Queues each character of <paramref name="text"/> (surrogate pairs as one codepoint).</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _keys.Enqueue(TextInputKey.Character(rune.Value));
    }

    public void Backspace() => _keys.Enqueue(TextInputKey.Backspace);
    public void Enter() => _keys.Enqueue(TextInputKey.Enter);
    public void Clear() => _keys.Clear();

    public bool TryRead(out TextInputKey key) => _keys.TryDequeue(out key);
}
