namespace Hopscape.Engine.Audio;

public enum Waveform { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// One synthesised note: an oscillator with an ADSR envelope and pitch movement. Both the effect
/// descriptions and the music scores turn into lists of these. Times are seconds, pitch offsets
/// semitones.
/// </summary>
public sealed class SynthNote
{
    public const double MinAttack = 0.001, MinRelease = 0.002;

    public Waveform Wave = Waveform.Square;
    /// <summary>Base frequency in Hz. For noise: how many times a second the noise takes a new value.</summary>
    public double Frequency = 440;
    /// <summary>Start time within the sound.</summary>
    public double Start;
    /// <summary>Time from the start of the note until the release begins.</summary>
    public double Length = 0.1;
    public double Attack = 0.002, Decay, Sustain = 1, Release = 0.02;
    /// <summary>Slide of the pitch by this many semitones, linearly over <see cref="SlideTime"/> (default: the note's length).</summary>
    public double Slide;
    public double? SlideTime;
    /// <summary>Extra pitch curve: (time, semitones) points joined by straight lines, held after the last.</summary>
    public (double Time, double Semitones)[] PitchEnvelope = Array.Empty<(double, double)>();
    /// <summary>Square wave duty (share of the cycle spent high), optionally sweeping to <see cref="DutyTo"/> over the note.</summary>
    public double Duty = 0.5;
    public double? DutyTo;
    public double VibratoDepth, VibratoRate = 6, VibratoDelay;
    /// <summary>Semitone offsets stepped through at <see cref="ArpeggioRate"/> steps a second.</summary>
    public int[] Arpeggio = Array.Empty<int>();
    public double ArpeggioRate = 30;
    public double Volume = 1;
    /// <summary>-1 left .. 1 right.</summary>
    public double Pan;
    public uint NoiseSeed = 0x9E3779B9;

    public double End => Start + Length + Math.Max(MinRelease, Release);

    public SynthNote Clone() => (SynthNote)MemberwiseClone();

    /// <summary>Envelope level at time t from the note's start (0 before and after).</summary>
    public double Envelope(double t)
    {
        double a = Math.Max(MinAttack, Attack), r = Math.Max(MinRelease, Release);
        if (t < 0) return 0;
        if (t < Length) return Held(t, a);
        double x = (t - Length) / r;
        return x >= 1 ? 0 : Held(Length, a) * (1 - x);
    }

    private double Held(double t, double a)
    {
        if (t < a) return t / a;
        t -= a;
        if (Decay > 0 && t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }

    /// <summary>Pitch offset in semitones at time t from the note's start.</summary>
    public double PitchOffset(double t)
    {
        double s = 0;
        if (Slide != 0)
        {
            double st = SlideTime ?? Length;
            s += st <= 0 ? Slide : Slide * Math.Clamp(t / st, 0, 1);
        }
        var env = PitchEnvelope;
        if (env.Length > 0)
        {
            if (t <= env[0].Time) s += env[0].Semitones;
            else if (t >= env[^1].Time) s += env[^1].Semitones;
            else
                for (int i = 1; i < env.Length; i++)
                    if (t < env[i].Time)
                    {
                        var (t0, v0) = env[i - 1];
                        var (t1, v1) = env[i];
                        s += v0 + (v1 - v0) * (t1 > t0 ? (t - t0) / (t1 - t0) : 1);
                        break;
                    }
        }
        if (VibratoDepth != 0 && t > VibratoDelay)
            s += VibratoDepth * Math.Sin(2 * Math.PI * VibratoRate * (t - VibratoDelay));
        if (Arpeggio.Length > 0)
            s += Arpeggio[(int)(t * ArpeggioRate) % Arpeggio.Length];
        return s;
    }
}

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
        int frames = Math.Max(0, (int)Math.Ceiling((n.End - n.Start) * rate));
        double left = n.Volume * (n.Pan > 0 ? 1 - n.Pan : 1);
        double right = n.Volume * (n.Pan < 0 ? 1 + n.Pan : 1);
        double phase = 0, noiseValue = 0;
        uint noise = n.NoiseSeed == 0 ? 1u : n.NoiseSeed;
        double dt = 1.0 / rate;
        bool sweepDuty = n.DutyTo.HasValue && n.Length > 0;
        double inc = 0, duty = 0.5;
        for (int i = 0; i < frames; i++)
        {
            double t = i * dt;
            double env = n.Envelope(t);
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
                    v = (phase < duty ? 1 : -1) + Blep(phase, inc) - Blep((phase - duty + 1) % 1, inc);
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
            int at = startFrame + i;
            if (at >= totalFrames)
            {
                if (!wrap) break;
                at %= totalFrames;
            }
            double s = v * env;
            stereo[at * 2] += (float)(s * left);
            stereo[at * 2 + 1] += (float)(s * right);
        }
    }

    // Softens the jump of a square or saw edge over one sample each side (fewer aliasing whistles on high notes).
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
        if (cutoffHz <= 0 || cutoffHz >= rate / 2.0) return;
        double k = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
        double l = 0, r = 0;
        if (loop)
            for (int i = Math.Max(0, stereo.Length - 2 * 8192) & ~1; i + 1 < stereo.Length; i += 2)
            {
                l += (stereo[i] - l) * k;
                r += (stereo[i + 1] - r) * k;
            }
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
