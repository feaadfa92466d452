using System.Globalization;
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
        DataFolder.Prepare(dir);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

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
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, reason, f.Dir), e.Message);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(f.Dir, "file")));
    }

    [Theory]
    [InlineData("analytics.jsonl")]
    [InlineData("save.json.tmp")]
    [InlineData("dashfall.log")]
    public void A_folder_holding_a_pipe_under_any_name_is_refused_before_the_game_opens_it(string name)
    {
        using var f = new StoreFolder();
        string fifo = Path.Combine(f.Dir, name);
        Assert.Equal(0, Native.MakeFifo(fifo));
        File.WriteAllText(f.Main, "{}");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(f.Dir));
        Assert.Contains($"holds '{fifo}', which is not a regular file", e.Message);
        Assert.Equal(FileKind.Other, FileNode.KindOf(fifo));
    }

    [Theory]
    [InlineData("/xdg/data", null, false, "/home/p", "/xdg/data/dashfall")]
    [InlineData("relative/data", null, false, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData("", null, false, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData(null, null, false, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData("/xdg/data", null, true, "/home/p", "/home/p/Library/Application Support/Dashfall")]
    [InlineData("/xdg/data", "/appdata/local", false, "/home/p", "/appdata/local/Dashfall")]
    // An absolute XDG_DATA_HOME needs no home folder.
    [InlineData("/xdg/data", null, false, "/gone", "/xdg/data/dashfall")]
    public void The_default_data_folder_follows_the_platform_convention(string? xdg, string? windowsLocal, bool mac, string home, string expected)
    {
        string dir = DataFolder.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, home, windowsLocal, mac, d => d != "/gone");
        Assert.Equal(expected, dir.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(null, "/gone", "the home folder '/gone' does not exist, and XDG_DATA_HOME is not an absolute path")]
    [InlineData("relative", "", "the home folder is not known")]
    [InlineData(null, "home/p", "the home folder 'home/p' is not an absolute path")]
    public void Without_a_home_folder_there_is_no_default_rather_than_one_under_the_current_directory(string? xdg, string home, string reason)
    {
        var e = Assert.Throws<DataFolderException>(() =>
            DataFolder.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, home, null, false, d => d != "/gone"));
        Assert.Contains(reason, e.Message);
    }
}
