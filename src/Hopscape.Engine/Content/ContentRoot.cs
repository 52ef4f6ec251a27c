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
