using Hopscape.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using static Hopscape.Game.Tests.world.BlockTests;

namespace Hopscape.Game.Tests.world;

/// <summary>The multiplier strip, switches, the crumbling block and the falling block, played in the blocks' small level.</summary>
public class SwitchAndTrapTests
{
    /// <summary>The multiplier strip on the ground from x 6 to 18: borders at 8, 10, 12, 14 and 16.</summary>
    private const string Strip = """{"id":100,"class":"CoinMultiplier","x":96,"y":80,"width":192,"height":16}""";

    [Theory]
    [InlineData(7f, 0, 1)]
    [InlineData(8f, 1, 2)]
    [InlineData(11f, 2, 3)]
    [InlineData(12f, 3, 4)] // exactly on the third border
    [InlineData(14.5f, 4, 5)]
    [InlineData(17f, 5, 1)] // past the last border the far zone pays x1 again
    public void Landing_on_the_multiplier_pays_the_levels_coins_again_by_the_zone_and_shows_its_mark(float x, int zone, int times)
    {
        using var l = InRoom(Strip);
        var gm = Singleton<GameManager>.singleton;
        gm.AddGem(40); // the coins gained so far in the level
        var strip = l.T.Scene.FindAll<xCoin>().Single();
        l.Place(new Vector2(x, 4f));
        l.Frames(70);
        Assert.True(strip.check);
        Assert.Equal(zone, strip.indexXCoin);
        Assert.Equal(times, gm.XCoin);
        Assert.Equal(40 + 40 * times, gm.countGem);
        Assert.True(strip.obj_result!.ActiveSelf);
        Assert.Equal("x" + times, strip.t_result!.Text);
        Assert.Equal(strip.desY!.Position.Y, strip.obj_xCoin[zone].Transform.Position.Y, 3);
        l.Place(new Vector2(x, 4f)); // a second landing pays nothing
        l.Frames(40);
        Assert.Equal(40 + 40 * times, gm.countGem);
    }

    [Fact]
    public void Fireworks_go_off_in_turn_once_the_player_is_near_and_stop_at_the_win()
    {
        using var l = InRoom(Strip);
        var strip = l.T.Scene.FindAll<xCoin>().Single();
        l.Frames(2);
        Assert.True(strip._checkOn);
        var seen = new HashSet<Firework>();
        for (int i = 0; i < 90; i++) { l.Frame(); foreach (var f in strip.fx) if (f.Playing) seen.Add(f); }
        Assert.Equal(strip.fx.Length, seen.Count);
        Singleton<UI_Manager>.singleton.win = true;
        l.Frames(180); // the cycle running ends; no new one starts
        Assert.All(strip.fx, f => Assert.False(f.Playing));
    }

    [Theory]
    [InlineData(false, false)] // the switch hides the wall
    [InlineData(true, true)]   // a switch that shows: the wall was hidden, the switch builds it
    public void Walking_over_a_switch_switches_its_wall_block_by_block_and_it_can_be_used_again_after_its_reset(bool showObject, bool wallAfter)
    {
        using var l = InRoom(
            Obj(100, "Switch", 6.5f, 2.5f, ("objectIds", "101,102"), ("showObject", showObject), ("timeWait", 0.2f), ("timeReset", 1f)),
            Obj(101, "Block", 11.5f, 2.5f, ("GameObject.active", !showObject)), Obj(102, "Block", 11.5f, 3.5f, ("GameObject.active", !showObject)));
        var key = l.T.Scene.FindAll<Key>().Single();
        l.Hold(Keys.Right);
        l.Frames(20); // onto the switch
        l.Let(Keys.Right);
        l.Frames(13);
        Assert.Equal(wallAfter, Object(l, 101).ActiveSelf);
        Assert.Equal(!wallAfter, Object(l, 102).ActiveSelf); // the second goes 0.2 s later
        l.Frames(12);
        Assert.Equal(wallAfter, Object(l, 102).ActiveSelf);
        Assert.True(key.check);
        l.Frames(65);
        Assert.False(key.check);
    }

    [Fact]
    public void A_switch_that_points_at_nothing_is_one_line_naming_the_map_and_object()
    {
        using var l = InRoom(Obj(100, "Switch", 6.5f, 2.5f), Obj(101, "Switch", 8.5f, 2.5f, ("objectIds", "404")));
        var lines = l.T.Log.Recent.Where(r => r.Level >= LogLevel.Warning).Select(r => r.Message).ToList();
        Assert.Single(lines, m => m.Contains(PlayedLevel.MapPath) && m.Contains("object 100") && m.Contains("points at no object"));
        Assert.Single(lines, m => m.Contains("object 101") && m.Contains("object 404"));
    }

    [Fact]
    public void A_cracked_block_crumbles_under_the_player_lets_it_fall_and_comes_back()
    {
        using var l = InRoom(Obj(100, "TrapBlock", 4.5f, 5.5f));
        var trap = l.T.Scene.FindAll<BlockTrapHide>().Single();
        l.Place(new Vector2(4.5f, 6.2f));
        l.Frames(20);
        Assert.True(trap.checkActiver);
        Assert.Equal(6f, l.Feet.Y, 1); // it holds while it shakes
        l.Frames(60);
        Assert.Equal(2f, l.Feet.Y, 1); // through it to the ground
        Assert.False(trap.boxColl[0].Enabled);
        l.Frames(120);
        Assert.True(trap.boxColl[0].Enabled);
        Assert.False(trap.checkActiver);
    }

    [Fact]
    public void A_falling_block_drops_with_the_player_on_it_and_opens_the_wall_of_the_zone_it_lands_in()
    {
        using var l = InRoom(Obj(100, "FallingBlock", 4.5f, 6.5f),
            """{"id":101,"class":"UnlockZone","x":48,"y":80,"width":48,"height":16,"properties":[{"name":"objectIds","type":"string","value":"102"}]}""",
            Obj(102, "Block", 12.5f, 2.5f));
        var block = l.T.Scene.FindAll<TestBrock>().Single();
        l.Place(new Vector2(4.5f, 7.1f));
        l.Frames(10);
        Assert.Same(block.Transform, l.Player.Transform.Parent);
        l.Frames(60);
        Assert.Equal(2.5f, block.Transform.Position.Y, 1); // on the ground, with the player on top
        Assert.Equal(3f, l.Feet.Y, 1);
        Assert.False(Object(l, 102).ActiveSelf);
        l.Hold(Keys.Right); // stepping off leaves the block behind
        l.Frames(30);
        l.Let(Keys.Right);
        Assert.Null(l.Player.Transform.Parent);
    }
}
