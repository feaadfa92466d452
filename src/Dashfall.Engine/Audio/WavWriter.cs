using System.Buffers.Binary;

namespace Dashfall.Engine.Audio;

/// <summary>
/// Streams mono 16-bit PCM into a WAV container. The header goes out first with placeholder sizes and is
/// patched when the writer is finished, so nothing is held in memory. A file target is written beside its
/// final name and moved into place only when finished, so a reader never sees a half-made file under it.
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
    private bool _finished;

    public int SampleRate { get; }
    public long SamplesWritten => _dataBytes / 2;
    public bool IsFinished => _finished;

    /// <summary>Writes into <paramref name="stream"/> (it must be seekable); the stream stays open.</summary>
    public WavWriter(Stream stream, int sampleRate) : this(stream, sampleRate, ownsStream: false, null, null) { }

    private WavWriter(Stream stream, int sampleRate, bool ownsStream, string? tempPath, string? finalPath)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("the stream must be writable and seekable", nameof(stream));
        _stream = stream;
        _ownsStream = ownsStream;
        _tempPath = tempPath;
        _finalPath = finalPath;
        SampleRate = sampleRate;
        WriteHeader();
    }

    /// <summary>Writes to a temporary file next to <paramref name="path"/>, renamed to it by <see cref="Finish"/>.</summary>
    public static WavWriter CreateFile(string path, int sampleRate)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".part";
        var stream = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        try { return new WavWriter(stream, sampleRate, ownsStream: true, temp, full); }
        catch { stream.Dispose(); File.Delete(temp); throw; }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        if (_finished) throw new InvalidOperationException("the WAV is already finished");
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
        if (_tempPath != null && _finalPath != null) File.Move(_tempPath, _finalPath, overwrite: true);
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
