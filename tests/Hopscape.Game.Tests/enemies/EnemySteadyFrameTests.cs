using Hopscape.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.enemies;

/// <summary>
/// What enemies cost once a level runs: nothing allocated per frame, and an enemy at rest (one
/// beyond the activation radius stops) reuses its probes' answers only while they still hold.
/// </summary>
public class EnemySteadyFrameTests
{
    [Fact]
    public void A_walker_turning_at_walls_allocates_nothing_once_warm()
    {
        using var r = new EnemyRig();
        r.Box(3, 0, 1, 3, Layers.Wall, Tags.WallSides);
        r.Box(8, 0, 1, 3, Layers.Wall, Tags.WallSides);
        var e = r.Add(5.5f, 0.01f, e => { e.choice = 3; e.startMoveRight = true; });
        // Each turn mirrors the body, whose box is reshaped where it is; the first turns warm up.
        r.Frames(64 * 3);

        int turns = 0;
        bool facing = e.faceRight;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64 * 6; i++)
        {
            r.Step();
            if (e.faceRight != facing) { turns++; facing = e.faceRight; }
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(turns >= 3, $"it turned {turns} times");
        Assert.Equal(0, used);
    }

    /// <summary>
    /// A walker 40 units from the player stands still, asleep, asking its wall rays every frame: a
    /// wall that comes into its right ray, however it comes, sets its walking direction at once.
    /// </summary>
    [Theory]
    [InlineData("moved there")]
    [InlineData("switched to the wall layer")]
    [InlineData("turned solid")]
    [InlineData("switched on")]
    public void A_walker_at_rest_far_from_the_player_sees_a_wall_come_into_its_probe(string how)
    {
        using var r = new EnemyRig();
        var e = r.Add(40, 0.01f, e => { e.choice = 3; e.startMoveRight = true; });
        float x = e.Transform.Position.X;
        // 0.1 beyond its body, within its 0.6 probe.
        var wall = r.Box(how == "moved there" ? x + 10 : x + 0.5f, 0.1f, 1, 4,
            how == "switched to the wall layer" ? Layers.Zone : Layers.Wall, Tags.WallSides, trigger: how == "turned solid");
        if (how == "switched on") wall.SetActive(false);
        r.Frames(64 * 2);
        Assert.True(e.rb!.IsSleeping, "it should have come to rest");
        Assert.True(e.startMoveRight);
        Assert.Equal(0f, e.rb.VelocityX);

        switch (how)
        {
            case "moved there": wall.Transform.Position = new Vector3(x + 1, 2.1f, 0); break;
            case "switched to the wall layer": wall.Layer = Layers.Wall; break;
            case "turned solid": wall.GetComponent<Engine.Physics.BoxCollider2D>()!.IsTrigger = false; break;
            case "switched on": wall.SetActive(true); break;
        }
        r.Step();
        Assert.False(e.startMoveRight, "the right ray meets the wall: it will walk left");
        Assert.Equal(0f, e.rb.VelocityX); // and still stands, being far
        wall.SetActive(false);
        r.Box(x - 1.5f, 0.1f, 1, 4, Layers.Wall, Tags.WallSides);
        r.Step();
        Assert.True(e.startMoveRight, "now only the left ray meets a wall");
    }

    /// <summary>A charger standing still (its patrol speed 0) sees the player walk into its look-out ray.</summary>
    [Fact]
    public void A_charger_at_rest_charges_when_the_player_walks_into_its_sight()
    {
        using var r = new EnemyRig();
        var e = r.Add(9, 0.01f, e => { e.choice = 5; e.speedMove = 0; e.distanceToPlayer = 5; e.attackRunSpeed = 4; e.timeAttack = 1; e.timeRelax = 1; });
        r.Frames(64 * 2);
        Assert.True(e.rb!.IsSleeping, "it should have come to rest");
        Assert.False(e.attacked, "the player 9 units away is out of its sight");

        r.Rig.Hold(Keys.Right);
        Assert.True(r.Until(() => e.attacked, 64 * 4), "it never saw the player coming");
        float gap = e.Transform.Position.X - r.Player.Transform.Position.X;
        Assert.InRange(gap, 4.5f, 5.6f);
        Assert.True(e.attackLeft);
    }
}
