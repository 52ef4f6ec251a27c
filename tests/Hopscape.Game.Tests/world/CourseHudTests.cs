using Hopscape.Engine;

namespace Hopscape.Game.Tests.world;

public class CourseHudTests
{
    /// <summary>The movement course is no numbered level: the HUD names it and runs no countdown.</summary>
    [Fact]
    public void The_movement_course_has_its_own_label_and_no_countdown()
    {
        using var t = new TestHost();
        Prefs.SetInt(LoadMapMng.MapIndexKey, 2);
        TestLevel.Register(t.Runtime);
        t.Runtime.Scenes.LoadNow(TestLevel.SceneName);
        t.Frames(10);
        var hud = Singleton<UI_Manager>.singleton;
        Assert.Equal(TestLevel.CourseLabel, hud.levelText!.Text);
        Assert.Equal("--:--", hud.timeText!.Text);
        t.Frames(180);
        Assert.Equal("--:--", hud.timeText!.Text);
        Assert.Equal(0, t.Log.ErrorCount);
    }
}
