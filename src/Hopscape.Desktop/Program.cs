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
            Console.Error.WriteLine($"hopscape: error: {ex.Message}");
            return CommandLine.UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }
        if (options.RenderSound is { } render)
            return Hopscape.Engine.Audio.SoundRender.Run(render.In, render.Out, options.RenderLoops, new Logger(), Console.Out);
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"hopscape: error: {ex.Message}");
            return CommandLine.UsageError;
        }
    }

    public static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = options.Seed });
        Boot.Configure(host.Runtime, options);
        Boot.StartFirstScene(host.Runtime, options);
        host.RunFrames(options.Frames ?? 1);
        return host.Runtime.Logger.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(LaunchOptions options)
    {
        Engine.Rendering.SoftwareRasterizer.PreferNoRasterThreads();
        using var game = new DesktopGame(options);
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
