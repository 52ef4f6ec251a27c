/*
 * Drives the player and a loose crate against the sides and the underside of the shipped levels,
 * the course and a small text map with a pit. A fall into the kill zone ends the player's run;
 * WaitOutTheDeathWindow then steps frames until play resumes, and the feet are compared with the
 * start. That start is read from savePos before anything moves.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>Nothing leaves a level for good: its sides are walls and a kill zone lies under it.</summary>
public class LevelBoundsTests
{
    /// <summary>
    /// Takes the level number from the last character, '2' - '0' = 2 for "level2", so it serves
    /// one-digit levels only.
    /// </summary>
    private static PlayedLevel Open(string which) => which == "course" ? PlayedLevel.Course() : PlayedLevel.Level(which[^1] - '0');

    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("course")]
    public void Walking_off_the_left_edge_meets_a_wall_and_falling_out_from_under_the_map_kills_and_the_player_goes_on_at_the_start(string which)
    {
        using var level = Open(which);
        var p = level.Player;
        var start = p.savePos;
        level.Hold(Keys.Left);
        level.Frames(600);
        // The lower bound is how near the level's side the player's middle may come; the upper one
        // leaves room for a wall filling the first column.
        Assert.InRange(level.Feet.X, 0.29f, 1.5f); // level 2 has its own wall in column 0
        Assert.True(p.isGround, $"at {level.Feet} after walking left");
        level.Let(Keys.Left);
        level.Frames(30);

        // Just under the map (as through a pit or the floor), falling.
        level.Place(new Vector2(level.Width / 2f, -1.2f), new Vector2(3, -10));
        for (int i = 0; i < 60 && !p.isDie; i++)
        {
            level.Frame();
            // At a speed of 10 the player drops about 0.17 units a frame, so the zone has to catch
            // it well within one unit of its top.
            Assert.True(level.Feet.Y > -LevelBounds.ZoneGap - 1, $"frame {i}: still falling at {level.Feet}");
        }
        Assert.True(p.isDie, $"fell into the zone and died, at {level.Feet}");
        Assert.Equal(Vector2.Zero, level.V);
        WaitOutTheDeathWindow(level);
        // Exact on the frame play resumes; after 30 more frames of physics the height is given
        // 0.05 of slack.
        Assert.Equal(start, level.Feet);
        level.Frames(30);
        Assert.True(p.isGround);
        Assert.InRange(level.Feet.Y, start.Y - 0.05f, start.Y + 0.05f);
    }

    /// <summary>The death window opens a second after the death and counts five more; then the player is back.</summary>
    private static void WaitOutTheDeathWindow(PlayedLevel level)
    {
        var window = Singleton<UI_Manager>.singleton.dieWindown!;
        // One second and five make 360 frames; the limit of 420 leaves a second to spare.
        for (int i = 0; i < 7 * 60 && level.Player.isDie; i++) level.Frame();
        Assert.False(level.Player.isDie, "back in play after the death window's countdown");
        Assert.False(window.ActiveSelf);
    }

    // A floor with a pit down to the map's bottom at x = 6..8.
    private static PlayedLevel Pit() => PlayedLevel.FromText(
        "..............",
        "..............",
        ".S............",
        "######..######",
        "######..######");

    [Fact]
    public void Running_into_a_pit_ends_at_the_start_and_running_off_the_right_edge_meets_a_wall()
    {
        using var level = Pit();
        var p = level.Player;
        var start = p.savePos;
        // S stands in column 1, whose middle is 1.5, and two rows lie beneath it, so the feet
        // start at height 2.
        Assert.Equal(new Vector2(1.5f, 2), start);
        level.Hold(Keys.Right);
        float lowest = float.MaxValue;
        int i = 0;
        for (; i < 240 && !p.isDie; i++)
        {
            level.Frame();
            lowest = Math.Min(lowest, level.Feet.Y);
        }
        Assert.True(i < 240, $"no death; lowest point {lowest}, now at {level.Feet}");
        // The lower bound shows that the zone caught the fall, the upper one that the player did
        // not die before reaching it.
        Assert.InRange(lowest, -LevelBounds.ZoneGap - 1, -LevelBounds.ZoneGap);
        Assert.Equal(Vector2.Zero, level.V);
        level.Let(Keys.Right);
        WaitOutTheDeathWindow(level);
        Assert.Equal(start, level.Feet);

        level.Let(Keys.Right);
        // Beyond the pit, on the floor from x = 8 to 14, so the run meets nothing but the right
        // side.
        level.Place(new Vector2(11, 2));
        level.Frames(10);
        level.Hold(Keys.Right);
        level.Frames(120);
        Assert.InRange(level.Feet.X, 13f, 14 - 0.29f);
        Assert.True(p.isGround);
    }

    [Fact]
    public void Another_body_that_falls_into_the_zone_is_switched_off()
    {
        using var level = Pit();
        var crate = new GameObject("Crate") { Layer = 0 };
        // The middle of the pit: 0.8 wide, the crate spans 6.6 to 7.4 and falls clear of both
        // edges.
        crate.Transform.LocalPosition = new Vector3(7, 4, 0);
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        crate.AddComponent<Rigidbody2D>();
        level.T.Scene.Add(crate);
        level.Frames(120);
        Assert.False(crate.ActiveSelf);
        Assert.True(level.Player.GameObject.ActiveSelf);
    }
}
