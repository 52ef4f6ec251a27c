/*
 * Checks what ReportFocus does and returns in a played level. Losing focus opens the pause window,
 * stops time and returns true; where that window cannot open it returns false and time keeps
 * running. Regaining focus returns false and leaves the window up until Resume is tapped. The
 * tests each drive their own PlayedLevel, whose disposal sets the time scale back to 1.
 */
using Hopscape.Engine;
using static Hopscape.Game.Tests.hud.HudClickTests;

namespace Hopscape.Game.Tests.hud;

/// <summary>The window losing focus, as the host reports it between frames, in a real level.</summary>
public class FocusTests
{
    /// <summary>
    /// Reads one frame's sound list, so two readings can be compared only while no frame runs
    /// between them.
    /// </summary>
    private static int Clicks() => Singleton<SoundMng>.singleton!.SoundsThisFrame.Count(s => s == nameof(AudioType.buttonClick));

    [Fact]
    public void Losing_focus_opens_the_pause_window_silently_and_resume_goes_on()
    {
        using var l = new PlayedLevel();
        int clicks = Clicks();
        string shown = l.Ui.timeText!.Text;
        int tt = l.Ui.tt;

        Assert.True(l.Host.Runtime.ReportFocus(false));
        Assert.Equal(clicks, Clicks());
        Assert.True(l.Ui.pauseWindowObj!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        l.Host.Frames(120); // a host whose game shows its pause keeps running frames
        // The countdown ticks while a level runs, so 120 frames without a change in tick or text
        // show that it stands still.
        Assert.Equal((tt, shown), (l.Ui.tt, l.Ui.timeText.Text));
        Assert.Equal(Microsoft.Xna.Framework.Vector2.One, l.Ui.pauseWindowObj.Transform.LocalScale);

        Assert.False(l.Host.Runtime.ReportFocus(true));
        l.Host.Frames(30);
        Assert.True(l.Ui.pauseWindowObj.ActiveSelf); // back, the player sees why it stopped
        Assert.Equal(0, Time.TimeScale);

        l.Tap("PauseWindow/Panel/Resume");
        Assert.False(l.Ui.pauseWindowObj.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_while_paused_keeps_the_window_and_focus_coming_back_does_not_close_it()
    {
        using var l = new PlayedLevel();
        l.Tap("PauseButton");
        Assert.True(l.Host.Runtime.ReportFocus(false));
        Assert.False(l.Host.Runtime.ReportFocus(true));
        l.Host.Frames(10);
        Assert.True(l.Ui.pauseWindowObj!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
    }

    /// <summary>
    /// Each name must have a case in the switch below; without one the level stays pausable and the
    /// expected false does not come.
    /// </summary>
    public static TheoryData<string> NoPause() => new() { "level complete", "loading", "no HUD" };

    [Theory]
    [MemberData(nameof(NoPause))]
    public void Where_no_pause_window_can_open_the_host_is_told_to_stand_still(string when)
    {
        using var l = new PlayedLevel();
        switch (when)
        {
            case "level complete": l.Ui.ShowWinInfor(); break;
            case "loading": l.Ui.LoadLevel(UI_Manager.GamePlayScene); break;
            case "no HUD": l.Ui.GameObject.SetActive(false); break;
        }
        l.Host.Frame();
        Assert.False(l.Host.Runtime.ReportFocus(false));
        Assert.False(l.Ui.pauseWindowObj!.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }
}
