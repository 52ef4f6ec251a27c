using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Text;

namespace Hopscape.Game;

/// <summary>Each language's name in its own script, in the order of the language table's columns.</summary>
public static class LanguageNames
{
    public const string TablePath = "tables/language-names.csv";

    /// <summary>
    /// The names from content; a missing or damaged row is one log line and the language's
    /// English name in its place, so every language keeps a button.
    /// </summary>
    public static string[] Load()
    {
        var names = Enumerable.Range(0, Languages.Count).Select(i => ((Language)i).ToString()).ToArray();
        string source = "content/" + TablePath;
        List<string[]> rows;
        try { rows = Csv.Parse(TextAsset.Load(TablePath).Text); }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            Log.Warn($"{source}: {ex.Message}; the languages keep their English names");
            return names;
        }
        var found = new bool[names.Length];
        for (int r = 1; r < rows.Count; r++)
        {
            var f = rows[r];
            if (f.Length >= 2 && int.TryParse(f[0], out int i) && i >= 0 && i < names.Length && f[1].Trim().Length > 0)
            {
                names[i] = f[1].Trim().Normalize(System.Text.NormalizationForm.FormC);
                found[i] = true;
            }
        }
        for (int i = 0; i < found.Length; i++)
            if (!found[i]) Log.Warn($"{source}: no name for language {i}; showing '{names[i]}'");
        return names;
    }
}
