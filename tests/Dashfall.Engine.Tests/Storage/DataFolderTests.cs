/*
 * Checks two jobs of DataFolder: Prepare makes a folder ready or refuses it with a message naming
 * the obstacle, and DefaultPath chooses a folder by platform convention. The Prepare tests use
 * real files inside a StoreFolder. The DefaultPath tests touch no disk: the platform, variables,
 * home folder and existence check are passed in, the last through Exists and the variables through
 * Env, so one system's cases can run on another.
 */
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
        // The second call meets a folder that already exists, and must leave it just as empty as
        // the first did.
        DataFolder.Prepare(dir);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// The reason is a format string whose {0} becomes the test folder. For "file/a/b" the message
    /// must name both the requested path and the ancestor that blocks it, '{0}/file'.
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
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, reason, f.Dir), e.Message);
        // The blocking file must survive: Prepare may not replace it with a folder.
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
        // An ordinary save file sits beside the pipe, so the refusal has to come from the pipe and
        // not from the folder having contents.
        File.WriteAllText(f.Main, "{}");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(f.Dir));
        Assert.Contains($"holds '{fifo}', which is not a regular file", e.Message);
        // The pipe is still there afterwards: the folder is refused, not cleaned up.
        Assert.Equal(FileKind.Other, FileNode.KindOf(fifo));
    }

    // Each platform's convention, from its variables and home folder alone; "/gone" and "C:\\Gone" do not exist.
    [Theory]
    // Linux: an absolute XDG_DATA_HOME, else the home folder's .local/share; a relative or empty one is ignored.
    [InlineData(DataPlatform.Linux, "/xdg/data", null, "/home/p", "/xdg/data/dashfall")]
    [InlineData(DataPlatform.Linux, "/xdg/data/", null, "/home/p", "/xdg/data/dashfall")]
    [InlineData(DataPlatform.Linux, "relative/data", null, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData(DataPlatform.Linux, "", null, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData(DataPlatform.Linux, null, null, "/home/p", "/home/p/.local/share/dashfall")]
    [InlineData(DataPlatform.Linux, null, @"C:\Users\p\AppData\Roaming", "/home/p", "/home/p/.local/share/dashfall")]
    // An absolute XDG_DATA_HOME needs no home folder.
    [InlineData(DataPlatform.Linux, "/xdg/data", null, "/gone", "/xdg/data/dashfall")]
    // macOS: Application Support under the home folder, whatever XDG_DATA_HOME says.
    [InlineData(DataPlatform.MacOS, "/xdg/data", null, "/Users/p", "/Users/p/Library/Application Support/Dashfall")]
    [InlineData(DataPlatform.MacOS, null, null, "/Users/p/", "/Users/p/Library/Application Support/Dashfall")]
    // Windows: %APPDATA% when it is an existing absolute folder, else the roaming folder under the home folder.
    [InlineData(DataPlatform.Windows, null, @"C:\Users\p\AppData\Roaming", @"C:\Users\p", @"C:\Users\p\AppData\Roaming\Dashfall")]
    [InlineData(DataPlatform.Windows, "/xdg/data", @"D:\Roam\", @"C:\Users\p", @"D:\Roam\Dashfall")]
    [InlineData(DataPlatform.Windows, null, @"\\server\share\p", @"C:\Users\p", @"\\server\share\p\Dashfall")]
    [InlineData(DataPlatform.Windows, null, "AppData", @"C:\Users\p", @"C:\Users\p\AppData\Roaming\Dashfall")]
    [InlineData(DataPlatform.Windows, null, @"C:\Gone", @"C:\Users\p", @"C:\Users\p\AppData\Roaming\Dashfall")]
    [InlineData(DataPlatform.Windows, null, null, @"C:\Users\p", @"C:\Users\p\AppData\Roaming\Dashfall")]
    [InlineData(DataPlatform.Windows, null, @"C:\Users\p\AppData\Roaming", @"C:\Gone", @"C:\Users\p\AppData\Roaming\Dashfall")]
    public void The_default_data_folder_follows_the_platform_convention(DataPlatform platform, string? xdg, string? appData, string home, string expected)
    {
        // Exists decides the fallback cases. C:\Gone as APPDATA is absolute but reported missing,
        // so the home folder is used; as the home folder it does no harm when APPDATA is good.
        Assert.Equal(expected, DataFolder.DefaultPath(platform, Env(xdg, appData), home, Exists));
    }

    /// <summary>
    /// Whether a path is absolute is judged by the rules of the platform passed in: "/home/p"
    /// serves as a home folder on Linux but is refused for Windows, although Exists reports it as
    /// present.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Linux, null, null, "/gone", "the home folder '/gone' does not exist, and XDG_DATA_HOME is not an absolute path")]
    [InlineData(DataPlatform.Linux, "relative", null, "", "the home folder is not known")]
    [InlineData(DataPlatform.Linux, null, null, "home/p", "the home folder 'home/p' is not an absolute path")]
    [InlineData(DataPlatform.MacOS, "/xdg/data", null, "/gone", "the home folder '/gone' does not exist")]
    [InlineData(DataPlatform.Windows, null, "AppData", "", "the home folder is not known, and APPDATA is not an existing absolute folder")]
    [InlineData(DataPlatform.Windows, null, null, "/home/p", "the home folder '/home/p' is not an absolute path")]
    public void Without_a_home_folder_there_is_no_default_rather_than_one_under_the_current_directory(DataPlatform platform, string? xdg,
        string? appData, string home, string reason)
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.DefaultPath(platform, Env(xdg, appData), home, Exists));
        // Looks for a part of the message, so the expected text may leave out what surrounds the
        // reason.
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Reports every folder as present except these two, compared with exact case. Paths such as
    /// "home/p" therefore fail for being relative, not for being missing.
    /// </summary>
    private static bool Exists(string folder) => folder is not ("/gone" or @"C:\Gone");

    /// <summary>
    /// Answers null, as for an unset variable, for any name but these two.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string? appData) =>
        name => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
}
