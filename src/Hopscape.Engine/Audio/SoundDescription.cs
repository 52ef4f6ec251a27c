/*
 * Turns a JSON sound description into a list of SynthNote values and mixes them down to an
 * AudioClip. Parse checks the whole text and lays the notes out in time. ReadNote fills one
 * SynthNote, and every value it takes passes through small readers that either return a checked
 * value or throw AudioFormatException naming the field. Render then works only from the Parsed
 * result, so it needs no JSON and can run later on another thread. Synthesise does both steps in
 * one call, while InBackground parses at once and hands the rendering to the clip.
 */
using System.Globalization;
using System.Text.Json;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Sound effects written as text (<c>*.sfx.json</c>), read at load and synthesised on a worker. The format is described
/// in content/sounds/FORMAT.md. Parsing is strict: an unknown field or a value out of range is an
/// error that names the field, so a typo never silently changes a sound.
/// </summary>
public static class SoundDescription
{
    /// <summary>
    /// Limits each time field on its own and also the end of each note. A length of 60 passes the
    /// field check, but with the default release of 0.02 the note ends at 60.02 s and is refused.
    /// </summary>
    public const double MaxSeconds = 60;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Used only to list the known names in an error message. The switch in ReadNote decides what
    /// is accepted, so a new field has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> NoteFields = new(StringComparer.Ordinal)
    {
        "wave", "pitch", "to", "bend", "slide", "length", "attack", "decay", "sustain", "release",
        "duty", "dutyTo", "vibrato", "arp", "arpRate", "pitchEnv", "volume", "pan", "at", "gap", "seed", "comment",
    };

    /// <summary>
    /// Unlike NoteFields, this set is the check itself. The comparison is ordinal, so "Volume" is
    /// refused.
    /// </summary>
    private static readonly HashSet<string> TopFields = new(StringComparer.Ordinal) { "volume", "lowpass", "defaults", "notes", "comment" };

    /// <summary>The parsed form: notes with absolute start times, plus the whole-sound settings.</summary>
    public sealed record Parsed(IReadOnlyList<SynthNote> Notes, double Volume, double LowPass)
    {
        /// <summary>
        /// Takes the latest end rather than the last note's, because "at" and a negative "gap" can
        /// put a later list entry earlier in time.
        /// </summary>
        public double Duration => Notes.Count == 0 ? 0 : Notes.Max(n => n.End);
    }

    public static Parsed Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            // Rethrown so that malformed JSON reaches the caller as the same exception type as a
            // bad field.
            throw new AudioFormatException($"invalid JSON: {ex.Message}");
        }
        // Elements can't be read once the document is disposed, so all reading happens inside this
        // block. The result holds only plain numbers and new arrays.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AudioFormatException("expected an object with a \"notes\" list");
            foreach (var p in root.EnumerateObject())
                if (!TopFields.Contains(p.Name)) throw new AudioFormatException($"unknown field \"{p.Name}\" (known: {string.Join(", ", TopFields)})");

            double volume = root.TryGetProperty("volume", out var v) ? Number(v, "volume", 0, 4) : 1;
            // Zero means no filter, since Synth.LowPass returns early for a cutoff of zero or
            // less. A file can't write 0 itself, and leaves the field out instead.
            double lowpass = root.TryGetProperty("lowpass", out var lp) ? Number(lp, "lowpass", 20, 22050) : 0;
            var defaults = new SynthNote();
            if (root.TryGetProperty("defaults", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object) throw new AudioFormatException("defaults: expected an object");
                ReadNote(d, defaults, "defaults", isDefaults: true);
            }
            if (!root.TryGetProperty("notes", out var notesEl) || notesEl.ValueKind != JsonValueKind.Array)
                throw new AudioFormatException("missing \"notes\" list");
            if (notesEl.GetArrayLength() == 0) throw new AudioFormatException("notes: the list is empty");

            var notes = new List<SynthNote>();
            double cursor = 0;
            int index = 0;
            foreach (var el in notesEl.EnumerateArray())
            {
                string where = $"notes[{index++}]";
                if (el.ValueKind != JsonValueKind.Object) throw new AudioFormatException($"{where}: expected an object");
                // The clone is shallow, so notes share the arpeggio and pitch curve arrays with
                // the defaults. That holds only while ReadNote replaces those arrays and does not
                // edit their elements.
                var n = defaults.Clone();
                // Must come before ReadNote, which measures "gap" from this value and lets "at"
                // replace it.
                n.Start = cursor;
                ReadNote(el, n, where, isDefaults: false);
                if (n.End > MaxSeconds) throw new AudioFormatException($"{where}: the sound would last {n.End:0.##} s (at most {MaxSeconds} s)");
                // Gives each noise note its own sequence unless it names a seed. The index was
                // already advanced above, so notes[0] adds 7919 and notes[1] adds 15838 to the
                // default seed.
                n.NoiseSeed = el.TryGetProperty("seed", out _) ? n.NoiseSeed : defaults.NoiseSeed + (uint)index * 7919u;
                notes.Add(n);
                // The release is left out, so a tail overlaps the next note. With length 0.1 and
                // release 0.02 the first note ends at 0.12, yet the next starts at 0.1.
                cursor = n.Start + n.Length;
            }
            return new Parsed(notes, volume, lowpass);
        }
    }

    /// <summary>Parses and synthesises at <paramref name="rate"/>.</summary>
    public static AudioClip Synthesise(string json, string name, int rate = AudioMixer.SampleRate) => Render(Parse(json), name, rate);

    /// <summary>
    /// Parses now (a bad description fails here, at load) and synthesises on a worker thread at
    /// once, so loading a scene's effects does not wait for them. An effect played before it is
    /// built is built then, or waited for, so it still starts in the frame that played it.
    /// </summary>
    public static AudioClip InBackground(string json, string name, int rate = AudioMixer.SampleRate)
    {
        var p = Parse(json);
        var clip = AudioClip.OnDemand(name, rate, () => Render(p, name, rate), dueWhenPlayed: true);
        clip.Prepare();
        return clip;
    }

    private static AudioClip Render(Parsed p, string name, int rate)
    {
        // Rounded up so a fraction of a frame is kept: 0.1205 s at 1000 Hz gives 121 frames, or
        // 242 floats. Synth.Render drops any sample past the end.
        int frames = (int)Math.Ceiling(p.Duration * rate);
        var stereo = new float[frames * 2];
        foreach (var n in p.Notes)
        {
            // Scaling a copy leaves the parsed notes as they were. Otherwise a second render of
            // the same Parsed would apply the volume twice.
            var scaled = n.Clone();
            scaled.Volume *= p.Volume;
            Synth.Render(scaled, stereo, rate, (int)Math.Round(n.Start * rate));
        }
        Synth.LowPass(stereo, rate, p.LowPass);
        return Synth.ToClip(name, stereo, rate);
    }

    /// <summary>
    /// Writes only the fields present in the element, so whatever the note held before, from the
    /// defaults or from SynthNote, stays in force. A repeated field is checked each time and the
    /// last one wins.
    /// </summary>
    private static void ReadNote(JsonElement el, SynthNote n, string where, bool isDefaults)
    {
        double? toHz = null, gap = null, at = null;
        foreach (var p in el.EnumerateObject())
        {
            string f = $"{where}.{p.Name}";
            var x = p.Value;
            switch (p.Name)
            {
                case "wave": n.Wave = ParseWave(x, f); break;
                case "pitch": n.Frequency = Pitch(x, f); break;
                case "to": toHz = Pitch(x, f); break;
                // The names cross over here: "bend" is the distance in semitones and sets Slide,
                // while "slide" is the time it takes and sets SlideTime.
                case "bend": n.Slide = Number(x, f, -96, 96); break;
                case "slide": n.SlideTime = Number(x, f, 0, MaxSeconds); break;
                case "length": n.Length = Number(x, f, 0.001, MaxSeconds); break;
                case "attack": n.Attack = Number(x, f, 0, MaxSeconds); break;
                case "decay": n.Decay = Number(x, f, 0, MaxSeconds); break;
                case "sustain": n.Sustain = Number(x, f, 0, 1); break;
                case "release": n.Release = Number(x, f, 0, MaxSeconds); break;
                case "duty": n.Duty = Number(x, f, 0.01, 0.99); break;
                case "dutyTo": n.DutyTo = Number(x, f, 0.01, 0.99); break;
                case "volume": n.Volume = Number(x, f, 0, 4); break;
                case "pan": n.Pan = Number(x, f, -1, 1); break;
                case "arpRate": n.ArpeggioRate = Number(x, f, 0.1, 1000); break;
                // A fraction is cut off, so 2.7 becomes 2.
                case "seed": n.NoiseSeed = (uint)Number(x, f, 1, uint.MaxValue); break;
                case "comment": break;
                case "at":
                    if (isDefaults) throw new AudioFormatException($"{f}: a start time belongs on a note, not in defaults");
                    at = Number(x, f, 0, MaxSeconds);
                    break;
                case "gap":
                    if (isDefaults) throw new AudioFormatException($"{f}: a gap belongs on a note, not in defaults");
                    gap = Number(x, f, -MaxSeconds, MaxSeconds);
                    break;
                case "arp":
                    if (x.ValueKind != JsonValueKind.Array || x.GetArrayLength() == 0) throw new AudioFormatException($"{f}: expected a list of semitone steps like [0, 4, 7]");
                    // The range is checked before rounding, and halves go to the even number: 2.5
                    // becomes 2 and 3.5 becomes 4.
                    n.Arpeggio = x.EnumerateArray().Select((s, i) => (int)Math.Round(Number(s, $"{f}[{i}]", -48, 48))).ToArray();
                    break;
                case "vibrato": ReadVibrato(x, n, f); break;
                case "pitchEnv": n.PitchEnvelope = ReadCurve(x, f); break;
                default:
                    throw new AudioFormatException($"{f}: unknown field (known: {string.Join(", ", NoteFields)})");
            }
        }
        // Done after the loop because "pitch" may follow "to" in the file. From 440 to 880 Hz
        // gives 12 semitones. It overrides "bend" in either order. In defaults it is stored as an
        // interval, so a note with another pitch keeps the interval, not the target.
        if (toHz.HasValue) n.Slide = 12 * Math.Log2(toHz.Value / n.Frequency);
        // "at" wins when both are given. A negative gap overlaps the previous note, but the start
        // never goes below zero.
        if (at.HasValue) n.Start = at.Value;
        else if (gap.HasValue) n.Start = Math.Max(0, n.Start + gap.Value);
    }

    private static void ReadVibrato(JsonElement x, SynthNote n, string f)
    {
        if (x.ValueKind != JsonValueKind.Object) throw new AudioFormatException($"{f}: expected {{ \"depth\": semitones, \"rate\": Hz, \"delay\": seconds }}");
        foreach (var p in x.EnumerateObject())
            switch (p.Name)
            {
                // Parts left out keep their inherited values, so a note can change the depth
                // alone. "arp" and "pitchEnv" are instead replaced whole.
                case "depth": n.VibratoDepth = Number(p.Value, $"{f}.depth", 0, 24); break;
                case "rate": n.VibratoRate = Number(p.Value, $"{f}.rate", 0.1, 100); break;
                case "delay": n.VibratoDelay = Number(p.Value, $"{f}.delay", 0, MaxSeconds); break;
                default: throw new AudioFormatException($"{f}.{p.Name}: unknown field (known: depth, rate, delay)");
            }
    }

    private static (double, double)[] ReadCurve(JsonElement x, string f)
    {
        if (x.ValueKind != JsonValueKind.Array || x.GetArrayLength() == 0) throw new AudioFormatException($"{f}: expected a list of [seconds, semitones] points");
        var pts = new List<(double, double)>();
        int i = 0;
        foreach (var pt in x.EnumerateArray())
        {
            string w = $"{f}[{i++}]";
            if (pt.ValueKind != JsonValueKind.Array || pt.GetArrayLength() != 2) throw new AudioFormatException($"{w}: expected [seconds, semitones]");
            double t = Number(pt[0], w, 0, MaxSeconds), s = Number(pt[1], w, -96, 96);
            // SynthNote.PitchOffset stops at the first point later than t, so it relies on this
            // order. Equal times are allowed and make a step: [0.1, 0] then [0.1, 12] jumps an
            // octave at 0.1 s.
            if (pts.Count > 0 && t < pts[^1].Item1) throw new AudioFormatException($"{w}: points must be in time order");
            pts.Add((t, s));
        }
        return pts.ToArray();
    }

    private static Waveform ParseWave(JsonElement x, string f)
    {
        // A value that isn't a string becomes null and falls to the same error as an unknown name.
        string? s = x.ValueKind == JsonValueKind.String ? x.GetString() : null;
        return s switch
        {
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "sine" => Waveform.Sine,
            "noise" => Waveform.Noise,
            _ => throw new AudioFormatException($"{f}: unknown waveform {x.GetRawText()} (square, triangle, saw, sine, noise)"),
        };
    }

    /// <summary>
    /// A string is read as a note name only, so "A4" gives 440 but a quoted "440" is refused. The 1
    /// to 22050 range applies to plain numbers.
    /// </summary>
    internal static double Pitch(JsonElement x, string f)
    {
        if (x.ValueKind == JsonValueKind.String)
        {
            if (Synth.TryParseNote(x.GetString()!, out double hz)) return hz;
            throw new AudioFormatException($"{f}: {x.GetRawText()} is not a note (like \"C5\", \"F#4\", \"Bb3\") or a frequency in Hz");
        }
        return Number(x, f, 1, 22050);
    }

    internal static double Number(JsonElement x, string f, double min, double max)
    {
        if (x.ValueKind != JsonValueKind.Number) throw new AudioFormatException($"{f}: expected a number, not {x.GetRawText()}");
        double v = x.GetDouble();
        // Both bounds are allowed. Written as a negated test so that NaN, which fails every
        // comparison, would be refused too.
        if (!(v >= min && v <= max))
            throw new AudioFormatException($"{f}: {v.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
        return v;
    }
}
