using System.Globalization;
using Dashfall.Content;
using Dashfall.Engine.Input;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.App;

/// <summary>
/// What a run does around each frame for --record, --replay and the traced state hash: before it, a replay hands the
/// frame its recorded input; after it, every <see cref="StateHash.FramesBetween"/>th frame's hash is traced, written
/// to the recording and held against the replayed one; the frame's input is then recorded. A replay whose hash
/// differs from its recording's stops: <see cref="Divergence"/> says where.
/// </summary>
public sealed class FrameTape
{
    private readonly Scene _scene;
    private readonly GameScene _game;
    private readonly GameTrace? _trace;
    private readonly RecordingWriter? _writer;
    private readonly RecordingPointerSource? _recorded;
    private readonly IReadOnlyList<RecordedFrame>? _replay;
    private readonly ReplayPointerSource? _replayPointer;
    private RecordingGamepadSource? _recordedPad;
    private ReplayGamepadSource? _replayPad;
    private FrameInput _input;
    private int _next;

    private FrameTape(Scene scene, GameScene game, GameTrace? trace, RecordingWriter? writer, RecordingPointerSource? recorded,
        IReadOnlyList<RecordedFrame>? replay, ReplayPointerSource? replayPointer)
    {
        _scene = scene;
        _game = game;
        _trace = trace;
        _writer = writer;
        _recorded = recorded;
        _replay = replay;
        _replayPointer = replayPointer;
    }

    /// <summary>A run that records (<paramref name="writer"/>) what its pointer source gives (wrapped now), or only traces the hash.</summary>
    public static FrameTape Recording(Scene scene, GameScene game, GameTrace? trace, RecordingWriter? writer)
    {
        RecordingPointerSource? recorded = null;
        if (writer == null) return new FrameTape(scene, game, trace, null, null, null, null);
        scene.Pointer.Source = recorded = new RecordingPointerSource(scene.Pointer.Source);
        var pad = new RecordingGamepadSource(scene.Gamepad.Source);
        scene.Gamepad.Source = pad;
        return new FrameTape(scene, game, trace, writer, recorded, null, null) { _recordedPad = pad };
    }

    /// <summary>A replay of <paramref name="frames"/>; its pointer is already the scene's (it was there before the game was built).</summary>
    public static FrameTape Replaying(Scene scene, GameScene game, GameTrace? trace, IReadOnlyList<RecordedFrame> frames, ReplayPointerSource pointer)
    {
        scene.Pointer.Source = pointer;
        var pad = new ReplayGamepadSource();
        scene.Gamepad.Source = pad;
        return new FrameTape(scene, game, trace, null, null, frames, pointer) { _replayPad = pad };
    }

    public bool IsReplay => _replay != null;
    /// <summary>The recording's frames (a replay) or those written so far.</summary>
    public int Frames => _replay?.Count ?? _writer?.Frames ?? 0;
    /// <summary>Why the replay stopped early: the frame its state left the recording's; null while they agree.</summary>
    public string? Divergence { get; private set; }
    public bool Diverged => Divergence != null;

    /// <summary>A replay's coming frame: its length. Asked once a frame, before <see cref="BeforeFrame"/>.</summary>
    public float NextFrameTime() => _replay![Math.Min(_next, _replay.Count - 1)].Input.FrameTime;

    /// <summary>
    /// The input the coming frame takes from outside the pointer: <paramref name="live"/> (what the window gave, or
    /// nothing headless), or in a replay the recorded one, whose screens and pointer are set on the scene now.
    /// </summary>
    public FrameInput BeforeFrame(FrameInput live)
    {
        if (_replay == null) return _input = live;
        var f = _replay[Math.Min(_next, _replay.Count - 1)].Input;
        _scene.Rendering.ScreenSize = f.RenderScreen;
        _replayPointer!.ScreenSize = f.PointerScreen;
        _replayPointer.Next = f.Pointer;
        _replayPad!.Next = f.Gamepad();
        return _input = f;
    }

    public void AfterFrame()
    {
        int frame = _scene.Clock.FrameCount;
        ulong? hash = null;
        if (frame % StateHash.FramesBetween == 0)
        {
            ulong h = StateHash.Compute(_game);
            hash = h;
            _trace?.StateHash(StateHash.Format(h));
        }
        if (_writer != null)
        {
            var f = _input;
            f.FrameTime = _scene.Clock.UnscaledDeltaTime;
            f.Pointer = _recorded!.Last;
            f.PointerScreen = _recorded.LastScreen;
            f.RenderScreen = _scene.Rendering.ScreenSize;
            f.SetGamepad(_recordedPad!.Last);
            _writer.Add(f, hash);
        }
        if (_replay != null && _next < _replay.Count)
        {
            if (hash is ulong mine && _replay[_next].Hash is ulong recorded && mine != recorded)
                Divergence = Describe(frame, mine, recorded);
            _next++;
        }
    }

    /// <summary>The hash after the last frame: written as the recording's end, or held against it (a replay that ran to its end).</summary>
    public ulong Finish(ulong finalHash, RecordingHeader? header)
    {
        if (_replay != null && header != null && !Diverged && _next == _replay.Count
            && StateHash.Format(finalHash) != header.FinalHash)
            Divergence = $"the replay left its recording in its last second: after frame {_next} the state hash is {StateHash.Format(finalHash)}, the recording's {header.FinalHash}";
        return finalHash;
    }

    private static string Describe(int frame, ulong mine, ulong recorded)
    {
        int second = frame / StateHash.FramesBetween;
        return string.Create(CultureInfo.InvariantCulture,
            $"the replay left its recording in second {second}: after frame {frame} the state hash is {StateHash.Format(mine)}, the recording's {StateHash.Format(recorded)}");
    }
}

/// <summary>A recording read for --replay, and the pointer that plays it (set before the game is built, so the game measures its screen).</summary>
public sealed record Replaying(RecordingHeader Header, List<RecordedFrame> Frames, ReplayPointerSource Pointer)
{
    /// <summary>The data folder a replay runs in when none is given: made fresh, removed at the end.</summary>
    public static string TemporaryDataFolder() =>
        Path.Combine(Path.GetTempPath(), $"dashfall-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>Why <paramref name="dataDir"/> cannot take a replay: it holds a save of its own, which the recording's would replace.</summary>
    public static string? DataFolderProblem(string dataDir)
    {
        foreach (var name in new[] { KeyValueStore.FileName, KeyValueStore.FileName + ".bak" })
            if (File.Exists(Path.Combine(dataDir, name)) || Directory.Exists(Path.Combine(dataDir, name)))
                return $"--replay starts from its recording's save, and the data folder '{dataDir}' holds one of its own ({name}); give an empty --data-dir, or none";
        return null;
    }

    /// <summary>Puts the recording's starting save where the store will read it.</summary>
    public void WriteSave(string dataDir)
    {
        if (Header.Save.Length == 0) return;
        OutputFile.ReplaceWhole(Path.Combine(dataDir, KeyValueStore.FileName), System.Text.Encoding.UTF8.GetBytes(Header.Save));
    }
}
