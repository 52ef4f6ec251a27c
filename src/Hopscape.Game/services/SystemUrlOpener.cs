using System.Diagnostics;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Opens a web page outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>True when the page was handed to the opener; <paramref name="what"/> names it in the log.</summary>
    bool Open(string url, string what);
}

/// <summary>
/// The system's URL opener: xdg-open on Linux, open on macOS, the shell's URL handler on Windows.
/// The URL goes as one argument to the program, never through a shell, and only an http or https
/// address is handed over.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public static readonly SystemUrlOpener Shared = new();

    public bool Open(string url, string what)
    {
        if (!WebFetch.IsWebUrl(url))
        {
            Log.Warn($"{what}: '{Shorten(url)}' is not an http or https address; not opened");
            return false;
        }
        var psi = Command(url);
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"{what}: opening {url}");
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"{what}: cannot start {psi.FileName} to open {url} ({ex.Message})");
            return false;
        }
    }

    public static ProcessStartInfo Command(string url)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32.exe";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        psi.ArgumentList.Add(url);
        return psi;
    }

    internal static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";
}
