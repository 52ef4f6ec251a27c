using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level's interface: hearts, coins, score, stars, puzzle counters, free shots and the
/// countdown; the pause window with its switches; the black cover; the two input blockers; and the
/// windows of the level's end, death and time-out. The game state and the level pieces call it.
/// <see cref="Create"/> builds the whole tree in code (see UI_Manager.Layout.cs).
/// </summary>
public sealed partial class UI_Manager : Singleton<UI_Manager>
{
    public const string MapIndexKey = "MapIndex";
    public const string GamePlayScene = "GamePlay";
    public const string StartSceneName = "StartScene";
    /// <summary>Frames in one countdown second (the game runs at 60 frames per second).</summary>
    public const int FramesPerSecond = 60;
    /// <summary>The coin readout's size, and the smallest it shrinks to for a long balance (virtual pixels).</summary>
    public const float GemFontSize = 16, MinGemFontSize = 8;

    public GameObject? joyStick;
    public Joystick? joystick;
    public GameObject? playerControll;

    public int numberOfBulletStart = 5;
    public int costBullet = 50;
    public UIText? t_bulletText;
    public GameObject? go_coinBullet;
    public int _countBullet;

    public List<GameObject> healthImage = new();
    public UIText? gemText;

    public bool win;
    public UIRect? winGame;
    public List<GameObject> listStar = new();
    public UIRect? loseGame;
    public List<GameObject> star = new();
    public List<GameObject> lstTransStar = new();
    public UIText? scoreText;
    public UIText? levelText;

    public GameObject? pauseWindowObj;
    public int musicOn = 1, soundOn = 1;
    public GameObject? musicOnObj, soundOnObj;

    public GameObject? loadImg;
    public GameObject? offCOntroll;
    public GameObject? hideCam;
    public UIImage? hideCamImage;
    public Abstact_Player? pl;
    public List<GameObject> ass = new();
    public List<UIText> t_amount = new();
    public GameObject? objOffControll;

    public GameObject? winInforObj;
    public WinInforUI? winInforui;
    public TweenScale? winScale;
    public GameObject? dieWindown;
    public UIText? timeText;
    public GameObject? moreTimeUI;
    public int _minuteCount;
    public int _secondCount = 60;
    public GameObject? objRpc;
    public GameObject? coinEff;
    public int tt = FramesPerSecond;
    public bool checkMoreTime;

    /// <summary>The level being played, read from "MapIndex" at start (the loader's number once it exists).</summary>
    public int mapIndex = 1;
    /// <summary>The level has no usable time limit: the countdown shows dashes and never runs out.</summary>
    public bool untimed;
    /// <summary>Set by a scene that is no numbered level (the movement course): shown instead of "LV: n", with no countdown.</summary>
    public string courseName = "";
    /// <summary>The character kind last asked for by <see cref="SetUpPlayer"/> (0..3), or -1.</summary>
    public int playerKind = -1;
    /// <summary>The characters' skill pads (content/hud/skills.json) and the pad of each skill by name.</summary>
    [NotCopied] public SkillSet? skills;
    [NotCopied] public Dictionary<string, GameObject> skillPads = new();

    [NotCopied] private int shownMinute = int.MinValue, shownSecond = int.MinValue;

    public int MinuteCount { get => _minuteCount; set => _minuteCount = value; }
    public bool CheckMoreTime { get => checkMoreTime; set => checkMoreTime = value; }

    protected override void Start()
    {
        win = false;
        Time.TimeScale = 1;
        mapIndex = Prefs.GetInt(MapIndexKey, 1);
        UpdateScoreText(0);
        if (hideCam != null)
        {
            if (hideCamImage != null) hideCamImage.Colour = Color.Black;
            hideCam.SetActive(true);
            HideCam(0.2f, 0);
        }
        musicOn = Prefs.GetInt(SoundMng.MusicKey, 1);
        soundOn = Prefs.GetInt(SoundMng.SoundKey, 1);
        for (int i = 0; i < ass.Count && i < t_amount.Count; i++) t_amount[i].Text = "0/?";
        if (levelText != null) levelText.Text = courseName.Length > 0 ? courseName : "LV: " + mapIndex;
        if (courseName.Length > 0) untimed = true;
        else TakeTimeLimit();
        ShowTime(_secondCount);
        _countBullet = numberOfBulletStart;
        if (t_bulletText != null) t_bulletText.Text = _countBullet.ToString();
    }

    /// <summary>
    /// The countdown starts from the level's limit; a whole number of minutes starts one minute
    /// lower with 60 seconds. A level without a row in the table, or with 0:00, is untimed: the
    /// countdown must not read outside the table, and a limit of nothing would end the level at once.
    /// The in-game data is built first in the scene, so its table is read by now; without it the
    /// level is untimed too.
    /// </summary>
    private void TakeTimeLimit()
    {
        var table = Singleton<DataInGameMng>.singleton?.LstTime;
        if (table is null)
        {
            Log.WarnOnce("hud-no-time-table", "level HUD: there is no time table in the scene (DataInGameMng); the level is untimed");
            untimed = true;
            return;
        }
        int i = mapIndex - 1;
        if (i < 0 || i >= table.Count || table[i].minute <= 0 && table[i].second <= 0)
        {
            Log.WarnOnce("hud-no-time-" + mapIndex, $"time table: level {mapIndex} has no time limit ({table.Count} rows); the level is untimed");
            untimed = true;
            return;
        }
        untimed = false;
        _minuteCount = table[i].minute;
        _secondCount = table[i].second;
        if (_secondCount == 0) { _minuteCount -= 1; _secondCount = 60; }
        PrepareTimeTexts(_minuteCount + 2); // and the extra two minutes a video can add
    }

    protected override void Update()
    {
        PauseKey();
        UpdateTime();
    }

    /// <summary>Escape or the pad's Start opens the pause window and closes it again, like its buttons.</summary>
    private void PauseKey()
    {
        var input = Runtime.Current.GetSystem<InputService>();
        if (input is null || pauseWindowObj == null || !input.GetActionDown(InputAction.Pause)) return;
        if (pauseWindowObj.ActiveSelf) ContinueButton();
        else if (CanPause) PauseButton();
    }

    protected override void OnEnable() => Runtime.Current.FocusChanged += FocusChanged;

    protected override void OnDisable() => Runtime.Current.FocusChanged -= FocusChanged;

    /// <summary>
    /// Losing focus opens the pause window, silently, as a phone does when the player looks away;
    /// they come back to a game that says why it stopped and goes on with Resume.
    /// </summary>
    private void FocusChanged(FocusChange change)
    {
        if (change.Focused || pauseWindowObj == null) return;
        if (CanPause) OpenPauseWindow();
        change.Paused |= pauseWindowObj.ActiveSelf;
    }

    /// <summary>One frame of the countdown: 60 frames make a second, whatever their length; paused frames do not count.</summary>
    public void UpdateTime()
    {
        if (win || untimed) return;
        if (_minuteCount > 0 || _secondCount > 0)
        {
            int s = _secondCount;
            tt = (int)(tt - Time.DeltaTime);
            if (tt <= 0)
            {
                if (s > 0) { _secondCount = s - 1; s = _secondCount; }
                tt = FramesPerSecond;
            }
            if (s <= 0 && _minuteCount >= 1)
            {
                _minuteCount -= 1;
                _secondCount = 60;
                s = 60;
            }
            ShowTime(s);
        }
        else if (!checkMoreTime)
        {
            if (moreTimeUI != null) moreTimeUI.SetActive(true);
            checkMoreTime = true;
        }
    }

    /// <summary>"0", the minutes, ":0" or ":", the seconds; built only when a number changes.</summary>
    private void ShowTime(int s)
    {
        if (timeText == null) return;
        if (untimed) { timeText.Text = "--:--"; return; }
        if (s == shownSecond && _minuteCount == shownMinute) return;
        shownSecond = s;
        shownMinute = _minuteCount;
        timeText.Text = FormatTime(_minuteCount, s);
    }

    public static string FormatTime(int minutes, int seconds)
    {
        // The texts of a countdown are made once and reused, so the running clock allocates nothing.
        if ((uint)minutes < TimeTextMinutes && (uint)seconds <= 60)
            return TimeTexts[minutes * 61 + seconds] ??= "0" + minutes + (seconds < 10 ? ":0" : ":") + seconds;
        return "0" + minutes + (seconds < 10 ? ":0" : ":") + seconds;
    }

    private const int TimeTextMinutes = 100;
    private static readonly string?[] TimeTexts = new string?[TimeTextMinutes * 61];

    /// <summary>Makes the texts of a countdown from a limit ahead of time.</summary>
    public static void PrepareTimeTexts(int minutes)
    {
        for (int m = 0; m <= Math.Min(minutes, TimeTextMinutes - 1); m++)
            for (int sec = 0; sec <= 60; sec++) FormatTime(m, sec);
    }

    public int GetSumTime() => _secondCount + 60 * _minuteCount;

    // --- readouts -------------------------------------------------------------------------------

    public void UpdateHealthPlayer(int numberOfHealth)
    {
        for (int i = 0; i < 3 && i < healthImage.Count; i++) healthImage[i].SetActive(i < numberOfHealth);
    }

    public void UpdateGemText(int num)
    {
        if (gemText == null) return;
        gemText.Text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A big balance takes a smaller size rather than run out of the coin plate.
        gemText.FontSize = GemFontSize;
        // The label sits on a point anchor, so its width is its size delta, known before the first layout.
        float room = gemText.Rect.SizeDelta.X;
        while (gemText.FontSize > MinGemFontSize && gemText.Measure().X > room) gemText.FontSize--;
    }

    public void UpdateScoreText(int point)
    {
        if (scoreText != null) scoreText.Text = "SCORE\n" + point;
    }

    /// <summary>Flies HUD star <paramref name="index"/> from the world point where it was taken to its slot.</summary>
    public void SetStarTrue(int index, Vector2 startPos)
    {
        if (index < 0 || index >= star.Count) return;
        var icon = star[index];
        var rect = icon.GetComponent<UIRect>();
        var cam = Camera.Main;
        if (rect is null || index >= lstTransStar.Count) { icon.SetActive(true); return; }
        var from = cam != null ? cam.WorldToScreen(startPos) : startPos;
        var to = StarTarget(index);
        // Star icons are anchored at the screen's top-left corner, so their anchored position is a screen point.
        rect.AnchoredPosition = from;
        icon.SetActive(true);
        Runtime.Current.GetSystem<TweenRunner>()?.KillOwnedBy(rect);
        rect.AnchoredMoveTo(to, 0.4f).SetEase(Ease.OutCubic);
    }

    /// <summary>The screen point of star slot <paramref name="index"/>.</summary>
    public Vector2 StarTarget(int index)
    {
        var slot = lstTransStar[index].GetComponent<UIRect>();
        if (slot is null) return Vector2.Zero;
        UISystem.For(Runtime.Current).Layout();
        return slot.ScreenCentre;
    }

    /// <summary>Counts one shot. True: the free shots are used up and this shot costs <see cref="costBullet"/> coins.</summary>
    public bool UpdateAttackButton()
    {
        _countBullet -= 1;
        if (_countBullet > 0)
        {
            if (t_bulletText != null) t_bulletText.Text = _countBullet.ToString();
            return false;
        }
        _countBullet = 0;
        if (t_bulletText != null) t_bulletText.GameObject.SetActive(false);
        if (go_coinBullet != null) go_coinBullet.SetActive(true);
        return true;
    }

    public void SetActiverFalse_AttackButton(bool hide) { }

    public void SetActiverFalse_playerControll(bool hide)
    {
        if (hide)
        {
            if (joystick != null) joystick.Horizontal = 0;
            joyStick?.SetActive(false);
            playerControll?.SetActive(false);
        }
        else
        {
            joyStick?.SetActive(true);
            playerControll?.SetActive(true);
        }
    }

    public void OffControll(bool off) => offCOntroll?.SetActive(off);

    public void SetOffControll(bool off) => objOffControll?.SetActive(off);

    /// <summary>The character kind for the level: the player takes it and its looks.</summary>
    public void SetUpPlayer(int a)
    {
        if (a is < 0 or > 3) return;
        playerKind = a;
        ShowSkillPads(a);
        if (Singleton<Abstact_Player>.singleton is not Player player) return;
        player.typePlayer = (TypePlayer)a;
        player.ChangeAniPlayer();
    }

    /// <summary>Shows the skill pads of the character <paramref name="kind"/> and hides the others.</summary>
    public void ShowSkillPads(int kind)
    {
        if (skills is null) return;
        var mine = skills.For(kind);
        foreach (var (name, pad) in skillPads)
        {
            bool shown = false;
            foreach (var s in mine) shown |= s.Name == name;
            pad.SetActive(shown);
        }
    }

    public void ShowAsset(int[] am, int[] rewared)
    {
        foreach (var p in ass) p.SetActive(true);
        for (int i = 0; i < am.Length && i < t_amount.Count && i < rewared.Length; i++)
            t_amount[i].Text = rewared[i] + "/" + am[i];
    }

    // --- the cover -----------------------------------------------------------------------------

    public void HideCam(float time, float timeSt) => StartRoutine(HideCamRoutine(time, timeSt), nameof(HideCam));

    private IEnumerator HideCamRoutine(float time, float timeSt)
    {
        if (timeSt > 0) yield return Wait.Seconds(timeSt);
        else yield return null;
        if (hideCam == null || hideCamImage == null) yield break;
        hideCam.SetActive(true);
        var img = hideCamImage;
        Runtime.Current.GetSystem<TweenRunner>()?.KillOwnedBy(img);
        img.ColourTo(Color.Black, 0.5f);
        yield return Wait.Seconds(time);
        // From whatever shade the cover has reached.
        Runtime.Current.GetSystem<TweenRunner>()?.KillOwnedBy(img);
        img.ColourTo(Color.Transparent, 0.5f).OnComplete(() => { if (hideCam != null) hideCam.SetActive(false); });
    }

    // --- level end, death, time-out ---------------------------------------------------------------

    public void SetLevelComplete()
    {
        SetActiverFalse_playerControll(true);
        var gm = Singleton<GameManager>.singleton;
        int stars = gm != null ? gm.numberStar : 0;
        for (int i = 0; i < listStar.Count; i++) listStar[i].SetActive(i < stars);
        Prefs.SetInt("Level" + Runtime.Current.Scenes.Active.BuildIndex, stars);
        winGame?.AnchoredMoveTo(Vector2.Zero, 0.3f);
    }

    public void ShowWinInfor()
    {
        win = true;
        if (winInforObj != null) Windows.Open(winInforObj, winScale);
        var gm = Singleton<GameManager>.singleton;
        int stars = gm != null ? gm.numberStar : 0;
        int gained = gm != null ? gm.countGem : 0;
        if (winInforui != null)
        {
            winInforui.ShowInFor(stars, Math.Max(0, playerKind), gained, GetSumTime());
            winInforui.ShowStarInfor(stars);
        }
    }

    public void SetLoseGame()
    {
        SetActiverFalse_playerControll(true);
        loseGame?.AnchoredMoveTo(Vector2.Zero, 0.3f);
    }

    public void ShowDieWindow() => dieWindown?.SetActive(true);

    /// <summary>Continue at the last save point: the death window goes and the controls come back.</summary>
    public void BackToSavePos_BT()
    {
        dieWindown?.SetActive(false);
        SetOffControll(false);
        SetActiverFalse_playerControll(false);
        Time.TimeScale = 1;
    }

    public void BackToSpecialPos_BT_coin(int price)
    {
        var gm = Singleton<GameManager>.singleton;
        if (gm == null || gm.Gem < price) return;
        gm.SubtractGem(price, true);
        BackToSavePos_BT();
    }

    public void BackToSpecialPos_BT_Ads() => TamselBridge.instance?.ShowRewarded(BackToSavePos_BT, null);

    // --- buttons -------------------------------------------------------------------------------

    private static void Click() => Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);

    public void PauseButton()
    {
        Click();
        OpenPauseWindow();
    }

    private bool CanPause => pauseWindowObj != null && !pauseWindowObj.ActiveSelf && Time.TimeScale > 0 && !win && (loadImg == null || !loadImg.ActiveSelf);

    /// <summary>What the pause button does after its click: the window opens and time stands still.</summary>
    private void OpenPauseWindow()
    {
        if (pauseWindowObj != null)
        {
            var tween = pauseWindowObj.GetComponent<TweenScale>();
            if (tween != null) tween.IgnoreTimeScale = true; // it opens while the game stands still
            Windows.Open(pauseWindowObj, tween);
        }
        musicOnObj?.SetActive(musicOn == 1);
        soundOnObj?.SetActive(soundOn != 0);
        Prefs.SetInt(SoundMng.SoundKey, soundOn);
        Time.TimeScale = 0;
    }

    public void ContinueButton()
    {
        Click();
        pauseWindowObj?.SetActive(false);
        Time.TimeScale = 1;
    }

    /// <summary>
    /// Home: the start scene once it exists; until then the level scene again at the stored level,
    /// so leaving a level never throws away the progress that got the player there.
    /// </summary>
    public void HomeButton()
    {
        Click();
        LoadLevel(Runtime.Current.Scenes.Exists(StartSceneName) ? StartSceneName : GamePlayScene);
    }

    public void ReplayButton()
    {
        Click();
        LoadLevel(GamePlayScene);
        TamselBridge.LogEvent("play_level" + mapIndex);
    }

    public void On_OffMusicButton()
    {
        Click();
        musicOn = musicOn == 0 ? 1 : 0;
        musicOnObj?.SetActive(musicOn == 1);
        Singleton<SoundMng>.singleton?.UpdateMusicAudio(musicOn);
        Prefs.SetInt(SoundMng.MusicKey, musicOn);
    }

    public void On_OffSoundButton()
    {
        Click();
        soundOn = soundOn == 0 ? 1 : 0;
        soundOnObj?.SetActive(soundOn != 0);
        Singleton<SoundMng>.singleton?.UpdateSoundAudio(soundOn == 1);
        Prefs.SetInt(SoundMng.SoundKey, soundOn);
    }

    /// <summary>The next scene by build order, at once (a content button of scenes numbered "Level" n).</summary>
    public void NextLevel()
    {
        var scenes = Runtime.Current.Scenes;
        string name = "Level" + (scenes.Active.BuildIndex + 1);
        if (!scenes.Exists(name)) { Log.Warn($"next level: there is no scene '{name}'"); return; }
        scenes.Load(name);
    }

    // --- scene loads ---------------------------------------------------------------------------

    public void LoadLevel(string nameScene) => StartRoutine(LoadScene(nameScene), nameof(LoadScene));

    /// <summary>
    /// Shows the loading image for two seconds, then loads. A scene that is not registered reloads
    /// the scene being played instead (the level scene may not exist in a test course).
    /// </summary>
    private IEnumerator LoadScene(string sceneName)
    {
        var scenes = Runtime.Current.Scenes;
        Time.TimeScale = 1;
        loadImg?.SetActive(true);
        yield return Wait.Seconds(2f);
        if (!scenes.Exists(sceneName))
        {
            string instead = scenes.Active.Name;
            Log.Warn($"scene load: there is no scene '{sceneName}'; reloading '{instead}'");
            sceneName = instead;
        }
        var load = scenes.LoadAsync(sceneName);
        while (!load.IsDone) yield return null;
    }
}
