/*
 * Checks save points by running the player through levels, and checks that the game's own levels
 * contain them. The first test uses a small text map, dies at each end and looks at where the
 * player comes back. The others load real levels: one inspects their objects and tags, the other
 * walks past a hidden marker. Two positions on the player matter here: savePos, and hideSavePos,
 * which hidden markers set.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>Save points and hidden save markers in maps: taken by running past them, used by the death window.</summary>
public class SavePointTests
{
    // Spikes at both ends, the start at x = 3.5 and save points at x = 5.5 and 9.5.
    private static readonly string[] TwoSavePoints =
    {
        "...............",
        "...............",
        ".^.S.V...V...^.",
        "###############",
    };

    /// <summary>
    /// Runs at most 7 s at 60 frames a second and stops as soon as the player is alive again. The
    /// assertion then tells a revival from a time-out.
    /// </summary>
    private static void WaitOutTheWindow(DeathRig r)
    {
        for (int i = 0; i < 7 * 60 && r.Player.isDie; i++) r.Frames(1);
        Assert.False(r.Player.isDie);
    }

    [Fact]
    public void A_later_save_point_replaces_the_first_and_one_already_taken_is_not_taken_again()
    {
        using var r = new DeathRig(TwoSavePoints);
        // Animators are looked up because the test later reads their state to see whether each
        // point is lit.
        var points = r.T.Scene.FindAll<Animator>().Where(a => a.GameObject.CompareTag(Tags.SavePos)).OrderBy(a => a.Transform.Position2D.X).ToList();
        Assert.Equal(2, points.Count);
        r.RunRightUntilDead();
        // The run to the spikes at x = 13.5 passes both points, so the sound plays once for each.
        Assert.Equal(2, r.Count("sounds", "savePos"));
        // A taken point has its collider switched off, so running over it again cannot trigger it.
        Assert.All(points, p => Assert.False(p.GameObject.GetComponent<BoxCollider2D>()!.Enabled));
        Assert.All(points, p => Assert.NotEqual("off", p.CurrentStateName)); // lit
        WaitOutTheWindow(r);
        // x = 9.5 is the second point, and y = 1 is the top of the single row of ground.
        HurtTests.AssertNear(new Vector2(9.5f, 1), r.Player.Transform.Position2D);

        // Back left past the first one, to the spikes at the other end: the second stays the save point.
        r.Frames(10);
        r.Level.Hold(Keys.Left);
        // Allows 3 s for the 8 units from x = 9.5 back to the spikes at 1.5, and ends early on
        // death.
        for (int i = 0; i < 180 && !r.Player.isDie; i++) r.Frames(1);
        r.Level.Let(Keys.Left);
        Assert.True(r.Player.isDie);
        // Still two sounds, although the player has crossed x = 5.5 again on the way.
        Assert.Equal(2, r.Count("sounds", "savePos"));
        WaitOutTheWindow(r);
        HurtTests.AssertNear(new Vector2(9.5f, 1), r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_has_spikes_a_save_point_in_its_middle_and_a_hidden_save_point_with_its_resume_point(int n)
    {
        using var level = PlayedLevel.Level(n);
        var root = level.MapRoot;
        var objects = new List<MapObjectInfo>();
        root.GetComponentsInChildren(objects);
        var save = Assert.Single(objects, o => o.Type == "SavePoint");
        float x = save.Transform.Position2D.X;
        // The middle means between 40% and 60% of the width: in a level 100 units wide, x from 40
        // to 60.
        Assert.InRange(x, level.Width * 0.4f, level.Width * 0.6f);
        Assert.Equal(Tags.SavePos, save.GameObject.Tag);
        var spikes = objects.Where(o => o.Type == "Spikes").ToList();
        Assert.True(spikes.Count >= 4, $"{spikes.Count} spikes");
        Assert.All(spikes, s => Assert.Equal(Tags.EnemyStatic, s.GameObject.Tag));
        Assert.Contains(spikes, s => s.Transform.Position2D.X > x); // one to die on after the save point
        var hidden = Assert.Single(objects, o => o.Type == "HiddenSave");
        Assert.Equal(Tags.HiddenSavePoint, hidden.GameObject.Tag);
        // The marker holds a reference to a separate object, and that object's type is checked
        // too, so a link to the wrong thing fails.
        var resume = hidden.GameObject.GetComponent<HiddenSave>()!.savePos;
        Assert.NotNull(resume);
        Assert.Equal("ResumePoint", resume!.GetComponent<MapObjectInfo>()!.Type);
        // Only messages that mention a map file count here; other warnings do not fail the test.
        Assert.DoesNotContain(level.T.Log.Recent, e => e.Level >= LogLevel.Warning && e.Message.Contains(".tmj"));
    }

    [Fact]
    public void Passing_a_hidden_save_marker_in_level_1_makes_its_resume_point_where_a_paid_continue_comes_back()
    {
        using var level = PlayedLevel.Level(1);
        var p = (Player)level.Player;
        var all = new List<HiddenSave>();
        level.MapRoot.GetComponentsInChildren(all);
        var hidden = Assert.Single(all);
        var resume = hidden.savePos!.Transform.Position2D;
        Assert.Equal(p.savePos, p.hideSavePos); // the start, until a marker is passed
        var marker = hidden.Transform.Position2D;
        level.Place(marker + new Vector2(1.6f, -1.5f)); // on the floor between it and the spikes after it
        level.Frames(10);
        level.Hold(Keys.Left);
        // Walks left for at most a second and stops on the first frame in which the marker has
        // taken effect.
        for (int i = 0; i < 60 && p.hideSavePos != resume; i++) level.Frame();
        level.Let(Keys.Left);
        Assert.Equal(resume, p.hideSavePos);
        // The ordinary save position must not move: a hidden marker changes only the other one.
        Assert.NotEqual(resume, p.savePos);
    }
}
