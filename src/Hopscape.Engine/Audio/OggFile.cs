/*
 * Decodes in chunks into one list of interleaved samples, then cuts that to whole frames for the
 * clip. A file that cannot be opened or yields no samples before an error is refused, while later
 * damage only shortens the clip and calls warn.
 */
using NVorbis;

namespace Hopscape.Engine.Audio;

/// <summary>Decodes a whole Ogg Vorbis file at load (our clips are short; music streams from memory).</summary>
public static class OggFile
{
    public static AudioClip Read(byte[] file, string name, Action<string>? warn = null)
    {
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioFormatException($"not a readable Ogg Vorbis file ({ex.Message})");
        }
        using (reader)
        {
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) throw new AudioFormatException($"{channels} channels; only mono and stereo are supported");
            if (rate is < 1000 or > 384000) throw new AudioFormatException($"implausible sample rate {rate} Hz");
            // Only a starting capacity. A missing or huge stated length falls back to 65536, and
            // the list grows as needed; the limit also keeps the product within an int.
            var samples = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < 50_000_000 ? (int)reader.TotalSamples * channels : 1 << 16);
            var chunk = new float[4096 * channels];
            try
            {
                int n;
                // Math.Clamp lets NaN through, so samples that are not finite become silence
                // first.
                while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                    for (int i = 0; i < n; i++) samples.Add(float.IsFinite(chunk[i]) ? Math.Clamp(chunk[i], -1f, 1f) : 0f);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A damaged stream keeps what decoded before the damage.
                if (samples.Count == 0) throw new AudioFormatException($"Ogg Vorbis stream cannot be decoded ({ex.Message})");
                warn?.Invoke($"Ogg Vorbis stream is damaged after {samples.Count / channels / (float)rate:0.##} s ({ex.Message}); playing what decoded");
            }
            // Damage can leave half a frame: 7 stereo samples are cut to 6.
            int whole = samples.Count - samples.Count % channels;
            return new AudioClip(name, samples.GetRange(0, whole).ToArray(), channels, rate);
        }
    }
}
