/*
 * Creates the HUD canvas for a level and hands its pieces to the fields of the UI_Manager
 * component. Create is the way in: it adds the component, then runs one private builder per group
 * of objects. The builders place things through the interface kit, keep what must be reached later
 * in ui's fields and lists, and bind buttons by method name to the player, to ui or to a window's
 * own component. Windows, blockers, the cover and the loading screen are built hidden, while the
 * two end panels wait off screen.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using static Hopscape.Game.UIKit;

namespace Hopscape.Game;

/// <summary>
/// The HUD's object tree, built in code as a level scene's content would hold it. Laid out for a
/// 16:9 landscape phone screen at 640×360: readouts along the top on translucent plates, the
/// thumbs' controls in the bottom corners, windows in the middle, all from the interface kit (UIKit.cs).
/// </summary>
public sealed partial class UI_Manager
{
    // Text ids of the language table.
    public const int TextMusic = 2, TextSound = 3, TextOk = 31, TextClose = 32, TextHome = 33, TextReplay = 34,
        TextNextLevel = 35, TextLevelComplete = 36, TextTimesUp = 37, TextMoreTime = 38, TextContinue = 39,
        TextLoading = 40, TextPause = 18, TextResume = 19;

    /// <summary>Builds the whole HUD for a level scene and wires it to the player; one line in the scene.</summary>
    public static UI_Manager Create(Scene scene, Abstact_Player player)
    {
        // The component has to exist first, because the builders store into it and bind buttons to
        // it. No builder reads a field that another one has set, so their order settles only the
        // order in which objects are created under the root.
        var canvasGo = scene.Create("HUD");
        canvasGo.AddComponent<Canvas>().SortOrder = 10;
        var ui = canvasGo.AddComponent<UI_Manager>();
        ui.pl = player;
        var root = canvasGo.Transform;

        BuildReadouts(ui, root);
        BuildControls(ui, root, player);
        ui.offCOntroll = Blocker(root, "OffControll");
        ui.objOffControll = Blocker(root, "ObjOffControll");
        BuildStarIcons(ui, root);
        BuildEndPanels(ui, root);
        BuildPauseWindow(ui, root);
        BuildMoreTime(ui, root);
        BuildDieWindow(ui, root);
        BuildWinInfor(ui, root);
        BuildCover(ui, root);
        BuildLoading(ui, root);
        return ui;
    }

    // --- readouts along the top ---------------------------------------------------------------

    private static void BuildReadouts(UI_Manager ui, Transform root)
    {
        // Hearts, with the empty places showing what was lost.
        var hearts = Plate(root, "Hearts", TopLeft, new Vector2(8, 8), new Vector2(94, 30));
        // Each heart is a child of its empty slot, so hiding the heart leaves the slot in view.
        // The slot centres fall at x 18, 47 and 76, which leaves 18 at both ends of the 94 wide
        // plate, and healthImage runs from left to right.
        for (int i = 0; i < 3; i++)
        {
            var slot = Image(hearts, "HeartSlot" + i, "ui/heart_empty", new Vector2(0, 0.5f), new Vector2(18 + i * 29, 0));
            var heart = Image(slot.Transform, "Heart", "ui/heart", Centre, Vector2.Zero);
            ui.healthImage.Add(heart.GameObject);
        }

        var coins = Plate(root, "Coins", TopLeft, new Vector2(8, 42), new Vector2(94, 30));
        Image(coins, "Coin", "items/coin/0", new Vector2(0, 0.5f), new Vector2(17, 0));
        // Room for ten digits of the pixel font at its smallest and one line of it at twice that.
        ui.gemText = Label(coins, "GemText", "0", GemFontSize, Gold, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(60, 28));

        // Puzzle counters, shown when the level tells how many pieces it holds.
        for (int i = 0; i < 2; i++)
        {
            // The plates are 26 high and 30 apart, at y 76 and 106. The same index finds a
            // counter's text in t_amount and its plate in ass.
            var panel = Plate(root, "Puzzle" + i, TopLeft, new Vector2(8, 76 + i * 30), new Vector2(70, 26));
            Icon(panel, "Icon", "puzzle", Gold, new Vector2(0, 0.5f), new Vector2(15, 0));
            ui.t_amount.Add(Label(panel, "Amount", "0/?", 12, Paper, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(40, 20)));
            ui.ass.Add(panel.GameObject);
            panel.GameObject.SetActive(false);
        }

        // Countdown and level number in the middle.
        var timer = Plate(root, "Timer", Top, new Vector2(0, 8), new Vector2(112, 30));
        Icon(timer, "Clock", "clock", Mist, new Vector2(0, 0.5f), new Vector2(18, 0));
        ui.timeText = Label(timer, "TimeText", "00:00", 20, Paper, TextAlign.Centre, new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(80, 26));
        var lv = Plate(root, "Level", Top, new Vector2(0, 40), new Vector2(64, 20));
        // Twice the pixel font and the brightest ink: the level number reads at a glance over any sky.
        ui.levelText = Label(lv, "LevelText", "LV: 1", 16, Paper, TextAlign.Centre, Centre, Vector2.Zero, new Vector2(60, 18));

        // Star slots to the right of the countdown.
        var stars = Plate(root, "Stars", Top, new Vector2(110, 8), new Vector2(92, 30));
        for (int i = 0; i < 3; i++)
        {
            var slot = Image(stars, "StarSlot" + i, "ui/star_slot", new Vector2(0, 0.5f), new Vector2(18 + i * 28, 0));
            ui.lstTransStar.Add(slot.GameObject);
        }

        // Score and pause at the right.
        var score = Plate(root, "Score", TopRight, new Vector2(-52, 8), new Vector2(86, 36));
        ui.scoreText = Label(score, "ScoreText", "SCORE\n0", 12, Paper, TextAlign.Centre, Centre, Vector2.Zero, new Vector2(80, 32));
        var pause = IconButton(root, "PauseButton", "ui/button_round", "pause", TopRight, new Vector2(-8, 8), ui, nameof(PauseButton));
        // IconButton leaves the pivot in the centre for this anchor, which would put the middle of
        // the button 8 from each edge and push part of it off screen. With the top right corner as
        // pivot, the whole button stays 8 inside.
        pause.Rect.Pivot = new Vector2(1, 0);
    }

    private static void BuildStarIcons(UI_Manager ui, Transform root)
    {
        // The flying stars sit on the screen itself, so their anchored position is a screen point.
        for (int i = 0; i < 3; i++)
        {
            var s = Image(root, "Star" + i, "ui/star", TopLeft, Vector2.Zero);
            s.Rect.Pivot = Centre;
            s.GameObject.SetActive(false);
            ui.star.Add(s.GameObject);
        }
    }

    // --- the thumbs' controls -------------------------------------------------------------------

    /// <summary>
    /// The characters' skill pads from content: the first sits on the attack pad (with its shot
    /// counter), the others above the dash. Each calls its method on the player; <see cref="UI_Manager.SetUpPlayer"/>
    /// shows the ones of the character played.
    /// </summary>
    private static void SkillPads(UI_Manager ui, Transform p, Abstact_Player player, GameObject attack)
    {
        ui.skills = SkillSet.Load();
        int extra = 0;
        foreach (var skill in ui.skills.All)
        {
            // All has at least one entry after Load, so All[0] exists. The counter goes up only
            // for skills that get a pad of their own: with three different skills, the first takes
            // the attack pad and the others sit at y -112 and -188. Skill is a record, so the
            // comparison is by value.
            var pad = skill == ui.skills.All[0] ? attack
                : Pad(p, "Skill_" + skill.Name, "ui/pad", skill.Icon, BottomRight, new Vector2(-124, -112 - 76 * extra++));
            // The calls in the skill file were checked against Player, so another kind of
            // Abstact_Player gets the pads without a handler. This is also where the attack pad
            // gets its press action.
            if (player is Player) pad.AddComponent<HoldButton>().OnPress.Bind(player, skill.Call);
            ui.skillPads[skill.Name] = pad;
        }
        ui.GameObject.AddComponent<SkillKeys>().ui = ui;
    }

    private static void BuildControls(UI_Manager ui, Transform root, Abstact_Player player)
    {
        var panel = Widgets.Stretched(root, "PlayerControll");
        ui.playerControll = panel;
        var p = panel.Transform;

        var left = Pad(p, "Left", "ui/pad", "left", BottomLeft, new Vector2(42, -42));
        var leftHold = left.AddComponent<HoldButton>();
        leftHold.OnPress.Bind(player, nameof(Abstact_Player.PlayerRunLeft));
        leftHold.OnRelease.Bind(player, nameof(Abstact_Player.RunMoveUp));

        var right = Pad(p, "Right", "ui/pad", "right", BottomLeft, new Vector2(106, -42));
        var rightHold = right.AddComponent<HoldButton>();
        rightHold.OnPress.Bind(player, nameof(Abstact_Player.PlayerRunRight));
        rightHold.OnRelease.Bind(player, nameof(Abstact_Player.RunMoveUp));

        var jump = Pad(p, "Jump", "ui/pad_big", "up", BottomRight, new Vector2(-48, -48));
        jump.AddComponent<HoldButton>().OnPress.Bind(player, nameof(Abstact_Player.PlayerJump_Button));

        var dash = Pad(p, "Dash", "ui/pad", "dash", BottomRight, new Vector2(-124, -36));
        // The force goes along as text made once, here, so a later change to dashForce does not
        // reach this button. The invariant culture keeps the decimal point: a force of 7.5 is
        // written 7.5 on every machine, never 7,5.
        dash.AddComponent<HoldButton>().OnPress.Bind(player, nameof(Abstact_Player.NinjaDash),
            player.dashForce.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The attack pad carries the free-shot count, then the coin price once they are used up.
        var attack = Pad(p, "Attack", "ui/pad", "fire", BottomRight, new Vector2(-48, -124));
        SkillPads(ui, p, player, attack);
        // The count is drawn on its own plate, so hiding the text hides the badge with it.
        var badge = Plate(attack.Transform, "FreeShots", Centre, new Vector2(20, -20), new Vector2(26, 20));
        var count = badge.GameObject.AddComponent<UIText>();
        // Count and price show the values the component holds while the HUD is built; later
        // changes have to be written to the texts. For the count ui keeps the text itself, for the
        // price just the plate to show or hide.
        count.Text = ui.numberOfBulletStart.ToString();
        count.FontSize = 12;
        count.Colour = Gold;
        ui.t_bulletText = count;
        var price = Plate(attack.Transform, "CoinBullet", Centre, new Vector2(0, 30), new Vector2(46, 18));
        var priceCoin = Image(price, "Coin", "items/coin/0", new Vector2(0, 0.5f), new Vector2(10, 0));
        priceCoin.Rect.SizeDelta = new Vector2(12, 12);
        Label(price, "Price", ui.costBullet.ToString(), 12, Gold, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(26, 16));
        ui.go_coinBullet = price.GameObject;
        price.GameObject.SetActive(false);

        // The joystick steers climbing, above the arrows where the left thumb rests.
        var stickGo = Node(root, "Joystick", BottomLeft, new Vector2(74, -126), new Vector2(64, 64));
        stickGo.GetComponent<UIRect>()!.Pivot = Centre;
        var baseImg = stickGo.AddComponent<UIImage>();
        baseImg.Sprite = SpriteLibrary.Shared.Get("ui/pad_big");
        var handle = Image(stickGo.Transform, "Handle", "ui/stick_knob", Centre, Vector2.Zero);
        handle.RaycastTarget = false;
        handle.Colour = new Color(0xf7, 0xf4, 0xff, 0xc0);
        var stick = stickGo.AddComponent<Joystick>();
        stick.Handle = handle.Rect;
        // Player and HUD share this one Joystick. In ui, joyStick is the game object and joystick
        // the component; the names differ only in case.
        player.joystick = stick;
        ui.joyStick = stickGo;
        ui.joystick = stick;
        stickGo.AddComponent<UIGroup>();
        var showStick = stickGo.AddComponent<ShowWhileClimbing>();
        showStick.player = player;

        // Shown for a player on the pads only, and never over the player.
        var controls = panel.AddComponent<TouchControls>();
        showStick.controls = controls;
        var clear = ui.GameObject.AddComponent<KeepPlayerClear>();
        clear.player = player;
        clear.controls = controls;
        foreach (var pad in new[] { left, right, jump, dash, attack, stickGo })
            clear.pads.Add(pad.GetComponent<UIRect>()!);
    }

    // --- windows ------------------------------------------------------------------------------

    private static void BuildEndPanels(UI_Manager ui, Transform root)
    {
        // Both panels wait off screen and slide to the middle.
        var win = Panel(root, "WinGame", Centre, new Vector2(0, -300), new Vector2(220, 84));
        ui.winGame = win.Rect;
        Localized(win.Transform, "Title", TextLevelComplete, "Level complete!", 16, Gold, new Vector2(0, -20));
        for (int i = 0; i < 3; i++)
        {
            var slot = Image(win.Transform, "StarSlot" + i, "ui/star_slot", Centre, new Vector2(-30 + i * 30, 14));
            var s = Image(slot.Transform, "Star", "ui/star", Centre, Vector2.Zero);
            // The slot stays visible and the star in it starts hidden. listStar belongs to this
            // sliding panel; the win window keeps its stars in a separate list, WinInforUI.stars.
            s.GameObject.SetActive(false);
            ui.listStar.Add(s.GameObject);
        }

        var lose = Panel(root, "LoseGame", Centre, new Vector2(0, 300), new Vector2(220, 100));
        ui.loseGame = lose.Rect;
        Localized(lose.Transform, "Title", TextTimesUp, "Time's up!", 16, Gold, new Vector2(0, -26));
        IconButton(lose.Transform, "Home", "ui/button_round_stone", "home", Centre, new Vector2(-40, 18), ui, nameof(HomeButton));
        IconButton(lose.Transform, "Replay", "ui/button_round", "replay", Centre, new Vector2(40, 18), ui, nameof(ReplayButton));
    }

    private static void BuildPauseWindow(UI_Manager ui, Transform root)
    {
        // Content is the panel, and the positions on it count from its centre. The window is 200
        // high, so the title sits at 28 - 100 = -72, and the lower edge is at 100, below the
        // buttons at 60.
        var w = Window(root, "PauseWindow", new Vector2(260, 200), TextPause, "Pause");
        w.Pop.IgnoreTimeScale = true; // it opens while the game stands still
        ui.pauseWindowObj = w.Root;
        var pt = w.Content;
        Localized(pt, "MusicLabel", TextMusic, "Music", 16, Paper, new Vector2(-50, -30));
        // The switch binds one method for both directions and passes no state along, so
        // On_OffMusicButton has to tell on from off itself. The object kept here is the on track
        // alone.
        ui.musicOnObj = Switch(pt, "MusicSwitch", new Vector2(60, -30), ui, nameof(On_OffMusicButton));
        Localized(pt, "SoundLabel", TextSound, "Sound", 16, Paper, new Vector2(-50, 8));
        ui.soundOnObj = Switch(pt, "SoundSwitch", new Vector2(60, 8), ui, nameof(On_OffSoundButton));

        IconButton(pt, "Home", "ui/button_round_stone", "home", Centre, new Vector2(-90, 60), ui, nameof(HomeButton));
        TextButton(pt, "Resume", "ui/button_go", TextResume, "Resume", Centre, new Vector2(0, 60), ui, nameof(ContinueButton));
        IconButton(pt, "Replay", "ui/button_round", "replay", Centre, new Vector2(90, 60), ui, nameof(ReplayButton));
    }

    private static void BuildMoreTime(UI_Manager ui, Transform root)
    {
        var w = Window(root, "MoreTime", new Vector2(240, 140), TextTimesUp, "Time's up!", WindowPop.Panel);
        var more = w.Root.AddComponent<MoreTime>();
        // With WindowPop.Panel, Opens is the panel's own object and Pop is the tween on it, so
        // scaling through these two leaves the dimmed backdrop at full size. Hiding the whole
        // window takes Root.
        more.contentUIObj = w.Opens;
        more.tweenScale = w.Pop;
        var pt = w.Content;
        Icon(pt, "Clock", "clock", Mist, Centre, new Vector2(0, -8));
        TextButton(pt, "MoreTime", "ui/button_go", TextMoreTime, "+2 minutes", Centre, new Vector2(-50, 38), more, nameof(MoreTime.WatchVideoBT));
        TextButton(pt, "Close", "ui/button_stone", TextClose, "Close", Centre, new Vector2(50, 38), more, nameof(MoreTime.CloseButton));
        ui.moreTimeUI = w.Root;
    }

    private static void BuildDieWindow(UI_Manager ui, Transform root)
    {
        var w = Window(root, "DieWindow", new Vector2(240, 140), TextContinue, "Continue?", WindowPop.Panel);
        w.Root.AddComponent<DieWindown>();
        var die = w.Root.AddComponent<DieUI>();
        // As in the more-time window, DieUI is given the panel and its tween, while ui keeps the
        // root.
        die.dieUIObj = w.Opens;
        die.tweenScale = w.Pop;
        var pt = w.Content;
        die.waitTimeText = Label(pt, "Wait", "5", 20, Paper, TextAlign.Centre, Centre, new Vector2(0, -6), new Vector2(60, 28));
        TextButton(pt, "Continue", "ui/button_go", TextOk, "OK", Centre, new Vector2(-50, 38), ui, nameof(BackToSavePos_BT));
        TextButton(pt, "Replay", "ui/button_stone", TextReplay, "Replay", Centre, new Vector2(50, 38), ui, nameof(ReplayButton));
        ui.dieWindown = w.Root;
    }

    private static void BuildWinInfor(UI_Manager ui, Transform root)
    {
        var w = Window(root, "WinInfor", new Vector2(280, 190), TextLevelComplete, "Level complete!");
        w.Title.Rect.AnchoredPosition += new Vector2(0, -1); // a pixel higher, to clear the large stars
        var info = w.Root.AddComponent<WinInforUI>();
        ui.winInforObj = w.Root;
        ui.winInforui = info;
        // This window uses the default WindowPop.Whole, so the tween sits on the root and scales
        // the backdrop and the panel together.
        ui.winScale = w.Pop;
        var pt = w.Content;
        for (int i = 0; i < 3; i++)
        {
            var slot = Image(pt, "StarSlot" + i, "ui/star_slot", Centre, new Vector2(-34 + i * 34, -34));
            slot.Rect.SizeDelta *= 1.5f;
            var s = Image(slot.Transform, "Star", "ui/star", Centre, Vector2.Zero);
            // Slot and star each have a size of their own, so both are enlarged by the same factor
            // to keep the star matched to its slot.
            s.Rect.SizeDelta *= 1.5f;
            s.GameObject.SetActive(false);
            info.stars.Add(s.GameObject);
        }
        Image(pt, "Coin", "items/coin/0", Centre, new Vector2(-70, 8));
        info.coinText = Label(pt, "Coins", "0", 16, Gold, TextAlign.Left, Centre, new Vector2(-20, 8), new Vector2(60, 24));
        Icon(pt, "Clock", "clock", Mist, Centre, new Vector2(30, 8));
        info.timeText = Label(pt, "Time", "00:00", 16, Paper, TextAlign.Left, Centre, new Vector2(80, 8), new Vector2(70, 24));
        IconButton(pt, "Home", "ui/button_round_stone", "home", Centre, new Vector2(-100, 56), ui, nameof(HomeButton));
        TextButton(pt, "Next", "ui/button_go", TextNextLevel, "Next level", Centre, new Vector2(0, 56), info, nameof(WinInforUI.NextLevelBT));
        IconButton(pt, "Replay", "ui/button_round", "replay", Centre, new Vector2(100, 56), ui, nameof(ReplayButton));
    }

    private static void BuildCover(UI_Manager ui, Transform root)
    {
        var cover = Widgets.Stretched(root, "HideCam");
        ui.hideCamImage = cover.AddComponent<UIImage>();
        ui.hideCamImage.Colour = Color.Black;
        ui.hideCamImage.RaycastTarget = false; // it only hides; the blockers are what stop touches
        // Object and image are both kept: hideCam switches the layer on and off, hideCamImage
        // reaches its colour.
        ui.hideCam = cover;
        cover.SetActive(false);
    }

    private static void BuildLoading(UI_Manager ui, Transform root)
    {
        var load = Widgets.Stretched(root, "LoadImg");
        load.AddComponent<UIImage>().Colour = Ink;
        var runner = Image(load.Transform, "Courier", "chars/courier/idle_0", Centre, new Vector2(0, -16));
        // A fixed box in place of the first frame's own size. UIAnimatedImage changes only the
        // sprite, so the later frames are shown in this same box.
        runner.Rect.SizeDelta = new Vector2(64, 80);
        var ani = runner.GameObject.AddComponent<Animator>();
        // Copies the animator's current frame into the image in LateUpdate; with either reference
        // missing it does nothing.
        var show = runner.GameObject.AddComponent<UIAnimatedImage>();
        show.animator = ani;
        show.image = runner;
        var loading = load.AddComponent<LoadingUI>();
        loading.mainAni = ani;
        loading.timeChange = 0.7f;
        // A clip the library does not have is left out, so aniControllers may hold fewer than
        // three, and a position in it does not stand for a fixed clip.
        foreach (var name in new[] { "loading_run", "loading_jump", "loading_idle" })
            if (AnimationLibrary.Shared.Get(name) is { } c) loading.aniControllers.Add(c);
        Localized(load.Transform, "Text", TextLoading, "Loading...", 16, Mist, new Vector2(0, 50));
        ui.loadImg = load;
        load.SetActive(false);
    }
}
