/*
 * Checks the player's progress record from stored text to memory and back. Most tests use Run,
 * which puts a text in the preferences, starts a manager on it and then compares the record's JSON
 * or its amounts. The tables cover repair of damaged records, unlocking by finished levels, and
 * rewards by name or slot. Two tests play a real level instead, to see the file on disk and what a
 * scene reload does to the manager. The JSON is compared as whole strings, so field order and the
 * preset values are part of what is checked.
 */
using Hopscape.Engine;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.progress;

/// <summary>The saved progress record: how it is read back, repaired, changed and written.</summary>
public class UserDataTests
{
    private const string NewPlayerJson =
        "{\"typePlayer\":0,\"maxLevel\":1,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":0}]}";

    /// <summary>A run whose store already holds <paramref name="stored"/> (null: nothing) when the manager starts.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly UserDataManager M;

        /// <summary>
        /// The text has to be stored before Create, because the manager reads its record as it
        /// starts. Host is set up by its field initialiser, which runs before this body.
        /// </summary>
        public Run(string? stored = null)
        {
            if (stored is not null) { Prefs.SetString(UserDataManager.UserDataKey, stored); Prefs.Save(); }
            M = UserDataManager.Create(Host.Scene);
            Host.Frame();
        }

        /// <summary>
        /// This overwrites the stored text with the manager's record, so any check of the untouched
        /// text must come before it.
        /// </summary>
        public string Saved() { M.SaveUserData(); return Prefs.GetString(UserDataManager.UserDataKey); }

        public List<string> Warnings() => Host.Log.Recent.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_first_start_is_a_new_player_at_level_1_and_writes_nothing_until_a_change()
    {
        using var l = new HudClickTests.PlayedLevel(1);
        var m = Singleton<UserDataManager>.singleton;
        Assert.NotNull(m);
        Assert.Equal(1, m.UserData.maxLevel);
        Assert.True(m.UserData.isBuy[0]);
        Assert.Equal((1, 0), (m.UserData.starLevels.Single().level, m.UserData.starLevels.Single().star));
        // Ten frames give the store time to be written to disk, so the checks below show that the
        // record was left out and not merely still waiting.
        l.Host.Frames(10);
        Assert.False(Prefs.HasKey(UserDataManager.UserDataKey));
        Assert.DoesNotContain(UserDataManager.UserDataKey, File.ReadAllText(Path.Combine(l.Host.DataDir, PreferenceStore.DefaultFileName)));
        m.SaveUserData();
        l.Host.Frame();
        // The record is a JSON text held as a string inside the JSON file, so its quotes appear on
        // disk with a backslash before them.
        Assert.Contains("\\\"maxLevel\\\":1", File.ReadAllText(Path.Combine(l.Host.DataDir, PreferenceStore.DefaultFileName)));
    }

    /// <summary>
    /// Each row holds the stored text, the record expected after repair, and a part of the warning,
    /// or null for no warning. A readable object without starLevels ends with an empty list, while
    /// unreadable text gives a new player's list with level 1 at no stars.
    /// </summary>
    public static TheoryData<string, string, string?> StoredRecords => new()
    {
        // well-formed records come back exactly
        { "{\"typePlayer\":2,\"maxLevel\":3,\"amountPuzzle\":[1,2,3,4],\"isBuy\":[true,true,false,true],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":1},{\"level\":3,\"star\":0}]}",
          "{\"typePlayer\":2,\"maxLevel\":3,\"amountPuzzle\":[1,2,3,4],\"isBuy\":[true,true,false,true],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":1},{\"level\":3,\"star\":0}]}", null },
        // missing fields keep the presets; the list replaces the preset whole
        { "{\"maxLevel\":2}", "{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[]}", null },
        // short arrays from an older save get the defaults for the slots they lack
        { "{\"maxLevel\":2,\"amountPuzzle\":[5,6],\"isBuy\":[true]}",
          "{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[5,6,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[]}", "amountPuzzle has 2 of 4 entries" },
        { "{\"amountPuzzle\":[],\"isBuy\":[]}",
          "{\"typePlayer\":0,\"maxLevel\":1,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[]}", "isBuy has 0 of 4 entries" },
        // wrong types: the entry (or field) falls back, the rest is kept
        { "{\"typePlayer\":\"ninja\",\"maxLevel\":4,\"amountPuzzle\":[1,\"x\",3,null],\"isBuy\":[true,1,true,false],\"starLevels\":[{\"level\":1,\"star\":2},{\"level\":\"two\"},7]}",
          "{\"typePlayer\":0,\"maxLevel\":4,\"amountPuzzle\":[1,0,3,0],\"isBuy\":[true,false,true,false],\"starLevels\":[{\"level\":1,\"star\":2}]}", "amountPuzzle[1] \"x\" is of the wrong type" },
        { "{\"typePlayer\":9,\"maxLevel\":-3,\"amountPuzzle\":{\"a\":1},\"isBuy\":\"yes\",\"starLevels\":3}",
          "{\"typePlayer\":0,\"maxLevel\":1,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[]}", "typePlayer 9 is not 0..3" },
        { "{\"maxLevel\":2.5,\"amountPuzzle\":[1.5,-2,0,99999999999]}",
          "{\"typePlayer\":0,\"maxLevel\":1,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[]}", "maxLevel 2.5 is not a level number" },
        // unreadable text is a new player's record
        { "{\"maxLevel\":3,", NewPlayerJson, "not readable JSON" },
        { "[1,2,3]", NewPlayerJson, "not readable JSON" },
        { "", NewPlayerJson, "not readable JSON" },
    };

    [Theory, MemberData(nameof(StoredRecords))]
    public void A_stored_record_is_read_back_and_a_damaged_one_repaired_in_one_line(string stored, string expected, string? report)
    {
        using var r = new Run(stored);
        var lines = r.Warnings().Where(w => w.Contains(UserDataManager.UserDataKey)).ToList();
        // Single demands that all repairs share one warning line. The row with typePlayer 9 has
        // five bad fields and still logs once, and the report names just one of them.
        if (report is null) Assert.Empty(lines);
        else Assert.Contains(report, Assert.Single(lines));
        Assert.Equal(stored, Prefs.GetString(UserDataManager.UserDataKey)); // read, not written back
        Assert.Equal(expected, r.Saved());
        for (int id = -1; id <= 4; id++) r.M.GetPuzzleAmount(id); // never outside the arrays
    }

    /// <summary>
    /// In "1:1 2:3 1:3", finishing level 1 makes maxLevel 2 and adds 2:0, finishing level 2 makes
    /// it 3 and adds 3:0, and the last run only lifts level 1 to three stars. The last row shows
    /// that finishing with no stars unlocks the next level as well.
    /// </summary>
    public static TheoryData<string, string> StarRuns => new()
    {
        // (level, stars) finished in order → the stored starLevels and maxLevel
        { "1:3", "2|1:3,2:0" },
        { "1:2 1:1", "2|1:2,2:0" },          // the best count stays, and only the first unlocks
        { "1:2 1:3", "2|1:3,2:0" },
        { "1:1 2:3 1:3", "3|1:3,2:3,3:0" },  // an older level only changes its stars
        { "2:3", "1|1:0" },                  // above maxLevel with no entry: nothing
        { "1:0 2:0 3:1", "4|1:0,2:0,3:1,4:0" },
    };

    [Theory, MemberData(nameof(StarRuns))]
    public void Finishing_levels_keeps_the_best_stars_and_unlocks_from_the_highest_only(string runs, string expected)
    {
        using var r = new Run();
        foreach (var run in runs.Split(' '))
        {
            var p = run.Split(':');
            r.M.SetStarByLevel(int.Parse(p[0]), int.Parse(p[1]));
        }
        r.Host.Frame();
        // The result is read back from the stored text and not from the manager, which also proves
        // that SetStarByLevel saves without a separate call. A null report means the manager's own
        // output needs no repair.
        var again = UserDataManager.Read(Prefs.GetString(UserDataManager.UserDataKey), out var repaired);
        Assert.Null(repaired);
        Assert.Equal(expected, again.maxLevel + "|" + string.Join(",", again.starLevels.Select(s => $"{s.level}:{s.star}")));
    }

    /// <summary>
    /// The text is compared right after the call with no frame in between, so the record must reach
    /// the preferences within SetStarByLevel itself.
    /// </summary>
    [Fact]
    public void A_new_player_who_finishes_level_1_with_three_stars_stores_the_documented_record()
    {
        using var r = new Run();
        r.M.SetStarByLevel(1, 3);
        Assert.Equal("{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":0}]}",
            Prefs.GetString(UserDataManager.UserDataKey));
    }

    /// <summary>
    /// Names match by exact case once white space at the end is cut, and choose slot 0, 1 or 2. An
    /// unknown name or a negative amount leaves the counts as they are.
    /// </summary>
    [Theory]
    [InlineData("PinkPuzzle ", 3, "0,3,0,0")]
    [InlineData("PinkPuzzle\t\n", 2, "0,2,0,0")]
    [InlineData("pinkpuzzle", 3, "0,0,0,0")]
    [InlineData(" PinkPuzzle", 3, "0,0,0,0")]   // only the end is trimmed
    [InlineData("NinjaPuzzle", 1, "1,0,0,0")]
    [InlineData("MaskPuzzle", 5, "0,0,5,0")]
    [InlineData("Coin", 100, "0,0,0,0")]
    [InlineData("MaskPuzzle", -4, "0,0,0,0")]   // pieces are never taken away by a reward
    public void A_reward_by_name_adds_pieces_to_its_slot_and_saves(string name, int amount, string expected)
    {
        using var r = new Run();
        r.M.AddPuzzleByName(name, amount);
        Assert.Equal(expected, string.Join(",", Enumerable.Range(0, 4).Select(r.M.GetPuzzleAmount)));
        // The run starts with nothing stored, so the key exists only if the reward saved; a reward
        // that changes nothing must not write a record.
        bool changed = expected != "0,0,0,0";
        Assert.Equal(changed, Prefs.HasKey(UserDataManager.UserDataKey));
    }

    /// <summary>
    /// Slot 3 starts at 5. Adding int.MaxValue in plain int arithmetic would wrap to -2147483644,
    /// so the sum has to stop at 2147483647. Slots -1 and 4 lie just outside the four entries and
    /// must change nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, "0,0,0,5")]
    [InlineData(4, 1, "0,0,0,5")]
    [InlineData(int.MaxValue, 1, "0,0,0,5")]
    [InlineData(3, int.MaxValue, "0,0,0,2147483647")] // 5 + a huge amount stays the largest count
    [InlineData(3, 1, "0,0,0,6")]
    public void Slots_and_amounts_out_of_range_never_reach_outside_the_arrays(int id, int amount, string expected)
    {
        using var r = new Run("{\"amountPuzzle\":[0,0,0,5]}");
        r.M.AddPuzzleByID(id, amount);
        Assert.Equal(expected, string.Join(",", Enumerable.Range(0, 4).Select(r.M.GetPuzzleAmount)));
        // Reading a slot outside the array gives 0 and does not throw.
        Assert.Equal(0, r.M.GetPuzzleAmount(4));
        Assert.Equal(0, r.M.GetPuzzleAmount(-1));
    }

    /// <summary>
    /// Memory and store are made to differ on purpose: 7 pieces in memory against maxLevel 9 in the
    /// store. After the replay, 7 and maxLevel 1 show that the first manager kept its record; a
    /// fresh read would give 0 and 9.
    /// </summary>
    [Fact]
    public void A_second_manager_from_a_reloaded_scene_removes_itself_and_does_not_reload_the_record()
    {
        using var l = new HudClickTests.PlayedLevel(2);
        var first = Singleton<UserDataManager>.singleton;
        first.UserData.amountPuzzle[1] = 7; // a change in memory only
        Prefs.SetString(UserDataManager.UserDataKey, "{\"maxLevel\":9}");

        l.Tap("PauseButton");
        l.Host.Frames(30);
        l.Tap("PauseWindow/Panel/Replay");
        Assert.True(l.ReloadedAt(2));

        Assert.Same(first, Singleton<UserDataManager>.singleton);
        Assert.Same(first, UserDataManager.instance);
        Assert.Equal(7, first.GetPuzzleAmount(1));
        Assert.Equal(1, first.UserData.maxLevel);
        // The manager lives in the persistent scene, which outlasts the reload, so a second one
        // that failed to remove itself would show up here as another root.
        Assert.Single(l.Host.Runtime.Scenes.Persistent.Roots, o => o.GetComponent<UserDataManager>() is not null);
    }
}
