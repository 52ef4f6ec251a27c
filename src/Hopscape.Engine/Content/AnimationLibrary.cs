using Hopscape.Engine.Animation;

namespace Hopscape.Engine.Content;

/// <summary>
/// Animator controllers from content/animations/NAME.json, read once each. A missing or malformed
/// file is reported in one line and gives null, so the animated object keeps its sprite.
/// </summary>
public sealed class AnimationLibrary
{
    private static AnimationLibrary? shared;
    private static readonly object SharedLock = new();
    private readonly Dictionary<string, AnimatorController?> cache = new(StringComparer.Ordinal);

    public AnimationLibrary(string directory, SpriteLibrary sprites)
    {
        Directory = directory;
        Sprites = sprites;
    }

    public static AnimationLibrary Shared
    {
        get
        {
            lock (SharedLock)
            {
                var sprites = SpriteLibrary.Shared;
                if (shared is null || !ReferenceEquals(shared.Sprites, sprites))
                    shared = new AnimationLibrary(ContentRoot.Resolve("animations"), sprites);
                return shared;
            }
        }
    }

    public string Directory { get; }
    public SpriteLibrary Sprites { get; }

    public AnimatorController? Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            c = Load(name);
            cache[name] = c;
            return c;
        }
    }

    private AnimatorController? Load(string name)
    {
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(Directory, name.Replace('/', Path.DirectorySeparatorChar) + ".json"));
            string root = Path.GetFullPath(Directory).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            // Controller names come from data; they stay inside the animations folder.
            if (!path.StartsWith(root, StringComparison.Ordinal) || Path.IsPathRooted(name))
            {
                Log.Error($"animator controller '{name}': the name leaves the animations folder");
                return null;
            }
        }
        catch (ArgumentException ex)
        {
            Log.Error($"animator controller '{name}': {ex.Message}");
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Error($"animator controller '{name}': {path} does not exist");
            return null;
        }
        try
        {
            return AnimatorController.Parse(name, File.ReadAllText(path), Sprites.Get, Sprites.Sheet);
        }
        // InvalidOperationException: a value of the wrong JSON type that a check above missed.
        catch (Exception ex) when (ex is AnimatorFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"animator controller {path}: {ex.Message}");
            return null;
        }
    }
}
