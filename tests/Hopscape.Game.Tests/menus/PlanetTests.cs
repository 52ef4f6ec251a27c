/*
 * Drives the planet carousel as a player would: open it from the map, drag the strip, buy planets
 * and start levels. Carousel prepares the level table and preferences and leaves the window open
 * on planet 0; DragToNext moves on to planet 1. Outcomes are read from stored preferences, from
 * what is shown, and from the scene that gets loaded. The planets are numbered from 0 in the test
 * names, but their strip elements from 1, so planet 1 is P2 and is bought with Buy2.
 */
using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.menus;

/// <summary>The planet carousel, opened from the world map, dragged, bought and played from.</summary>
public class PlanetTests
{
    /// <summary>The carousel with six levels in the table (unless told), so that both planets carry level buttons.</summary>
    private static StartMenu Carousel(Action before, int levels = 6)
    {
        // The table has to be in place before the start scene is built, and the callback hands the
        // preferences to StartMenu for the same reason.
        GamePlayScene.Table = WorldMapTests.PlanTable(levels);
        var m = new StartMenu(before);
        m.Tap("Home/Play");
        m.Tap("MapUI/Planets");
        Assert.True(m.Ui.planetWindow!.ActiveSelf);
        Assert.False(m.Ui.mapWindow!.ActiveSelf);
        return m;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the singleton of the current test's scene.
    /// </summary>
    private static GameControllerMap C => Singleton<UIManagerStartScene>.singleton.planetWindow!.GetComponent<GameControllerMap>()!;

    /// <summary>The strip dragged one planet to the left with the mouse, then left to snap.</summary>
    private static void DragToNext(StartMenu m)
    {
        // Ten steps of 17 pixels make a drag of 170. The release is at the last point reached, and
        // the 60 frames after it let the strip settle on a planet.
        var from = new Vector2(420, 150);
        m.Input.SetMouse(from, true);
        m.Host.Frame();
        for (int i = 1; i <= 10; i++)
        {
            m.Input.SetMouse(from - new Vector2(17 * i, 0), true);
            m.Host.Frame();
        }
        m.Input.SetMouse(from - new Vector2(170, 0), false);
        m.Host.Frames(60);
    }

    [Fact]
    public void Buying_planet_1_with_60_coins_leaves_10_and_a_second_buy_does_nothing()
    {
        // 60 coins less the price of 50 leave 10. The stored planet index becomes 2, which is the
        // value that opens planet 1 in the theory below.
        using var m = Carousel(() => Prefs.SetInt(HomeUI.GemKey, 60));
        const string strip = "PlanetWindow/Strip/";
        Assert.True(m.Shown(strip + "Buy2"));
        Assert.Equal("50", m.Text(strip + "Buy2/Price"));
        m.Tap(strip + "Buy2");
        Assert.Equal(10, Prefs.GetInt(HomeUI.GemKey));
        Assert.Equal(2, Prefs.GetInt(GameControllerMap.IndexPlanetKey));
        Assert.Equal("10", m.Text("PlanetWindow/Gems/GemText"));
        Assert.False(m.Shown(strip + "Buy2"));
        Assert.True(m.Shown(strip + "Buy3"));
        Assert.Equal("250", m.Text(strip + "Buy3/Price"));

        // The strip has to be moved first to bring Buy3 within reach of the tap.
        DragToNext(m);
        Assert.Equal(1, C.minIndexBttn);
        // The strip itself moves left, so planet 1 is centred when its offset is minus one
        // spacing; compared to the whole pixel.
        Assert.Equal(-GameControllerMap_Spacing, C.imgPanel!.AnchoredPosition.X, 0);
        m.Tap(strip + "Buy3");
        // 10 coins do not cover 250, so coins, index and button must stay as they were.
        Assert.Equal(10, Prefs.GetInt(HomeUI.GemKey));
        Assert.Equal(2, Prefs.GetInt(GameControllerMap.IndexPlanetKey));
        Assert.True(m.Shown(strip + "Buy3"));
    }

    private const float GameControllerMap_Spacing = WorldMap.PlanetSpacing;

    [Fact]
    public void Buying_without_any_stored_coins_does_nothing()
    {
        using var m = Carousel(() => { });
        m.Tap("PlanetWindow/Strip/Buy2");
        // The keys must be absent altogether: a refused purchase may not even write a zero.
        Assert.False(Prefs.HasKey(HomeUI.GemKey));
        Assert.False(Prefs.HasKey(GameControllerMap.IndexPlanetKey));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Planet_1_opens_its_level_buttons_only_once_bought(int? indexPlanet, bool opens)
    {
        // The null case leaves the key unset, as for a player who has bought nothing; 1 behaves
        // the same, and from 2 upwards the planet is open.
        using var m = Carousel(() => { if (indexPlanet is int i) Prefs.SetInt(GameControllerMap.IndexPlanetKey, i); });
        DragToNext(m);
        m.Tap("PlanetWindow/Strip/P2");
        // Six levels are split evenly over two planets, so planet 1 carries 4 to 6.
        foreach (var level in new[] { "4", "5", "6" })
            Assert.Equal(opens, m.Shown("PlanetWindow/" + level));
        // Level 1 belongs to planet 0 and must not appear with the other planet's buttons, whether
        // the tap opened them or not.
        Assert.False(m.Shown("PlanetWindow/1"));
    }

    [Fact]
    public void Planet_0_shows_its_levels_with_their_stars_and_a_level_button_plays_the_level()
    {
        using var m = Carousel(() => { Prefs.SetInt("Level1", 2); Prefs.SetInt("Level3", 3); });
        m.Tap("PlanetWindow/Strip/P1");
        // Counts the star objects that are shown on a button. Level 2 has no stored result and
        // must therefore show none.
        int Stars(string b) => Enumerable.Range(0, 3).Count(i => m.Shown($"PlanetWindow/{b}/Star{i}"));
        Assert.Equal(2, Stars("1"));
        Assert.Equal(0, Stars("2"));
        Assert.Equal(3, Stars("3"));
        Assert.Equal("2", m.Text("PlanetWindow/2/Text"));

        DragToNext(m); // a drag hides the buttons again
        Assert.False(m.Shown("PlanetWindow/1"));
        m.Host.Frames(1);
        // The same drag mirrored, from x = 150 to x = 320, which brings planet 0 back to the
        // middle.
        var back = new Vector2(150, 150);
        m.Input.SetMouse(back, true);
        m.Host.Frame();
        for (int i = 1; i <= 10; i++) { m.Input.SetMouse(back + new Vector2(17 * i, 0), true); m.Host.Frame(); }
        m.Input.SetMouse(back + new Vector2(170, 0), false);
        m.Host.Frames(60);
        Assert.Equal(0, C.minIndexBttn);

        m.Tap("PlanetWindow/Strip/P1");
        m.Tap("PlanetWindow/2");
        Assert.Equal(2, Prefs.GetInt(LoadMapMng.MapIndexKey));
        // The choice is stored at the tap, while the level scene gets a few frames to load.
        m.Host.Frames(5);
        Assert.Equal(GamePlayScene.SceneName, m.Scene.Name);
        Assert.Equal(2, Singleton<LoadMapMng>.singleton.mapIndex);
    }

    /// <summary>With the whole world of twelve the two planets with level buttons carry six each, in a
    /// row on screen, none over another or over the close button; each plays its level when clicked.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    public void With_twelve_levels_each_level_button_is_on_screen_and_plays_its_level(int level)
    {
        // Planet 1 is stored as bought in all these cases, as levels 7 to 12 cannot be reached
        // otherwise.
        using var m = Carousel(() => Prefs.SetInt(GameControllerMap.IndexPlanetKey, 2), levels: 12);
        bool second = level > 6;
        if (second) DragToNext(m);
        m.Tap("PlanetWindow/Strip/" + (second ? "P2" : "P1"));
        // Twelve levels give 1 to 6 on the first planet and 7 to 12 on the second.
        var row = Enumerable.Range(second ? 7 : 1, 6).Select(l => l.ToString()).ToList();
        var screen = new RectangleBounds(Vector2.Zero, Engine.Rendering.Camera.ViewportSize.ToVector2());
        var close = m.Element("PlanetWindow/Close").ScreenBounds;
        var boxes = new List<RectangleBounds>();
        foreach (var name in row)
        {
            Assert.True(m.Shown("PlanetWindow/" + name), $"button {name} is not shown");
            var b = m.Element("PlanetWindow/" + name).ScreenBounds;
            Assert.True(screen.Contains(b.Min) && screen.Contains(b.Max), $"button {name} at {b} is off the screen");
            Assert.False(Overlap(b, close), $"button {name} is over the close button");
            // Each box is compared with those before it, which covers every pair in the row once.
            Assert.DoesNotContain(boxes, o => Overlap(o, b));
            boxes.Add(b);
        }
        // The other planet's six buttons must stay hidden.
        foreach (var other in Enumerable.Range(1, 12).Select(l => l.ToString()).Except(row))
            Assert.False(m.Shown("PlanetWindow/" + other));
        m.Tap("PlanetWindow/" + level);
        Assert.Equal(level, Prefs.GetInt(LoadMapMng.MapIndexKey));
        m.Host.Frames(5);
        Assert.Equal(GamePlayScene.SceneName, m.Scene.Name);
        Assert.Equal(level, Singleton<LoadMapMng>.singleton.mapIndex);
    }

    /// <summary>
    /// Strict comparisons, so boxes that share an edge do not overlap: one ending at x = 10 and one
    /// starting at x = 10 are fine side by side.
    /// </summary>
    private static bool Overlap(RectangleBounds a, RectangleBounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_sky_turns_to_the_nearest_planets_colour_and_back_when_closed()
    {
        using var m = Carousel(() => { });
        DragToNext(m);
        // Five seconds for the sky to finish blending, because the colour is then compared
        // exactly.
        m.Host.Frames(300);
        var cam = Engine.Rendering.Camera.Main!;
        Assert.Equal(WorldMap.PlanetSkies[1], cam.BackgroundColor);
        m.Tap("PlanetWindow/Close");
        Assert.Equal(WorldMap.Sea, cam.BackgroundColor);
        Assert.True(m.Ui.mapWindow!.ActiveSelf);
    }
}
