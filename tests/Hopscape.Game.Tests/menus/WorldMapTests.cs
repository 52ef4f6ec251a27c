using Hopscape.Engine.Content;
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.menus;

/// <summary>The world map of the start scene, opened with Play and used with clicks, drags and keys.</summary>
public class WorldMapTests
{
    public const string NewPlayer = "";
    public const string AfterLevel1TwoStars =
        "{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":2},{\"level\":2,\"star\":0}]}";
    public const string AllThree =
        "{\"typePlayer\":0,\"maxLevel\":3,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":1},{\"level\":3,\"star\":0}]}";

    internal static StartMenu MapOpen(string userData, bool mouse = true)
    {
        var m = new StartMenu(() => { if (userData.Length > 0) Prefs.SetString(UserDataManager.UserDataKey, userData); });
        m.Tap("Home/Play", mouse);
        Assert.True(m.Ui.mapWindow!.ActiveSelf);
        return m;
    }

    private static MapMng Map => Singleton<MapMng>.singleton;
    private static Camera Cam => Camera.Main!;

    /// <summary>Per node: 'L' locked, 'N' newest, 'C' completed; then the stars shown. Nodes past the
    /// listed ones are locked.</summary>
    [Theory]
    [InlineData(NewPlayer, "N0 L0 L0", 1)]
    [InlineData(AfterLevel1TwoStars, "C2 N0 L0", 2)]
    [InlineData(AllThree, "C3 C1 N0", 3)]
    public void The_map_shows_each_node_as_the_progress_says_and_centres_the_newest(string userData, string nodes, int newest)
    {
        using var m = MapOpen(userData);
        Assert.False(m.Ui.objHome!.ActiveSelf);
        Assert.True(m.Ui.homeBt!.ActiveSelf);
        Assert.True(m.Ui.cameraSliding!.Enabled);
        var want = nodes.Split(' ');
        Assert.Equal(MapData.Load().maps.Count, Map.lstLevels.Count);
        want = [.. want, .. Enumerable.Repeat("L0", Map.lstLevels.Count - want.Length)];
        for (int i = 0; i < want.Length; i++)
        {
            var n = Map.lstLevels[i];
            char state = want[i][0];
            int stars = want[i][1] - '0';
            Assert.Equal(state != 'L', n.canChose);
            Assert.Equal(state == 'L', n.lockSprite!.ActiveSelf);
            Assert.Equal(state != 'L', n.objStarBG!.ActiveSelf);
            Assert.Equal(state == 'C', n.unlock!.ActiveSelf);
            Assert.Equal(state == 'C' ? UIKit.Gold : UIKit.Paper, n.lvText!.Colour);
            Assert.Equal(stars, n.star.Count(s => s.ActiveSelf));
            Assert.Equal("Level" + (i + 1), n.GameObject.Name);
            Assert.Equal((i + 1).ToString(), n.lvText.Text);
        }
        Assert.Equal(Map.lstLevels[newest - 1].Transform.Position.X, Cam.Transform.Position.X, 3);
    }

    private static readonly HashSet<Color> Water = new()
    {
        WorldMap.Sea, new(0x4f, 0x98, 0xd2), new(0x62, 0xaa, 0xdd), new(0x7c, 0xc4, 0xea), new(0xa0, 0xd8, 0xf0), new(0xc8, 0xee, 0xfa),
    };

    /// <summary>The colour a map sprite shows at a world point, or transparent outside it.</summary>
    private static Color PixelAt(SpriteRenderer r, Vector2 world)
    {
        var s = r.Sprite!;
        var local = world - r.Transform.Position2D;
        int x = (int)MathF.Floor(s.Pivot.X * s.Source.Width + local.X * s.PixelsPerUnit);
        int y = (int)MathF.Floor(s.Pivot.Y * s.Source.Height - local.Y * s.PixelsPerUnit);
        if (x < 0 || y < 0 || x >= s.Source.Width || y >= s.Source.Height) return Color.Transparent;
        return s.Image.Pixels[(s.Source.Y + y) * s.Image.Width + s.Source.X + x];
    }

    /// <summary>The world's plan, in table order: the looks take turns.</summary>
    internal static readonly string[] Plan = ["meadow", "reef", "glacier"];

    /// <summary>A table of <paramref name="levels"/> levels, their looks as the plan has them, each
    /// playing one of the real maps (so no level needs a map of its own).</summary>
    internal static MapData PlanTable(int levels, Func<int, string>? look = null)
    {
        var real = MapData.Load();
        var table = new MapData();
        for (int i = 0; i < levels; i++)
        {
            var m = real.maps[i % real.maps.Count];
            table.maps.Add(new MapModel { map = m.map, environment = m.environment, music = m.music, background = m.background, look = look?.Invoke(i) ?? Plan[i % 3] });
        }
        return table;
    }

    /// <summary>The map opened with a table of its own (null: the real one).</summary>
    internal static StartMenu MapOpen(MapData? table, string userData)
    {
        GamePlayScene.Table = table;
        return MapOpen(userData);
    }

    /// <summary>A player who has reached level <paramref name="max"/>, with <paramref name="stars"/>
    /// stars saved on each level before it.</summary>
    internal static string ReachedLevel(int max, int stars = 2)
    {
        var levels = string.Join(",", Enumerable.Range(1, max).Select(l => $"{{\"level\":{l},\"star\":{(l < max ? stars : 0)}}}"));
        return $"{{\"typePlayer\":0,\"maxLevel\":{max},\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{levels}]}}";
    }

    /// <summary>Where each node, its middle star and the ends of its star row stand, an island of its
    /// level's look is drawn and is land, not water (and no island of another look is); nothing of the
    /// map is a scaled soft shape. With the table of today and with the whole world of twelve.</summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 0f, 1.25f)]
    [InlineData(0, -0.75f, 1.1f)]
    [InlineData(0, 0.75f, 1.1f)]
    [InlineData(0, 0f, -0.6f)]
    [InlineData(12, 0f, 0f)]
    [InlineData(12, 0f, 1.25f)]
    [InlineData(12, -0.75f, 1.1f)]
    [InlineData(12, 0.75f, 1.1f)]
    [InlineData(12, 0f, -0.6f)]
    public void Each_node_stands_on_the_drawn_island_of_its_levels_look(int levels, float dx, float dy)
    {
        using var m = MapOpen(levels == 0 ? null : PlanTable(levels), AllThree);
        var table = GamePlayScene.Table!;
        Assert.Equal(table.maps.Count, Map.lstLevels.Count);
        var islands = m.Ui.mapWindow!.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => Plan.Any(l => r.Sprite?.Name.StartsWith("map/" + l) == true)).ToList();
        Assert.Equal(table.maps.Count, islands.Count);
        for (int node = 0; node < table.maps.Count; node++)
        {
            var look = table.maps[node].look;
            var at = Map.lstLevels[node].Transform.Position2D + new Vector2(dx, dy);
            bool Land(SpriteRenderer r) => PixelAt(r, at) is { A: 255 } c && !Water.Contains(c);
            var under = islands.Where(Land).Select(r => r.Sprite!.Name).ToList();
            Assert.True(under.Count > 0 && under.All(n => n.StartsWith("map/" + look)),
                $"node {node + 1} ({look}) at {at}: land of [{string.Join(", ", under)}]");
        }
        Assert.Empty(m.Ui.mapWindow.GetComponentsInChildren<ShapeRenderer>(includeInactive: true));
        Assert.DoesNotContain(m.Host.Log.Recent, l => l.Level >= Engine.LogLevel.Warning);
    }

    /// <summary>A table longer than the drawing, or a level of a look other than its island's: one
    /// warning naming both files, and every level still has its node, in order along the road, the
    /// newest centred and played with Enter.</summary>
    [Theory]
    [InlineData(13, -1, "", "level 13 stands in the sea")]
    [InlineData(14, -1, "", "levels 13 to 14 stand in the sea")]
    [InlineData(15, -1, "", "levels 13 to 15 stand in the sea")]
    [InlineData(5, 3, "glacier", "level 4 is glacier, its island meadow")]
    [InlineData(12, 11, "reef", "level 12 is reef, its island glacier")]
    public void A_table_the_drawing_does_not_fit_is_one_line_and_every_level_still_plays(int levels, int changed, string look, string said)
    {
        using var m = MapOpen(PlanTable(levels, i => i == changed ? look : Plan[i % 3]), ReachedLevel(levels));
        var warnings = m.Host.Log.Recent.Where(l => l.Level >= Engine.LogLevel.Warning).Select(l => l.Message).ToList();
        var line = Assert.Single(warnings);
        Assert.Contains(MapData.TablePath, line);
        Assert.Contains(WorldMapData.DataPath, line);
        Assert.Contains(said, line);
        Assert.Equal(levels, Map.lstLevels.Count);
        for (int i = 1; i < levels; i++)
            Assert.True(Map.lstLevels[i].Transform.Position.X > Map.lstLevels[i - 1].Transform.Position.X, $"node {i + 1} is not past node {i}");
        var newest = Map.lstLevels[levels - 1];
        Assert.True(newest.canChose);
        Assert.Equal(newest.Transform.Position.X, Cam.Transform.Position.X, 3);
        Assert.InRange(newest.Transform.Position.Y + 1.4f, Cam.Transform.Position.Y - Cam.OrthographicSize, Cam.Transform.Position.Y + Cam.OrthographicSize);
        m.Key(Keys.Enter);
        Assert.Equal(levels, Prefs.GetInt(LoadMapMng.MapIndexKey));
        m.Host.Frames(130);
        Assert.Equal(GamePlayScene.SceneName, m.Scene.Name);
    }

    /// <summary>A broken node file: one error naming it, and a map of no drawn nodes on which the
    /// levels still stand apart, in order.</summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{\"nodes\":[{\"look\":", "cannot be read")]
    [InlineData("{\"top\":8,\"bottom\":-8,\"nodes\":[]}", "has no nodes")]
    public void A_broken_node_file_is_one_error_and_the_levels_still_stand_apart(string? text, string said)
    {
        const string path = "tables/no_such_world_map.json";
        var log = new Engine.Logger(writeToStderr: false);
        var data = text is null ? WorldMapData.Load(path, log) : WorldMapData.Parse(text, path, log);
        var error = Assert.Single(log.Recent, l => l.Level >= Engine.LogLevel.Warning);
        Assert.Equal(Engine.LogLevel.Error, error.Level);
        Assert.StartsWith(path + ": ", error.Message);
        Assert.True(error.Message.Contains(said), error.Message);
        var at = data.Place(4);
        for (int i = 1; i < at.Length; i++) Assert.True(at[i].X >= at[i - 1].X + 2, $"node {i + 1} is not apart from node {i}");
    }

    /// <summary>The keys' marker rings a completed node outside its gold ring, so both show.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_marker_shows_round_a_completed_nodes_ring(int node)
    {
        using var m = MapOpen(AllThree);
        for (int i = Map.selected; i > node; i--) m.Key(Keys.Left);
        Assert.Equal(node, Map.selected);
        var n = Map.lstLevels[node];
        Assert.True(n.unlock!.ActiveSelf);
        var marker = Map.selector!.GetComponent<SpriteRenderer>()!;
        var ring = n.unlock.GetComponent<SpriteRenderer>()!;
        Assert.Equal(n.Transform.Position2D, marker.Transform.Position2D);
        Assert.True(marker.Sprite!.WorldSize.X > ring.Sprite!.WorldSize.X + 0.2f);
    }

    private static void Click(StartMenu m, Vector2 world, bool mouse)
    {
        var at = Cam.WorldToScreen(world);
        if (mouse) m.Input.SetMouse(at, true); else m.Input.SetTouch(7, at);
        m.Host.Frame();
        if (mouse) m.Input.SetMouse(at, false); else m.Input.ReleaseTouch(7);
        m.Host.Frames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_node_does_nothing_whichever_click_it_gets(bool mouse)
    {
        using var m = MapOpen(NewPlayer, mouse);
        var locked = Map.lstLevels[1];
        Cam.Transform.Position = new Vector3(locked.Transform.Position.X, Cam.Transform.Position.Y, Cam.Transform.Position.Z);
        m.Host.Frame();
        Click(m, locked.Transform.Position2D, mouse);
        Assert.False(Prefs.HasKey(LoadMapMng.MapIndexKey));
        Assert.False(m.Ui.loadImg!.ActiveSelf);
        m.Host.Frames(150);
        Assert.Equal(StartScene.SceneName, m.Scene.Name);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void An_unlocked_node_plays_its_level(int level, bool mouse)
    {
        using var m = MapOpen(AfterLevel1TwoStars, mouse);
        var node = Map.lstLevels[level - 1];
        m.Ui.cameraSliding!.SetPosition(new Vector3(node.Transform.Position.X, 0, Cam.Transform.LocalPosition.Z));
        m.Host.Frame();
        Click(m, node.Transform.Position2D, mouse);
        Assert.Equal(level, Prefs.GetInt(LoadMapMng.MapIndexKey));
        Assert.True(m.Ui.loadImg!.ActiveSelf);
        m.Host.Frames(130);
        Assert.Equal(GamePlayScene.SceneName, m.Scene.Name);
        Assert.Equal(level, Singleton<LoadMapMng>.singleton.mapIndex);
    }

    [Fact]
    public void After_a_drag_the_glide_keeps_five_sixths_a_frame_and_a_new_touch_stops_it()
    {
        using var m = MapOpen(NewPlayer); // at the left end, with the whole map to glide into
        var sliding = m.Ui.cameraSliding!;
        var start = new Vector2(400, 250);
        m.Input.SetTouch(1, start);
        m.Host.Frame();
        for (int i = 1; i <= 4; i++)
        {
            m.Input.SetTouch(1, start + new Vector2(-12 * i, 0)); // the finger goes left: the map follows it
            m.Host.Frame();
        }
        Assert.Equal(new Vector2(12, 0), sliding.deltaV);
        m.Input.ReleaseTouch(1);
        m.Host.Frame();
        for (int i = 0; i < 5; i++)
        {
            float before = sliding.deltaV.X, x = Cam.Transform.Position.X;
            m.Host.Frame();
            Assert.Equal(before * 5 / 6, sliding.deltaV.X, 4);
            Assert.Equal(x + sliding.deltaV.X / 30, Cam.Transform.Position.X, 4);
        }
        m.Input.SetTouch(2, start);
        m.Host.Frame();
        Assert.Equal(Vector2.Zero, sliding.deltaV);
        float still = Cam.Transform.Position.X;
        m.Host.Frames(3);
        Assert.Equal(still, Cam.Transform.Position.X);
    }

    [Fact]
    public void Dragging_moves_the_map_with_the_finger_within_the_bounds()
    {
        using var m = MapOpen(NewPlayer);
        float x0 = Cam.Transform.Position.X;
        m.Input.SetMouse(new Vector2(200, 250), true);
        m.Host.Frame();
        m.Input.SetMouse(new Vector2(136, 250), true); // 64 pixels left = 2 units at 32 pixels a unit
        m.Host.Frame();
        Assert.Equal(x0 + 2, Cam.Transform.Position.X, 3);
        for (int i = 0; i < 40; i++)
        {
            m.Input.SetMouse(new Vector2(600 - i % 2 * 500, 250), true);
            m.Host.Frame();
        }
        m.Input.SetMouse(new Vector2(100, 250), false);
        m.Host.Frames(120);
        var s = m.Ui.cameraSliding!;
        Assert.InRange(Cam.Transform.Position.X, s.BoundsMin.X + Cam.HalfWidth - 1e-3f, s.BoundsMax.X - Cam.HalfWidth + 1e-3f);
        Assert.InRange(Cam.Transform.Position.Y, s.BoundsMin.Y + Cam.OrthographicSize - 1e-3f, s.BoundsMax.Y - Cam.OrthographicSize + 1e-3f);
    }

    [Fact]
    public void A_view_larger_than_the_bounds_is_pinned_to_their_upper_edges()
    {
        using var m = MapOpen(NewPlayer);
        var s = m.Ui.cameraSliding!;
        s.BoundsCentre = new Vector2(3, 1);
        s.BoundsSize = new Vector2(4, 2);
        m.Host.Frame();
        Assert.Equal(5 - Cam.HalfWidth, Cam.Transform.Position.X, 4);
        Assert.Equal(2 - Cam.OrthographicSize, Cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_arrow_keys_walk_the_nodes_and_enter_plays_the_marked_unlocked_one()
    {
        using var m = MapOpen(AfterLevel1TwoStars);
        Assert.Equal(1, Map.selected); // the newest level is marked
        m.Key(Keys.Right);
        Assert.Equal(2, Map.selected);
        Assert.Equal(Map.lstLevels[2].Transform.Position.X, Cam.Transform.Position.X, 3);
        m.Key(Keys.Enter); // level 3 is locked
        Assert.False(Prefs.HasKey(LoadMapMng.MapIndexKey));
        m.Key(Keys.Left);
        m.Key(Keys.Left);
        m.Key(Keys.Left); // stays on the first
        Assert.Equal(0, Map.selected);
        m.Key(Keys.Enter);
        Assert.Equal(1, Prefs.GetInt(LoadMapMng.MapIndexKey));
        Assert.True(m.Ui.loadImg!.ActiveSelf);
    }

    /// <summary>The mouse drags the map as far as it goes one way (a finger going the other).</summary>
    private static void DragToEdge(StartMenu m, Vector2 finger)
    {
        for (int i = 0; i < 6; i++)
        {
            var from = new Vector2(320, 180) - finger * 3;
            m.Input.SetMouse(from, true);
            m.Host.Frame();
            for (int k = 1; k <= 6; k++) { m.Input.SetMouse(from + finger * k, true); m.Host.Frame(); }
            m.Input.SetMouse(from + finger * 6, false);
            m.Host.Frames(2);
        }
        m.Host.Frames(60); // the glide dies out
    }

    /// <summary>Across the whole world of twelve, however the map was dragged before: each arrow key
    /// brings the marked node to the middle of the view, with its plate and its stars clear of the
    /// title and the buttons, there and back.</summary>
    [Theory]
    [InlineData(0f, 30f)]   // the map dragged down: the view at its top edge
    [InlineData(0f, -30f)]  // dragged up: the view at its bottom edge
    [InlineData(30f, 30f)]
    public void The_arrow_keys_bring_each_node_of_the_route_into_the_view(float fx, float fy)
    {
        using var m = MapOpen(PlanTable(12), ReachedLevel(12));
        Assert.Equal(11, Map.selected);
        DragToEdge(m, new Vector2(fx, fy));
        void InView(int node)
        {
            Assert.Equal(node, Map.selected);
            var at = Map.lstLevels[node].Transform.Position;
            Assert.Equal(at, Map.selector!.Transform.Position);
            var c = Cam.Transform.Position;
            float h = Cam.OrthographicSize;
            Assert.Equal(at.X, c.X, 3);
            Assert.True(at.Y - MapMng.NodeBelow >= c.Y - h + MapMng.ButtonRoom - 1e-3f && at.Y + MapMng.NodeAbove <= c.Y + h - MapMng.TitleRoom + 1e-3f,
                $"node {node + 1} at y {at.Y} with the view at y {c.Y}");
        }
        for (int node = 10; node >= 0; node--) { m.Key(Keys.Left); InView(node); }
        DragToEdge(m, new Vector2(-fx, -fy));
        for (int node = 1; node < 12; node++) { m.Key(node % 2 == 0 ? Keys.Right : Keys.Up); InView(node); }
    }

    /// <summary>Dragged as far as it goes either way, the view stops with the end node in its middle
    /// and the drawn sea under all of it, whatever the table's length (a table past the drawing too);
    /// dragged up or down as far as it goes, every node in the view keeps its plate and star row
    /// clear of the title and the buttons.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(15)]
    public void The_drag_stops_with_an_end_node_in_the_middle_and_sea_under_the_whole_view(int levels)
    {
        using var m = MapOpen(PlanTable(levels), ReachedLevel(1));
        var sea = m.Ui.mapWindow!.GetComponentsInChildren<SpriteRenderer>().Single(r => r.Sprite?.Name == "map/sea");
        var drags = new[] { (-30f, 0f, levels - 1), (0f, 30f, levels - 1), (0f, -30f, levels - 1), (30f, 0f, 0), (0f, 30f, 0), (0f, -30f, 0) };
        foreach (var (fx, fy, node) in drags)
        {
            for (int i = 0; i < (fx == 0 ? 1 : 1 + levels / 2); i++) DragToEdge(m, new Vector2(fx, fy));
            Assert.Equal(Map.lstLevels[node].Transform.Position.X, Cam.Transform.Position.X, 3);
            var c = Cam.Transform.Position2D;
            var view = new Vector2(Cam.HalfWidth, Cam.OrthographicSize);
            var seaMin = sea.Transform.Position2D - new Vector2(0, sea.Size.Y);
            var seaMax = sea.Transform.Position2D + new Vector2(sea.Size.X, 0);
            Assert.True(c.X - view.X >= seaMin.X && c.X + view.X <= seaMax.X && c.Y - view.Y >= seaMin.Y && c.Y + view.Y <= seaMax.Y,
                $"the view round {c} is not all over the sea from {seaMin} to {seaMax}");
            foreach (var n in Map.lstLevels.Where(n => MathF.Abs(n.Transform.Position.X - c.X) < view.X))
            {
                float y = n.Transform.Position.Y;
                Assert.True(y - MapMng.NodeBelow >= c.Y - view.Y + MapMng.ButtonRoom - 1e-3f && y + MapMng.NodeAbove <= c.Y + view.Y - MapMng.TitleRoom + 1e-3f,
                    $"{n.GameObject.Name} at y {y} is under the overlay with the view at y {c.Y}");
            }
        }
    }

    [Fact]
    public void Home_goes_back_from_the_map_to_the_home_panel()
    {
        using var m = MapOpen(NewPlayer);
        m.Tap("HomeBt");
        Assert.False(m.Ui.mapWindow!.ActiveSelf);
        Assert.False(m.Ui.homeBt!.ActiveSelf);
        Assert.False(m.Ui.cameraSliding!.Enabled);
        Assert.True(m.Ui.objHome!.ActiveSelf);
    }
}
