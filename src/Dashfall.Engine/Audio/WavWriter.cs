using System.Buffers.Binary;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Audio;

/// <summary>
/// Streams mono 16-bit PCM into a WAV container. The header goes out first with placeholder sizes and is
/// patched when the writer is finished, so nothing is held in memory. A file target is written beside its
/// final name and moved into place only when finished, so a reader never sees a half-made file under it.
/// A write that fails (a full disk) never escapes: it is kept as <see cref="Failure"/> and handed once to the
/// failure callback, later samples are dropped, and finishing removes the half-made file instead of moving it.
/// </summary>
public sealed class WavWriter : IDisposable
{
    public const int HeaderBytes = 44;
    // A RIFF size field is 32-bit: past this the file would lie about its own length.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly string? _tempPath, _finalPath;
    private readonly byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private readonly Action<Exception>? _onFailure;
    private bool _finished;

    public int SampleRate { get; }
    public long SamplesWritten => _dataBytes / 2;
    public bool IsFinished => _finished;
    /// <summary>The write that failed; null while every sample has gone out.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Writes into <paramref name="stream"/> (it must be seekable); the stream stays open.</summary>
    public WavWriter(Stream stream, int sampleRate, Action<Exception>? onFailure = null)
        : this(stream, sampleRate, ownsStream: false, null, null, onFailure) { }

    private WavWriter(Stream stream, int sampleRate, bool ownsStream, string? tempPath, string? finalPath, Action<Exception>? onFailure)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("the stream must be writable and seekable", nameof(stream));
        _stream = stream;
        _ownsStream = ownsStream;
        _tempPath = tempPath;
        _finalPath = finalPath;
        _onFailure = onFailure;
        SampleRate = sampleRate;
        WriteHeader();
    }

    /// <summary>The temporary file a recording to <paramref name="path"/> is written into.</summary>
    public static string PartPath(string path) => Path.GetFullPath(path) + ".part";

    /// <summary>Writes to a temporary file next to <paramref name="path"/>, renamed to it by <see cref="Finish"/>.</summary>
    /// <exception cref="IOException">The file or its temporary name is not a regular file, or it cannot be made.</exception>
    public static WavWriter CreateFile(string path, int sampleRate, Action<Exception>? onFailure = null)
    {
        string full = Path.GetFullPath(path);
        string temp = PartPath(full);
        // Opening a FIFO would block and writing a device would feed it: only regular files.
        if ((OutputFile.KindProblem(full) ?? OutputFile.KindProblem(temp)) is string problem) throw new IOException(problem);
        var stream = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        try { return new WavWriter(stream, sampleRate, ownsStream: true, temp, full, onFailure); }
        catch { stream.Dispose(); OutputFile.TryDelete(temp); throw; }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (_finished) throw new InvalidOperationException("the WAV is already finished");
        if (Failure != null) return;
        try { WriteSamples(samples); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    private void WriteSamples(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            long room = (MaxDataBytes - _dataBytes) / 2;
            if (room <= 0) return;
            int n = (int)Math.Min(Math.Min(samples.Length, _buffer.Length / 2), room);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(2 * i), samples[i]);
            _stream.Write(_buffer, 0, 2 * n);
            _dataBytes += 2 * n;
            samples = samples[n..];
        }
    }

    /// <summary>Patches the sizes into the header, flushes, and (for a file) moves it to its name. Safe to call twice.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (Failure == null)
        {
            try { Complete(); return; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        }
        // Failed: a file that lies about its length is worse than none, and an earlier one under the name stays.
        if (_ownsStream)
        {
            try { _stream.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (_tempPath != null) OutputFile.TryDelete(_tempPath);
    }

    private void Complete()
    {
        long end = _stream.Position;
        _stream.Position = 4;
        Span<byte> field = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(field, (uint)(HeaderBytes - 8 + _dataBytes));
        _stream.Write(field);
        _stream.Position = 40;
        BinaryPrimitives.WriteUInt32LittleEndian(field, (uint)_dataBytes);
        _stream.Write(field);
        _stream.Position = end;
        _stream.Flush();
        if (_ownsStream)
        {
            if (_stream is FileStream fs) fs.Flush(flushToDisk: true);
            _stream.Dispose();
        }
        if (_tempPath != null && _finalPath != null) OutputFile.MoveIntoPlace(_tempPath, _finalPath);
    }

    private void Fail(Exception e)
    {
        Failure = e;
        _onFailure?.Invoke(e);
    }

    /// <summary>Finishes the file: a run that ends early still leaves a playable WAV of what it made.</summary>
    public void Dispose() => Finish();

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);             // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);             // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);             // block align
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);            // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0);
        _stream.Write(h);
    }
}
