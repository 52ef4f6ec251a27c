/*
 * Checks tweens, copies of templates and UI created late by advancing a host in simulated time and
 * reading back scales, rotations, alpha values and counters. The tween and joystick tests build
 * their widgets on the canvas of a UIFixture; the install test sets up a HeadlessHost and the UI
 * system itself. A test prepares its objects, starts the motion, runs time with RunSeconds or
 * Frame, and then asserts, so a check placed before a run shows what the call did at once. Values
 * in mid-motion are compared after rounding, end values exactly.
 */
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.UI;

public class WidgetTweenTests
{
    [Fact]
    public void A_window_opens_from_zero_scale_and_ends_exactly_on_its_target()
    {
        using var f = new UIFixture();
        var window = f.Rect("Window", Vector2.Zero, new Vector2(100, 100));
        var counter = f.Canvas.AddComponent<Counter>();
        var pop = window.GameObject.AddComponent<TweenScale>();
        pop.Duration = 0.5f;
        pop.Ease = Ease.Linear;
        pop.OnFinished.Bind(counter, nameof(Counter.Hit));
        window.GameObject.SetActive(false);
        window.Transform.LocalScale = new Vector2(3, 3); // left over from before

        Windows.Open(window.GameObject);
        Assert.True(window.GameObject.ActiveSelf);
        // No frame has run yet, so Open itself must have activated the window and put the tween at
        // its start; the leftover scale of 3 would still show here otherwise.
        Assert.Equal(Vector2.Zero, window.Transform.LocalScale);
        f.Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, window.Transform.LocalScale.X, 2);
        // 0.25 s plus 0.5 s runs past the 0.5 s duration, so the tween must stop exactly on its
        // target, and the frames after the end must not raise OnFinished again.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Vector2.One, window.Transform.LocalScale);
        Assert.False(pop.IsPlaying);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Reset_play_and_finish_and_reverse()
    {
        using var f = new UIFixture();
        var go = f.Rect("Spinner", Vector2.Zero, new Vector2(10, 10)).GameObject;
        var spin = go.AddComponent<TweenRotation>();
        spin.From = 0;
        spin.To = 720; // two turns, never wrapped
        spin.Duration = 1;
        spin.Ease = Ease.Linear;
        spin.ResetToBeginning();
        f.Frame(10);
        Assert.Equal(0, go.Transform.LocalRotation);   // reset does not play
        spin.PlayForward();
        // Half of a linear one-second turn of 720 degrees is 360, which an angle wrapped to one
        // turn would report as 0.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(360, go.Transform.LocalRotation, 0);
        spin.Finish();
        Assert.Equal(720, go.Transform.LocalRotation);
        spin.PlayReverse();
        // Reverse starts from the finished end: 720 - 0.25 × 720 = 540. The further second below
        // exceeds the 0.75 s left, so the tween comes to rest on From.
        f.Host.RunSeconds(0.25f);
        Assert.Equal(540, go.Transform.LocalRotation, 0);
        f.Host.RunSeconds(1);
        Assert.Equal(0, go.Transform.LocalRotation);
        Assert.Equal(0, spin.Progress);
    }

    [Fact]
    public void A_pause_holds_a_scaled_tween_but_not_one_on_real_time()
    {
        using var f = new UIFixture();
        var a = f.Rect("A", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<TweenScale>();
        var b = f.Rect("B", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<TweenScale>();
        b.IgnoreTimeScale = true;
        foreach (var t in new[] { a, b }) { t.Ease = Ease.Linear; t.Duration = 0.5f; t.ResetToBeginning(); t.PlayForward(); }
        Hopscape.Engine.Time.TimeScale = 0;
        // One real second is twice the duration, so b has time to finish while a, whose scaled
        // time stands still, must not have left its starting scale.
        f.Host.RunSeconds(1);
        Assert.Equal(Vector2.Zero, a.Transform.LocalScale);
        Assert.Equal(Vector2.One, b.Transform.LocalScale);
    }

    [Fact]
    public void A_copy_of_a_playing_tween_starts_still_and_its_bindings_point_into_the_copy()
    {
        using var f = new UIFixture();
        var window = f.Rect("Window", Vector2.Zero, new Vector2(100, 100)).GameObject;
        var counter = window.AddComponent<Counter>();
        var pop = window.AddComponent<TweenScale>();
        pop.OnFinished.Bind(counter, nameof(Counter.Hit));
        pop.PlayForward();
        // The counter sits on the window itself, so it is copied along with the tween, and the
        // copied binding has to be redirected to the copied counter.
        var copy = EngineObject.Instantiate(window, f.Canvas.Transform);
        var copyTween = copy.GetComponent<TweenScale>()!;
        Assert.False(copyTween.IsPlaying);
        copyTween.Finish();
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void Anchored_position_and_fade_tweens_reach_their_targets()
    {
        using var f = new UIFixture();
        var panel = f.Rect("Win Panel", new Vector2(0, -400), new Vector2(200, 100));
        var group = panel.GameObject.AddComponent<UIGroup>();
        group.Alpha = 0.4f;
        panel.AnchoredMoveTo(Vector2.Zero, 0.3f).SetEase(Ease.OutCubic);
        group.FadeTo(1, 0.5f).SetEase(Ease.Linear);
        f.Host.RunSeconds(0.25f);
        // Halfway through the linear fade: 0.4 + 0.6 × 0.5 = 0.7. The next run brings the total to
        // 0.55 s, past both the 0.3 s move and the 0.5 s fade.
        Assert.Equal(0.7f, group.Alpha, 1);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
    }
}

public class TemplateTests
{
    [Fact]
    public void An_instantiated_joystick_moves_its_own_handle()
    {
        using var f = new UIFixture();
        var template = new GameObject("Stick");
        var r = template.AddComponent<UIRect>();
        r.Anchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(100, 100);
        r.SizeDelta = new Vector2(100, 100);
        template.AddComponent<UIImage>();
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(template.Transform, false);
        var hr = handle.AddComponent<UIRect>();
        // This reference points inside the template, so a copy must get its own handle rather than
        // share hr.
        template.AddComponent<Joystick>().Handle = hr;

        var copy = EngineObject.Instantiate(template, f.Canvas.Transform);
        var stick = copy.GetComponent<Joystick>()!;
        Assert.Same(copy.Transform.Find("Handle")!.GameObject.GetComponent<UIRect>(), stick.Handle);
        // With anchor and pivot at zero the copy covers 100 to 200 on both axes, so the press
        // lands on its centre. The move to x = 200 is 50 units, half the width, which gives full
        // deflection.
        f.Down(1, 150, 150);
        f.Frame();
        f.Down(1, 200, 150);
        f.Frame();
        Assert.Equal(1, stick.Horizontal, 3);
        Assert.Equal(new Vector2(50, 0), stick.Handle!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, hr.AnchoredPosition);
    }
}

public class InstallTests
{
    [Fact]
    public void A_window_with_text_can_first_appear_inside_a_tween_callback()
    {
        // Callback errors are rethrown so that a failure while the canvas is being built inside
        // the callback fails the test.
        using var host = new Hopscape.Engine.Hosting.HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(false) });
        UISystem.Install(host.Runtime);
        var scene = host.Runtime.Scenes.Active;
        var timer = scene.Create("Timer");
        Tween.Float(() => 0, _ => { }, 1, 0.1f, timer).OnComplete(() =>
        {
            var canvas = scene.Create("Late Canvas");
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Label");
            label.Transform.SetParent(canvas.Transform, false);
            label.AddComponent<UIRect>();
            label.AddComponent<Hopscape.Engine.UI.UIText>().Text = "Level complete";
        });
        // The tween ends after 0.1 s, so the remaining time also runs frames with the newly
        // created canvas and text in place.
        host.RunSeconds(0.3f);
        Assert.Single(UISystem.For(host.Runtime).Canvases);
    }
}
