/*
 * Checks that Runtime.ReportFocus raises FocusChanged when focus really changes, and returns to
 * the host whether a listener asked for a pause.
 */
namespace Hopscape.Engine.Tests.Core;

public class FocusTests
{
    [Fact]
    public void Listeners_hear_each_change_once_and_their_answer_goes_back_to_the_host()
    {
        using var rt = new Runtime();
        var heard = new List<bool>();
        bool pause = true;
        // The listener answers by setting Paused on the event's argument. It reads pause when
        // called, so the test can change the answer midway.
        rt.FocusChanged += c => { heard.Add(c.Focused); if (!c.Focused && pause) c.Paused = true; };

        Assert.True(rt.HasFocus);
        Assert.False(rt.ReportFocus(true)); // no change: nobody is told
        Assert.True(rt.ReportFocus(false));
        Assert.True(rt.ReportFocus(false)); // told again: the same answer, no second event
        Assert.False(rt.HasFocus);
        Assert.False(rt.ReportFocus(true));
        pause = false;
        Assert.False(rt.ReportFocus(false));
        Assert.Equal(new[] { false, true, false }, heard);
    }

    [Fact]
    public void With_no_listener_the_host_is_told_nothing_paused()
    {
        using var rt = new Runtime();
        Assert.False(rt.ReportFocus(false));
    }
}
