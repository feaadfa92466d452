/*
 * Puts a named pipe where UITreeFile is to write and checks that it is left in place, with one
 * failure reported over two updates and no extra file in the folder.
 */
using System.Numerics;
using Dashfall.Engine.Storage;
using Dashfall.Engine.Tests.Storage;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class UITreeFileTests
{
    [Fact]
    public void Something_other_than_a_regular_file_under_the_name_is_never_replaced_and_the_failure_is_told_once()
    {
        using var f = new StoreFolder();
        var ui = new UITestScene(540, 960);
        var caption = UIBuild.Text(ui.Root, "Caption", Vector2.Zero, new Vector2(200f, 60f), "等级3", 40f, Color.White);
        string fifo = Path.Combine(f.Dir, "tree.json");
        Assert.Equal(0, Native.MakeFifo(fifo));
        var failures = new List<Exception>();
        var file = new UITreeFile(fifo, failures.Add);

        Assert.False(file.Update(ui.Scene, ui.Screen, 0f));
        // A changed caption gives the second update a different tree, so its silence is not down
        // to nothing having changed.
        caption.Text = "等级4";
        Assert.False(file.Update(ui.Scene, ui.Screen, 1f));

        Assert.Equal(FileKind.Other, FileNode.KindOf(fifo));
        Assert.Single(failures);
        Assert.Contains("not a regular file", file.Failure!.Message);
        Assert.Equal(new[] { "tree.json" }, Directory.GetFileSystemEntries(f.Dir).Select(Path.GetFileName));
    }
}
