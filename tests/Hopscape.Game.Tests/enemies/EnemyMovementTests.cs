/*
 * Steps enemies through physics frames at the distances, walls, ledges and waypoints where their
 * movement switches. A case builds an EnemyRig, adds an enemy whose choice field selects the mode,
 * runs one or more frames, then reads its velocity, facing, position or waypoint index. The tuning
 * callback runs before the enemy joins the scene, so its start direction already holds in its
 * first frame. Unless a case overrides them, the body is 0.8 wide and moves at speed 2.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.enemies;

/// <summary>The shared movement modes, at the edges their numbers set.</summary>
public class EnemyMovementTests
{
    /// <summary>A walker floating level with the player's feet, so its distance to the player is exactly dx.</summary>
    [Theory]
    [InlineData(25f, 0f, true)]
    [InlineData(-25f, 0f, true)]
    [InlineData(25.01f, 0f, false)]
    [InlineData(25.01f, 3f, false)]
    [InlineData(-25.01f, -2f, false)]
    public void A_walker_moves_only_within_25_units_of_the_player_and_keeps_its_vertical_speed_beyond(float dx, float vy, bool walks)
    {
        using var r = new EnemyRig();
        var feet = r.Player.Transform.Position2D;
        var e = r.Add(feet.X + dx, feet.Y, e => { e.choice = 1; e.moveRight = true; });
        // Without gravity the vertical speed can change only through the walker's own step, so the
        // later check on vy shows that the mode left it alone.
        e.rb!.GravityScale = 0;
        e.rb.Velocity = new Vector2(0, vy);
        // Raising it by 5 lengthens the distance: with dx 25.01 it becomes about 25.5, still
        // beyond the limit of 25, so the expected result stays the same.
        if (vy != 0) e.Transform.Position = new Vector3(feet.X + dx, feet.Y + 5, 0); // off the floor, so nothing stops it
        r.Step();
        Assert.Equal(walks ? 2f : 0f, e.rb.VelocityX);
        Assert.Equal(vy, e.rb.VelocityY, 3);
        if (walks) Assert.True(e.faceRight);
    }

    [Theory]
    [InlineData(3, true, true, false)]   // both walls: the right ray wins, it walks left
    [InlineData(3, true, false, false)]
    [InlineData(3, false, true, true)]
    [InlineData(4, true, true, false)]
    [InlineData(4, true, false, false)]
    [InlineData(4, false, true, true)]
    public void Wall_rays_turn_a_walker_away_and_the_right_one_wins(int mode, bool wallRight, bool wallLeft, bool walksRight)
    {
        using var r = new EnemyRig();
        // The walker starts facing away from the expected direction, so the final direction has to
        // come from the wall rays and cannot be left over from the start.
        var e = r.Add(6, 0.01f, e => { e.choice = mode; e.startMoveRight = !walksRight; e.startMove_Right = !walksRight; });
        r.Frames(5);
        float x = e.Transform.Position.X;
        // Walls 0.1 beyond the body, within the 0.6 probe.
        if (wallRight) r.Box(x + 0.5f, 0, 1, 4, Layers.Wall, Tags.WallSides);
        // The body reaches 0.4 to each side of x and this box spans x - 1.5 to x - 0.5, which
        // leaves the gap of 0.1 on the left.
        if (wallLeft) r.Box(x - 1.5f, 0, 1, 4, Layers.Wall, Tags.WallSides);
        e.Transform.Position = new Vector3(x, e.Transform.Position.Y, 0);
        r.Step();
        Assert.Equal(walksRight ? 2f : -2f, e.rb!.VelocityX);
        Assert.Equal(walksRight, e.faceRight);
    }

    [Fact]
    public void On_a_ledge_with_no_ground_under_its_probe_a_patroller_turns_on_every_frame()
    {
        using var r = new EnemyRig();
        // At height 8 with gravity off, the floor at 0 is far below the ground probe, so each step
        // finds a ledge. Starting right, the first step already turns it left, hence false first.
        var e = r.Add(5, 8, e => { e.choice = 4; e.startMove_Right = true; });
        e.rb!.GravityScale = 0;
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++) { r.Step(); seen.Add(e.faceRight); }
        Assert.Equal(new[] { false, true, false, true }, seen);
    }

    [Fact]
    public void A_patroller_turns_at_a_ledge_and_walks_back_along_its_floor()
    {
        using var r = new EnemyRig();
        r.Box(10, 3, 3, 1, Layers.Ground, Tags.Ground); // a shelf from x 10 to 13, top at 4
        var e = r.Add(11.5f, 4.01f, e => { e.choice = 4; e.startMove_Right = true; });
        float minX = 99, maxX = -99;
        // Six seconds at speed 2 cover about 12 units, enough to cross the 3-unit shelf several
        // times and meet both ends.
        for (int i = 0; i < 64 * 6; i++)
        {
            r.Step();
            minX = Math.Min(minX, e.Transform.Position.X);
            maxX = Math.Max(maxX, e.Transform.Position.X);
        }
        Assert.True(e.Transform.Position.Y > 3.9f, "it never walks off the shelf");
        // Turning points must lie within 0.7 of the shelf's ends at 13 and 10; the start at 11.5
        // lies outside both ranges, so it has to walk both ways to pass.
        Assert.InRange(maxX, 12.3f, 13f);
        Assert.InRange(minX, 10f, 10.7f);
    }

    [Fact]
    public void With_a_single_waypoint_the_traveller_stays_on_it_and_turns_on_every_later_frame()
    {
        using var r = new EnemyRig();
        var wp = new GameObject("Waypoint");
        wp.Transform.Position = new Vector3(8, 3, 0);
        r.Scene.Add(wp);
        var e = r.Add(7.5f, 3, e => { e.choice = 2; e.speedMove = 4; e.waypoint1 = wp.Transform; e.faceRight = true; });
        e.rb!.BodyType = BodyType2D.Kinematic;
        // The gap of 0.5 at speed 4 takes about 8 frames, well inside the limit of 64. The
        // comparison is exact, so the traveller must land on the point itself.
        Assert.True(r.Until(() => e.Transform.Position2D == new Vector2(8, 3), 64));
        Assert.Equal(0, e.index);
        var facing = new List<float>();
        for (int i = 0; i < 4; i++) { r.Step(); facing.Add(e.Transform.LocalScale.X); }
        // A turn mirrors the body by negating its X scale, so a sign change between neighbouring
        // frames means one turn per frame.
        for (int i = 1; i < facing.Count; i++) Assert.Equal(-facing[i - 1], facing[i]);
        Assert.Equal(new Vector2(8, 3), e.Transform.Position2D);
    }

    /// <summary>The traveller stands still (speed 0) at a distance from its first waypoint, measured from x = 0.</summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(-0.05f, 1)]
    [InlineData(0.051f, 0)]
    public void A_waypoint_counts_as_reached_at_a_distance_of_005(float gap, int indexAfter)
    {
        using var r = new EnemyRig();
        var a = new GameObject("A"); a.Transform.Position = new Vector3(gap, 6, 0); r.Scene.Add(a);
        var b = new GameObject("B"); b.Transform.Position = new Vector3(0, 9, 0); r.Scene.Add(b);
        // Speed 0 keeps the gap as given, so only the arrival test can change the index. Both 0.05
        // and -0.05 advance it to the second waypoint, while 0.051 leaves it at 0.
        var e = r.Add(0, 6, e => { e.choice = 2; e.speedMove = 0; e.waypoint1 = a.Transform; e.waypoint2 = b.Transform; e.notFlip = true; });
        e.rb!.BodyType = BodyType2D.Kinematic;
        r.Step();
        Assert.Equal(indexAfter, e.index);
    }
}
