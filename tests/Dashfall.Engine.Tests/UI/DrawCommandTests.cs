/*
 * Checks the draw commands a UI scene produces: their order, pixel rectangles, colours, fills,
 * text sizes and rotation. Each test builds elements in canvas units, where y points up from the
 * centre, and compares them with commands in screen pixels, where y points down from the top left.
 * Scenes made with 540 x 960 run at half the reference scale, so scaling errors show up there. The
 * last test covers the text measuring that works without a scene.
 */
using System.Numerics;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class DrawCommandTests
{
    [Fact]
    public void Fills_reach_the_painter_with_their_method_and_amount()
    {
        var t = new UITestScene(540, 960);
        var bar = UIBuild.FilledImage(t.Root, "Bar", new Vector2(0, 800), new Vector2(800, 40), Color.Green, UIFillMethod.Horizontal, 0.25f);
        var timer = UIBuild.FilledImage(t.Root, "Timer", Vector2.Zero, new Vector2(300, 300), Color.White, UIFillMethod.Radial360, 1f, UIShape.Circle);
        timer.Sprite = "timer-ring";

        var cmds = t.Draw();
        Assert.Equal(2, cmds.Count);
        // Commands follow creation order among siblings, so index 0 is the bar and index 1 the
        // timer.
        Assert.Equal((UIFillMethod.Horizontal, 0.25f), (cmds[0].Fill, cmds[0].FillAmount));
        // The whole rect is given; the painter shows the filled part of it.
        Assert.Equal(new Vector2(400, 20), cmds[0].Size);
        // The bar's centre lies at x 270 and, 400 pixels above the middle, at y 80. Taking off
        // half its size of 400 x 20 gives the corner (70, 70).
        Assert.Equal(new Vector2(70, 480 - 400 - 10), cmds[0].Position);
        Assert.Equal((UIFillMethod.Radial360, 1f, UIShape.Circle, "timer-ring"), (cmds[1].Fill, cmds[1].FillAmount, cmds[1].Shape, cmds[1].Sprite));

        // The setter clamps, so the value read back is 1 and not 1.7.
        timer.FillAmount = 1.7f;
        Assert.Equal(1f, timer.FillAmount);
        timer.FillAmount = 0f;                    // an emptied timer paints nothing
        bar.FillAmount = 0.5f;
        cmds = t.Draw();
        Assert.Single(cmds);
        Assert.Equal(0.5f, cmds[0].FillAmount);
    }

    [Fact]
    public void Commands_run_back_to_front_across_canvases_and_the_hierarchy()
    {
        var t = new UITestScene();
        // The canvases are created out of order on purpose: sorting order, not creation order,
        // must decide, with the scene's own canvas between -10 and 10.
        var top = UIBuild.Canvas(t.Scene, "Top", sortingOrder: 10);
        UIBuild.Image(top.Transform, "Overlay", Vector2.Zero, new Vector2(10, 10), Color.White);
        var panel = UIBuild.Image(t.Root, "Panel", Vector2.Zero, new Vector2(10, 10), Color.White);
        UIBuild.Text(panel.Transform, "Caption", Vector2.Zero, new Vector2(10, 10), "松手攻击!", 40, Color.White);
        UIBuild.Image(t.Root, "Sibling", Vector2.Zero, new Vector2(10, 10), Color.Red);
        var bottom = UIBuild.Canvas(t.Scene, "Bottom", sortingOrder: -10);
        UIBuild.Image(bottom.Transform, "Backdrop", Vector2.Zero, new Vector2(10, 10), Color.Black);

        // Text commands are named by their text and images by colour. Panel and Overlay both come
        // out as "White", so only their places in the list tell them apart.
        var order = t.Draw().Select(c => c.Text ?? (c.Color == Color.Black ? "Backdrop" : c.Color == Color.Red ? "Sibling" : "White")).ToArray();
        Assert.Equal(new[] { "Backdrop", "White", "松手攻击!", "Sibling", "White" }, order);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_hidden_elements_are_skipped()
    {
        var t = new UITestScene();
        var outer = UIBuild.Group(t.Root, "Outer");
        var inner = UIBuild.Group(outer.Transform, "Inner");
        var image = UIBuild.Image(inner.Transform, "Image", Vector2.Zero, new Vector2(100, 100), new Color(1, 1, 1, 0.8f));
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        // 0.8 of the image times 0.5 and 0.5 of the two groups gives 0.2.
        Assert.Equal(0.2f, t.Draw().Single().Color.A, 5);

        // Three separate reasons to skip an element: its own alpha is zero, a group above it has
        // alpha zero, or it is disabled. Each is undone before the next so that it is tested
        // alone.
        image.Color = image.Color.WithAlpha(0f);
        Assert.Empty(t.Draw());
        image.Color = Color.White;
        outer.Alpha = 0f;
        Assert.Empty(t.Draw());
        outer.Alpha = 1f;
        image.Enabled = false;
        Assert.Empty(t.Draw());
    }

    [Fact]
    public void Text_is_sized_in_screen_pixels_with_its_outline_fading_with_it()
    {
        var t = new UITestScene(540, 960);
        var label = UIBuild.Text(t.Root, "Level", new Vector2(0, 700), new Vector2(600, 100), "等级7", 64, Color.White, UITextAlign.Left);
        label.OutlineWidth = 4;
        label.OutlineColor = new Color(0, 0, 0, 0.5f);
        label.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var group = label.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var c = t.Draw().Single();
        Assert.Equal(UIDrawKind.Text, c.Kind);
        Assert.Equal("等级7", c.Text);
        Assert.Equal(UITextAlign.Left, c.Align);
        // Canvas scale 0.5 times local scale 1.5 is 0.75, so the font becomes 48 pixels, the
        // outline 3 and the box 450 x 75.
        Assert.Equal(64 * 0.5f * 1.5f, c.FontSize, 4);
        Assert.Equal(4 * 0.5f * 1.5f, c.Outline, 4);
        Assert.Equal(0.5f, c.Color.A, 5);
        // The outline's own 0.5 is multiplied by the group's 0.5, while the white text carries the
        // group's 0.5 alone.
        Assert.Equal(0.25f, c.OutlineColor.A, 5);
        Assert.Equal(new Vector2(450, 75), c.Size);
        // The window paints the outline as the command carries it; fading it once more would square the opacity.
        var (text, outline) = Dashfall.Engine.Hosting.Window.UiPainter.TextColors(c);
        // On a scale of 255, 0.5 is 127.5 and rounds to 128, and 0.25 is 63.75 and rounds to 64.
        Assert.Equal(128, text.A);
        Assert.Equal(64, outline.A);

        label.Text = "";
        Assert.Empty(t.Draw());
    }

    [Fact]
    public void Rotation_is_clockwise_on_screen_about_the_rect_centre()
    {
        var t = new UITestScene();
        var hand = UIBuild.Image(t.Root, "Hand", new Vector2(100, 0), new Vector2(200, 50), Color.White);
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, 30);     // counter-clockwise in canvas space

        var c = t.Draw().Single();
        // The sign flips because y points down on screen. Position and Size describe the rectangle
        // before it is turned, so their centre stays at 540 + 100 = 640.
        Assert.Equal(-30f, c.Rotation, 3);
        Assert.Equal(new Vector2(200, 50), c.Size);
        Assert.Equal(new Vector2(640, 960), c.Position + c.Size / 2);
    }

    [Fact]
    public void Text_measure_uses_the_font_advances()
    {
        // '7' is 1425 units of 2048; Chinese characters are one em; lines take the widest.
        Assert.Equal((2 + 1425f / 2048f) * 100f, TextMeasure.Width("等级7", 100f), 3);
        // The widest line decides the width, and the empty line after the last break adds none.
        Assert.Equal(TextMeasure.Width("等级7", 50f), TextMeasure.Width("x\n等级7\n", 50f), 3);
        Assert.Equal(TextMeasure.Width("?", 10f), TextMeasure.Width("\u0416", 10f), 3);     // missing glyph drawn as '?'
        Assert.Equal(3 * TextMeasure.LineHeightEm * 20f, TextMeasure.Height("a\nb\nc", 20f), 3);
    }
}
