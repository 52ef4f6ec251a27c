namespace Hopscape.Engine.Audio;

public enum Waveform { Square, Triangle, Saw, Sine, Noise }

/// <summary>Renders notes additively into an interleaved stereo buffer. Pure arithmetic: the same notes give the same samples.</summary>
public static class Synth
{
    private const int ControlFrames = 16;

    /// <summary>Frequency of a note number where 69 is A4 = 440 Hz.</summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Parses "C4", "F#5", "Bb3", "e6" (octave 4 holds middle C). Returns false for anything else.</summary>
    public static bool TryParseNote(string text, out double hz)
    {
        hz = 0;
        if (text.Length < 2) return false;
        int semis = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return false;
        int i = 1;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semis += text[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= text.Length) return false;
        var octaveText = text[i..];
        if (!int.TryParse(octaveText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave is < -1 or > 9) return false;
        hz = MidiToHz((octave + 1) * 12 + semis);
        return true;
    }

    /// <summary>Adds one note into <paramref name="stereo"/> (interleaved L,R) starting at frame <paramref name="startFrame"/>; frames past the end wrap to the start when <paramref name="wrap"/> is set.</summary>
    public static void Render(SynthNote n, float[] stereo, int rate, int startFrame, bool wrap = false)
    {
        int totalFrames = stereo.Length / 2;
        if (totalFrames == 0) return;
        var c = new NoteCursor(n, rate);
        for (int i = 0; i < c.Frames; i++)
        {
            double s = c.Next();
            int at = startFrame + i;
            if (at >= totalFrames)
            {
                if (!wrap) break;
                at %= totalFrames;
            }
            stereo[at * 2] += (float)(s * c.Left);
            stereo[at * 2 + 1] += (float)(s * c.Right);
        }
    }

    /// <summary>
    /// A note played one sample at a time, so a long buffer can be rendered a piece at a time and
    /// still get exactly the samples of a render in one go.
    /// </summary>
    public sealed class NoteCursor
    {
        private SynthNote n;
        private double dt;
        private bool sweepDuty;
        private double phase, noiseValue, inc, duty, attack, release;
        private uint noise;

        public NoteCursor(SynthNote note, int rate) => Start(note, rate);

        /// <summary>Puts the cursor at the first sample of <paramref name="note"/>, so one cursor can play note after note.</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(n))]
        public void Start(SynthNote note, int rate)
        {
            n = note;
            Frames = FramesOf(note, rate);
            Left = n.Volume * (n.Pan > 0 ? 1 - n.Pan : 1);
            Right = n.Volume * (n.Pan < 0 ? 1 + n.Pan : 1);
            noise = n.NoiseSeed == 0 ? 1u : n.NoiseSeed;
            dt = 1.0 / rate;
            sweepDuty = n.DutyTo.HasValue && n.Length > 0;
            attack = Math.Max(SynthNote.MinAttack, n.Attack);
            release = Math.Max(SynthNote.MinRelease, n.Release);
            phase = noiseValue = inc = 0;
            duty = 0.5;
            Index = 0;
        }

        /// <summary>Samples a note lasts, its release included.</summary>
        public static int FramesOf(SynthNote note, int rate) => Math.Max(0, (int)Math.Ceiling((note.End - note.Start) * rate));

        /// <summary>Samples the note lasts, its release included.</summary>
        public int Frames { get; private set; }
        public double Left { get; private set; }
        public double Right { get; private set; }
        /// <summary>The sample <see cref="Next"/> gives next.</summary>
        public int Index { get; private set; }

        /// <summary>Adds the note's next samples, panned, into frames [<paramref name="at"/>, <paramref name="end"/>) of an interleaved stereo buffer.</summary>
        public void AddTo(Span<float> stereo, int at, int end)
        {
            double left = Left, right = Right;
            for (; at < end; at++)
            {
                double v = Next();
                stereo[at * 2] += (float)(v * left);
                stereo[at * 2 + 1] += (float)(v * right);
            }
        }

        /// <summary>The note's next sample, before its pan and volume.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public double Next()
        {
            int i = Index++;
            double t = i * dt;
            double env = n.Envelope(t, attack, release);
            // Pitch and duty move at a control rate of 16 samples (0.36 ms): inaudible, and far cheaper.
            if ((i & (ControlFrames - 1)) == 0)
            {
                double f = n.Frequency * Math.Pow(2, n.PitchOffset(t) / 12.0);
                inc = Math.Clamp(f * dt, 0, 0.5);
                duty = sweepDuty ? n.Duty + (n.DutyTo!.Value - n.Duty) * Math.Clamp(t / n.Length, 0, 1) : n.Duty;
                duty = Math.Clamp(duty, 0.01, 0.99);
            }
            double v;
            switch (n.Wave)
            {
                case Waveform.Square:
                    // The falling edge's place in the cycle; x - 1 is exact for x in [1, 2), the same as x % 1 and far cheaper.
                    double fall = phase - duty + 1;
                    if (fall >= 1) fall -= 1;
                    v = (phase < duty ? 1 : -1) + Blep(phase, inc) - Blep(fall, inc);
                    break;
                case Waveform.Saw:
                    v = 2 * phase - 1 - Blep(phase, inc);
                    break;
                case Waveform.Triangle:
                    v = 1 - 4 * Math.Abs(phase - 0.5);
                    break;
                case Waveform.Sine:
                    v = Math.Sin(2 * Math.PI * phase);
                    break;
                default:
                    if (i == 0) noiseValue = NextNoise(ref noise);
                    v = noiseValue;
                    break;
            }
            phase += inc;
            if (phase >= 1)
            {
                phase -= 1;
                if (n.Wave == Waveform.Noise) noiseValue = NextNoise(ref noise);
            }
            return v * env;
        }
    }

    // Softens the jump of a square or saw edge over one sample each side (fewer aliasing whistles on high notes).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static double NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>
    /// One-pole low-pass over an interleaved stereo buffer, in place. For a loop the filter starts
    /// in the state the end of the buffer leaves it in, so the seam stays smooth.
    /// </summary>
    public static void LowPass(float[] stereo, int rate, double cutoffHz, bool loop = false)
    {
        if (!LowPassing(rate, cutoffHz, out double k)) return;
        double l = 0, r = 0;
        if (loop) LowPassPrime(stereo.AsSpan(Math.Max(0, stereo.Length - 2 * LoopPrimeFrames) & ~1), k, ref l, ref r);
        LowPassRun(stereo, k, ref l, ref r);
    }

    /// <summary>Frames at a loop's end whose sound sets the low-pass state its start begins in.</summary>
    public const int LoopPrimeFrames = 8192;

    /// <summary>The one-pole coefficient for a cutoff; false when the cutoff filters nothing.</summary>
    public static bool LowPassing(int rate, double cutoffHz, out double k)
    {
        k = 0;
        if (cutoffHz <= 0 || cutoffHz >= rate / 2.0) return false;
        k = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
        return true;
    }

    /// <summary>Runs the filter state over samples without changing them.</summary>
    public static void LowPassPrime(ReadOnlySpan<float> stereo, double k, ref double l, ref double r)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            l += (stereo[i] - l) * k;
            r += (stereo[i + 1] - r) * k;
        }
    }

    /// <summary>Filters samples in place, carrying the state on to the next piece.</summary>
    public static void LowPassRun(Span<float> stereo, double k, ref double l, ref double r)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            l += (stereo[i] - l) * k;
            r += (stereo[i + 1] - r) * k;
            stereo[i] = (float)l;
            stereo[i + 1] = (float)r;
        }
    }

    /// <summary>Folds a stereo buffer to mono when both sides are the same (effects with no panning).</summary>
    public static AudioClip ToClip(string name, float[] stereo, int rate)
    {
        bool same = true;
        for (int i = 0; i + 1 < stereo.Length && same; i += 2) same = stereo[i] == stereo[i + 1];
        if (!same) return new AudioClip(name, stereo, 2, rate);
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2];
        return new AudioClip(name, mono, 1, rate);
    }
}
