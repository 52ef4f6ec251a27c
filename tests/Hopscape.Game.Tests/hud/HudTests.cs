/*
 * Tests the HUD's state, timing and layout in a running host. HudTests builds a small scene
 * through its nested Level, with camera, sound, level data, game manager and player in place
 * before UI_Manager.Create, and then mixes direct calls on UI_Manager with real input. Waits are
 * counted in frames of a sixtieth of a second, so the frame numbers follow from the durations
 * under test. HudLanguageTests builds the HUD inside a scene load to read its German texts, and
 * HudPixelFontTests measures the level label in a played level.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.core;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.hud;

/// <summary>The built HUD of a level: free shots, flying stars, pause, buttons, scene loads, the cover.</summary>
public class HudTests
{
    /// <summary>
    /// A scene put together by hand, with only what the HUD needs, so that its parts can be read
    /// and set directly. Its one frame in the constructor counts towards any timing measured from
    /// the start.
    /// </summary>
    internal sealed class Level : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly UI_Manager Ui;
        public readonly SoundMng Sound;
        public readonly Camera Camera;
        public readonly TamselBridge Bridge;
        public int gamePlayLoads;

        public Level(int mapIndex = 1, int storedGem = 0)
        {
            Host.Runtime.UsePhysics();
            // Both preferences are stored before the game manager and the HUD exist, because the
            // level label and the coin balance start from them.
            Prefs.SetInt(UI_Manager.MapIndexKey, mapIndex);
            Prefs.SetInt(GameManager.GemKey, storedGem);
            // The play scene is registered with a builder that only counts, so a test can see that
            // a load happened, and how often, without building a level.
            Host.Runtime.Scenes.Register(UI_Manager.GamePlayScene, _ => gamePlayLoads++);
            var cam = Host.Scene.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            // Sets the scale the star test relies on: one world unit is 32 virtual pixels.
            Camera.SetPixelsPerUnit(32);
            Sound = SoundKit.Manager(Host);
            Bridge = TamselBridge.Create(Host.Scene);
            var data = new GameObject("Data").AddComponent<DataInGameMng>();
            // Minutes and seconds per level, counted from level 1: mapIndex 2 takes the second
            // entry and shows "02:30". The list is filled before the HUD that reads it is created.
            data.lstTime = new List<TimeConfig> { new(2, 0), new(2, 30), new(3, 0) };
            Host.Scene.Add(data.GameObject);
            Host.Scene.Create("GameManager").AddComponent<GameManager>();
            var player = PlayerFactory.Create(new Vector2(0, 2));
            Host.Scene.Add(player.GameObject);
            Ui = UI_Manager.Create(Host.Scene, player);
            Host.Frame();
        }

        public void Dispose()
        {
            Time.TimeScale = 1;
            Host.Dispose();
        }
    }

    [Fact]
    public void The_first_four_shots_are_free_and_the_fifth_is_paid()
    {
        using var l = new Level();
        var ui = l.Ui;
        Assert.Equal("5", ui.t_bulletText!.Text);
        var counts = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The result says whether the shot must be paid for. Four free shots take the number
            // from 5 down to 1, and the fifth call returns true and swaps the number for the coin
            // mark.
            Assert.False(ui.UpdateAttackButton());
            counts.Add(ui.t_bulletText.Text);
        }
        Assert.Equal(new[] { "4", "3", "2", "1" }, counts);
        Assert.True(ui.t_bulletText.GameObject.ActiveInHierarchy);
        Assert.False(ui.go_coinBullet!.ActiveSelf);

        Assert.True(ui.UpdateAttackButton());
        Assert.False(ui.t_bulletText.GameObject.ActiveSelf);
        Assert.True(ui.go_coinBullet.ActiveSelf);
        Assert.True(ui.UpdateAttackButton()); // every later shot is paid too
        // The counter stops at 0 however many paid shots follow, so it cannot go negative.
        Assert.Equal(0, ui._countBullet);
        Assert.Equal(50, ui.costBullet);
    }

    [Fact]
    public void A_star_flies_from_its_screen_point_to_its_slot_and_extra_stars_show_nothing()
    {
        using var l = new Level();
        var ui = l.Ui;
        l.Camera.Transform.LocalPosition = new Vector3(10, 5, 0);
        // Two units right of and one up from the camera's centre.
        ui.SetStarTrue(0, new Vector2(12, 6));
        var icon = ui.star[0].GetComponent<UIRect>()!;
        Assert.True(ui.star[0].ActiveSelf);
        // The virtual screen is 640x360 with its centre at (320, 180) and y growing downwards: two
        // units right add 64 and one unit up takes off 32, giving (384, 148).
        Assert.Equal(new Vector2(320 + 64, 180 - 32), icon.AnchoredPosition);

        ui.SetStarTrue(1, new Vector2(10, 5));
        // Thirty frames are 0.5 s, longer than the 0.4 s flight, so both stars must have landed.
        l.Host.Frames(30);
        for (int i = 0; i < 2; i++)
        {
            var target = ui.lstTransStar[i].GetComponent<UIRect>()!.ScreenCentre;
            var at = ui.star[i].GetComponent<UIRect>()!;
            Assert.True(Vector2.Distance(target, at.AnchoredPosition) < 0.01f, $"star {i} at {at.AnchoredPosition}, slot at {target}");
            // The anchored position alone does not show where the star is drawn, so its laid-out
            // centre is compared with the slot as well.
            Assert.True(Vector2.Distance(target, at.ScreenCentre) < 0.01f);
        }
        Assert.False(ui.star[2].ActiveSelf);
        // Index 3 asks for a fourth star. The call must neither throw nor light the last star in
        // its place.
        ui.SetStarTrue(3, Vector2.Zero);
        Assert.False(ui.star[2].ActiveSelf);
    }

    [Fact]
    public void A_star_is_halfway_there_early_in_its_flight()
    {
        using var l = new Level();
        var ui = l.Ui;
        ui.SetStarTrue(0, Vector2.Zero);
        var from = ui.star[0].GetComponent<UIRect>()!.AnchoredPosition;
        var to = ui.StarTarget(0);
        l.Host.Frames(12); // 0.2 s of 0.4 s; out-cubic is 7/8 of the way
        var at = ui.star[0].GetComponent<UIRect>()!.AnchoredPosition;
        // The share of the straight way covered so far. Half the time gives 1 - 0.5^3 = 0.875; the
        // range also admits a start a frame or two late (10 frames give about 0.80), while an even
        // speed would give 0.5 and fail.
        float k = Vector2.Distance(from, at) / Vector2.Distance(from, to);
        Assert.InRange(k, 0.8f, 0.95f);
    }

    [Fact]
    public void Pause_stops_time_and_the_countdown_and_resume_goes_on_from_the_same_frame()
    {
        using var l = new Level();
        var ui = l.Ui;
        l.Host.Frames(20);
        ui.PauseButton();
        Assert.Equal(0, Time.TimeScale);
        Assert.True(ui.pauseWindowObj!.ActiveSelf);
        int tt = ui.tt;
        string shown = ui.timeText!.Text;
        l.Host.Frames(120);
        // Comparing the tick as well as the text matters, because the text changes only once a
        // second and could hide a countdown that still creeps.
        Assert.Equal((tt, shown), (ui.tt, ui.timeText.Text));
        // The window still opens fully while the game stands still.
        Assert.Equal(Vector2.One, ui.pauseWindowObj!.Transform.LocalScale);

        ui.ContinueButton();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(ui.pauseWindowObj.ActiveSelf);
        l.Host.Frame();
        // Exactly one tick for the one frame since resuming: the countdown neither lost a frame
        // nor caught up on the 120 spent paused.
        Assert.Equal(tt - 1, ui.tt);
    }

    [Fact]
    public void Pause_shows_the_switches_as_stored()
    {
        using var l = new Level();
        var ui = l.Ui;
        // Set by hand to opposite values, so that a window showing both switches alike, or the two
        // swapped, fails.
        ui.musicOn = 0;
        ui.soundOn = 1;
        ui.PauseButton();
        Assert.False(ui.musicOnObj!.ActiveSelf);
        Assert.True(ui.soundOnObj!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(SoundMng.SoundKey, -1));
    }

    [Theory]
    [InlineData(nameof(UI_Manager.PauseButton))]
    [InlineData(nameof(UI_Manager.ContinueButton))]
    [InlineData(nameof(UI_Manager.HomeButton))]
    [InlineData(nameof(UI_Manager.ReplayButton))]
    [InlineData(nameof(UI_Manager.On_OffMusicButton))]
    [InlineData(nameof(UI_Manager.On_OffSoundButton))]
    public void Every_button_plays_the_click_first(string handler)
    {
        using var l = new Level();
        // Calls the handler by name with no arguments, so each one listed must stay public,
        // parameterless and without overloads for GetMethod to find it.
        typeof(UI_Manager).GetMethod(handler)!.Invoke(l.Ui, null);
        // Takes the first sound of the frame, so a handler that plays another sound before its
        // click fails, as does one that plays none.
        Assert.Equal(nameof(AudioType.buttonClick), l.Sound.SoundsThisFrame.FirstOrDefault());
        Assert.Equal(1f, l.Sound.soundAudio!.Volume);
    }

    [Fact]
    public void The_switches_flip_store_and_reach_the_sound_manager()
    {
        using var l = new Level();
        var ui = l.Ui;
        ui.On_OffMusicButton();
        // Compares stored value, sound manager and icon in one go, so a switch that reaches only
        // some of them fails. Both switches start on, so the first press turns them off and the
        // second pair turns them on again.
        Assert.Equal((0, false, false), (Prefs.GetInt(SoundMng.MusicKey, -1), l.Sound.musicOn, ui.musicOnObj!.ActiveSelf));
        ui.On_OffSoundButton();
        Assert.Equal((0, false, false), (Prefs.GetInt(SoundMng.SoundKey, -1), l.Sound.soundOn, ui.soundOnObj!.ActiveSelf));
        ui.On_OffMusicButton();
        ui.On_OffSoundButton();
        Assert.Equal((1, true, true), (Prefs.GetInt(SoundMng.MusicKey, -1), l.Sound.musicOn, ui.musicOnObj.ActiveSelf));
        Assert.Equal((1, true, true), (Prefs.GetInt(SoundMng.SoundKey, -1), l.Sound.soundOn, ui.soundOnObj.ActiveSelf));
    }

    [Fact]
    public void Replay_logs_the_level_before_the_scene_loads_behind_the_loading_image()
    {
        using var l = new Level(mapIndex: 3);
        l.Ui.ReplayButton();
        // No frame has run since the button, so the event must be the last one logged by the
        // handler itself, ahead of the delayed load.
        Assert.Equal("play_level3", services.AnalyticsTests.Events(l.Host.DataDir)[^1]);
        Assert.True(l.Ui.loadImg!.ActiveSelf);
        // The two waits bracket the two seconds of the loading image: after 110 frames (1.83 s)
        // nothing has loaded, after 130 (2.17 s) the scene has loaded exactly once.
        l.Host.Frames(110);
        Assert.Equal(0, l.gamePlayLoads);
        l.Host.Frames(20);
        Assert.Equal(1, l.gamePlayLoads);
        Assert.Equal(UI_Manager.GamePlayScene, l.Host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Home_keeps_the_stored_level_until_there_is_a_start_scene()
    {
        using var l = new Level(mapIndex: 3);
        l.Ui.HomeButton();
        Assert.Equal(3, Prefs.GetInt(UI_Manager.MapIndexKey, -1));
        l.Host.Frames(130);
        // Home goes to the play scene here, which is why the stored level has to survive the
        // press.
        Assert.Equal(1, l.gamePlayLoads);
    }

    [Fact]
    public void A_scene_load_sets_time_going_again()
    {
        using var l = new Level();
        l.Ui.PauseButton();
        l.Ui.LoadLevel(UI_Manager.GamePlayScene);
        // Checked before any frame runs, so LoadLevel itself must lift the pause and not the scene
        // that comes later.
        Assert.Equal(1, Time.TimeScale);
        l.Host.Frames(130);
        Assert.Equal(1, l.gamePlayLoads);
    }

    [Fact]
    public void The_level_starts_under_a_black_cover_that_fades_away()
    {
        using var l = new Level();
        var ui = l.Ui;
        Assert.True(ui.hideCam!.ActiveSelf);
        Assert.Equal(Color.Black, ui.hideCamImage!.Colour);
        l.Host.Frames(8); // black for 0.2 s from the frame after start
        // With the constructor's frame, nine frames or 0.15 s have passed, still inside the black
        // time.
        Assert.Equal(255, ui.hideCamImage.Colour.A);
        l.Host.Frames(15);
        // Now 24 frames in, the cover must be part way through its fade. Any alpha strictly
        // between the ends passes, so the curve of the fade is left open.
        Assert.InRange((int)ui.hideCamImage.Colour.A, 1, 254);
        l.Host.Frames(30);
        // Once faded the cover must be switched off, not merely transparent.
        Assert.False(ui.hideCam.ActiveSelf);
    }

    [Fact]
    public void Hearts_coins_score_and_level_show_what_the_game_state_says()
    {
        using var l = new Level(mapIndex: 2);
        var ui = l.Ui;
        ui.UpdateHealthPlayer(2);
        Assert.Equal(new[] { true, true, false }, ui.healthImage.Select(h => h.ActiveSelf));
        ui.UpdateGemText(125);
        ui.UpdateScoreText(1400);
        Assert.Equal(("125", "SCORE\n1400", "LV: 2"), (ui.gemText!.Text, ui.scoreText!.Text, ui.levelText!.Text));
        Assert.Equal("02:30", ui.timeText!.Text); // level 2's limit
    }

    [Theory]
    [InlineData(0, 7, "7", GameManager.ScorePerCoinPickup)]
    [InlineData(999_999, 1, "1000000", GameManager.ScorePerCoinPickup)]
    [InlineData(int.MaxValue, 3, "2147483647", GameManager.ScorePerCoinPickup)] // full: stays full, never wraps round
    [InlineData(int.MaxValue - 1, int.MaxValue, "2147483647", GameManager.ScorePerCoinPickup)]
    public void The_wallet_stops_at_its_top_and_the_coin_readout_stays_inside_its_plate(int stored, int gained, string shown, int score)
    {
        using var l = new Level(storedGem: stored);
        var gm = Singleton<GameManager>.singleton!;
        gm.AddGem(gained);
        l.Host.Frame();
        // Added as long, since an int sum would itself wrap: 2147483647 + 3 has to come out as
        // 2147483647, not as a negative number.
        long expected = Math.Min((long)stored + gained, int.MaxValue);
        // The score goes up once per pickup, whatever the coins gained: 7 coins and 1 coin both
        // give ScorePerCoinPickup, and so does a pickup into a full wallet.
        Assert.Equal((expected, expected, score), ((long)gm.GetGem(), (long)Prefs.GetInt(GameManager.GemKey), gm.score));
        Assert.Contains($"\"Gem\": {expected}", File.ReadAllText(Path.Combine(l.Host.DataDir, "prefs.json"))); // saved with the frame

        var label = l.Ui.gemText!;
        Assert.Equal(shown, label.Text);
        var text = label.Measure();
        // The label may shrink to make a long number fit, but only down to the minimum size; the
        // next check makes sure the chosen size really fits the box.
        Assert.InRange(label.FontSize, UI_Manager.MinGemFontSize, UI_Manager.GemFontSize);
        Assert.True(text.X <= label.Rect.Size.X && text.Y <= label.Rect.Size.Y, $"{shown} at {label.FontSize} measures {text}, its box {label.Rect.Size}");
        var plate = label.Transform.Parent!.GameObject.GetComponent<UIRect>()!.ScreenBounds;
        var box = label.Rect.ScreenBounds;
        // Two opposite corners inside the plate mean the whole upright box is inside.
        Assert.True(plate.Contains(box.Min) && plate.Contains(box.Max), $"the readout {box} leaves the coin plate {plate}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4321)]
    public void A_short_balance_shows_at_full_size_from_the_first_frame(int stored)
    {
        using var l = new Level(storedGem: stored);
        // Only the constructor's frame has run, so the size must be right at once and not settle
        // over later frames.
        Assert.Equal((stored.ToString(), UI_Manager.GemFontSize), (l.Ui.gemText!.Text, l.Ui.gemText.FontSize));
    }

    [Fact]
    public void Puzzle_counters_start_unknown_and_show_the_pieces_when_told()
    {
        using var l = new Level();
        var ui = l.Ui;
        Assert.All(ui.t_amount, t => Assert.Equal("0/?", t.Text));
        Assert.All(ui.ass, p => Assert.False(p.ActiveSelf));
        // The first array holds the totals and the second the pieces found, so 3 and 1 read "1/3".
        // With one entry in each, the second counter keeps its "0/?" although all the piece
        // objects are shown.
        ui.ShowAsset(new[] { 3 }, new[] { 1 });
        Assert.All(ui.ass, p => Assert.True(p.ActiveSelf));
        Assert.Equal(new[] { "1/3", "0/?" }, ui.t_amount.Select(t => t.Text));
    }

    [Fact]
    public void Hiding_the_controls_zeroes_the_joystick_and_the_blockers_follow_their_switches()
    {
        using var l = new Level();
        var ui = l.Ui;
        // Starts from a tilted stick, so that the zeroing shows; a value left over would go on
        // steering while the stick is hidden. Passing true hides the controls and false brings
        // them back.
        ui.joystick!.Horizontal = 0.8f;
        ui.SetActiverFalse_playerControll(true);
        Assert.Equal(0, ui.joystick.Horizontal);
        Assert.False(ui.joyStick!.ActiveSelf);
        Assert.False(ui.playerControll!.ActiveSelf);
        ui.SetActiverFalse_playerControll(false);
        Assert.True(ui.joyStick.ActiveSelf && ui.playerControll.ActiveSelf);

        ui.OffControll(true);
        ui.SetOffControll(true);
        Assert.True(ui.offCOntroll!.ActiveSelf && ui.objOffControll!.ActiveSelf);
        // The two blockers are separate objects with a switch each: turning off the one that
        // OffControll governs must leave the SetOffControll one on.
        ui.OffControll(false);
        Assert.False(ui.offCOntroll.ActiveSelf);
        Assert.True(ui.objOffControll.ActiveSelf);
    }

    [Fact]
    public void The_level_complete_window_stops_the_countdown_and_shows_the_stars_coins_and_time()
    {
        using var l = new Level();
        var ui = l.Ui;
        var gm = Singleton<GameManager>.singleton;
        // The result is written into the game manager first, because the stars and coins shown are
        // read from there when the level ends.
        gm.numberStar = 2;
        gm.countGem = 7;
        l.Host.Frames(60);
        ui.SetLevelComplete();
        Assert.Equal(new[] { true, true, false }, ui.listStar.Select(s => s.ActiveSelf));
        // The stars are stored under "Level" plus the scene's build index, a key apart from the
        // one that holds the current map.
        Assert.Equal(2, Prefs.GetInt("Level" + l.Host.Scene.BuildIndex, -1));
        ui.ShowWinInfor();
        Assert.True(ui.win);
        Assert.True(ui.winInforObj!.ActiveSelf);
        // The window starts at scale zero and has grown to full size by the end of the 60 frames
        // below.
        Assert.Equal(Vector2.Zero, ui.winInforObj!.Transform.LocalScale);
        // Read after the win and compared 60 frames later: a countdown still running would have
        // lost a second by then.
        string time = ui.timeText!.Text;
        l.Host.Frames(60);
        Assert.Equal(time, ui.timeText.Text);
        Assert.Equal(Vector2.One, ui.winInforObj.Transform.LocalScale);
        Assert.Equal(new[] { true, true, false }, ui.winInforui!.stars.Select(s => s.ActiveSelf));
        Assert.Equal((7, ui.GetSumTime()), (ui.winInforui.getCoin, ui.winInforui.sumTime));
        Assert.Equal("7", ui.winInforui.coinText!.Text);
    }

    [Fact]
    public void A_tap_on_the_pause_button_pauses_and_a_tap_on_resume_goes_on()
    {
        using var l = new Level();
        var input = Hopscape.Engine.Input.InputService.Current;
        var pause = l.Ui.GetComponent<UI_Manager>()!.GameObject.Transform.Find("PauseButton")!.GameObject.GetComponent<UIRect>()!;
        // A frame passes first, so that the layout has placed the button before its centre is
        // read.
        l.Host.Frame();
        var at = pause.ScreenCentre;
        Assert.InRange(at.X, 560, 640); // top-right corner
        Assert.InRange(at.Y, 0, 60);
        input.SetTouch(1, at);
        // Press and release each get a frame of their own; set and released within one frame, the
        // touch might never be seen.
        l.Host.Frame();
        input.ReleaseTouch(1);
        l.Host.Frame();
        Assert.Equal(0, Time.TimeScale);
        Assert.True(l.Ui.pauseWindowObj!.ActiveSelf);

        l.Host.Frames(30); // the window opens on real time
        var resume = l.Ui.pauseWindowObj.Transform.Find("Panel")!.Find("Resume")!.GameObject.GetComponent<UIRect>()!;
        input.SetTouch(2, resume.ScreenCentre);
        l.Host.Frame();
        input.ReleaseTouch(2);
        l.Host.Frame();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(l.Ui.pauseWindowObj.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var l = new Level();
        var input = Hopscape.Engine.Input.InputService.Current;
        input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, true);
        l.Host.Frame();
        Assert.Equal(0, Time.TimeScale);
        l.Host.Frames(5); // held: no second toggle
        Assert.True(l.Ui.pauseWindowObj!.ActiveSelf);
        // The key has to be seen up for a frame before it can count as pressed again; only then
        // does the second press resume.
        input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, false);
        l.Host.Frame();
        input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, true);
        l.Host.Frame();
        Assert.Equal(1, Time.TimeScale);
        Assert.False(l.Ui.pauseWindowObj.ActiveSelf);
    }

    [Fact]
    public void The_lose_panel_slides_in_and_takes_the_controls_away()
    {
        using var l = new Level();
        var ui = l.Ui;
        // The panel must start away from its resting place, or the check after the slide would
        // prove nothing.
        Assert.NotEqual(Vector2.Zero, ui.loseGame!.AnchoredPosition);
        ui.SetLoseGame();
        // The controls go at once, before the slide has run a single frame.
        Assert.False(ui.playerControll!.ActiveSelf);
        l.Host.Frames(20);
        Assert.Equal(Vector2.Zero, ui.loseGame.AnchoredPosition);
    }

    [Fact]
    public void Next_level_loads_the_scene_after_this_one_at_once()
    {
        using var l = new Level();
        int next = l.Host.Scene.BuildIndex + 1;
        bool loaded = false;
        // The scene to load is found by name, "Level" plus the next build index, so it has to be
        // registered before the call.
        l.Host.Runtime.Scenes.Register("Level" + next, _ => loaded = true);
        l.Ui.NextLevel();
        // A single frame is enough here, without the two seconds of loading image that LoadLevel
        // shows.
        l.Host.Frame();
        Assert.True(loaded);
    }

    [Fact]
    public void The_death_window_counts_five_seconds_then_the_player_goes_on()
    {
        using var l = new Level();
        var ui = l.Ui;
        // The blocker is put up beforehand, so that the end of the countdown can be seen to take
        // it down.
        ui.SetOffControll(true);
        ui.ShowDieWindow();
        Assert.True(ui.dieWindown!.ActiveSelf);
        var wait = ui.dieWindown.GetComponent<DieUI>()!.waitTimeText!;
        Assert.Equal("5", wait.Text);
        // 270 frames are 4.5 s, so the last second is showing and the window is still up. The 40
        // frames that follow bring it to 5.17 s, just past the end.
        l.Host.Frames(4 * 60 + 30);
        Assert.Equal("1", wait.Text);
        Assert.True(ui.dieWindown.ActiveSelf);
        l.Host.Frames(40);
        Assert.False(ui.dieWindown.ActiveSelf);
        Assert.False(ui.objOffControll!.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_on_screen_buttons_reaches_the_player()
    {
        using var l = new Level();
        var pad = l.Ui.playerControll!.Transform.Find("Right")!.GameObject.GetComponent<UIRect>()!;
        // The touch stays down, as the flag is read while the pad is still held.
        Hopscape.Engine.Input.InputService.Current.SetTouch(1, pad.ScreenCentre);
        l.Host.Frame();
        Assert.True(l.Ui.pl!.isMoveRight);
    }
}

/// <summary>
/// Builds the HUD the way a level does, inside a scene's builder, because the texts come from the
/// language table that DataInGameMng brings along.
/// </summary>
public class HudLanguageTests
{
    [Fact]
    public void The_windows_take_their_texts_from_the_language_table_in_the_players_language()
    {
        using var t = new TestHost();
        t.Runtime.UsePhysics();
        // Stored before the scene is built, so that the language is known by the time the table
        // and the HUD are created.
        Prefs.SetInt(DataInGameMng.LanguageKey, 2); // German
        // Built inside a scene load, as the level scene does, where managers register as the load ends.
        UI_Manager ui = null!;
        t.Runtime.Scenes.Register("Level", s =>
        {
            DataInGameMng.Create(s);
            var player = PlayerFactory.Create(new Vector2(0, 2));
            s.Add(player.GameObject);
            ui = UI_Manager.Create(s, player);
        });
        t.Runtime.Scenes.Load("Level");
        t.Frames(2);
        var title = ui.moreTimeUI!.Transform.Find("Panel")!.Find("Title")!.GameObject.GetComponent<UIText>()!;
        // The window starts closed. It is shown and given a frame before its text is read, as the
        // pause window is further down.
        ui.moreTimeUI.SetActive(true);
        t.Frame();
        Assert.Equal("Zeit abgelaufen!", title.Text);
        var pause = ui.pauseWindowObj!.Transform.Find("Panel")!.Find("MusicLabel")!.GameObject.GetComponent<UIText>()!;
        ui.PauseButton();
        t.Frame();
        Assert.Equal("Musik", pause.Text);
    }
}

/// <summary>
/// Checks the level label in a level scene, where its font, size, plate and colour come together.
/// </summary>
public class HudPixelFontTests
{
    [Theory]
    [InlineData(1, "LV: 1")]
    [InlineData(3, "LV: 3")]
    public void The_level_label_is_the_pixel_font_at_twice_its_size_in_bright_ink_inside_its_plate(int level, string label)
    {
        using var l = Hopscape.Game.Tests.world.PlayedLevel.Level(level);
        var ui = Singleton<UI_Manager>.singleton!;
        var t = ui.levelText!;
        Assert.Equal(label, t.Text);
        var text = Hopscape.Engine.Text.TextSystem.For(l.T.Runtime);
        // Asks about the prepared text in the label's own language, since the choice of font
        // depends on both.
        Assert.True(text.UsesPixelFont(t.Prepared, t.Language));
        var size = t.Measure();
        // Capitals 14 virtual pixels tall: 28 screen pixels in a 1280x720 window.
        Assert.Equal(2 * Hopscape.Engine.Text.BitmapFont.LineHeight, size.Y);
        var plate = t.Transform.Parent!.GameObject.GetComponent<Hopscape.Engine.UI.UIRect>()!.ScreenBounds;
        // Only the width is held against the plate, as the height is already fixed by the line
        // above.
        Assert.True(size.X <= plate.Size.X, $"{label} measures {size}, its plate {plate}");
        Assert.Equal(UIKit.Paper, t.Colour);
    }
}
