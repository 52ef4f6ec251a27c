namespace Hopscape.Engine.Content;

/// <summary>
/// Where the game's content folder is: HOPSCAPE_CONTENT if set, else the "content" folder copied
/// next to the program, else the first "content" folder found walking up from the program (so tests
/// and `dotnet run` from a checkout read the files a designer edits).
/// </summary>
public static class ContentRoot
{
    private static string? cached;

    public static string Path
    {
        get => cached ??= Find();
        set => cached = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Full path of a file under the content folder, from a path with forward slashes.</summary>
    public static string Resolve(string relative)
    {
        if (System.IO.Path.IsPathRooted(relative)) throw new ArgumentException($"content path '{relative}' must be relative");
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar)));
        var root = System.IO.Path.GetFullPath(Path).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        // Content names come from data files; keep them inside the content folder.
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException($"content path '{relative}' leaves the content folder");
        return full;
    }

    /// <summary>
    /// Reads a content file's text: false, with the reason in a few words, when it cannot be read
    /// (missing, unreadable, or a path that leaves the content folder).
    /// </summary>
    public static bool TryRead(string relative, out string text, out string problem)
    {
        try
        {
            text = File.ReadAllText(Resolve(relative));
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            text = "";
            problem = Problem(ex);
            return false;
        }
    }

    /// <summary>Why a file could not be read, for a one-line report: "file not found" or the system's words.</summary>
    public static string Problem(Exception ex) => ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message;

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable("HOPSCAPE_CONTENT");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, "CONTENT.md"))) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }
}
