using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;

namespace Dashfall.App;

/// <summary>
/// The run's recorder, replay, traced state hash and input fuzzer, and what they add at its end: the recording
/// written, the replay held against its last hash, the report's fields, the exit status of a failed check.
/// </summary>
public sealed class RunTools : IDisposable
{
    /// <summary>The status of a run whose own check failed: a replay that left its recording, a broken rule under the fuzzer.</summary>
    public const int CheckFailedStatus = 3;

    private readonly LaunchOptions _options;
    private readonly RunOutputs _outputs;
    private readonly RecordingWriter? _writer;
    private bool _finished;

    private RunTools(LaunchOptions options, RunOutputs outputs, GameScene game, FrameTape tape, RecordingWriter? writer,
        RecordingHeader? replayHeader, InputFuzzer? fuzzer, InvariantChecks? checks)
    {
        _options = options;
        _outputs = outputs;
        Game = game;
        Tape = tape;
        _writer = writer;
        ReplayHeader = replayHeader;
        Fuzzer = fuzzer;
        Checks = checks;
    }

    public GameScene Game { get; }
    public FrameTape Tape { get; }
    public RecordingHeader? ReplayHeader { get; }
    public InputFuzzer? Fuzzer { get; }
    public InvariantChecks? Checks { get; }
    /// <summary>The hash after the last frame, once the run has ended.</summary>
    public ulong? FinalHash { get; private set; }

    /// <summary>True once the run should end at its next frame: its replay left the recording.</summary>
    public bool StopRequested => Tape.Diverged;

    /// <summary>
    /// Sets the run up once the game is built: the fuzzer takes the pointer (and its checks the trace's tally), then
    /// the tape records whatever drives the pointer, or plays the recording.
    /// </summary>
    public static RunTools Attach(LaunchOptions options, RunOutputs outputs, Scene scene, GameScene game, GameTrace? trace, TraceTally? tally,
        Replaying? replay, RecordingHeader? recordHeader, Func<System.Numerics.Vector2>? screenSize)
    {
        InputFuzzer? fuzzer = null;
        InvariantChecks? checks = null;
        if (options.FuzzSeed is int seed) scene.Pointer.Source = fuzzer = new InputFuzzer(scene, seed, screenSize);
        // A fuzzed run's replay checks the same rules, so a recording of a broken one shows the break again.
        if (options.FuzzSeed != null || replay?.Header.FuzzInput != null)
        {
            checks = new InvariantChecks(game, tally!, trace!)
            {
                Found = (rule, frame, detail) => ConsoleText.Error($"{(options.ReplayPath != null ? "--replay" : "--fuzz-input")}: the rule '{rule}' broke after frame {frame}: {detail}"),
            };
        }
        RecordingWriter? writer = recordHeader != null ? new RecordingWriter(recordHeader) : null;
        var tape = replay != null
            ? FrameTape.Replaying(scene, game, trace, replay.Frames, replay.Pointer)
            : FrameTape.Recording(scene, game, trace, writer);
        return new RunTools(options, outputs, game, tape, writer, replay?.Header, fuzzer, checks);
    }

    public void AfterFrame()
    {
        Tape.AfterFrame();
        Checks?.Check();
    }

    /// <summary>Ends the tools' part of the run before the scene is cleared: the last hash, the recording written, the replay's verdict.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        ulong hash = StateHash.Compute(Game);
        FinalHash = hash;
        Tape.Finish(hash, ReplayHeader);
        if (Tape.Divergence is string divergence) ConsoleText.Error($"--replay: {divergence}; stopped there");
        if (_writer != null && _options.RecordPath is string path)
        {
            try { _writer.Finish(path, hash); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _outputs.WriteFailed("--record", path, e); }
        }
    }

    public void AddReportFields(Dictionary<string, object?> report)
    {
        report["stateHash"] = FinalHash is ulong h ? StateHash.Format(h) : null;
        if (Fuzzer != null) report["inputEvents"] = Fuzzer.Events;
        if (Checks != null) report["invariantViolations"] = Checks.Violations;
    }

    /// <summary>The status a run ends with when its own check failed; null when none did.</summary>
    public int? FailedStatus => Tape.Diverged || Checks?.Violations > 0 ? CheckFailedStatus : null;

    public void Dispose() => Checks?.Dispose();
}
