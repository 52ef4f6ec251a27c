using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using static Hopscape.Game.UIKit;

namespace Hopscape.Game;

/// <summary>
/// The world map of the start scene, built in code as the scene's content would hold it: a sea
/// with a chain of islands drawn by tools/make_world_map.py, one per level, each of its level's
/// look; a road of stones from node to node in order, and the overlay with the way home and to the
/// planets. Where the nodes stand comes from the tool's tables/world_map.json.
/// </summary>
internal static class WorldMap
{
    /// <summary>Half the width of the map camera's view (640 virtual pixels at 32 a unit): the bounds
    /// reach this far past the end nodes, so either can come to the middle of the view.</summary>
    public const float HalfView = 10;
    /// <summary>The open sea's colour (the camera's clear colour while the map is up, as map/sea).</summary>
    public static readonly Color Sea = new(0x3b, 0x86, 0xc6);

    public static void Build(UIManagerStartScene ui, Scene scene, GameObject camObj, Transform canvas, int levels)
    {
        var root = scene.Create("MapWindow");
        var map = root.AddComponent<MapMng>();
        map.camObj = camObj;
        var data = WorldMapData.Load(WorldMapData.DataPath, Runtime.Current.Logger);
        var at = data.Place(levels);
        CheckAgainstTable(data, levels);
        var sliding = camObj.AddComponent<CameraSliding>();
        (sliding.BoundsCentre, sliding.BoundsSize) = Bounds(data, at);
        map.sliding = sliding;
        ui.cameraSliding = sliding;
        ui.mapWindow = root;

        DrawLands(root, data, at, sliding.BoundsCentre, sliding.BoundsSize);
        DrawRoad(root, at);
        for (int i = 0; i < levels; i++)
            map.lstLevels.Add(Node(root, i + 1, at[i]));
        map.selector = Sprite(root, "Selector", "map/marker", at[0], Sorting.Props, -1).GameObject;

        BuildOverlay(ui, canvas);
        BuildPlanets(ui, canvas, camObj.GetComponent<Camera>()!, levels);
        root.SetActive(false);
    }

    /// <summary>From half a view left of the first node to half a view right of the last, between the
    /// drawing's top and bottom.</summary>
    private static (Vector2 Centre, Vector2 Size) Bounds(WorldMapData data, Vector2[] at)
    {
        float left = at[0].X, right = at[0].X;
        foreach (var p in at) { left = MathF.Min(left, p.X); right = MathF.Max(right, p.X); }
        left -= HalfView;
        right += HalfView;
        return (new Vector2((left + right) / 2, (data.top + data.bottom) / 2), new Vector2(right - left, data.top - data.bottom));
    }

    /// <summary>A table longer than the drawing, or a level whose look is not its island's: one line
    /// each, naming the files; the map is still built with every level on it.</summary>
    private static void CheckAgainstTable(WorldMapData data, int levels)
    {
        var log = Runtime.Current.Logger;
        int drawn = data.nodes.Count;
        if (levels > drawn && drawn > 0)
        {
            string extra = levels == drawn + 1 ? $"level {levels} stands" : $"levels {drawn + 1} to {levels} stand";
            log.WarnOnce("map-nodes", $"{MapData.TablePath}: {levels} levels but {WorldMapData.DataPath} draws {drawn} nodes; {extra} in the sea past the last island");
        }
        var table = GamePlayScene.Table;
        if (table is null) return;
        var off = new List<string>();
        for (int i = 0; i < levels && i < data.nodes.Count && i < table.maps.Count; i++)
        {
            string look = GamePlayScene.LookOf(table.maps[i]).Name;
            if (!string.Equals(look, data.nodes[i].look, StringComparison.OrdinalIgnoreCase))
                off.Add($"level {i + 1} is {look}, its island {data.nodes[i].look}");
        }
        // The start scene is built again after every level: said once a run.
        if (off.Count > 0)
            log.WarnOnce("map-looks", $"{MapData.TablePath}: looks differ from the islands {WorldMapData.DataPath} draws ({string.Join(", ", off)}); the map keeps its drawing");
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, string sprite, Vector2 at, int layer, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(sprite);
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    private static void DrawLands(GameObject root, WorldMapData data, Vector2[] at, Vector2 centre, Vector2 size)
    {
        // The open sea fills the bounds and a tile more, so a glide past them shows no edge.
        var sea = Sprite(root, "Sea", "map/sea", centre + new Vector2(-size.X / 2 - 1, size.Y / 2 + 1), Sorting.Background);
        sea.DrawMode = SpriteDrawMode.Tiled;
        sea.Size = size + new Vector2(2, 2);
        // Only the islands of the levels there are: a shorter table shows a shorter chain.
        for (int i = 0; i < at.Length && i < data.nodes.Count; i++)
            Sprite(root, "Island" + (i + 1), data.nodes[i].island, at[i], Sorting.Background, 1 + i);
        int clouds = (int)(size.X / 10);
        for (int i = 0; i < clouds; i++)
            Sprite(root, "Cloud" + i, "bg/cloud", new Vector2(centre.X - size.X / 2 + 5 + i * 10, 5.4f - i % 2 * 1.2f), Sorting.Foreground);
    }

    /// <summary>A road of stones from node to node, each on a whole art pixel.</summary>
    private static void DrawRoad(GameObject root, Vector2[] at)
    {
        for (int i = 0; i + 1 < at.Length; i++)
        {
            Vector2 a = at[i], b = at[i + 1];
            int steps = (int)((b - a).Length() / 0.7f);
            for (int s = 2; s < steps - 1; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                p = new Vector2(MathF.Round(p.X * 16) / 16, MathF.Round(p.Y * 16) / 16);
                Sprite(root, "Road", "map/step", p, Sorting.Props, -2);
            }
        }
    }

    private static ChoseLevel Node(GameObject root, int id, Vector2 at)
    {
        var go = new GameObject("Level" + id);
        go.Transform.SetParent(root.Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var node = go.AddComponent<ChoseLevel>();
        node.id = id;
        var area = go.AddComponent<PointerArea>();
        area.Shape = PointerArea.AreaShape.Circle;
        area.Size = new Vector2(1.4f, 1.4f);

        var ring = Sprite(go, "Completed", "map/done", Vector2.Zero, Sorting.Props).GameObject;
        ring.SetActive(false);
        node.unlock = ring;
        Sprite(go, "Plate", "ui/button_round", Vector2.Zero, Sorting.Props, 1);
        var text = new GameObject("Number");
        text.Transform.SetParent(go.Transform, keepWorld: false);
        var wt = text.AddComponent<WorldText>();
        wt.FontSize = 16;
        wt.Colour = Paper;
        wt.SortingLayer = Sorting.Props;
        wt.OrderInLayer = 3;
        node.lvText = wt;
        // An ink shadow one pixel down and right keeps the number readable in either colour on the plate.
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(text.Transform, keepWorld: false);
        shadow.Transform.LocalPosition = new Vector3(1 / 32f, -1 / 32f, 0);
        var st = shadow.AddComponent<WorldText>();
        st.FontSize = wt.FontSize;
        st.Colour = Ink;
        st.SortingLayer = Sorting.Props;
        st.OrderInLayer = 2;
        st.Text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.SetActive(false);
        // Locked, the node is a stone plate with a padlock over the playable one.
        var locked = Sprite(go, "Lock", "ui/button_round_stone", Vector2.Zero, Sorting.Props, 4);
        Sprite(locked.GameObject, "Padlock", "ui/lock", Vector2.Zero, Sorting.Props, 5);
        node.lockSprite = locked.GameObject;

        var starBG = new GameObject("Stars");
        starBG.Transform.SetParent(go.Transform, keepWorld: false);
        starBG.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        for (int i = 0; i < 3; i++)
        {
            var slot = Sprite(starBG, "Slot" + i, "ui/star_slot", new Vector2(-0.75f + i * 0.75f, i == 1 ? 0.15f : 0), Sorting.Props, 1);
            var s = Sprite(slot.GameObject, "Star", "ui/star", Vector2.Zero, Sorting.Props, 2);
            s.GameObject.SetActive(false);
            node.star.Add(s.GameObject);
        }
        starBG.SetActive(false);
        node.objStarBG = starBG;
        return node;
    }

    private static void BuildOverlay(UIManagerStartScene ui, Transform canvas)
    {
        var overlay = Widgets.Stretched(canvas, "MapUI");
        ui.mapUI = overlay;
        var title = Plate(overlay.Transform, "Title", Top, new Vector2(0, 8), new Vector2(150, 28));
        UIKit.Localized(title, "Text", UIManagerStartScene.TextWorldMap, "World map", 14, Gold, Vector2.Zero);
        overlay.SetActive(false);
        var home = IconButton(canvas, "HomeBt", "ui/button_round_stone", "home", BottomLeft, new Vector2(8, -8), ui, nameof(UIManagerStartScene.HomeButton));
        home.Rect.Pivot = new Vector2(0, 1);
        ui.homeBt = home.GameObject;
        var planets = TextButton(overlay.Transform, "Planets", "ui/button", UIManagerStartScene.TextPlanets, "Planets", BottomRight, new Vector2(-52, -24), ui, nameof(UIManagerStartScene.OpenPlanets));
        planets.Rect.Pivot = Centre;
    }

    public static readonly Color[] PlanetColours =
    {
        new(0x4f, 0xae, 0x54), new(0x3b, 0x86, 0xc6), new(0xc8, 0xee, 0xfa),
        new(0xf0, 0x6a, 0x4f), new(0xa8, 0x67, 0xd9), new(0xff, 0xb3, 0x47),
    };
    public static readonly Color[] PlanetSkies =
    {
        new(0x1f, 0x4b, 0x3a), new(0x1d, 0x3a, 0x5a), new(0x43, 0x4e, 0x6c),
        new(0x7a, 0x1f, 0x3d), new(0x3c, 0x1f, 0x5a), new(0x5e, 0x3a, 0x3a),
    };
    public const float PlanetSpacing = 170;

    /// <summary>The planet carousel: a strip of planets, the buy buttons under them, the level buttons of the first two.</summary>
    public static GameControllerMap BuildPlanets(UIManagerStartScene ui, Transform canvas, Camera cam, int levels)
    {
        var window = Widgets.Stretched(canvas, "PlanetWindow");
        ui.planetWindow = window;
        var c = window.AddComponent<GameControllerMap>();
        c.cam = cam;
        c.cl = PlanetSkies;
        int n = PlanetColours.Length;

        var gems = Plate(window.Transform, "Gems", TopLeft, new Vector2(8, 8), new Vector2(94, 30));
        Image(gems, "Coin", "items/coin/0", new Vector2(0, 0.5f), new Vector2(17, 0));
        c.gemText = Label(gems, "GemText", "0", 16, Gold, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(56, 24));
        c.center = UIKit.Node(window.Transform, "Center", Centre, new Vector2(0, -30), new Vector2(4, 4)).GetComponent<UIRect>();

        float width = PlanetSpacing * n;
        var strip = UIKit.Node(window.Transform, "Strip", Centre, new Vector2(0, -30), new Vector2(width, 150));
        var stripRect = strip.GetComponent<UIRect>()!;
        stripRect.Pivot = new Vector2(PlanetSpacing / 2 / width, 0.5f);
        var catcher = strip.AddComponent<UIImage>();
        catcher.Colour = Color.Transparent; // the whole strip takes the drag
        strip.AddComponent<PlanetStrip>().carousel = c;
        c.imgPanel = stripRect;
        var planets = new UIRect[n];
        var prices = new UIText[n];
        for (int i = 0; i < n; i++)
        {
            var at = new Vector2(PlanetSpacing / 2 + i * PlanetSpacing, 0);
            var planet = Image(strip.Transform, "P" + (i + 1), "ui/planet", new Vector2(0, 0.5f), at);
            planet.Rect.SizeDelta *= 1.75f;
            planet.Colour = PlanetColours[i];
            planet.RaycastTarget = true;
            var press = planet.GameObject.AddComponent<Button>();
            press.OnClick.Bind(c, nameof(GameControllerMap.ButtonClick), "P" + (i + 1));
            // The button tints its image, so its tints are the planet's colour.
            press.NormalColour = PlanetColours[i];
            press.HighlightedColour = Color.Lerp(PlanetColours[i], Color.White, 0.2f);
            press.PressedColour = Color.Lerp(PlanetColours[i], Ink, 0.25f);
            planets[i] = planet.Rect;
            var buy = Image(strip.Transform, "Buy" + (i + 1), "ui/button", new Vector2(0, 0.5f), at + new Vector2(0, 66));
            buy.RaycastTarget = true;
            buy.GameObject.AddComponent<Button>().OnClick.Bind(c, nameof(GameControllerMap.BuyButton));
            Image(buy.Transform, "Coin", "items/coin/0", new Vector2(0, 0.5f), new Vector2(14, -2));
            prices[i] = Label(buy.Transform, "Price", "", 12, Paper, TextAlign.Centre, Centre, new Vector2(8, -2), new Vector2(50, 20));
            buy.GameObject.SetActive(false);
            c.listButtonCost.Add(buy.GameObject);
        }
        c.bttn = planets;
        c.costText = prices;
        // The table is shared by the two planets with level buttons, half each (three to six a
        // planet), in one row under the planet, clear of the close button.
        int perPlanet = Math.Clamp((levels + 1) / 2, 3, MaxLevelsPerPlanet);
        c.maxLevelP1 = Math.Min(perPlanet, levels);
        c.maxLevelP2 = Math.Clamp(levels - perPlanet, 0, perPlanet);
        for (int i = 0; i < c.maxLevelP1; i++)
            c.levelButtonP1.Add(LevelButton(window.Transform, i + 1, LevelButtonAt(i, c.maxLevelP1)));
        for (int i = 0; i < c.maxLevelP2; i++)
            c.levelButtonP2.Add(LevelButton(window.Transform, perPlanet + i + 1, LevelButtonAt(i, c.maxLevelP2)));
        var close = IconButton(window.Transform, "Close", "ui/button_round_stone", "home", BottomLeft, new Vector2(8, -8), ui, nameof(UIManagerStartScene.ClosePlanets));
        close.Rect.Pivot = new Vector2(0, 1);
        window.SetActive(false);
        return c;
    }

    public const int MaxLevelsPerPlanet = 6;
    public const float LevelButtonSpacing = 64;

    /// <summary>Button i of a row of n, centred under the planet.</summary>
    private static Vector2 LevelButtonAt(int i, int n) => new((i - (n - 1) / 2f) * LevelButtonSpacing, 110);

    private static ButtonLevel LevelButton(Transform parent, int level, Vector2 at)
    {
        var img = Image(parent, level.ToString(System.Globalization.CultureInfo.InvariantCulture), "ui/button_round", Centre, at);
        img.RaycastTarget = true;
        img.Rect.SizeDelta *= 1.5f;
        var b = img.GameObject.AddComponent<ButtonLevel>();
        img.GameObject.AddComponent<Button>().OnClick.Bind(b, nameof(ButtonLevel.ButtonLevelClick));
        b.levelText = Label(img.Transform, "Text", "", 14, Paper, TextAlign.Centre, Centre, new Vector2(0, -2), new Vector2(40, 20));
        b.star = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var s = Image(img.Transform, "Star" + i, "ui/star", Centre, new Vector2(-16 + i * 16, -30));
            s.Rect.SizeDelta *= 0.75f;
            s.GameObject.SetActive(false);
            b.star[i] = s.GameObject;
        }
        b.loadingGameObject = Singleton<UIManagerStartScene>.singleton?.loadImg;
        img.GameObject.SetActive(false);
        return b;
    }
}
