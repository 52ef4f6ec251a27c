/*
 * Runs PreferenceStore against real files in temporary folders and reads results back through a
 * second store opened on the same folder, so the checked values have been through the disk. A
 * second save leaves the earlier version beside prefs.json as prefs.json.bak; the tests damage the
 * main file, start without a backup or block the temporary file, then check the values, the
 * warnings and what is left in the folder. The last test opens no store and checks only how the
 * data folder is chosen.
 */
namespace Hopscape.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// A new store per call shares nothing in memory with an earlier one on the same folder, so it
    /// sees only what was saved.
    /// </summary>
    private static PreferenceStore Open(TempDir dir, Logger? log = null) => new(dir.Path, log ?? new Logger(false));

    [Fact]
    public void Values_survive_a_save_and_a_reopen_with_one_kind_per_key()
    {
        using var dir = new TempDir();
        var p = Open(dir);
        p.SetInt("Gem", 120);
        p.SetFloat("TimeShowAds", 45.5f);
        p.SetString("MapStatus", "{\"mapStatusModels\":[]}");
        p.SetString("name", "Hà Nội ✓");
        // Both setters use the key "lg": the later string must replace the integer, which is why
        // GetInt gives 0 after the reopen.
        p.SetInt("lg", 3);
        p.SetString("lg", "now a string");
        Assert.True(p.Save());

        var q = Open(dir);
        Assert.Equal(120, q.GetInt("Gem"));
        Assert.Equal(45.5f, q.GetFloat("TimeShowAds"));
        Assert.Equal("{\"mapStatusModels\":[]}", q.GetString("MapStatus"));
        Assert.Equal("Hà Nội ✓", q.GetString("name"));
        Assert.Equal(0, q.GetInt("lg"));             // the key now holds a string
        Assert.Equal(1, q.GetInt("Music", 1));       // missing keys read as the default
        Assert.False(q.HasKey("Music"));
        q.DeleteKey("Gem");
        q.Save();
        Assert.False(Open(dir).HasKey("Gem"));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    /// <summary>
    /// The rows fail at different depths: the first three are not complete JSON, while the last two
    /// parse but hold a string where a number belongs, or lack the format marker.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "{\"format\":\"hopscape-prefs\",\"version\":1,\"int\":{\"Gem\":5" },
        { "empty", "" },
        { "garbage", "\u0001\u0002not json at all" },
        { "wrong type", "{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":\"five\"}}" },
        { "other file", "{\"hello\":1}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_reported_once_kept_aside_and_the_last_good_copy_is_used(string _, string damaged)
    {
        using var dir = new TempDir();
        var p = Open(dir);
        // Two saves are needed, since only the second has an older file to turn into the backup;
        // recovery therefore gives 10, not 20.
        p.SetInt("Gem", 10);
        p.Save();
        p.SetInt("Gem", 20);
        p.Save(); // prefs.json = 20, prefs.json.bak = 10
        File.WriteAllText(dir.File("prefs.json"), damaged);

        var log = new Logger(false);
        var q = Open(dir, log);
        Assert.Equal(10, q.GetInt("Gem"));
        Assert.Equal(1, log.WarningCount); // recovered: a warning, not a failure
        var line = log.Recent.Single().Message;
        Assert.Contains("prefs.json is damaged", line);
        Assert.Contains("last good copy", line);
        Assert.NotNull(q.DamagedCopyPath);
        Assert.Equal(damaged, File.ReadAllText(q.DamagedCopyPath!)); // kept for inspection, unchanged
    }

    [Fact]
    public void A_damaged_file_without_a_good_copy_starts_with_defaults_and_is_never_overwritten()
    {
        using var dir = new TempDir();
        // Written before any store is opened, so there is no backup to fall back on.
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":");
        var log = new Logger(false);
        var p = Open(dir, log);
        Assert.Equal(0, p.GetInt("Gem"));
        Assert.Contains("starting with defaults", log.Recent.Single().Message);
        p.SetInt("Gem", 3);
        p.Save();
        // Single also fails if the later save or a repeated read set a second copy aside.
        var aside = Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single();
        Assert.Equal("{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":", File.ReadAllText(aside));
        Assert.Equal(3, Open(dir).GetInt("Gem"));
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_old_file_and_reports_once()
    {
        using var dir = new TempDir();
        var p = Open(dir);
        p.SetInt("Gem", 1);
        p.Save();
        // A directory where the temporary file must go makes every write fail.
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        var log = new Logger(false);
        var q = Open(dir, log);
        q.SetInt("Gem", 2);
        Assert.False(q.Save());
        Assert.False(q.Save());
        Assert.Equal(1, log.WarningCount);
        Directory.Delete(dir.File("prefs.json.tmp"));
        Assert.Equal(1, Open(dir).GetInt("Gem"));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        using var dir = new TempDir();
        var log = new Logger(false);
        var p = Open(dir, log);
        p.SetFloat("x", 1.5f);
        // The refused NaN must leave the earlier 1.5 in place, and the store must still be able to
        // save.
        p.SetFloat("x", float.NaN);
        Assert.Equal(1.5f, p.GetFloat("x"));
        Assert.True(p.Save());
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/hs-a"), PreferenceStore.ResolveDataDirectory("/tmp/hs-a"));
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("HOPSCAPE_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", "/tmp/hs-b");
            Assert.Equal(Path.GetFullPath("/tmp/hs-b"), PreferenceStore.ResolveDataDirectory(null));
            // The variable is still set to hs-b here, which proves that the option wins over it.
            Assert.Equal(Path.GetFullPath("/tmp/hs-a"), PreferenceStore.ResolveDataDirectory("/tmp/hs-a"));
        }
        finally { Environment.SetEnvironmentVariable("HOPSCAPE_DATA_DIR", old); }
    }
}
