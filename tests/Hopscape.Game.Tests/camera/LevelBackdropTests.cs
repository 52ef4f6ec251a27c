/*
 * Checks a level's backdrop: the sprites it shows, how its sky and last strip move with the
 * camera, the look chosen for an unknown name, and the colour that fills below the strips. Tests
 * of a played level drive it through PlayedLevel and find the backdrop by its look's name, while
 * the pixel test calls LevelBackdrop.Build directly on an otherwise plain scene. Parts are looked
 * up by child name, from Sky or a strip's sprite name down to Wrap and Below, so renaming those
 * objects breaks the tests.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.camera;

/// <summary>Each level's backdrop, watched while the player runs through the level.</summary>
public class LevelBackdropTests
{
    [Theory]
    [InlineData(1, "meadow", "bg/sky", "bg/meadow_near")]
    [InlineData(2, "reef", "bg/reef_sky", "bg/reef_near")]
    [InlineData(3, "glacier", "bg/glacier_sky", "bg/glacier_near")]
    public void Each_level_shows_the_sky_and_strips_of_its_look(int level, string look, string sky, string near)
    {
        using var l = PlayedLevel.Level(level);
        var root = l.T.Scene.Find("Backdrop " + look);
        Assert.NotNull(root);
        var sprites = root!.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Sprite!.Name).ToList();
        Assert.Contains(sky, sprites);
        Assert.Contains(near, sprites);
        Assert.Contains(root.GetComponentsInChildren<InfiniteScrollingBG>(), _ => true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Running_right_the_sky_stays_on_screen_and_the_near_strip_falls_behind_by_its_share(int level)
    {
        using var l = PlayedLevel.Level(level);
        // The baselines below are read after these frames, so camera movement while the level
        // starts is not counted as travel.
        l.Frames(60);
        var cam = Camera.Main!;
        var look = GamePlayScene.LookOf(GamePlayScene.Table!.Level(level)!);
        var root = l.T.Scene.Find("Backdrop " + look.Name)!;
        var sky = root.Transform.Find("Sky")!;
        var nearStrip = look.Strips[^1];
        var near = root.Transform.Find(nearStrip.Sprite)!;
        var cam0 = cam.Transform.Position;
        var near0 = near.Position;
        l.Hold(Keys.Right);
        l.Frames(150);
        l.Let(Keys.Right);
        var moved = cam.Transform.Position - cam0;
        // Without real travel the share check below would pass trivially, as zero equals any share
        // of zero.
        Assert.True(moved.X > 5, $"the camera moved {moved.X}");
        var sv = sky.Position - cam.Transform.Position;
        Assert.Equal(0, sv.X, 3);
        // The sky's origin belongs on the bottom edge of the view, which lies one orthographic
        // size, half the view's height, below the camera.
        Assert.Equal(-cam.OrthographicSize, sv.Y, 3);
        Assert.Equal(nearStrip.Share * moved.X, near.Position.X - near0.X, 3);
        // Whatever the strip's drift, its tiles cover the width of the view.
        var tiles = near.Find("Wrap")!;
        var r = tiles.GameObject.GetComponent<SpriteRenderer>()!;
        float left = tiles.Position.X - r.Size.X / 2, right = tiles.Position.X + r.Size.X / 2;
        Assert.True(left <= cam.Transform.Position.X - cam.HalfWidth && right >= cam.Transform.Position.X + cam.HalfWidth);
    }

    [Fact]
    public void An_unknown_look_in_the_table_is_one_warning_and_the_look_of_the_environment()
    {
        using var t = new TestHost();
        // The look's name matches nothing, so the ice environment has to decide, and the quoted
        // name must turn up in just one log entry.
        var look = GamePlayScene.LookOf(new MapModel { look = "moon", environment = Environment.ice });
        Assert.Same(LevelBackdrop.Glacier, look);
        Assert.Single(t.Log.Recent, r => r.Message.Contains("'moon'"));
    }
}

public class LevelBackdropPixelTests
{
    /// <summary>
    /// In the window an atlas page lets its pixels go once it is on the GPU. The next levels'
    /// backdrops still fill under their strips in each strip's bottom colour, without reading the
    /// sprites folder again to restore a page.
    /// </summary>
    [Fact]
    public void Later_looks_fill_under_their_strips_without_restoring_a_released_page()
    {
        using var t = new TestHost();
        var dir = Hopscape.Engine.Content.ContentRoot.Resolve("sprites");
        var lib = new Hopscape.Engine.Content.SpriteLibrary(dir, t.Log);
        // A second library over the same folder keeps its pixels, so expected colours can be read
        // without touching the pages released in the first.
        var reference = new Hopscape.Engine.Content.SpriteLibrary(dir, t.Log);
        LevelBackdrop.Build(t.Scene, LevelBackdrop.Meadow, lib);
        foreach (var page in lib.Pages) Assert.True(page.ReleasePixels());
        // Meadow comes round again at the end, so a look built before the release is also rebuilt
        // after it.
        foreach (var look in new[] { LevelBackdrop.Reef, LevelBackdrop.Glacier, LevelBackdrop.Meadow })
        {
            var root = LevelBackdrop.Build(t.Scene, look, lib);
            Assert.All(lib.Pages, p => Assert.False(p.HoldsPixels, $"building the {look.Name} backdrop restored {p.Name}"));
            foreach (var strip in look.Strips)
            {
                var s = reference.Get(strip.Sprite);
                // Picks the middle pixel of the sprite's last row; Bottom is exclusive, hence the
                // minus one. For a source at (10, 20) sized 8 × 4 on a page 64 wide, that is row
                // 23, column 14, index 23 × 64 + 14 = 1486.
                var expected = s.Image.Pixels[(s.Source.Bottom - 1) * s.Image.Width + s.Source.X + s.Source.Width / 2];
                var fill = root.Transform.Find(strip.Sprite)!.Find("Wrap")!.Find("Below")!.GameObject.GetComponent<ShapeRenderer>()!;
                Assert.Equal(expected, fill.Colour);
            }
        }
    }
}
