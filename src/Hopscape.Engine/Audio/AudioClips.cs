using Hopscape.Engine.Content;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Loads clips from content: WAV, OGG, effect descriptions (<c>.sfx.json</c>) and music scores
/// (<c>.music.txt</c>). A name without an extension finds the first of those that exists, in that
/// order, so a recorded WAV or OGG of the same name replaces a description without code changes.
/// Whatever goes wrong is reported in one line naming the file, and a silent clip stands in.
/// </summary>
public sealed class AudioClips
{
    public static readonly string[] Extensions = { ".wav", ".ogg", ".sfx.json", ".music.txt" };

    private readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private readonly Logger logger;

    public AudioClips(Logger logger) => this.logger = logger;

    /// <summary>A clip by content path (forward slashes), loaded once and then shared.</summary>
    public AudioClip Load(string contentPath)
    {
        if (cache.TryGetValue(contentPath, out var hit)) return hit;
        var clip = LoadUncached(contentPath);
        cache[contentPath] = clip;
        return clip;
    }

    /// <summary>
    /// Waits for the clips being rendered on workers. A headless run plays a level's first seconds in
    /// a blink, before the workers a loaded scene set going have finished; the window never does.
    /// </summary>
    public void FinishPreparing()
    {
        foreach (var clip in cache.Values)
            if (clip.Preparing) clip.MakeReady();
    }

    private AudioClip LoadUncached(string contentPath)
    {
        string name = ClipName(contentPath);
        string full;
        try
        {
            full = ContentRoot.Resolve(contentPath);
        }
        catch (ArgumentException ex)
        {
            logger.Warn($"sound '{contentPath}': {ex.Message}; using silence");
            return AudioClip.Silent(name);
        }
        if (!HasKnownExtension(full))
        {
            foreach (var ext in Extensions)
                if (File.Exists(full + ext)) return LoadFile(full + ext, logger, contentPath + ext);
            logger.Warn($"sound '{contentPath}': no file with any of {string.Join(", ", Extensions)}; using silence");
            return AudioClip.Silent(name);
        }
        return LoadFile(full, logger, contentPath);
    }

    public static bool HasKnownExtension(string path) => Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The file name without folders and without the sound extension.</summary>
    public static string ClipName(string path)
    {
        string file = Path.GetFileName(path.Replace('\\', '/'));
        foreach (var e in Extensions)
            if (file.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return file[..^e.Length];
        return file;
    }

    /// <summary>Loads any supported file from disk. Never throws for bad content: it logs one line and returns silence.</summary>
    public static AudioClip LoadFile(string path, Logger logger, string? shownAs = null)
    {
        string shown = shownAs ?? path;
        string name = ClipName(path);
        try
        {
            var clip = Decode(path, name, m => logger.Warn($"sound '{shown}': {m}"));
            clip.Source = shown;
            return clip;
        }
        catch (AudioFormatException ex)
        {
            logger.Warn($"sound '{shown}': {ex.Message}; using silence");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Warn($"sound '{shown}': cannot read the file ({ex.Message}); using silence");
        }
        var silent = AudioClip.Silent(name);
        silent.Source = shown;
        return silent;
    }

    /// <summary>Decodes by extension; throws <see cref="AudioFormatException"/> for bad content.</summary>
    public static AudioClip Decode(string path, string name, Action<string>? warn = null)
    {
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return WavFile.Read(File.ReadAllBytes(path), name, warn);
        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return OggFile.Read(File.ReadAllBytes(path), name, warn);
        if (path.EndsWith(".sfx.json", StringComparison.OrdinalIgnoreCase)) return SoundDescription.InBackground(File.ReadAllText(path), name);
        if (path.EndsWith(".music.txt", StringComparison.OrdinalIgnoreCase)) return MusicScore.Streamed(File.ReadAllText(path), name);
        throw new AudioFormatException($"unknown kind of sound file (use {string.Join(", ", Extensions)})");
    }
}
