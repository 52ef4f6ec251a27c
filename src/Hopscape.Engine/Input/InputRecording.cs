using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Input;

/// <summary>The raw input of one frame: keys held, mouse, gamepad and touches, in virtual-screen pixels.</summary>
public sealed record InputFrame(Keys[] Keys, Vector2 Mouse, bool MouseLeft, bool MouseRight, int Scroll,
    Vector2 Stick, PadButtons Pad, (int Id, Vector2 Position)[] Touches)
{
    public static readonly InputFrame Empty = new(Array.Empty<Keys>(), Vector2.Zero, false, false, 0, Vector2.Zero, PadButtons.None, Array.Empty<(int, Vector2)>());

    public bool SameAs(InputFrame o) =>
        Keys.AsSpan().SequenceEqual(o.Keys) && Mouse == o.Mouse && MouseLeft == o.MouseLeft && MouseRight == o.MouseRight
        && Scroll == o.Scroll && Stick == o.Stick && Pad == o.Pad && Touches.AsSpan().SequenceEqual(o.Touches);
}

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
        => JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = Format, ["version"] = 1, ["seed"] = seed, ["start"] = start, ["level"] = level });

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

    /// <summary>Reads a recording; a malformed file throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplay Read(string text, string source)
    {
        var lines = text.Split('\n');
        int seed = 1;
        string start = "", level = "";
        var frames = new List<(int Frame, InputFrame Input)>();
        bool header = false;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                if (!header)
                {
                    if (!o.TryGetProperty("format", out var fmt) || fmt.GetString() != Format)
                        throw new FormatException("not an input recording (no \"format\":\"hopscape-input\" header)");
                    seed = o.TryGetProperty("seed", out var s) ? s.GetInt32() : 1;
                    start = o.TryGetProperty("start", out var st) ? st.GetString() ?? "" : "";
                    level = o.TryGetProperty("level", out var lv) ? lv.GetString() ?? "" : "";
                    header = true;
                    continue;
                }
                frames.Add((o.GetProperty("f").GetInt32(), ParseFrame(o)));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                throw new FormatException($"{source}: line {n + 1}: {ex.Message}");
            }
        }
        if (!header) throw new FormatException($"{source}: the file is empty");
        for (int i = 1; i < frames.Count; i++)
            if (frames[i].Frame <= frames[i - 1].Frame) throw new FormatException($"{source}: frame {frames[i].Frame} comes after frame {frames[i - 1].Frame}");
        return new InputReplay(seed, start, level, frames);
    }

    private static InputFrame ParseFrame(JsonElement o)
    {
        var keys = new List<Keys>();
        foreach (var k in o.GetProperty("keys").EnumerateArray())
        {
            if (!Enum.TryParse<Keys>(k.GetString(), out var key)) throw new FormatException($"unknown key '{k.GetString()}'");
            keys.Add(key);
        }
        var m = o.GetProperty("mouse");
        int buttons = o.GetProperty("buttons").GetInt32();
        var st = o.GetProperty("stick");
        var touches = new List<(int, Vector2)>();
        foreach (var t in o.GetProperty("touches").EnumerateArray())
            touches.Add((t[0].GetInt32(), new Vector2(t[1].GetSingle(), t[2].GetSingle())));
        return new InputFrame(keys.ToArray(), new Vector2(m[0].GetSingle(), m[1].GetSingle()), (buttons & 1) != 0, (buttons & 2) != 0,
            o.GetProperty("scroll").GetInt32(), new Vector2(st[0].GetSingle(), st[1].GetSingle()), (PadButtons)o.GetProperty("pad").GetInt32(), touches.ToArray());
    }
}

/// <summary>Writes what the player pressed, frame by frame, to a file.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private InputFrame last = InputFrame.Empty;
    private int frame;

    public InputRecorder(string path, int seed, string start, string level = "")
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = false };
        writer.WriteLine(InputRecording.HeaderLine(seed, start, level));
    }

    public string Path { get; }

    /// <summary>Call once per frame after the host fed the input.</summary>
    public void Record(InputService input)
    {
        var now = input.Capture();
        if (!now.SameAs(last)) writer.WriteLine(InputRecording.FrameLine(frame, now));
        last = now;
        frame++;
        if ((frame & 63) == 0) writer.Flush(); // a crash loses at most about a second
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}

/// <summary>A recording being played back: the input of frame n is the last change at or before n.</summary>
public sealed class InputReplay
{
    private readonly List<(int Frame, InputFrame Input)> changes;
    private int next;
    private InputFrame current = InputFrame.Empty;
    private int frame;

    internal InputReplay(int seed, string start, string level, List<(int, InputFrame)> changes)
    {
        Seed = seed;
        Start = start;
        Level = level;
        this.changes = changes;
    }

    public int Seed { get; }
    public string Start { get; }
    /// <summary>The map file the run was played on, when it was not the scene's own.</summary>
    public string Level { get; }
    public int LastFrame => changes.Count == 0 ? 0 : changes[^1].Frame;
    public bool Finished => frame > LastFrame;

    public static InputReplay Load(string path) => InputRecording.Read(File.ReadAllText(path), path);

    /// <summary>Call once per frame instead of the device feed.</summary>
    public void Feed(InputService input)
    {
        while (next < changes.Count && changes[next].Frame <= frame) current = changes[next++].Input;
        input.Apply(current);
        frame++;
    }
}
