using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hopscape.Engine.Input;

/// <summary>
/// Input recordings, one JSON object per line: a header line, then one line for each frame whose
/// input differs from the frame before (frames count from 0 at the start of the run):
/// <code>
/// {"format":"hopscape-input","version":1,"seed":1,"start":"Demo"}
/// {"f":12,"keys":["Right","Up"],"mouse":[320,180],"buttons":0,"scroll":0,"stick":[0,0],"pad":0,"touches":[]}
/// </code>
/// Replaying the file with the same seed and start feeds the game exactly the same input.
/// </summary>
public static class InputRecording
{
    public const string Format = "hopscape-input";

    public static string HeaderLine(int seed, string start, string level = "")
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            w.WriteNumber("seed", seed);
            w.WriteString("start", start);
            w.WriteString("level", level);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string FrameLine(int frame, InputFrame f)
    {
        var sb = new StringBuilder(96);
        sb.Append("{\"f\":").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(",\"keys\":[");
        for (int i = 0; i < f.Keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(f.Keys[i].ToString()).Append('"');
        }
        sb.Append("],\"mouse\":[").Append(Num(f.Mouse.X)).Append(',').Append(Num(f.Mouse.Y)).Append(']');
        sb.Append(",\"buttons\":").Append((f.MouseLeft ? 1 : 0) | (f.MouseRight ? 2 : 0));
        sb.Append(",\"scroll\":").Append(f.Scroll.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"stick\":[").Append(Num(f.Stick.X)).Append(',').Append(Num(f.Stick.Y)).Append(']');
        sb.Append(",\"pad\":").Append(((int)f.Pad).ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"touches\":[");
        for (int i = 0; i < f.Touches.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var (id, p) = f.Touches[i];
            sb.Append('[').Append(id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Num(p.X)).Append(',').Append(Num(p.Y)).Append(']');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Map files a recording may name (the same as --level-file takes).</summary>
    public static bool IsMapFileName(string path) =>
        path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Checks a whole recording held in memory; a bad line throws <see cref="FormatException"/> naming
    /// the source and the line. Replays from files use <see cref="InputReplay.Load"/>, which streams.
    /// </summary>
    public static InputReplay Read(string text, string source)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        return InputReplay.Open(() => new MemoryStream(bytes, writable: false), source);
    }
}
