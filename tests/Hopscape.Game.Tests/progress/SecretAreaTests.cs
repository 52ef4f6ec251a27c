using Hopscape.Engine;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.progress;

/// <summary>The secret nooks of the game's levels: hidden under stone until the player walks in.</summary>
public class SecretAreaTests
{
    [Theory]
    [InlineData(1, -4f, 0f)]  // along the meadow
    [InlineData(2, -0.5f, 0f)] // from the edge of the reef's top step
    [InlineData(3, -1f, 2f)]  // off the ice block before it
    public void Walking_into_a_secret_area_crumbles_its_cover_and_it_stays_open(int level, float dx, float dy)
    {
        using var l = PlayedLevel.Level(level);
        var area = l.T.Scene.FindAll<SecretMap>().Single();
        var stones = area.Transform.Find("Cover")!.Children.Select(c => c.GameObject.GetComponent<Engine.Animation.Animator>()!).ToList();
        Assert.Equal(15, stones.Count); // five by three tiles
        Assert.All(stones, a => Assert.Equal("hidden", a.CurrentStateName));
        Assert.Same(stones[0], area.ani);

        // From a few tiles before its bottom-left corner, walking right.
        var box = area.GetComponent<Engine.Physics.BoxCollider2D>()!;
        var corner = area.Transform.Position2D - box.Size / 2;
        l.Place(corner + new Vector2(dx, dy));
        l.Frames(10);
        l.Hold(Keys.Right);
        for (int f = 0; f < 240 && !area.revealed; f++) l.Frame();
        l.Let(Keys.Right);
        Assert.True(area.revealed);
        l.Hold(Keys.Left);
        l.Frames(90); // and out again
        l.Let(Keys.Left);
        Assert.All(stones, a => Assert.Equal("open", a.CurrentStateName));
    }

    /// <summary>Until it is found, the cover is the level's own ground: its look's surface tiles along
    /// the top and fill tiles below, not a block of grey stone standing out of the meadow or the reef.</summary>
    [Theory]
    [InlineData(1, "meadow")]
    [InlineData(2, "reef")]
    [InlineData(3, "glacier")]
    public void A_secret_areas_cover_is_drawn_in_its_levels_own_ground(int level, string look)
    {
        using var l = PlayedLevel.Level(level);
        var area = l.T.Scene.FindAll<SecretMap>().Single();
        var stones = area.Transform.Find("Cover")!.Children.ToList();
        float top = stones.Max(s => s.LocalPosition.Y);
        foreach (var s in stones)
        {
            var r = s.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!;
            string role = s.LocalPosition.Y == top ? "top" : "fill";
            Assert.Equal($"props/secret_cover_{look}/{role}_whole", r.Sprite!.Name);
            Assert.True(Engine.Content.SpriteLibrary.Shared.Contains(r.Sprite.Name));
        }
    }
}
