/*
 * Checks that anchors, pivots, offsets and canvas scaling come out as the right screen pixels.
 * Element coordinates run upward in canvas units against a 1080 x 1920 reference, while
 * GetScreenRect answers in pixels from the top-left corner, so expected y values are flipped.
 * Cases holds names and expected rectangles, Make builds the element for a name on a UITestScene,
 * and AssertRect compares the result. The other tests build small hierarchies of their own for
 * scale blending, nesting, local positions and elements without a screen rectangle. No frame is
 * run here: rectangles are read straight after a change.
 */
using System.Numerics;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Tolerance in pixels, wide enough for float rounding after scaling and far below the smallest
    /// fraction used in the cases.
    /// </summary>
    private const float Eps = 0.01f;

    private static void AssertRect(UIRect? actual, float x, float y, float w, float h)
    {
        // Fails as an assertion when there is no rectangle; reading Value from a null would throw
        // instead and hide the cause.
        Assert.NotNull(actual);
        var r = actual!.Value;
        Assert.True(MathF.Abs(r.X - x) < Eps && MathF.Abs(r.Y - y) < Eps && MathF.Abs(r.Width - w) < Eps && MathF.Abs(r.Height - h) < Eps,
            $"expected ({x}, {y}, {w} x {h}), got {r}");
    }

    // Element cases: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta.
    public static TheoryData<string, float, float, float, float, float, float> Cases() => new()
    {
        // name, screen w, screen h, expected x, y, w, h (top-left origin pixels)
        { "centre", 1080, 1920, 440, 910, 200, 100 },
        { "centre", 540, 960, 220, 455, 100, 50 },
        { "centre", 1920, 1080, 903.75f, 511.875f, 112.5f, 56.25f },
        { "top-left", 1080, 1920, 20, 30, 100, 50 },
        { "top-left", 540, 960, 10, 15, 50, 25 },
        { "top-left", 1920, 1080, 11.25f, 16.875f, 56.25f, 28.125f },
        { "bottom-right", 1080, 1920, 970, 1810, 100, 100 },
        { "bottom-right", 540, 960, 485, 905, 50, 50 },
        { "bottom-right", 1920, 1080, 1858.125f, 1018.125f, 56.25f, 56.25f },
        { "stretch-inset", 1080, 1920, 50, 200, 980, 1620 },
        { "stretch-inset", 540, 960, 25, 100, 490, 810 },
        { "stretch-inset", 1920, 1080, 28.125f, 112.5f, 1863.75f, 911.25f },
        { "top-bar", 1080, 1920, 50, 40, 980, 80 },
        { "top-bar", 1920, 1080, 28.125f, 22.5f, 1863.75f, 45 },
    };

    /// <summary>
    /// Starts from a centred 100 x 100 element and overrides only what the case needs, so
    /// "bottom-right" keeps that size. A name used in Cases needs a branch here, otherwise the
    /// plain centred square is measured.
    /// </summary>
    private static RectTransform Make(UITestScene t, string name)
    {
        var rt = UIBuild.Rect(t.Root, name, Vector2.Zero, new Vector2(100, 100));
        switch (name)
        {
            case "centre":
                rt.SizeDelta = new Vector2(200, 100);
                break;
            case "top-left":
                rt.SetAnchor(new Vector2(0, 1)); rt.Pivot = new Vector2(0, 1);
                // Y grows upward from the anchor, so -30 puts the top edge 30 units below the top
                // of the screen.
                rt.AnchoredPosition = new Vector2(20, -30); rt.SizeDelta = new Vector2(100, 50);
                break;
            case "bottom-right":
                rt.SetAnchor(new Vector2(1, 0)); rt.Pivot = new Vector2(1, 0);
                rt.AnchoredPosition = new Vector2(-10, 10);
                break;
            case "stretch-inset":
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One;
                // Offsets are measured from the anchored corners, and negative maximums move
                // inward: 50 left, 100 bottom, 50 right, 200 top. At 1080 x 1920 that leaves 980 x
                // 1620 with its top at y = 200.
                rt.OffsetMin = new Vector2(50, 100); rt.OffsetMax = new Vector2(-50, -200);
                break;
            case "top-bar":
                rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
                // With stretched x anchors the size delta is added to the parent's width: 1080 -
                // 100 = 980, centred, hence x = 50. The y anchors coincide, so 80 is the plain
                // height.
                rt.SizeDelta = new Vector2(-100, 80); rt.AnchoredPosition = new Vector2(0, -40);
                break;
        }
        return rt;
    }

    /// <summary>
    /// On 1920 x 1080 the factor is min(1920/1080, 1080/1920) = 0.5625, so the canvas is about
    /// 3413.33 x 1920 units. The centred 200 x 100 element becomes 112.5 x 56.25 pixels at x = 960
    /// - 56.25 = 903.75.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivots_place_the_rect_on_each_screen(string name, float sw, float sh, float x, float y, float w, float h)
    {
        var t = new UITestScene(sw, sh);
        var rt = Make(t, name);
        AssertRect(rt.GetScreenRect(t.Screen), x, y, w, h);
    }

    /// <summary>
    /// The smaller of the two ratios wins, so one axis fits exactly and the other has room to
    /// spare. At 333 x 777 the factor is 333/1080 = 0.3083, making the page 333 x 592 pixels, while
    /// the stretched element still fills the full 777.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(541, 961)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    [InlineData(333, 777)]
    public void The_whole_reference_layout_fits_any_window_and_the_canvas_covers_it(float sw, float sh)
    {
        var t = new UITestScene(sw, sh);
        var page = UIBuild.Rect(t.Root, "Page", Vector2.Zero, new Vector2(1080, 1920));
        var full = UIBuild.Stretch(t.Root, "Full");

        var factor = t.Canvas.GetScaleFactor(t.Screen);
        Assert.Equal(MathF.Min(sw / 1080f, sh / 1920f), factor, 5);
        AssertRect(full.GetScreenRect(t.Screen), 0, 0, sw, sh);
        var p = page.GetScreenRect(t.Screen)!.Value;
        Assert.True(p.X >= -Eps && p.Y >= -Eps && p.X + p.Width <= sw + Eps && p.Y + p.Height <= sh + Eps, $"page {p} leaves {sw} x {sh}");
        // Aspect kept: the page is never squashed.
        Assert.Equal(1920f / 1080f, p.Height / p.Width, 3);
    }

    [Fact]
    public void Match_width_or_height_blends_the_two_factors_geometrically()
    {
        var t = new UITestScene(1920, 1080);
        t.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        t.Canvas.MatchWidthOrHeight = 0.5f;
        // sqrt(1920/1080 * 1080/1920) = 1.
        Assert.Equal(1f, t.Canvas.GetScaleFactor(t.Screen), 4);
        // At 1 only the height ratio counts, which gives 0.5625 here.
        t.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1080f / 1920f, t.Canvas.GetScaleFactor(t.Screen), 4);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_with_its_scale_and_rotation()
    {
        var t = new UITestScene();
        var parent = UIBuild.Rect(t.Root, "Parent", Vector2.Zero, new Vector2(400, 400), pivot: Vector2.Zero);
        var child = UIBuild.Rect(parent.Transform, "Child", Vector2.Zero, new Vector2(100, 100), anchor: Vector2.One);

        // Parent's lower-left corner sits at the canvas centre, so the child centres on (940, 1360) canvas = (940, 560) screen.
        AssertRect(child.GetScreenRect(t.Screen), 890, 510, 100, 100);
        // Rect is in the child's own space around its pivot, so a centred 100 x 100 element starts
        // at (-50, -50) wherever its parent lies.
        Assert.Equal(new UIRect(-50, -50, 100, 100), child.Rect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling acts about the parent's lower-left pivot: the child's centre moves from 400 to
        // 800 units away on both axes, and its own size doubles to 200, so half of it is 100.
        AssertRect(child.GetScreenRect(t.Screen), 540 + 800 - 100, 960 - 800 - 100, 200, 200);

        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise about the parent's pivot: (400, 400) goes to (-400, 400).
        AssertRect(child.GetScreenRect(t.Screen), 540 - 400 - 50, 960 - 400 - 50, 100, 100);
    }

    [Fact]
    public void Anchored_position_is_the_local_position_so_transform_moves_show()
    {
        var t = new UITestScene();
        var rt = UIBuild.Rect(t.Root, "Icon", new Vector2(10, 20), new Vector2(100, 100));
        Assert.Equal(new Vector3(10, 20, 0), rt.Transform.LocalPosition);

        // Writes through the transform and reads back through the rectangle. Moving 750 up puts
        // the centre at y = 960 - 750 = 210, so the top edge is at 160.
        rt.Transform.LocalPosition = new Vector3(0, 750, 0);
        Assert.Equal(new Vector2(0, 750), rt.AnchoredPosition);
        AssertRect(rt.GetScreenRect(t.Screen), 490, 960 - 750 - 50, 100, 100);
    }

    [Fact]
    public void Objects_without_a_rect_fill_their_parent_and_inactive_or_canvasless_ones_have_no_screen_rect()
    {
        var t = new UITestScene();
        var panel = UIBuild.Rect(t.Root, "Panel", Vector2.Zero, new Vector2(300, 200));
        var plain = t.Scene.CreateObject("Plain", panel.Transform);
        var inner = UIBuild.Rect(plain.Transform, "Inner", Vector2.Zero, new Vector2(50, 50), anchor: Vector2.Zero, pivot: Vector2.Zero);
        // "Plain" has no RectTransform, so "Inner" anchors to the panel's lower-left corner
        // through it. The 300 x 200 panel has its left edge at 540 - 150 = 390 and its bottom at
        // 960 + 100 = 1060.
        AssertRect(inner.GetScreenRect(t.Screen), 390, 1060 - 50, 50, 50);

        // Only the ancestor is switched off; the inner element loses its rectangle through it.
        panel.SceneObject.SetActive(false);
        Assert.Null(inner.GetScreenRect(t.Screen));

        var loose = t.Scene.CreateObject("Loose").AddComponent<RectTransform>();
        Assert.Null(loose.GetScreenRect(t.Screen));
        Assert.Equal(default, loose.Rect);
    }
}
