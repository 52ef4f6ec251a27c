/*
 * Covers the game's two text tables, time limits per level and labels per language, and the
 * DataInGameMng object that serves them. Small inline tables exercise parsing, fallbacks and
 * malformed input, while LanguageContentTests runs the same lookups on the shipped content. Make
 * assigns the time table before the object enters the scene, and tests that need the parsed list
 * run a frame before reading it. The language table can be replaced afterwards, as the lookup test
 * does.
 */
using Hopscape.Engine;
using Hopscape.Engine.Content;

namespace Hopscape.Game.Tests.core;

public class DataInGameMngTests
{
    [Theory]
    [InlineData("level,minute,second\nMap1,2,0\nMap2,1,30", "2:00 1:30")]
    [InlineData("level,minute,second\r\nMap1, 2 ,0\r\nMap2,1,30\r\n", "2:00 1:30")]   // spaces and CR accepted
    [InlineData("header\nMap1,x,15\nMap2,3,", "0:15 3:00")]                           // unparsable counts as 0
    [InlineData("header\nMap1,2,0\n\n\n", "2:00")]                                    // trailing empty lines ignored
    [InlineData("header\nMap1,2\nMap2,1,5", "2:00 1:05")]                             // short line keeps its level's place
    [InlineData("header only", "")]
    [InlineData("", "")]
    public void The_time_table_gives_one_limit_per_level_line(string text, string expected)
    {
        using var t = new TestHost();
        // The limits are compared through their own text form, which pads the seconds: 1 minute 5
        // seconds must print as 1:05.
        var got = string.Join(' ', TimeConfig.ParseTable(text));
        Assert.Equal(expected, got);
    }

    private static DataInGameMng Make(TestHost t, string table)
    {
        var m = new GameObject("Data").AddComponent<DataInGameMng>();
        m.timeDT = new TextAsset("tables/time.csv", table);
        t.Scene.Add(m.GameObject);
        return m;
    }

    [Fact]
    public void A_second_instance_removes_itself_and_the_first_keeps_its_table()
    {
        using var t = new TestHost();
        // An empty scene is enough: loading it shows that the first instance outlives a scene
        // change.
        t.Runtime.Scenes.Register("Start", s => { });
        var first = Make(t, "h\nA,2,0");
        t.Frame();
        Assert.Equal(2, first.LstTime![0].minute);

        t.Runtime.Scenes.Load("Start");
        t.Frame();
        // The second table holds 9:09, so a takeover by the newcomer would show in the minutes
        // read below.
        var second = Make(t, "h\nA,9,9");
        t.Frame();
        t.Frame();
        // Uses the engine's == on purpose: the reference itself is not null, but the destroyed
        // object compares equal to null.
        Assert.True(second == null);
        Assert.False(first == null);
        Assert.Same(first, Singleton<DataInGameMng>.singleton);
        Assert.Equal(2, first.LstTime![0].minute);
        Assert.Same(first, Singleton<DataInGameMng>.singleton);
    }

    /// <summary>
    /// After the id and font columns come the ten languages, index 0 for English to 9 for Indo. Row
    /// 1 has a comma inside quotes and row 2 stops after English, to exercise quoting and the
    /// fallback for a missing cell.
    /// </summary>
    private const string Table =
        "stt,FontID,English,VietNam,German,Japanese,Korean,Portuguese,Turkish,Hindi,Malay,Indo\n" +
        "0,0,Play,Chơi,Spielen,プレイ,플레이,Jogar,Oyna,खेलें,Main,Main\n" +
        "1,0,\"Settings, all\",Cài đặt,Einstellungen,設定,설정,Configurações,Ayarlar,सेटिंग्स,Tetapan,Pengaturan\n" +
        "2,0,Music\n";

    [Theory]
    [InlineData(0, 2, "Spielen")]
    [InlineData(0, 9, "Main")]
    [InlineData(1, 0, "Settings, all")]
    [InlineData(1, 12, "Settings, all")]  // an index outside 1..9 is English
    [InlineData(1, -1, "Settings, all")]
    [InlineData(2, 4, "Music")]           // a short row falls back to English
    [InlineData(3, 0, "")]                // no such row
    public void Text_lookup_by_id_and_language(int id, int lang, string expected)
    {
        using var t = new TestHost();
        var m = Make(t, "h");
        m.languageData = LanguageData.FromCsv(Table, "tables/language.csv");
        Assert.Equal(expected, m.GetTextLanguage(id, lang));
    }

    [Fact]
    public void A_malformed_language_table_is_reported_and_reads_as_empty()
    {
        using var t = new TestHost();
        // The quote never closes, so the row cannot be read; the result must still be a usable
        // empty table.
        var bad = LanguageData.FromCsv("stt,FontID,English\n0,0,\"unclosed", "tables/language.csv");
        Assert.Empty(bad.Sheet1);
        Assert.True(t.Log.Contains("tables/language.csv"));
        // Here the accented letter is spelt as a plain o with two combining marks; loading must
        // join them into the single character U+1ED1.
        var composed = LanguageData.FromCsv(Table.Replace("Chơi", "Cho\u0302\u0301i"), "x");
        Assert.Equal("Ch\u1ED1i", composed.Sheet1[0].VietNam); // normalised to NFC
    }
}

/// <summary>
/// Runs on the shipped tables, so the expected words must follow any edit of text id 2 in the
/// language file.
/// </summary>
public class LanguageContentTests
{
    [Theory]
    [InlineData(2, "Musik", Hopscape.Engine.Text.Language.German)]
    [InlineData(0, "Music", Hopscape.Engine.Text.Language.English)]
    [InlineData(12, "Music", Hopscape.Engine.Text.Language.English)]   // outside 0..9: English
    [InlineData(3, "音楽", Hopscape.Engine.Text.Language.Japanese)]
    public void Labels_take_the_stored_language_text_and_its_font(int lg, string expected, Hopscape.Engine.Text.Language font)
    {
        using var t = new TestHost();
        var m = DataInGameMng.Create(t.Scene);
        t.Frame();
        // One line is taken off for the header. Blank lines at the end of the file would be
        // counted here though the parser ignores them, so the file must not gain any.
        Assert.Equal(File.ReadLines(ContentRoot.Resolve("tables/time-limits.csv")).Count() - 1, m.LstTime!.Count); // the shipped time table, a row per level
        // Stored after the manager has been created and has run a frame, so the label shows that a
        // later language change is picked up.
        Prefs.SetInt(DataInGameMng.LanguageKey, lg);
        var label = t.Scene.Create("Label").AddComponent<Hopscape.Engine.UI.UIText>();
        m.ChangeText(label, 2); // text id 2: the music switch's label
        Assert.Equal(expected, label.Text);
        Assert.Equal(font, label.Font.Language);
        Assert.Equal(0, t.Log.ErrorCount + t.Log.WarningCount);
    }
}
