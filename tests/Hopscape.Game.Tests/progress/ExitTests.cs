using Hopscape.Engine;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.progress;

/// <summary>Walking into the exit house: what is recorded at the door, 2.5 s later, and at the next-level button.</summary>
public class ExitTests
{
    // A flat run with two stars on the way and the house at the end.
    private static readonly string[] Run =
    {
        "....................",
        "....................",
        "S...*..*.........E..",
        "####################",
    };

    /// <summary>Holds Right until the exit's event has stored the result (the frame it happened in is returned).</summary>
    private static int WalkIntoTheHouse(PlayedLevel l)
    {
        l.Hold(Keys.Right);
        for (int f = 0; f < 600; f++)
        {
            l.Frame();
            if (Singleton<UI_Manager>.singleton.offCOntroll!.ActiveSelf) { l.Let(Keys.Right); return f; }
        }
        Assert.Fail("the exit's event never came: " + string.Join(" | ", l.T.Log.Recent.Select(r => r.Message)));
        return -1;
    }

    public static TheoryData<string?, string, int> Records => new()
    {
        // stored progress before the run → the stored record after, and the level the next start plays
        { null, "{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":2},{\"level\":2,\"star\":0}]}", 1 },
        // an older level: only its stars change (the best of the two runs), nothing is unlocked
        { "{\"maxLevel\":3,\"starLevels\":[{\"level\":1,\"star\":1},{\"level\":2,\"star\":3},{\"level\":3,\"star\":0}]}",
          "{\"typePlayer\":0,\"maxLevel\":3,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":2},{\"level\":2,\"star\":3},{\"level\":3,\"star\":0}]}", 1 },
        { "{\"maxLevel\":2,\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":0}]}",
          "{\"typePlayer\":0,\"maxLevel\":2,\"amountPuzzle\":[0,0,0,0],\"isBuy\":[true,false,false,false],\"starLevels\":[{\"level\":1,\"star\":3},{\"level\":2,\"star\":0}]}", 1 },
    };

    [Theory, MemberData(nameof(Records))]
    public void The_door_records_the_level_with_its_stars_in_one_write(string? stored, string expected, int mapIndex)
    {
        using var l = PlayedLevel.FromText(Run.Select(r => r).ToArray());
        if (stored is not null)
        {
            Prefs.SetString(UserDataManager.UserDataKey, stored);
            Singleton<UserDataManager>.singleton.UserData = UserDataManager.Read(stored, out _);
        }
        l.Frame();
        var before = SavedFile.Read(l.T.DataDir);
        WalkIntoTheHouse(l);
        Assert.Equal(2, Singleton<GameManager>.singleton.numberStar);
        l.Frame(); // the frame's end has written the store

        var after = SavedFile.Read(l.T.DataDir);
        Assert.Equal(expected, after[UserDataManager.UserDataKey]);
        Assert.Equal("2", after[NextMapItem.StarKey(1)]);
        Assert.Equal(mapIndex.ToString(), after[LoadMapMng.MapIndexKey]);
        Assert.False(after.Has(LoadMapMng.MapStatusKey));
        Assert.Equal(before[LoadMapMng.MapIndexKey], after[LoadMapMng.MapIndexKey]);
        Assert.True(l.T.Scene.FindAll<NextMapItem>().Single().fxWin!.ActiveSelf);
    }

    [Fact]
    public void Every_key_of_the_door_reaches_the_disk_in_the_same_frame()
    {
        using var l = PlayedLevel.FromText(Run);
        l.Hold(Keys.Right);
        string[] keys = { UserDataManager.UserDataKey, NextMapItem.StarKey(1) };
        for (int f = 0; f < 600; f++)
        {
            l.Frame();
            var disk = SavedFile.Read(l.T.DataDir);
            int present = keys.Count(disk.Has);
            if (present == 0) continue;
            Assert.Equal(keys.Length, present);
            Assert.Contains("\"maxLevel\":2", disk[UserDataManager.UserDataKey]);
            Assert.Equal("1", disk[LoadMapMng.MapIndexKey]);
            return;
        }
        Assert.Fail("the door never wrote its keys");
    }

    [Fact]
    public void The_items_are_saved_and_the_window_opens_2_5_s_after_the_door_and_not_before()
    {
        using var l = PlayedLevel.FromText(Run);
        WalkIntoTheHouse(l);
        var ui = Singleton<UI_Manager>.singleton;
        l.Frames(146); // 2.43 s
        Assert.False(SavedFile.Read(l.T.DataDir).Has(LoadMapMng.MapStatusKey));
        Assert.False(ui.win);
        l.Frames(8);
        Assert.True(SavedFile.Read(l.T.DataDir).Has(LoadMapMng.MapStatusKey));
        Assert.True(ui.win);
        Assert.True(ui.winInforObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("PauseWindow/Panel/Replay")]
    [InlineData("PauseWindow/Panel/Home")]
    public void Leaving_within_the_2_5_s_saves_no_items(string button)
    {
        using var l = PlayedLevel.FromText(Run);
        WalkIntoTheHouse(l);
        var ui = Singleton<UI_Manager>.singleton;
        l.Frames(60); // a second after the door: the loading image's 2 s end past the 2.5
        l.Press(Keys.Escape); // the pause button is under the blocker; the key still pauses
        l.Let(Keys.Escape);
        l.Frames(30);
        Assert.True(ui.pauseWindowObj!.ActiveSelf);
        Tap(l, ui, button);
        l.Frames(200);
        Assert.False(SavedFile.Read(l.T.DataDir).Has(LoadMapMng.MapStatusKey));
        Assert.NotSame(ui, Singleton<UI_Manager>.singleton); // the level scene was left
        Time.TimeScale = 1;
    }

    [Fact]
    public void Walking_in_plays_the_finish_loop_and_slides_in_the_win_panel_with_the_stars_taken()
    {
        using var l = PlayedLevel.FromText(Run);
        var sound = Singleton<SoundMng>.singleton;
        var house = l.T.Scene.FindAll<NextMapItem>().Single();
        l.Hold(Keys.Right);
        for (int f = 0; f < 600 && house.ani!.CurrentStateName == "idle"; f++) l.Frame();
        Assert.Equal("end", house.ani!.CurrentStateName);
        Assert.True(sound.soundAudio!.Loop);
        l.Let(Keys.Right);
        l.Frames(30);
        var ui = Singleton<UI_Manager>.singleton;
        Assert.Equal(new[] { true, true, false }, ui.listStar.Select(s => s.ActiveSelf));
        Assert.Equal(Microsoft.Xna.Framework.Vector2.Zero, ui.winGame!.AnchoredPosition);
        Assert.True(ui.offCOntroll!.ActiveSelf); // the door's event came at the end of its animation
        Assert.Equal("open", house.ani.CurrentStateName);
    }

    internal static void Tap(PlayedLevel l, UI_Manager ui, string path)
    {
        var at = ui.Transform;
        foreach (var name in path.Split('/')) at = at.Find(name) ?? throw new InvalidOperationException($"no '{name}' on the way to '{path}'");
        services.ServiceRun.Click(l.T, at.GameObject.GetComponent<UIRect>()!);
    }
}
