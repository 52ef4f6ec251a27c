using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.camera;

/// <summary>A level's camera held at a place for screenshots, whatever the player does.</summary>
public class CameraSpotTests
{
    [Theory]
    [InlineData(1, "start", 10, 5)]       // the left edge clamps the view: half a view in
    [InlineData(1, "middle", 50, 5)]      // a 100-tile level
    [InlineData(1, "end", 90, 5)]
    [InlineData(2, "end", 80, 9)]         // a 90-tile level whose seabed rises to the flag
    [InlineData(3, "40", 40, 3)]          // over the frozen dip
    [InlineData(3, "-30", 10, 5)]         // a point outside the level clamps to it
    public void The_camera_holds_at_the_place_asked_for_with_the_backdrop_over_it(int level, string place, float x, float floor)
    {
        CameraSpot.Requested = CameraSpot.Parse(place, out _);
        try
        {
            using var l = PlayedLevel.Level(level);
            l.Frames(30);
            var cam = Camera.Main!;
            Assert.Equal(x, cam.Transform.Position.X, 3);
            // At the height of a player's view over the lowest floor there: the ground shows as in play.
            Assert.Equal(MathF.Max(floor + 1.5f, cam.OrthographicSize), cam.Transform.Position.Y, 2);
            var look = GamePlayScene.LookOf(GamePlayScene.Table!.Level(level)!);
            var sky = l.T.Scene.Find("Backdrop " + look.Name)!.Transform.Find("Sky")!;
            Assert.Equal(x, sky.Position.X, 3);
        }
        finally { CameraSpot.Requested = null; }
    }

    [Fact]
    public void A_point_with_a_height_is_held_there()
    {
        CameraSpot.Requested = CameraSpot.Parse("34.5,12", out _);
        try
        {
            using var l = PlayedLevel.Level(2);
            l.Frames(10);
            Assert.Equal(new Vector2(34.5f, 12), Camera.Main!.Transform.Position2D);
        }
        finally { CameraSpot.Requested = null; }
    }
}
