/*
 * Checks which UI element a screen point hits and what follows from the answer. Tests place rects
 * through UIFixture, call Layout so that the rects have screen positions, and then query RaycastUI
 * or IsPointerOverUI directly. The button test instead sends a touch through whole frames, because
 * it needs the click and the logged warning. Sibling order, nesting, canvas sort order, groups,
 * active state and raycast targets each get a case.
 */
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void Later_siblings_are_on_top_and_children_above_parents()
    {
        using var f = new UIFixture();
        var back = f.Rect("Back", new Vector2(0, 0), new Vector2(200, 200));
        var front = f.Rect("Front", new Vector2(50, 50), new Vector2(100, 100));
        // Child covers (10,10) to (30,30) and lies under Back in the hierarchy, while Front covers
        // (50,50) to (150,150). The points below therefore fall on Back and Front together, on
        // Back and Child together, on Back alone, and outside them all.
        var child = f.Rect("Child", new Vector2(10, 10), new Vector2(20, 20), back.GameObject);
        f.UI.Layout();
        Assert.Same(front.GameObject, f.UI.RaycastUI(new Vector2(60, 60))?.GameObject);
        Assert.Same(child.GameObject, f.UI.RaycastUI(new Vector2(15, 15))?.GameObject);
        Assert.Same(back.GameObject, f.UI.RaycastUI(new Vector2(190, 190))?.GameObject);
        Assert.Null(f.UI.RaycastUI(new Vector2(300, 300)));
    }

    // blocks | alpha | interactable | hit falls to
    [Theory]
    [InlineData(true, 1f, true, "Overlay")]
    [InlineData(true, 0f, true, "Overlay")]    // an invisible group still catches touches
    [InlineData(true, 1f, false, "Overlay")]   // not interactable still blocks
    [InlineData(false, 1f, true, "Under")]     // a non-blocking group lets touches through
    public void Groups_decide_whether_touches_pass_through(bool blocks, float alpha, bool interactable, string expected)
    {
        using var f = new UIFixture();
        f.Rect("Under", new Vector2(0, 0), new Vector2(100, 100));
        var overlay = f.Rect("Overlay", new Vector2(0, 0), new Vector2(100, 100));
        var g = overlay.GameObject.AddComponent<UIGroup>();
        g.BlocksRaycasts = blocks;
        g.Alpha = alpha;
        g.Interactable = interactable;
        f.UI.Layout();
        // Both rects cover (50,50) and Overlay is the later sibling, so Under can be the answer
        // just when the group lets the touch through.
        Assert.Equal(expected, f.UI.RaycastUI(new Vector2(50, 50))?.GameObject.Name);
    }

    [Fact]
    public void A_non_blocking_group_covers_its_whole_subtree_unless_a_child_ignores_parents()
    {
        using var f = new UIFixture();
        f.Rect("Under", new Vector2(0, 0), new Vector2(100, 100));
        // Overlay has no image of its own, so a hit can come only from its children or from Under.
        var overlay = f.Rect("Overlay", new Vector2(0, 0), new Vector2(100, 100), image: false);
        overlay.GameObject.AddComponent<UIGroup>().BlocksRaycasts = false;
        var child = f.Rect("Child", new Vector2(0, 0), new Vector2(50, 50), overlay.GameObject);
        var island = f.Rect("Island", new Vector2(50, 50), new Vector2(50, 50), overlay.GameObject);
        var ig = island.GameObject.AddComponent<UIGroup>();
        // Island has its own group with the default blocking setting. Ignoring parent groups cuts
        // it off from Overlay's non-blocking one, so it can be hit again.
        ig.IgnoreParentGroups = true;
        f.UI.Layout();
        // The point (10,10) lies inside Child, yet Child inherits the non-blocking group and the
        // hit falls to Under. The point (60,60) lies in Island.
        Assert.Equal("Under", f.UI.RaycastUI(new Vector2(10, 10))?.GameObject.Name);
        Assert.Equal("Island", f.UI.RaycastUI(new Vector2(60, 60))?.GameObject.Name);
        _ = child;
    }

    [Fact]
    public void Inactive_objects_and_non_targets_are_not_hit_and_pointer_over_ui_follows()
    {
        using var f = new UIFixture();
        var a = f.Rect("A", new Vector2(0, 0), new Vector2(100, 100));
        var label = f.Rect("Label", new Vector2(200, 0), new Vector2(100, 100), image: false);
        label.GameObject.AddComponent<UIText>().Text = "not a target";
        f.UI.Layout();
        Assert.True(f.UI.IsPointerOverUI(new Vector2(50, 50)));
        Assert.False(f.UI.IsPointerOverUI(new Vector2(250, 50)));
        // No layout or frame runs between this and the query, so the change of active state must
        // show in the answer at once.
        a.GameObject.SetActive(false);
        Assert.False(f.UI.IsPointerOverUI(new Vector2(50, 50)));
        // By pointer id: the mouse.
        f.Input.MousePresent = true;
        a.GameObject.SetActive(true);
        f.Input.SetMouse(new Vector2(20, 20), false);
        // Without an argument the query uses the mouse position, which is why the mouse has to be
        // marked present first; the fixture turns it off.
        Assert.True(f.UI.IsPointerOverUI());
        f.Input.SetMouse(new Vector2(400, 300), false);
        Assert.False(f.UI.IsPointerOverUI());
    }

    [Theory]
    [InlineData(true, false, true)]    // its own image takes the tap
    [InlineData(false, true, true)]    // a child's image takes it and the tap bubbles up
    [InlineData(false, false, false)]  // nothing takes it: dead, and said so
    public void A_button_nothing_can_touch_is_reported_once_and_a_touchable_one_clicks(bool ownTarget, bool childTarget, bool clickable)
    {
        using var f = new UIFixture();
        var r = f.Rect("Dead", new Vector2(0, 0), new Vector2(100, 100));
        r.GameObject.GetComponent<UIImage>()!.RaycastTarget = ownTarget;
        // Art covers the whole button, so the touch at (50,50) reaches both images and the two
        // flags alone decide which one takes it.
        var child = f.Rect("Art", new Vector2(0, 0), new Vector2(100, 100), parent: r.GameObject);
        child.GameObject.GetComponent<UIImage>()!.RaycastTarget = childTarget;
        var counter = f.Add<Counter>(r);
        f.Add<Button>(r).OnClick.Bind(counter, nameof(Counter.Hit));
        f.Frame();
        f.Down(1, 50, 50);
        f.Frame();
        f.Up(1);
        // The second frame runs after the tap is over, giving a repeated warning or a second click
        // the chance to show up in the counts below.
        f.Frame(2);
        Assert.Equal(clickable ? 1 : 0, counter.Count);
        // The warning is found by the quoted object name, so renaming the rect above means
        // changing this text too.
        var warnings = f.Runtime.Logger.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Dead'"));
        Assert.Equal(clickable ? 0 : 1, warnings);
    }

    [Fact]
    public void Elements_of_a_higher_canvas_are_hit_first()
    {
        using var f = new UIFixture();
        var top = f.Runtime.Scenes.Active.Create("Top Canvas");
        top.AddComponent<Canvas>().SortOrder = 5;
        // On Top is created before Below and covers the same area, so its win comes from the
        // canvas sort order and not from being added later.
        f.Rect("On Top", new Vector2(0, 0), new Vector2(50, 50), top);
        f.Rect("Below", new Vector2(0, 0), new Vector2(50, 50));
        f.UI.Layout();
        Assert.Equal("On Top", f.UI.RaycastUI(new Vector2(10, 10))?.GameObject.Name);
    }
}
