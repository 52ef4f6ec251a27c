using Hopscape.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class RopeTests
{
    /// <summary>An anchor at (2, 6) and the player flying up and right through it.</summary>
    private static GameObject FlyThroughAnchor(PlayerRig rig)
    {
        var anchor = LevelObjects.RopeAnchor();
        anchor.Transform.LocalPosition = new Vector3(2, 6, 0);
        rig.Host.Scene.Add(anchor);
        rig.Player.Transform.Position = new Vector3(1.2f, 4, 0);
        rig.Rb.Velocity = new Vector2(3, 8);
        return anchor;
    }

    [Fact]
    public void Catching_an_anchor_swings_and_a_press_jumps_off_with_no_more_run_or_jumps()
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        var anchor = FlyThroughAnchor(rig);
        rig.Frames(20);
        Assert.True(p.canSwing && p.isSwing);
        Assert.Equal(PlayerStatus.swing, p.playerStatus);
        Assert.True(p.joint2D!.IsActive);

        // The rope holds the hands at a fixed distance from the anchor while swinging.
        Vector2 Hands() => p.Transform.Position2D + new Vector2(0, p.joint2D!.Anchor.Y);
        float length = Vector2.Distance(Hands(), new Vector2(2, 6));
        rig.Frames(30);
        Assert.Equal(length, Vector2.Distance(Hands(), new Vector2(2, 6)), 1);
        // The rope is drawn from the hands of the player as drawn (between physics steps) to the
        // anchor, on every frame of the beat.
        for (int i = 0; i < 6; i++)
        {
            rig.Frame();
            Assert.Equal(p.Transform.DrawPosition2D + p.joint2D!.Anchor, p.lineRenderer!.GetPosition(0));
            Assert.Equal(new Vector2(2, 6), p.lineRenderer!.GetPosition(1));
        }

        rig.Press(Keys.Up);
        Assert.False(p.canSwing);
        Assert.True(p.isSwing); // until landing: no run control
        Assert.False(p.joint2D!.IsActive);
        Assert.Equal(1, p.countJump);
        Assert.True(anchor.GetComponent<NoteSwing>()!.check); // cooling down
        rig.Release(Keys.Up);
        rig.Frames(40); // the anchor catches again after its cool-down
        Assert.False(anchor.GetComponent<NoteSwing>()!.check);
    }

    /// <summary>The jump off a rope drops the run; on a keyboard a direction still held takes it up
    /// again on landing, and with none held the player lands and stands.</summary>
    [Theory]
    [InlineData(Keys.None, 0)]
    [InlineData(Keys.Right, 1)]
    [InlineData(Keys.Left, -1)]
    public void Landing_after_a_rope_runs_on_in_the_direction_still_held(Keys held, int dir)
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        FlyThroughAnchor(rig);
        rig.Frames(20);
        Assert.True(p.canSwing);
        if (held != Keys.None) rig.Press(held);
        rig.Press(Keys.Up);
        Assert.False(p.canSwing);
        rig.Release(Keys.Up);
        rig.Frames(90);
        Assert.True(p.isGround);
        rig.Frames(30);
        Assert.Equal(dir, MathF.Abs(p.rb.VelocityX) < 0.5f ? 0 : Math.Sign(p.rb.VelocityX));
    }

    // Aether tests every trigger overlap of an awake body each step with two freshly allocated
    // distance proxies (88 B for a box in a circle); hanging in the anchor's trigger pays it every
    // step. Reaching 0 needs the engine to test trigger overlaps itself.
    [Fact]
    public void Swinging_on_a_rope_allocates_nothing_once_warm()
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        FlyThroughAnchor(rig);
        // Long enough for every first-time path of a swing (both ends of the arc) to have run.
        rig.Frames(180);
        Assert.True(p.isSwing && p.joint2D!.IsActive);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(120);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(p.isSwing && p.joint2D!.IsActive); // still on the rope
        Assert.Equal(0, used);
    }
}
