using System.Runtime.InteropServices;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), used when there is no GPU. By default it
/// splits every frame over one thread per CPU; our frame is a 640x360 picture scaled once to the
/// window, and measured under Xvfb the hand-offs between those threads cost more CPU than they
/// save (about 1.4 CPU s per second with 15 threads against 0.6 with none, both at 60 fps).
/// A slow CPU cannot fill the window 60 times a second on one thread (level 1 presented 37 fps
/// with none and 57 with four, at 2.8 CPU s per second): a value the user set is kept, so
/// LP_NUM_THREADS=4 trades CPU for frames there. GPU drivers ignore the variable.
/// </summary>
public static class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Call before the window (and its GL context) is created.</summary>
    public static void PreferNoRasterThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))) return;
        try
        {
            // The native environment, which Mesa reads; Environment.SetEnvironmentVariable does not reach it.
            if (SetEnv(ThreadsVariable, "0", 0) == 0) Environment.SetEnvironmentVariable(ThreadsVariable, "0");
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>The value the rasteriser will see, or null when unset.</summary>
    public static string? ThreadsSetting => Environment.GetEnvironmentVariable(ThreadsVariable);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
