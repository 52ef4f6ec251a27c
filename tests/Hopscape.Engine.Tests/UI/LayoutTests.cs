/*
 * Checks the screen rectangles that layout computes from anchors, pivots, offsets, scale and
 * rotation. Each test sets up rects on the fixture's 640x360 canvas, calls Layout and compares
 * ScreenBounds, or a point test, with numbers worked out by hand. Screen y grows downward, so a
 * rect's minimum corner is its top-left. Layout has to run again after a change before the bounds
 * are read.
 */
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.UI;

public class LayoutTests
{
    // anchor x,y | pivot x,y | anchored pos | size | expected bounds min, max (on the 640x360 canvas)
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)]          // top-left corner
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 530f, 300f, 630f, 350f)]     // bottom-right, inset
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 270f, 155f, 370f, 205f)] // centred
    [InlineData(1f, 0f, 1f, 0f, -12f, 12f, 120f, 30f, 508f, 12f, 628f, 42f)]        // top-right button
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, 0f, 200f, 40f, 220f, 320f, 420f, 360f)]     // bottom centre bar
    public void Point_anchors_place_the_rect_on_the_virtual_screen(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        using var f = new UIFixture();
        var r = f.Rect("R", Vector2.Zero, Vector2.Zero);
        // The anchor picks a point of the canvas, the position offsets the pivot from it, and the
        // size extends around the pivot. For the bottom-right row, (640,360) plus (-10,-10) puts
        // the pivot at (630,350); with pivot (1,1) that is the maximum corner, and subtracting
        // 100x50 gives the minimum (530,300).
        r.Anchor(new Vector2(ax, ay));
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        f.UI.Layout();
        var b = r.ScreenBounds;
        Assert.Equal(new Vector2(minX, minY), b.Min);
        Assert.Equal(new Vector2(maxX, maxY), b.Max);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_nest()
    {
        using var f = new UIFixture();
        var panel = f.Rect("Panel", new Vector2(100, 50), new Vector2(200, 100));
        var inner = f.Rect("Inner", Vector2.Zero, Vector2.Zero, panel.GameObject);
        // Panel spans (100,50) to (300,150), so a margin of 10 on all sides leaves (110,60) to
        // (290,140), which is 180 by 80.
        inner.Stretch(10);
        var half = f.Rect("Half", Vector2.Zero, Vector2.Zero, panel.GameObject);
        // The anchors span the right half of the panel, x 200 to 300. With stretched anchors
        // SizeDelta is added to that span, so zero makes the rect fill it exactly.
        half.AnchorMin = new Vector2(0.5f, 0);
        half.AnchorMax = new Vector2(1, 1);
        half.SizeDelta = Vector2.Zero;
        half.Pivot = new Vector2(0.5f, 0.5f);
        half.AnchoredPosition = Vector2.Zero;
        f.UI.Layout();
        Assert.Equal(new RectangleBounds(new Vector2(110, 60), new Vector2(290, 140)), inner.ScreenBounds);
        Assert.Equal(new Vector2(180, 80), inner.Size);
        Assert.Equal(new RectangleBounds(new Vector2(200, 50), new Vector2(300, 150)), half.ScreenBounds);
    }

    [Fact]
    public void Scale_of_a_parent_scales_children_about_its_pivot()
    {
        using var f = new UIFixture();
        var window = f.Rect("Window", Vector2.Zero, new Vector2(200, 100));
        window.Anchor(new Vector2(0.5f, 0.5f));
        window.Pivot = new Vector2(0.5f, 0.5f);
        var button = f.Rect("Button", new Vector2(0, 0), new Vector2(20, 10), window.GameObject); // window's top-left corner
        // The window is centred on (320,180), so half scale shrinks its half size from (100,50) to
        // (50,25) and its corner moves to (270,155). The button keeps to that corner and shrinks
        // from 20x10 to 10x5.
        window.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        f.UI.Layout();
        Assert.Equal(new RectangleBounds(new Vector2(270, 155), new Vector2(370, 205)), window.ScreenBounds);
        Assert.Equal(new RectangleBounds(new Vector2(270, 155), new Vector2(280, 160)), button.ScreenBounds);
        // At zero scale everything collapses onto the pivot at (320,180). Testing that very point
        // checks that a rect without area contains nothing.
        window.Transform.LocalScale = Vector2.Zero;
        f.UI.Layout();
        Assert.False(button.ContainsScreenPoint(new Vector2(320, 180)));
        Assert.False(window.ContainsScreenPoint(new Vector2(320, 180)));
    }

    [Fact]
    public void Rotation_turns_the_rect_counter_clockwise_on_screen()
    {
        using var f = new UIFixture();
        var r = f.Rect("R", Vector2.Zero, new Vector2(100, 20));
        r.Anchor(new Vector2(0.5f, 0.5f));
        r.Pivot = new Vector2(0.5f, 0.5f);
        // A quarter turn swaps the extents about the centre (320,180): 100 wide becomes 50 up and
        // down, y 130 to 230, and 20 high becomes 10 to either side, x 310 to 330.
        r.Transform.LocalRotation = 90;
        f.UI.Layout();
        var b = r.ScreenBounds;
        Assert.Equal(310, b.Min.X, 3);
        Assert.Equal(130, b.Min.Y, 3);
        Assert.Equal(330, b.Max.X, 3);
        Assert.Equal(230, b.Max.Y, 3);
        // The rect's right end (local +x) now points up the screen.
        var rightEnd = r.LocalToScreen(new Vector2(50, 0));
        Assert.Equal(320, rightEnd.X, 3);
        Assert.Equal(130, rightEnd.Y, 3);
        Assert.True(r.ContainsScreenPoint(new Vector2(320, 140)));
        // This point is inside the unrotated rect, which would reach from x 270 to 370, so it
        // fails if the hit test ignores rotation.
        Assert.False(r.ContainsScreenPoint(new Vector2(360, 180)));
    }

    [Theory]
    [InlineData(false)]  // a point-anchored rect keeps its place
    [InlineData(true)]   // a stretched one becomes a point at its lower anchor
    public void Native_size_makes_the_rect_as_big_as_its_sprite_in_virtual_pixels(bool stretched)
    {
        using var f = new UIFixture();
        var panel = f.Rect("Panel", new Vector2(100, 50), new Vector2(200, 100));
        var icon = f.Rect("Icon", new Vector2(10, 10), new Vector2(64, 64), panel.GameObject);
        if (stretched) icon.Stretch(4);
        var sheet = new PixelImage("sheet", 32, 32, new Color[32 * 32]);
        var image = icon.GameObject.GetComponent<UIImage>()!;
        // The sprite is a 24x12 cut from a 32x32 sheet, so the expected size can come neither from
        // the whole sheet nor from the icon's earlier 64x64.
        image.Sprite = new Sprite("icon", sheet, new Rectangle(8, 0, 24, 12), new Vector2(0.5f, 0.5f), 16);
        image.SetNativeSize();
        f.UI.Layout();
        Assert.Equal(new Vector2(24, 12), icon.ScreenBounds.Size);
        // Panel's corner (100,50) plus the icon's offset (10,10). In the stretched case just the
        // size is checked.
        if (!stretched) Assert.Equal(new Vector2(110, 60), icon.ScreenBounds.Min);
    }
}
