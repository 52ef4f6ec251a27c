/*
 * Runs the HUD countdown frame by frame and checks its text, its time-out offer and the states
 * that stop it. Rig.Level saves the map index and adds the time table before it builds the HUD,
 * then wires a text and a hidden window into UI_Manager. A hook after each frame records text
 * changes, and OpenCounter counts how often the window appears. Sixty frames make one second, so
 * the frame counts below read as seconds times 60.
 */
using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.hud;

/// <summary>The level countdown: 60 frames a second, a full minute shown as 60 seconds, the time-out offer once.</summary>
public class CountdownTests
{
    /// <summary>Counts how often the time-out window is shown.</summary>
    public sealed class OpenCounter : Component
    {
        /// <summary>
        /// Goes up on each activation, so a window that is hidden and shown again counts twice,
        /// while one that merely stays open counts once.
        /// </summary>
        public int opened;
        protected override void OnEnable() => opened++;
    }

    internal sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new();
        public UI_Manager Ui = null!;
        public OpenCounter More = null!;
        /// <summary>
        /// Holds the text after each change, not per frame, so a countdown of 30 seconds leaves 31
        /// entries however many frames each one lasted.
        /// </summary>
        public readonly List<string> Shown = new();

        public static Rig Level(int minutes, int seconds, int level = 1)
        {
            var r = new Rig();
            Prefs.SetInt(UI_Manager.MapIndexKey, level);
            var data = new GameObject("Data").AddComponent<DataInGameMng>();
            // The table has a single row, for level 1; passing another level leaves the countdown
            // without a limit.
            data.lstTime = new List<TimeConfig> { new(minutes, seconds) };
            r.Host.Scene.Add(data.GameObject);

            var hud = r.Host.Scene.Create("HUD");
            hud.AddComponent<Canvas>();
            r.Ui = hud.AddComponent<UI_Manager>();
            var text = new GameObject("Time");
            text.Transform.SetParent(hud.Transform);
            r.Ui.timeText = text.AddComponent<UIText>();
            var more = new GameObject("MoreTime");
            // Must come before the counter is added: on an active object OnEnable would run during
            // setup and opened would not start at 0.
            more.SetActive(false);
            more.Transform.SetParent(hud.Transform);
            r.More = more.AddComponent<OpenCounter>();
            r.Ui.moreTimeUI = more;
            r.Host.Host.AfterFrame += () =>
            {
                string s = r.Ui.timeText!.Text;
                if (r.Shown.Count == 0 || r.Shown[^1] != s) r.Shown.Add(s);
            };
            return r;
        }

        public string Text => Ui.timeText!.Text;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A whole minute is shown as 60 seconds of the minute below it, so 2:00 reads 01:60 and 10:00
    /// reads 09:60. The minutes get a leading 0 even at ten, which gives 010:05.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "01:60")]
    [InlineData(0, 30, "00:30")]
    [InlineData(1, 9, "01:09")]
    [InlineData(10, 5, "010:05")]
    [InlineData(10, 0, "09:60")]
    public void The_countdown_starts_from_the_levels_limit(int minutes, int seconds, string shown)
    {
        using var r = Rig.Level(minutes, seconds);
        r.Host.Frame();
        Assert.Equal(shown, r.Text);
    }

    [Fact]
    public void Two_minutes_show_01_60_then_01_59_sixty_frames_later_and_nine_seconds_with_a_zero()
    {
        using var r = Rig.Level(2, 0);
        // The text holds for 59 frames and changes on the 60th, which pins the length of a second
        // to the frame.
        r.Host.Frames(59);
        Assert.Equal("01:60", r.Text);
        r.Host.Frame();
        Assert.Equal("01:59", r.Text);
        r.Host.Frames(50 * 60);
        Assert.Equal("01:09", r.Text);
        r.Host.Frames(9 * 60);
        // The last second of a minute rolls straight into the next minute's 60.
        Assert.Equal("00:60", r.Text);
        // The frames so far are 60 + 3000 + 540 = 3600, one minute of the two, so GetSumTime has
        // to return 60 here.
        Assert.Equal(120, r.Ui.GetSumTime() + 60); // 0 minutes 60 seconds left, one second already counted
    }

    [Fact]
    public void Thirty_seconds_count_down_to_00_00_and_offer_more_time_once()
    {
        using var r = Rig.Level(0, 30);
        // One second more than the limit, so the run passes 00:00 and the offer has time to
        // appear.
        r.Host.Frames(31 * 60);
        var expected = Enumerable.Range(0, 31).Select(s => UI_Manager.FormatTime(0, 30 - s)).ToList();
        Assert.Equal(expected, r.Shown);
        Assert.Equal("00:00", r.Text);
        Assert.Equal(1, r.More.opened);
        Assert.True(r.Ui.CheckMoreTime);

        // Closing the window without adding time does not bring it back.
        r.More.GameObject.SetActive(false);
        r.Host.Frames(300);
        Assert.Equal(1, r.More.opened);
        Assert.Equal("00:00", r.Text);
    }

    [Fact]
    public void Added_minutes_run_again_and_can_run_out_again()
    {
        using var r = Rig.Level(0, 2);
        r.Host.Frames(3 * 60);
        Assert.Equal(1, r.More.opened);
        r.More.GameObject.SetActive(false);
        r.Ui.MinuteCount += 2;
        // The flag was set by the first offer; clearing it along with adding minutes lets the next
        // time-out open the window again.
        r.Ui.CheckMoreTime = false;
        r.Host.Frame();
        Assert.Equal("01:60", r.Text);
        // Two minutes are 120 seconds; the extra one gives the second offer time to open.
        r.Host.Frames(121 * 60);
        Assert.Equal(2, r.More.opened);
    }

    [Fact]
    public void A_paused_countdown_does_not_move_and_resumes_from_the_same_frame()
    {
        using var r = Rig.Level(1, 0);
        r.Host.Frames(30);
        int tt = r.Ui.tt;
        string text = r.Text;
        // With the time scale at 0 frames still run, but neither the frame counter tt nor the text
        // may move. The 30 frames before the pause and 30 after it together make the one second
        // that turns 00:60 into 00:59.
        Time.TimeScale = 0;
        r.Host.Frames(600);
        Assert.Equal((tt, text), (r.Ui.tt, r.Text));
        Time.TimeScale = 1;
        r.Host.Frames(29);
        Assert.Equal("00:60", r.Text);
        r.Host.Frame();
        Assert.Equal("00:59", r.Text);
    }

    [Fact]
    public void The_countdown_stops_once_the_level_is_won()
    {
        using var r = Rig.Level(1, 0);
        r.Host.Frame();
        r.Ui.win = true;
        // Over three seconds' worth of frames, so a countdown still running would have reached
        // 00:57.
        r.Host.Frames(200);
        Assert.Equal("00:60", r.Text);
    }

    [Theory]
    [InlineData(5, 0, 30)] // no row for level 5
    [InlineData(1, 0, 0)]  // a limit of nothing
    public void A_level_without_a_limit_is_untimed_and_never_offers_more_time(int level, int minutes, int seconds)
    {
        // A limit of 0:00 counts as no limit instead of one that has already run out, so two
        // seconds later the window is still unopened.
        using var r = Rig.Level(minutes, seconds, level);
        r.Host.Frames(120);
        Assert.True(r.Ui.untimed);
        Assert.Equal("--:--", r.Text);
        Assert.Equal(0, r.More.opened);
    }
}
