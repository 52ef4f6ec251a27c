/*
 * Drives the HUD's buttons end to end. Taps pairs each key of the Buttons table with touch and
 * mouse; the theory then builds a PlayedLevel, runs the entry's Setup, taps the element at that
 * path and runs its Effect. PlayedLevel loads the scene, turns element paths into screen points
 * and runs the frames in which press and release are seen. Another test walks the HUD tree and
 * compares the buttons it finds with the table's keys, so a button present in only one of them
 * fails.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.hud;

/// <summary>
/// Every button of the HUD, tapped or clicked at its place on the screen in a real level, the way
/// a player reaches it: through the input service, the interface's hit testing and whole frames.
/// </summary>
public class HudClickTests
{
    /// <summary>Level 2 of the real level scene, with its HUD, settled past the opening cover.</summary>
    internal sealed class PlayedLevel : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly TamselBridge Bridge;
        /// <summary>
        /// Kept from the first load, so that ReloadedAt can tell by reference whether a new manager
        /// has taken its place.
        /// </summary>
        public readonly LoadMapMng Loader;
        /// <summary>
        /// Goes up with each tap, so no two touches in one level share an id.
        /// </summary>
        private int nextTouch = 1;
        private readonly int eventsAtStart;

        /// <summary>Analytics events raised since the level was set up: only what a tested tap raises counts.</summary>
        public List<string> NewEvents() => services.AnalyticsTests.Events(Host.DataDir).Skip(eventsAtStart).ToList();

        /// <param name="prefs">Preferences to store before the level loads (a saved game, a trial character).</param>
        public PlayedLevel(int level = 2, Action? prefs = null)
        {
            // The scene must be registered and the level index stored before Load. The prefs
            // action runs after the index is written, so it can also override it.
            GamePlayScene.Register(Host.Runtime);
            Prefs.SetInt(LoadMapMng.MapIndexKey, level);
            prefs?.Invoke();
            Host.Runtime.Scenes.Load(GamePlayScene.SceneName);
            Host.Frames(2);
            Bridge = TamselBridge.instance!; // the level scene builds the facade
            Host.Frames(60);
            // Counted last, so events raised while the level loads and settles are left out of
            // NewEvents.
            eventsAtStart = services.AnalyticsTests.Events(Host.DataDir).Count;
            Loader = Singleton<LoadMapMng>.singleton;
        }

        /// <summary>
        /// Looked up on each use, so after a reload this gives whatever the singleton then holds,
        /// unlike the Loader field.
        /// </summary>
        public UI_Manager Ui => Singleton<UI_Manager>.singleton;
        public Abstact_Player Player => Singleton<Abstact_Player>.singleton;
        public InputService Input => InputService.Current;

        /// <summary>The element at a path of names under the HUD ("PauseWindow/Panel/Home").</summary>
        public UIRect Element(string path)
        {
            // Goes down one name at a time: "PauseWindow/Panel/Home" takes three Find calls, each
            // on the child found before. A missing name throws with both the name and the whole
            // path.
            var at = Ui.Transform;
            foreach (var name in path.Split('/'))
                at = at.Find(name) ?? throw new InvalidOperationException($"the HUD has no '{name}' on the way to '{path}'");
            return at.GameObject.GetComponent<UIRect>()!;
        }

        /// <summary>A finger (or the mouse's left button) down at the element's centre for some frames, then up.</summary>
        public void Tap(string path, bool mouse = false, int holdFrames = 1)
        {
            // Lays the interface out first, so that the centre of an element just shown or moved
            // is up to date.
            UISystem.For(Host.Runtime).Layout();
            var at = Element(path).ScreenCentre;
            int id = nextTouch++;
            if (mouse) Input.SetMouse(at, true); else Input.SetTouch(id, at);
            Host.Frames(holdFrames);
            if (mouse) Input.SetMouse(at, false); else Input.ReleaseTouch(id);
            // The release needs a frame of its own to be noticed, so a default tap takes two
            // frames and one held for 20 takes 21.
            Host.Frame();
        }

        /// <summary>True once the level scene has been loaded afresh, at the given level.</summary>
        public bool ReloadedAt(int level)
        {
            Host.Frames(130); // the loading image stays two seconds
            var now = Singleton<LoadMapMng>.singleton;
            // Needs a new manager object, the level that manager holds and the stored preference
            // to agree; the old scene at the right level is not enough.
            return !ReferenceEquals(now, Loader) && now.mapIndex == level && Prefs.GetInt(LoadMapMng.MapIndexKey) == level;
        }

        public void Dispose()
        {
            // The time scale is static, so a test that ends while paused would otherwise hand its
            // standstill to the next one.
            Time.TimeScale = 1;
            Host.Dispose();
        }
    }

    /// <summary>
    /// Setup brings the button within reach, Effect asserts once the tap is over, and HoldFrames is
    /// how long the press lasts, which the movement pads need to build up a distance.
    /// </summary>
    private sealed record Case(Action<PlayedLevel> Setup, Action<PlayedLevel> Effect, int HoldFrames = 1);

    private static void OpenPause(PlayedLevel l)
    {
        l.Tap("PauseButton");
        l.Host.Frames(30); // the window grows on real time
    }

    private static void WinWindow(PlayedLevel l)
    {
        l.Ui.ShowWinInfor();
        l.Host.Frames(30);
    }

    private static void LosePanel(PlayedLevel l)
    {
        l.Ui.SetLoseGame();
        l.Host.Frames(30);
    }

    private static void DieWindow(PlayedLevel l)
    {
        l.Ui.ShowDieWindow();
        l.Host.Frames(30);
    }

    private static void TimeUp(PlayedLevel l)
    {
        // Empties the clock and lets the countdown open the window by itself. The assertion makes
        // a window that did not open fail here, not later as a tap that hit nothing.
        l.Ui.MinuteCount = 0;
        l.Ui._secondCount = 0;
        l.Host.Frames(30);
        Assert.True(l.Ui.moreTimeUI!.ActiveSelf);
    }

    private static void None(PlayedLevel l) { }

    private static void Reloads(PlayedLevel l) => Assert.True(l.ReloadedAt(2), "the level scene reloads at level 2");

    private static void ReplaysLevel2(PlayedLevel l)
    {
        // Looked for before Reloads runs its frames, so the event must have been logged by the tap
        // and not by the new scene.
        Assert.Contains("play_level2", l.NewEvents());
        Reloads(l);
    }

    /// <summary>The player's position when the pad is pressed, to compare with after the tap.</summary>
    [ThreadStatic] private static Vector2 startedAt;

    /// <summary>
    /// ThreadStatic gives each thread its own start point. Setup and Effect of one test run on the
    /// same thread, so tests running in parallel cannot overwrite each other's.
    /// </summary>
    private static void NoteStart(PlayedLevel l) => startedAt = l.Player.Transform.Position2D;

    /// <summary>
    /// Each key is the element's path under the HUD. It serves both to find the button for the tap
    /// and to match the tree walk, so it has to be spelled exactly as the objects are named.
    /// </summary>
    private static readonly Dictionary<string, Case> Buttons = new()
    {
        ["PauseButton"] = new(None, l =>
        {
            Assert.True(l.Ui.pauseWindowObj!.ActiveSelf);
            Assert.Equal(0, Time.TimeScale);
        }),
        ["PauseWindow/Panel/Resume"] = new(OpenPause, l =>
        {
            Assert.False(l.Ui.pauseWindowObj!.ActiveSelf);
            Assert.Equal(1, Time.TimeScale);
        }),
        ["PauseWindow/Panel/MusicSwitch"] = new(OpenPause, l =>
        {
            // A missing key would read as -1, so 0 proves that the switch was stored as off.
            Assert.Equal(0, Prefs.GetInt(SoundMng.MusicKey, -1));
            Assert.False(l.Ui.musicOnObj!.ActiveSelf);
            Assert.False(Singleton<SoundMng>.singleton!.musicOn);
        }),
        ["PauseWindow/Panel/SoundSwitch"] = new(OpenPause, l =>
        {
            Assert.Equal(0, Prefs.GetInt(SoundMng.SoundKey, -1));
            Assert.False(l.Ui.soundOnObj!.ActiveSelf);
            Assert.False(Singleton<SoundMng>.singleton!.soundOn);
        }),
        ["PauseWindow/Panel/Home"] = new(OpenPause, Reloads),
        ["PauseWindow/Panel/Replay"] = new(OpenPause, ReplaysLevel2),
        ["LoseGame/Home"] = new(LosePanel, Reloads),
        ["LoseGame/Replay"] = new(LosePanel, ReplaysLevel2),
        ["DieWindow/Panel/Continue"] = new(DieWindow, l =>
        {
            Assert.False(l.Ui.dieWindown!.ActiveSelf);
            Assert.True(l.Ui.playerControll!.ActiveSelf);
        }),
        ["DieWindow/Panel/Replay"] = new(DieWindow, ReplaysLevel2),
        ["MoreTime/Panel/MoreTime"] = new(TimeUp, l =>
        {
            Assert.True(((DesktopAdNetwork)l.Bridge.ads!.network!).RewardedCard!.Showing, "the bonus card is up");
            Assert.Equal(0, Time.TimeScale);
        }),
        ["MoreTime/Panel/Close"] = new(TimeUp, ReplaysLevel2),
        ["WinInfor/Panel/Home"] = new(WinWindow, Reloads),
        ["WinInfor/Panel/Next"] = new(WinWindow, l => Assert.True(l.ReloadedAt(3), "the level scene loads level 3")),
        ["WinInfor/Panel/Replay"] = new(WinWindow, ReplaysLevel2),
        ["PlayerControll/Left"] = new(NoteStart, l => Assert.True(l.Player.Transform.Position.X < startedAt.X - 0.2f, "runs left"), HoldFrames: 20),
        ["PlayerControll/Right"] = new(NoteStart, l => Assert.True(l.Player.Transform.Position.X > startedAt.X + 0.2f, "runs right"), HoldFrames: 20),
        ["PlayerControll/Jump"] = new(NoteStart, l => Assert.True(l.Player.Transform.Position.Y > startedAt.Y + 0.5f, "jumps"), HoldFrames: 10),
        ["PlayerControll/Dash"] = new(NoteStart, l => Assert.True(MathF.Abs(l.Player.Transform.Position.X - startedAt.X) > 1f, "dashes"), HoldFrames: 10),
        ["PlayerControll/Attack"] = new(NoteStart, l => Assert.Contains(Singleton<ObjectPool>.singleton!.listBullet, b => b.ActiveSelf)),
        ["PlayerControll/Skill_bubble"] = new(l => l.Ui.SetUpPlayer((int)TypePlayer.virtualPlayer),
            l => Assert.True(((Player)l.Player).objPoolBullet?.GetComponent<BubbleBullet>() is { } b && b.GameObject.ActiveSelf, "blows a bubble")),
    };

    public static TheoryData<string, bool> Taps()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Buttons.Keys)
        {
            // Each entry gives two rows, touch and then mouse. The rows carry the key only, and
            // the test looks the Case up, since that private type cannot appear in a public
            // signature.
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_or_click_on_a_button_does_what_it_shows(string button, bool mouse)
    {
        using var l = new PlayedLevel();
        var c = Buttons[button];
        c.Setup(l);
        l.Tap(button, mouse, c.HoldFrames);
        c.Effect(l);
    }

    [Fact]
    public void The_table_holds_every_button_of_the_hud()
    {
        using var l = new PlayedLevel();
        var found = new List<string>();
        // Goes depth first and builds the same slash-separated paths as the table; at the top the
        // path is empty, so no leading slash is added. Active state is not checked, so buttons in
        // windows still closed count too.
        void Walk(Transform t, string path)
        {
            foreach (var child in t.Children)
            {
                var p = path.Length == 0 ? child.GameObject.Name : path + "/" + child.GameObject.Name;
                var go = child.GameObject;
                if (go.GetComponent<Button>() is not null || go.GetComponent<HoldButton>() is not null) found.Add(p);
                Walk(child, p);
            }
        }
        Walk(l.Ui.Transform, "");
        // Both sides are sorted because tree order and table order differ. Two buttons sharing one
        // path also fail, as the table can hold a key only once.
        Assert.Equal(found.OrderBy(s => s), Buttons.Keys.OrderBy(s => s));
    }
}
