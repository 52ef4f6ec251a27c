/*
 * Checks how JSON sound descriptions are parsed and turned into samples. Parsing tests look at
 * error messages and note times, while synthesis tests measure the finished samples: peaks in a
 * time window for the envelope, zero crossings for pitch, and the share of positive samples for
 * duty. Times in seconds become sample indexes through Rate, which works directly because the
 * measured clips are mono. A bad description throws from SoundDescription but becomes a logged
 * warning and a fallback clip when it goes through AudioClips.LoadFile.
 */
using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Each row pairs a faulty description with a fragment its message must contain. The 70 s in
    /// the length row is 50 of length plus 20 of release, so the limit applies to the whole sound.
    /// The last row lacks its closing brackets and fails as JSON before any field is looked at.
    /// </summary>
    [Theory]
    [InlineData("""{ "notes": [ { "wave": "squre" } ] }""", "notes[0].wave: unknown waveform \"squre\"")]
    [InlineData("""{ "notes": [ { "pitch": "H4" } ] }""", "notes[0].pitch: \"H4\" is not a note")]
    [InlineData("""{ "notes": [ { "lenght": 0.1 } ] }""", "notes[0].lenght: unknown field")]
    [InlineData("""{ "notes": [ {}, { "sustain": 1.5 } ] }""", "notes[1].sustain: 1.5 is out of range (0 to 1)")]
    [InlineData("""{ "notes": [ { "length": "long" } ] }""", "notes[0].length: expected a number, not \"long\"")]
    [InlineData("""{ "notes": [ { "pitchEnv": [[0.1, 0], [0.05, 3]] } ] }""", "notes[0].pitchEnv[1]: points must be in time order")]
    [InlineData("""{ "notes": [ { "vibrato": { "speed": 3 } } ] }""", "notes[0].vibrato.speed: unknown field")]
    [InlineData("""{ "defaults": { "at": 1 }, "notes": [ {} ] }""", "defaults.at: a start time belongs on a note")]
    [InlineData("""{ "notes": [] }""", "notes: the list is empty")]
    [InlineData("""{ "volume": 0.5 }""", "missing \"notes\" list")]
    [InlineData("""{ "notes": [ {} ], "loudness": 2 }""", "unknown field \"loudness\"")]
    [InlineData("""{ "notes": [ { "length": 50, "release": 20 } ] }""", "would last 70 s")]
    [InlineData("""{ "notes": [ { "wave": "sine" } """, "invalid JSON")]
    public void Description_errors_name_the_field_and_the_problem(string json, string expected)
    {
        var ex = Assert.Throws<AudioFormatException>(() => SoundDescription.Parse(json));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_bad_description_file_is_one_warning_and_silence()
    {
        var path = Path.Combine(TempDir(), "thud.sfx.json");
        File.WriteAllText(path, """{ "notes": [ { "wave": "squre" } ] }""");
        var log = new Logger(writeToStderr: false);

        // The third argument is the name the log must show in place of the temporary path.
        var clip = AudioClips.LoadFile(path, log, "sounds/thud.sfx.json");

        Assert.True(clip.IsFallback);
        var line = Assert.Single(log.Recent).Message;
        Assert.Contains("sounds/thud.sfx.json", line);
        Assert.Contains("unknown waveform", line);
    }

    [Theory]
    [InlineData("square")]
    [InlineData("noise")]
    public void Synthesis_is_the_same_on_every_run(string wave)
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        string json = $$"""
            { "notes": [ { "wave": "{{wave}}", "pitch": "C5", "to": "C6", "length": 0.2,
                           "vibrato": { "depth": 0.5, "rate": 7 }, "arp": [0, 7], "dutyTo": 0.2 } ] }
            """;
        var a = SoundDescription.Synthesise(json, "a");
        var b = SoundDescription.Synthesise(json, "b");
        Assert.Equal(a.Samples, b.Samples);
        // Two silent clips would also be equal, so the sound must have some level.
        Assert.True(a.Rms() > 0.1f);
    }

    [Fact]
    public void Length_and_envelope_follow_the_adsr()
    {
        var clip = SoundDescription.Synthesise("""
            { "notes": [ { "wave": "square", "pitch": 441, "length": 0.3,
                           "attack": 0.05, "decay": 0.05, "sustain": 0.5, "release": 0.1, "volume": 0.8 } ] }
            """, "adsr");

        Assert.Equal(1, clip.Channels);
        // Length covers attack, decay and sustain, and the release comes after it: 0.3 + 0.1 = 0.4
        // s.
        Assert.Equal((int)Math.Ceiling(0.4 * Rate), clip.Frames);
        // Largest absolute sample between two times. A 0.01 s window holds over four cycles at 441
        // Hz, so it reaches the envelope whatever the phase.
        float Peak(double from, double to) => clip.Samples.Skip((int)(from * Rate)).Take((int)((to - from) * Rate)).Max(Math.Abs);
        // After 0.01 of the 0.05 s attack the envelope is at 0.2, scaled by the volume 0.8, with
        // 0.02 to spare.
        Assert.InRange(Peak(0, 0.01), 0f, 0.2f * 0.8f + 0.02f);       // still rising
        Assert.InRange(Peak(0.045, 0.055), 0.75f, 0.85f);             // the top of the attack
        Assert.InRange(Peak(0.15, 0.29), 0.38f, 0.42f);               // sustain level 0.5 × 0.8
        // The release runs from 0.3 to 0.4 s, so at 0.35 the sustain level 0.4 has fallen to 0.2.
        Assert.InRange(Peak(0.35, 0.36), 0.17f, 0.23f);               // half way through the release
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.005f);       // ends at silence, no click
    }

    [Fact]
    public void Notes_follow_one_another_unless_placed_and_the_release_rings_under_the_next()
    {
        var p = SoundDescription.Parse("""
            { "defaults": { "length": 0.1, "release": 0.05 },
              "notes": [ {}, { "gap": 0.02 }, { "at": 0.5 }, {} ] }
            """);
        // The second note starts at 0.1 + 0.02 of gap, and the fourth at 0.5 + 0.1. Release does
        // not delay the next note, but the last one counts in the duration: 0.6 + 0.1 + 0.05 =
        // 0.75.
        Assert.Equal(new[] { 0.0, 0.12, 0.5, 0.6 }, p.Notes.Select(n => Math.Round(n.Start, 6)));
        Assert.Equal(0.75, p.Duration, 6);
    }

    /// <summary>
    /// Estimates pitch by counting rises through zero and dividing by the window's length. One
    /// crossing more or less shifts the result by 1 / (to - from), which is 50 Hz for a 0.02 s
    /// window, so short windows need wide ranges.
    /// </summary>
    private static double Hz(float[] mono, double from, double to)
    {
        int a = (int)(from * Rate), b = (int)(to * Rate), crossings = 0;
        for (int i = a + 1; i < b; i++) if (mono[i - 1] < 0 && mono[i] >= 0) crossings++;
        return crossings / (to - from);
    }

    [Fact]
    public void Slides_arpeggios_and_pitch_curves_move_the_pitch()
    {
        var slide = SoundDescription.Synthesise("""{ "notes": [ { "wave": "sine", "pitch": "A4", "to": "A5", "slide": 0.2, "length": 0.4 } ] }""", "s").Samples;
        Assert.InRange(Hz(slide, 0.0, 0.02), 430, 500);
        Assert.InRange(Hz(slide, 0.25, 0.38), 870, 890);

        // Five steps a second makes each step 0.2 s, and 12 semitones up doubles 200 Hz to 400.
        // The windows stay 0.01 s clear of the change.
        var arp = SoundDescription.Synthesise("""{ "notes": [ { "wave": "sine", "pitch": 200, "arp": [0, 12], "arpRate": 5, "length": 0.4 } ] }""", "a").Samples;
        Assert.InRange(Hz(arp, 0.01, 0.19), 190, 210);
        Assert.InRange(Hz(arp, 0.21, 0.39), 390, 410);

        // Two points at the same time make a jump, not a ramp: at 0.1 s the pitch drops an octave,
        // from 300 to 150 Hz.
        var env = SoundDescription.Synthesise("""{ "notes": [ { "wave": "sine", "pitch": 300, "pitchEnv": [[0, 0], [0.1, 0], [0.1, -12]], "length": 0.3 } ] }""", "e").Samples;
        Assert.InRange(Hz(env, 0.0, 0.09), 280, 320);
        Assert.InRange(Hz(env, 0.12, 0.28), 140, 160);
    }

    [Theory]
    [InlineData(0.125)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    public void Duty_sets_the_share_of_the_cycle_spent_high(double duty)
    {
        var s = SoundDescription.Synthesise($$"""{ "notes": [ { "wave": "square", "pitch": 220, "duty": {{duty}}, "length": 0.5 } ] }""", "d").Samples;
        // A quarter of a second holds 55 cycles at 220 Hz, so a cut cycle at either end barely
        // moves the share.
        var held = s.Skip(Rate / 20).Take(Rate / 4).ToArray();
        double high = held.Count(v => v > 0) / (double)held.Length;
        Assert.InRange(high, duty - 0.02, duty + 0.02);
    }

    [Fact]
    public void Panned_notes_make_a_stereo_clip()
    {
        var clip = SoundDescription.Synthesise("""{ "notes": [ { "wave": "sine", "pan": -1, "length": 0.1 } ] }""", "p");
        Assert.Equal(2, clip.Channels);
        // Stereo samples are interleaved, left first, so odd indexes are the right channel, which
        // a full left pan leaves at exactly zero.
        Assert.True(clip.Samples.Where((_, i) => i % 2 == 1).All(v => v == 0));
    }
}
