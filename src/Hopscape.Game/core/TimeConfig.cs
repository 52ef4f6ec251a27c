using System.Globalization;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>A level's time limit.</summary>
public sealed class TimeConfig
{
    public int minute;
    public int second;

    public TimeConfig() { }
    public TimeConfig(int minute, int second) { this.minute = minute; this.second = second; }

    public override string ToString() => $"{minute}:{second:00}";

    /// <summary>
    /// Reads the time-limit table: line 0 is a header; line n (n ≥ 1) is level n's limit as
    /// "name,minutes,seconds". A field that is not an integer counts as 0. A line with fewer than
    /// three fields still takes its level's place (missing fields are 0) and is reported; empty
    /// lines at the end of the file are ignored.
    /// </summary>
    public static List<TimeConfig> ParseTable(string text, string source = "time table")
    {
        var result = new List<TimeConfig>();
        var lines = text.Split('\n');
        int last = lines.Length - 1;
        while (last >= 1 && string.IsNullOrWhiteSpace(lines[last])) last--;
        for (int n = 1; n <= last; n++)
        {
            var fields = lines[n].Split(',');
            if (fields.Length < 3)
                Log.Warn($"{source}: line {n + 1} has {fields.Length} field(s), expected name,minutes,seconds; missing values count as 0");
            int minute = fields.Length > 1 ? ParseField(fields[1], source, n, "minutes") : 0;
            int second = fields.Length > 2 ? ParseField(fields[2], source, n, "seconds") : 0;
            result.Add(new TimeConfig(minute, second));
        }
        return result;
    }

    private static int ParseField(string f, string source, int line, string what)
    {
        if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        if (!string.IsNullOrWhiteSpace(f)) Log.Warn($"{source}: line {line + 1}: {what} '{f.Trim()}' is not a whole number; counting 0");
        return 0;
    }
}
