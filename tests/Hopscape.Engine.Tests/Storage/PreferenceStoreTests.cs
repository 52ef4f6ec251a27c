using System.Text;
using Hopscape.Engine.Hosting;

namespace Hopscape.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    private static PreferenceStore Open(TempDir dir, Logger? log = null) => new(dir.Path, log ?? new Logger(false));

    /// <summary>Starts the store the way the game does and runs <paramref name="frames"/> frames of it.</summary>
    private static void Play(TempDir dir, Logger log, Action<PreferenceStore, int>? eachFrame = null, int frames = 2)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Logger = log });
        var store = new PreferenceStore(dir.Path, log);
        host.Runtime.UsePreferences(store);
        for (int f = 0; f < frames; f++)
        {
            eachFrame?.Invoke(store, f);
            host.RunFrame();
        }
    }

    private static string[] Problems(Logger log) =>
        log.Recent.Where(r => r.Level >= LogLevel.Warning).Select(r => r.Message).ToArray();

    // What is in the folder, with the time stamp of a kept-aside copy left out.
    private static string[] FilesIn(TempDir dir) => Directory.GetFiles(dir.Path).Select(Path.GetFileName)
        .Select(n => n!.Contains(".damaged-") ? "prefs.json.damaged-*" : n!)
        .Where(n => n != "prefs.json.lock").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Values_survive_a_save_and_a_reopen_with_one_kind_per_key()
    {
        using var dir = new TempDir();
        using (var p = Open(dir))
        {
            p.SetInt("Gem", 120);
            p.SetFloat("TimeShowAds", 45.5f);
            p.SetString("MapStatus", "{\"mapStatusModels\":[]}");
            p.SetString("name", "Hà Nội ✓");
            p.SetInt("lg", 3);
            p.SetString("lg", "now a string");
            Assert.True(p.Save());
        }

        using (var q = Open(dir))
        {
            Assert.Equal(120, q.GetInt("Gem"));
            Assert.Equal(45.5f, q.GetFloat("TimeShowAds"));
            Assert.Equal("{\"mapStatusModels\":[]}", q.GetString("MapStatus"));
            Assert.Equal("Hà Nội ✓", q.GetString("name"));
            Assert.Equal(0, q.GetInt("lg"));             // the key now holds a string
            Assert.Equal(1, q.GetInt("Music", 1));       // missing keys read as the default
            Assert.False(q.HasKey("Music"));
            q.DeleteKey("Gem");
            q.Save();
        }
        using var r = Open(dir);
        Assert.False(r.HasKey("Gem"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    // --- damaged files ---------------------------------------------------------------------

    public sealed record Damage(byte[]? Main, byte[] Backup, string[] Line, (string Key, object Value)[] Kept, string[] Gone, string[] Files);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] Store(string body) => Utf8("{\"format\":\"hopscape-prefs\",\"version\":1," + body + "}");
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static readonly byte[] GoodCopy = Store("\"int\":{\"Gem\":10,\"lg\":3}");
    private static readonly (string, object)[] FromGoodCopy = { ("Gem", 10), ("lg", 3) };
    private static readonly string[] AllThree = { "prefs.json", "prefs.json.bak", "prefs.json.damaged-*" };
    private static readonly string[] MainAndCopy = { "prefs.json", "prefs.json.bak" };

    private static Damage BadKey(byte[] main, string line, (string, object)[] kept, params string[] gone) =>
        new(main, GoodCopy, new[] { "prefs.json: dropped", line, "the other keys are kept" }, kept, gone, AllThree);

    private static Damage Ruined(byte[] main, string problem) =>
        new(main, GoodCopy, new[] { "prefs.json is damaged", problem, "starting from the last good copy" }, FromGoodCopy, Array.Empty<string>(), AllThree);

    private static readonly Dictionary<string, Damage> Damages = new()
    {
        ["bad UTF-8 inside a string"] = BadKey(
            Join(Utf8("{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":20},\"string\":{\"fine\":\"ok\",\"name\":\"a"), new byte[] { 0xFF }, Utf8("b\"}}")),
            "'name' (the text is not valid UTF-8)", new (string, object)[] { ("Gem", 20), ("fine", "ok") }, "name"),
        ["bad UTF-8 inside a key"] = BadKey(
            Join(Utf8("{\"format\":\"hopscape-prefs\",\"int\":{\"G"), new byte[] { 0xFE }, Utf8("m\":1,\"Gem\":20}}")),
            "a key in 'int' (its name is not valid UTF-8)", new (string, object)[] { ("Gem", 20) }),
        ["float 1e39"] = BadKey(Store("\"int\":{\"Gem\":20},\"float\":{\"speed\":1e39,\"vol\":0.5}"),
            "'speed' (1e39 is beyond the float range)", new (string, object)[] { ("Gem", 20), ("vol", 0.5f) }, "speed"),
        ["float -1e39"] = BadKey(Store("\"int\":{\"Gem\":20},\"float\":{\"speed\":-1e39,\"vol\":0.5}"),
            "'speed' (-1e39 is beyond the float range)", new (string, object)[] { ("Gem", 20), ("vol", 0.5f) }, "speed"),
        ["float 1e400"] = BadKey(Store("\"int\":{\"Gem\":20},\"float\":{\"speed\":1e400,\"vol\":0.5}"),
            "'speed' (1e400 is beyond the float range)", new (string, object)[] { ("Gem", 20), ("vol", 0.5f) }, "speed"),
        ["Gem as text"] = BadKey(Store("\"int\":{\"Gem\":\"5\",\"lg\":4},\"string\":{\"UserData\":\"{}\"}"),
            "'Gem' (\"5\" is not a number)", new (string, object)[] { ("lg", 4), ("UserData", "{}") }, "Gem"),
        ["Gem beyond int"] = BadKey(Store("\"int\":{\"Gem\":2147483648,\"lg\":4}"),
            "'Gem' (2147483648 is not a whole number", new (string, object)[] { ("lg", 4) }, "Gem"),
        ["a section that is not an object"] = BadKey(Store("\"int\":[1,2],\"string\":{\"a\":\"b\"}"),
            "the 'int' section (not an object)", new (string, object)[] { ("a", "b") }, "Gem"),
        ["byte-order mark"] = new(Join(new byte[] { 0xEF, 0xBB, 0xBF }, Store("\"int\":{\"Gem\":20}")), GoodCopy,
            Array.Empty<string>(), new (string, object)[] { ("Gem", 20) }, new[] { "lg" }, MainAndCopy),
        ["truncated"] = Ruined(Utf8("{\"format\":\"hopscape-prefs\",\"version\":1,\"int\":{\"Gem\":5"), "(not valid JSON"),
        ["empty"] = Ruined(Array.Empty<byte>(), "(the file is empty)"),
        ["garbage"] = Ruined(Utf8("\u0001\u0002not json at all"), "(not valid JSON"),
        ["another program's file"] = Ruined(Utf8("{\"hello\":1}"), "(not a preferences file)"),
        ["larger than the cap"] = Ruined(Store("\"string\":{\"pad\":\"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}"), "(larger than 4 MiB)"),
        ["only the last good copy, with 1e39"] = new(null, Store("\"int\":{\"Gem\":10},\"float\":{\"x\":1e39}"),
            new[] { "prefs.json is missing; starting from the last good copy", "without 'x' (1e39 is beyond the float range)" },
            new (string, object)[] { ("Gem", 10) }, new[] { "x" }, MainAndCopy),
    };

    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_file_costs_only_what_is_bad_and_is_reported_in_one_line(string name)
    {
        var c = Damages[name];
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("prefs.json.bak"), c.Backup);
        if (c.Main is not null) File.WriteAllBytes(dir.File("prefs.json"), c.Main);

        var log = new Logger(false);
        Play(dir, log, (store, frame) =>
        {
            if (frame != 0) return;
            foreach (var (key, value) in c.Kept)
                Assert.Equal(value, value switch { int => store.GetInt(key), float => store.GetFloat(key), _ => (object)store.GetString(key) });
            foreach (var key in c.Gone) Assert.False(store.HasKey(key), key);
            store.SetInt("Fresh", 1); // progress made after start-up is saved as usual
        });

        var lines = Problems(log);
        if (c.Line.Length == 0) Assert.Empty(lines);
        else
        {
            var line = Assert.Single(lines);
            foreach (var fragment in c.Line) Assert.Contains(fragment, line);
        }
        Assert.Equal(c.Files, FilesIn(dir));
        if (c.Main is not null && c.Files.Contains("prefs.json.damaged-*")) // kept for inspection, unchanged
            Assert.Equal(c.Main, File.ReadAllBytes(Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single()));

        // What is on disk now is clean: it opens without a word and holds the kept keys and the new one.
        var again = new Logger(false);
        using var reopened = Open(dir, again);
        Assert.Empty(Problems(again));
        Assert.Equal(1, reopened.GetInt("Fresh"));
        foreach (var (key, value) in c.Kept)
            Assert.Equal(value, value switch { int => reopened.GetInt(key), float => reopened.GetFloat(key), _ => (object)reopened.GetString(key) });
    }

    [Fact]
    public void A_damaged_file_without_a_good_copy_starts_with_defaults_and_is_never_overwritten()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":");
        var log = new Logger(false);
        using (var p = Open(dir, log))
        {
            Assert.Equal(0, p.GetInt("Gem"));
            Assert.Contains("starting with defaults", log.Recent.Single().Message);
            p.SetInt("Gem", 3);
            p.Save();
        }
        var aside = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Equal("{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":", File.ReadAllText(aside));
        using var q = Open(dir);
        Assert.Equal(3, q.GetInt("Gem"));
    }

    // --- files that cannot be read are left alone --------------------------------------------

    /// <summary>Reads of one file fail as a file without read permission does (root reads through chmod 000).</summary>
    private sealed class NoPermission(string path) : StoreDisk
    {
        public override byte[] ReadAll(string p, int cap) =>
            p == path ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : base.ReadAll(p, cap);
    }

    [Fact]
    public void A_file_without_read_permission_is_reported_and_neither_moved_nor_saved_over()
    {
        using var dir = new TempDir();
        byte[] main = Store("\"int\":{\"Gem\":900}");
        File.WriteAllBytes(dir.File("prefs.json"), main);
        File.WriteAllBytes(dir.File("prefs.json.bak"), GoodCopy);
        var log = new Logger(false);
        using (var p = new PreferenceStore(dir.Path, log, PreferenceStore.DefaultFileName, new NoPermission(dir.File("prefs.json"))))
        {
            Assert.Equal(10, p.GetInt("Gem")); // the last good copy, read only
            Assert.False(p.CanSave);
            p.SetInt("Gem", 11);
            Assert.False(p.Save());
        }
        var line = Assert.Single(Problems(log));
        Assert.Contains("prefs.json cannot be read (permission denied); starting from the last good copy", line);
        Assert.Contains("this run saves nothing", line);
        Assert.Equal(main, File.ReadAllBytes(dir.File("prefs.json")));
        Assert.Equal(GoodCopy, File.ReadAllBytes(dir.File("prefs.json.bak")));
        Assert.Equal(MainAndCopy, FilesIn(dir));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public async Task A_special_file_in_place_of_the_store_is_not_read_and_start_up_goes_on(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev are what a Linux desktop has
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        switch (kind)
        {
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateDirectory(path); break;
        }
        var log = new Logger(false);
        // Opening a FIFO to read blocks until a writer comes: give up rather than hang the tests.
        var opening = Task.Run(() => Open(dir, log));
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
        using (var store = await opening)
        {
            Assert.False(store.CanSave);
            store.SetInt("Gem", 5);
            store.Save();
        }
        var line = Assert.Single(Problems(log));
        Assert.Contains(kind == "folder" ? "prefs.json cannot be read (it is a folder)" : "prefs.json cannot be read (not a regular file)", line);
        Assert.Contains("starting with defaults", line);
        Assert.True(kind == "folder" ? Directory.Exists(path) : File.Exists(path)); // still there, untouched
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    // --- saving ----------------------------------------------------------------------------

    [Fact]
    public void A_save_that_cannot_write_keeps_the_old_file_and_reports_once()
    {
        using var dir = new TempDir();
        using (var p = Open(dir))
        {
            p.SetInt("Gem", 1);
            p.Save();
        }
        // A directory where the temporary file must go makes every write fail.
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        var log = new Logger(false);
        using (var q = Open(dir, log))
        {
            q.SetInt("Gem", 2);
            Assert.False(q.Save());
            Assert.False(q.Save());
        }
        Assert.Equal(1, log.WarningCount);
        Directory.Delete(dir.File("prefs.json.tmp"));
        using var r = Open(dir);
        Assert.Equal(1, r.GetInt("Gem"));
    }

    /// <summary>A disk that fills up half way through the temporary file.</summary>
    private sealed class FullDisk : StoreDisk
    {
        public bool Full = true;
        public override void Write(FileStream fs, ReadOnlySpan<byte> bytes)
        {
            if (!Full) { base.Write(fs, bytes); return; }
            fs.Write(bytes[..(bytes.Length / 2)]);
            fs.Flush();
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_save_on_a_full_disk_removes_its_partial_file_and_keeps_the_old_one()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("prefs.json"), GoodCopy);
        var disk = new FullDisk();
        var log = new Logger(false);
        using (var p = new PreferenceStore(dir.Path, log, PreferenceStore.DefaultFileName, disk))
        {
            p.SetInt("Gem", 11);
            Assert.False(p.Save());
            Assert.False(File.Exists(dir.File("prefs.json.tmp")));
            Assert.Equal(GoodCopy, File.ReadAllBytes(dir.File("prefs.json")));
            Assert.Contains("could not save", Assert.Single(Problems(log)));
            disk.Full = false; // space freed: the next save goes through
            Assert.True(p.Save());
        }
        using var q = Open(dir);
        Assert.Equal(11, q.GetInt("Gem"));
        Assert.Equal(MainAndCopy, FilesIn(dir));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_at_start_up()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("prefs.json"), GoodCopy);
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"format\":\"hopscape-pr");
        using var p = Open(dir);
        Assert.Equal(10, p.GetInt("Gem"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    /// <summary>Counts the writes that reach the disk, and what the folder held each time it was flushed.</summary>
    private sealed class CountingDisk : StoreDisk
    {
        public int Writes;
        public readonly List<string> AtFolderSync = new();
        public override void Write(FileStream fs, ReadOnlySpan<byte> bytes) { Writes++; base.Write(fs, bytes); }
        public override void SyncFolder(string folder)
        {
            AtFolderSync.Add(File.ReadAllText(Path.Combine(folder, "prefs.json")));
            Assert.True(DiskFiles.SyncFolder(folder) || OperatingSystem.IsWindows(), "the folder was not flushed");
        }
    }

    [Fact]
    public void Every_frame_that_changes_a_key_ends_with_one_save_and_quiet_frames_write_nothing()
    {
        using var dir = new TempDir();
        var disk = new CountingDisk();
        using var host = new HeadlessHost(new RuntimeOptions { Logger = new Logger(false) });
        var store = new PreferenceStore(dir.Path, host.Runtime.Logger, PreferenceStore.DefaultFileName, disk);
        host.Runtime.UsePreferences(store);
        string OnDisk() => File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : "";

        for (int frame = 1; frame <= 5; frame++)
        {
            // Several changes in one frame, the last one a coin: one write, right at the frame's end.
            store.SetInt("Gem", frame * 10 - 1);
            store.SetString("Last", "frame " + frame);
            store.SetInt("Gem", frame * 10);
            host.RunFrame();
            Assert.Equal(frame, disk.Writes);
            Assert.Contains($"\"Gem\": {frame * 10}", OnDisk());
            // The folder is flushed once per save, after the new file took the old one's place.
            Assert.Equal(frame, disk.AtFolderSync.Count);
            Assert.Equal(OnDisk(), disk.AtFolderSync[^1]);
        }
        string before = OnDisk();
        store.SetInt("Gem", 50); // the same value is no change
        host.RunFrames(30);
        Assert.Equal(5, disk.Writes);
        Assert.Equal(before, OnDisk());
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_folder_reads_it_but_never_saves_over_the_first()
    {
        using var dir = new TempDir();
        var firstLog = new Logger(false);
        var secondLog = new Logger(false);
        using (var first = Open(dir, firstLog))
        {
            first.SetInt("Gem", 100);
            first.Save();
            using (var second = Open(dir, secondLog))
            {
                Assert.False(second.CanSave);
                Assert.Equal(100, second.GetInt("Gem"));
                first.SetInt("Gem", 130);  // the first copy takes 30 coins
                second.SetInt("Gem", 105); // the second 5, from the old balance
                first.Save();
                Assert.False(second.Save());
            }
            Assert.True(first.CanSave);
        }
        Assert.Empty(Problems(firstLog));
        Assert.Contains("is in use by another copy of the game; this one reads it but saves nothing", Assert.Single(Problems(secondLog)));
        using var third = Open(dir); // the first has closed: the folder is free again
        Assert.True(third.CanSave);
        Assert.Equal(130, third.GetInt("Gem"));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        using var dir = new TempDir();
        var log = new Logger(false);
        using var p = Open(dir, log);
        p.SetFloat("x", 1.5f);
        p.SetFloat("x", float.NaN);
        p.SetFloat("y", float.PositiveInfinity);
        Assert.Equal(1.5f, p.GetFloat("x"));
        Assert.False(p.HasKey("y"));
        Assert.True(p.Save());
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/hs-a"), PreferenceStore.ResolveDataDirectory("/tmp/hs-a"));
        var old = Environment.GetEnvironmentVariable("HOPSCAPE_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", "/tmp/hs-b");
            Assert.Equal(Path.GetFullPath("/tmp/hs-b"), PreferenceStore.ResolveDataDirectory(null));
            Assert.Equal(Path.GetFullPath("/tmp/hs-a"), PreferenceStore.ResolveDataDirectory("/tmp/hs-a"));

            // A blank variable is a mistake worth a line, not a silent switch of folder.
            Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", null);
            string platform = PreferenceStore.ResolveDataDirectory(null);
            Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", " ");
            var log = new Logger(false);
            Assert.Equal(platform, PreferenceStore.ResolveDataDirectory(null, log));
            Assert.Contains("HOPSCAPE_DATA_DIR is blank", Assert.Single(Problems(log)));
        }
        finally { Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", old); }
    }
}
