using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>How the player comes to rest: the fastest fall, and the slowing on the ground with no direction held.</summary>
public class StopTests
{
    // At 50 frames per second every frame is exactly one 0.02 s physics step.
    private const float Fps50 = 1f / 50;
    private const float BrakePerStep = Abstact_Player.BrakeDeceleration * 0.02f; // 0.78 units/s

    [Fact]
    public void A_long_fall_is_held_at_the_fastest_fall_speed_and_lands_on_the_floor()
    {
        using var rig = new PlayerRig(Fps50);
        rig.Airborne(60);
        float fastest = 0;
        for (int i = 0; i < 300 && !rig.Player.isGround; i++)
        {
            rig.Frame();
            fastest = Math.Min(fastest, rig.V.Y);
        }
        // 20 units/s is reached after 0.51 s (5 tiles) of the 60-tile drop.
        Assert.Equal(-rig.Tuning.maxFallSpeed, fastest, 3);
        rig.Frames(10);
        Assert.True(rig.Player.isGround);
        Assert.Equal(0f, rig.Player.Transform.Position.Y, 1); // on top of the floor, not through it
    }

    [Theory]
    [InlineData("ground dash")] // 14 units/s
    [InlineData("wall jump")]   // lands with 8.3 units/s away from the wall
    public void With_no_direction_held_a_slide_on_the_ground_brakes_like_a_released_run(string move)
    {
        using var rig = new PlayerRig(Fps50);
        var p = rig.Player;
        if (move == "ground dash")
        {
            rig.Tap(Keys.LeftShift);
        }
        else
        {
            rig.WallOnTheRight(PlayerRig.WallLayer, "WallSides");
            rig.Airborne(4, vy: -1);
            Assert.True(p.isClimbWall);
            rig.Tap(Keys.Up);
        }
        for (int i = 0; i < 200 && !(p.isGround && p.canDash && !p.jumpSlide); i++) rig.Frame();
        Assert.True(p.isGround);

        float speed = Math.Abs(rig.V.X);
        Assert.True(speed > 5, $"the {move} should still carry the player, at {speed}");
        rig.Frame();
        Assert.Equal(speed - BrakePerStep, Math.Abs(rig.V.X), 3);
        rig.Frames((int)(speed / BrakePerStep));
        Assert.Equal(0f, rig.V.X);
        float x = p.Transform.Position.X;
        rig.Frames(30);
        Assert.Equal(x, p.Transform.Position.X, 4);
    }

    [Fact]
    public void The_ground_dash_keeps_its_speed_for_the_cool_down_then_stops_in_two_and_a_half_tiles()
    {
        using var rig = new PlayerRig(Fps50);
        var p = rig.Player;
        float x0 = p.Transform.Position.X;
        rig.Tap(Keys.LeftShift);
        rig.Frames(33); // 0.70 s after the dash
        Assert.Equal(14f, rig.V.X, 3);
        rig.Frames(40);
        Assert.Equal(0f, rig.V.X);
        // 14 × 0.7 = 9.8 tiles at full speed, then 14² / (2 × 39) = 2.5 tiles of braking.
        Assert.InRange(p.Transform.Position.X - x0, 12.0f, 12.5f);
    }
}
