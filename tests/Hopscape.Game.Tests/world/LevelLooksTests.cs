/*
 * Plays levels and the course and reads the state of their visual components, without comparing
 * pictures. Bubbles, dust, waves and glints change over time, so those tests sample them after
 * each frame and judge the extremes or the set of values seen. Crest and vines are measured
 * against the colliders they cover. Dry and iceless levels run through the same code as
 * counter-cases, which is why SwimBubbles and IceGlints must exist there too.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>What the player sees of water, vines and ice in the game's levels and the course.</summary>
public class LevelLooksTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Running_under_water_breathes_out_rising_bubbles_and_raises_no_dust(int level, bool water)
    {
        using var l = PlayedLevel.Level(level);
        l.Frames(30);
        var bubbles = l.Player.GetComponent<SwimBubbles>()!;
        var dust = l.Player.runfx!.GetComponent<SpriteRenderer>()!;
        l.Hold(Keys.Right);
        int shown = 0;
        bool dustShown = false;
        float rise = 0;
        for (int i = 0; i < 60; i++)
        {
            // Heights are taken on both sides of the frame and matched by name. A bubble that has
            // just appeared has no earlier height and is passed over, and one that drops back adds
            // nothing to the rise.
            var before = Heights(l);
            l.Frame();
            shown = Math.Max(shown, bubbles.Shown);
            dustShown |= l.Player.runfx.ActiveSelf && dust.Enabled;
            foreach (var (name, y) in Heights(l)) if (before.TryGetValue(name, out var y0) && y > y0) rise = Math.Max(rise, y - y0);
        }
        Assert.Equal(water, shown > 0);
        Assert.Equal(water, rise > 0);
        Assert.Equal(!water, dustShown);
    }

    /// <summary>
    /// Maps the name of each visible bubble to its height; a name used twice would keep only the
    /// last one found.
    /// </summary>
    private static Dictionary<string, float> Heights(PlayedLevel l)
    {
        var d = new Dictionary<string, float>();
        foreach (var r in l.T.Scene.FindAll<SpriteRenderer>())
            if (r.Enabled && r.GameObject.Name.StartsWith("Bubble ", StringComparison.Ordinal)) d[r.GameObject.Name] = r.Transform.Position.Y;
        return d;
    }

    [Fact]
    public void The_pool_of_the_course_has_a_crest_along_its_top_whose_wave_moves()
    {
        using var l = PlayedLevel.Course();
        var pool = l.T.Scene.FindAll<WaterSurface>().Single();
        var box = pool.GetComponent<Hopscape.Engine.Physics.BoxCollider2D>()!;
        var crest = pool.Crest!;
        Assert.Equal(box.Size.X, crest.Size.X, 3);
        // The top edge is the middle plus half the height: a pool centred at 2 and 3 high has its
        // crest at 3.5.
        Assert.Equal(pool.Transform.Position.Y + box.Size.Y / 2, crest.Transform.Position.Y, 3);
        var body = pool.GetComponent<ShapeRenderer>()!;
        Assert.InRange(body.Colour.A, 40, 160); // the water is see-through
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++) { l.Frame(); seen.Add(pool.Frame); }
        // Each animation frame must turn up within 60 game frames, so a slower wave or a longer
        // animation needs a longer loop.
        Assert.Equal(WaterSurface.Frames, seen.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Vines_are_drawn_as_leaves_over_the_whole_climbing_area(int level)
    {
        // Level 0 stands for the course, which has no number of its own.
        using var l = level == 0 ? PlayedLevel.Course() : PlayedLevel.Level(level);
        var vines = l.T.Scene.FindAll<Hopscape.Engine.Physics.BoxCollider2D>().Where(b => b.GameObject.Tag == Tags.Vines).ToList();
        Assert.NotEmpty(vines);
        foreach (var v in vines)
        {
            var r = v.GameObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal("props/vine", r.Sprite!.Name);
            Assert.Equal(SpriteDrawMode.Tiled, r.DrawMode);
            // The leaves are tiled to the collider's size, so what is drawn matches what can be
            // climbed.
            Assert.Equal(v.Size, r.Size);
        }
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void Ice_tiles_glint_now_and_then_each_at_its_own_moment(int level, bool ice)
    {
        using var l = PlayedLevel.Level(level);
        var glints = l.T.Scene.FindAll<IceGlints>().Single();
        Assert.Equal(ice, glints.IceCells > 0);
        int most = 0, fewest = int.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            l.Frame();
            int n = glints.GlintingNow();
            most = Math.Max(most, n);
            fewest = Math.Min(fewest, n);
        }
        // Over 200 frames an icy level must glint at least once and another never. With 40 ice
        // cells the highest count may then be 1 to 19.
        Assert.Equal(ice, most > 0);
        // Never all at once: the shine plays over the ice rather than flashing it.
        if (ice) Assert.True(most < glints.IceCells / 2, $"{most} of {glints.IceCells} glint together");
    }
}
