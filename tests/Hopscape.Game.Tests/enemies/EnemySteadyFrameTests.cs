using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.enemies;

/// <summary>What enemies cost once a level runs: nothing allocated per frame.</summary>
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
}
