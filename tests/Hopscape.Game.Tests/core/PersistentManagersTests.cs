/*
 * Checks that the facade, the game data and the sound manager exist once and outlive a scene
 * reload. The first test plays a level, replays it through the pause window and compares the
 * instances before and after by reference. The second creates a rival facade directly and watches
 * it give way to the first.
 */
using Hopscape.Engine;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.core;

/// <summary>The run-long managers come with the level scene, and the same ones carry on through its reloads.</summary>
public class PersistentManagersTests
{
    [Fact]
    public void The_level_scene_holds_the_facade_the_data_and_the_sound_and_a_replay_keeps_them()
    {
        using var l = new HudClickTests.PlayedLevel();
        var bridge = TamselBridge.instance;
        var data = Singleton<DataInGameMng>.singleton;
        var sound = Singleton<SoundMng>.singleton;
        Assert.NotNull(bridge);
        Assert.NotNull(data);
        Assert.NotNull(sound);
        Assert.False(l.Ui.untimed); // the countdown found the time table read at its start
        Assert.StartsWith("02:2", l.Ui.timeText!.Text);

        l.Tap("PauseButton");
        // Gives the pause window 30 frames before its Replay button is tapped.
        l.Host.Frames(30);
        l.Tap("PauseWindow/Panel/Replay");
        Assert.True(l.ReloadedAt(2));

        Assert.Same(bridge, TamselBridge.instance);
        Assert.Same(data, Singleton<DataInGameMng>.singleton);
        Assert.Same(sound, Singleton<SoundMng>.singleton);
        Assert.Contains("play_level2", l.NewEvents());
        var persistent = l.Host.Runtime.Scenes.Persistent.Roots;
        // Same references alone would not reveal an extra copy, so the persistent roots are
        // counted for each manager as well.
        Assert.Single(persistent, r => r.GetComponent<TamselBridge>() is not null);
        Assert.Single(persistent, r => r.GetComponent<DataInGameMng>() is not null);
        Assert.Single(persistent, r => r.GetComponent<SoundMng>() is not null);
    }

    [Fact]
    public void A_second_facade_removes_itself_as_it_is_created()
    {
        using var t = new TestHost();
        var first = TamselBridge.Create(t.Scene);
        var copy = t.Scene.Create("Copy").AddComponent<TamselBridge>();
        Assert.Same(first, TamselBridge.instance); // settled at creation, before any frame
        // Logged while the rival may still be present, before the next frame; finding the event
        // once below shows that it was not recorded twice.
        TamselBridge.LogEvent("e");
        t.Frame();
        Assert.True(copy == null, "the copy is gone");
        Assert.Single(services.AnalyticsTests.Events(t.DataDir), "e");
        // With a facade already in place, Create hands back the existing one.
        Assert.Same(first, TamselBridge.Create(t.Scene));
    }
}
