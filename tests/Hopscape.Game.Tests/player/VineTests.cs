using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class VineTests
{
    /// <summary>The rig with a vine area 3 wide and 8 high over the player, from <paramref name="bottom"/> up.</summary>
    private static PlayerRig UnderVines(float bottom = 1)
    {
        var rig = new PlayerRig(sounds: true);
        rig.Host.Scene.Add(rig.Area("Vines", new Vector2(0, bottom + 4), new Vector2(3, 8), Tags.Vines));
        return rig;
    }

    [Theory]
    [InlineData(false)] // keyboard: Up and Down climb, Space jumps off
    [InlineData(true)]  // gamepad: the stick climbs, A jumps off
    public void In_vines_up_only_climbs_and_the_jump_off_key_jumps_like_from_the_ground(bool pad)
    {
        using var rig = UnderVines();
        var p = rig.Player;
        var input = InputService.Current;
        void Climb(bool up) { if (pad) input.SetGamepad(new Vector2(0, up ? 1 : 0), PadButtons.None); else input.SetKey(Keys.Up, up); }
        void JumpOff(bool down) { if (pad) input.SetGamepad(Vector2.Zero, down ? PadButtons.A : PadButtons.None); else input.SetKey(Keys.Space, down); }

        // Jump up into the vines: they catch the player.
        rig.Press(Keys.Up);
        rig.Release(Keys.Up);
        for (int i = 0; i < 30 && !p.isClimbing; i++) rig.Frame();
        Assert.True(p.isClimbing);
        rig.Frames(5);

        float y = p.Transform.Position.Y;
        int sounds = 0;
        Climb(true);
        for (int i = 0; i < 30; i++) { rig.Frame(); sounds += PlayerRig.JumpSounds(); }
        Climb(false);
        rig.Frame();
        Assert.Equal(0, sounds);
        Assert.False(p.jumpOnceAir);
        Assert.Equal(0, p.countJump);
        Assert.Equal(Player.ClimbSpeed * 0.5f, p.Transform.Position.Y - y, 2); // 0.5 s at 1.5 units/s
        Assert.True(p.isClimbing);

        JumpOff(true);
        rig.Frame();
        Assert.Equal(1, PlayerRig.JumpSounds());
        Assert.False(p.isClimbing);
        Assert.Equal(BodyType2D.Dynamic, p.rb.BodyType);
        Assert.Equal(rig.Tuning.jumpForce, rig.V.Y, 3);
        Assert.Equal(1, p.countJump); // the second jump is still to come
        JumpOff(false);

        // Falling back inside the vines, they catch the player again.
        bool rose = false;
        for (int i = 0; i < 60 && !p.isClimbing; i++) { rig.Frame(); rose |= p.Transform.Position.Y > y + 2; }
        Assert.True(rose);
        Assert.True(p.isClimbing);
        Assert.Equal(Vector2.Zero, rig.V);
    }

    [Theory]
    [InlineData(Keys.Down)]  // standing at the foot of the vines
    [InlineData(Keys.Right)] // a wall inside the vines
    public void Climbing_stops_at_the_floor_and_at_walls(Keys key)
    {
        using var rig = UnderVines(bottom: 0);
        var p = rig.Player;
        rig.Solid("Wall", new Vector2(1.5f, 4), new Vector2(1, 8), PlayerRig.GroundLayer, "Ground"); // left face at x = 1
        rig.Frames(2);
        Assert.True(p.isClimbing);
        rig.Hold(key);
        rig.Frames(60);
        Assert.True(p.isClimbing);
        if (key == Keys.Down) Assert.InRange(p.Transform.Position.Y, -0.01f, 0.06f);
        else Assert.InRange(p.Transform.Position.X, 1 - 0.3f - 0.06f, 1 - 0.3f + 0.01f); // the body is 0.6 wide
    }
}
