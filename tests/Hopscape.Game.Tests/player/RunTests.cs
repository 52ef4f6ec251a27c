/*
 * Pins down the numbers of the run: how it speeds up, which key wins, how it brakes and how the
 * sprite flips. Tests drive a PlayerRig either through keys or by calling the player's run methods
 * directly, setting the velocity between the calls that start and end the run. Expected speeds
 * come from 0.02 s physics steps, so the braking tests run at 50 frames per second, where one
 * frame is one step.
 */
using Hopscape.Engine;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class RunTests
{
    /// <summary>Notes the player's horizontal velocity in each physics step, after the run has written it.</summary>
    private sealed class StepProbe : Component
    {
        public Player P = null!;
        public List<float> Vx = new();
        protected override void FixedUpdate() => Vx.Add(P.rb.VelocityX);
    }

    [Fact]
    public void The_run_ramps_by_step_and_stops_growing_once_past_the_run_speed()
    {
        using var rig = new PlayerRig(tune: t => { t.runSpeed = 1; t.stepUp = 30; });
        var probe = rig.Host.Scene.Create("Probe").AddComponent<StepProbe>();
        probe.P = rig.Player;
        rig.Hold(Keys.Right);
        rig.Frames(12);
        // Steps before the run starts read 0 and are skipped. Each step adds 30 × 0.02 = 0.6 while
        // the speed is below 1: 0.6 is still below, so it grows to 1.2, which is past the limit
        // and is kept, not clamped to 1.
        var steps = probe.Vx.SkipWhile(v => v == 0).Take(4).ToArray();
        Assert.Equal(0.6f, steps[0], 4);
        Assert.Equal(1.2f, steps[1], 4);
        Assert.Equal(1.2f, steps[2], 4);
        Assert.Equal(1.2f, steps[3], 4);
        Assert.True(rig.Player.isFacingRight);
    }

    [Fact]
    public void Pressing_the_other_way_and_releasing_it_stops_the_run_even_with_the_first_key_held()
    {
        using var rig = new PlayerRig();
        rig.Press(Keys.Right);
        rig.Press(Keys.Left);
        Assert.True(rig.Player.isMoveLeft);
        Assert.False(rig.Player.isMoveRight);
        rig.Release(Keys.Left); // right is still down
        Assert.False(rig.Player.isMoveLeft || rig.Player.isMoveRight);
        Assert.Equal(PlayerStatus.idle, rig.Player.playerStatus);
    }

    [Theory]
    [InlineData(10f, 8.44f, 7.66f)]   // two braking steps in the release frame, then 0.78 a frame
    [InlineData(-5f, 3.44f, 2.66f)]   // facing right but pushed left: braked towards the right
    public void Braking_at_fifty_frames_per_second(float vx, float afterRelease, float nextFrame)
    {
        using var rig = new PlayerRig(frameSeconds: 1f / 50);
        rig.Player.PlayerRunRight();
        rig.Rb.VelocityX = vx;
        // A step brakes by 39 × 0.02 = 0.78, so 10 becomes 8.44 within this call, before a frame
        // has run. For -5 the size is braked and the facing gives the sign: 5 - 1.56 = 3.44, to
        // the right.
        rig.Player.RunMoveUp();
        Assert.Equal(afterRelease, rig.Rb.VelocityX, 3);
        rig.Frame();
        Assert.Equal(nextFrame, rig.Rb.VelocityX, 2);
        // The larger case has 7.66 left, which takes ten steps, so 15 frames are enough.
        rig.Frames(15);
        Assert.Equal(0f, rig.Rb.VelocityX);
        Assert.Equal(0f, rig.Player.countSpeed);
    }

    [Fact]
    public void On_ice_a_release_in_the_air_stops_at_once_and_on_the_ground_brakes_as_elsewhere()
    {
        using var rig = new PlayerRig(frameSeconds: 1f / 50);
        rig.Player.environment = Environment.ice;
        rig.Player.PlayerRunRight();
        rig.Rb.VelocityX = 10;
        rig.Player.RunMoveUp();
        Assert.Equal(9.22f, rig.Rb.VelocityX, 3); // on the ground: one braking step in the release frame

        rig.Airborne(6);
        // The release above ended the run, so it is started again and given its speed anew.
        rig.Player.PlayerRunRight();
        rig.Rb.VelocityX = 10;
        rig.Player.RunMoveUp();
        Assert.Equal(0f, rig.Rb.VelocityX);
    }

    [Fact]
    public void Facing_flips_the_horizontal_scale_and_keeps_the_vertical()
    {
        using var rig = new PlayerRig();
        // A vertical scale other than 1 would show up a flip that resets it.
        rig.Player.Transform.LocalScale = new Microsoft.Xna.Framework.Vector2(1, 1.5f);
        rig.Player.FaceRight(false);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(-rig.Player.scaleX, 1.5f), rig.Player.Transform.LocalScale);
    }
}
