using Hopscape.Engine;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>The floor holds: fast landings, bodies that have sunk in, and gaps lower than the player.</summary>
public class LandingTests
{
    // A tall shaft over a floor five tiles thick (top at y = 5), walls at both sides.
    private static PlayedLevel Shaft()
    {
        var rows = new List<string>();
        for (int i = 0; i < 45; i++) rows.Add("W..........W");
        rows.Add("W.S........W");
        for (int i = 0; i < 5; i++) rows.Add("############");
        return PlayedLevel.FromText(rows.ToArray());
    }

    private const float FloorTop = 5f;

    [Theory]
    [InlineData(10f, 6.3f)]   // the high platform of level 3: about 28 units/s
    [InlineData(14f, 6.77f)]
    [InlineData(19f, 6.5f)]   // 38 units/s: used to pass through the whole floor
    [InlineData(25f, 4.41f)]
    [InlineData(40f, 6.05f)]  // more than the body's height per physics step
    public void A_fall_from_any_height_lands_on_top_of_tile_ground_and_the_next_jump_is_a_ground_jump(float height, float x)
    {
        using var level = Shaft();
        var p = level.Player;
        // The fall cap alone would keep these falls slow; the floor must hold without it.
        p.maxFallSpeed = float.MaxValue;
        level.Place(new Vector2(x, FloorTop + height));
        float fastest = 0;
        for (int i = 0; i < 150; i++)
        {
            level.Frame();
            fastest = Math.Min(fastest, level.V.Y);
            Assert.True(level.Feet.Y > FloorTop - 0.02f, $"frame {i}: the feet are at {level.Feet.Y}, inside the floor (falling at {fastest})");
            if (level.Feet.Y < FloorTop + 0.05f) Assert.True(p.isGround, $"frame {i}: standing on the floor at {level.Feet.Y} but not grounded");
        }
        Assert.True(fastest < -0.9f * MathF.Sqrt(2 * 39.24f * height) || fastest < -30, $"the fall reached only {fastest} units/s");
        level.Press(Keys.Up);
        Assert.Equal(15.5f, level.V.Y, 3);
        Assert.Equal(1, p.countJump);
    }

    [Theory]
    [InlineData(0.16f)]
    [InlineData(0.25f)]
    [InlineData(0.37f)]
    public void A_player_sunk_into_tile_ground_still_stands_on_it_and_jumps_from_it(float depth)
    {
        using var level = Shaft();
        var p = level.Player;
        level.FrameWithoutStep(() =>
        {
            level.Place(new Vector2(6.5f, FloorTop - depth));
            level.Hold(Keys.Up);
        });
        Assert.Equal(15.5f, level.V.Y, 3);
        Assert.Equal(1, p.countJump);
        Assert.False(p.jumpOnceAir);
    }

    [Theory]
    // Deeper than 0.06 the wall probe lies wholly inside the wall; from 0.12 the ground probe touches
    // the wall's face, and a player touching ground with its feet does not slide.
    [InlineData(0.08f)]
    [InlineData(0.11f)]
    public void A_falling_player_sunk_into_a_wall_still_slides_down_it(float depth)
    {
        using var level = Shaft();
        var p = level.Player;
        // The right wall's face is at x = 11; the body is 0.6 wide.
        level.Hold(Keys.Right);
        level.Frames(30);
        level.FrameWithoutStep(() => level.Place(new Vector2(11 - 0.3f + depth, 20), new Vector2(0, -6)));
        Assert.False(p.isGround);
        Assert.True(p.isClimbWall, "the wall probe missed the wall it is inside");
        Assert.Equal(-2.5f, level.V.Y, 3);
    }

    // A floor (top at y = 2) and a ceiling from x = 10 to 16 one tile above it: lower than the
    // standing player (1.1) but not than the crouching one (0.7).
    private static PlayedLevel Tunnel() => PlayedLevel.FromText(
        "....................",
        "..........######....",
        "..........######....",
        ".S..................",
        "####################",
        "####################");

    // How far from the mouth the run starts decides where the body is in the step that meets the
    // ceiling; these starts all let a plain step push the standing player in.
    [Theory]
    [InlineData("tiny", "run", 5.437f)]
    [InlineData("tiny", "run", 5.807f)]
    [InlineData("tiny", "run", 6.251f)]
    [InlineData("tiny", "dash", 7.3f)]
    [InlineData("course", "run", 55.437f)]
    [InlineData("course", "run", 55.992f)]
    public void A_standing_player_is_stopped_at_the_mouth_of_a_low_tunnel_however_fast_it_comes(string map, string how, float startX)
    {
        // The tiny map's tunnel starts at x = 10 over the floor at y = 2, the course's at x = 60 over y = 7.
        using var level = map == "tiny" ? Tunnel() : PlayedLevel.Course();
        float mouth = map == "tiny" ? 10 : 60, floor = map == "tiny" ? 2 : 7;
        var p = level.Player;
        level.Place(new Vector2(startX, floor));
        level.Frames(5);
        level.Hold(Keys.Right);
        if (how == "dash") { level.Frames(3); level.Press(Keys.LeftShift); level.Let(Keys.LeftShift); }
        for (int i = 0; i < 90; i++)
        {
            level.Frame();
            Assert.True(level.Feet.X + 0.3f <= mouth + 0.02f, $"frame {i}: the body reached x {level.Feet.X + 0.3f}, into the tunnel");
            Assert.True(level.Feet.Y > floor - 0.02f, $"frame {i}: squeezed down to {level.Feet.Y}");
        }
        Assert.True(p.isGround);
    }

    [Fact]
    public void A_crouching_player_still_runs_through_the_low_tunnel()
    {
        using var level = Tunnel();
        level.Place(new Vector2(7, 2));
        level.Frames(5);
        level.Hold(Keys.Down);
        level.Frames(5);
        level.Hold(Keys.Right);
        level.Frames(90);
        Assert.True(level.Feet.X > 12, $"the crouching player stayed at {level.Feet.X}");
        Assert.InRange(level.Feet.Y, 1.98f, 2.02f);
    }
}

public class Level3LandingTests
{
    // Level 3's high platform runs from x = 64 to 75 at y = 15; below its right end the floor is at y = 5.
    [Theory]
    [InlineData(70f)]
    [InlineData(70.81f)]
    [InlineData(71.66f)]  // unswept, these two sank 0.45 into the floor at about -28 units/s
    [InlineData(72.03f)]
    public void Running_off_the_high_platform_of_level_3_lands_on_the_floor_and_the_next_jump_is_a_ground_jump(float startX)
    {
        using var level = PlayedLevel.Level(3);
        var p = level.Player;
        level.Place(new Vector2(startX, 15));
        level.Frames(10);
        Assert.True(p.isGround);
        level.Hold(Keys.Right);
        level.Frames(30);
        level.Let(Keys.Right);
        for (int i = 0; i < 90; i++)
        {
            level.Frame();
            Assert.True(level.Feet.Y > 4.98f, $"frame {i}: the feet are at {level.Feet.Y}, inside the floor");
            if (level.Feet.Y < 5.05f) Assert.True(p.isGround, $"frame {i}: at {level.Feet.Y} on the floor but not grounded");
        }
        level.Press(Keys.Up);
        Assert.Equal(15.5f, level.V.Y, 3);
        Assert.Equal(1, p.countJump);
    }
}
