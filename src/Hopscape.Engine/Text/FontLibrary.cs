namespace Hopscape.Engine.Text;

/// <summary>
/// Finds the fonts of each language on the system, once per process: the Noto and DejaVu families on
/// Linux, the usual system fonts on Windows and macOS, faces of .ttc collections included. Every
/// chain ends with the Latin fonts, so digits and Latin words inside any language still show.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>A wished font: a file name and, for collections, a word of the wanted face's family name.</summary>
    public readonly record struct Wish(string File, string? Face = null);

    private static readonly Wish[] Latin =
    {
        new("NotoSans-Regular.ttf"), new("DejaVuSans.ttf"), new("segoeui.ttf"), new("arial.ttf"),
        new("Arial.ttf"), new("Helvetica.ttc"), new("LiberationSans-Regular.ttf"), new("Arial Unicode.ttf"),
    };
    private static readonly Wish[] Japanese =
    {
        new("NotoSansCJK-Regular.ttc", "JP"), new("NotoSansCJKjp-Regular.otf"), new("NotoSansJP-Regular.otf"), new("NotoSansJP-Regular.ttf"),
        new("YuGothM.ttc"), new("meiryo.ttc"), new("msgothic.ttc"), new("ヒラギノ角ゴシック W3.ttc"), new("Hiragino Sans GB.ttc"),
    };
    private static readonly Wish[] Korean =
    {
        new("NotoSansCJK-Regular.ttc", "KR"), new("NotoSansCJKkr-Regular.otf"), new("NotoSansKR-Regular.otf"), new("NotoSansKR-Regular.ttf"),
        new("malgun.ttf"), new("AppleSDGothicNeo.ttc"), new("NanumGothic.ttf"),
    };
    private static readonly Wish[] Devanagari =
    {
        new("NotoSansDevanagari-Regular.ttf"), new("Nirmala.ttf"), new("NirmalaUI.ttf"), new("mangal.ttf"),
        new("Kohinoor.ttc"), new("DevanagariMT.ttc"), new("Lohit-Devanagari.ttf"),
    };

    private readonly Dictionary<string, string> filesByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(string, int, string), FontFace?> faces = new();
    private readonly Dictionary<Wish, FontFace?> wishes = new();
    private readonly Dictionary<string, byte[]> fileBytes = new(StringComparer.Ordinal);
    private readonly FontChain?[] chains = new FontChain?[Languages.Count];
    private readonly List<string> problems = new();
    private readonly object gate = new();

    public FontLibrary(IEnumerable<string> folders)
    {
        Folders = folders.ToArray();
        foreach (var dir in Folders)
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }))
                {
                    var ext = Path.GetExtension(file);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase)) continue;
                    filesByName.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problems.Add($"cannot list fonts in {dir}: {ex.Message}"); }
        }
    }

    private static FontLibrary? system;

    /// <summary>The library of this machine's font folders, shared by every runtime of the process.</summary>
    public static FontLibrary System
    {
        get
        {
            if (system is not null) return system;
            var lib = new FontLibrary(SystemFolders());
            return Interlocked.CompareExchange(ref system, lib, null) ?? lib;
        }
    }

    public IReadOnlyList<string> Folders { get; }

    /// <summary>Problems met while reading fonts (unreadable or malformed files); the text system logs them.</summary>
    public IReadOnlyList<string> Problems { get { lock (gate) return problems.ToArray(); } }

    /// <summary>
    /// The font folders of this system; HOPSCAPE_FONT_DIRS (folders separated by the path separator)
    /// replaces them, and an empty value means no system fonts (to see the built-in fallback).
    /// </summary>
    public static IEnumerable<string> SystemFolders()
    {
        var overrideDirs = Environment.GetEnvironmentVariable("HOPSCAPE_FONT_DIRS");
        if (overrideDirs is not null)
        {
            foreach (var d in overrideDirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)) yield return d;
            yield break;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            yield return string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share", "fonts") : Path.Combine(dataHome, "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return "/usr/local/share/fonts";
            yield return "/usr/share/fonts";
        }
    }

    /// <summary>The chain of a language: its script's font (when it has one of its own), then the Latin fonts.</summary>
    public FontChain ChainFor(Language lang)
    {
        lock (gate)
        {
            if (chains[(int)lang] is { } known) return known;
            var list = new List<FontFace>();
            var own = lang switch { Language.Japanese => Japanese, Language.Korean => Korean, Language.Hindi => Devanagari, _ => null };
            if (own is not null) AddFirst(own, list);
            AddFirst(Latin, list);
            // DejaVu fills gaps of the first Latin font (symbols, rarer letters).
            if (filesByName.ContainsKey("DejaVuSans.ttf") && list.All(f => !Path.GetFileName(f.Path).Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)))
                AddFirst(new[] { new Wish("DejaVuSans.ttf") }, list);
            fileBytes.Clear();
            // Only the character maps are needed until a text is drawn in the faces; a Latin
            // language's text is mostly drawn in the pixel font, so they are usually never read again.
            foreach (var face in list) face.ReleaseData();
            return chains[(int)lang] = new FontChain(lang, list);
        }
    }

    private void AddFirst(Wish[] wishes, List<FontFace> into)
    {
        foreach (var w in wishes)
        {
            var face = Find(w);
            if (face is null) continue;
            if (!into.Contains(face)) into.Add(face);
            return;
        }
    }

    private FontFace? Find(Wish wish)
    {
        if (wishes.TryGetValue(wish, out var known)) return known;
        return wishes[wish] = Search(wish);
    }

    private FontFace? Search(Wish wish)
    {
        if (!filesByName.TryGetValue(wish.File, out var path)) return null;
        var bytes = Bytes(path);
        if (bytes is null) return null;
        int count = FontFace.FaceCount(bytes);
        for (int i = 0; i < count; i++)
        {
            if (wish.Face is null && i > 0) break;
            var key = (path, i, wish.Face ?? "");
            if (!faces.TryGetValue(key, out var face))
            {
                face = null;
                try { face = FontFace.Load(path, bytes, i, wish.Face); }
                catch (InvalidDataException ex) { problems.Add($"font {path} (face {i}): {ex.Message}"); }
                faces[key] = face;
            }
            if (face is not null) return face;
        }
        return null;
    }

    private byte[]? Bytes(string path)
    {
        if (fileBytes.TryGetValue(path, out var b)) return b;
        try { b = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problems.Add($"cannot read font {path}: {ex.Message}"); return null; }
        fileBytes[path] = b;
        return b;
    }
}
