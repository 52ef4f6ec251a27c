using Hopscape.Engine;
using Hopscape.Engine.Hosting;

namespace Hopscape.Testing;

/// <summary>
/// A headless runtime for one test: callback errors fail the test, the log is kept quiet, and the
/// preference store lives in a temporary folder that goes away with the host.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TempDir data = new();

    public TestHost(float frameSeconds = HeadlessHost.DefaultFrameSeconds)
    {
        Host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) }, frameSeconds);
        Runtime.UsePreferences(new PreferenceStore(data.Path, Runtime.Logger));
    }

    public string DataDir => data.Path;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Runtime.Scenes.Active;
    public Logger Log => Runtime.Logger;

    public void Frames(int n) => Host.RunFrames(n);
    public void Frame() => Host.RunFrame();

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hopscape-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
