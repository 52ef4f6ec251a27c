/*
 * Replays one scripted input recording headless, once per character, and reads the trace back. The
 * script lists key states by frame, and the character is chosen by a number in the preference
 * file, which has to be in the data folder before the run starts. The trace then has to show
 * sprites from that character's sheet alone and every listed animation state.
 */
using System.Text.Json;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>Each character played through the movement course: its own sheet shows in every pose.</summary>
public class CharacterReplayTests
{
    /// <summary>Run right, jump and jump again, land, crouch, shoot: most of the poses in 260 frames.</summary>
    private static string Script()
    {
        var lines = new List<string> { InputRecording.HeaderLine(5, "TestLevel") };
        // A line gives the whole set of keys held from its frame on, so a key left out is
        // released: Up goes down at 50 and is let go at 56 while Right stays held.
        void At(int frame, params Keys[] keys) =>
            lines.Add(InputRecording.FrameLine(frame, InputFrame.Empty with { Keys = keys }));
        At(20, Keys.Right);
        At(50, Keys.Right, Keys.Up);
        At(56, Keys.Right);
        // Up was released at 56, so this is a new press; it comes 20 frames after the first, to
        // give the double jump.
        At(70, Keys.Right, Keys.Up);
        At(76);
        At(150, Keys.Down);
        At(180);
        At(200, Keys.Space);
        At(204);
        At(260);
        return string.Join('\n', lines) + "\n";
    }

    [Theory]
    [InlineData(0, "chars/courier/")]
    [InlineData(1, "chars/robot/")]
    [InlineData(2, "chars/ninja/")]
    [InlineData(3, "chars/blossom/")]
    public void The_trial_character_shows_its_own_frames_in_every_state(int kind, string sheet)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.input"), Script());
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(dir.File("data/prefs.json"), "{\"format\":\"hopscape-prefs\",\"version\":1,\"int\":{\"Trial\":" + kind + "},\"float\":{},\"string\":{}}");
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("trace.jsonl"), DataDir = dir.File("data"),
        }));
        var frames = File.ReadLines(dir.File("trace.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(f => f.TryGetProperty("anim", out _)).ToList();
        // Without this an empty list would pass the loop below unchecked.
        Assert.NotEmpty(frames);
        foreach (var f in frames)
            Assert.StartsWith(sheet, f.GetProperty("sprite").GetString());
        var states = frames.Select(f => f.GetProperty("anim").GetString()).ToHashSet();
        foreach (var s in new[] { "idle", "run", "jump", "doubleJump", "fall", "crouch", "attack" })
            Assert.Contains(s, states);
    }
}
