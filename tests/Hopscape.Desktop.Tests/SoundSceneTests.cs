/*
 * Loads the sound check scene in a test host, presses its buttons directly and reads which effects
 * were raised in the current frame.
 */
using Hopscape.Desktop.Demo;
using Hopscape.Engine;
using Hopscape.Engine.UI;
using Hopscape.Game;

namespace Hopscape.Desktop.Tests;

public class SoundSceneTests
{
    [Fact]
    public void Every_effect_button_of_the_sound_check_plays_its_effect()
    {
        using var t = new TestHost();
        UISystem.Install(t.Runtime);
        t.Runtime.Scenes.Register(SoundScene.Name, SoundScene.Build);
        t.Runtime.Scenes.LoadNow(SoundScene.Name);
        t.Frame();
        Assert.Equal(0, t.Log.WarningCount);
        Assert.Equal("title", Singleton<SoundMng>.singleton!.CurrentTrack);

        foreach (var kind in Enum.GetValues<AudioType>())
        {
            // Button names must match the enum names exactly, and Single fails on a missing or
            // doubled button.
            t.Scene.Find("Canvas")!.Transform.Children.Select(c => c.GameObject).Single(g => g.Name == kind.ToString()).GetComponent<Button>()!.Press();
            Assert.Equal(kind.ToString(), SoundMng.RaisedThisFrame[^1]);
        }
        // No frame runs inside the loop, so the presses pile up in one list; a new effect type
        // changes this total.
        Assert.Equal(18, SoundMng.RaisedThisFrame.Count);

        // The sound switch clicks, then silences the effects.
        t.Frame();
        t.Scene.Find("Canvas")!.Transform.Children.Select(c => c.GameObject).Single(g => g.Name == "Sound Switch").GetComponent<Button>()!.Press();
        Assert.False(Singleton<SoundMng>.singleton.soundOn);
        Assert.Equal(new[] { "buttonClick" }, SoundMng.RaisedThisFrame);
    }
}
