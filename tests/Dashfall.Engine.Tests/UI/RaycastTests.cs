/*
 * Checks which graphic the pointer meets, through the raycast calls and the simpler question of
 * whether the pointer is over UI at all. Tests overlap elements at known places, turn a screen
 * position into pointer coordinates with ToPointer, and compare the graphic found. Most then
 * change one setting at a time and ask again, so each assertion depends on the state left by the
 * steps before it. Rules covered are order, canvas groups, target flags, shape, rotation and
 * nested canvases.
 */
using System.Numerics;
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class RaycastTests
{
    // All positions here are top-left screen pixels on the 1080 x 1920 reference screen: canvas centre = (540, 960).

    [Fact]
    public void The_pointer_meets_later_siblings_children_and_higher_canvases_first()
    {
        var t = new UITestScene();
        var back = UIBuild.Image(t.Root, "Back", Vector2.Zero, new Vector2(400, 400), Color.White);
        var child = UIBuild.Image(back.Transform, "Child", Vector2.Zero, new Vector2(100, 100), Color.White);
        // Front covers x 590 to 790 and Back 340 to 740, so x 640 lies on both. Child ends at 590,
        // so the centre at 540 lies on Child and Back but not on Front.
        var front = UIBuild.Image(t.Root, "Front", new Vector2(150, 0), new Vector2(200, 200), Color.White);
        // Created last but sorted below: the first canvas stays on top.
        var low = UIBuild.Canvas(t.Scene, "Low", sortingOrder: -1);
        UIBuild.Image(low.Transform, "Under", Vector2.Zero, new Vector2(1080, 1920), Color.White);
        var high = UIBuild.Canvas(t.Scene, "High", sortingOrder: 5);
        var popup = UIBuild.Image(high.Transform, "Popup", new Vector2(0, 500), new Vector2(100, 100), Color.White);

        var hits = new List<UIGraphic>();
        t.UI.RaycastAll(t.ToPointer(new Vector2(640, 960)), hits);
        Assert.Equal(new[] { "Front", "Back", "Under" }, hits.Select(h => h.Name));
        // Passes the same list again, so RaycastAll has to replace the earlier hits and not add to
        // them.
        t.UI.RaycastAll(t.ToPointer(new Vector2(540, 960)), hits);
        Assert.Equal(new[] { "Child", "Back", "Under" }, hits.Select(h => h.Name));

        Assert.Same(front, t.UI.Raycast(t.ToPointer(new Vector2(640, 960))));
        Assert.Same(child, t.UI.Raycast(t.ToPointer(new Vector2(540, 960))));
        // 500 units above the centre is y 460 on screen, where Popup on the higher canvas lies
        // over Under.
        Assert.Same(popup, t.UI.Raycast(t.ToPointer(new Vector2(540, 460))));
        Assert.Equal("Under", t.UI.Raycast(t.ToPointer(new Vector2(10, 10)))!.Name);
    }

    [Fact]
    public void Canvas_groups_decide_what_the_pointer_can_hit()
    {
        var t = new UITestScene();
        var under = UIBuild.Image(t.Root, "Under", Vector2.Zero, new Vector2(600, 600), Color.White);
        var outer = UIBuild.Group(t.Root, "Outer");
        var inner = UIBuild.Group(outer.Transform, "Inner");
        // Over is in front of Under and smaller, and the pointer rests on both. Whenever the
        // groups let the pointer through, Under is what it finds.
        var over = UIBuild.Image(inner.Transform, "Over", Vector2.Zero, new Vector2(200, 200), Color.White);
        var at = t.ToPointer(new Vector2(540, 960));

        Assert.Same(over, t.UI.Raycast(at));

        outer.Alpha = 0f;                       // invisible, still in the way
        Assert.Same(over, t.UI.Raycast(at));

        outer.Alpha = 1f;
        outer.BlocksRaycasts = false;           // an outer group lets the pointer through however the inner one is set
        Assert.Same(under, t.UI.Raycast(at));

        outer.BlocksRaycasts = true;
        inner.Interactable = false;             // not interactable still blocks
        Assert.Same(over, t.UI.Raycast(at));

        inner.Enabled = false;                  // a disabled group has no say
        outer.BlocksRaycasts = true;
        // Inner would let the pointer through if it counted. It is disabled, so outer alone
        // decides and Over is still hit.
        inner.BlocksRaycasts = false;
        Assert.Same(over, t.UI.Raycast(at));

        inner.SceneObject.SetActive(false);     // inactive objects are not there at all
        Assert.Same(under, t.UI.Raycast(at));
    }

    [Fact]
    public void Only_pointer_targets_are_hit_and_text_is_not_one_by_default()
    {
        var t = new UITestScene();
        var image = UIBuild.Image(t.Root, "Image", Vector2.Zero, new Vector2(200, 200), Color.White);
        var label = UIBuild.Text(t.Root, "Label", Vector2.Zero, new Vector2(600, 100), "等级 3", 48, Color.White);
        var at = t.ToPointer(new Vector2(540, 960));

        Assert.Same(image, t.UI.Raycast(at));
        // The image ends at x 640 and the label at 840, so x 800 lies on the label alone.
        Assert.Null(t.UI.Raycast(t.ToPointer(new Vector2(800, 960))));   // over the label only

        // The label was created later and lies in front, so once it is a target it hides the image
        // from the pointer.
        label.RaycastTarget = true;
        Assert.Same(label, t.UI.Raycast(at));
        label.RaycastTarget = false;
        image.RaycastTarget = false;
        Assert.Null(t.UI.Raycast(at));
        image.RaycastTarget = true;
        // The target flag is on again here, so the miss comes from the disabled graphic alone.
        image.Enabled = false;
        Assert.Null(t.UI.Raycast(at));
    }

    [Fact]
    public void Circles_are_hit_inside_their_ellipse_and_rotated_rects_along_their_turn()
    {
        var t = new UITestScene();
        var circle = UIBuild.Image(t.Root, "Circle", new Vector2(-300, 0), new Vector2(200, 200), Color.White, UIShape.Circle);
        var bar = UIBuild.Image(t.Root, "Bar", new Vector2(200, 0), new Vector2(300, 20), Color.White);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // The circle is centred at x 240 with radius 100. 95 to the side is inside; 90 across and
        // 90 up is about 127 from the centre, outside the circle though within its square.
        Assert.Same(circle, t.UI.Raycast(t.ToPointer(new Vector2(240 + 95, 960))));
        Assert.Null(t.UI.Raycast(t.ToPointer(new Vector2(240 + 90, 960 - 90))));  // bounding-box corner
        // Turned by 90 degrees, the 300 x 20 bar is 20 wide and 300 tall. 140 above its centre is
        // inside, while 140 to the side, a hit if the turn were ignored, misses.
        Assert.Same(bar, t.UI.Raycast(t.ToPointer(new Vector2(740, 960 - 140))));
        Assert.Null(t.UI.Raycast(t.ToPointer(new Vector2(740 + 140, 960))));

        // The point tested is the bar's own centre, so a miss there means that a zero scale
        // removes the whole target.
        bar.Transform.LocalScale = new Vector3(0, 1, 1);   // collapsed: nothing to hit
        Assert.Null(t.UI.Raycast(t.ToPointer(new Vector2(740, 960))));
    }

    [Fact]
    public void Pointer_over_UI_needs_an_active_blocking_canvas()
    {
        var t = new UITestScene(540, 960);
        // Anchored to the bottom edge with its centre 60 units up, the bar covers y 900 to 960 in
        // this half-size window.
        var bottomBar = UIBuild.Image(t.Root, "Bar", new Vector2(0, 60), new Vector2(1080, 120), Color.White, anchor: new Vector2(0.5f, 0));

        Assert.True(t.OverUIAt(270, 930));     // bar spans 0..60 px from the bottom at half scale
        Assert.False(t.OverUIAt(270, 400));

        // The group sits on the canvas object itself and so governs everything on it. Each of the
        // three switches is put back before the next, so each is seen to work alone.
        var group = t.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(t.OverUIAt(270, 930));
        group.BlocksRaycasts = true;

        t.Canvas.Enabled = false;
        Assert.False(t.OverUIAt(270, 930));
        t.Canvas.Enabled = true;
        Assert.True(t.OverUIAt(270, 930));
        t.Canvas.SceneObject.SetActive(false);
        Assert.False(t.OverUIAt(270, 930));
        Assert.NotNull(bottomBar);
    }

    [Fact]
    public void A_canvas_inside_a_canvas_is_part_of_the_outer_one()
    {
        var t = new UITestScene();
        var panel = UIBuild.Rect(t.Root, "Panel", new Vector2(0, 200), new Vector2(400, 400));
        var nested = panel.SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 99);
        // Panel's centre is at (540, 760), so a 100 x 100 image in its middle starts at (490,
        // 710).
        var inside = UIBuild.Image(nested.Transform, "Inside", Vector2.Zero, new Vector2(100, 100), Color.White);
        var top = UIBuild.Image(t.Root, "Top", new Vector2(0, 200), new Vector2(100, 100), Color.White);

        // Laid out in the panel, not across the screen; and ordered by the hierarchy, not its sorting order.
        Assert.Equal(new UIRect(490, 710, 100, 100), inside.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(t.Screen));
        // Top and Inside cover the same square. Top wins as the later branch of the hierarchy; had
        // the nested order of 99 counted, Inside would have been hit.
        Assert.Same(top, t.UI.Raycast(t.ToPointer(new Vector2(540, 760))));
    }
}
