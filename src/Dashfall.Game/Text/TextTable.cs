namespace Dashfall.Text;

/// <summary>One language's texts: a text for every <see cref="TextKey"/>, and the code that names the language
/// on the command line and in the save ("zh", "en").</summary>
public sealed class TextTable
{
    private readonly string[] _texts;

    public Language Language { get; }
    public string Code { get; }

    /// <summary>Refuses a table that leaves a key out: a shown text must never come up empty.</summary>
    public TextTable(Language language, string code, IReadOnlyDictionary<TextKey, string> texts)
    {
        Language = language;
        Code = code;
        var keys = Enum.GetValues<TextKey>();
        _texts = new string[keys.Length];
        var missing = new List<TextKey>();
        foreach (var key in keys)
        {
            if (texts.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) _texts[(int)key] = text;
            else missing.Add(key);
        }
        if (missing.Count > 0)
            throw new ArgumentException($"The {language} texts lack {string.Join(", ", missing)}.", nameof(texts));
    }

    public string this[TextKey key] => _texts[(int)key];
}
