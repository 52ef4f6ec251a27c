namespace Hopscape.Engine.Audio;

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
    public double Envelope(double t) => Envelope(t, Math.Max(MinAttack, Attack), Math.Max(MinRelease, Release));

    /// <summary>The envelope with the attack <paramref name="a"/> and release <paramref name="r"/> already floored (a note cursor keeps them).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal double Envelope(double t, double a, double r)
    {
        if (t < 0) return 0;
        if (t < Length) return Held(t, a);
        double x = (t - Length) / r;
        return x >= 1 ? 0 : Held(Length, a) * (1 - x);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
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
