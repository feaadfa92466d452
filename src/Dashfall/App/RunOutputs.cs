using Dashfall.Cli;
using Dashfall.Engine.Audio;
using Dashfall.Engine.Storage;

namespace Dashfall.App;

/// <summary>
/// The files a run was asked to write (--trace, --audio-out, --ui-tree, --screenshot, --record): checked before the
/// run starts, and the one place their write failures are reported, once each. A run whose output failed
/// still ends cleanly, with status 1.
/// </summary>
public sealed class RunOutputs
{
    private readonly List<(string Option, string Path)> _files = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public RunOutputs(LaunchOptions options)
    {
        if (options.TracePath != null && !options.Demo) _files.Add(("--trace", options.TracePath));
        if (options.AudioOutPath != null) _files.Add(("--audio-out", options.AudioOutPath));
        if (options.UiTreePath != null) _files.Add(("--ui-tree", options.UiTreePath));
        if (options.ScreenshotPath != null) _files.Add(("--screenshot", options.ScreenshotPath));
        if (options.RecordPath != null) _files.Add(("--record", options.RecordPath));
        TestConfigPath = options.TestConfigPath;
    }

    private string? TestConfigPath { get; }

    /// <summary>True once any output failed to be written.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// What makes the outputs unusable: not a regular file, a folder that
    /// cannot be made, two outputs (or an output and the test configuration) naming one file, an output inside
    /// the data folder <paramref name="dataDir"/>, whose files are the game's own, an existing folder that takes
    /// no files. Nothing is left on the disk. Null when nothing is wrong.
    /// </summary>
    public string? Problem(string dataDir)
    {
        for (int i = 0; i < _files.Count; i++)
        {
            var (option, path) = _files[i];
            if (OutputFile.Problem(path) is string problem) return $"{option}: {problem}";
            if (option == "--audio-out" && OutputFile.KindProblem(WavWriter.PartPath(path)) is string part)
                return $"{option}: {part} (it is where the recording is written until the run ends)";
            for (int j = 0; j < i; j++)
                if (SameFile(path, _files[j].Path))
                    return $"{_files[j].Option} and {option} name the same file '{path}'; give each its own";
            if (TestConfigPath != null && SameFile(path, TestConfigPath))
                return $"{option} names the --test-config file '{path}'; it would be overwritten";
            if (FileNode.IsInside(path, dataDir))
                return $"{option}: '{path}' is inside the data folder '{dataDir}', whose files are the game's own; write it elsewhere";
        }
        // A folder that is there but takes no files is told now; missing ones are made once the run can start.
        foreach (var (option, path) in _files)
            if (OutputFile.ProbeExistingFolder(path) is string problem) return $"{option}: {problem}";
        return null;
    }

    /// <summary>Makes each output's folder and proves it can be written; null when every one can.</summary>
    public string? PrepareFolders()
    {
        foreach (var (option, path) in _files)
            if (OutputFile.PrepareFolder(path) is string problem) return $"{option}: {problem}";
        return null;
    }

    /// <summary>Reports that <paramref name="option"/>'s file could not be written, once, and marks the run failed.</summary>
    public void WriteFailed(string option, string path, Exception e)
    {
        Failed = true;
        if (_reported.Add(option))
            ConsoleText.Error($"{option}: writing '{path}' failed ({e.Message}); the run goes on without it");
    }

    /// <summary>Marks the run failed for a failure already reported elsewhere (the window's screenshot).</summary>
    public void MarkFailed() => Failed = true;

    private static bool SameFile(string a, string b)
    {
        try
        {
            string fa = Path.GetFullPath(a), fb = Path.GetFullPath(b);
            if (string.Equals(fa, fb, StringComparison.Ordinal) || FileNode.SameNode(fa, fb)) return true;
            // Not made yet: the same name in the same folder, however the folder is reached.
            return Path.GetFileName(fa) == Path.GetFileName(fb)
                && FileNode.SameNode(Path.GetDirectoryName(fa) ?? "/", Path.GetDirectoryName(fb) ?? "/");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { return false; }
    }
}
