/*
 * Checks the shipped level tables and plays the real levels through loading, coin taking, saving
 * and moving on. A test makes a TestHost, registers the scene, stores the level number where it
 * wants a particular one, loads the scene and steps frames before reading the singletons. The
 * number has to be stored before the load. A new load brings a new LoadMapMng, so the singletons
 * are fetched again after it.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;

namespace Hopscape.Game.Tests.world;

public class LevelContentTests
{
    [Fact]
    public void The_level_table_names_a_map_for_every_level_and_the_time_table_covers_them()
    {
        using var t = new TestHost();
        var table = MapData.Load(MapData.TablePath, t.Log);
        Assert.Equal(0, t.Log.WarningCount + t.Log.ErrorCount);
        Assert.True(table.maps.Count >= 3);
        // Only the first three entries are pinned, so levels can be added after them without
        // touching this test.
        Assert.Equal(new[] { Environment.normal, Environment.water, Environment.ice }, table.maps.Take(3).Select(m => m.environment));
        Assert.Equal(new[] { "level", "water", "ice" }, table.maps.Take(3).Select(m => m.MusicTrack));
        Assert.All(table.maps, m => Assert.True(File.Exists(Engine.Content.ContentRoot.Resolve(m.map)), m.map));
        // The first line is skipped as a heading and blank lines are not counted. Spare rows are
        // allowed, but a level without a row fails.
        var times = File.ReadAllLines(Engine.Content.ContentRoot.Resolve(DataInGameMng.TimeTablePath)).Skip(1).Count(l => l.Trim().Length > 0);
        Assert.True(times >= table.maps.Count, $"the time-limit table has {times} rows for {table.maps.Count} levels");
    }

    [Theory]
    [InlineData(1, Environment.normal, "level")]
    [InlineData(2, Environment.water, "water")]
    [InlineData(3, Environment.ice, "ice")]
    public void Each_level_loads_cleanly_and_puts_the_player_on_the_ground_at_its_start(int level, Environment env, string track)
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, level);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(60);
        Assert.DoesNotContain(t.Log.Recent, r => r.Level >= LogLevel.Warning);
        var loader = Singleton<LoadMapMng>.singleton;
        Assert.Equal(level, loader.mapIndex);
        Assert.StartsWith($"level{level}", loader.mapObj!.Name);
        var p = Singleton<Abstact_Player>.singleton;
        Assert.Equal(env, p.environment);
        Assert.True(p.isGround);
        var start = loader.map!.playerStartPos!.Position2D;
        Assert.InRange(p.Transform.Position.X, start.X - 0.5f, start.X + 0.5f);
        Assert.InRange(p.Transform.Position.Y, start.Y - 0.2f, start.Y + 0.2f);
        Assert.Equal(start, p.savePos);
        Assert.NotEmpty(loader.map.objects);
        // Objects and statuses are paired by index, so the lists must be equally long; the coin
        // test below relies on this when it reads entry 2 of both.
        Assert.Equal(loader.map.objects.Count, loader.mapStatusModel.statusBlocks.Count);
        Assert.Equal(track, Singleton<SoundMng>.singleton!.CurrentTrack);
        // Solid tiles carry the game's tags: plain ground where the map names none.
        var tileTags = loader.mapObj.GetComponentsInChildren<Engine.Physics.ChainCollider2D>().Select(c => c.Tag).Distinct().ToArray();
        Assert.Contains(Tags.Ground, tileTags);
        // A solid tile with any other tag fails here, so a new ground tag has to be added to this
        // list.
        Assert.All(tileTags, tag => Assert.Contains(tag, new[] { Tags.Ground, Tags.WallSides }));

        // The camera stays inside the level, at the start and at the far top right.
        var cam = Camera.Main!;
        var info = loader.mapObj.GetComponent<Engine.Maps.MapInfo>()!;
        // Checks the view's left and bottom edges. In a level 100 wide with a half width of 10,
        // the left edge may lie from 0 to 80, which keeps the right edge within 100. The 0.01
        // absorbs rounding; a level smaller than the view would fail.
        void InLevel()
        {
            var c = cam.Transform.Position;
            Assert.InRange(c.X - cam.HalfWidth, -0.01f, info.Width - 2 * cam.HalfWidth + 0.01f);
            Assert.InRange(c.Y - cam.OrthographicSize, -0.01f, info.Height - 2 * cam.OrthographicSize + 0.01f);
        }
        InLevel();
        Assert.InRange(cam.Transform.Position.X, p.Transform.Position.X - cam.HalfWidth, p.Transform.Position.X + cam.HalfWidth);
        // Without gravity the player stays up in the corner while the camera has two seconds to
        // follow.
        p.rb.GravityScale = 0;
        p.Transform.Position = new Microsoft.Xna.Framework.Vector3(info.Width - 0.5f, info.Height - 0.5f, 0);
        t.Frames(120);
        InLevel();
        // The player is half a unit from the right side, so the camera must have been stopped by
        // its limit, with its right edge on the level's.
        Assert.Equal(info.Width - cam.HalfWidth, cam.Transform.Position.X, 2);
    }

    [Fact]
    public void A_coin_taken_in_a_won_level_is_gone_when_the_level_is_played_again()
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(5);
        var loader = Singleton<LoadMapMng>.singleton;
        var coin = loader.map!.objects[2];
        var player = Singleton<Abstact_Player>.singleton;
        // Half a unit below the coin, so that the player's body covers it.
        player.Transform.Position = coin.Transform.Position - new Microsoft.Xna.Framework.Vector3(0, 0.5f, 0);
        t.Frames(3);
        Assert.False(coin.ActiveSelf);
        Assert.InRange(Singleton<GameManager>.singleton.countGem, CollGemObj.MinCoins, CollGemObj.MaxCoins); // a coin is worth 1 to 3
        Assert.Equal(StatusBlock.Showed, loader.mapStatusModel.statusBlocks[2]);
        // Saves directly instead of playing to the exit. It must come before the second load,
        // whose loader reads the taken coin back from the record.
        loader.SaveMapStatus();
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(3);
        var again = Singleton<LoadMapMng>.singleton;
        Assert.NotSame(loader, again);
        Assert.False(again.map!.objects[2].ActiveSelf);
        // The neighbouring coin is still there, so the record hides the taken one and not the
        // whole list.
        Assert.True(again.map.objects[1].ActiveSelf);
    }

    [Fact]
    public void Reaching_the_exit_house_saves_the_level_and_its_next_button_moves_on()
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(5);
        var end = t.Scene.FindAll<NextMapItem>().Single();
        Singleton<Abstact_Player>.singleton.Transform.Position = end.Transform.Position;
        t.Frames(200); // the door's animation, 2.5 s, and the window's opening
        // Reaching the exit leaves the stored number at 1; it becomes 2 only after the button. The
        // saved record counts from zero, so level 1 has id 0.
        Assert.Equal(1, Prefs.GetInt(LoadMapMng.MapIndexKey));
        Assert.StartsWith("{\"mapStatusModels\":[{\"id\":0,", Prefs.GetString(LoadMapMng.MapStatusKey));
        var count = Singleton<UI_Manager>.singleton.winInforui!.offControll!;
        // Waits for the count to finish before the button is clicked, for 600 frames at most.
        for (int i = 0; i < 600 && count.ActiveSelf; i++) t.Frame(); // the time left turns into coins first
        var next = Singleton<UI_Manager>.singleton.winInforObj!.Transform.Find("Next")!.GameObject.GetComponent<Engine.UI.UIRect>()!;
        services.ServiceRun.Click(t, next);
        t.Frames(140);
        // Both the stored number and the new scene's loader must have moved on, since either could
        // change without the other.
        Assert.Equal(2, Prefs.GetInt(LoadMapMng.MapIndexKey));
        Assert.Equal(2, Singleton<LoadMapMng>.singleton.mapIndex);
    }
}

public class LevelFileTests
{
    [Fact]
    public void A_map_given_by_a_full_path_finds_its_tilesets_beside_it()
    {
        using var t = new TestHost();
        TestLevel.Register(t.Runtime);
        // The course's own map by its full path, so a course test running alongside sees the same map.
        TestLevel.MapPath = Path.GetFullPath(Engine.Content.ContentRoot.Resolve(TestLevel.DefaultMap));
        try
        {
            t.Runtime.Scenes.Load(TestLevel.SceneName);
            t.Frames(20);
        }
        finally { TestLevel.MapPath = TestLevel.DefaultMap; }
        Assert.Equal(0, t.Log.ErrorCount);
        Assert.True(Singleton<Abstact_Player>.singleton.isGround);
    }
}
