using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Text;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The start scene's manager: the home panel, the windows it opens (world map, characters,
/// settings), the random tip and the load of the level scene once a level is chosen. The switches,
/// the language and the balance are read from the preferences each time the scene starts.
/// <see cref="StartScene.Build"/> makes the object tree (UIManagerStartScene.Layout.cs).
/// </summary>
public sealed partial class UIManagerStartScene : Singleton<UIManagerStartScene>
{
    public const string TrialKey = "Trial";
    /// <summary>The first lines of the tips file are notes for its writers, never drawn.</summary>
    public const int TipsSkipped = 10;

    public GameObject? objHome;
    public List<GameObject> lstButton = new();
    public GameObject? settingWindow;
    public TweenScale? dailySttingWdScale;
    public int musicOn = 1, soundOn = 1;
    public GameObject? musicOnObj, soundOnObj;
    public UIText? languageText;
    public string keyLanguage = DataInGameMng.LanguageKey;
    public string[] nameLgs = LanguageNames.Load();
    public int _lgIndex;
    public GameObject? CharactorWindow;
    public TweenScale? dailyCharScale;
    public TextAsset tipAsset = new("", "");
    public List<string> lstTip = new();
    public UIText? tipText;
    public GameObject? homeBt;
    public CameraSliding? cameraSliding;
    public GameObject? mapWindow, mapUI;
    public GameObject? loadImg;
    public GameObject? fullScreenOnObj;

    protected override void Start()
    {
        Time.TimeScale = 1; // a level may have been left paused
        musicOn = Prefs.GetInt(SoundMng.MusicKey, 1);
        soundOn = Prefs.GetInt(SoundMng.SoundKey, 1);
        ShowTip();
        if (cameraSliding != null) cameraSliding.Enabled = false;
        homeBt?.SetActive(false);
        // A trial lasts one level: back here it is over before any window can read it.
        if (Prefs.HasKey(TrialKey)) Prefs.DeleteKey(TrialKey);
        int lg = Prefs.GetInt(keyLanguage, 0);
        _lgIndex = lg >= 0 && lg < nameLgs.Length ? lg : 0;
        ShowLanguageName();
        UpdateLanguageText();
    }

    /// <summary>One tip drawn from the lines after the notes; none when the file has no tips.</summary>
    private void ShowTip()
    {
        if (tipText == null) return;
        var lines = tipAsset.Text.Split('\n');
        if (lines.Length <= TipsSkipped) { tipText.Text = ""; return; }
        tipText.Text = lines[Rand.Range(TipsSkipped, lines.Length)].TrimEnd('\r');
    }

    private static void Click() => ButtonKit.Click();

    // --- the world map ---------------------------------------------------------------------------

    public void ShowMapButton()
    {
        Click();
        objHome?.SetActive(false);
        homeBt?.SetActive(true);
        mapWindow?.SetActive(true);
        mapUI?.SetActive(true);
        if (cameraSliding != null) cameraSliding.Enabled = true;
    }

    public void BackMapToMenu()
    {
        Click();
        mapWindow?.SetActive(false);
        homeBt?.SetActive(false);
        mapUI?.SetActive(false);
        if (cameraSliding != null) cameraSliding.Enabled = false;
    }

    /// <summary>Back from the map to the home panel.</summary>
    public void HomeButton()
    {
        Click();
        if (cameraSliding != null) cameraSliding.Enabled = false;
        mapWindow?.SetActive(false);
        mapUI?.SetActive(false);
        homeBt?.SetActive(false);
        objHome?.SetActive(true);
    }

    /// <summary>The level stored under "MapIndex" is played: the loading image, then the level scene.</summary>
    public void LevelButton()
    {
        Click();
        if (loading) return;
        loading = true;
        StartRoutine(LoadScene(GamePlayScene.SceneName), nameof(LoadScene));
    }

    private bool loading;

    private IEnumerator LoadScene(string sceneName)
    {
        loadImg?.SetActive(true);
        yield return Wait.Seconds(2f);
        var load = Runtime.Current.Scenes.LoadAsync(sceneName);
        while (!load.IsDone) yield return null;
    }

    public GameObject? planetWindow;

    /// <summary>The planet carousel, over the map: the map's drawing steps aside for the planets' sky.</summary>
    public void OpenPlanets()
    {
        Click();
        mapWindow?.SetActive(false);
        mapUI?.SetActive(false);
        homeBt?.SetActive(false);
        if (cameraSliding != null) cameraSliding.Enabled = false;
        planetWindow?.SetActive(true);
    }

    public void ClosePlanets()
    {
        Click();
        planetWindow?.SetActive(false);
        mapWindow?.SetActive(true); // and the map's sea comes back as the sky
        mapUI?.SetActive(true);
        homeBt?.SetActive(true);
        if (cameraSliding != null) cameraSliding.Enabled = true;
    }

    // --- settings --------------------------------------------------------------------------------

    public void OpenSetting()
    {
        Click();
        if (settingWindow != null) Windows.Open(settingWindow, dailySttingWdScale);
        musicOnObj?.SetActive(musicOn == 1);
        soundOnObj?.SetActive(soundOn != 0);
        fullScreenOnObj?.SetActive(ScreenMode.IsFullScreen);
        Prefs.SetInt(SoundMng.SoundKey, soundOn);
    }

    public void BackSettingToMenu()
    {
        Click();
        settingWindow?.SetActive(false);
    }

    public void On_OffMusicButton()
    {
        Click();
        musicOn = ButtonKit.FlipMusic(musicOn, musicOnObj);
    }

    public void On_OffSoundButton()
    {
        Click();
        soundOn = ButtonKit.FlipSound(soundOn, soundOnObj);
    }

    public void FullScreenButton()
    {
        Click();
        ScreenMode.Toggle();
        fullScreenOnObj?.SetActive(ScreenMode.IsFullScreen);
    }

    public void RightLanguageBT()
    {
        Click();
        SetLanguage(ButtonKit.Step(_lgIndex, 1, nameLgs.Length));
    }

    public void LeftLanguageBT()
    {
        Click();
        SetLanguage(ButtonKit.Step(_lgIndex, -1, nameLgs.Length));
    }

    /// <summary>One of the language buttons, each showing its language's own name.</summary>
    public void ChooseLanguage(string index)
    {
        Click();
        if (int.TryParse(index, out int i) && i >= 0 && i < nameLgs.Length) SetLanguage(i);
    }

    private void SetLanguage(int index)
    {
        _lgIndex = index;
        Prefs.SetInt(keyLanguage, _lgIndex);
        ShowLanguageName();
        UpdateLanguageText();
    }

    private void ShowLanguageName()
    {
        if (languageText == null || _lgIndex < 0 || _lgIndex >= nameLgs.Length) return;
        languageText.Text = nameLgs[_lgIndex];
        languageText.Language = (Language)_lgIndex;
        languageText.Font = UIFont.For((Language)_lgIndex);
    }

    /// <summary>Every label of the scene, shown or not, in the current language at once.</summary>
    public void UpdateLanguageText()
    {
        foreach (var t in GameObject.Scene?.FindAll<LocalizedText>(includeInactive: true) ?? new List<LocalizedText>())
            t.Apply();
        LanguageChanged?.Invoke();
    }

    /// <summary>Labels built from a text and a number (level names, piece counts) redo themselves.</summary>
    public event Action? LanguageChanged;

    public void AddLanguageListener(Action a) { LanguageChanged -= a; LanguageChanged += a; }
    public void RemoveLanguageListener(Action a) => LanguageChanged -= a;

    // --- characters ------------------------------------------------------------------------------

    public void OpenCharactor()
    {
        Click();
        if (CharactorWindow != null) Windows.Open(CharactorWindow, dailyCharScale);
    }

    public void CharactorToMenu()
    {
        Click();
        CharactorWindow?.SetActive(false);
    }
}
