/*
 * Checks that BoundedFile returns a whole file up to a byte limit and refuses longer files and
 * things that are not regular files, using exceptions derived from IOException. Each test works in
 * its own StoreFolder.
 */
using System.Text;
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Tests.Storage;

public class BoundedFileTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(10, 100)]
    [InlineData(200_000, 200_000)] // past the first read buffer
    public void A_file_within_the_limit_is_read_whole(int length, int limit)
    {
        using var f = new StoreFolder();
        var bytes = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(f.Main, bytes);
        Assert.Equal(bytes, BoundedFile.ReadAllBytes(f.Main, limit));
    }

    [Fact]
    public void Over_the_limit_fails_naming_the_file_and_the_limit()
    {
        using var f = new StoreFolder();
        // One byte over the limit; a file of exactly 10 bytes is accepted by the test above.
        File.WriteAllBytes(f.Main, new byte[11]);
        var e = Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(f.Main, 10));
        Assert.Equal(f.Main, e.FilePath);
        Assert.Contains(f.Main, e.Message);
        Assert.Contains("10-byte limit", e.Message);
        Assert.IsAssignableFrom<IOException>(e);
    }

    [Fact]
    public async Task Only_regular_files_are_read_so_a_pipe_without_a_writer_cannot_hang_the_reader()
    {
        using var f = new StoreFolder();
        string fifo = Path.Combine(f.Dir, "save.json");
        Assert.Equal(0, Native.MakeFifo(fifo));
        // Opening a FIFO with no writer blocks for good; the read must fail at once instead.
        var read = Task.Run(() => BoundedFile.ReadAllBytes(fifo, 100));
        // Racing the read against a ten-second delay turns a hang into a failed assertion. WhenAny
        // does not rethrow the read's exception, so it is taken from the task below.
        Assert.True(await Task.WhenAny(read, Task.Delay(10_000)) == read, "reading a FIFO blocked");
        var e = Assert.IsType<NotARegularFileException>(read.Exception!.InnerException);
        Assert.Contains($"'{fifo}' is not a regular file", e.Message);

        foreach (var other in new[] { "/dev/zero", f.Dir })
        {
            var refused = Assert.Throws<NotARegularFileException>(() => BoundedFile.ReadAllText(other, BoundedFile.DefaultMaxBytes));
            Assert.IsAssignableFrom<IOException>(refused);
        }
    }

    [Fact]
    public void Text_is_utf8_and_a_byte_order_mark_is_honoured_not_returned()
    {
        using var f = new StoreFolder();
        File.WriteAllBytes(f.Main, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("等级 1")]);
        Assert.Equal("等级 1", BoundedFile.ReadAllText(f.Main, 100));
        // Here the mark selects UTF-16 little-endian, so the text is decoded by its mark and falls
        // back to UTF-8 without one.
        File.WriteAllText(f.Main, "等级", new UnicodeEncoding(bigEndian: false, byteOrderMark: true));
        Assert.Equal("等级", BoundedFile.ReadAllText(f.Main, 100));
    }
}
