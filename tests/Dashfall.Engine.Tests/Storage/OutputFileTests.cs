/*
 * Runs the storage layer's file checks and writes against a real temporary folder. FileNode.KindOf
 * sorts paths into kinds, OutputFile.Problem and PrepareFolder return null or a message, and
 * ReplaceWhole swaps a file's content or throws. Native.MakeFifo and paths under /dev and /proc
 * supply the targets that must be refused, so the tests need Linux. The last test uses no folder:
 * it puts a GuardedStream between a StreamWriter and a stream that runs out of room.
 */
using System.Text;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Tests.Storage;

public class OutputFileTests
{
    [Fact]
    public void Kinds_are_told_apart_without_opening_anything()
    {
        using var f = new StoreFolder();
        string fifo = Path.Combine(f.Dir, "pipe");
        Assert.Equal(0, Native.MakeFifo(fifo));
        File.WriteAllText(f.Main, "{}");

        Assert.Equal(FileKind.Regular, FileNode.KindOf(f.Main));
        Assert.Equal(FileKind.Directory, FileNode.KindOf(f.Dir));
        Assert.Equal(FileKind.Other, FileNode.KindOf(fifo));
        Assert.Equal(FileKind.Other, FileNode.KindOf("/dev/null"));
        Assert.Equal(FileKind.Missing, FileNode.KindOf(Path.Combine(f.Dir, "none")));
        // A path that leads through a regular file counts as missing and raises no error.
        Assert.Equal(FileKind.Missing, FileNode.KindOf(Path.Combine(f.Main, "under-a-file")));
    }

    [Fact]
    public void Only_a_regular_file_or_a_free_name_may_be_written()
    {
        using var f = new StoreFolder();
        string fifo = Path.Combine(f.Dir, "pipe");
        Assert.Equal(0, Native.MakeFifo(fifo));
        File.WriteAllText(f.Main, "{}");

        Assert.Null(OutputFile.Problem(f.Main));
        // Parent folders that do not exist yet are no obstacle.
        Assert.Null(OutputFile.Problem(Path.Combine(f.Dir, "new", "deeper", "file.json")));
        Assert.Contains("is not a regular file", OutputFile.Problem(fifo));
        Assert.Contains("is not a regular file", OutputFile.Problem("/dev/full"));
        Assert.Contains("is a folder", OutputFile.Problem(f.Dir));
        // The message names the parent that is a file, not the path that was asked for.
        Assert.Contains($"'{f.Main}' is a file", OutputFile.Problem(Path.Combine(f.Main, "x.json")));
    }

    [Fact]
    public void Replacing_a_file_swaps_it_whole_and_refuses_anything_but_a_regular_file()
    {
        using var f = new StoreFolder();
        string target = Path.Combine(f.Dir, "tree.json");
        OutputFile.ReplaceWhole(target, "one"u8);
        OutputFile.ReplaceWhole(target, "two"u8);
        Assert.Equal("two", File.ReadAllText(target));

        string fifo = Path.Combine(f.Dir, "pipe");
        Assert.Equal(0, Native.MakeFifo(fifo));
        var e = Assert.Throws<IOException>(() => OutputFile.ReplaceWhole(fifo, "x"u8));
        Assert.Contains("not a regular file", e.Message);
        // The refused pipe is still a pipe, so nothing replaced it before the exception.
        Assert.Equal(FileKind.Other, FileNode.KindOf(fifo));
        // No temporary file is left behind, whether the write went through or not.
        Assert.Equal(new[] { "pipe", "tree.json" }, Directory.GetFileSystemEntries(f.Dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_that_cannot_take_files_fails_before_the_run_and_a_good_one_is_made()
    {
        using var f = new StoreFolder();
        string deep = Path.Combine(f.Dir, "a", "b", "out.jsonl");
        Assert.Null(OutputFile.PrepareFolder(deep));
        Assert.True(Directory.Exists(Path.Combine(f.Dir, "a", "b")));
        // The folders are made, but no trial file may stay in them.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(f.Dir, "a", "b")));
        // /proc takes no new files, even from root.
        Assert.Contains("cannot be written", OutputFile.PrepareFolder("/proc/dashfall-probe.jsonl"));
    }

    [Fact]
    public void A_guarded_stream_reports_the_first_failure_once_and_drops_the_rest()
    {
        var failures = new List<Exception>();
        // With room for 4 bytes, "abc" fits (3), while "defgh" would make 8 and fails. "more" is
        // still in the writer's buffer when the block ends, so it is sent during closing, and the
        // inner stream's close throws as well. One reported failure has to cover all of this.
        var inner = new FailingStream(okBytes: 4);
        // The writer is declared last and so closed first, which pushes its text through the guard
        // before the guard closes. The encoding writes no byte order mark, whose 3 bytes would
        // leave no room for "abc".
        using (var guarded = new GuardedStream(inner, failures.Add))
        using (var writer = new StreamWriter(guarded, new UTF8Encoding(false)))
        {
            writer.Write("abc");
            writer.Flush();
            writer.Write("defgh");
            writer.Flush();
            writer.Write("more");
            Assert.NotNull(guarded.Failure);
        }
        Assert.Single(failures);
        Assert.Equal("abc", Encoding.UTF8.GetString(inner.Written.ToArray()));
    }

    /// <summary>Takes <c>okBytes</c>, then fails every write like a full disk, its close included.</summary>
    private sealed class FailingStream(int okBytes) : MemoryStream
    {
        /// <summary>
        /// Accepted bytes go here and not into the base stream, so this length is what the limit is
        /// tested against.
        /// </summary>
        public readonly MemoryStream Written = new();

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that would pass the limit is refused whole, so no part of "defgh" gets in.
            if (Written.Length + buffer.Length > okBytes) throw new IOException("No space left on device");
            Written.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            throw new IOException("No space left on device");
        }
    }
}
