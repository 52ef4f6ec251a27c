/*
 * Builds a window and a button with UIKit on a bare canvas, then follows them through hidden,
 * growing, open, tapped and closed. Frames are run between the steps because the opening animation
 * and the touch input advance with them.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.hud;

/// <summary>A window made from the kit in a few lines, opened and used the way a new menu would be.</summary>
public class UIKitTests
{
    /// <summary>
    /// The button is given a target component and a method name, so the counter has to be a
    /// component with a public method.
    /// </summary>
    public sealed class Taps : Component
    {
        public int count;
        public void Tap() => count++;
    }

    [Theory]
    [InlineData(WindowPop.Whole)]
    [InlineData(WindowPop.Panel)]
    public void A_kit_window_starts_hidden_grows_open_and_its_button_answers_a_tap(WindowPop pop)
    {
        using var t = new TestHost();
        var canvas = t.Scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var taps = canvas.AddComponent<Taps>();
        var w = UIKit.Window(canvas.Transform, "Shop", new Vector2(240, 140), UI_Manager.TextPause, "Pause", pop);
        UIKit.TextButton(w.Content, "Buy", "ui/button_go", UI_Manager.TextOk, "OK", UIKit.Centre, new Vector2(0, 38), taps, nameof(Taps.Tap));
        t.Frame();
        Assert.False(w.Root.ActiveInHierarchy);

        w.Open();
        t.Frame();
        Assert.True(w.Root.ActiveInHierarchy);
        Assert.InRange(w.Opens.Transform.LocalScale.X, 0.01f, 0.99f); // still growing
        // The pop mode decides which object is scaled: the root with Whole, the panel alone with
        // Panel.
        Assert.Same(pop == WindowPop.Whole ? w.Root : w.Panel.GameObject, w.Opens);
        t.Frames(20); // past the 0.3 s opening
        Assert.Equal(Vector2.One, w.Opens.Transform.LocalScale);
        Assert.Equal("Pause", w.Title.Text);

        var ui = UISystem.For(t.Runtime);
        // Layout is run again now that the window has its full scale, before the button's place is
        // read from it.
        ui.Layout();
        var button = w.Content.Find("Buy")!.GameObject.GetComponent<UIRect>()!;
        // The button's offset of (0, 38) from the centre moves it down, to y = 218.
        Assert.Equal(new Vector2(320, 180 + 38), button.ScreenCentre); // the middle of the 640x360 screen
        var input = InputService.Current;
        input.SetTouch(1, button.ScreenCentre);
        // Press and release fall in separate frames, so the input system sees the finger go down
        // and come up.
        t.Frame();
        input.ReleaseTouch(1);
        t.Frame();
        Assert.Equal(1, taps.count);

        w.Root.SetActive(false);
        // The same spot is touched with another finger id, so the only thing that differs for the
        // button is the hidden window.
        input.SetTouch(2, button.ScreenCentre);
        t.Frame();
        input.ReleaseTouch(2);
        t.Frame();
        Assert.Equal(1, taps.count); // a closed window takes no taps
    }
}
