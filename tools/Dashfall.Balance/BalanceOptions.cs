/*
 * Turns the command line into an immutable set of options, either for playing careers or for
 * redrawing from an existing table. Parse walks the arguments once, replacing the record with a
 * changed copy for each option, and afterwards checks what depends on the options as a whole.
 * Small helpers turn one text into a checked value, and a refusal is thrown as an OptionException.
 * The required options stay at 0 or empty until given, and their parsers refuse those values, so
 * the final checks can tell that one is missing.
 */
using System.Globalization;

namespace Dashfall.Balance;

/// <summary>The tool's command line; <see cref="Parse"/> refuses what it cannot use with one message.</summary>
public sealed record BalanceOptions
{
    public int Levels { get; init; }
    public int Seeds { get; init; }
    public int FirstSeed { get; init; } = 1;
    public string OutDir { get; init; } = "";
    public int Jobs { get; init; } = DefaultJobs;
    /// <summary>Game seconds one career may play in all; 0 means the default for <see cref="Levels"/>.</summary>
    public double BoundSeconds { get; init; }
    public double GiveUpSeconds { get; init; } = 900;
    public bool StopAtWalls { get; init; }
    public string? Game { get; init; }
    public bool KeepTraces { get; init; }
    public bool Help { get; init; }
    /// <summary>Draw the chart and the summary again from this folder's <c>balance.csv</c>, playing nothing.</summary>
    public string? Redraw { get; init; }

    /// <summary>Up to the machine's cores less three: other builds share the machine.</summary>
    public static int DefaultJobs => Math.Max(1, Environment.ProcessorCount - 3);

    /// <summary>
    /// By default room for every level to be given up, and a quarter more (the game's <c>--seconds</c> counts frames,
    /// which slow motion makes outrun the game time): only a level's own bound stops a career short of its last level.
    /// </summary>
    public double CareerBoundSeconds => BoundSeconds > 0 ? BoundSeconds : 1.25 * Levels * GiveUpSeconds;

    /// <summary>
    /// Ranges and defaults are written out by hand, so a change to them in Parse or in the
    /// properties must be repeated here.
    /// </summary>
    public const string Usage = """
        usage: dotnet run -c Release --project tools/Dashfall.Balance -- --levels N --seeds K --out DIR [options]
          --levels N           play each career to level N (1 to 1000)
          --seeds K            K careers, seeds FIRST … FIRST+K-1 (1 to 256)
          --out DIR            where balance.csv, balance.png and balance.md go (created)
          --first-seed S       the first career's bot seed (default 1)
          --jobs J             careers played at once (default: cores less three)
          --bound-seconds B    the most one career may play in all, as the game's --seconds
                               (default 1.25 × levels × the give-up seconds)
          --give-up-seconds X  a level that has taken X game seconds is given up as a wall (default 900); the career
                               goes on from the next level with the wallet and upgrade levels it had then
          --stop-at-walls      end a career at its first given-up level instead
          --game PATH          the built game (its executable or Dashfall.dll); default: build src/Dashfall in Release
          --keep-traces        keep each career's traces, reports and data folder under DIR/careers
        or:    dotnet run -c Release --project tools/Dashfall.Balance -- --redraw DIR
          draw DIR/balance.png and DIR/balance.md again from DIR/balance.csv, playing nothing
        """;

    public static BalanceOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BalanceOptions();
        // Holds the option names met so far, both to refuse repeats and to check that --redraw
        // stands alone.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Returns at once, so arguments after it are not looked at and nothing is required; a
            // bad argument before it still throws first.
            if (a is "--help" or "-h") return o with { Help = true };
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new OptionException($"unexpected argument '{a}'");
            if (!seen.Add(a)) throw new OptionException($"{a} is given twice");
            // Takes the next argument whatever it looks like, even one starting with dashes, and
            // moves the loop's index past it so that it is not read again as an option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new OptionException($"{a} needs a value");
            // Only the matching arm runs, so Value consumes an argument just for the options that
            // take one.
            o = a switch
            {
                "--levels" => o with { Levels = Int(a, Value(), 1, 1000) },
                "--seeds" => o with { Seeds = Int(a, Value(), 1, 256) },
                "--first-seed" => o with { FirstSeed = Int(a, Value(), 0, int.MaxValue) },
                "--jobs" => o with { Jobs = Int(a, Value(), 1, 256) },
                "--bound-seconds" => o with { BoundSeconds = Seconds(a, Value()) },
                "--give-up-seconds" => o with { GiveUpSeconds = Seconds(a, Value()) },
                "--out" => o with { OutDir = NonEmpty(a, Value()) },
                "--game" => o with { Game = NonEmpty(a, Value()) },
                "--stop-at-walls" => o with { StopAtWalls = true },
                "--keep-traces" => o with { KeepTraces = true },
                "--redraw" => o with { Redraw = NonEmpty(a, Value()) },
                _ => throw new OptionException($"unknown option {a}"),
            };
        }
        if (o.Redraw != null)
        {
            // The set contains --redraw itself, so a count of 1 means it was given alone.
            if (seen.Count > 1) throw new OptionException("--redraw takes no other option");
            if (!File.Exists(Path.Combine(o.Redraw, "balance.csv"))) throw new OptionException($"--redraw: no balance.csv in '{o.Redraw}'");
            return o;
        }
        // These checks come after the redraw branch has returned, because redrawing needs none of
        // the three.
        if (o.Levels == 0) throw new OptionException("--levels is required");
        if (o.Seeds == 0) throw new OptionException("--seeds is required");
        if (o.OutDir.Length == 0) throw new OptionException("--out is required");
        // Computed as long so that the sum cannot wrap: first seed 2147483647 with one seed just
        // fits, with two it is refused.
        if ((long)o.FirstSeed + o.Seeds - 1 > int.MaxValue) throw new OptionException("--first-seed plus --seeds runs past the largest seed, 2147483647");
        if (o.Game != null && !File.Exists(o.Game)) throw new OptionException($"--game: no file '{o.Game}'");
        return o;
    }

    private static int Int(string option, string text, int min, int max)
    {
        // NumberStyles.None admits digits only, so signs, spaces and thousands separators are
        // refused, and a number too large for int fails to parse.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new OptionException($"{option} wants a whole number from {min} to {max}, not '{text}'");
        return v;
    }

    private static double Seconds(string option, string text)
    {
        // The Float style admits forms such as 1.5e3. The finite check is needed because NaN would
        // pass both comparisons. Zero is refused, which leaves a BoundSeconds of 0 free to mean
        // the default.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v <= 0 || v > 3.5e7)
            throw new OptionException($"{option} wants game seconds above 0 and at most 35000000, not '{text}'");
        return v;
    }

    /// <summary>
    /// A shell can pass an empty argument, as in --out "". Refusing it here keeps an empty OutDir
    /// meaning that the option was not given.
    /// </summary>
    private static string NonEmpty(string option, string text) =>
        text.Length > 0 ? text : throw new OptionException($"{option} needs a value");
}

public sealed class OptionException(string message) : Exception(message);
