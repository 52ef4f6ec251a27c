using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Hopscape.Engine.Storage;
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

/// <summary>Writes what the player pressed, frame by frame, to a file.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private InputFrame last = InputFrame.Empty;
    private long frame;

    public InputRecorder(string path, int seed, string start, string level = "")
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = false };
        writer.WriteLine(InputRecording.HeaderLine(seed, start, level));
        writer.Flush();
    }

    public string Path { get; }

    /// <summary>Call once per frame after the host fed the input.</summary>
    public void Record(InputService input)
    {
        var now = input.Capture();
        // Frame numbers are ints in the file; a run of more than a year at 60 fps stops recording.
        if (!now.SameAs(last) && frame <= int.MaxValue)
        {
            writer.WriteLine(InputRecording.FrameLine((int)frame, now));
            writer.Flush(); // a killed run keeps every change but the one being written
        }
        last = now;
        frame++;
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}

/// <summary>
/// A recording being played back: the input of frame n is the last change at or before n.
/// Loading checks every line once without keeping the frames; playing reads the file again as it
/// goes, so memory stays the same whatever the recording's length.
/// </summary>
public sealed class InputReplay : IDisposable
{
    private readonly Func<Stream> open;
    private readonly string source;
    private RecordingReader? reader;
    private bool ended;
    private bool hasNext;
    private int nextFrame;
    private InputFrame nextInput = InputFrame.Empty;
    private InputFrame current = InputFrame.Empty;
    private long frame;

    private InputReplay(Func<Stream> open, string source, RecordingHeader header, int lastFrame, int changes, string? warning)
    {
        this.open = open;
        this.source = source;
        Seed = header.Seed;
        Start = header.Start;
        Level = header.Level;
        LastFrame = lastFrame;
        Changes = changes;
        Warning = warning;
    }

    public int Seed { get; }
    public string Start { get; }
    /// <summary>The map file the run was played on, when it was not the scene's own.</summary>
    public string Level { get; }
    public int LastFrame { get; }
    /// <summary>How many input changes the recording holds.</summary>
    public int Changes { get; }
    /// <summary>A problem that did not stop the replay (a torn last line), or null.</summary>
    public string? Warning { get; }
    // A long counter: a last frame of int.MaxValue must still be passed.
    public bool Finished => frame > LastFrame;
    /// <summary>The frame the next <see cref="Feed"/> plays (tests jump ahead with it).</summary>
    internal long Frame { get => frame; set => frame = value; }

    /// <summary>Checks the recording at <paramref name="path"/>; throws IOException or FormatException with a one-line reason.</summary>
    public static InputReplay Load(string path)
    {
        RegularFile.Check(path, long.MaxValue);
        return Open(() => RegularFile.OpenRead(path), path);
    }

    internal static InputReplay Open(Func<Stream> open, string source)
    {
        using var r = new RecordingReader(open(), source);
        var header = r.ReadHeader();
        int last = 0, changes = 0;
        while (r.Next(out int f, out _)) { last = f; changes++; }
        return new InputReplay(open, source, header, last, changes, r.Warning);
    }

    /// <summary>Call once per frame instead of the device feed.</summary>
    public void Feed(InputService input)
    {
        if (reader is null && !ended)
        {
            reader = new RecordingReader(open(), source);
            reader.ReadHeader();
            Advance();
        }
        while (hasNext && nextFrame <= frame)
        {
            current = nextInput;
            Advance();
        }
        input.Apply(current);
        frame++;
    }

    private void Advance()
    {
        try { hasNext = reader!.Next(out nextFrame, out nextInput); }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            // Checked when loaded, so the file changed since: keep the last input to the end.
            Log.Error($"replay stopped reading: {ex.Message}");
            hasNext = false;
        }
        if (!hasNext) Close();
    }

    private void Close()
    {
        ended = true;
        reader?.Dispose();
    }

    public void Dispose() => Close();
}
