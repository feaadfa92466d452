using System.Globalization;
using Dashfall.Engine.Rendering;

namespace Dashfall.Cli;

/// <summary>What the command line asked for. Parsing never touches the disk or a window.</summary>
public sealed partial record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string Cohort { get; init; } = "";
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? TestConfigPath { get; init; }
    public int? DescribeLevel { get; init; }
    public int Checkpoint { get; init; }
    public bool Report { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the name and version and exit.</summary>
    public bool Version { get; init; }
    /// <summary>Show the small engine demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>The autoplay bot plays through the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Seed of the bot's own generator.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Where the event trace goes, one JSON object a line.</summary>
    public string? TracePath { get; init; }
    /// <summary>With --autoplay: stop once this many levels were won and the next one has begun.</summary>
    public int? Levels { get; init; }
    /// <summary>With --headless: the run's mixed sound is written here as a 16-bit WAV.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>Window only: the file kept current with the interface's elements (names, kinds, rectangles).</summary>
    public string? UiTreePath { get; init; }
    /// <summary>Window only: the window's size in pixels (default 540 × 960).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The language of this run's texts (--language zh|en), not remembered; null follows the save.</summary>
    public Dashfall.Text.Language? Language { get; init; }
    /// <summary>Where the run's recording goes (what it needs to be played again exactly).</summary>
    public string? RecordPath { get; init; }
    /// <summary>A recording to play back instead of reading the pointer.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Seed of the input fuzzer, which drives the pointer and checks the game after every frame.</summary>
    public int? FuzzSeed { get; init; }
    /// <summary>The arguments as given, for the recording's header.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>Window only: anti-aliasing samples, 0, 2, 4 or 8 (null: 4, off on a software GL renderer).</summary>
    public int? Msaa { get; init; }

    /// <summary>The most frames a run may be asked for, whether by --frames or by --seconds.</summary>
    public const int MaxFrames = int.MaxValue;
    /// <summary>--seconds may ask for at most <see cref="MaxFrames"/> 1/60 s frames.</summary>
    public const double MaxSeconds = MaxFrames / 60.0;

    /// <summary>Frames the run stops after: --frames, or enough 1/60 s frames to cover --seconds; null for neither.</summary>
    public int? FrameLimit => Frames ?? (Seconds is double s ? FramesFor(s) : null);

    /// <summary>Frames covering <paramref name="seconds"/> of 1/60 s frames, at least one.</summary>
    public static int FramesFor(double seconds) =>
        (int)Math.Clamp(Math.Ceiling(seconds * 60.0 - 1e-3), 1.0, MaxFrames);

    /// <summary>The --help text; the report's fields come from <see cref="ReportFields.Names"/>, so it lists every one.</summary>
    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage() =>
Dashfall.Engine.BuildInfo.NameAndVersion + @" — a portrait one-pointer brawler.

usage: dashfall [options]

  (no options)            open the game window (540 × 960, resizable)
  --headless              run the game loop without a window (1/60 s frames)
  --frames N              stop after N frames (1 to 2147483647)
  --seconds S             stop after S seconds of 1/60 s frames (above 0, as many frames as --frames allows:
                          at most 35791394); both take plain or exponent notation (90, 1.5, 2e3)
  --report                when the run ends, print a JSON summary:
" + WrapFields(ReportFields.Names, "                          ", 110) + @"
  --autoplay              let the bot play, through the same pointer a player uses (window or headless)
  --seed N                with --autoplay: seed of the bot's choices (0 to 2147483647, default 1)
  --levels N              with --autoplay: stop once N levels are won and the next has begun
  --trace FILE            write the fight's events to FILE, one JSON object a line
  --audio-out FILE        with --headless: write the run's mixed sound to FILE (*.wav), 16-bit mono at 22050 Hz
  --ui-tree FILE          window only: keep FILE current with every shown UI element (name, kind, rect, ...)
  --window WxH            window only: open the window at W x H pixels, each side 160 to 8192 (default 540x960)
  --msaa N                window only: anti-aliasing samples, 0 (off), 2, 4 or 8 (default 4; off on a software
                          GL renderer such as llvmpipe, which the log says)
  --screenshot PATH       window only: save a PNG of the frame after --frames (default 120) to PATH (*.png) and exit
  --cohort NAME           the player's A/B cohort name (default: none)
  --language zh|en        show this run in Chinese (zh) or English (en), without changing the saved choice
  --data-dir DIR          where saves and logs go (default: $XDG_DATA_HOME/dashfall, else ~/.local/share/dashfall;
                          ~/Library/Application Support/Dashfall on macOS, %APPDATA%\Dashfall on Windows); must be writable
  --test-config FILE      supply test-configuration values from a JSON file (a regular file of at most 4 MiB)
  --describe-level N      build level N headless, print its layout as JSON and exit (with --data-dir,
                          --test-config, --cohort, --checkpoint and --headless only)
  --checkpoint K          with --describe-level: resume from checkpoint sector K (0, the default, or
                          one of the level's checkpoint sectors)
  --record FILE           write what the run needs to be played again exactly (version, seeds, starting save,
                          every frame's time and input) to FILE
  --replay FILE           play a recording back (headless or in the window) to its last frame; a replay whose
                          state leaves the recording's says in which second and stops with status 3
  --fuzz-input SEED       drive the pointer with seeded random presses, drags, flicks and taps (about five a
                          frame) and check the game after every frame; --report adds:
" + WrapFields(ReportFields.FuzzNames, "                          ", 110) + @"
  --demo                  show the engine demo scene (a lit board and a figure to drag around)
  --version               print the game's name and version (Dashfall " + Dashfall.Engine.BuildInfo.Version + @") and exit
  --help                  show this text

Each option may be given once. Files named by --trace, --audio-out, --ui-tree, --screenshot and --record must be regular
files (or not exist yet), differ from each other and from --test-config, and lie outside the data folder.

Exit status: 0 on success; 1 when a file or output the command line asked for could not be written (the
run still ends cleanly); 2 on a bad option, an unusable output path, data folder or test configuration, a
save from a newer version of the game, or when no X display is available for the window; 128 + the signal
number when SIGTERM, SIGINT or SIGHUP stopped the run (its files, report and save are finished first); 3 when a
replay left its recording or the fuzzer found a rule of the game broken.";

    private static string WrapFields(IReadOnlyList<string> names, string indent, int width)
    {
        var text = new System.Text.StringBuilder();
        var line = new System.Text.StringBuilder(indent);
        for (int i = 0; i < names.Count; i++)
        {
            string word = names[i] + (i + 1 < names.Count ? "," : "");
            if (line.Length > indent.Length && line.Length + 1 + word.Length > width)
            {
                text.Append(line).Append('\n');
                line.Clear().Append(indent);
            }
            if (line.Length > indent.Length) line.Append(' ');
            line.Append(word);
        }
        return text.Append(line).ToString();
    }

    // Options that only mean something to a run of the game; --describe-level prints a layout and exits.
    private static readonly string[] RunOnly =
        ["--frames", "--seconds", "--report", "--autoplay", "--seed", "--levels", "--trace", "--audio-out", "--ui-tree", "--window", "--msaa", "--screenshot", "--demo",
         "--record", "--replay", "--fuzz-input", "--language"];

    // A replay takes what shapes the game from its recording; these would make it another run.
    private static readonly string[] NotWithReplay =
        ["--autoplay", "--seed", "--levels", "--frames", "--seconds", "--test-config", "--cohort", "--fuzz-input", "--record", "--window", "--screenshot", "--demo"];

    /// <summary>Parses the arguments; a bad one throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions { Arguments = args.ToArray() };
        var given = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"option {a} needs a value");
                return args[++i];
            }
            string name = a == "-h" ? "--help" : a;
            if (given.Contains(name)) throw new CommandLineException($"{name} is given more than once; give each option once");
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--report": o = o with { Report = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--seed": o = o with { Seed = NonNegativeInt(a, Value()) }; break;
                case "--levels": o = o with { Levels = PositiveInt(a, Value()) }; break;
                case "--trace": o = o with { TracePath = NonEmpty(a, Value()) }; break;
                case "--ui-tree": o = o with { UiTreePath = NonEmpty(a, Value()) }; break;
                case "--window": o = o with { WindowSize = Size(a, Value()) }; break;
                case "--msaa": o = o with { Msaa = MsaaLevel(a, Value()) }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--frames": o = o with { Frames = PositiveInt(a, Value()) }; break;
                case "--seconds": o = o with { Seconds = PositiveSeconds(a, Value()) }; break;
                case "--cohort": o = o with { Cohort = Value() }; break;
                case "--language": o = o with { Language = LanguageCode(a, Value()) }; break;
                case "--data-dir": o = o with { DataDir = NonEmpty(a, Value()) }; break;
                case "--screenshot": o = o with { ScreenshotPath = PngPath(a, Value()) }; break;
                case "--audio-out": o = o with { AudioOutPath = WavPath(a, Value()) }; break;
                case "--test-config": o = o with { TestConfigPath = NonEmpty(a, Value()) }; break;
                case "--describe-level": o = o with { DescribeLevel = PositiveInt(a, Value()) }; break;
                case "--checkpoint": o = o with { Checkpoint = NonNegativeInt(a, Value()) }; break;
                case "--record": o = o with { RecordPath = NonEmpty(a, Value()) }; break;
                case "--replay": o = o with { ReplayPath = NonEmpty(a, Value()) }; break;
                case "--fuzz-input": o = o with { FuzzSeed = NonNegativeInt(a, Value()) }; break;
                default: throw new CommandLineException($"unknown option '{a}' (try --help)");
            }
            given.Add(name);
        }
        if (o.Frames != null && o.Seconds != null) throw new CommandLineException("give --frames or --seconds, not both");
        if (o.DescribeLevel != null && RunOnly.FirstOrDefault(given.Contains) is string runOnly)
            throw new CommandLineException($"--describe-level only prints a level's layout; {runOnly} cannot be used with it");
        if ((o.UiTreePath != null || o.WindowSize != null) && o.Headless) throw new CommandLineException("--ui-tree and --window need the window; they cannot be used with --headless");
        if (o.Msaa != null && o.Headless) throw new CommandLineException("--msaa sets how the window draws; it cannot be used with --headless");
        if (o.ScreenshotPath != null && o.Headless) throw new CommandLineException("--screenshot needs the window; it cannot be used with --headless");
        if (o.AudioOutPath != null && !o.Headless) throw new CommandLineException("--audio-out records a headless run: use it with --headless");
        if (given.Contains("--checkpoint") && o.DescribeLevel == null) throw new CommandLineException("--checkpoint is only used with --describe-level");
        if (o.ReplayPath != null && NotWithReplay.FirstOrDefault(given.Contains) is string notWithReplay)
            throw new CommandLineException($"--replay plays its recording as it was recorded; {notWithReplay} cannot be used with it");
        if (o.FuzzSeed != null && o.Autoplay) throw new CommandLineException("--fuzz-input and --autoplay both drive the pointer; give one");
        if (given.Contains("--seed") && !o.Autoplay) throw new CommandLineException("--seed is only used with --autoplay");
        if (o.Levels != null && !o.Autoplay) throw new CommandLineException("--levels is only used with --autoplay");
        if ((o.Autoplay || o.TracePath != null || o.RecordPath != null || o.FuzzSeed != null) && o.Demo)
            throw new CommandLineException("--autoplay, --trace, --record and --fuzz-input play the game, not the demo");
        if (o.TestConfigPath != null && o.Demo) throw new CommandLineException("--test-config shapes the game, not the demo");
        return o;
    }

    // One notation for every number: digits, an optional fraction and an optional exponent ("90", "1.5", "2e3").
    // Generated at build time: building it at run time cost the start a few milliseconds.
    [System.Text.RegularExpressions.GeneratedRegex(@"^[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex Number { get; }

    /// <summary>A whole number in [min, max] written in the shared notation ("2e3" and "60.0" are whole), or null.</summary>
    private static int? WholeNumber(string v, int min, int max) =>
        Number.IsMatch(v)
        && decimal.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out decimal d)
        && d == decimal.Truncate(d) && d >= min && d <= max
            ? (int)d : null;

    private static int PositiveInt(string opt, string v) =>
        WholeNumber(v, 1, int.MaxValue)
            ?? throw new CommandLineException($"{opt} needs a whole number above 0 and at most {int.MaxValue}, not '{v}'");

    private static int NonNegativeInt(string opt, string v) =>
        WholeNumber(v, 0, int.MaxValue)
            ?? throw new CommandLineException($"{opt} needs a whole number from 0 to {int.MaxValue}, not '{v}'");

    // A double: a float would round values near the bound across it.
    private static double PositiveSeconds(string opt, string v) =>
        Number.IsMatch(v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
        && double.IsFinite(d) && d > 0 && d <= MaxSeconds
            ? d
            : throw new CommandLineException(
                $"{opt} needs a number of seconds above 0 and at most {MaxSeconds.ToString("0", CultureInfo.InvariantCulture)} (as many frames as --frames allows), not '{v}'");

    private static (int, int) Size(string opt, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w >= MinWindowSide && w <= MaxWindowSide
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h >= MinWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new CommandLineException($"{opt} needs a size like 960x540, each side from {MinWindowSide} to {MaxWindowSide} pixels, not '{v}'");
    }

    private static int MsaaLevel(string opt, string v) =>
        WholeNumber(v, 0, 8) is int n && AntiAliasing.IsLevel(n)
            ? n : throw new CommandLineException($"{opt} takes 0, 2, 4 or 8 samples, not '{v}'");

    public const int MinWindowSide = 160, MaxWindowSide = 8192;

    private static string PngPath(string opt, string v) =>
        NonEmpty(opt, v).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? v : throw new CommandLineException($"{opt} writes PNG only: the path must end in .png, not '{v}'");

    private static string WavPath(string opt, string v) =>
        NonEmpty(opt, v).EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? v : throw new CommandLineException($"{opt} writes WAV only: the path must end in .wav, not '{v}'");

    private static Dashfall.Text.Language LanguageCode(string opt, string v) =>
        Dashfall.Content.Text.Translations.ByCode(v)
            ?? throw new CommandLineException($"{opt} needs one of {string.Join(", ", Dashfall.Content.Text.Translations.Codes)}, not '{v}'");

    private static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"{opt} needs a non-empty value") : v;
}

/// <summary>
/// The message is written for the user. LevelTool throws it too, for a checkpoint the level does
/// not have, and GameApp.Run turns that into exit status 2.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
