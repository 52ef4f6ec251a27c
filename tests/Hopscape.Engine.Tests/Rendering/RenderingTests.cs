/*
 * Checks renderer ordering, line points, camera conversion, camera follow and shake on a headless
 * host. Each test gets its own host from the field initialiser, adds objects to the active scene
 * through Add, and disposes the host at the end. Ordering is read straight from the
 * RenderRegistry, while the follow and shake tests run frames because those components act over
 * time.
 */
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Rendering;

public class RenderingTests : IDisposable
{
    /// <summary>
    /// Errors thrown in component callbacks are rethrown, so they fail the test instead of ending
    /// up only in the log.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The setup runs before the object joins the scene, so the renderer already has its layer and
    /// order when it is first registered there.
    /// </summary>
    private T Add<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        host.Runtime.Scenes.Active.Add(go);
        return c;
    }

    private string Order() => string.Join(" ", RenderRegistry.For(host.Runtime).Sorted().Select(r => r.GameObject.Name));

    [Fact]
    public void DrawOrderIsLayerThenOrderThenEnableOrderAndFollowsChanges()
    {
        SortingLayers.Register("TestBack", -7);
        SortingLayers.Register("TestFront", 7);
        Add<SpriteRenderer>("c", r => r.OrderInLayer = 1);
        Add<SpriteRenderer>("a", r => r.SortingLayerName = "TestBack");
        var b = Add<SpriteRenderer>("b", r => r.OrderInLayer = 1);
        var d = Add<LineRenderer>("d");
        // a leads through its layer at -7. d has order 0 and goes before c and b, which share
        // order 1 and keep the order in which they were added.
        Assert.Equal("a d c b", Order());
        b.OrderInLayer = -1;
        Assert.Equal("a b d c", Order());
        d.SortingLayerName = "TestFront";
        Assert.Equal("a b c d", Order());
        // Re-enabling puts a renderer last among its equals.
        b.OrderInLayer = 1;
        // b and c tie again at order 1, and c goes first; d stays last because its layer outranks
        // any order within the default one.
        Assert.Equal("a c b d", Order());
        Assert.Equal("TestBack", RenderRegistry.For(host.Runtime).Sorted()[0].SortingLayerName);
    }

    [Fact]
    public void UnknownSortingLayerIsDefaultAndReportedOnce()
    {
        var r = Add<SpriteRenderer>("x", r => r.OrderInLayer = 0);
        r.SortingLayerName = "NoSuchLayerHere";
        // The repeated assignment is the point: the name falls back to layer 0 both times, but the
        // warning count must stay at 1.
        r.SortingLayerName = "NoSuchLayerHere";
        Assert.Equal(0, r.SortingLayer);
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
    }

    [Fact]
    public void DisabledAndInactiveRenderersAreNotDrawn()
    {
        var a = Add<SpriteRenderer>("a");
        var b = Add<SpriteRenderer>("b");
        // One renderer is switched off itself, the other through its object; either is enough to
        // leave the draw list.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal("", Order());
        a.Enabled = true;
        Assert.Equal("a", Order());
    }

    [Fact]
    public void LineHoldsZeroOrMorePointsAndACopyHasItsOwn()
    {
        var line = Add<LineRenderer>("rope");
        Assert.Equal(0, line.PositionCount);
        line.SetPositions(new[] { new Vector2(1, 2), new Vector2(3, 4), new Vector2(5, 6) });
        Assert.Equal(new Vector2(3, 4), line.GetPosition(1));
        // Shrinking to 2 leaves only indices 0 and 1 valid, so writing to 2 throws instead of
        // growing the line.
        line.PositionCount = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector2.Zero));
        line.PositionCount = 4;
        Assert.Equal(Vector2.Zero, line.GetPosition(3)); // grown points start at zero, not at stale values
        var copy = EngineObject.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        copy.SetPosition(0, new Vector2(9, 9));
        Assert.Equal(new Vector2(1, 2), line.GetPosition(0));
        Assert.Equal(4, copy.PositionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void CameraConvertsBothWaysAndShakeOffsetMovesTheView()
    {
        var cam = Add<Camera>("cam");
        cam.SetPixelsPerUnit(32);
        cam.Transform.Position = new Vector3(10, 5, 0);
        // The expected numbers fit a 640 × 360 view: half the height is 180 / 32 = 5.625 units and
        // half the width 320 / 32 = 10. Screen y grows downward, so one unit right and up from the
        // centre is (320 + 32, 180 - 32) = (352, 148).
        Assert.Equal(5.625f, cam.OrthographicSize);
        Assert.Equal(new Vector2(320, 180), cam.WorldToScreen(new Vector2(10, 5)));
        Assert.Equal(new Vector2(352, 148), cam.WorldToScreen(new Vector2(11, 6)));
        Assert.Equal(new Vector2(11, 6), cam.ScreenToWorld(new Vector2(352, 148)));
        Assert.Equal(new Vector2(1, 1), cam.WorldToViewport(new Vector2(20, 10.625f)));
        Assert.Equal(new Vector2(0, 10.625f - 11.25f), cam.ViewportToWorld(Vector2.Zero));
        // The offset shifts the view without moving the transform: the centre becomes x = 11, and
        // the left edge 11 - 10 = 1.
        cam.Offset = new Vector2(1, 0);
        Assert.Equal(new Vector2(320, 180), cam.WorldToScreen(new Vector2(11, 5)));
        Assert.Equal(1, cam.ViewRect.X);
    }

    [Fact]
    public void FollowApproachesPerAxisAndStaysInsideBounds()
    {
        var target = Add<SpriteRenderer>("target").Transform;
        var cam = Add<Camera>("cam");
        var follow = cam.GameObject.AddComponent<CameraFollow2D>();
        follow.Target = target;
        follow.FollowY = false;
        follow.SmoothnessX = 0.1f;
        target.Position = new Vector3(5, 3, 0);
        host.RunFrame();
        float x1 = cam.Transform.Position.X;
        // One frame covers only part of the 5 units, between 0.5 and 1.5, so neither a jump to the
        // target nor standing still passes.
        Assert.InRange(x1, 0.5f, 5f * 0.3f);
        Assert.Equal(0, cam.Transform.Position.Y);
        host.RunSeconds(2);
        Assert.Equal(5, cam.Transform.Position.X, 2);

        follow.Bounds = new RectangleF(-20, -10, 30, 20); // right edge at 10, half width 10
        target.Position = new Vector3(50, 0, 0);
        host.RunSeconds(2);
        // The camera's centre may go no further right than 10 - 10 = 0, however far the target is.
        // Snapping must respect the same limit and not jump to 50.
        Assert.Equal(0, cam.Transform.Position.X, 3);
        follow.SnapToTarget();
        Assert.Equal(0, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void ShakeMovesOnlyTheOffsetAndEnds()
    {
        var cam = Add<Camera>("cam");
        var shake = cam.GameObject.AddComponent<CameraShake>();
        Assert.Same(shake, CameraShake.Instance);
        shake.Play(2);
        host.RunFrames(5);
        Assert.NotEqual(Vector2.Zero, cam.Offset);
        Assert.Equal(Vector2.Zero, cam.Transform.Position2D);
        // When the shake ends the offset must return to exactly zero, or the view would stay
        // displaced. An unknown preset is logged and does not throw.
        host.RunSeconds(1);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, cam.Offset);
        shake.Play(9);
        Assert.True(host.Runtime.Logger.Contains("preset 9 does not exist"));
    }
}
