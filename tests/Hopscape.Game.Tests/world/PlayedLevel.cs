using System.Globalization;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Input;
using Hopscape.Engine.Maps;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>
/// A level played the way the game plays one, headless: one of the game's levels, the movement
/// course, or a small Tiled map drawn as text that becomes level 1 of a one-level table. Text rows
/// are given top first: '#' ground, 'W' a wall to slide on, 'S' the player's start (feet at the
/// bottom of that cell), 'E' the level end (the exit house), 'V' a save point, '^' spikes, '*' a star,
/// 'P' a puzzle piece, '.' air; the map uses the movement course's tileset.
/// </summary>
public sealed class PlayedLevel : IDisposable
{
    public const string MapPath = "maps/tiny.tmj";
    public readonly TestHost T = new();

    private PlayedLevel() { }

    /// <summary>Level <paramref name="n"/> of the game's table.</summary>
    public static PlayedLevel Level(int n, Action? beforeLoad = null)
    {
        var l = new PlayedLevel();
        GamePlayScene.Register(l.T.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, n);
        beforeLoad?.Invoke();
        l.T.Runtime.Scenes.Load(GamePlayScene.SceneName);
        l.T.Frames(10);
        return l;
    }

    /// <summary>The movement course.</summary>
    public static PlayedLevel Course()
    {
        var l = new PlayedLevel();
        TestLevel.Register(l.T.Runtime);
        l.T.Runtime.Scenes.Load(TestLevel.SceneName);
        l.T.Frames(10);
        return l;
    }

    public static PlayedLevel FromText(params string[] rows)
    {
        var l = new PlayedLevel();
        l.Build(rows);
        return l;
    }

    /// <summary>A text map with more objects, each given as Tiled JSON (ids from 100 keep clear of the letters' objects).</summary>
    public static PlayedLevel FromTextWithObjects(IEnumerable<string> objects, params string[] rows)
    {
        var l = new PlayedLevel();
        l.Build(rows, objects);
        return l;
    }

    private void Build(string[] rows, IEnumerable<string>? extra = null)
    {
        var files = new Dictionary<string, byte[]> { [MapPath] = Encoding.UTF8.GetBytes(Tmj(rows, extra)) };
        var loader = new TiledMapLoader(MapObjectKinds.Types(), T.Log,
            p => files.TryGetValue(p, out var b) ? b : File.ReadAllBytes(ContentRoot.Resolve(p)));
        T.Runtime.Templates.RegisterFactory(LoadMapMng.TemplatePrefix + 1, () => LevelTemplates.Build(loader, MapPath));
        var table = new MapData();
        table.maps.Add(new MapModel { map = MapPath });
        GamePlayScene.Table = table;
        GamePlayScene.Register(T.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        BeforeStart?.Invoke();
        T.Runtime.Scenes.Load(GamePlayScene.SceneName);
        T.Frames(10);
    }

    /// <summary>Runs in the new run just before the level scene loads (to leave keys a run before this one stored).</summary>
    [ThreadStatic] public static Action? BeforeStart;

    public Abstact_Player Player => Singleton<Abstact_Player>.singleton;
    public Vector2 Feet => Player.Transform.Position2D;
    public Vector2 V => Player.rb.Velocity;

    public void Frame() => T.Frame();
    public void Frames(int n) => T.Frames(n);
    public void Hold(Keys k) => InputService.Current.SetKey(k, true);
    public void Let(Keys k) => InputService.Current.SetKey(k, false);
    public void Press(Keys k) { Hold(k); Frame(); }

    /// <summary>
    /// Runs up to the next frame in which no physics step falls (one frame in six at 60 frames and 50
    /// steps a second), sets it up with <paramref name="setUp"/> and runs it: the player's probes
    /// then see exactly what was set up, before any step has moved it.
    /// </summary>
    public void FrameWithoutStep(Action setUp)
    {
        var counter = T.Scene.Create("StepCounter").AddComponent<StepCounter>();
        for (int i = 0; i < 12; i++)
        {
            int before = counter.steps;
            Frame();
            if (counter.steps != before) continue;
            Frames(5);
            before = counter.steps;
            setUp();
            Frame();
            Assert.Equal(before, counter.steps);
            return;
        }
        Assert.Fail("no frame without a physics step in 12 frames");
    }

    private sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>Puts the player's feet at a point with a velocity (the fixture's set-up, not a move).</summary>
    public void Place(Vector2 feet, Vector2 velocity = default)
    {
        Player.Transform.Position = new Vector3(feet, 0);
        Player.rb.Velocity = velocity;
    }

    private static string Tmj(string[] rows, IEnumerable<string>? extra)
    {
        int h = rows.Length, w = rows[0].Length;
        var data = new List<int>();
        var objects = new List<string>();
        for (int r = 0; r < h; r++)
        {
            Assert.Equal(w, rows[r].Length);
            for (int x = 0; x < w; x++)
            {
                char ch = rows[r][x];
                data.Add(ch switch { '#' => 2, 'W' => 3, _ => 0 });
                string? type = ch switch { 'S' => "PlayerStart", 'E' => "LevelEnd", 'V' => "SavePoint", '^' => "Spikes", '*' => "Star", 'P' => "PuzzlePiece", _ => null };
                if (type is null) continue;
                // The point sits at the bottom of its cell: Tiled's y grows downward from the top.
                string px = (x * 16 + 8).ToString(CultureInfo.InvariantCulture), py = ((r + 1) * 16).ToString(CultureInfo.InvariantCulture);
                objects.Add($$"""{"id":{{objects.Count + 1}},"class":"{{type}}","x":{{px}},"y":{{py}},"point":true}""");
            }
        }
        if (extra is not null) objects.AddRange(extra);
        return $$"""
            { "orientation": "orthogonal", "width": {{w}}, "height": {{h}}, "tilewidth": 16, "tileheight": 16, "infinite": false,
              "tilesets": [ { "firstgid": 1, "source": "tiles/moves.tsj" } ],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{w}}, "height": {{h}}, "data": [{{string.Join(",", data)}}],
                  "properties": [ { "name": "physicsLayer", "type": "string", "value": "Ground" } ] },
                { "type": "objectgroup", "name": "Objects", "objects": [{{string.Join(",", objects)}}] } ] }
            """;
    }

    /// <summary>The loaded map's width in units.</summary>
    public int Width => MapRoot.GetComponent<MapInfo>()!.Width;

    /// <summary>The loaded map's root: the level's or the course's.</summary>
    public GameObject MapRoot => Singleton<LoadMapMng>.singleton?.mapObj
        ?? T.Scene.Roots.First(o => o.GetComponent<MapInfo>() is not null);

    public void Dispose()
    {
        GamePlayScene.Table = null;
        PuzzInMapCtl.Table = null;
        T.Dispose();
    }
}
