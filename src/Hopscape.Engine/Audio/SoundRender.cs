namespace Hopscape.Engine.Audio;

/// <summary>
/// The command-line renderer: turns a sound file (or every sound file in a folder) into 16-bit
/// WAV so it can be listened to and measured, and prints its length and levels.
/// </summary>
public static class SoundRender
{
    /// <summary>Renders <paramref name="input"/> (a file or a folder) to <paramref name="output"/> (a .wav file, or a folder for a folder). Returns an exit code.</summary>
    public static int Run(string input, string output, int loops, Logger logger, TextWriter report)
    {
        loops = Math.Max(1, loops);
        // A path inside the content folder works from anywhere: "sounds/coin.sfx.json".
        if (!File.Exists(input) && !Directory.Exists(input) && !Path.IsPathRooted(input))
        {
            try
            {
                var inContent = Content.ContentRoot.Resolve(input);
                if (File.Exists(inContent) || Directory.Exists(inContent)) input = inContent;
            }
            catch (ArgumentException) { /* not a content path either; reported below */ }
        }
        if (Directory.Exists(input))
        {
            var files = Directory.EnumerateFiles(input, "*", SearchOption.AllDirectories)
                .Where(AudioClips.HasKnownExtension)
                .Where(f => !f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || !IsUnder(f, output))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            if (files.Count == 0)
            {
                logger.Error($"no sound files in {input}");
                return 1;
            }
            Directory.CreateDirectory(output);
            int failed = 0;
            foreach (var f in files)
            {
                string rel = Path.GetRelativePath(input, f);
                string dest = Path.Combine(output, Path.GetDirectoryName(rel) ?? "", AudioClips.ClipName(f) + ".wav");
                if (!RenderOne(f, dest, loops, logger, report)) failed++;
            }
            return failed == 0 ? 0 : 1;
        }
        if (!File.Exists(input))
        {
            logger.Error($"no sound file {input}");
            return 1;
        }
        return RenderOne(input, output, loops, logger, report) ? 0 : 1;
    }

    private static bool IsUnder(string file, string dir)
    {
        var d = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(d, StringComparison.Ordinal);
    }

    private static bool RenderOne(string input, string output, int loops, Logger logger, TextWriter report)
    {
        int warnings = logger.WarningCount;
        var clip = AudioClips.LoadFile(input, logger);
        if (clip.IsFallback) return false;
        // Music plays on from its score, its last tails over the next pass's start, as the game streams it.
        var samples = loops == 1 ? clip.Samples
            : clip.Stream is { } song ? song.RenderPass(loops)
            : Enumerable.Repeat(clip.Samples, loops).SelectMany(s => s).ToArray();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(output, WavFile.Encode(samples, clip.Channels, clip.SampleRate));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Error($"cannot write {output}: {ex.Message}");
            return false;
        }
        float peak = clip.Peak(), rms = clip.Rms();
        string clipNote = peak >= 0.999f ? "  CLIPS" : "";
        report.WriteLine($"{output}: {clip.Channels} ch, {clip.Length:0.000} s{(loops > 1 ? $" x{loops}" : "")}, peak {Db(peak):0.0} dBFS, rms {Db(rms):0.0} dBFS{clipNote}");
        // Written anyway (it is what the game would play), but a warning fails the run so a script notices.
        return logger.WarningCount == warnings;
    }

    public static double Db(float v) => v <= 0 ? double.NegativeInfinity : 20 * Math.Log10(v);
}
