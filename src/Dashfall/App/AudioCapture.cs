using Dashfall.Engine.Audio;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;

namespace Dashfall.App;

/// <summary>
/// The --audio-out recording: the scene's sound goes to an offline mix streamed into a WAV at the mix's
/// rate. Disposing it ends the mix at the run's real time and finishes the file, so a run that stops early
/// (or throws) still leaves a playable WAV.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly Scene _scene;
    private readonly WavWriter _writer;
    private readonly OfflineMixBackend _mix;

    private AudioCapture(Scene scene, WavWriter writer)
    {
        _scene = scene;
        _writer = writer;
        _mix = new OfflineMixBackend(() => scene.Clock.RealTime, writer.Write);
        scene.Audio.UseBackend(_mix);
    }

    public string Path { get; private init; } = "";

    /// <summary>Null without a path; on a path that cannot be written, null with <paramref name="problem"/> set. A write
    /// that fails later (a full disk) is handed to <paramref name="onWriteFailure"/> once and leaves no file.</summary>
    public static AudioCapture? Open(string? path, Scene scene, out string? problem, Action<Exception>? onWriteFailure = null)
    {
        problem = null;
        if (path == null) return null;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            if (OutputFile.Problem(full) is string bad) { problem = $"--audio-out: {bad}"; return null; }
            if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var writer = WavWriter.CreateFile(full, OfflineMixBackend.DefaultSampleRate, onWriteFailure);
            return new AudioCapture(scene, writer) { Path = full };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--audio-out: '{path}' cannot be written: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        _mix.Close(_scene.Clock.RealTime);
        _writer.Finish();
    }
}
