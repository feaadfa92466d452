using System.Globalization;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;

namespace Dashfall.Text;

/// <summary>
/// The texts of the language in use, and the labels showing them: a label bound here is set at once and set
/// again whenever the language changes, so switching in the settings changes every screen in the same frame. A
/// bound label that runs wider than its rectangle shrinks, at most one step of the type scale, and never wraps
/// while that is enough. The player's choice is kept in the save under "Language" ("zh", "en"); a language given
/// for one run is used without being written.
/// </summary>
public sealed class Texts
{
    public const string LanguageKey = "Language";
    /// <summary>The type scale a label shrinks down by one step of.</summary>
    public static readonly float[] TypeScale = { 96f, 64f, 44f, 36f };
    /// <summary>The window draws each glyph this many ems apart beyond its advance (a pixel at its 64-pixel base size).</summary>
    public const float GlyphSpacingEm = 1f / 64f;

    private sealed class Binding(float authoredSize, Func<Texts, string> compose)
    {
        public readonly float AuthoredSize = authoredSize;
        public Func<Texts, string> Compose = compose;
    }

    private readonly Dictionary<Language, TextTable> _tables = new();
    private readonly KeyValueStore? _store;
    private readonly Dictionary<UIText, Binding> _bound = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _gone = new();
    private TextTable _current;

    /// <param name="store">Where the player's choice is kept; null keeps it nowhere.</param>
    /// <param name="forRun">The language of this run only (the command line's); null follows the save.</param>
    public Texts(IEnumerable<TextTable> tables, KeyValueStore? store = null, Language? forRun = null)
    {
        foreach (var table in tables) _tables[table.Language] = table;
        if (!_tables.ContainsKey(Language.Chinese)) throw new ArgumentException("The Chinese texts are the default and must be given.", nameof(tables));
        _store = store;
        var start = forRun ?? Saved(store);
        _current = _tables.TryGetValue(start, out var t) ? t : _tables[Language.Chinese];
    }

    public Language Language => _current.Language;

    /// <summary>Raised after every bound label shows the new language.</summary>
    public event Action? Changed;

    public string this[TextKey key] => _current[key];

    /// <summary>"等级7", "Level 7".</summary>
    public string Level(int level) => Format(TextKey.LevelNumber, level);

    public string Format(TextKey key, int number) =>
        _current[key].Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The language the save names; Chinese when it names none or one this game does not know.</summary>
    private Language Saved(KeyValueStore? store)
    {
        string code = store?.GetString(LanguageKey, "") ?? "";
        foreach (var table in _tables.Values)
            if (table.Code == code) return table.Language;
        return Language.Chinese;
    }

    /// <summary>The player's choice: every bound label changes now, and the save keeps it.</summary>
    public void Choose(Language language)
    {
        if (!_tables.TryGetValue(language, out var table)) throw new ArgumentOutOfRangeException(nameof(language), language, "no texts for it");
        if (_store != null)
        {
            _store.SetString(LanguageKey, table.Code);
            _store.RequestSave();
        }
        if (table == _current) return;
        _current = table;
        foreach (var (label, binding) in _bound)
        {
            if (label.IsAlive) Apply(label, binding);
            else _gone.Add(label);
        }
        foreach (var label in _gone) _bound.Remove(label);
        _gone.Clear();
        Changed?.Invoke();
    }

    /// <summary>The language after the current one, for a switch that steps through them.</summary>
    public Language Next()
    {
        var all = Enum.GetValues<Language>();
        int i = Array.IndexOf(all, Language);
        for (int step = 1; step <= all.Length; step++)
        {
            var l = all[(i + step) % all.Length];
            if (_tables.ContainsKey(l)) return l;
        }
        return Language;
    }

    /// <summary>Shows <paramref name="key"/>'s text in <paramref name="label"/>, now and in every later language.</summary>
    public void Bind(UIText label, TextKey key) => Bind(label, t => t[key]);

    /// <summary>Shows what <paramref name="compose"/> makes of the texts (a number, an icon before a caption);
    /// binding a label again replaces what it showed.</summary>
    public void Bind(UIText label, Func<Texts, string> compose)
    {
        if (_bound.TryGetValue(label, out var binding)) binding.Compose = compose;
        else _bound[label] = binding = new Binding(label.FontSize, compose);
        Apply(label, binding);
    }

    /// <summary>The size a label was authored at, before any shrinking; its own size when it is not bound.</summary>
    public float AuthoredSize(UIText label) => _bound.TryGetValue(label, out var b) ? b.AuthoredSize : label.FontSize;

    public bool IsBound(UIText label) => _bound.ContainsKey(label);

    private void Apply(UIText label, Binding binding)
    {
        string text = binding.Compose(this);
        label.Text = text;
        label.FontSize = FittedSize(text, binding.AuthoredSize, WidthOf(label));
    }

    /// <summary>The width the window needs for <paramref name="text"/> on one line: the advances and the gaps between glyphs.</summary>
    public static float DrawnWidth(string text, float fontSize)
    {
        int glyphs = 0;
        foreach (var rune in text.EnumerateRunes()) if (rune.Value != '\n') glyphs++;
        return TextMeasure.Width(text, fontSize) + Math.Max(0, glyphs - 1) * GlyphSpacingEm * fontSize;
    }

    /// <summary>The authored size when the text fits <paramref name="width"/>; else just small enough to fit,
    /// but not below the next step of the type scale.</summary>
    public static float FittedSize(string text, float authoredSize, float width)
    {
        float drawn = DrawnWidth(text, authoredSize);
        if (width <= 0f || drawn <= width) return authoredSize;
        return MathF.Max(StepBelow(authoredSize), authoredSize * width / drawn);
    }

    /// <summary>The next size of the type scale below <paramref name="size"/> (small print shrinks by the same ratio).</summary>
    public static float StepBelow(float size)
    {
        foreach (float step in TypeScale)
            if (step < size - 0.01f) return step;
        return size * TypeScale[^1] / TypeScale[^2];
    }

    /// <summary>The width of the label's rectangle in canvas units.</summary>
    public static float WidthOf(UIText label)
    {
        var rect = label.GetComponent<RectTransform>();
        if (rect == null) return 0f;
        return rect.AnchorMin.X == rect.AnchorMax.X ? rect.SizeDelta.X : rect.Rect.Width;
    }
}
