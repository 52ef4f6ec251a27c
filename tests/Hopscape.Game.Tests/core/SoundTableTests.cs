/*
 * Checks how the sound tables are read: JSON text becomes an array of file names with one place
 * per AudioType value, and a second table maps music track names to files. Most tests hand text
 * straight to the parser and compare both the resulting places and the exact warnings, since a bad
 * table must cost sounds but never throw. The later ones go on to load clips through a test host,
 * where a file that cannot be used becomes a silent fallback clip.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game.Tests.core;

public class SoundTableTests
{
    /// <summary>
    /// Used only as the name that warnings must mention; the parser gets its text directly and does
    /// not open this path.
    /// </summary>
    private const string Shown = "content/sounds/test-effects.json";

    /// <summary>
    /// Names each file after its kind, so a test can work out the expected file from the kind
    /// alone.
    /// </summary>
    private static string Entries(IEnumerable<AudioType> types) =>
        string.Join(",\n", types.Select(t => $"{{ \"type\": \"{t}\", \"file\": \"sounds/{t}\" }}"));

    private static readonly string Full = "{ \"effects\": [\n" + Entries(Enum.GetValues<AudioType>()) + "\n] }";

    /// <summary>
    /// A null text stands for a table that could not be read, and readError is then the reason put
    /// into the warning. Only warnings and worse are returned, so lower-level messages do not upset
    /// the counts.
    /// </summary>
    private static (string?[] Files, List<string> Lines) Parse(string? text, string readError = "cannot read it (no such file)")
    {
        var log = new Logger(writeToStderr: false);
        var files = SoundTable.ParseEffects(text, readError, Shown, log);
        return (files, log.Recent.Where(r => r.Level >= LogLevel.Warning).Select(r => r.Message).ToList());
    }

    [Fact]
    public void A_full_table_gives_every_kind_its_file_without_a_word()
    {
        var (files, lines) = Parse(Full);
        Assert.Empty(lines);
        Assert.Equal(Enum.GetValues<AudioType>().Select(t => $"sounds/{t}"), files);
    }

    [Fact]
    public void The_kind_name_decides_the_place_not_the_order()
    {
        var reversed = "{ \"effects\": [" + Entries(Enum.GetValues<AudioType>().Reverse()) + "] }";
        var (files, lines) = Parse(reversed);
        Assert.Empty(lines);
        Assert.Equal("sounds/jump", files[(int)AudioType.jump]);
        // buttonClick is the last entry of the reversed text, yet it lands in place 0, its enum
        // value.
        Assert.Equal("sounds/buttonClick", files[0]);
    }

    /// <summary>
    /// The rows cover no text at all, broken JSON, and valid JSON of the wrong shape: an array at
    /// the root, no "effects" key, or "effects" given as an object instead of an array.
    /// </summary>
    public static TheoryData<string?, string, string> WholeTableFailures => new()
    {
        { null, "cannot read it", "every effect is silent" },
        { "", "invalid JSON", "every effect is silent" },
        { "{ \"effects\": [ { \"type\": \"jump\", ", "invalid JSON", "every effect is silent" },
        { "[1, 2]", "expected a JSON object", "every effect is silent" },
        { "{ \"sounds\": [] }", "\"effects\"", "every effect is silent" },
        { "{ \"effects\": { \"jump\": \"sounds/jump\" } }", "\"effects\"", "every effect is silent" },
    };

    [Theory]
    [MemberData(nameof(WholeTableFailures))]
    public void A_missing_or_malformed_table_is_one_line_naming_it_and_all_silence(string? text, string problem, string consequence)
    {
        var (files, lines) = Parse(text);
        Assert.All(files, Assert.Null);
        // A failure of the whole table is reported once, with no further line listing the silent
        // kinds.
        var line = Assert.Single(lines);
        Assert.Contains(Shown, line);
        Assert.Contains(problem, line);
        Assert.Contains(consequence, line);
    }

    /// <summary>
    /// Names must match exactly. Enum.TryParse would accept a number such as "6" and a list such as
    /// "coin, jump", so those rows fail if the parser ever relies on it alone; "Jump" guards the
    /// case of the letters.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"jupm\", \"file\": \"sounds/jump\" }", "unknown effect \"jupm\"")]
    [InlineData("{ \"type\": \"6\", \"file\": \"sounds/jump\" }", "unknown effect \"6\"")]
    [InlineData("{ \"type\": \"coin, jump\", \"file\": \"sounds/jump\" }", "unknown effect")]
    [InlineData("{ \"type\": \"Jump\", \"file\": \"sounds/jump\" }", "unknown effect \"Jump\"")]
    [InlineData("{ \"file\": \"sounds/jump\" }", "expected")]
    [InlineData("{ \"type\": \"jump\" }", "expected")]
    [InlineData("{ \"type\": \"jump\", \"file\": 6 }", "expected")]
    [InlineData("\"sounds/jump\"", "expected")]
    [InlineData("{ \"type\": \"jump\", \"file\": \"\" }", "empty file")]
    public void A_bad_entry_is_named_and_skipped_and_its_kind_is_silent(string entry, string problem)
    {
        var others = Enum.GetValues<AudioType>().Where(t => t != AudioType.jump);
        var text = "{ \"effects\": [" + Entries(others) + ",\n" + entry + "] }";
        var (files, lines) = Parse(text);

        Assert.Null(files[(int)AudioType.jump]);
        Assert.Equal("sounds/coin", files[(int)AudioType.coin]);
        // One line is for the entry itself and one for the kind left without a file.
        Assert.Equal(2, lines.Count);
        // The 17 good entries take indexes 0 to 16, so the bad one, added last, is number 17.
        Assert.Contains("effects[17]", lines[0]);
        Assert.Contains(problem, lines[0]);
        Assert.Contains("no sound for jump", lines[1]);
        Assert.All(lines, l => Assert.Contains(Shown, l));
    }

    /// <summary>
    /// The first 12 kinds fill places 0 to 11, which leaves 6 of the 18; they are named together,
    /// in enum order.
    /// </summary>
    [Fact]
    public void A_short_table_names_every_kind_it_leaves_out_in_one_line()
    {
        var text = "{ \"effects\": [" + Entries(Enum.GetValues<AudioType>().Take(12)) + "] }";
        var (files, lines) = Parse(text);
        Assert.Equal("sounds/bubbleBrock", files[11]);
        Assert.All(files.Skip(12), Assert.Null);
        var line = Assert.Single(lines);
        Assert.Contains("no sound for eatStar, coinBlock, trampoline, savePos, spin2, ninjaDash", line);
    }

    [Fact]
    public void A_kind_listed_twice_keeps_its_first_file()
    {
        // The table is complete before the extra coin entry, so the repeat is the only thing there
        // is to warn about.
        var text = "{ \"effects\": [" + Entries(Enum.GetValues<AudioType>()) + ", { \"type\": \"coin\", \"file\": \"sounds/other\" }] }";
        var (files, lines) = Parse(text);
        Assert.Equal("sounds/coin", files[(int)AudioType.coin]);
        Assert.Contains("\"coin\" is listed twice", Assert.Single(lines));
    }

    [Fact]
    public void Loading_gives_18_clips_with_silence_for_the_missing_and_the_unreadable()
    {
        using var t = new TestHost();
        var clips = AudioSystem.For(t.Runtime).Clips;
        // A real table naming a file that does not exist and one that leaves the content folder.
        var text = "{ \"effects\": [" + string.Join(",", Enum.GetValues<AudioType>().Select(k => k switch
        {
            AudioType.coin => "{ \"type\": \"coin\", \"file\": \"sounds/no_such_sound\" }",
            AudioType.jump => "{ \"type\": \"jump\", \"file\": \"../../outside\" }",
            AudioType.fire => "{ \"type\": \"fire\", \"file\": \"sounds/FORMAT.md\" }",
            _ => $"{{ \"type\": \"{k}\", \"file\": \"sounds/button_click\" }}",
        })) + "] }";
        var log = t.Log;
        var parsed = SoundTable.ParseEffects(text, "", Shown, log);
        // Parsing does not check the files themselves, so the three bad names pass without a
        // warning here and are caught only on loading.
        Assert.Equal(0, log.WarningCount);
        // The table names every kind, so no place is null, and loading in order keeps each clip at
        // its enum value.
        var loaded = parsed.Select((f, i) => clips.Load(f!)).ToList();

        Assert.Equal(18, loaded.Count);
        Assert.True(loaded[(int)AudioType.coin].IsFallback);
        Assert.True(loaded[(int)AudioType.jump].IsFallback);
        Assert.True(loaded[(int)AudioType.fire].IsFallback);
        Assert.False(loaded[(int)AudioType.buttonClick].IsFallback);
        // One warning for each bad file: 3 in all, with none for the 15 kinds that share a good
        // one.
        Assert.Equal(3, log.WarningCount);
        Assert.Contains(log.Recent, r => r.Message.Contains("sounds/no_such_sound"));
        Assert.Contains(log.Recent, r => r.Message.Contains("../../outside"));
        Assert.Contains(log.Recent, r => r.Message.Contains("sounds/FORMAT.md"));
    }

    [Fact]
    public void A_missing_table_file_still_gives_18_silent_clips()
    {
        using var t = new TestHost();
        var loaded = SoundTable.LoadEffects(AudioSystem.For(t.Runtime).Clips, t.Log, "sounds/no-such-table.json");
        Assert.Equal(18, loaded.Count);
        Assert.All(loaded, c => Assert.True(c.IsFallback));
        // Even the fallback clips carry the names of their kinds, in enum order.
        Assert.Equal(Enum.GetNames<AudioType>(), loaded.Select(c => c.Name));
        // The missing table gives a single warning, not one more for each of the 18 clips. It
        // shows the path with "content/" in front, although the caller passes it without.
        var line = Assert.Single(t.Log.Recent, r => r.Level == LogLevel.Warning);
        Assert.Contains("content/sounds/no-such-table.json", line.Message);
    }

    /// <summary>
    /// The last number counts the warnings from parsing and lookup together. A level of 5 gives 2:
    /// one for the bad value, which is dropped, and one for then not finding the track. A table
    /// that is unusable as a whole gives only 1, so the lookup adds nothing to the parser's line.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": { \"level\": \"music/meadow\", \"boss\": \"music/boss\" } }", "boss", "music/boss", 0)]
    [InlineData("{ \"tracks\": { \"level\": \"music/meadow\" } }", "water", null, 1)]
    [InlineData("{ \"tracks\": { \"level\": 5, \"boss\": \"music/boss\" } }", "level", null, 2)]
    [InlineData("{ \"tracks\": [\"music/meadow\"] }", "level", null, 1)]
    [InlineData("{ \"tracks\": ", "level", null, 1)]
    public void Music_tracks_by_name(string text, string track, string? file, int warnings)
    {
        var log = new Logger(writeToStderr: false);
        var tracks = SoundTable.ParseTracks(text, "", "content/music/test-tracks.json", log);
        var found = SoundTable.FindTrack(tracks, track, "content/music/test-tracks.json", log);
        Assert.Equal(file, found);
        Assert.Equal(warnings, log.WarningCount);
        Assert.All(log.Recent, r => Assert.Contains("content/music/test-tracks.json", r.Message));
    }
}
