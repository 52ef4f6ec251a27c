/*
 * Renders sound descriptions to WAV through SoundRender.Run and checks its exit code, log, report
 * and output. Both tests write inputs to a temporary folder, call Run, then read the result back
 * with WavFile and compare it with a direct SoundDescription.Synthesise of the same JSON. Run
 * accepts a folder, whose subfolders are mirrored in the output, or a single file with a target
 * file name.
 */
using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

public class SoundRenderTests
{
    private const string Blip = """{ "notes": [ { "wave": "square", "pitch": "C6", "length": 0.05, "volume": 0.5 } ] }""";

    [Fact]
    public void Renders_a_folder_to_wav_files_that_hold_the_synthesised_samples()
    {
        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "in", "ui"));
        File.WriteAllText(Path.Combine(dir, "in", "ui", "blip.sfx.json"), Blip);
        File.WriteAllText(Path.Combine(dir, "in", "tune.music.txt"), "instrument a triangle\npattern p\na C4 E4 G4 C5\norder p");
        // Has no sound extension, so it must be passed over without a log entry or a report line.
        File.WriteAllText(Path.Combine(dir, "in", "notes.md"), "not a sound");
        var report = new StringWriter();
        var log = new Logger(writeToStderr: false);

        int code = SoundRender.Run(Path.Combine(dir, "in"), Path.Combine(dir, "out"), 1, log, report);

        Assert.Equal(0, code);
        Assert.Empty(log.Recent);
        var blip = WavFile.Read(File.ReadAllBytes(Path.Combine(dir, "out", "ui", "blip.wav")), "blip");
        var expected = SoundDescription.Synthesise(Blip, "blip");
        Assert.Equal(expected.Frames, blip.Frames);
        // Samples pass through 16-bit storage, so a difference of up to one step, 1/32768, is
        // accepted.
        for (int i = 0; i < blip.Samples.Length; i++) Assert.InRange(Math.Abs(blip.Samples[i] - expected.Samples[i]), 0f, 1f / 32768f);
        Assert.True(File.Exists(Path.Combine(dir, "out", "tune.wav")));
        Assert.Contains("peak -", report.ToString());
        // One line for blip and one for tune.
        Assert.Equal(2, report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Loops_repeat_the_clip_and_a_broken_input_fails_with_its_line()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "blip.sfx.json"), Blip);
        File.WriteAllText(Path.Combine(dir, "bad.sfx.json"), "{ \"notes\": [ { \"wave\": 3 } ] }");
        var log = new Logger(writeToStderr: false);

        Assert.Equal(0, SoundRender.Run(Path.Combine(dir, "blip.sfx.json"), Path.Combine(dir, "x3.wav"), 3, log, TextWriter.Null));
        var three = WavFile.Read(File.ReadAllBytes(Path.Combine(dir, "x3.wav")), "x3");
        Assert.Equal(SoundDescription.Synthesise(Blip, "b").Frames * 3, three.Frames);

        // The log also served the good render above, so the check below filters for the single
        // entry naming both the file and the field.
        Assert.Equal(1, SoundRender.Run(Path.Combine(dir, "bad.sfx.json"), Path.Combine(dir, "bad.wav"), 1, log, TextWriter.Null));
        Assert.False(File.Exists(Path.Combine(dir, "bad.wav")));
        Assert.Single(log.Recent, r => r.Message.Contains("bad.sfx.json") && r.Message.Contains("notes[0].wave"));
    }
}
