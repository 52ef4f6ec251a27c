/*
 * Opens the settings window from the start scene and works its switches, arrows and language
 * buttons by their places on screen. Each change is followed to where it has to arrive: the
 * element shown, the stored preference, and for some the live sound, screen or text objects. The
 * expected texts come from the language table read raw through Row, so that an empty cell is not
 * hidden by a fallback. Two tests do more than click: one looks through the whole scene for
 * missing translations, the other compares the key labels.
 */
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.menus;

/// <summary>The settings window of the start scene, clicked and tapped at its buttons' places.</summary>
public class SettingsTests
{
    /// <summary>
    /// Preferences go in through the callback, before the scene is built, because the window shows
    /// what was stored. The mouse flag chooses between a click and a touch for opening.
    /// </summary>
    private static StartMenu Opened(Action? before = null, bool mouse = true)
    {
        var m = new StartMenu(before);
        m.Tap("Home/Settings", mouse);
        m.Host.Frames(20); // the window grows open
        Assert.True(m.Ui.settingWindow!.ActiveSelf);
        return m;
    }

    private const string Panel = "SettingWindow/Panel/";

    /// <summary>
    /// Two switches times two ways of pressing give four cases.
    /// </summary>
    public static TheoryData<string, string, bool> Switches()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var (sw, key) in new[] { ("MusicSwitch", SoundMng.MusicKey), ("SoundSwitch", SoundMng.SoundKey) })
            foreach (bool mouse in new[] { true, false })
                data.Add(sw, key, mouse);
        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_turns_off_and_on_again_and_is_stored(string sw, string key, bool mouse)
    {
        using var m = Opened(mouse: mouse);
        // Held as an object because its active flag is the switch's visible position, which can
        // then be read again after each tap.
        var on = m.Element(Panel + sw + "/On").GameObject;
        Assert.True(on.ActiveSelf);
        m.Tap(Panel + sw, mouse);
        Assert.False(on.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        var sound = Singleton<SoundMng>.singleton!;
        // The running sound manager must follow at once, not only the stored value.
        Assert.False(key == SoundMng.MusicKey ? sound.musicOn : sound.soundOn);
        m.Tap(Panel + sw, mouse);
        Assert.True(on.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    public void The_switches_open_as_stored(int music, int sound, bool musicShown, bool soundShown)
    {
        using var m = Opened(() => { Prefs.SetInt(SoundMng.MusicKey, music); Prefs.SetInt(SoundMng.SoundKey, sound); });
        Assert.Equal(musicShown, m.Shown(Panel + "MusicSwitch/On"));
        Assert.Equal(soundShown, m.Shown(Panel + "SoundSwitch/On"));
    }

    [Fact]
    public void Opening_the_settings_rewrites_the_sound_switch_even_unchanged()
    {
        using var m = new StartMenu();
        // Shows that the 1 found below was written by opening the window and not by building the
        // scene.
        Assert.False(Prefs.HasKey(SoundMng.SoundKey));
        m.Tap("Home/Settings");
        Assert.Equal(1, Prefs.GetInt(SoundMng.SoundKey, -1));
    }

    [Fact]
    public void The_full_screen_switch_flips_the_screen_mode()
    {
        using var m = Opened();
        // Taken from the current mode, not assumed, so the test holds in a window and in full
        // screen. The second tap also puts the mode back, which matters because ScreenMode is
        // static and outlives the test.
        bool before = ScreenMode.IsFullScreen;
        Assert.Equal(before, m.Shown(Panel + "FullScreenSwitch/On"));
        m.Tap(Panel + "FullScreenSwitch");
        Assert.Equal(!before, ScreenMode.IsFullScreen);
        Assert.Equal(!before, m.Shown(Panel + "FullScreenSwitch/On"));
        m.Tap(Panel + "FullScreenSwitch");
        Assert.Equal(before, ScreenMode.IsFullScreen);
    }

    [Fact]
    public void Close_hides_the_window()
    {
        using var m = Opened();
        m.Tap(Panel + "Close");
        Assert.False(m.Ui.settingWindow!.ActiveSelf);
    }

    /// <summary>The language table as written, with no fallback to English, so a hole shows.</summary>
    private static readonly List<string[]> Table = Csv.Parse(TextAsset.Load(DataInGameMng.LanguageTablePath).Text);

    /// <summary>
    /// Text ids start at the table's second row and languages at its third column: id 32 in
    /// language 2 is Table[33][4].
    /// </summary>
    private static string Row(int textId, int language) => Table[textId + 1][2 + language];

    [Theory]
    [InlineData(0, "LanguageRight", 1)]
    [InlineData(9, "LanguageRight", 0)] // the last wraps to the first
    [InlineData(0, "LanguageLeft", 9)]  // the first wraps to the last
    [InlineData(5, "LanguageLeft", 4)]
    public void The_arrows_step_through_the_languages_and_wrap(int start, string arrow, int shown)
    {
        using var m = Opened(() => Prefs.SetInt(DataInGameMng.LanguageKey, start));
        m.Tap(Panel + arrow);
        Assert.Equal(shown, Prefs.GetInt(DataInGameMng.LanguageKey));
        // The window's own index has to agree with the stored one, or the next arrow would step
        // from the wrong language.
        Assert.Equal(shown, m.Ui._lgIndex);
        var name = m.Element(Panel + "LanguageName").GameObject.GetComponent<UIText>()!;
        Assert.Equal(LanguageNames.Load()[shown], name.Text);
        // The name is drawn in the language it names, so the text's Language must change together
        // with its words.
        Assert.Equal((Language)shown, name.Language);
    }

    public static TheoryData<int> AllLanguages() => new(Enumerable.Range(0, Languages.Count));

    /// <summary>
    /// A language button re-localises every text of the scene at once, the open window's and those
    /// of the panels not shown, each in its language's script.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void A_language_button_relocalises_every_text_at_once(int lg)
    {
        // Starts in a language other than the one under test, 1 for language 0 and 0 for the rest,
        // so that the tap always has something to change.
        using var m = Opened(() => Prefs.SetInt(DataInGameMng.LanguageKey, lg == 0 ? 1 : 0));
        var button = m.Element(Panel + "Language" + lg + "/Name").GameObject.GetComponent<UIText>()!;
        Assert.Equal((Language)lg, button.Language); // each name in its own script
        Assert.Equal(LanguageNames.Load()[lg], button.Text);
        m.Tap(Panel + "Language" + lg);
        Assert.Equal(lg, Prefs.GetInt(DataInGameMng.LanguageKey));
        // Pairs of element and text id, some in the open window and some on the home screen behind
        // it. The ids are written by hand, so giving one of these elements another text means
        // changing it here.
        foreach (var (path, id) in new[] { (Panel + "Title", 1), (Panel + "MusicLabel", 2), (Panel + "Close/Text", 32), ("Home/Play/Text", 0), ("Home/Characters/Text", 10) })
        {
            var t = m.Element(path).GameObject.GetComponent<UIText>()!;
            Assert.Equal(Row(id, lg), t.Text);
            Assert.Equal((Language)lg, t.Language);
        }
    }

    [Fact]
    public void Every_text_of_the_start_scene_is_in_all_ten_languages()
    {
        using var m = new StartMenu();
        // Inactive objects are included because the closed windows hold most of their texts while
        // hidden; an id used twice is checked once.
        var ids = m.Scene.FindAll<LocalizedText>(includeInactive: true).Select(t => t.textId).Distinct().ToList();
        Assert.NotEmpty(ids);
        foreach (int id in ids)
        {
            // The row for an id sits one further down, so id + 1 has to be a valid index before
            // Row may read it.
            Assert.True(id + 1 < Table.Count, $"text id {id} has no row");
            for (int lg = 0; lg < Languages.Count; lg++)
                Assert.False(string.IsNullOrWhiteSpace(Row(id, lg)), $"text id {id} has no text in language {lg}");
        }
    }

    [Theory]
    [InlineData("Move", "← →")]
    [InlineData("Jump", "↑")]
    [InlineData("Crouch", "↓")]
    [InlineData("Dash", "Shift C")]
    [InlineData("Attack", "Space")]
    [InlineData("Pause", "Esc")]
    public void The_keys_shown_are_the_keys_the_game_reads(string action, string keys)
    {
        // The expected labels are spelled out in the cases above, so a new label in the window has
        // to be entered there too.
        using var m = Opened();
        Assert.Equal(keys, m.Text(Panel + "Keys" + action));
    }
}
