using Hopscape.Engine;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

public class LevelChangeInputTests
{
    /// <summary>
    /// The player holds a direction as level 1 ends and keeps holding it: the next level starts with
    /// the player running that way, as if the key had been pressed on its first frame.
    /// </summary>
    [Theory]
    [InlineData("right arrow")]
    [InlineData("stick")]
    [InlineData("d-pad")]
    public void Right_held_through_the_level_change_runs_the_player_in_the_next_level(string how)
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        t.Runtime.Scenes.LoadNow(GamePlayScene.SceneName);
        t.Frames(60);
        var input = InputService.For(t.Runtime);
        if (how == "right arrow") input.SetKey(Keys.Right, true);
        else if (how == "stick") input.SetGamepad(new Vector2(0.9f, 0), PadButtons.None);
        else input.SetGamepad(Vector2.Zero, PadButtons.DPadRight);
        t.Frames(20);
        var level1 = Singleton<LoadMapMng>.singleton;
        Assert.Equal(1, level1.mapIndex);

        var scene1 = t.Scene;
        level1.LoadNextMap(); // what the level's exit does
        for (int i = 0; i < 300 && t.Scene == scene1; i++) t.Frame();
        Assert.NotSame(scene1, t.Scene);
        t.Frames(30);
        Assert.Equal(2, Singleton<LoadMapMng>.singleton.mapIndex);

        var player = Singleton<Abstact_Player>.singleton;
        float x = player.Transform.Position.X;
        t.Frames(30);
        float moved = player.Transform.Position.X - x;
        Assert.True(player.isMoveRight, "the player is not running right");
        Assert.True(moved > 1f, $"the player moved {moved:0.00} units right in half a second");
        Assert.Equal(0, t.Log.ErrorCount);
    }
}
