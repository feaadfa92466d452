/*
 * Pins down the byte layout of a recording by writing frames with RecordingWriter and reading them
 * back with Recording.Parse. The layout these tests rely on is a 14-byte prefix, a JSON header,
 * the frames, and a SHA-256 checksum in the last 32 bytes. Frames and Write supply a good file;
 * the refusal cases then damage a copy of it, and Resealed renews the checksum where the fault
 * must be found behind it.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Dashfall.App;
using Dashfall.Engine.Input;
using Dashfall.Engine.UI;

namespace Dashfall.Tests.App;

/// <summary>The --record file: what goes in comes out, and a file that is not one of ours, or not whole, is refused with a reason.</summary>
public sealed class RecordingFormatTests
{
    /// <summary>
    /// Leaves out the frame count and the final hash: the writer fills those in, from the frames
    /// added and from the value given to ToBytes.
    /// </summary>
    private static readonly RecordingHeader Header = new()
    {
        Window = true, Screen = [540f, 960f], PointerScreen = [540f, 960f], Cohort = "b", TestConfig = "{\"isInTestMode\": true}",
        Save = "{\"version\": 1, \"ints\": {\"KEY_INT_CoinCount\": 12}}", Autoplay = true, Seed = 4, Args = ["--autoplay"],
    };

    /// <summary>Frames that use every field, and quiet ones between them.</summary>
    private static List<RecordedFrame> Frames()
    {
        var frames = new List<RecordedFrame>();
        // 130 frames give two hashes, at indexes 59 and 119, and then ten frames after the last
        // hash.
        for (int i = 0; i < 130; i++)
        {
            var f = new FrameInput
            {
                FrameTime = i % 7 == 0 ? 0.021f : 1f / 60f,
                Pointer = new PointerSample(new Vector2(i < 50 ? 100f : 100f + i * 0.5f, 300f), pressed: i is >= 10 and < 40),
                RenderScreen = i < 90 ? new Vector2(540f, 960f) : new Vector2(1280f, 720f),
                PointerScreen = i < 100 ? new Vector2(540f, 960f) : new Vector2(1280f, 720f),
                Focused = i > 2,
            };
            // 0x1F600 lies above 0xFFFF, so it needs two UTF-16 units; a format that stored single
            // chars would lose it.
            if (i == 20) f.Keys = [TextInputKey.Character('等'), TextInputKey.Backspace, TextInputKey.Enter, TextInputKey.Character(0x1F600)];
            if (i == 21) f.EscapePresses = 2;
            if (i == 22) f.Wheel = -1.5f;
            if (i == 23) { f.GamepadAxes = [0.5f, -1f, 0f, 0.25f]; f.GamepadButtons = 0b101; }
            if (i is >= 24 and < 27) f.Pointer.FromPad = true;
            // Minimised and Restored fall in one frame here and Restored stands alone at 29, so
            // the two flags must be stored independently.
            if (i == 27) { f.Minimised = true; f.Restored = true; }
            if (i == 28) f.PausePresses = 3;
            if (i == 29) f.Restored = true;
            // The hash has its top bit set, so reading it back as a signed or shorter number would
            // show.
            frames.Add(new RecordedFrame(f, i % 60 == 59 ? 0xFEDCBA9876543210UL + (ulong)i : null));
        }
        return frames;
    }

    private static byte[] Write(IEnumerable<RecordedFrame> frames, RecordingHeader? header = null, ulong final = 0x0123456789ABCDEFUL)
    {
        var writer = new RecordingWriter(header ?? Header);
        foreach (var f in frames) writer.Add(f.Input, f.Hash);
        return writer.ToBytes(final);
    }

    [Fact]
    public void Every_field_of_every_frame_reads_back_as_it_was_written()
    {
        var frames = Frames();
        var (header, read) = Recording.Parse(Write(frames), "t.dfrec");

        Assert.Equal(frames.Count, header.Frames);
        // The header keeps the hash as 16 lowercase hex digits, with the leading zero.
        Assert.Equal("0123456789abcdef", header.FinalHash);
        Assert.Equal((Header.Cohort, Header.TestConfig, Header.Save, Header.Seed, Header.Window), (header.Cohort, header.TestConfig, header.Save, header.Seed, header.Window));
        Assert.Equal(frames.Count, read.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            var (a, b) = (frames[i].Input, read[i].Input);
            // Floats are compared with ==, so the format must keep them exactly; a rounded frame
            // time fails here.
            Assert.True(a.FrameTime == b.FrameTime && a.Pointer.Position == b.Pointer.Position && a.Pointer.Pressed == b.Pointer.Pressed
                && a.RenderScreen == b.RenderScreen && a.PointerScreen == b.PointerScreen && a.EscapePresses == b.EscapePresses
                && a.Wheel == b.Wheel && a.Focused == b.Focused && a.GamepadButtons == b.GamepadButtons, $"frame {i} differs");
            Assert.True(a.Pointer.FromPad == b.Pointer.FromPad && a.Minimised == b.Minimised && a.Restored == b.Restored
                && a.PausePresses == b.PausePresses, $"frame {i}'s pad pointer or window events differ");
            // A frame without keys may read back as null or as an empty list; both count as none.
            Assert.Equal(a.Keys ?? [], b.Keys ?? []);
            // Without a gamepad the axes must read back as null, whatever the written frame held.
            Assert.Equal(a.HasGamepad ? a.GamepadAxes : null, b.GamepadAxes);
            Assert.Equal(frames[i].Hash, read[i].Hash);
        }
    }

    [Fact]
    public void A_quiet_frame_costs_two_bytes()
    {
        var quiet = new FrameInput { FrameTime = 1f / 60f, RenderScreen = new Vector2(540f, 960f), PointerScreen = new Vector2(540f, 960f) };
        byte[] file = Write(Enumerable.Repeat(new RecordedFrame(quiet, null), 1000));
        // What lies between the start of the frames and the 32 checksum bytes must be 2000 bytes
        // for 1000 frames, so unchanged values and an absent hash take no room.
        Assert.Equal(1000 * 2, file.Length - FramesStart(file) - 32);
    }

    /// <summary>Rewrites the checksum so a change inside the file is read as the file's own.</summary>
    private static byte[] Resealed(byte[] file)
    {
        // Works in place: it hashes everything but the last 32 bytes and writes the result over
        // those, so the caller's array changes.
        SHA256.HashData(file.AsSpan(0, file.Length - 32), file.AsSpan(file.Length - 32));
        return file;
    }

    /// <summary>
    /// The header's length is a little-endian integer at offset 10 and its text starts at 14; a
    /// header of 200 bytes puts the first frame at 214.
    /// </summary>
    private static int FramesStart(byte[] file) => 8 + 2 + 4 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));

    public static TheoryData<string, string> Damaged() => new()
    {
        { "a trace, not a recording", "is not a recording of this game" },
        { "another format", "is a recording of format 2; this version of the game plays format 1 only" },
        { "another version of the game", "was recorded by version 0.0.1 of the game" },
        { "one bit flipped", "is damaged (its checksum does not match its contents)" },
        { "cut short", "is damaged (its checksum does not match its contents)" },
        { "shorter than a header", "is damaged (it ends before its header)" },
        { "a frame with a flag no version writes", "is damaged (frame 1: unknown flags 0x8000)" },
        { "fewer frames than its header says", "is damaged (frame 130: it ends inside the frame)" },
        { "more bytes than its frames", "is damaged (it holds more than its 130 frames)" },
        { "a header that is not JSON", "is damaged (its header cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_cannot_be_played_is_refused_with_its_reason(string name, string message)
    {
        byte[] good = Write(Frames());
        // The format case keeps its old checksum and is still refused for its format, so that
        // check comes before the checksum. The flag bytes 0 and 0x80 read as 0x8000 in
        // little-endian order. The cut of 34 bytes is the checksum and two bytes before it, after
        // which the old checksum is put back and renewed. Messages count frames from 1, so index
        // 129 is frame 130.
        byte[] file = name switch
        {
            "a trace, not a recording" => "{\"frame\":1,\"t\":0.01,\"event\":\"levelStarted\",\"level\":1}\n"u8.ToArray(),
            "another format" => Patch(good, 8, [2, 0]),
            "another version of the game" => Write(Frames(), Header with { Game = "0.0.1" }),
            "one bit flipped" => Patch(good, good.Length / 2, [(byte)(good[good.Length / 2] ^ 1)]),
            "cut short" => good[..^40],
            "shorter than a header" => good[..20],
            "a frame with a flag no version writes" => Resealed(Patch(good, FramesStart(good), [0, 0x80])),
            // The last frame's two bytes of flags go: the header still counts it.
            "fewer frames than its header says" => Resealed([.. good[..^34], .. good[^32..]]),
            "more bytes than its frames" => Resealed([.. good[..^32], 0, 0, .. good[^32..]]),
            "a header that is not JSON" => Resealed(Patch(good, 14, "#"u8.ToArray())),
            _ => throw new ArgumentException(name),
        };
        var e = Assert.Throws<RecordingException>(() => Recording.Parse(file, "run.dfrec"));
        Assert.StartsWith("--replay: 'run.dfrec' ", e.Message);
        Assert.Contains(message, e.Message);
    }

    private static byte[] Patch(byte[] file, int at, byte[] bytes)
    {
        // Copies first, so the good file stays whole for expressions that read it again.
        var copy = (byte[])file.Clone();
        bytes.CopyTo(copy, at);
        return copy;
    }
}
