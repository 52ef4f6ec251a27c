using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// In-game data that outlives scenes: the language table, the time limit of every level and the
/// power-up durations. The first instance stays for the whole run; later ones remove themselves.
/// </summary>
public sealed class DataInGameMng : Singleton<DataInGameMng>
{
    public const string LanguageKey = "lg";
    public const string TimeTablePath = "tables/time-limits.csv";
    public const string LanguageTablePath = "tables/language.csv";

    public TextAsset timeDT = new("", "");
    public LanguageData languageData = new();
    public float magnetTime = 10f;
    public float shieldTime = 10f;
    public List<TimeConfig>? lstTime;
    /// <summary>One font per language index 0..9.</summary>
    public UIFont[] fonts = Enumerable.Range(0, Languages.Count).Select(i => UIFont.For((Language)i)).ToArray();
    /// <summary>The font of the most recent text lookup.</summary>
    public UIFont? fontCurrent;

    // The kept instance of the persistent rule. One per runtime thread, so parallel test runs do not
    // share it; everyone else reaches the manager through Singleton<DataInGameMng>.singleton.
    [ThreadStatic] private static DataInGameMng? instance;

    public List<TimeConfig>? LstTime
    {
        get => lstTime;
        set => lstTime = value;
    }

    protected override void Start()
    {
        if (!Persistent.Claim(ref instance, this)) return;
        if (lstTime is not null) return;
        lstTime = TimeConfig.ParseTable(timeDT.Text, string.IsNullOrEmpty(timeDT.Name) ? "time table" : "content/" + timeDT.Name);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The text of row <paramref name="textID"/> in the language of <paramref name="countryID"/>
    /// (English for any index outside 1..9). A text id with no row gives "" and is reported once.
    /// </summary>
    public string GetTextLanguage(int textID, int countryID)
    {
        currentLanguage = countryID is >= 1 and <= 9 ? countryID : 0;
        fontCurrent = currentLanguage < fonts.Length ? fonts[currentLanguage] : null;
        var rows = languageData.Sheet1;
        if (textID < 0 || textID >= rows.Count)
        {
            Log.WarnOnce($"text-id-{textID}", $"language table: there is no text id {textID} ({rows.Count} rows)");
            return "";
        }
        return rows[textID].Text(countryID);
    }

    /// <summary>The language index of the most recent lookup (its font is the current font).</summary>
    public int currentLanguage;

    /// <summary>Puts the current language's text of a row into a label, in that language's font.</summary>
    public void ChangeText(UIText text, int textID)
    {
        int lg = Prefs.GetInt(LanguageKey, 0);
        text.Text = GetTextLanguage(textID, lg);
        if (fontCurrent is not null) text.Font = fontCurrent;
    }

    /// <summary>
    /// The manager with the tables from content, as the first scene of a run holds it; when one lives
    /// on from an earlier scene (or was built earlier this frame) that one is returned.
    /// </summary>
    public static DataInGameMng Create(Scene scene)
    {
        if (Singleton<DataInGameMng>.singleton is { } live) return live;
        var m = new GameObject("DataInGameMng").AddComponent<DataInGameMng>();
        m.timeDT = TextAsset.Load(TimeTablePath);
        var lang = TextAsset.Load(LanguageTablePath);
        m.languageData = LanguageData.FromCsv(lang.Text, "content/" + LanguageTablePath);
        scene.Add(m.GameObject);
        return m;
    }
}
