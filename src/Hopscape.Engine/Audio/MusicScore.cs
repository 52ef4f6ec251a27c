/*
 * Turns score text into timed notes, and those into a stream or a finished clip. Parse reads the
 * text line by line into a Parsed, then BuildEvents flattens the ordered patterns into NoteEvents
 * counted in rows. Notes turns rows into frames only when a sample rate is known. Stream and
 * Render both take their notes from Notes and their length from FrameCount, so the two ways of
 * playing a song agree. An instrument must be defined above the rows that use it, but an order
 * line may name patterns that come later, as it is checked after the last line.
 */
using System.Globalization;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Music written as a small tracker-style text score (<c>*.music.txt</c>): a tempo, instruments
/// built on the effect synthesiser, patterns of rows per instrument, and an order of patterns.
/// The format is described in content/sounds/FORMAT.md. The game plays a song as a
/// <see cref="MusicStream"/>, synthesised block by block as it plays; <see cref="Synthesise"/>
/// renders it whole (tools, tests). A looping song's release tails that run past its end sound over
/// its start, so the loop point is seamless.
/// </summary>
public static class MusicScore
{
    /// <summary>
    /// Checked against Duration, which leaves out the release tail of a song that does not loop. It
    /// also bounds the buffer Render allocates.
    /// </summary>
    public const double MaxSeconds = 600;

    /// <summary>
    /// Names no instrument may take, also listed when a line's first word is unknown. A keyword
    /// added to the switch in Parse belongs here too.
    /// </summary>
    private static readonly string[] Keywords = { "tempo", "rows", "volume", "loop", "lowpass", "instrument", "pattern", "order" };

    public sealed class Instrument
    {
        public required string Name;
        public required SynthNote Template;
        /// <summary>Share of a note's rows it is held before the release starts (1 = legato).</summary>
        public double Gate = 1;
    }

    /// <summary>
    /// Rows stays 0 until the first instrument line is read, which is how Parse spots an empty
    /// pattern. Line is the line number in the text.
    /// </summary>
    public sealed record Pattern(string Name, List<(string Instrument, string[] Tokens, int Line)> Lines, int Rows);

    /// <summary>
    /// Rows count from the start of the song, not of the pattern. EndRow is exclusive and greater
    /// than StartRow.
    /// </summary>
    public sealed record NoteEvent(string Channel, Instrument Instrument, int StartRow, int EndRow, double Hz);

    /// <summary>
    /// The initial values are what a score gets when it leaves a setting out. Events and TotalRows
    /// are filled by BuildEvents, so Duration is 0 before it has run.
    /// </summary>
    public sealed class Parsed
    {
        public double Tempo = 120;
        public int RowsPerBeat = 4;
        public double Volume = 1;
        public bool Loop = true;
        /// <summary>
        /// Stays 0 when the score has no lowpass line; a line can only set 20 Hz or more.
        /// </summary>
        public double LowPass;
        public Dictionary<string, Instrument> Instruments = new(StringComparer.Ordinal);
        public Dictionary<string, Pattern> Patterns = new(StringComparer.Ordinal);
        public List<string> Order = new();
        public List<NoteEvent> Events = new();
        public int TotalRows;

        /// <summary>
        /// At tempo 120 with 4 rows a beat a row lasts 60 / 480 = 0.125 s. At 44100 Hz that is
        /// 5512.5 frames, so rows 1 and 2 start at frames 5512 and 11025: rows may differ by a
        /// frame, but the error does not add up.
        /// </summary>
        public double RowSeconds => 60.0 / (Tempo * RowsPerBeat);
        public double Duration => TotalRows * RowSeconds;

        /// <summary>First frame of a row; rounding each row from the start keeps long songs from drifting.</summary>
        public int FrameOfRow(int row, int rate) => (int)Math.Round(row * RowSeconds * rate);
    }

    /// <summary>
    /// Gives the index of the '#' that opens a comment, or -1. A '#' inside a word is passed over
    /// and the search goes on, so "F#5 # lead" is cut at the second one.
    /// </summary>
    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    public static Parsed Parse(string text)
    {
        var s = new Parsed();
        // The pattern that instrument lines are added to. Every other keyword line closes it, and
        // a row after that is refused as an unknown keyword; blank and comment lines leave it
        // open.
        Pattern? current = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            int lineNo = li + 1;
            string raw = lines[li];
            // A comment starts with '#' at the start of a line or after a space, so sharps (F#5) stay notes.
            int hash = CommentStart(raw);
            if (hash >= 0) raw = raw[..hash];
            var words = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string head = words[0];
            // Captures the line number, so the helpers it is handed to can report a place without
            // knowing it.
            AudioFormatException Err(string m) => new($"line {lineNo}: {m}");
            switch (head)
            {
                case "tempo":
                    // There is one tempo for the whole song, wherever the line stands, and a later
                    // line replaces an earlier one. The same goes for rows, volume, lowpass and
                    // loop.
                    s.Tempo = Num(words, 1, 20, 400, "tempo (beats a minute)", Err);
                    current = null;
                    break;
                case "rows":
                    // The cast drops a fraction, so 4.9 becomes 4. The lower limit of 1 keeps
                    // RowSeconds from dividing by zero.
                    s.RowsPerBeat = (int)Num(words, 1, 1, 16, "rows (rows a beat)", Err);
                    current = null;
                    break;
                case "volume":
                    s.Volume = Num(words, 1, 0, 4, "volume", Err);
                    current = null;
                    break;
                case "lowpass":
                    s.LowPass = Num(words, 1, 20, 22050, "lowpass (Hz)", Err);
                    current = null;
                    break;
                case "loop":
                    if (words.Length != 2 || words[1] is not ("on" or "off")) throw Err("loop takes 'on' or 'off'");
                    s.Loop = words[1] == "on";
                    current = null;
                    break;
                case "instrument":
                    ReadInstrument(words, s, Err);
                    current = null;
                    break;
                case "pattern":
                    if (words.Length != 2) throw Err("pattern takes one name");
                    if (s.Patterns.ContainsKey(words[1])) throw Err($"pattern '{words[1]}' is defined twice");
                    current = new Pattern(words[1], new(), 0);
                    s.Patterns[words[1]] = current;
                    break;
                case "order":
                    if (words.Length < 2) throw Err("order lists pattern names");
                    // Several order lines join into one list rather than replacing each other.
                    s.Order.AddRange(words.Skip(1));
                    current = null;
                    break;
                default:
                    if (current is null) throw Err($"unknown keyword '{head}' (known: {string.Join(", ", Keywords)}; pattern rows go after a 'pattern' line)");
                    if (!s.Instruments.ContainsKey(head)) throw Err($"pattern '{current.Name}': no instrument '{head}' (define it with an 'instrument' line first)");
                    // A lone '|' is only a bar mark for the eye: "C5 . | E5 ." is four rows.
                    var tokens = words.Skip(1).Where(w => w != "|").ToArray();
                    foreach (var t in tokens)
                        if (!IsHold(t) && !IsOff(t) && t != "x" && !Synth.TryParseNote(t, out _))
                            throw Err($"'{t}' is not a note (C5, F#4, Bb3), x, '.' (hold) or '-' (off)");
                    if (tokens.Length == 0) throw Err($"instrument line '{head}' has no rows");
                    // The lines of a pattern must be equally long, because BuildEvents moves all
                    // channels on by the one Rows value.
                    if (current.Lines.Count > 0 && tokens.Length != current.Rows)
                        throw Err($"pattern '{current.Name}': '{head}' has {tokens.Length} rows but the pattern's first line has {current.Rows}");
                    current.Lines.Add((head, tokens, lineNo));
                    // "with" makes a new record, so it has to be stored in the dictionary again or
                    // Rows would stay 0 there. Both copies share the same Lines list.
                    current = current with { Rows = tokens.Length };
                    s.Patterns[current.Name] = current;
                    break;
            }
        }
        if (s.Order.Count == 0) throw new AudioFormatException("no 'order' line: list the patterns to play");
        foreach (var name in s.Order)
        {
            if (!s.Patterns.TryGetValue(name, out var p)) throw new AudioFormatException($"order names pattern '{name}', which is not defined");
            if (p.Rows == 0) throw new AudioFormatException($"pattern '{name}' has no rows");
        }
        // Has to come before the length check, which needs TotalRows.
        BuildEvents(s);
        if (s.Duration > MaxSeconds) throw new AudioFormatException($"the song lasts {s.Duration:0} s (at most {MaxSeconds} s)");
        return s;
    }

    /// <summary>
    /// A run of dots is still one token and so one row: "...." holds for one row, not four. Runs of
    /// '-' work the same way.
    /// </summary>
    private static bool IsHold(string t) => t.Length > 0 && t.All(c => c == '.');
    private static bool IsOff(string t) => t.Length > 0 && t.All(c => c == '-');

    /// <summary>
    /// Walks the patterns in playing order, with row0 as the song row where the current one starts.
    /// For the order "A A" and a four-row line "C5 . - .", the events cover rows 0 to 2 and 4 to 6;
    /// with "C5 . . ." they cover 0 to 4 and 4 to 8, as the second C5 ends the first.
    /// </summary>
    private static void BuildEvents(Parsed s)
    {
        // A channel is the k-th line of an instrument in a pattern, so a note held at the end of one
        // pattern carries on into the same line of the next.
        var open = new Dictionary<string, (Instrument Ins, int Row, double Hz)>(StringComparer.Ordinal);
        // Channels met so far in the song, used to find those the current pattern leaves out.
        var channels = new HashSet<string>(StringComparer.Ordinal);
        int row0 = 0;
        foreach (var name in s.Order)
        {
            var p = s.Patterns[name];
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            var inThis = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (insName, tokens, _) in p.Lines)
            {
                // Two "lead" lines in one pattern become lead#0 and lead#1, so they sound together
                // instead of cutting each other off.
                int k = seen.TryGetValue(insName, out int c) ? c : 0;
                seen[insName] = k + 1;
                string ch = $"{insName}#{k}";
                channels.Add(ch);
                inThis.Add(ch);
                var ins = s.Instruments[insName];
                for (int r = 0; r < tokens.Length; r++)
                {
                    string t = tokens[r];
                    if (IsHold(t)) continue;
                    // A channel holds one note at a time, so a new note ends the running one on
                    // the row where it starts, just as '-' does.
                    Close(s, open, ch, row0 + r);
                    if (IsOff(t)) continue;
                    // "x" plays the instrument's own pitch, which is 440 Hz unless its line sets
                    // one.
                    double hz = t == "x" ? ins.Template.Frequency : Parse(t);
                    open[ch] = (ins, row0 + r, hz);
                }
            }
            // A channel this pattern does not mention rests through it.
            foreach (var ch in channels)
                if (!inThis.Contains(ch)) Close(s, open, ch, row0);
            row0 += p.Rows;
        }
        s.TotalRows = row0;
        // Notes still held end with the song and are not carried round the loop. The keys are
        // copied first because Close removes entries from the dictionary being walked.
        foreach (var ch in open.Keys.ToList()) Close(s, open, ch, row0);
        // MusicStream starts notes by stepping through this list, so start rows must ascend.
        // List.Sort is not stable; the channel name settles ties, and a channel has no two notes
        // on one row, so the order is fully determined.
        s.Events.Sort((a, b) => a.StartRow != b.StartRow ? a.StartRow.CompareTo(b.StartRow) : string.CompareOrdinal(a.Channel, b.Channel));

        // The result can be ignored because the outer Parse has already refused any token that is
        // not a note.
        static double Parse(string t) { Synth.TryParseNote(t, out double hz); return hz; }
    }

    /// <summary>
    /// Ends the channel's open note at the given row and records it as an event; a channel with
    /// nothing open is left as it is.
    /// </summary>
    private static void Close(Parsed s, Dictionary<string, (Instrument Ins, int Row, double Hz)> open, string ch, int row)
    {
        if (!open.Remove(ch, out var o)) return;
        if (row > o.Row) s.Events.Add(new NoteEvent(ch, o.Ins, o.Row, row, o.Hz));
    }

    /// <summary>
    /// Settings may come in any order, and a repeated key keeps its last value. The instrument is
    /// added to the score only once all of them have been read.
    /// </summary>
    private static void ReadInstrument(string[] w, Parsed s, Func<string, AudioFormatException> err)
    {
        if (w.Length < 3) throw err("instrument takes a name, a waveform and settings: instrument lead square duty=0.25 ...");
        string name = w[1];
        // A row line is known by its first word and the switch in Parse tries keywords first, so
        // an instrument called "loop" could never be given rows.
        if (Keywords.Contains(name) || name is "x" || IsHold(name) || IsOff(name)) throw err($"'{name}' cannot name an instrument");
        if (s.Instruments.ContainsKey(name)) throw err($"instrument '{name}' is defined twice");
        var n = new SynthNote
        {
            Wave = w[2] switch
            {
                "square" => Waveform.Square, "triangle" => Waveform.Triangle, "saw" => Waveform.Saw,
                "sine" => Waveform.Sine, "noise" => Waveform.Noise,
                _ => throw err($"unknown waveform '{w[2]}' (square, triangle, saw, sine, noise)"),
            },
            Frequency = 440,
        };
        var ins = new Instrument { Name = name, Template = n };
        foreach (var kv in w.Skip(3))
        {
            int eq = kv.IndexOf('=');
            // Refuses "duty", "=0.5" and "duty=", so both key and value have at least one
            // character.
            if (eq <= 0 || eq == kv.Length - 1) throw err($"instrument '{name}': '{kv}' should be key=value");
            string k = kv[..eq], v = kv[(eq + 1)..];
            double D(double min, double max)
            {
                // The range test is negated as a whole so that NaN, which TryParse accepts, fails
                // it too.
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !(d >= min && d <= max))
                    throw err($"instrument '{name}': {k}={v} should be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
                return d;
            }
            // Checks only the count and that each number is finite. The callers clamp values out
            // of range instead of refusing them, unlike D.
            double[] List(int minCount, int maxCount)
            {
                var parts = v.Split(',');
                if (parts.Length < minCount || parts.Length > maxCount) throw err($"instrument '{name}': {k}={v} should be {minCount} to {maxCount} comma-separated numbers");
                return parts.Select(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d
                    : throw err($"instrument '{name}': '{p}' in {k} is not a number")).ToArray();
            }
            switch (k)
            {
                case "attack": n.Attack = D(0, 10); break;
                case "decay": n.Decay = D(0, 10); break;
                case "sustain": n.Sustain = D(0, 1); break;
                case "release": n.Release = D(0, 10); break;
                case "duty": n.Duty = D(0.01, 0.99); break;
                case "dutyTo": n.DutyTo = D(0.01, 0.99); break;
                case "volume": n.Volume = D(0, 4); break;
                case "pan": n.Pan = D(-1, 1); break;
                case "bend": n.Slide = D(-96, 96); break;
                case "slide": n.SlideTime = D(0, 10); break;
                case "gate": ins.Gate = D(0.05, 1); break;
                case "arpRate": n.ArpeggioRate = D(0.1, 1000); break;
                case "pitch":
                    // A note name is tried first and a frequency in Hz second, so both pitch=C2
                    // and pitch=180 work.
                    if (Synth.TryParseNote(v, out double hz)) n.Frequency = hz;
                    else n.Frequency = D(1, 22050);
                    break;
                case "arp":
                    // Steps become whole numbers within 48 either way: "0,4,60" gives 0, 4, 48.
                    n.Arpeggio = List(1, 16).Select(x => (int)Math.Round(Math.Clamp(x, -48, 48))).ToArray();
                    break;
                case "vibrato":
                    var vib = List(2, 3);
                    // The order is depth, rate and an optional delay: "0.3,5" gives depth 0.3,
                    // rate 5 and no delay.
                    n.VibratoDepth = Math.Clamp(vib[0], 0, 24);
                    n.VibratoRate = Math.Clamp(vib[1], 0.1, 100);
                    n.VibratoDelay = vib.Length > 2 ? Math.Clamp(vib[2], 0, 10) : 0;
                    break;
                default:
                    throw err($"instrument '{name}': unknown setting '{k}' (attack, decay, sustain, release, duty, dutyTo, volume, pan, bend, slide, gate, arp, arpRate, pitch, vibrato)");
            }
        }
        s.Instruments[name] = ins;
    }

    /// <summary>
    /// The word count must match exactly, so a missing number and extra words after it both fail,
    /// as does NaN.
    /// </summary>
    private static double Num(string[] w, int i, double min, double max, string what, Func<string, AudioFormatException> err)
    {
        if (w.Length != i + 1 || !double.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v >= min && v <= max))
            throw err($"{what} takes one number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// A hash of the name that is the same in every run, which string.GetHashCode does not promise.
    /// The multiplication relies on 32-bit wrap-around, and the result is never 0.
    /// </summary>
    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h == 0 ? 1 : h;
    }

    public static AudioClip Synthesise(string text, string name, int rate = AudioMixer.SampleRate) => Render(Parse(text), name, rate);

    /// <summary>
    /// Reads the score now (a bad one fails here, at load) into a clip the mixer plays from the
    /// score as it goes: no samples are held, and a player with music off synthesises nothing.
    /// </summary>
    public static AudioClip Streamed(string text, string name, int rate = AudioMixer.SampleRate)
        => AudioClip.Streamed(name, Stream(Parse(text), rate));

    /// <summary>The song's notes, ready to be synthesised a block at a time.</summary>
    public static MusicStream Stream(Parsed s, int rate = AudioMixer.SampleRate) => new(Notes(s, rate), FrameCount(s, rate), s.Loop, rate, s.LowPass);

    /// <summary>
    /// A loop is exactly as long as its rows, since its tails fold onto the start. Otherwise the
    /// longest release of any note is added: 8 rows of 0.125 s at 44100 Hz with a 0.5 s tail give
    /// 44100 + 22050 + 1 = 66151 frames. An empty result is raised to one frame.
    /// </summary>
    private static int FrameCount(Parsed s, int rate)
    {
        int loopFrames = s.FrameOfRow(s.TotalRows, rate);
        double tail = s.Events.Count == 0 ? 0 : s.Events.Max(e => Math.Max(SynthNote.MinRelease, e.Instrument.Template.Release));
        int frames = s.Loop ? loopFrames : loopFrames + (int)Math.Ceiling(tail * rate) + 1;
        return Math.Max(1, frames);
    }

    /// <summary>The notes of the song in event order, each with its first frame.</summary>
    private static List<(SynthNote Note, int Frame)> Notes(Parsed s, int rate)
    {
        var notes = new List<(SynthNote, int)>(s.Events.Count);
        foreach (var e in s.Events)
        {
            // The template is shared by all notes of the instrument, so the changes below must go
            // to a copy.
            var n = e.Instrument.Template.Clone();
            int f0 = s.FrameOfRow(e.StartRow, rate), f1 = s.FrameOfRow(e.EndRow, rate);
            n.Start = 0;
            n.Frequency = e.Hz;
            // Measured between rounded frames, so at gate 1 a note lasts right up to the frame of
            // its end row. Two rows of 0.125 s at gate 0.5 are held for 0.125 s.
            n.Length = Math.Max(0.001, (f1 - f0) / (double)rate * e.Instrument.Gate);
            n.Volume *= s.Volume;
            // Every hit of a noise instrument is the same, like a drum sample, whatever its place in the song.
            n.NoiseSeed = Fnv(e.Instrument.Name);
            notes.Add((n, f0));
        }
        return notes;
    }

    /// <summary>
    /// The buffer is interleaved, two floats a frame. The low-pass runs once over the finished mix,
    /// so it has to follow the last note.
    /// </summary>
    private static AudioClip Render(Parsed s, string name, int rate)
    {
        var stereo = new float[FrameCount(s, rate) * 2];
        foreach (var (n, f0) in Notes(s, rate)) Synth.Render(n, stereo, rate, f0, wrap: s.Loop);
        Synth.LowPass(stereo, rate, s.LowPass, loop: s.Loop);
        return Synth.ToClip(name, stereo, rate);
    }
}
