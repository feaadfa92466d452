/*
 * Checks that DataFolder.Prepare returns a usable folder, creating missing parents and leaving no
 * probe file, or else throws a DataFolderException naming both the folder asked for and the file
 * in its way.
 */
using Dashfall.Engine.Storage;

namespace Dashfall.Engine.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void A_missing_folder_is_created_and_left_without_the_probe()
    {
        using var f = new StoreFolder();
        string dir = Path.Combine(f.Dir, "a", "b");
        Assert.Equal(dir, DataFolder.Prepare(dir));
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        // The second call covers a folder that already exists, where the probe must be cleaned up
        // as well.
        DataFolder.Prepare(dir);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// For `file/a/b` the obstacle is two levels up, so the message has to name `file` and not just
    /// the requested path.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file")]
    [InlineData("file/data", "'{0}/file' is a file")]
    [InlineData("file/a/b", "'{0}/file' is a file")]
    public void A_folder_that_cannot_hold_files_fails_naming_it(string sub, string reason)
    {
        using var f = new StoreFolder();
        File.WriteAllText(Path.Combine(f.Dir, "file"), "not a folder");
        string dir = Path.Combine(f.Dir, sub);

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(dir));
        Assert.Contains($"'{dir}'", e.Message);
        Assert.Contains(string.Format(reason, f.Dir), e.Message);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(f.Dir, "file")));
    }
}
