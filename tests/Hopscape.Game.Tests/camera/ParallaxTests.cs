/*
 * Checks ParallaxLayer, InfiniteScrollingBG and ParalaxEffect by stepping a TestHost and comparing
 * positions with values worked out by hand, along with the sprites a scrolling layer picks for its
 * tiles. Small helpers create the camera, move it, and build scrollers and tile pairs, while the
 * data tables feed the theories. A mover gets its settings before its object joins the scene, and
 * where it must remember a starting point, one frame runs before anything is moved. The scrolling
 * tests use frames of 0.02 s, so 50 frames are one second of game time.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.camera;

/// <summary>The three background movers, run frame by frame while the camera travels.</summary>
public class ParallaxTests
{
    private static GameObject MainCamera(TestHost t, Vector3 at)
    {
        var cam = t.Scene.Create("Main Camera");
        // ParallaxLayer is handed no camera in these tests and has to find one itself; the tag
        // marks this object as the main camera.
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = at;
        return cam;
    }

    /// <summary>Moves the camera in equal steps over <paramref name="frames"/> frames, as a follow would.</summary>
    private static void Travel(TestHost t, GameObject cam, Vector3 to, int frames)
    {
        var from = cam.Transform.Position;
        for (int i = 1; i <= frames; i++)
        {
            // The cast keeps the division from truncating to zero, and the last step has a factor
            // of exactly 1, so the camera ends on the requested point.
            cam.Transform.Position = Vector3.Lerp(from, to, i / (float)frames);
            t.Frame();
        }
    }

    /// <summary>
    /// Each row holds the multiplier, the horizontal-only switch, the camera's travel and the
    /// layer's expected travel. In the last row 0.25 × -12 = -3.
    /// </summary>
    public static TheoryData<float, bool, Vector3, Vector3> LayerCases => new()
    {
        // Half the camera's travel, sideways only: whatever the camera does vertically.
        { 0.5f, true, new Vector3(10, 0, 0), new Vector3(5, 0, 0) },
        { 0.5f, true, new Vector3(10, 7, 0), new Vector3(5, 0, 0) },
        { 0.5f, true, new Vector3(10, -4, 3), new Vector3(5, 0, 0) },
        // On every axis.
        { 0.5f, false, new Vector3(10, 6, 2), new Vector3(5, 3, 1) },
        // 0 stays put in the world, 1 stays with the screen.
        { 0f, false, new Vector3(10, 6, 0), Vector3.Zero },
        { 1f, false, new Vector3(-8, 6, 0), new Vector3(-8, 6, 0) },
        { 0.25f, true, new Vector3(-12, 0, 0), new Vector3(-3, 0, 0) },
    };

    [Theory, MemberData(nameof(LayerCases))]
    public void A_layer_moves_by_its_share_of_the_camera_travel(float multiplier, bool horizontalOnly, Vector3 travel, Vector3 moved)
    {
        using var t = new TestHost();
        var cam = MainCamera(t, Vector3.Zero);
        var layer = new GameObject("Hills");
        // A start away from the origin shows that the share of the travel is added to the layer's
        // own place.
        layer.Transform.Position = new Vector3(2, 3, 0);
        var p = layer.AddComponent<ParallaxLayer>();
        p.multiplier = multiplier;
        p.horizontalOnly = horizontalOnly;
        t.Scene.Add(layer);
        // The layer takes its reference points in this frame; travel made before it would not be
        // measured from the right place.
        t.Frame();
        Travel(t, cam, travel, 30);
        var d = layer.Transform.Position - new Vector3(2, 3, 0);
        Assert.Equal(moved.X, d.X, 4);
        Assert.Equal(moved.Y, d.Y, 4);
        Assert.Equal(moved.Z, d.Z, 4);
    }

    [Fact]
    public void A_layer_follows_the_camera_in_the_same_frame_the_camera_moves()
    {
        using var t = new TestHost();
        var cam = MainCamera(t, new Vector3(4, 2, 0));
        var follow = cam.AddComponent<CameraFollow2D>();
        var target = t.Scene.Create("Target");
        follow.Target = target.Transform;
        // With no smoothing the camera reaches its target within one frame, so a layer lagging a
        // frame behind would be plainly off.
        follow.SmoothnessX = follow.SmoothnessY = 0;
        var layer = new GameObject("Sky");
        var p = layer.AddComponent<ParallaxLayer>();
        p.multiplier = 1;
        p.horizontalOnly = false;
        t.Scene.Add(layer);
        // The layer's reference is the camera at (4, 2), before the follow draws it to the target
        // at the origin. With the camera on (9, 5) the layer therefore belongs at (5, 3).
        t.Frame();
        target.Transform.Position = new Vector3(9, 5, 0);
        t.Frame();
        // The camera jumped to the target during this frame's late updates; the layer went with it.
        Assert.Equal(cam.Transform.Position.X - 4, layer.Transform.Position.X, 4);
        Assert.Equal(cam.Transform.Position.Y - 2, layer.Transform.Position.Y, 4);
    }

    private static InfiniteScrollingBG Scroller(TestHost t, BGDirection dir, float speed, float clamp, Vector3 start, out GameObject go)
    {
        go = new GameObject("Scroller");
        go.Transform.Position = start;
        var s = go.AddComponent<InfiniteScrollingBG>();
        s.bGDirection = dir;
        s.speed = speed;
        s.clamppos = clamp;
        t.Scene.Add(go);
        return s;
    }

    /// <summary>
    /// Each row holds direction, speed, clamp, seconds and the expected offset, which is speed ×
    /// seconds modulo the clamp, along the direction. The upward row gives 0.5 × 7 = 3.5, less one
    /// clamp of 3, so 0.5.
    /// </summary>
    public static TheoryData<BGDirection, float, float, float, Vector3> ScrollCases => new()
    {
        // Speed 2 left with a clamp of 10: 8 units at 4 s, 2 units at 6 s (jumped back once at 5 s).
        { BGDirection.left, 2, 10, 4, new Vector3(-8, 0, 0) },
        { BGDirection.left, 2, 10, 6, new Vector3(-2, 0, 0) },
        { BGDirection.right, 2, 10, 4, new Vector3(8, 0, 0) },
        { BGDirection.up, 0.5f, 3, 7, new Vector3(0, 0.5f, 0) },
        { BGDirection.down, 1, 4, 2, new Vector3(0, -2, 0) },
        // Past one clamp it starts over from the start.
        { BGDirection.left, 2, 10, 5.5f, new Vector3(-1, 0, 0) },
    };

    [Theory, MemberData(nameof(ScrollCases))]
    public void A_scrolling_layer_is_its_game_time_distance_from_the_start_modulo_the_clamp(BGDirection dir, float speed, float clamp, float seconds, Vector3 offset)
    {
        using var t = new TestHost(0.02f);
        var start = new Vector3(1, 2, 0);
        Scroller(t, dir, speed, clamp, start, out var go);
        // Rounding comes before the cast because a quotient just below a whole number would
        // otherwise lose a frame.
        t.Frames((int)MathF.Round(seconds / 0.02f));
        var d = go.Transform.Position - start;
        Assert.Equal(offset.X, d.X, 2);
        Assert.Equal(offset.Y, d.Y, 2);
    }

    [Fact]
    public void A_paused_game_holds_a_scrolling_layer()
    {
        using var t = new TestHost(0.02f);
        Scroller(t, BGDirection.left, 2, 10, Vector3.Zero, out var go);
        t.Frames(50);
        var at = go.Transform.Position;
        Time.TimeScale = 0;
        t.Frames(100);
        Assert.Equal(at, go.Transform.Position);
        Time.TimeScale = 1;
        t.Frames(50);
        // One second before the pause and one after it give 2 × 2 = 4 units; counting the 100
        // paused frames as well would give 8.
        Assert.Equal(-4, go.Transform.Position.X, 2);
    }

    [Fact]
    public void A_scrolling_layer_rides_on_its_parent()
    {
        using var t = new TestHost(0.02f);
        var parent = new GameObject("Layer");
        parent.Transform.Position = new Vector3(30, 5, 0);
        var go = new GameObject("Snow");
        // The child keeps a local position of zero, so it starts on its parent at (30, 5).
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var s = go.AddComponent<InfiniteScrollingBG>();
        s.bGDirection = BGDirection.down;
        s.speed = 1;
        s.clamppos = 4;
        t.Scene.Add(parent);
        t.Frames(50);
        // One second at speed 1 lowers it from 5 to 4, short of the clamp. A scroller that wrote
        // world positions from its local start would lose the parent's offset.
        Assert.Equal(new Vector3(30, 4, 0), go.Transform.Position);
    }

    /// <summary>
    /// Makes a one-pixel sprite. The tests compare sprites by reference, so two dots stay distinct
    /// although their pixels are alike.
    /// </summary>
    private static Sprite Dot(string name) => new(name, new PixelImage(name, 1, 1, new[] { Color.White }), new Rectangle(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16);

    [Fact]
    public void A_menu_layer_shows_its_menu_sprite_on_both_tiles_and_ignores_the_list()
    {
        using var t = new TestHost();
        var menu = Dot("menu");
        // Several seeds are tried so that a random pick from the list would be very unlikely to go
        // unnoticed.
        for (int seed = 0; seed < 8; seed++)
        {
            t.Runtime.Random.Reseed(seed);
            var (a, b) = TwoTiles(t, true, menu, Dot("a"), Dot("b"), Dot("c"));
            Assert.Same(menu, a.Sprite);
            Assert.Same(menu, b.Sprite);
        }
    }

    [Fact]
    public void A_level_layer_puts_one_random_sprite_of_its_list_on_both_tiles_and_each_can_come_up()
    {
        using var t = new TestHost();
        var list = new[] { Dot("a"), Dot("b"), Dot("c") };
        var seen = new HashSet<Sprite>();
        // With an even pick, the chance that 60 draws miss one of three sprites is negligible, and
        // fixed seeds make the outcome repeatable.
        for (int seed = 0; seed < 60; seed++)
        {
            t.Runtime.Random.Reseed(seed);
            var (a, b) = TwoTiles(t, false, Dot("menu"), list);
            Assert.Same(a.Sprite, b.Sprite);
            Assert.Contains(a.Sprite!, list);
            seen.Add(a.Sprite!);
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Builds a scrolling layer with a second tile as its child and returns both renderers. Callers
    /// read the sprites without running a frame, so the choice must already be made when the object
    /// is added to the scene.
    /// </summary>
    private static (SpriteRenderer, SpriteRenderer) TwoTiles(TestHost t, bool forUI, Sprite ui, params Sprite[] list)
    {
        var go = new GameObject("Backdrop");
        var r1 = go.AddComponent<SpriteRenderer>();
        var tile2 = new GameObject("Tile 2");
        tile2.Transform.SetParent(go.Transform, keepWorld: false);
        var r2 = tile2.AddComponent<SpriteRenderer>();
        var s = go.AddComponent<InfiniteScrollingBG>();
        s.forUI = forUI;
        s.spriteUI = ui;
        s.sprites.AddRange(list);
        s.spriteRenderer = r1;
        s.spriteRenderer2 = r2;
        t.Scene.Add(go);
        return (r1, r2);
    }

    /// <summary>
    /// Each row holds the place the effect is pushed to and the start it must return to.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EaseCases => new()
    {
        { new Vector3(6, -3, 0), new Vector3(-2, 1.5f, 0) },
        { new Vector3(-40, 12, 0), new Vector3(0, 0, 0) },
    };

    [Theory, MemberData(nameof(EaseCases))]
    public void An_effect_with_factors_of_zero_eases_back_to_its_start_and_holds_it(Vector3 pushedTo, Vector3 start)
    {
        using var t = new TestHost();
        var cam = MainCamera(t, Vector3.Zero);
        var go = new GameObject("Far hills");
        go.Transform.Position = start;
        var e = go.AddComponent<ParalaxEffect>();
        e.cam = cam;
        t.Scene.Add(go);
        // The effect has to record its start in this frame, before the push; otherwise it would
        // take the pushed place for its home.
        t.Frame();
        go.Transform.Position = pushedTo;
        float before = Vector3.Distance(pushedTo, start);
        t.Frame();
        float after = Vector3.Distance(go.Transform.Position, start);
        // One step closes 3 × frame time of the distance.
        Assert.Equal(before * (1 - 3 * Hopscape.Engine.Hosting.HeadlessHost.DefaultFrameSeconds), after, 3);
        // At 60 frames per second a step leaves 95% of the gap, so 600 steps leave nothing
        // measurable. The camera travels far meanwhile to show that factors of zero ignore it.
        Travel(t, cam, new Vector3(50, 20, 0), 600);
        Assert.Equal(start.X, go.Transform.Position.X, 3);
        Assert.Equal(start.Y, go.Transform.Position.Y, 3);
        // More frames with the camera at rest show that the effect stays at its start once it has
        // arrived.
        t.Frames(120);
        Assert.Equal(start.X, go.Transform.Position.X, 3);
        Assert.Equal(start.Y, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_effect_eases_toward_its_share_of_the_camera_position()
    {
        using var t = new TestHost();
        var cam = MainCamera(t, Vector3.Zero);
        var go = new GameObject("Clouds");
        go.Transform.Position = new Vector3(1, 2, 5);
        var e = go.AddComponent<ParalaxEffect>();
        e.cam = cam;
        e.paralaxEfectX = 0.5f;
        e.paralaxEfectY = 0.25f;
        t.Scene.Add(go);
        // The camera moves before any frame has run, and the move still counts in full, because
        // the goal depends on the camera's position and not on its travel since the effect
        // started.
        cam.Transform.Position = new Vector3(20, 8, 0);
        t.Frames(600);
        // The goal is start plus factor × camera position: 1 + 0.5 × 20 = 11 across and 2 + 0.25 ×
        // 8 = 4 up. After 600 frames the remaining gap is below the tolerance.
        Assert.Equal(11, go.Transform.Position.X, 3);
        Assert.Equal(4, go.Transform.Position.Y, 3);
        // The object began at a depth of 5, so the effect does not preserve Z but brings it to
        // zero.
        Assert.Equal(0, go.Transform.Position.Z);
    }
}
