using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hopscape.Desktop.Tests;

/// <summary>A test that needs a private X server; skipped where Xvfb or libX11 is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XServer.Missing() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that each need a private X server; skipped where there is none.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XServer.Missing() is { } why) Skip = why;
    }
}

/// <summary>
/// A private Xvfb with one screen of a given size, and what is on that screen read back through
/// libX11: the pixels a player would see, whatever the program thinks it drew.
/// </summary>
public sealed class XServer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly Process xvfb;

    public XServer(int width, int height)
    {
        Width = width;
        Height = height;
        // Xvfb picks a free display itself and tells its number: tests running side by side, here
        // or in other processes, never share a server (Xlib ends the process when its server goes).
        // It ends when its last client goes, so a test run that dies leaves no server behind.
        xvfb = Process.Start(new ProcessStartInfo(FindOnPath("Xvfb")!, $"-displayfd 1 -terminate -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out int n))
        {
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start");
        }
        Display = ":" + n;
        handle = XOpenDisplay(Display);
        if (handle == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {Display}");
    }

    private readonly IntPtr handle;

    public string Display { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Why the tests cannot run here, or null.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        if (FindOnPath("Xvfb") is null) return "Xvfb is not installed";
        if (!NativeLibrary.TryLoad(X11, out var lib)) return "libX11 is not installed";
        NativeLibrary.Free(lib);
        return null;
    }

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The whole screen as 0xRRGGBB values, row by row from the top.</summary>
    public int[] Capture()
    {
        var root = XDefaultRootWindow(handle);
        var image = XGetImage(handle, root, 0, 0, (uint)Width, (uint)Height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage failed");
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            var data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bpp = Marshal.ReadInt32(image, 48);
            if (bpp != 32) throw new InvalidOperationException($"screen has {bpp} bits per pixel");
            var pixels = new int[Width * Height];
            var row = new int[Width];
            for (int y = 0; y < Height; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, Width);
                for (int x = 0; x < Width; x++) pixels[y * Width + x] = row[x] & 0xFFFFFF;
            }
            return pixels;
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>The built program as a process on this screen, silent; disposing ends it.</summary>
    public GameProcess RunGame(params string[] args) => RunProgram(null, args);

    /// <summary>A native build of the program (or, for null, the built one) on this screen.</summary>
    public GameProcess RunProgram(string? nativeProgram, params string[] args)
    {
        var all = nativeProgram is null ? args.Prepend(typeof(Hopscape.Desktop.Program).Assembly.Location) : args;
        return GameProcess.Start(nativeProgram ?? GameProcess.Dotnet, all, info =>
        {
            info.Environment["DISPLAY"] = Display;
            info.Environment["SDL_AUDIODRIVER"] = "dummy";
            info.Environment.Remove("SDL_VIDEODRIVER");
        });
    }

    public void Dispose()
    {
        XCloseDisplay(handle);
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    private const int ZPixmap = 2;

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}

/// <summary>A running copy of the program and what it has printed.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = new();

    /// <summary>The dotnet host running the tests.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>Starts <paramref name="file"/> with its output captured; <paramref name="setUp"/> may change its environment.</summary>
    public static GameProcess Start(string file, IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        setUp?.Invoke(info);
        return new GameProcess(Process.Start(info)!);
    }

    public GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits for the end; false when it did not come in time.</summary>
    public bool Finish(int seconds)
    {
        if (!process.WaitForExit(seconds * 1000)) return false;
        process.WaitForExit(); // and the last of its output
        return true;
    }

    public int ExitCode => process.ExitCode;

    public IReadOnlyList<string> Output { get { lock (output) return output.ToArray(); } }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(5000);
        process.Dispose();
    }
}
