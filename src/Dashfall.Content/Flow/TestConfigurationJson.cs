/*
 * Turns JSON text into a test configuration, refusing input it cannot use exactly. Load reads the
 * file under a size cap and hands the text to Parse, which walks the root object in order, finds
 * each key in a table built by reflection, converts the value by the property's declared type,
 * checks its range and sets it on a fresh record. Catalog entries are looked up by identifier, so
 * the result refers to the catalog's objects. Bad input ends in a TestConfigurationException at
 * the first fault, while an InvalidOperationException means the record declares something this
 * reader has no case for.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dashfall.Engine.Storage;
using Dashfall.Engine;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Flow;

/// <summary>A test configuration file that cannot be used; the message names the file and the field.</summary>
public sealed class TestConfigurationException : Exception
{
    /// <summary>
    /// The JSON key at fault, or null when the trouble is the whole text: unreadable, not valid
    /// JSON, or not an object at the root.
    /// </summary>
    public string? Field { get; }

    public TestConfigurationException(string message, string? field = null, Exception? inner = null)
        : base(message, inner) { this.Field = field; }
}

/// <summary>
/// Reads a <see cref="TestConfiguration"/> from JSON. Keys are the record's field names exactly; fields left
/// out keep their defaults. Templates and asset records are given by the identifier of a catalog entry;
/// colours as "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] in 0–1; enemy types by name.
/// Anything it cannot use fully is an error rather than a silent default, so a typo never goes unnoticed.
/// </summary>
public static class TestConfigurationJson
{
    /// <summary>
    /// Built once when the class is first used. ToDictionary throws on a repeated key, so two
    /// properties that map to the same JSON key would make the whole class unusable. The ordinal
    /// comparer is what makes keys case-sensitive: CameraXOffset answers to "cameraXOffset" alone.
    /// </summary>
    private static readonly Dictionary<string, PropertyInfo> Fields = typeof(TestConfiguration)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite)
        .ToDictionary(KeyOf, StringComparer.Ordinal);

    /// <summary>The JSON key of a field: its name in camel case, or the name it was saved under before a rename.</summary>
    public static string KeyOf(PropertyInfo p) =>
        p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? char.ToLowerInvariant(p.Name[0]) + p.Name[1..];

    /// <summary>The largest test configuration read: /dev/zero or a runaway file is refused instead of filling the memory.</summary>
    public const long MaxBytes = BoundedFile.DefaultMaxBytes;

    /// <summary>
    /// Adds file access to Parse and passes the path on as the source, so messages about fields
    /// name the file too.
    /// </summary>
    public static TestConfiguration Load(string path, ContentCatalog? catalog = null)
    {
        string text;
        // Only failures of access to the file are translated; other exceptions pass through
        // unchanged, because they would not be the tester's mistake.
        try { text = BoundedFile.ReadAllText(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new TestConfigurationException($"test configuration '{path}' cannot be read: {e.Message}", null, e);
        }
        return Parse(text, catalog, path);
    }

    /// <summary>
    /// The source is used in messages only. The first fault throws, so a caller gets either a
    /// complete record or none, never a half-filled one.
    /// </summary>
    public static TestConfiguration Parse(string json, ContentCatalog? catalog = null, string source = "(text)")
    {
        catalog ??= ContentCatalog.WithBuiltIns();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted although strict JSON forbids them.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TestConfigurationException($"test configuration '{source}' is not valid JSON: {e.Message}", null, e);
        }

        // The elements read below belong to the document and are invalid once it is disposed, so
        // the conversion has to finish inside this block. The strings, numbers and arrays put in
        // the record are independent of it.
        using (doc)
        {
            // Parsing accepts a list or a bare number at the root as well, and EnumerateObject
            // would throw an InvalidOperationException on those.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new TestConfigurationException($"test configuration '{source}' must be a JSON object of field names and values");

            var config = new TestConfiguration();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Fields.TryGetValue(p.Name, out var prop))
                    throw Fail(source, p.Name, "is not a field of the test configuration (names are case-sensitive)");
                // JsonDocument keeps both of two equal keys, so without this set the later value
                // would quietly replace the earlier one.
                if (!seen.Add(p.Name))
                    throw Fail(source, p.Name, "is given twice");
                var value = Convert(p.Value, prop.PropertyType, catalog, source, p.Name);
                // Checked before the value is set. Fields without the attribute take whatever
                // their type allows.
                if (prop.GetCustomAttribute<ValueRangeAttribute>() is { } range) CheckRange(value, range, source, p.Name);
                prop.SetValue(config, value);
            }
            return config;
        }
    }

    /// <summary>
    /// Picks the reader by exact declared type and returns the value boxed for SetValue. Null in
    /// the JSON is accepted for strings, and for single catalog entries through Lookup; the other
    /// types refuse it.
    /// </summary>
    private static object? Convert(JsonElement v, Type t, ContentCatalog catalog, string source, string field)
    {
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw Fail(source, field, $"needs true or false, not {Describe(v)}");
        }
        if (t == typeof(int))
        {
            // TryGetInt32 returns false for a fraction such as 2.5 and for a number beyond the int
            // range such as 3000000000, so neither is rounded or wrapped.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            throw Fail(source, field, $"needs a whole number, not {Describe(v)}");
        }
        if (t == typeof(float))
        {
            if (v.ValueKind == JsonValueKind.Number)
            {
                // Narrowing can overflow: 1e39 fits a double but becomes infinity as a float, so
                // it falls through to the failure below.
                float f = (float)v.GetDouble();
                if (float.IsFinite(f)) return f;
            }
            throw Fail(source, field, $"needs a number, not {Describe(v)}");
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            throw Fail(source, field, $"needs a text, not {Describe(v)}");
        }
        if (t == typeof(Color)) return ColorFrom(v, source, field);
        if (t == typeof(Template)) return Lookup(v, catalog.Templates, "template", source, field);
        if (t == typeof(Skin)) return Lookup(v, catalog.Skins, "skin", source, field);
        if (t == typeof(Weapon)) return Lookup(v, catalog.Weapons, "weapon", source, field);
        if (t == typeof(LevelEnvironment)) return Lookup(v, catalog.Environments, "environment", source, field);
        if (t == typeof(EnemyTheme)) return Lookup(v, catalog.EnemyThemes, "enemy theme", source, field);
        // Each entry goes back through the int case, which returns a number or throws, so the cast
        // never meets null. The resulting array fits the property because arrays implement
        // IReadOnlyList.
        if (t == typeof(IReadOnlyList<int>))
            return ListOf(v, source, field, e => (int)Convert(e, typeof(int), catalog, source, field)!);
        if (t == typeof(IReadOnlyList<EnemyType>))
            return ListOf(v, source, field, e => EnemyTypeFrom(e, source, field));
        // Lookup lets null through for a single template field; inside a list it is refused here.
        if (t == typeof(IReadOnlyList<Template>))
            return ListOf(v, source, field, e => Lookup(e, catalog.Templates, "template", source, field)
                ?? throw Fail(source, field, "cannot hold null entries"));
        // Reached when the record has a property of a type without a case above, and only once a
        // file names that field. A new property type needs its own case.
        throw new InvalidOperationException($"no JSON reading for field '{field}' of type {t.Name}");
    }

    /// <summary>Every field's documented range, for tools and the README's table: JSON key → (min, max).</summary>
    public static IReadOnlyDictionary<string, (double Min, double Max)> Ranges { get; } = typeof(TestConfiguration)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.GetCustomAttribute<ValueRangeAttribute>() != null)
        .ToDictionary(KeyOf, p => (p.GetCustomAttribute<ValueRangeAttribute>()!.Min, p.GetCustomAttribute<ValueRangeAttribute>()!.Max), StringComparer.Ordinal);

    /// <summary>
    /// Both ends of the range are allowed. A list is checked entry by entry, so an empty one
    /// passes.
    /// </summary>
    private static void CheckRange(object? value, ValueRangeAttribute range, string source, string field)
    {
        IEnumerable<double> numbers = value switch
        {
            int i => [i],
            float f => [f],
            IReadOnlyList<int> list => list.Select(i => (double)i),
            _ => throw new InvalidOperationException($"field '{field}' has a range but is not a number"),
        };
        // Written as a negated test so that NaN, for which both comparisons are false, would be
        // refused too.
        foreach (double n in numbers)
            if (!(n >= range.Min && n <= range.Max))
                throw Fail(source, field, $"must be from {Number(range.Min)} to {Number(range.Max)}"
                    + (value is IReadOnlyList<int> ? " in every entry" : "") + $", not {Number(n)}");
    }

    /// <summary>
    /// Shows at most three decimals, so 0.12345 reads 0.123; from 1e12 up it uses four significant
    /// digits, so 1e15 reads 1E+15. The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string Number(double n) =>
        n.ToString(Math.Abs(n) < 1e12 ? "0.###" : "G4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps the order of the JSON list and gives an empty array for an empty list. An entry the
    /// reader refuses throws and ends the whole list.
    /// </summary>
    private static T[] ListOf<T>(JsonElement v, string source, string field, Func<JsonElement, T> read)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(source, field, $"needs a list, not {Describe(v)}");
        var list = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) list[i++] = read(e);
        return list;
    }

    /// <summary>
    /// Returns the catalog's own object, not a copy. Whether case matters in an identifier depends
    /// on the comparer of the dictionary passed in.
    /// </summary>
    private static T? Lookup<T>(JsonElement v, Dictionary<string, T> entries, string kind, string source, string field) where T : class
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(source, field, $"needs the identifier of a {kind}, not {Describe(v)}");
        string id = v.GetString()!;
        if (entries.TryGetValue(id, out var found)) return found;
        // Sorted because a dictionary promises no order, which keeps the message the same from run
        // to run.
        string known = entries.Count == 0 ? "none are available" : "known: " + string.Join(", ", entries.Keys.Order(StringComparer.Ordinal));
        throw Fail(source, field, $"names an unknown {kind} '{id}' ({known})");
    }

    private static EnemyType EnemyTypeFrom(JsonElement e, string source, string field)
    {
        // Names only: Enum.TryParse would also take "3" or "basic", which hides mistakes.
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // The comparison is exact, so Parse is only given a declared name and cannot fail.
            foreach (var name in Enum.GetNames<EnemyType>())
                if (name == s) return Enum.Parse<EnemyType>(s);
            throw Fail(source, field, $"names an unknown enemy type '{s}' (known: {string.Join(", ", Enum.GetNames<EnemyType>())})");
        }
        throw Fail(source, field, $"needs enemy type names, not {Describe(e)}");
    }

    private static Color ColorFrom(JsonElement v, string source, string field)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            try { return Color.FromHex(s); }
            catch (FormatException) { throw Fail(source, field, $"needs a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{s}\""); }
        }
        if (v.ValueKind == JsonValueKind.Array)
        {
            int n = v.GetArrayLength();
            // A list of any other length falls through to the last failure, which describes it as
            // a list.
            if (n is 3 or 4)
            {
                // Alpha starts at 1, so [1, 0.5, 0] gives an opaque colour (1, 0.5, 0, 1), and a
                // fourth number replaces it.
                var c = new float[4] { 0, 0, 0, 1 };
                int i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number) throw Fail(source, field, $"needs numbers in its colour list, not {Describe(e)}");
                    double component = e.GetDouble();
                    // Tested as a double, before narrowing; 0 and 1 themselves are allowed.
                    if (!(component >= 0 && component <= 1)) throw Fail(source, field, $"needs colour components from 0 to 1, not {e.GetRawText()}");
                    c[i++] = (float)component;
                }
                return new Color(c[0], c[1], c[2], c[3]);
            }
        }
        throw Fail(source, field, $"needs a colour (\"#RRGGBB\" or [r, g, b, a]), not {Describe(v)}");
    }

    /// <summary>
    /// Words for the value found, used at the end of a message. Numbers are quoted as written in
    /// the file, so 1e39 stays 1e39.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and the
    /// compiler knows the path ends there.
    /// </summary>
    private static TestConfigurationException Fail(string source, string field, string what) =>
        new($"test configuration '{source}': field '{field}' {what}", field);
}
