/*
 * Tests the interface layer on a UITestScene, without a real window. The first class builds small
 * scenes with UIBuild, has UITree.Collect turn them into a flat list of entries, and checks their
 * rectangles, states, paths and lookup, as well as the JSON file that UITreeFile writes from them.
 * The other two classes send wheel and pointer input or step particles by hand, and then read
 * scroll offsets, spark counts or the draw commands. Canvas positions count y upwards and window
 * positions count it downwards, which explains the changes of sign.
 */
using System.Numerics;
using System.Text.Json;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public sealed class InterfaceListingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a path of its own. The folder is
    /// created just by the test that writes a file, hence the check in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-uitree-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A half-size window (540 × 960) over the reference canvas: a labelled button in the top left,
    /// a caption, an overlay fading in with its own button, and a hidden panel.</summary>
    private static (UITestScene ui, UIButton button, CanvasGroup fading, UIButton behindFade) Fixture()
    {
        var ui = new UITestScene(540, 960);
        // The anchor (0, 1) is the canvas's top left corner, so the position (100, -100) lies 100
        // to the right of it and 100 down.
        var button = UIBuild.Button(ui.Root, "SettingsButton", new Vector2(100f, -100f), new Vector2(200f, 100f), Color.White, "设置",
            anchor: new Vector2(0f, 1f));
        UIBuild.Text(ui.Root, "Caption", new Vector2(0f, 400f), new Vector2(600f, 100f), "等级3", 64f, Color.White);
        var fading = UIBuild.Group(ui.Root, "Fading");
        // Half faded and not interactable: the button inside must be listed as visible but not
        // usable.
        fading.Alpha = 0.5f;
        fading.Interactable = false;
        var behindFade = UIBuild.Button(fading.Transform, "AdminCloseButton", Vector2.Zero, new Vector2(300f, 140f), Color.White, "关闭");
        var hidden = UIBuild.Group(ui.Root, "Hidden");
        UIBuild.Button(hidden.Transform, "HiddenButton", Vector2.Zero, new Vector2(100f), Color.White);
        hidden.SceneObject.SetActive(false);
        return (ui, button, fading, behindFade);
    }

    [Fact]
    public void It_lists_active_elements_with_their_kind_window_rectangle_state_and_label()
    {
        var (ui, _, _, _) = Fixture();
        var entries = UITree.Collect(ui.Scene, ui.Screen);
        // ToDictionary throws on a repeated key, so the names in the fixture have to stay unique.
        var byName = entries.ToDictionary(e => e.Name);

        Assert.DoesNotContain("HiddenButton", byName.Keys);
        // A control's own face and label are the control, not entries of their own.
        Assert.DoesNotContain("Label", byName.Keys);

        var settings = byName["SettingsButton"];
        Assert.Equal("button", settings.Kind);
        Assert.Equal("设置", settings.Text);
        Assert.True(settings.Visible && settings.Interactable);
        // Canvas (100, −100) from the top left corner, 200 × 100, at half scale.
        Assert.Equal(new UIRect(0f, 25f, 100f, 50f), settings.Rect);

        var caption = byName["Caption"];
        Assert.Equal(("text", "等级3", false), (caption.Kind, caption.Text, caption.Interactable));

        var close = byName["AdminCloseButton"];
        Assert.True(close.Visible);
        Assert.False(close.Interactable);
        // The window's centre is (270, 480). The 300 × 140 button is 150 × 70 at half scale, so
        // half of that is taken off each way.
        Assert.Equal(new UIRect(270f - 75f, 480f - 35f, 150f, 70f), close.Rect);
    }

    /// <summary>
    /// Builds two buttons with the same inner names and three sibling images all called "Face",
    /// then checks both the paths and the lookup. Find has to return null when a key fits several
    /// elements, as "ton/Face" fits the end of both button paths, because picking one would hide
    /// the ambiguity from the caller.
    /// </summary>
    [Fact]
    public void Every_element_has_a_unique_path_of_its_parents_names_and_is_found_only_by_a_key_naming_it_alone()
    {
        var ui = new UITestScene(540, 960);
        var revive = UIBuild.Rect(ui.Root, "Revive Overlay", Vector2.Zero, new Vector2(1000f, 1000f));
        foreach (var group in new[] { "Continue Button", "Refuse Button" })
        {
            var holder = UIBuild.Rect(revive.Transform, group, Vector2.Zero, new Vector2(300f, 140f));
            UIBuild.Image(holder.Transform, "Lip", Vector2.Zero, new Vector2(300f, 140f), Color.Black);
            UIBuild.Button(holder.Transform, "Face", Vector2.Zero, new Vector2(300f, 140f), Color.White, group);
        }
        var coin = UIBuild.Rect(ui.Root, "Coin Icon", Vector2.Zero, new Vector2(50f));
        var dots = new List<UIImage>();
        for (int i = 0; i < 3; i++) dots.Add(UIBuild.Image(coin.Transform, "Face", Vector2.Zero, new Vector2(10f), Color.White));
        // A hidden namesake keeps its place: the ones after it keep their paths while it is away.
        dots[1].SceneObject.SetActive(false);

        var entries = UITree.Collect(ui.Scene, ui.Screen);
        string root = ui.Root.SceneObject.Name;
        Assert.Equal(entries.Count, entries.Select(e => e.Path).Distinct().Count());
        // Numbering starts at 1 and the first namesake carries no number, so the third is
        // "Face[3]" while the hidden second is absent. In the filter, "or" belongs to the pattern,
        // so the path test applies to both names.
        Assert.Equal(
            new[] { "Revive Overlay/Continue Button/Lip", "Revive Overlay/Continue Button/Face", "Revive Overlay/Refuse Button/Lip",
                "Revive Overlay/Refuse Button/Face", "Coin Icon/Face", "Coin Icon/Face[3]" }.Select(p => root + "/" + p),
            entries.Where(e => e.Path != root && e.Name is "Face" or "Lip").Select(e => e.Path));
        // The short name stays beside the path.
        Assert.Equal("Face", UITree.Find(entries, "Face[3]")?.Name);

        // A short name shared by several finds none; a path, or a unique end of one, finds its element.
        foreach (var (key, found) in new (string, string?)[]
        {
            ("Face", null), ("Lip", null), ("ton/Face", null), ("Nothing", null),
            ("Refuse Button/Face", "Revive Overlay/Refuse Button/Face"), ("Continue Button/Lip", "Revive Overlay/Continue Button/Lip"),
            (root + "/Coin Icon/Face", "Coin Icon/Face"), ("Face[3]", "Coin Icon/Face[3]"),
        })
            Assert.Equal(found == null ? null : root + "/" + found, UITree.Find(entries, key)?.Path);
    }

    /// <summary>
    /// The listing is written at 0 and changes after that. At 0.3 the change is too early, at 0.5
    /// the half second is over and it is written, and at 1.2 there is time enough but nothing new.
    /// That makes two writes.
    /// </summary>
    [Fact]
    public void The_file_is_rewritten_whole_only_when_the_listing_changed_and_at_most_twice_a_second()
    {
        var (ui, _, fading, _) = Fixture();
        var path = Path.Combine(_dir, "tree.json");
        Directory.CreateDirectory(_dir);
        var file = new UITreeFile(path);

        Assert.True(file.Update(ui.Scene, ui.Screen, 0f));
        var first = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Assert.Equal(540, first.GetProperty("screen")[0].GetInt32());
        var names = first.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("SettingsButton", names);
        var listed = first.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "SettingsButton");
        // Paths start with the scene root's own name.
        Assert.Equal(ui.Root.SceneObject.Name + "/SettingsButton", listed.GetProperty("path").GetString());

        fading.Interactable = true;
        Assert.False(file.Update(ui.Scene, ui.Screen, 0.3f));
        Assert.True(file.Update(ui.Scene, ui.Screen, 0.5f));
        Assert.False(file.Update(ui.Scene, ui.Screen, 1.2f));
        Assert.Equal(2, file.Writes);
        // The temporary file must be gone once the new content is in place.
        Assert.False(File.Exists(path + ".tmp"));
        var close = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("elements").EnumerateArray()
            .Single(e => e.GetProperty("name").GetString() == "AdminCloseButton");
        Assert.True(close.GetProperty("interactable").GetBoolean());
    }
}

public class ScrollAndPressTests
{
    [Fact]
    public void The_wheel_scrolls_the_grid_under_the_pointer_within_its_content_and_nothing_elsewhere()
    {
        var ui = new UITestScene();
        var viewport = UIBuild.Rect(ui.Root, "Grid", Vector2.Zero, new Vector2(900f, 600f));
        viewport.SceneObject.AddComponent<UIImage>(i => i.Color = Color.Clear);
        // Anchor and pivot are both at the middle of the top edge, so the content hangs from the
        // top of the grid. It is 1500 high in a 600 high grid, which leaves 900 to scroll.
        var content = UIBuild.Rect(viewport.Transform, "Cells", Vector2.Zero, new Vector2(900f, 1500f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var cell = UIBuild.Button(content.Transform, "Cell", new Vector2(0f, -100f), new Vector2(200f), Color.White, anchor: new Vector2(0.5f, 1f));
        var scroll = viewport.SceneObject.AddComponent<UIScrollRect>(s => { s.Content = content; s.WheelStep = 400f; });
        var inside = ui.ToPointer(ui.CentreOf(viewport));

        // Over a cell inside the grid, two notches towards the user scroll down; more stops at the bottom.
        Assert.True(ui.UI.Scroll(ui.ToPointer(ui.CentreOf(cell)), -2f));
        // Two notches of 400 each; the negative sign means towards the user.
        Assert.Equal(800f, scroll.Offset);
        ui.UI.Scroll(inside, -5f);
        // 800 + 5 × 400 would be 2800, but the offset stops at 1500 - 600 = 900.
        Assert.Equal(900f, scroll.Offset);
        ui.UI.Scroll(inside, 10f);
        // Ten notches back would go far below zero, and the offset stops at the top.
        Assert.Equal(0f, scroll.Offset);
        // This point lies outside the grid, so Scroll returns false and the offset keeps its
        // value.
        Assert.False(ui.UI.Scroll(new Vector2(20f, 20f), -1f));
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void A_held_button_is_drawn_dropped_by_its_offset_and_back_once_released()
    {
        var ui = new UITestScene();
        var button = UIBuild.Button(ui.Root, "Face", Vector2.Zero, new Vector2(300f, 140f), Color.White);
        button.PressedOffset = new Vector2(0f, -10f);
        // A scale of 1 keeps the size as it is, so the offset alone can move the top edge.
        button.PressedScale = 1f;
        var commands = new List<UIDrawCommand>();
        // Rebuilds the commands on each call and reads the first one. The button is the scene's
        // one added element, so that command follows its movement.
        float Top() { ui.UI.BuildDrawCommands(commands, ui.Screen); return commands[0].Position.Y; }

        float rest = Top();
        ui.Down(540f, 960f);
        // The offset of -10 points down on the canvas, and in draw positions, where y grows
        // downwards, that is +10.
        Assert.Equal(rest + 10f, Top(), 3);
        ui.Up(540f, 960f);
        Assert.Equal(rest, Top(), 3);
    }
}

public class UIParticlesTests
{
    [Fact]
    public void A_play_throws_a_burst_keeps_emitting_until_stopped_and_every_spark_fades_out_and_ends()
    {
        var ui = new UITestScene();
        var rect = UIBuild.Rect(ui.Root, "Sparks", Vector2.Zero, new Vector2(400f, 200f));
        // Rate is sparks per second, and LifeRange is the shortest and longest life in seconds.
        var sparks = rect.SceneObject.AddComponent<UIParticles>(p => { p.Burst = 10; p.Rate = 20f; p.LifeRange = new Vector2(0.5f, 0.8f); });

        sparks.Play();
        Assert.Equal(10, sparks.SparkCount);
        sparks.Step(0.25f);
        // A quarter second at 20 a second adds 5 to the burst of 10. None has ended yet, as the
        // shortest life is 0.5.
        Assert.Equal(15, sparks.SparkCount);

        var commands = new List<UIDrawCommand>();
        ui.UI.BuildDrawCommands(commands, ui.Screen);
        Assert.Equal(15, commands.Count);
        // The burst has flown a quarter second and begun to fade; the sparks just thrown have not.
        Assert.All(commands, c => Assert.Equal(UIShape.Circle, c.Shape));
        Assert.Equal(10, commands.Count(c => c.Color.A < 1f));
        // The sparks are drawn around this point but must not count as interface under the
        // pointer, or they would block what lies beneath.
        Assert.False(ui.OverUIAt(540f, 960f));

        // Stop ends the supply and leaves the living sparks to run out. The two steps add up to 1
        // second, more than the longest life of 0.8, so none is left whatever lives were drawn.
        sparks.Stop();
        sparks.Step(0.5f);
        sparks.Step(0.5f);
        Assert.Equal(0, sparks.SparkCount);
        Assert.False(sparks.IsPlaying);
    }
}
