using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Where the services keep their files: the data folder and the per-user cache folder.</summary>
public static class ServicePaths
{
    /// <summary>The folder of the preferences (the data folder of the run).</summary>
    public static string DataDirectory() =>
        (Runtime.HasCurrent ? Runtime.Current.Prefs?.Directory : null) ?? PreferenceStore.ResolveDataDirectory(null);

    /// <summary>
    /// The per-user cache: $XDG_CACHE_HOME/hopscape (~/.cache/hopscape) on Linux, ~/Library/Caches/hopscape
    /// on macOS, %LOCALAPPDATA%\hopscape\cache on Windows. A run given its own data folder keeps its
    /// cache inside it ("cache"), so a test or a portable copy leaves the user's folders alone.
    /// </summary>
    public static string CacheDirectory()
    {
        var data = Path.GetFullPath(DataDirectory());
        var local = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        var standardData = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(home, ".local", "share") : local, "hopscape"));
        if (!string.Equals(data.TrimEnd(Path.DirectorySeparatorChar), standardData.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return Path.Combine(data, "cache");
        if (OperatingSystem.IsWindows()) return Path.Combine(standardData, "cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "hopscape");
        var xdg = System.Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"), "hopscape");
    }
}
