/*
 * Checks the quads, source rectangles, tint and culling that SpriteRenderer.Draw produces, using a
 * headless host instead of a window. The constructor places a camera at the world origin and joins
 * it with a piece list in a DrawContext, while S and Renderer build a sprite and the object
 * showing it. Draw adds its output to that list, and the tests read it back. Earlier pieces have
 * to be gone before a new measurement, so DrawOne or the test itself clears the list first. World
 * (0, 0) lands at (320, 180), and world y grows upwards while quad y grows downwards.
 */
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Tests.Rendering;

/// <summary>Where sprite quads land on the 640x360 virtual screen at 32 pixels per unit (2 per art pixel).</summary>
public class SpriteGeometryTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    private readonly List<DrawnPiece> pieces = new();
    private readonly DrawContext ctx;
    /// <summary>
    /// The pixels stay blank because only rectangles and tint are measured. S cuts from the
    /// top-left corner, so a sprite of up to 16 by 20 stays inside the image.
    /// </summary>
    private static readonly PixelImage Img = new("img", 16, 20, new Color[16 * 20]);

    public SpriteGeometryTests()
    {
        // ViewportSize is static, so the value outlives this instance. With 32 pixels per unit the
        // view is 20 units wide and 11.25 high, which puts its side edges at x = -10 and x = 10.
        Camera.ViewportSize = new Point(640, 360);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.SetPixelsPerUnit(32);
        host.Runtime.Scenes.Active.Add(cam.GameObject);
        ctx = new DrawContext(cam, pieces);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last argument is 16 art pixels per unit, half the camera's 32, which is where the factor
    /// of 2 virtual pixels per art pixel comes from. A pivot y of 1 is the bottom edge.
    /// </summary>
    private static Sprite S(int w, int h, Vector2 pivot, SpriteBorder border = default) =>
        new("s", Img, new Rectangle(0, 0, w, h), pivot, 16) { Border = border };

    private SpriteRenderer Renderer(Sprite s, Vector2 at, Vector2? scale = null)
    {
        var go = new GameObject("r");
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = scale ?? Vector2.One;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        host.Runtime.Scenes.Active.Add(go);
        return r;
    }

    /// <summary>
    /// Works only for draws that yield one piece: Assert.Single fails on none or several. The piece
    /// stays in the list, so a caller can go on to check its effects or colour.
    /// </summary>
    private (float L, float T, float R, float B) DrawOne(SpriteRenderer r)
    {
        pieces.Clear();
        r.Draw(ctx);
        return Assert.Single(pieces).Quad;
    }

    /// <summary>
    /// The object at x = 1 puts the pivot at 320 + 32 = 352. With pivot 0.25 the 32-pixel quad
    /// reaches 8 left and 24 right (344 to 376); mirrored it reaches 24 left and 8 right (328 to
    /// 360), and at scale -2 those reaches double to 48 and 16 (304 to 368).
    /// </summary>
    [Theory]
    // pivot x, scale: a flip mirrors the quad about the pivot, not about the quad's centre
    [InlineData(0.5f, 1f, 1f, 336, 140, 368, 180, SpriteEffects.None)]
    [InlineData(0.25f, 1f, 1f, 344, 140, 376, 180, SpriteEffects.None)]
    [InlineData(0.25f, -1f, 1f, 328, 140, 360, 180, SpriteEffects.FlipHorizontally)]
    [InlineData(0.25f, 1f, -1f, 344, 180, 376, 220, SpriteEffects.FlipVertically)]
    [InlineData(0.25f, -2f, 1f, 304, 140, 368, 180, SpriteEffects.FlipHorizontally)]
    public void SimpleSpritesSitOnTheirPivot(float pivotX, float sx, float sy, float l, float t, float r, float b, SpriteEffects fx)
    {
        var rend = Renderer(S(16, 20, new Vector2(pivotX, 1)), new Vector2(1, 0), new Vector2(sx, sy));
        Assert.Equal((l, t, r, b), DrawOne(rend));
        Assert.Equal(fx, pieces[0].Effects);
    }

    /// <summary>
    /// In the last case the offset (0.25, 0.5) at scale x -2 moves the pivot by -0.5 units across
    /// and 0.5 up, to (336, 164). The doubled 64-pixel width centred there gives 304 to 368.
    /// </summary>
    [Theory]
    // offset, scale x: the offset is in the object's own units, so a mirrored object mirrors it too
    [InlineData(0f, 0.5f, 1f, 336, 124, 368, 164)]
    [InlineData(0.25f, 0f, 1f, 344, 140, 376, 180)]
    [InlineData(0.25f, 0f, -1f, 328, 140, 360, 180)]
    [InlineData(0.25f, 0.5f, -2f, 304, 124, 368, 164)]
    public void AnOffsetMovesThePivotWithTheObjectsScale(float ox, float oy, float sx, float l, float t, float r, float b)
    {
        var rend = Renderer(S(16, 20, new Vector2(0.5f, 1)), new Vector2(1, 0), new Vector2(sx, 1));
        rend.Offset = new Vector2(ox, oy);
        Assert.Equal((l, t, r, b), DrawOne(rend));
    }

    [Fact]
    public void FlipSwitchesActLikeANegativeScale()
    {
        var rend = Renderer(S(16, 20, new Vector2(0.25f, 1)), new Vector2(1, 0));
        rend.FlipX = true;
        Assert.Equal((328f, 140f, 360f, 180f), DrawOne(rend));
    }

    /// <summary>
    /// The unsnapped left edges are 336.3, 336.7 and 335.6, so the edge rounds to the nearest pixel
    /// rather than down. The right edge is checked as well because rounding must not change the
    /// 32-pixel width.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 336)]
    [InlineData(0.7f, 337)]
    [InlineData(-0.4f, 336)]
    public void UnrotatedQuadsSnapToWholeVirtualPixels(float offsetPx, float left)
    {
        var rend = Renderer(S(16, 20, new Vector2(0.5f, 1)), new Vector2(1 + offsetPx / 32, 0));
        var q = DrawOne(rend);
        Assert.Equal(left, q.L, 3);
        Assert.Equal(left + 32, q.R, 3);
    }

    [Fact]
    public void OddWidthCentredSpriteStillLandsOnThePixelGrid()
    {
        // 15 art pixels centred on a whole pixel would start half an art pixel off.
        var rend = Renderer(S(15, 20, new Vector2(0.5f, 1)), new Vector2(0, 0));
        var q = DrawOne(rend);
        Assert.Equal(MathF.Round(q.L), q.L, 3);
        Assert.Equal(30, q.R - q.L, 3);
    }

    /// <summary>
    /// Each channel is scaled by alpha 128/255: 255 becomes 128 and 100 becomes 50. A fully
    /// transparent colour adds no piece at all, which is why the second half draws by hand instead
    /// of through DrawOne.
    /// </summary>
    [Fact]
    public void ColourIsPremultipliedForTheBatch()
    {
        var rend = Renderer(S(16, 20, new Vector2(0.5f, 1)), Vector2.Zero);
        rend.Colour = new Color(255, 100, 0, 128);
        DrawOne(rend);
        Assert.Equal(new Color(128, 50, 0, 128), pieces[0].Colour);
        rend.Colour = Color.Transparent;
        pieces.Clear();
        rend.Draw(ctx);
        Assert.Empty(pieces);
    }

    [Fact]
    public void SlicedKeepsTheBorderAndFillsTheRegionExactly()
    {
        var rend = Renderer(S(16, 16, new Vector2(0.5f, 0.5f), new SpriteBorder(5, 5, 5, 5)), Vector2.Zero);
        rend.DrawMode = SpriteDrawMode.Sliced;
        rend.Size = new Vector2(3, 2); // 96 x 64 virtual pixels around the centre (320, 180)
        pieces.Clear();
        rend.Draw(ctx);
        Assert.Equal(9, pieces.Count);
        var quads = pieces.Select(p => p.Quad).Select(q => (L: q.Left, T: q.Top, R: q.Right, B: q.Bottom)).ToList();
        // Together with the four outer bounds below, the area sum exposes a gap or an overlap
        // between the nine pieces, which the bounds alone would miss.
        Assert.Equal(96 * 64, quads.Sum(q => (q.R - q.L) * (q.B - q.T)), 1);
        Assert.Equal(272, quads.Min(q => q.L), 3);
        Assert.Equal(368, quads.Max(q => q.R), 3);
        Assert.Equal(148, quads.Min(q => q.T), 3);
        Assert.Equal(212, quads.Max(q => q.B), 3);
        // Corners are the 5-pixel border at 2 virtual pixels per art pixel, unstretched.
        var corner = pieces.Single(p => p.Source == new Rectangle(0, 0, 5, 5));
        Assert.Equal((272f, 148f, 282f, 158f), corner.Quad);
        var middle = pieces.Single(p => p.Source == new Rectangle(5, 5, 6, 6));
        Assert.Equal((282f, 158f, 358f, 202f), middle.Quad);
    }

    /// <summary>
    /// The region is 80 by 32 virtual pixels from x = 320, and a tile is 32 wide. Two whole tiles
    /// fit, and the third has 16 pixels left, so it shows 8 source pixels at the same scale instead
    /// of being squeezed.
    /// </summary>
    [Fact]
    public void TiledRepeatsFromTheTopLeftAndCropsTheLastTile()
    {
        var rend = Renderer(S(16, 16, new Vector2(0, 1)), Vector2.Zero);
        rend.DrawMode = SpriteDrawMode.Tiled;
        rend.Size = new Vector2(2.5f, 1);
        pieces.Clear();
        rend.Draw(ctx);
        Assert.Equal(3, pieces.Count);
        Assert.Equal(new[] { 16, 16, 8 }, pieces.Select(p => p.Source.Width));
        Assert.Equal(new[] { 320f, 352f, 384f }, pieces.Select(p => p.Quad.Left));
        Assert.Equal(400, pieces[2].Quad.Right, 3);
        Assert.All(pieces, p => Assert.Equal((148f, 180f), (p.Quad.Top, p.Quad.Bottom)));
    }

    [Fact]
    public void SpritesOutsideTheViewAreNotSubmitted()
    {
        // At x = 14 the sprite spans 13.5 to 14.5 units, beyond the view edge at 10. At 10.3 its
        // left edge is 9.8, so a strip is visible. The test must go by the quad, not by the pivot,
        // which is outside both times.
        var rend = Renderer(S(16, 20, new Vector2(0.5f, 1)), new Vector2(14, 0));
        pieces.Clear();
        rend.Draw(ctx);
        Assert.Empty(pieces);
        rend.Transform.Position = new Vector3(10.3f, 0, 0); // partly in view: drawn
        rend.Draw(ctx);
        Assert.Single(pieces);
    }
}
