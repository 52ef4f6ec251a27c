using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.menus;

/// <summary>
/// The real start scene (with the level scene registered beside it), driven as a player does:
/// clicks and taps at the screen positions of its buttons, keys, whole frames.
/// </summary>
internal sealed class StartMenu : IDisposable
{
    public readonly TestHost Host = new();
    private int nextTouch = 1;

    /// <summary>Preferences set before the scene starts, as an earlier run left them.</summary>
    public StartMenu(Action? before = null, bool load = true)
    {
        GameScenes.Register(Host.Runtime);
        before?.Invoke();
        if (load) Load();
    }

    public void Load()
    {
        Host.Runtime.Scenes.Load(StartScene.SceneName);
        Host.Frames(2);
    }

    public UIManagerStartScene Ui => Singleton<UIManagerStartScene>.singleton;
    public InputService Input => InputService.Current;
    public Scene Scene => Host.Scene;

    /// <summary>The element at a path of names under the start scene's canvas ("SettingWindow/Panel/Close").</summary>
    public UIRect Element(string path)
    {
        var at = Ui.Transform;
        foreach (var name in path.Split('/'))
            at = at.Find(name) ?? throw new InvalidOperationException($"the start scene has no '{name}' on the way to '{path}'");
        return at.GameObject.GetComponent<UIRect>()!;
    }

    /// <summary>A finger (or the mouse's left button) down at the element's centre for some frames, then up.</summary>
    public void Tap(string path, bool mouse = true, int holdFrames = 1)
    {
        UISystem.For(Host.Runtime).Layout();
        var at = Element(path).ScreenCentre;
        Assert.True(Element(path).GameObject.ActiveInHierarchy, $"'{path}' is not on screen");
        int id = nextTouch++;
        if (mouse) Input.SetMouse(at, true); else Input.SetTouch(id, at);
        Host.Frames(holdFrames);
        if (mouse) Input.SetMouse(at, false); else Input.ReleaseTouch(id);
        Host.Frames(10); // the press answers a tenth of a second later; windows start growing
    }

    public void Key(Keys key)
    {
        Input.SetKey(key, true);
        Host.Frame();
        Input.SetKey(key, false);
        Host.Frame();
    }

    /// <summary>The shown text of a label at a path.</summary>
    public string Text(string path) => Element(path).GameObject.GetComponent<UIText>()!.Text;

    public bool Shown(string path) => Element(path).GameObject.ActiveInHierarchy;

    public void Dispose()
    {
        Time.TimeScale = 1;
        GamePlayScene.Table = null; // a test may have played a table of its own
        Host.Dispose();
    }
}
