using System.Text;

namespace Hopscape.Engine.Input;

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
