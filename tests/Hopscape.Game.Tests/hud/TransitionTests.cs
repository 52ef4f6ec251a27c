/*
 * Steps the host frame by frame to check timing: how a Fader moves a UIGroup's opacity and
 * switches, and how LoadingUI passes its Animator from one controller to the next. Expected values
 * follow from counting frames at 60 a second, so a change to a duration or to the frame rate means
 * counting again.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.hud;

/// <summary>Fades of interface groups and the loading image's animation order.</summary>
public class TransitionTests
{
    /// <summary>
    /// Builds a canvas with a group and its fader, both switches set to the same value. The one
    /// frame run here lets the components start before a test calls a fade.
    /// </summary>
    private static (Fader, UIGroup) Group(TestHost t, float alpha, bool on)
    {
        var go = t.Scene.Create("Screen");
        go.AddComponent<Canvas>();
        var g = go.AddComponent<UIGroup>();
        g.Alpha = alpha;
        g.Interactable = g.BlocksRaycasts = on;
        var f = go.AddComponent<Fader>();
        t.Frame();
        return (f, g);
    }

    [Theory]
    [InlineData(true, 0.4f, 0.7f, 1f)]
    [InlineData(false, 0.4f, 0.2f, 0f)]
    public void A_fade_is_linear_over_its_duration_and_switches_touches_only_at_the_end(bool fadeIn, float from, float half, float end)
    {
        using var t = new TestHost();
        var (f, g) = Group(t, from, on: !fadeIn);
        if (fadeIn) f.FadeIn(); else f.FadeOut();
        t.Frames(14); // with the step at the call, 15 frame durations: 0.25 s
        // Halfway through a 0.5 s fade: from 0.4 to 1 gives 0.7, and from 0.4 to 0 gives 0.2.
        Assert.Equal(half, g.Alpha, 3);
        Assert.Equal(!fadeIn, g.Interactable);

        var seen = new List<(float Alpha, bool Interactable, bool Blocks)>();
        // With the 15 steps before, these 20 go past the 30 that the fade needs, so the samples
        // cover both the way there and the state after the end.
        for (int i = 0; i < 20; i++)
        {
            t.Frame();
            seen.Add((g.Alpha, g.Interactable, g.BlocksRaycasts));
        }
        Assert.Equal(end, g.Alpha, 4);
        Assert.Equal((fadeIn, fadeIn), (g.Interactable, g.BlocksRaycasts));
        // The switches never change while the opacity is still on its way.
        Assert.All(seen.Where(s => MathF.Abs(s.Alpha - end) > 1e-4f), s => Assert.Equal((!fadeIn, !fadeIn), (s.Interactable, s.Blocks)));
    }

    [Fact]
    public void Two_fades_on_one_group_run_side_by_side()
    {
        using var t = new TestHost();
        var (f, g) = Group(t, 0.5f, on: false);
        f.FadeIn();
        f.FadeOut();
        t.Frames(40);
        // Both ended; the later one set the opacity last in every frame, so the group is faded out.
        Assert.Equal(0f, g.Alpha, 4);
    }

    /// <summary>
    /// A controller with one state and one placeholder frame; only its name matters, as that is how
    /// the test tells which one is playing.
    /// </summary>
    private static AnimatorController Controller(string name) => AnimatorController.Parse(name,
        "{ \"default\": \"a\", \"states\": { \"a\": { \"frames\": [\"" + name + "\"], \"fps\": 1 } } }",
        SpriteLibrary.MakePlaceholder, _ => new List<Sprite>());

    [Fact]
    public void The_loading_animation_shows_its_controllers_in_turn_and_starts_over()
    {
        using var t = new TestHost();
        var go = new GameObject("Loading");
        // Kept inactive until its fields are filled and it is in the scene, so that LoadingUI
        // first wakes with its animator, interval and controllers in place.
        go.SetActive(false);
        var ani = go.AddComponent<Animator>();
        var ui = go.AddComponent<LoadingUI>();
        ui.mainAni = ani;
        ui.timeChange = 0.5f;
        ui.aniControllers.AddRange(new[] { Controller("c0"), Controller("c1"), Controller("c2") });
        t.Scene.Add(go);
        go.SetActive(true);
        var shown = new List<string>();
        // 130 frames are about 2.17 s. At 0.5 s each the fifth controller begins at 2.0 s and a
        // sixth would need 2.5 s, hence five names.
        for (int i = 0; i < 130; i++)
        {
            string name = ani.Controller!.Name;
            // Adds a name only when it differs from the last one, so the list holds the changes
            // and not the frames.
            if (shown.Count == 0 || shown[^1] != name) shown.Add(name);
            if (i == 29) Assert.Equal("c0", name); // each one for half a second
            t.Frame();
        }
        Assert.Equal(new[] { "c0", "c1", "c2", "c0", "c1" }, shown);
    }
}
