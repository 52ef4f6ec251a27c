using Hopscape.Engine;
using Hopscape.Engine.Content;

namespace Hopscape.Game;

/// <summary>The language table; a row's position is its text id.</summary>
public sealed class LanguageData : IAsset
{
    public static readonly string[] Columns =
        { "stt", "FontID", "English", "VietNam", "German", "Japanese", "Korean", "Portuguese", "Turkish", "Hindi", "Malay", "Indo" };

    public List<LanguageEntity> Sheet1 = new();

    /// <summary>
    /// Reads the table from CSV with the header above. A malformed file gives an empty table and one
    /// log line; a short row is reported and its missing languages fall back to its English text.
    /// Texts are normalised to NFC.
    /// </summary>
    public static LanguageData FromCsv(string text, string source)
    {
        var data = new LanguageData();
        List<string[]> rows;
        try { rows = Csv.Parse(text); }
        catch (FormatException ex) { Log.Error($"{source}: {ex.Message}; no texts loaded"); return data; }
        if (rows.Count == 0 || !rows[0].Select(h => h.Trim()).SequenceEqual(Columns))
        {
            Log.Error($"{source}: the first line must be the header {string.Join(',', Columns)}; no texts loaded");
            return data;
        }
        for (int r = 1; r < rows.Count; r++)
        {
            var f = rows[r];
            if (f.Length == 1 && f[0].Length == 0) continue; // blank line
            if (f.Length < Columns.Length)
                Log.Warn($"{source}: line {r + 1} has {f.Length} of {Columns.Length} columns; missing texts use English");
            string Cell(int i) => i < f.Length ? f[i].Normalize(System.Text.NormalizationForm.FormC) : "";
            var e = new LanguageEntity
            {
                stt = int.TryParse(Cell(0), out int stt) ? stt : data.Sheet1.Count,
                FontID = int.TryParse(Cell(1), out int font) ? font : 0,
                English = Cell(2),
            };
            string Or(int i) => Cell(i) is { Length: > 0 } s ? s : e.English;
            e.VietNam = Or(3); e.German = Or(4); e.Japanese = Or(5); e.Korean = Or(6);
            e.Portuguese = Or(7); e.Turkish = Or(8); e.Hindi = Or(9); e.Malay = Or(10); e.Indo = Or(11);
            data.Sheet1.Add(e);
        }
        return data;
    }
}
