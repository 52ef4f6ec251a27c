/*
 * Drives a player through simulated keys and frames and checks what jumps, wall slides, swimming
 * and dashes do to its velocity, counters and layer. Each test builds its own PlayerRig, brings
 * the player to a starting state on the ground, in the air, beside a wall or in water, and then
 * acts on it. Keys go in through the rig or InputService.Current and take effect as frames run,
 * whereas PlayerJump_Button, NinjaDash and PushPlayer are called directly and change the velocity
 * at once. Direct calls can therefore be checked against exact velocities, while key presses are
 * mostly checked within a range that leaves room for gravity.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class JumpTests
{
    [Fact]
    public void From_the_ground_one_jump_then_one_in_the_air_that_counts_twice_then_nothing()
    {
        using var rig = new PlayerRig(sounds: true);
        var p = rig.Player;
        rig.Press(Keys.Up);
        Assert.Equal(1, PlayerRig.JumpSounds());
        Assert.Equal(1, p.countJump);
        Assert.True(p.jump);
        Assert.InRange(rig.V.Y, rig.Tuning.jumpForce - 1.5f, rig.Tuning.jumpForce); // one step of gravity since
        rig.Release(Keys.Up);
        rig.Frames(5);
        Assert.False(p.isGround);

        // The key is set and a single frame run by hand, so the two sounds counted next both come
        // from this one frame.
        InputService.Current.SetKey(Keys.Up, true);
        rig.Frame();
        Assert.Equal(2, PlayerRig.JumpSounds()); // second jump and air jump in the same press
        Assert.True(p.jumpOnceAir);
        Assert.Equal(0, p.countJump);
        float vy = rig.V.Y;
        Assert.InRange(vy, rig.Tuning.doubleJumpForce - 1.5f, rig.Tuning.doubleJumpForce);
        rig.Release(Keys.Up);

        // The air jump is spent by now, so this press must neither make a sound nor lift the
        // player above the speed it had before.
        rig.Press(Keys.Up);
        Assert.Equal(0, PlayerRig.JumpSounds());
        Assert.True(rig.V.Y < vy); // only gravity acted
    }

    [Theory]
    [InlineData("air jump")] // walked off a ledge: a press jumps at doubleJumpForce
    [InlineData("air dash")] // jumped: the dash lifts at jumpForce
    public void Landing_gives_back_the_air_jump_and_the_air_dash(string move)
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        var input = InputService.Current;
        // Spends the chosen move once and returns the vertical speed it gave. It runs once before
        // and once after a landing, and the same speed both times shows that the landing restored
        // the move.
        float Use()
        {
            if (move == "air jump")
            {
                rig.Airborne(5);
                rig.Press(Keys.Up);
                return rig.V.Y;
            }
            rig.Press(Keys.Up); // held, so the dash is the air dash
            rig.Frames(3);
            rig.Press(Keys.LeftShift);
            return rig.V.Y;
        }
        float expected = move == "air jump" ? rig.Tuning.doubleJumpForce : rig.Tuning.jumpForce;

        Assert.Equal(expected, Use(), 3);
        // Use leaves its keys down. They are let go here so that the second call starts with a
        // fresh press.
        input.ReleaseAll();
        // Stops at the landing or after 120 frames; a player that never lands is caught by the
        // isGround check below.
        for (int i = 0; i < 120 && !p.isGround; i++) rig.Frame();
        rig.Frames(45); // on the ground past the dash's cool-down
        Assert.True(p.isGround && p.canDash);
        Assert.Equal(expected, Use(), 3);
    }

    [Theory]
    [InlineData(34, false)] // 0.68 s after the dash
    [InlineData(37, true)]  // 0.74 s: the wait ends in the frame after 0.7 s (the frame time is a float)
    public void The_dash_can_be_used_again_only_after_its_cool_down_of_seven_tenths_of_a_second(int frames, bool dashes)
    {
        using var rig = new PlayerRig(frameSeconds: 1f / 50, sounds: true);
        var p = rig.Player;
        rig.Tap(Keys.LeftShift);
        // The two frames taken off are spent around the tap itself, so the second press comes the
        // given number of frames after the dash.
        rig.Frames(frames - 2);
        Assert.Equal(Layers.Player, p.GameObject.Layer); // the first dash's protection is over
        rig.Press(Keys.LeftShift);
        // The sound and the layer must agree. The layer was seen back at Player just before, so
        // PlayerProtected here can only come from the second press.
        Assert.Equal(dashes, SoundMng.RaisedThisFrame.Contains(nameof(AudioType.ninjaDash)));
        Assert.Equal(dashes, p.GameObject.Layer == Layers.PlayerProtected);
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_one_air_jump()
    {
        using var rig = new PlayerRig();
        rig.Airborne(5);
        rig.Tap(Keys.Up);
        Assert.True(rig.Player.jumpOnceAir);
        float vy = rig.V.Y;
        rig.Tap(Keys.Up);
        // A second air jump would have set the speed back to about doubleJumpForce; a lower speed
        // means that the tap did nothing.
        Assert.True(rig.V.Y < vy);
    }

    [Fact]
    public void A_bounce_gives_one_more_jump_after_the_air_jump_was_used()
    {
        using var rig = new PlayerRig();
        rig.Airborne(5);
        rig.Tap(Keys.Up); // the air jump
        rig.Frames(3);
        rig.Player.PushPlayer(10);
        // No frame runs between the push and this check, so the bounce speed is exact: it replaces
        // the falling speed and is not added to it.
        Assert.Equal(10f, rig.V.Y);
        Assert.Equal(1, rig.Player.countJump);
        rig.Frames(3);
        InputService.Current.SetKey(Keys.Up, true);
        rig.Frame();
        // The jump regained by the bounce has the strength of an air jump, not of a ground jump.
        Assert.InRange(rig.V.Y, rig.Tuning.doubleJumpForce - 1.5f, rig.Tuning.doubleJumpForce);
    }

    [Fact]
    public void Releasing_up_clears_the_jump_flag_in_mid_air()
    {
        using var rig = new PlayerRig();
        rig.Press(Keys.Up);
        Assert.True(rig.Player.jump);
        rig.Release(Keys.Up);
        Assert.False(rig.Player.isGround);
        Assert.False(rig.Player.jump);
    }

    /// <summary>
    /// Layer and tag together choose the kind of surface: WallLayer with "WallSides" is a wall,
    /// RockLayer with "Ground" a rock slide. The caller owns the rig and must dispose of it.
    /// </summary>
    private static PlayerRig NextToWall(int layer, string tag)
    {
        var rig = new PlayerRig();
        rig.WallOnTheRight(layer, tag);
        return rig;
    }

    [Fact]
    public void Sliding_down_a_wall_with_no_direction_held_a_press_jumps_away_with_an_impulse()
    {
        using var rig = NextToWall(PlayerRig.WallLayer, "WallSides");
        var p = rig.Player;
        // A wall is slid on only while falling, so the player starts with a downward speed.
        rig.Airborne(4, vy: -1);
        Assert.True(p.isClimbWall);
        Assert.True(p.isFacingRight);
        var before = rig.V;
        p.PlayerJump_Button();
        var angle = Vector2.Normalize(rig.Tuning.wallJumpAngle);
        // An impulse of 25 along the normalised angle, divided by the mass, is added to the
        // current velocity; X is negative because the wall is on the right. With an angle of (3,
        // 4) and a mass of 1 the change would be (-15, 20).
        var expected = before + new Vector2(-25 * angle.X, 25 * angle.Y) / rig.Tuning.mass;
        Assert.Equal(expected.X, rig.V.X, 3);
        Assert.Equal(expected.Y, rig.V.Y, 3);
        Assert.False(p.isFacingRight);
        Assert.Equal(1, p.countJump);
        Assert.True(p.jump);
    }

    [Fact]
    public void Sliding_with_a_direction_held_a_press_climbs_and_pauses_the_run()
    {
        using var rig = NextToWall(PlayerRig.WallLayer, "WallSides");
        var p = rig.Player;
        p.PlayerRunRight();
        rig.Airborne(4, vy: -1);
        Assert.True(p.isClimbWall);
        float vx = rig.V.X;
        p.PlayerJump_Button();
        // The climb takes 8 from the horizontal speed but replaces the vertical one with 18,
        // whatever the sliding speed was.
        Assert.Equal(vx - 8, rig.V.X, 3);
        Assert.Equal(18f, rig.V.Y);
        Assert.True(p.jumpSlide);
        Assert.Equal(rig.Tuning.runSpeed / 7, p.countSpeed, 4);
        rig.Frames(10); // 0.167 s
        Assert.False(p.jumpSlide);
    }

    [Theory]
    [InlineData(PlayerRig.WallLayer, "WallSides", false)] // walls: only while falling
    [InlineData(PlayerRig.RockLayer, "Ground", true)]     // rock slides: rising too
    public void Rising_beside_a_surface_slides_only_on_rock(int layer, string tag, bool slides)
    {
        using var rig = NextToWall(layer, tag);
        // Gravity takes about 2 units/s in three frames (3 / 60 × 39.24), so a start at 6 leaves a
        // player in free flight still rising at the check.
        rig.Airborne(3, vy: 6);
        Assert.Equal(slides, rig.Player.isClimbWall);
    }

    [Theory]
    [InlineData(Environment.normal, 1.3f, 1.6f)] // a ground jump: 15.5 units/s for the grace, instead of 0.3 tiles
    [InlineData(Environment.water, 0.45f, 0.8f)] // a stroke: 8.5 units/s for the grace, instead of nothing
    public void Holding_towards_a_rock_slide_a_jump_still_rises_before_the_slide_holds_it(Environment env, float least, float most)
    {
        using var rig = NextToWall(PlayerRig.RockLayer, "Ground");
        var p = rig.Player;
        p.environment = env;
        rig.Hold(Keys.Right);
        if (env == Environment.water) rig.Airborne(4, vy: -1); // mid-water, sinking beside the rock
        rig.Frames(3);
        float y0 = p.Transform.Position.Y, top = y0;
        rig.Press(Keys.Up);
        bool held = false;
        for (int i = 0; i < 40; i++)
        {
            rig.Frame();
            top = Math.Max(top, p.Transform.Position.Y);
            float slide = env == Environment.water ? rig.Tuning.speedDropInWater : rig.Tuning.wallSlideSpeed;
            // Stays true once a single frame has shown the slide at its speed. The tuning values
            // are positive and the fall is negative, so their sum is near zero when they match.
            held |= p.isClimbWall && Math.Abs(rig.V.Y + slide) < 1e-4f;
        }
        Assert.InRange(top - y0, least, most);
        Assert.True(held, "after the grace the rock slide holds the player at the slide speed again");
    }

    [Theory]
    [InlineData(true)]  // the slide speed
    [InlineData(false)] // a free fall beside the wall
    public void Sliding_down_a_wall_is_held_at_the_slide_speed_only_while_a_direction_is_held(bool holding)
    {
        using var rig = NextToWall(PlayerRig.WallLayer, "WallSides");
        if (holding) rig.Hold(Keys.Right);
        rig.Airborne(6, vy: -1);
        rig.Frames(20);
        // The sliding state is the same with and without a held direction; only the speed differs.
        // Free fall gives 1 + 0.35 × 39.24, about 14.7 units/s.
        Assert.True(rig.Player.isClimbWall);
        if (holding) Assert.Equal(-rig.Tuning.wallSlideSpeed, rig.V.Y, 4);
        else Assert.InRange(rig.V.Y, -15f, -13.5f); // 0.35 s of gravity (39.24 units/s²) after the starting 1 units/s
    }

    [Fact]
    public void In_water_the_bottom_jump_strokes_and_a_steady_sinking()
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        p.environment = Environment.water;
        rig.Press(Keys.Up);
        Assert.InRange(rig.V.Y, rig.Tuning.jumpInWater - 1.5f, rig.Tuning.jumpInWater);
        rig.Release(Keys.Up);
        rig.Frames(20);
        for (int stroke = 0; stroke < 4; stroke++) // strokes are unlimited
        {
            rig.Press(Keys.Up);
            // A stroke leaves the jump counter at 0, unlike a jump from the ground, which sets it
            // to 1.
            Assert.Equal(0, p.countJump);
            Assert.InRange(rig.V.Y, rig.Tuning.speedSwim - 1.5f, rig.Tuning.speedSwim);
            rig.Release(Keys.Up);
            rig.Frames(25);
        }
        // Until the ground probe reaches the bottom, any fall is the steady sinking speed.
        int sinking = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.Frame();
            if (p.isGround) break;
            if (rig.V.Y < 0) sinking++;
            Assert.True(rig.V.Y >= -rig.Tuning.speedDropInWater - 1e-4f, $"sank at {rig.V.Y}");
        }
        // Guards against an empty pass: if the player landed at once, the loop would have checked
        // no sinking frame.
        Assert.True(sinking > 10);
    }

    [Fact]
    public void In_water_any_fall_is_set_to_the_sinking_speed_however_slow_it_began()
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        p.environment = Environment.water;
        // Starts with a fall slower than the sinking speed, so the next check shows the fall being
        // sped up and not just capped.
        rig.Airborne(4, vy: -0.3f);
        Assert.Equal(-rig.Tuning.speedDropInWater, rig.V.Y, 4);
        rig.Tap(Keys.Up); // a stroke; its rise ends in the sinking speed, not in a slow start
        int rising = 0, sinking = 0;
        for (int i = 0; i < 60 && !p.isGround; i++)
        {
            rig.Frame();
            // Rising frames are only counted. From the first frame without upward speed, the exact
            // sinking speed is required.
            if (rig.V.Y > 0) { rising++; continue; }
            Assert.Equal(-rig.Tuning.speedDropInWater, rig.V.Y, 4);
            sinking++;
        }
        Assert.True(rising > 5 && sinking > 5, $"{rising} rising and {sinking} sinking frames");
    }

    [Fact]
    public void The_dash_on_the_ground_in_the_air_and_again_in_the_same_flight()
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        p.FaceRight(false);
        float vy = rig.V.Y;
        p.NinjaDash(12);
        Assert.Equal(-12f, rig.V.X);
        // On the ground the dash adds 1 to the vertical speed, while in the air it sets that speed
        // to jumpForce.
        Assert.Equal(vy + 1, rig.V.Y, 4);
        Assert.Equal(Layers.PlayerProtected, p.GameObject.Layer);
        rig.Frames(45); // 0.75 s: protection and cool-down are over
        Assert.Equal(Layers.Player, p.GameObject.Layer);
        Assert.True(p.canDash);

        rig.Press(Keys.Up);
        rig.Frames(2);
        p.NinjaDash(12);
        Assert.InRange(rig.V.Y, rig.Tuning.jumpForce - 0.01f, rig.Tuning.jumpForce); // the air dash
        Assert.Equal(1, p.countDash);
        // The wait must outlast the 0.7 s cool-down yet end before the landing. A launch at 15.5
        // units/s takes about 0.79 s (2 × 15.5 / 39.24) to fall back to its own height, so 0.72 s
        // fits between the two.
        rig.Frames(43); // 0.72 s, still airborne
        Assert.False(p.isGround);
        var before = rig.V;
        p.NinjaDash(12);
        Assert.Equal(before, rig.V); // no movement
        Assert.False(p.canDash);      // but the run is suspended
        Assert.Equal(Layers.PlayerProtected, p.GameObject.Layer);
    }
}
