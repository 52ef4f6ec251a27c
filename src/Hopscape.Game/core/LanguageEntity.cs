namespace Hopscape.Game;

/// <summary>One row of the language table: a running number, a font id and one text per language.</summary>
public sealed class LanguageEntity
{
    public int stt;
    public int FontID;
    public string English = "";
    public string VietNam = "";
    public string German = "";
    public string Japanese = "";
    public string Korean = "";
    public string Portuguese = "";
    public string Turkish = "";
    public string Hindi = "";
    public string Malay = "";
    public string Indo = "";

    /// <summary>The text in the column of a language index; any index outside 1..9 is English.</summary>
    public string Text(int languageIndex) => languageIndex switch
    {
        1 => VietNam,
        2 => German,
        3 => Japanese,
        4 => Korean,
        5 => Portuguese,
        6 => Turkish,
        7 => Hindi,
        8 => Malay,
        9 => Indo,
        _ => English,
    };
}
