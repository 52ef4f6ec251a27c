/*
 * Plays small levels through LevelRig and checks what the level loader LoadMapMng restores, stores
 * and logs. A typical test calls rig.Play, changes items with Use, calls SaveMapStatus and then
 * compares either the stored JSON or the items after another Play. Prefs ties these steps
 * together: the level number sits under MapIndexKey and the item statuses under MapStatusKey, and
 * both outlast the loader of one play. Level numbers start at 1, while the ids in the saved JSON
 * start at 0. The later tests cover moving between levels, the level draw, the numbered text files
 * and the level root.
 */
using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.world;

public class LoadMapMngTests
{
    /// <summary>
    /// In the saved JSON these appear as numbers: Normal is 0, Moved is 1 and Showed is 2.
    /// </summary>
    private const StatusBlock N = StatusBlock.Normal, Used = StatusBlock.Moved, Taken = StatusBlock.Showed;

    [Fact]
    public void A_first_start_plays_level_one_with_no_status_and_its_first_win_saves_one_value_per_item()
    {
        using var rig = new LevelRig(4, 2);
        // Set before Play, because the analytics line checked below is written while the level
        // starts.
        rig.T.Log.MinLevel = LogLevel.Debug;
        var loader = rig.Play(null);
        // Starting without a stored number falls back to level 1 but does not write that number
        // back.
        Assert.False(Prefs.HasKey(LoadMapMng.MapIndexKey));
        Assert.Equal(1, loader.mapIndex);
        Assert.StartsWith("Level 1", loader.mapObj!.Name);
        Assert.True(rig.T.Log.Contains("analytics: play_level001"));
        Assert.Equal("LV: 1", loader.LevelLabel);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enumerable.Range(0, 4).Select(i => rig.Item(i).id));
        // A fresh item receives its id but no status call, so restoring is skipped rather than
        // done with Normal.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Empty(rig.Item(i).applied));
        Assert.Equal(new[] { N, N, N, N }, loader.mapStatusModel.statusBlocks);

        loader.SaveMapStatus();
        // Only the played level gets an entry; level 2 of the rig, with its two items, is absent
        // until it is won.
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[0,0,0,0]}]}", rig.Saved);
        Assert.False(rig.T.Runtime.Prefs!.IsDirty); // flushed
    }

    [Fact]
    public void Winning_after_using_two_blocks_and_taking_a_coin_restores_them_on_the_replay()
    {
        using var rig = new LevelRig(4);
        var loader = rig.Play(1);
        rig.Item(0).Use(Used);
        rig.Item(2).Use(Used);
        rig.Item(3).Use(Taken);
        loader.SaveMapStatus();
        // The position in the list is the item's id: 0 and 2 were moved (1), 1 was left alone (0)
        // and 3 was taken (2).
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[1,0,1,2]}]}", rig.Saved);

        // Null leaves the stored level number as it is, so this plays level 1 again with the
        // statuses just saved.
        rig.Play(null);
        Assert.Equal(new[] { Used, N, Used, Taken }, Enumerable.Range(0, 4).Select(i => rig.Item(i).status));
        // One element means the saved status was applied exactly once during the set-up.
        Assert.Equal(new[] { Used }, rig.Item(0).applied);
        // The live list is the saved one, so the replay's changes are what a second win writes.
        rig.Item(1).Use(Taken);
        // The loader is read from the rig again, since the variable above belongs to the first
        // play.
        rig.Loader.SaveMapStatus();
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[1,2,1,2]}]}", rig.Saved);
    }

    [Fact]
    public void A_lost_try_saves_nothing_so_the_next_try_starts_from_the_last_win()
    {
        using var rig = new LevelRig(3);
        var loader = rig.Play(1);
        rig.Item(1).Use(Used);
        loader.SaveMapStatus();
        rig.Play(null);
        rig.Item(0).Use(Used); // then the player dies and retries
        rig.Play(null);
        Assert.Equal(new[] { N, Used, N }, Enumerable.Range(0, 3).Select(i => rig.Item(i).status));

        // The second rig covers a level that was never won. It starts without the first rig's
        // saved statuses, which the missing key at the end confirms.
        using var fresh = new LevelRig(3);
        fresh.Play(1);
        fresh.Item(0).Use(Used);
        fresh.Play(null);
        Assert.Equal(N, fresh.Item(0).status);
        Assert.Empty(fresh.Item(0).applied);
        Assert.False(Prefs.HasKey(LoadMapMng.MapStatusKey));
    }

    [Fact]
    public void Wins_of_levels_out_of_order_keep_one_entry_each_in_first_win_order_and_are_found_by_id()
    {
        using var rig = new LevelRig(1, 2, 3);
        // Level 3 is won twice in a row, so its second win has to update the existing entry
        // instead of adding another.
        foreach (int level in new[] { 1, 3, 3, 2 })
        {
            rig.Play(level);
            rig.Item(0).Use(level == 3 ? Taken : Used);
            rig.Loader.SaveMapStatus();
        }
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[1]},{\"id\":2,\"statusBlocks\":[2,0,0]},{\"id\":1,\"statusBlocks\":[1,0]}]}", rig.Saved);
        // Level 3 has id 2 but its entry is second in the list. Taking the entry at index 2
        // instead would give level 2's [1,0] and restore item 0 as Used, not Taken.
        rig.Play(3);
        Assert.Equal(new[] { Taken, N, N }, Enumerable.Range(0, 3).Select(i => rig.Item(i).status));
        rig.Play(2);
        Assert.Equal(Used, rig.Item(0).status);
        Assert.Equal(Environment.water, Singleton<Abstact_Player>.singleton.environment);
    }

    [Fact]
    public void A_stored_level_without_a_template_plays_level_one_under_the_stored_label()
    {
        // The count 0 gives level 2 a row in the table but no template to build it from.
        using var rig = new LevelRig(2, 0);
        rig.T.Log.MinLevel = LogLevel.Debug;
        var loader = rig.Play(2);
        // Only the template falls back to level 1. The label, the table row, the environment and
        // the analytics event still follow the stored number 2.
        Assert.Equal(1, loader.mapIndex);
        Assert.StartsWith("Level 1", loader.mapObj!.Name);
        Assert.Equal("LV: 2", loader.LevelLabel);
        // The fallback does not overwrite the stored number, so the player's progress stays at
        // level 2.
        Assert.Equal(2, Prefs.GetInt(LoadMapMng.MapIndexKey));
        Assert.Same(rig.Table.maps[1], loader.mapModel);
        Assert.Equal(Environment.water, Singleton<Abstact_Player>.singleton.environment);
        Assert.True(rig.T.Log.Contains("analytics: play_level002"));
        // Its status is kept as level 1's, the template it played.
        loader.SaveMapStatus();
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[0,0]}]}", rig.Saved);
    }

    /// <summary>
    /// The event is the fixed text play_level00 followed by the plain number, without padding to a
    /// width: 12 gives 0012. The rig has one level, so 5 and 12 also show that the name follows the
    /// stored number and not the level that is built.
    /// </summary>
    [Theory]
    [InlineData(1, "play_level001")]
    [InlineData(5, "play_level005")]
    [InlineData(12, "play_level0012")]
    public void The_start_event_names_the_stored_level(int level, string expected)
    {
        using var rig = new LevelRig(1);
        rig.T.Log.MinLevel = LogLevel.Debug;
        rig.Play(level);
        // The whole message is compared, because a search for play_level001 would also match
        // play_level0012.
        Assert.Contains(rig.T.Log.Recent, r => r.Message == "analytics: " + expected);
    }

    [Fact]
    public void A_saved_entry_shorter_than_the_level_restores_only_its_items_and_a_longer_one_keeps_its_extra()
    {
        using var rig = new LevelRig(3, 1);
        // Stored before Play, as the statuses are restored while the level is set up. Level 1 has
        // three items but one saved value; level 2 has one item but three values.
        Prefs.SetString(LoadMapMng.MapStatusKey, "{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[2]},{\"id\":1,\"statusBlocks\":[1,2,2]}]}");
        var loader = rig.Play(1);
        Assert.Equal(new[] { Taken, N, N }, Enumerable.Range(0, 3).Select(i => rig.Item(i).status));
        rig.Item(2).Use(Used); // beyond the saved list: ignored
        loader.SaveMapStatus();
        rig.Play(2);
        Assert.Equal(Used, rig.Item(0).status);
        rig.Item(0).Use(N);
        rig.Loader.SaveMapStatus();
        // Level 1 keeps its single value, so the list did not grow for item 2. In level 2 only the
        // first value changes, from 1 to 0, and the two values without an item survive the save.
        Assert.Equal("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[2]},{\"id\":1,\"statusBlocks\":[0,2,2]}]}", rig.Saved);
    }

    [Fact]
    public void An_inactive_item_gets_its_status_and_stays_inactive_and_an_object_without_an_item_stops_the_set_up()
    {
        using var rig = new LevelRig(1);
        var tpl = LevelRig.Template(1, 3);
        tpl.GetComponent<Map>()!.objects[1].SetActive(false);
        // Registering under the same name replaces the rig's one-item level 1 with this three-item
        // template.
        rig.T.Runtime.Templates.Register(LoadMapMng.TemplatePrefix + 1, tpl);
        Prefs.SetString(LoadMapMng.MapStatusKey, "{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[1,2,1]}]}");
        rig.Play(1);
        Assert.Equal(Taken, rig.Item(1).status);
        Assert.False(rig.Loader.map!.objects[1].ActiveSelf);

        // The object in the middle has no item component, so the test can tell what happens before
        // it from what happens after it.
        var broken = LevelRig.Template(1, 3);
        var plain = new GameObject("Not an item");
        plain.Transform.SetParent(broken.Transform, keepWorld: false);
        broken.GetComponent<Map>()!.objects[1] = plain;
        rig.T.Runtime.Templates.Register(LoadMapMng.TemplatePrefix + 1, broken);
        rig.Play(1);
        Assert.True(rig.T.Log.Contains("IItem bull in ID: 1"));
        // Still -1 means that the item after the broken object was never given an id.
        Assert.Equal(-1, rig.Loader.map!.objects[2].GetComponent<ProbeItem>()!.id);
        // Item 0 comes before the broken object and has a saved 1, yet it gets no status either:
        // the set-up stops before any status is applied.
        Assert.Empty(rig.Item(0).applied);
    }

    /// <summary>
    /// The ends differ: next wraps from 3 to 1, while previous stays at 1 and does not wrap to 3.
    /// </summary>
    [Theory]
    [InlineData(1, "next", 2)]
    [InlineData(2, "next", 3)]
    [InlineData(3, "next", 1)] // after the last level the game goes round to the first
    [InlineData(1, "pre", 1)]
    [InlineData(3, "pre", 2)]
    public void Next_and_previous_store_the_new_number_and_load_the_level_scene(int from, string op, int expected)
    {
        using var rig = new LevelRig(1, 1, 1);
        var loader = rig.Play(from);
        if (op == "next") loader.LoadNextMap(); else loader.LoadPreMap();
        // Checked before any frame runs, so the number must be stored by the call itself and not
        // by the scene load that follows.
        Assert.Equal(expected, Prefs.GetInt(LoadMapMng.MapIndexKey));
        // At 60 frames a second 2 s is 120 frames; the other ten leave time for the scene to load.
        rig.T.Frames(130); // the HUD shows the loading image for 2 s first
        Assert.NotSame(loader, rig.Loader);
        Assert.Equal(expected, rig.Loader.mapIndex);
    }

    /// <summary>
    /// Each row starts in level 2. Empty text counts as level 1, spaces around a number are
    /// dropped, and a negative number is refused just like letters.
    /// </summary>
    [Theory]
    [InlineData("", 1, true)]
    [InlineData("3", 3, true)]
    [InlineData(" 2 ", 2, true)]
    [InlineData("abc", 2, false)]
    [InlineData("-4", 2, false)]
    public void The_typed_level_button_plays_the_typed_number_and_ignores_text_that_is_not_one(string typed, int stored, bool reloads)
    {
        using var rig = new LevelRig(1, 1, 1);
        var loader = rig.Play(2);
        var text = new GameObject("Typed").AddComponent<UIText>();
        text.Text = typed;
        loader.lvText = text;
        loader.LoadLevelButton();
        rig.T.Frames(2);
        Assert.Equal(stored, Prefs.GetInt(LoadMapMng.MapIndexKey));
        // A new loader object is the sign of a reload. The row with 2 needs this, since its stored
        // number is the same before and after.
        Assert.Equal(reloads, !ReferenceEquals(loader, rig.Loader));
        Assert.Equal(!reloads, rig.T.Log.Contains($"level number '{typed.Trim()}' is not a whole number"));
    }

    [Theory]
    [InlineData(true, 70, 4, 6)]
    [InlineData(true, 90, 7, 9)]
    [InlineData(true, 50, 0, 0)]
    [InlineData(true, 101, 0, 0)]
    [InlineData(false, 70, 0, 0)]
    public void The_level_draw_picks_from_its_bounds_or_changes_nothing(bool on, int input, int min, int max)
    {
        using var rig = new LevelRig(1);
        var loader = rig.Play(null);
        // With the key gone GetInt returns 0, so a draw that stores nothing shows up as 0. That is
        // what the rows with bounds 0 and 0 expect.
        Prefs.DeleteKey(LoadMapMng.MapIndexKey);
        loader.fake = on;
        loader.down1 = 0; loader.down2 = 100;
        loader.n1 = 4; loader.n2 = 6; loader.b1 = 7; loader.b2 = 9;
        var seen = new HashSet<int>();
        // With three possible values, 200 draws make it practically certain that each turns up, so
        // a missing bound is noticed.
        for (int i = 0; i < 200; i++)
        {
            loader.Fake(input);
            seen.Add(Prefs.GetInt(LoadMapMng.MapIndexKey));
        }
        // Both bounds are inclusive: 4 and 6 give 4, 5, 6. The comparison fails on a value outside
        // the range as well as on one never drawn.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Numbered_files_live_in_the_data_folder_and_an_unsaved_number_reads_empty()
    {
        using var rig = new LevelRig(1);
        var loader = rig.Play(null);
        Assert.Equal("", loader.LoadFile(7));
        loader.SaveFile(7);
        loader.SaveFile(7);
        Assert.Equal(Path.Combine(rig.T.DataDir, "7.txt"), LoadMapMng.FilePath(7));
        // The whole file is compared after two saves, so the second save must replace the text and
        // not append to it.
        Assert.Equal("this text 2", File.ReadAllText(Path.Combine(rig.T.DataDir, "7.txt")));
        Assert.Equal("this text 2", loader.LoadFile(7));
        Assert.Equal("", loader.LoadFile(8));
        Assert.Equal(Path.Combine(rig.T.DataDir, "-1.txt"), LoadMapMng.FilePath(-1));
        // Clearing the data leaves the numbered files in place.
        loader.ClearDataButton();
        Assert.Equal("this text 2", loader.LoadFile(7));
    }

    [Fact]
    public void The_level_root_puts_the_player_on_its_start_and_resets_its_objects_in_order()
    {
        using var rig = new LevelRig(1);
        var tpl = LevelRig.Template(1, 0);
        var map = tpl.GetComponent<Map>()!;
        // The names are deliberately not alphabetical, so resetting in name order would fail the
        // last check.
        foreach (var name in new[] { "B", "A", "C" })
        {
            var r = new GameObject(name);
            r.Transform.SetParent(tpl.Transform, keepWorld: false);
            r.AddComponent<ProbeReset>();
            map.lstReset.Add(r);
        }
        rig.T.Runtime.Templates.Register(LoadMapMng.TemplatePrefix + 1, tpl);
        rig.Play(1);
        var p = Singleton<Abstact_Player>.singleton;
        // Both save positions begin at the level's start, so a continue has a place to return to
        // before any save point is passed.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(5, 6), p.savePos);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(5, 6), p.hideSavePos);
        Assert.InRange(p.Transform.Position.X, 4.99f, 5.01f);
        // The list is static and shared by the probes; clearing it leaves only the calls made by
        // the ResetObject below.
        ProbeReset.Order.Clear();
        rig.Loader.map!.ResetObject();
        Assert.Equal(new[] { "B", "A", "C" }, ProbeReset.Order);
    }
}
