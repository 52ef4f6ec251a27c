/*
 * Turns the command line into one run and its exit code. Main answers help, the object types file
 * and sound rendering itself, before any Session exists. Otherwise RunHeadless or RunWindow opens
 * a Session and drives the frames with it. Both let a UsageException rise to Main, which prints it
 * as one line and returns CommandLine.UsageError.
 */
using Hopscape.Engine;
using Hopscape.Engine.Hosting;

namespace Hopscape.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"hopscape: error: {OneLine(ex.Message)}");
            return CommandLine.UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }
        if (options.ObjectTypesPath is { } objectTypes) return EditorFiles.WriteObjectTypes(objectTypes);
        if (options.RenderSound is { } render)
            return Hopscape.Engine.Audio.SoundRender.Run(render.In, render.Out, options.RenderLoops, new Logger(), Console.Out);
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"hopscape: error: {OneLine(ex.Message)}");
            return CommandLine.UsageError;
        }
    }

    // File names from the command line or a recording may hold line breaks; the report stays one line.
    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');

    public static int RunHeadless(LaunchOptions options)
    {
        // Use opts from here on, not options: with a recording, Session.Open replaces the seed and
        // fills in a scene or map that was not given.
        var (session, opts) = Session.Open(options);
        using var _ = session;
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = opts.Seed });
        Boot.Configure(host.Runtime, opts);
        host.BeforeFrame += () => session.BeforeFrame(host.Runtime);
        Boot.StartFirstScene(host.Runtime, opts);
        session.Attach(host.Runtime);
        // A given frame count wins over the recording's length: with 10 asked for, a longer replay
        // stops after 10.
        if (opts.Frames is int n) host.RunFrames(n);
        else while (!session.ReplayDone) host.RunFrame();
        // One logged error is enough for exit code 1, even when the frames ran to the end.
        return host.Runtime.Logger.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(LaunchOptions options)
    {
        Engine.Rendering.SoftwareRasterizer.PreferNoRasterThreads();
        // Queued before the session and window open, so it can run beside that work.
        StartupWarmup.Start();
        var (session, opts) = Session.Open(options);
        using var _ = session;
        using var game = new DesktopGame(opts, session);
        try
        {
            game.Run();
        }
        catch (Exception ex) when (ex.GetType().Name.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal) || ex is DllNotFoundException)
        {
            Console.Error.WriteLine($"hopscape: error: cannot open a window: {ex.Message}");
            return 1;
        }
        return game.ExitCode;
    }
}
