using Hopscape.Engine.Storage;

namespace Hopscape.Engine.Input;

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
