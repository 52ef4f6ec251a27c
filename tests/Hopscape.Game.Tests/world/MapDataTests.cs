/*
 * Checks how MapData copes with bad level tables and what it writes to the log about them. Two
 * tests pass JSON text straight to Parse and inspect the resulting table. The third adds a row
 * with a missing map file to the real table and plays it through the game scene. In each case the
 * game is left with something playable, and the log names the file or level at fault.
 */
using Hopscape.Engine;

namespace Hopscape.Game.Tests.world;

public class MapDataTests
{
    /// <summary>
    /// Cut-off JSON and a list at the top level count as unreadable. Valid JSON with an empty or
    /// missing maps list is reported as having no levels, which includes a table that uses another
    /// property name.
    /// </summary>
    [Theory]
    [InlineData("{\"maps\":[", "cannot be read")]
    [InlineData("[1,2]", "cannot be read")]
    [InlineData("{\"maps\":[]}", "has no levels")]
    [InlineData("{\"levels\":[{\"map\":\"maps/level1.tmj\"}]}", "has no levels")]
    public void A_broken_table_is_reported_and_plays_one_default_level(string text, string problem)
    {
        using var t = new TestHost();
        var table = MapData.Parse(text, "tables/levels.json", t.Log);
        Assert.Contains(t.Log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("tables/levels.json: ") && r.Message.Contains(problem));
        var only = Assert.Single(table.maps);
        Assert.Equal("maps/level1.tmj", only.map);
        Assert.Equal(Environment.normal, only.environment);
    }

    [Fact]
    public void Doubtful_entries_are_reported_by_level_and_keep_playable_values()
    {
        using var t = new TestHost();
        // The first entry is sound. The second has no map, an environment number that is not
        // accepted and a background that is not valid, and each is reported separately.
        var table = MapData.Parse("{\"maps\":[{\"map\":\"maps/a.tmj\",\"environment\":\"water\"},{\"environment\":7,\"background\":\"blue\"}]}", "levels.json", t.Log);
        Assert.Equal(2, table.maps.Count);
        Assert.Equal(Environment.water, table.maps[0].environment);
        Assert.Equal("water", table.maps[0].MusicTrack);
        Assert.Equal(Environment.normal, table.maps[1].environment);
        // Neither entry gives a time or a camera size, so these are the model's defaults.
        Assert.Equal(440, table.maps[1].time);
        Assert.Equal(8, table.maps[1].sizeCamera);
        Assert.True(t.Log.Contains("levels.json: level 2 names no map file"));
        Assert.True(t.Log.Contains("levels.json: level 2: environment 7"));
        Assert.True(t.Log.Contains("levels.json: level 2: background 'blue'"));
        // Level counts from 1, so with two rows 0 and 3 fall outside and give null, while 2 gives
        // maps[1].
        Assert.Null(table.Level(0));
        Assert.Null(table.Level(3));
        Assert.Same(table.maps[1], table.Level(2));
    }

    [Fact]
    public void A_level_whose_map_cannot_be_read_plays_level_one_and_says_so()
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        var real = MapData.Load(MapData.TablePath, t.Log);
        // Added at the end so that the real levels keep their numbers; the new row's number is
        // then simply the count.
        real.maps.Add(new MapModel { map = "maps/no-such-level.tmj", environment = Environment.ice });
        GamePlayScene.Table = real;
        try
        {
            Prefs.SetInt(LoadMapMng.MapIndexKey, real.maps.Count);
            t.Runtime.Scenes.Load(GamePlayScene.SceneName);
            t.Frames(5);
        }
        finally { GamePlayScene.Table = null; }
        var loader = Singleton<LoadMapMng>.singleton;
        Assert.Equal(1, loader.mapIndex);
        Assert.StartsWith("level1", loader.mapObj!.Name);
        Assert.Equal($"LV: {real.maps.Count}", loader.LevelLabel);
        Assert.True(t.Log.Contains("maps/no-such-level.tmj: cannot read the map (file not found)"));
        Assert.True(t.Log.Contains($"level {real.maps.Count}: its map could not be built; playing level 1"));
        // The ice comes from the row that was asked for, although the map being played is level
        // 1's.
        Assert.Equal(Environment.ice, Singleton<Abstact_Player>.singleton.environment);
    }
}
