using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dashfall.Engine.Input;
using Dashfall.Engine.Storage;
using Dashfall.Engine.UI;

namespace Dashfall.App;

/// <summary>What a recording says about the run as a whole: what it needs to start the same way, and how it ended.</summary>
public sealed record RecordingHeader
{
    /// <summary>The version of the game that recorded it (a recording plays only on the same version).</summary>
    public string Game { get; init; } = Recording.GameVersion;
    /// <summary>Recorded in the window: advertisement breaks took real time, as a replay's must.</summary>
    public bool Window { get; init; }
    public float[] Screen { get; init; } = [1080f, 1920f];
    public float[] PointerScreen { get; init; } = [1080f, 1920f];
    public string Cohort { get; init; } = "";
    /// <summary>The --test-config file's text; null without one.</summary>
    public string? TestConfig { get; init; }
    /// <summary>The save the run started from, as save.json holds it.</summary>
    public string Save { get; init; } = "";
    /// <summary>What drove the pointer (none, the bot with its seed, the fuzzer with its seed), for whoever reads it.</summary>
    public bool Autoplay { get; init; }
    public int? Seed { get; init; }
    public int? FuzzInput { get; init; }
    /// <summary>The command line it was recorded with, for whoever reads it; the replay needs none of it.</summary>
    public string[] Args { get; init; } = [];
    public int Frames { get; init; }
    /// <summary>The state hash after the last frame.</summary>
    public string FinalHash { get; init; } = "";
}

/// <summary>One recorded frame: its input, and the state hash after it on every <see cref="StateHash.FramesBetween"/>th frame.</summary>
public readonly record struct RecordedFrame(FrameInput Input, ulong? Hash);

/// <summary>A recording that cannot be played: not one, another format or game version, or damaged.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// The --record file: <c>DFREPLAY</c>, a 16-bit format version, the header as JSON (32-bit length first), one record a
/// frame, and the SHA-256 of everything before it. A frame record is 16 bits of flags, then only what they announce, in
/// flag order: what changed since the frame before (frame time, pointer position, screens), the pointer's button and the
/// focus as bits, what the frame had (keys, escape presses, wheel, gamepad) and the state hash after it. A quiet frame
/// costs two bytes. Numbers are little-endian; floats are written as their bits.
/// </summary>
public static class Recording
{
    public const int FormatVersion = 1;
    /// <summary>Recordings larger than this are refused rather than read.</summary>
    public const long MaxBytes = 512L * 1024 * 1024;
    public static readonly byte[] Magic = "DFREPLAY"u8.ToArray();
    private const int HashBytes = 32;

    public static string GameVersion => Dashfall.Engine.BuildInfo.Version;

    [Flags]
    internal enum Field : ushort
    {
        FrameTime = 1 << 0,
        Position = 1 << 1,
        Pressed = 1 << 2,
        RenderScreen = 1 << 3,
        PointerScreen = 1 << 4,
        Keys = 1 << 5,
        Escape = 1 << 6,
        Wheel = 1 << 7,
        Focused = 1 << 8,
        Gamepad = 1 << 9,
        Hash = 1 << 10,
        /// <summary>The pointer's sample came from a pad's stick (it walks but works no button).</summary>
        PadPointer = 1 << 11,
        /// <summary>A byte: minimised (bit 0) and restored (bit 1) since the frame before, pause key presses (bits 2–7).</summary>
        Window = 1 << 12,
        Known = (1 << 13) - 1,
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The whole file for <paramref name="header"/> and the frame records already encoded by a <see cref="RecordingWriter"/>.</summary>
    internal static byte[] Assemble(RecordingHeader header, ReadOnlySpan<byte> frames)
    {
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(header, Json);
        var file = new byte[Magic.Length + 2 + 4 + json.Length + frames.Length + HashBytes];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[Magic.Length..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[(Magic.Length + 2)..], json.Length);
        json.CopyTo(span[(Magic.Length + 6)..]);
        frames.CopyTo(span[(Magic.Length + 6 + json.Length)..]);
        int body = file.Length - HashBytes;
        SHA256.HashData(span[..body], span[body..]);
        return file;
    }

    /// <summary>Reads and checks the recording at <paramref name="path"/>.</summary>
    /// <exception cref="RecordingException">It cannot be played; the message says why, naming the file.</exception>
    public static (RecordingHeader Header, List<RecordedFrame> Frames) Read(string path)
    {
        byte[] bytes;
        try
        {
            if (OutputFile.KindProblem(Path.GetFullPath(path)) is string kind) throw new RecordingException($"--replay: {kind}");
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"--replay: '{path}' cannot be read: {e.Message}");
        }
        return Parse(bytes, path);
    }

    public static (RecordingHeader Header, List<RecordedFrame> Frames) Parse(byte[] bytes, string path)
    {
        var span = bytes.AsSpan();
        if (span.Length < Magic.Length + 2 || !span[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingException($"--replay: '{path}' is not a recording of this game (it does not begin with DFREPLAY)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(span[Magic.Length..]);
        if (version != FormatVersion)
            throw new RecordingException($"--replay: '{path}' is a recording of format {version}; this version of the game plays format {FormatVersion} only");
        string damaged = $"--replay: '{path}' is damaged";
        if (span.Length < Magic.Length + 6 + HashBytes) throw new RecordingException($"{damaged} (it ends before its header)");
        int body = span.Length - HashBytes;
        Span<byte> sum = stackalloc byte[HashBytes];
        SHA256.HashData(span[..body], sum);
        if (!sum.SequenceEqual(span[body..])) throw new RecordingException($"{damaged} (its checksum does not match its contents)");

        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(span[(Magic.Length + 2)..]);
        int framesAt = Magic.Length + 6 + jsonLength;
        if (jsonLength < 2 || framesAt > body) throw new RecordingException($"{damaged} (its header's length is wrong)");
        RecordingHeader header;
        try
        {
            header = JsonSerializer.Deserialize<RecordingHeader>(span.Slice(Magic.Length + 6, jsonLength), Json)
                ?? throw new JsonException("no header");
        }
        catch (JsonException e) { throw new RecordingException($"{damaged} (its header cannot be read: {e.Message})"); }
        if (header.Game != GameVersion)
            throw new RecordingException($"--replay: '{path}' was recorded by version {header.Game} of the game; this is version {GameVersion}, which may play it differently");
        if (header.Frames < 1 || header.Screen.Length != 2 || header.PointerScreen.Length != 2)
            throw new RecordingException($"{damaged} (its header is incomplete)");

        var frames = new List<RecordedFrame>(header.Frames);
        var reader = new FrameReader(bytes, framesAt, body);
        var previous = new FrameInput
        {
            FrameTime = 1f / 60f, RenderScreen = Screen(header.Screen), PointerScreen = Screen(header.PointerScreen),
        };
        try
        {
            for (int i = 0; i < header.Frames; i++)
            {
                var frame = reader.Next(previous);
                frames.Add(frame);
                previous = frame.Input;
            }
        }
        catch (FormatException e) { throw new RecordingException($"{damaged} (frame {frames.Count + 1}: {e.Message})"); }
        if (reader.Position != body) throw new RecordingException($"{damaged} (it holds more than its {header.Frames} frames)");
        return (header, frames);
    }

    internal static Vector2 Screen(float[] size) => new(size[0], size[1]);

    private ref struct FrameReader(byte[] bytes, int start, int end)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes.AsSpan(0, end);
        public int Position = start;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Position + n > _bytes.Length) throw new FormatException("it ends inside the frame");
            var s = _bytes.Slice(Position, n);
            Position += n;
            return s;
        }

        private float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public RecordedFrame Next(in FrameInput previous)
        {
            var flags = (Field)BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            if ((flags & ~Field.Known) != 0) throw new FormatException($"unknown flags 0x{(int)flags:x4}");
            var f = new FrameInput
            {
                FrameTime = previous.FrameTime, RenderScreen = previous.RenderScreen, PointerScreen = previous.PointerScreen,
                Pointer = previous.Pointer,
            };
            if (flags.HasFlag(Field.FrameTime)) f.FrameTime = Float();
            if (flags.HasFlag(Field.Position)) f.Pointer.Position = new Vector2(Float(), Float());
            f.Pointer.Pressed = flags.HasFlag(Field.Pressed);
            f.Pointer.FromPad = flags.HasFlag(Field.PadPointer);
            if (flags.HasFlag(Field.RenderScreen)) f.RenderScreen = new Vector2(Float(), Float());
            if (flags.HasFlag(Field.PointerScreen)) f.PointerScreen = new Vector2(Float(), Float());
            if (flags.HasFlag(Field.Keys))
            {
                int count = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
                f.Keys = new TextInputKey[count];
                for (int i = 0; i < count; i++)
                {
                    var kind = (TextInputKeyKind)Take(1)[0];
                    if (!Enum.IsDefined(kind)) throw new FormatException($"unknown key kind {(int)kind}");
                    f.Keys[i] = kind == TextInputKeyKind.Character
                        ? TextInputKey.Character(BinaryPrimitives.ReadInt32LittleEndian(Take(4))) : new TextInputKey(kind);
                }
            }
            if (flags.HasFlag(Field.Escape)) f.EscapePresses = Take(1)[0];
            if (flags.HasFlag(Field.Wheel)) f.Wheel = Float();
            f.Focused = flags.HasFlag(Field.Focused);
            if (flags.HasFlag(Field.Gamepad))
            {
                f.GamepadAxes = new float[FrameInput.GamepadAxisCount];
                for (int i = 0; i < f.GamepadAxes.Length; i++) f.GamepadAxes[i] = Float();
                f.GamepadButtons = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            }
            if (flags.HasFlag(Field.Window))
            {
                byte w = Take(1)[0];
                f.Minimised = (w & 1) != 0;
                f.Restored = (w & 2) != 0;
                f.PausePresses = w >> 2;
            }
            ulong? hash = flags.HasFlag(Field.Hash) ? BinaryPrimitives.ReadUInt64LittleEndian(Take(8)) : null;
            if (!(f.FrameTime >= 0f) || !float.IsFinite(f.FrameTime)) throw new FormatException($"frame time {f.FrameTime}");
            return new RecordedFrame(f, hash);
        }
    }
}

/// <summary>Encodes frames as a run goes; <see cref="Finish"/> writes the file whole, through a temporary file beside it.</summary>
public sealed class RecordingWriter
{
    private readonly MemoryStream _frames = new();
    private readonly byte[] _scratch = new byte[8];
    private FrameInput _previous;

    public RecordingWriter(RecordingHeader header)
    {
        Header = header;
        _previous = new FrameInput
        {
            FrameTime = 1f / 60f, RenderScreen = Recording.Screen(header.Screen), PointerScreen = Recording.Screen(header.PointerScreen),
        };
    }

    public RecordingHeader Header { get; }
    public int Frames { get; private set; }

    public void Add(in FrameInput f, ulong? hash)
    {
        Recording.Field flags = 0;
        if (BitConverter.SingleToInt32Bits(f.FrameTime) != BitConverter.SingleToInt32Bits(_previous.FrameTime)) flags |= Recording.Field.FrameTime;
        if (!SameBits(f.Pointer.Position, _previous.Pointer.Position)) flags |= Recording.Field.Position;
        if (f.Pointer.Pressed) flags |= Recording.Field.Pressed;
        if (!SameBits(f.RenderScreen, _previous.RenderScreen)) flags |= Recording.Field.RenderScreen;
        if (!SameBits(f.PointerScreen, _previous.PointerScreen)) flags |= Recording.Field.PointerScreen;
        if (f.Keys is { Length: > 0 }) flags |= Recording.Field.Keys;
        if (f.EscapePresses > 0) flags |= Recording.Field.Escape;
        if (f.Wheel != 0f) flags |= Recording.Field.Wheel;
        if (f.Focused) flags |= Recording.Field.Focused;
        if (f.HasGamepad) flags |= Recording.Field.Gamepad;
        if (hash != null) flags |= Recording.Field.Hash;
        if (f.Pointer.FromPad) flags |= Recording.Field.PadPointer;
        if (f.Minimised || f.Restored || f.PausePresses > 0) flags |= Recording.Field.Window;

        UInt16((ushort)flags);
        if (flags.HasFlag(Recording.Field.FrameTime)) Float(f.FrameTime);
        if (flags.HasFlag(Recording.Field.Position)) { Float(f.Pointer.Position.X); Float(f.Pointer.Position.Y); }
        if (flags.HasFlag(Recording.Field.RenderScreen)) { Float(f.RenderScreen.X); Float(f.RenderScreen.Y); }
        if (flags.HasFlag(Recording.Field.PointerScreen)) { Float(f.PointerScreen.X); Float(f.PointerScreen.Y); }
        if (flags.HasFlag(Recording.Field.Keys))
        {
            int count = Math.Min(f.Keys!.Length, ushort.MaxValue);
            UInt16((ushort)count);
            for (int i = 0; i < count; i++)
            {
                var k = f.Keys[i];
                _frames.WriteByte((byte)k.Kind);
                if (k.Kind == TextInputKeyKind.Character) { BinaryPrimitives.WriteInt32LittleEndian(_scratch, k.Codepoint); _frames.Write(_scratch, 0, 4); }
            }
        }
        if (flags.HasFlag(Recording.Field.Escape)) _frames.WriteByte((byte)Math.Min(f.EscapePresses, byte.MaxValue));
        if (flags.HasFlag(Recording.Field.Wheel)) Float(f.Wheel);
        if (flags.HasFlag(Recording.Field.Gamepad))
        {
            for (int i = 0; i < FrameInput.GamepadAxisCount; i++) Float(f.GamepadAxes is { } axes && i < axes.Length ? axes[i] : 0f);
            BinaryPrimitives.WriteUInt32LittleEndian(_scratch, f.GamepadButtons);
            _frames.Write(_scratch, 0, 4);
        }
        if (flags.HasFlag(Recording.Field.Window))
            _frames.WriteByte((byte)((f.Minimised ? 1 : 0) | (f.Restored ? 2 : 0) | (Math.Min(f.PausePresses, 63) << 2)));
        if (hash is ulong h) { BinaryPrimitives.WriteUInt64LittleEndian(_scratch, h); _frames.Write(_scratch, 0, 8); }
        _previous = f;
        Frames++;
    }

    /// <summary>The file's bytes, ending with <paramref name="finalHash"/>.</summary>
    public byte[] ToBytes(ulong finalHash) =>
        Recording.Assemble(Header with { Frames = Frames, FinalHash = StateHash.Format(finalHash) }, _frames.GetBuffer().AsSpan(0, (int)_frames.Length));

    /// <summary>Writes the file whole (a temporary file renamed over <paramref name="path"/>); throws as <see cref="OutputFile.ReplaceWhole"/> does.</summary>
    public void Finish(string path, ulong finalHash)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        OutputFile.ReplaceWhole(path, ToBytes(finalHash));
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void UInt16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_scratch, v); _frames.Write(_scratch, 0, 2); }
    private void Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(_scratch, v); _frames.Write(_scratch, 0, 4); }
}
